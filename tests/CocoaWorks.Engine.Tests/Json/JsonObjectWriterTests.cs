/*
 * Checks the JSON writers against exact text and, for escapes and doubles, by reading the result
 * back with System.Text.Json. Setters return the writer, so tests build an object in one chain and
 * then take it as a string through ToJson or as UTF-8 bytes through JsonUtf8Scratch. Both ways
 * must give the same content, and both must turn a failed write into an empty result. No engine
 * host is needed.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using CocoaWorks.Engine.Json;

namespace CocoaWorks.Engine.Tests.Json;

public sealed class JsonObjectWriterTests
{
    /// <summary>
    /// 0.1f must come out as 0.1: widened to double first, it would show extra digits. The cast on
    /// null picks the string overload, which writes null and keeps the member.
    /// </summary>
    [Fact]
    public void Members_are_written_compactly_in_insertion_order()
    {
        var json = new JsonObjectWriter()
            .Set("code", "u-1")
            .Set("anonymousCode", "0")
            .Set("b", true)
            .Set("i", -7)
            .Set("l", long.MaxValue)
            .Set("f", 0.1f)
            .Set("d", 0.1)
            .SetNull("none")
            .Set("s", (string?)null)
            .Set("o", new JsonObjectWriter().Set("z", 1).Set("a", 2))
            .Set("arr", new JsonArrayWriter().Add(1).Add("x").AddNull().Add(false).Add(new JsonArrayWriter()))
            .ToJson();

        Assert.Equal(
            "{\"code\":\"u-1\",\"anonymousCode\":\"0\",\"b\":true,\"i\":-7,\"l\":9223372036854775807,\"f\":0.1,\"d\":0.1," +
            "\"none\":null,\"s\":null,\"o\":{\"z\":1,\"a\":2},\"arr\":[1,\"x\",null,false,[]]}",
            json);
    }

    /// <summary>
    /// A second Set keeps the member's first position, even when the kind of value changes from
    /// number to text.
    /// </summary>
    [Fact]
    public void Setting_a_member_again_replaces_it_in_place()
    {
        var o = new JsonObjectWriter().Set("a", 1).Set("b", 2).Set("a", "again");
        Assert.Equal("{\"a\":\"again\",\"b\":2}", o.ToJson());
        Assert.True(o.Remove("a"));
        Assert.False(o.ContainsKey("a"));
        Assert.Equal("{\"b\":2}", o.ToString());
    }

    [Fact]
    public void Text_is_escaped_as_json_needs_and_non_ascii_stays_readable()
    {
        var json = new JsonObjectWriter().Set("login_type", "游客").Set("q", "a\"b\\c\n\t\u0001").ToJson();
        Assert.Equal("{\"login_type\":\"游客\",\"q\":\"a\\\"b\\\\c\\n\\t\\u0001\"}", json);
        using var doc = JsonDocument.Parse(json);
        Assert.Equal("a\"b\\c\n\t\u0001", doc.RootElement.GetProperty("q").GetString());
    }

    /// <summary>
    /// Covers a value with no exact decimal form, very large ones and the smallest subnormal.
    /// Equality is exact, so a single lost digit fails.
    /// </summary>
    [Theory]
    [InlineData(0.1)]
    [InlineData(1.0 / 3)]
    [InlineData(1e300)]
    [InlineData(-4.9406564584124654E-324)]
    [InlineData(123456789012.345)]
    [InlineData(3e15)]
    public void Doubles_read_back_exactly(double value)
    {
        var json = new JsonObjectWriter().Set("v", value).ToJson();
        using var doc = JsonDocument.Parse(json);
        Assert.Equal(value, doc.RootElement.GetProperty("v").GetDouble());
    }

    /// <summary>
    /// The last row has one digit fewer than its literal, because 1.1754944E-38 is already enough
    /// to name that float. Parsing is culture-invariant so the point is not read by local rules.
    /// </summary>
    [Theory]
    [InlineData(0.1f, "0.1")]
    [InlineData(1f, "1")]
    [InlineData(3.4028235E+38f, "3.4028235E+38")]
    [InlineData(1.17549435E-38f, "1.1754944E-38")]
    public void Floats_are_written_shortest_and_read_back_exactly(float value, string expected)
    {
        var json = new JsonObjectWriter().Set("v", value).ToJson();
        Assert.Equal($"{{\"v\":{expected}}}", json);
        Assert.Equal(value, float.Parse(expected, CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// JSON has no number for these, so they are written in quotes, which are trimmed before
    /// parsing. Assert.Equal treats NaN as equal to NaN, unlike the == operator.
    /// </summary>
    [Theory]
    [InlineData(double.NaN, "\"NaN\"")]
    [InlineData(double.PositiveInfinity, "\"Infinity\"")]
    [InlineData(double.NegativeInfinity, "\"-Infinity\"")]
    public void Non_finite_numbers_become_strings_that_parse_back(double value, string expected)
    {
        Assert.Equal($"{{\"d\":{expected},\"f\":{expected}}}", new JsonObjectWriter().Set("d", value).Set("f", (float)value).ToJson());
        Assert.Equal(value, double.Parse(expected.Trim('"'), CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// SetValue gets the value as an object and has to choose the form from its run-time type, so
    /// numbers and booleans must not end up quoted.
    /// </summary>
    [Fact]
    public void Values_chosen_at_run_time_keep_their_kind()
    {
        var json = new JsonObjectWriter()
            .SetValue("s", "x").SetValue("i", 3).SetValue("u", 4u).SetValue("d", 2.5).SetValue("n", null).SetValue("b", true)
            .ToJson();
        Assert.Equal("{\"s\":\"x\",\"i\":3,\"u\":4,\"d\":2.5,\"n\":null,\"b\":true}", json);
    }

    [Fact]
    public void An_object_nested_in_itself_gives_empty_text_and_a_log_line()
    {
        var log = new MemoryLogSink();
        Debug.AddSink(log);
        try
        {
            var o = new JsonObjectWriter();
            o.Set("self", o);
            Assert.Equal("", o.ToJson());
            Assert.True(log.Contains("[Json] Could not write"));
            // The scratch writer recovers: the next object comes out whole.
            var scratch = new JsonUtf8Scratch();
            // The failed write leaves the scratch with half an object behind. The next write must
            // start clean, or its bytes would follow the broken ones.
            Assert.True(scratch.Write(o).IsEmpty);
            Assert.Equal("{\"a\":1}", Encoding.UTF8.GetString(scratch.Write(new JsonObjectWriter().Set("a", 1))));
        }
        finally
        {
            Debug.RemoveSink(log);
        }
    }

    [Fact]
    public void The_scratch_writer_gives_the_bytes_of_the_text_and_reuses_its_buffer()
    {
        var scratch = new JsonUtf8Scratch();
        var o = new JsonObjectWriter();
        for (var round = 0; round < 3; round++)
        {
            // Clear empties the same writer for each round. The count of 4 afterwards shows that
            // members do not pile up.
            o.Clear().Set("pos", "café \"n°1\"").Set("n", round * 0.1).Set("big", 1e300).Set("inner", new JsonObjectWriter().Set("x", round));
            Assert.Equal(o.ToJson(), Encoding.UTF8.GetString(scratch.Write(o)));
        }
        Assert.Equal(4, o.Count);

        // The rounds above have already grown the buffers, so 100 smaller rewrites must fit
        // without a single allocation, including the numbers.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) scratch.Write(o.Clear().Set("i", i).Set("pos", "truck income").Set("num", i * 2.5));
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
