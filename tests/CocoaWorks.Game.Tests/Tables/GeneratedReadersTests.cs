/*
 * Reads the same table text twice, once with the options backed by source-generated metadata and
 * once with JsonUtil.Options, and compares the outcomes as strings. Read makes this possible by
 * turning a result back into JSON and a failure into its exception name and message. Shipped files
 * get their row type from ReaderOf, while the inline cases name theirs directly.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using CocoaWorks.Engine.Json;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Localization;

namespace CocoaWorks.Game.Tests.Tables;

/// <summary>
/// The tables are read by source-generated code; the engine's reflection reader is the reference.
/// Every shipped table, and damaged or unusual text, must read the same both ways.
/// </summary>
public sealed class GeneratedReadersTests
{
    /// <summary>
    /// Member is the property the bare rows are wrapped under before reading; an empty Member means
    /// the file is read as it stands. Context is the resolver expected to supply the metadata for
    /// Rows.
    /// </summary>
    private sealed record Reader(string Member, Type Rows, JsonSerializerOptions Generated, IJsonTypeInfoResolver Context);

    /// <summary>
    /// The row type is a dictionary of lists because a wrapped table is an object with one
    /// property, such as {"values":[...]}.
    /// </summary>
    private static Reader Rows<T>(string member) => new(member, typeof(Dictionary<string, List<T>>), TableJson.Options, TableJsonContext.Default);

    // By file name (any map's folder): the wrapper member and the row type the game reads it with.
    private static readonly Dictionary<string, Reader> Readers = new(StringComparer.Ordinal)
    {
        ["Global"] = Rows<GlobalVO>("values"),
        ["WorldFactory"] = Rows<MapVO>("list"),
        ["AreaMap"] = Rows<AreaVO>("areas"),
        ["BattlePass"] = Rows<BattleActionVO>("list"),
        ["Chest"] = Rows<ChestVo>("values"),
        ["Chest_1"] = Rows<ChestVo>("values"),
        ["Manager"] = Rows<ManagerVO>("managers"),
        ["ManagerUpgrade"] = Rows<ManagerUpgradeVO>("ManagerUpgrades"),
        ["Missions"] = Rows<MissionsVO>("values"),
        ["OrderForm"] = Rows<OrderVo>("values"),
        ["UITypeJson"] = new("", typeof(UIInfoList), TableJson.Options, TableJsonContext.Default),
        ["Localization"] = new("values", typeof(Dictionary<string, List<LocalizationVO>>), LocalizationJson.TableOptions, LocalizationJsonContext.Default),
        ["Localization_1"] = new("values", typeof(Dictionary<string, List<LocalizationVO>>), LocalizationJson.TableOptions, LocalizationJsonContext.Default),
    };

    /// <summary>
    /// Names listed in Readers win, and value sheets share one row type. A table of neither kind
    /// throws, so a new one fails the test until its row type is added here.
    /// </summary>
    private static Reader ReaderOf(string file) =>
        Readers.TryGetValue(file, out var reader) ? reader
        : CocoaWorks.Game.Production.GameValue.IsValueSheet(file) ? Rows<ValueVO>("values")
        : throw new InvalidOperationException($"no row type for the table '{file}'");

    /// <summary>
    /// Relative paths with forward slashes in ordinal order keep the case names and their order the
    /// same on any machine.
    /// </summary>
    public static TheoryData<string> ShippedFiles()
    {
        var files = new TheoryData<string>();
        foreach (var f in Directory.EnumerateFiles(ShippedTables.DocFolder, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            files.Add(Path.GetRelativePath(ShippedTables.DocFolder, f).Replace('\\', '/'));
        return files;
    }

    /// <summary>
    /// Both sides are written back by the same JsonUtil.ToJson, so a difference can only come from
    /// reading. Exceptions outside the listed kinds are not turned into text and fail the test.
    /// </summary>
    private static string Read(string text, Type type, JsonSerializerOptions options)
    {
        try { return JsonUtil.ToJson(JsonSerializer.Deserialize(text, type, options)); }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            return $"{e.GetType().Name}: {e.Message}";
        }
    }

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void Every_shipped_table_reads_the_same_as_by_reflection_and_by_generated_code(string file)
    {
        var reader = ReaderOf(Path.GetFileNameWithoutExtension(file));
        var text = File.ReadAllText(Path.Combine(ShippedTables.DocFolder, file));
        if (reader.Member.Length > 0) text = TableLoader.Wrap(reader.Member, text);

        // The generated code is what reads it, not the reflection fallback.
        Assert.Same(reader.Context, reader.Generated.GetTypeInfo(reader.Rows).OriginatingResolver);
        var generated = Read(text, reader.Rows, reader.Generated);
        Assert.Equal(Read(text, reader.Rows, JsonUtil.Options), generated);
        // Two equal failures would satisfy the comparison above. A failure text starts with an
        // exception name, so the brace proves that the table was really read.
        Assert.StartsWith("{", generated, StringComparison.Ordinal);
        // Catches members that both readers skip alike, which the comparison can't see: a text of
        // 4000 characters must come back as more than 1000.
        Assert.True(generated.Length > text.Length / 4, "the rows read as far fewer members than the file holds");
    }

    /// <summary>
    /// The cases claim only that both readers agree. They don't say which rows are accepted, so a
    /// change that alters both readers in the same way still passes.
    /// </summary>
    [Theory]
    [InlineData("""[{"Level":3,"Value":2.5,"Name":"n","Cost":"12.5","Stage":"4","ADCoinEnable":1e0}]""")] // quoted and exponent numbers
    [InlineData("""[{"Level":2.0,"ID":-0.0,"StageMaxLevel":2e3}]""")] // whole numbers in any notation
    [InlineData("""[/* a comment */{"Level":1,},]""")] // comments and trailing commas
    [InlineData("""[{"level":5,"Extra":{"deep":[1,2]},"Des":null}]""")] // names are exact, extras ignored, a null string
    [InlineData("""[{"Level":1.5}]""")] // a fraction into an int
    [InlineData("""[{"Level":1e10}]""")] // out of range
    [InlineData("""[{"Level":"zero"}]""")]
    [InlineData("""[{"Value":"NaN"}]""")]
    [InlineData("""[{"Level":true}]""")]
    [InlineData("""[{"Level":0,""")] // cut short
    [InlineData("not json")]
    [InlineData("""{"Level":0}""")] // an object where the rows belong
    [InlineData("null")]
    [InlineData("[null,{}]")]
    public void Damaged_or_unusual_rows_read_or_fail_the_same_both_ways(string rows)
    {
        var text = TableLoader.Wrap("values", rows);
        var type = typeof(Dictionary<string, List<ValueVO>>);
        Assert.Equal(Read(text, type, JsonUtil.Options), Read(text, type, TableJson.Options));
    }

    /// <summary>
    /// These texts carry their own "values" wrapper. The first mixes 1, 2.0 and "3" in one array
    /// and puts a fraction in another; the second has a null array and a quoted number.
    /// </summary>
    [Theory]
    [InlineData("""{"values":[{"ID":4,"Num":[1,2.0,"3"],"DrawTimes":[1.5]}]}""")]
    [InlineData("""{"values":[{"ID":4,"ItemsID":null,"Weight":"0.5"}]}""")]
    public void Arrays_of_whole_numbers_follow_the_same_rules(string text)
    {
        var type = typeof(Dictionary<string, List<ChestVo>>);
        Assert.Equal(Read(text, type, JsonUtil.Options), Read(text, type, TableJson.Options));
    }
}
