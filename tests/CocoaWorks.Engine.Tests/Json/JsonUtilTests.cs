/*
 * Pins down how JsonUtil turns JSON text into objects and back: name matching, number conversion,
 * unreadable input, wrapped arrays and non-finite floats. Each test feeds text or a filled Row to
 * JsonUtil and checks the result, while a MemoryLogSink registered with Debug captures what was
 * logged. xUnit builds a new instance for each test case, so a case starts with an empty log, and
 * Dispose has to unregister the sink or it would go on collecting lines from later tests.
 */
using CocoaWorks.Engine.Json;

namespace CocoaWorks.Engine.Tests.Json;

public sealed class JsonUtilTests : IDisposable
{
    private readonly MemoryLogSink _log = new();

    public JsonUtilTests() => Debug.AddSink(_log);

    public void Dispose() => Debug.RemoveSink(_log);

    public sealed class Row
    {
        /// <summary>
        /// The initialisers on these members matter: a member that the JSON does not mention has to
        /// keep its own, as WithDefault does with 42.
        /// </summary>
        public int ID;
        public float Config;
        public string GlobalParamName = "";
        public long Big;
        public double Precise;
        public int? Maybe;
        public int WithDefault = 42;
        public List<int> Levels = new();
        public string Prop { get; set; } = "p";
    }

    public sealed class Rows
    {
        public Row[] values = Array.Empty<Row>();
    }

    [Fact]
    public void Fields_and_properties_are_read_by_exact_name_and_missing_ones_keep_defaults()
    {
        // Big is 2^53 + 1, which a double cannot hold, so its check fails if longs are ever parsed
        // by way of double. The unknown Extra object has to be skipped whole, including the array
        // nested in it.
        var row = JsonUtil.FromJson<Row>(
            "{\"ID\":3,\"Config\":2.5,\"GlobalParamName\":\"WorkerLoopTime\",\"Big\":9007199254740993,\"Precise\":0.1," +
            "\"Maybe\":7,\"Levels\":[1,2],\"Prop\":\"q\",\"Extra\":{\"deep\":[1]},\"id\":99}");

        Assert.NotNull(row);
        Assert.Equal(3, row.ID); // "id" does not match "ID"
        Assert.Equal(2.5f, row.Config);
        Assert.Equal("WorkerLoopTime", row.GlobalParamName);
        Assert.Equal(9007199254740993L, row.Big);
        Assert.Equal(0.1, row.Precise);
        Assert.Equal(7, row.Maybe);
        Assert.Equal(42, row.WithDefault);
        Assert.Equal(new[] { 1, 2 }, row.Levels);
        Assert.Equal("q", row.Prop);
        Assert.Empty(_log.Lines);
    }

    [Theory]
    [InlineData("1", 1)]
    [InlineData("1.0", 1)]
    [InlineData("2e3", 2000)]
    [InlineData("-0.0", 0)]
    [InlineData("\"12\"", 12)]
    [InlineData("\"3.0\"", 3)]
    [InlineData("2147483647", int.MaxValue)]
    public void Whole_numbers_in_any_notation_read_into_int_fields(string number, int expected)
    {
        // The same text goes into an int and an int? member, so the nullable conversion must
        // accept the quoted and exponent forms too; 2e3 gives 2000 in both.
        var row = JsonUtil.FromJson<Row>($"{{\"ID\":{number},\"Maybe\":{number}}}");
        Assert.NotNull(row);
        Assert.Equal(expected, row.ID);
        Assert.Equal(expected, row.Maybe);
    }

    [Theory]
    [InlineData("{\"Config\":3}", 3f)]
    [InlineData("{\"Config\":\"0.25\"}", 0.25f)]
    [InlineData("{\"Config\":1e-3}", 0.001f)]
    public void Any_number_reads_into_float_fields(string json, float expected)
    {
        Assert.Equal(expected, JsonUtil.FromJson<Row>(json)!.Config);
    }

    /// <summary>
    /// The cases fail for different reasons: no content, broken syntax, a wrong kind of root or
    /// member, a fraction, text after the end, and 2147483648, which is one above int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"ID\":1.5}")]
    [InlineData("{\"ID\":2147483648}")]
    [InlineData("{\"ID\":\"many\"}")]
    [InlineData("{\"ID\":true}")]
    [InlineData("{\"Levels\":{}}")]
    [InlineData("{\"ID\":1} trailing")]
    public void Unreadable_text_gives_null_and_one_log_line(string json)
    {
        Assert.Null(JsonUtil.FromJson<Row>(json));
        // Single also fails on a second entry, so one bad text must be reported exactly once.
        var line = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith("[Json] Could not read Row", line.Message);
    }

    [Fact]
    public void Token_in_unreadable_text_is_not_logged()
    {
        // The token is a valid string that precedes the failing ID of 0.5, so a message that
        // quoted the source text or the values read so far would contain it.
        Assert.Null(JsonUtil.FromJson<Row>("{\"GlobalParamName\":\"secret-token-123\",\"ID\":0.5}"));
        Assert.DoesNotContain(_log.Lines, l => l.Message.Contains("secret-token-123", StringComparison.Ordinal));
    }

    [Fact]
    public void Bare_array_is_read_through_its_wrapper_member()
    {
        // The root is a bare array, so its elements are read into the member named by the second
        // argument. The text also holds a // comment and a trailing comma, and both have to be
        // tolerated.
        var rows = JsonUtil.FromJsonWrapped<Rows>(
            "[{\"ID\":1,\"Config\":0.5}, // first\n {\"ID\":2,\"GlobalParamName\":\"x\"},]", "values");
        Assert.NotNull(rows);
        Assert.Equal(new[] { 1, 2 }, rows.values.Select(r => r.ID));
        Assert.Equal(0.5f, rows.values[0].Config);
        Assert.Equal("x", rows.values[1].GlobalParamName);

        // Empty text and an unclosed array give null here too, not a Rows object with an empty
        // array.
        Assert.Null(JsonUtil.FromJsonWrapped<Rows>("", "values"));
        Assert.Null(JsonUtil.FromJsonWrapped<Rows>("[{\"ID\":1}", "values"));
    }

    [Fact]
    public void ToJson_writes_fields_and_properties_compactly_and_reads_back()
    {
        // 0.1f has to print as 0.1 and not as the longer digits it gets when widened to double,
        // while 1.0 / 3 needs enough digits to come back as exactly the same double.
        var row = new Row { ID = 5, Config = 0.1f, GlobalParamName = "游客", Big = long.MinValue, Precise = 1.0 / 3, Levels = { 3 } };
        var json = JsonUtil.ToJson(row);
        // Properties come first, then fields in declaration order.
        Assert.True(json.StartsWith("{\"Prop\":\"p\",\"ID\":5,\"Config\":0.1,\"GlobalParamName\":\"游客\",\"Big\":-9223372036854775808,", StringComparison.Ordinal), json);
        Assert.DoesNotContain(" ", json);

        var back = JsonUtil.FromJson<Row>(json)!;
        Assert.Equal(row.Precise, back.Precise);
        Assert.Equal(row.Big, back.Big);
        Assert.Null(back.Maybe);
        Assert.Equal("null", JsonUtil.ToJson(null));
    }

    [Fact]
    public void Non_finite_floats_are_written_as_strings_and_read_back()
    {
        // JSON has no number form for infinity or NaN, so they travel as strings and the reader
        // must accept those strings in float and double members.
        var json = JsonUtil.ToJson(new Row { Config = float.PositiveInfinity, Precise = double.NaN });
        Assert.Contains("\"Config\":\"Infinity\"", json);
        var back = JsonUtil.FromJson<Row>(json)!;
        Assert.Equal(float.PositiveInfinity, back.Config);
        Assert.True(double.IsNaN(back.Precise));
    }
}
