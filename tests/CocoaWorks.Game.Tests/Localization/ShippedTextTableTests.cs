/*
 * Checks the text tables that ship with the game, so that a gap or slip in the data fails a test
 * before a player sees it. Most tests read the rows directly through ReadRows and compare
 * languages cell by cell, for the main and the variant table. One goes through LocalizationControl
 * with the ids that code asks for, and two compare ids named elsewhere with the known ones.
 * Failures are gathered in lists, so one run shows all of them.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using CocoaWorks.Engine;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Localization;

namespace CocoaWorks.Game.Tests.Localization;

/// <summary>The text tables shipped with the game, read from the content folder beside the tests.</summary>
public sealed partial class ShippedTextTableTests : IDisposable
{
    private static readonly string DocRoot = Path.Combine(AppContext.BaseDirectory, "Content", "Doc");

    public static readonly TheoryData<string> Tables = new() { "Localization", "Localization_1" };

    /// <summary>
    /// English is left out because it is the reference the others are compared with. Each name must
    /// have a case in Cell, which throws for unknown ones.
    /// </summary>
    private static readonly string[] Languages = { "ChineseSimplified", "German", "French", "Portuguese", "Spanish" };

    // Texts that are rightly the same as the English one in another language.
    private static readonly HashSet<string> SameEverywhere = new(StringComparer.Ordinal)
    {
        "launch_title", "ui_main_battlepass", "ui_battlepass_pass", "general_tickets",
    };

    private readonly MemoryLogSink _log = new();
    /// <summary>
    /// The initializer runs before the constructor body, so this holds the root as it was before
    /// the constructor replaces it.
    /// </summary>
    private readonly string _previousRoot = Resources.ContentRoot;

    public ShippedTextTableTests()
    {
        Debug.SetSinks(_log);
        Resources.ContentRoot = Path.Combine(AppContext.BaseDirectory, "Content");
        Resources.ClearCache();
        // With no store, a language choice left by another test cannot influence these.
        LocalizationControl.Store = null;
        TableLoader.IsOldVersion = static () => false;
        LocalizationControl.ResetInstance();
    }

    public void Dispose()
    {
        TableLoader.IsOldVersion = static () => false;
        LocalizationControl.ResetInstance();
        Resources.ContentRoot = _previousRoot;
        Resources.ClearCache();
        Debug.SetSinks(new ConsoleLogSink());
    }

    /// <summary>
    /// Parses a table without LocalizationControl, since the control hides flaws by skipping null
    /// rows and merging duplicate ids. The file is a bare array, so it is wrapped as the member
    /// "values" to suit the reader. A parse error or a null row fails the calling test.
    /// </summary>
    private static LocalizationVO[] ReadRows(string table)
    {
        var text = File.ReadAllText(Path.Combine(DocRoot, table + ".json"));
        Assert.True(TableJson.TryRead<Dictionary<string, List<LocalizationVO?>>>(TableLoader.Wrap("values", text), out var doc, out var error), error);
        var rows = doc!["values"];
        Assert.All(rows, r => Assert.NotNull(r));
        return rows.Select(r => r!).ToArray();
    }

    private static string Cell(LocalizationVO row, string language) => language switch
    {
        "English" => row.English,
        "ChineseSimplified" => row.ChineseSimplified,
        "German" => row.German,
        "French" => row.French,
        "Portuguese" => row.Portuguese,
        "Spanish" => row.Spanish,
        _ => throw new ArgumentOutOfRangeException(nameof(language)),
    };

    /// <summary>
    /// Sorting makes word order irrelevant: "{0} of {1}" and "{1}: {0}" both give "0,1", so a
    /// translation may reorder its values.
    /// </summary>
    private static string PlaceholderSet(string text) =>
        string.Join(",", TextFormat.Placeholders(text).OrderBy(i => i));

    /// <summary>
    /// Four letters in a row, in any script. "Shop {0}" matches, while "Lv. {0}" does not and is
    /// too short to demand a translation.
    /// </summary>
    [GeneratedRegex(@"\p{L}{4,}")]
    private static partial Regex Word();

    /// <summary>
    /// One Chinese character anywhere is enough, so mixed texts such as "VIP 礼包" pass.
    /// </summary>
    [GeneratedRegex(@"[\u4e00-\u9fff]")]
    private static partial Regex Han();

    [Theory]
    [MemberData(nameof(Tables))]
    public void Every_row_has_a_unique_id(string table)
    {
        var rows = ReadRows(table);
        Assert.All(rows, r => Assert.False(string.IsNullOrWhiteSpace(r.id)));
        // The control lets a later row replace an earlier one with the same id, so a duplicate
        // would lose a text without any error.
        var duplicates = rows.GroupBy(r => r.id).Where(g => g.Count() > 1).Select(g => g.Key).ToArray();
        Assert.Empty(duplicates);
    }

    [Theory]
    [MemberData(nameof(Tables))]
    public void Every_language_has_a_text_for_every_id(string table)
    {
        var missing = new List<string>();
        foreach (var row in ReadRows(table))
        {
            foreach (var language in Languages.Append("English"))
            {
                // At run time an empty cell falls back to English, so a missing translation would
                // go unnoticed without this check.
                if (string.IsNullOrWhiteSpace(Cell(row, language))) missing.Add(row.id + " " + language);
            }
        }
        Assert.Empty(missing);
    }

    [Theory]
    [MemberData(nameof(Tables))]
    public void Every_language_uses_the_placeholders_of_the_English_text(string table)
    {
        var wrong = new List<string>();
        foreach (var row in ReadRows(table))
        {
            var english = PlaceholderSet(row.English);
            foreach (var language in Languages)
            {
                var other = PlaceholderSet(Cell(row, language));
                // A placeholder missing from a translation would drop a value, and an extra one
                // would have nothing to fill it. The message shows both sets, for example "[0] vs
                // [0,1]".
                if (other != english) wrong.Add($"{row.id} {language}: [{other}] vs [{english}]");
            }
        }
        Assert.Empty(wrong);
    }

    [Theory]
    [MemberData(nameof(Tables))]
    public void Other_languages_are_translated_not_copied(string table)
    {
        var copied = new List<string>();
        foreach (var row in ReadRows(table))
        {
            // Skips rows that may rightly repeat the English text: the listed ids and the lang_
            // rows.
            if (SameEverywhere.Contains(row.id) || row.id.StartsWith("lang_", StringComparison.Ordinal)) continue;
            // Personal names read the same in every Latin-script language.
            if (row.id.StartsWith("manager_", StringComparison.Ordinal) && row.id.EndsWith("_name", StringComparison.Ordinal)) continue;
            // Abbreviations and bare numbers or symbols often stay the same, so only rows with a
            // real word in English are compared.
            if (!Word().IsMatch(row.English)) continue;
            foreach (var language in Languages)
            {
                // Only an exact copy counts; a difference in case or spacing already passes.
                if (Cell(row, language) == row.English) copied.Add(row.id + " " + language);
            }
        }
        Assert.Empty(copied);
    }

    [Theory]
    [MemberData(nameof(Tables))]
    public void Chinese_texts_are_written_in_Chinese(string table)
    {
        var latin = ReadRows(table)
            .Where(r => !r.id.StartsWith("lang_", StringComparison.Ordinal) && !Han().IsMatch(r.ChineseSimplified))
            .Select(r => r.id)
            .ToArray();
        Assert.Empty(latin);
    }

    [Fact]
    public void Both_tables_hold_the_same_ids()
    {
        var main = ReadRows("Localization").Select(r => r.id).ToHashSet();
        var variant = ReadRows("Localization_1").Select(r => r.id).ToHashSet();
        // Checked in both directions, because Except only finds ids absent from its argument. With
        // equal sets, a check made on the main table's ids also holds for the variant.
        Assert.Empty(main.Except(variant));
        Assert.Empty(variant.Except(main));
    }

    // Ids the game's code asks for, with the number of values it fills in.
    [Theory]
    [InlineData("general_addtime", 1)]
    [InlineData("general_free", 0)]
    [InlineData("general_incomeunits", 1)]
    [InlineData("general_level", 1)]
    [InlineData("general_senior", 0)]
    [InlineData("general_top", 0)]
    [InlineData("notice_needmorediamonds", 0)]
    [InlineData("notice_ordertoomuchtime", 0)]
    [InlineData("pop_offlinecash_awaytime", 2)]
    [InlineData("pop_order_claimreward", 0)]
    [InlineData("pop_order_neworderscountdown", 1)]
    [InlineData("tutorial_des_1", 0)]
    [InlineData("tutorial_des_2", 0)]
    [InlineData("tutorial_des_3", 0)]
    [InlineData("tutorial_des_4", 0)]
    [InlineData("tutorial_des_5", 0)]
    [InlineData("tutorial_des_6", 0)]
    [InlineData("tutorial_des_7", 0)]
    [InlineData("tutorial_des_8", 0)]
    [InlineData("ui_battlepass_seasontime", 2)]
    [InlineData("ui_goodscapacity_Locked", 1)]
    [InlineData("ui_maxlevel", 0)]
    [InlineData("ui_mc_locked", 1)]
    [InlineData("ui_shop_chest_freechestinfo_title", 0)]
    [InlineData("ui_shop_chest_freechestinfo_des1", 0)]
    [InlineData("ui_shop_chest_freechestinfo_des2", 0)]
    [InlineData("ui_shop_chest_rarechestinfo_title", 0)]
    [InlineData("ui_shop_chest_rarechestinfo_des1", 0)]
    [InlineData("ui_shop_chest_rarechestinfo_des2", 0)]
    [InlineData("ui_shop_chest_classchestinfo_title", 0)]
    [InlineData("ui_shop_chest_classchestinfo_des1", 0)]
    [InlineData("ui_shop_chest_classchestinfo_des2", 0)]
    [InlineData("ui_speedup_title", 0)]
    [InlineData("ui_speedup_workerefficiency", 0)]
    [InlineData("ui_speedup_forkliftspeed", 0)]
    [InlineData("ui_speedup_truckspeed", 0)]
    [InlineData("ui_speedup_mc_worker", 0)]
    [InlineData("ui_speedup_mc_pickup", 0)]
    [InlineData("ui_speedup_mc_van", 0)]
    [InlineData("ui_userid", 0)]
    [InlineData("Plantation", 0)]
    [InlineData("Production", 0)]
    [InlineData("Office", 0)]
    [InlineData("Pasture", 0)]
    [InlineData("MCProduction", 0)]
    [InlineData("launch_connecting", 0)]
    [InlineData("launch_loading", 0)]
    [InlineData("launch_title", 0)]
    public void The_ids_the_code_asks_for_exist_with_their_placeholders(string id, int placeholders)
    {
        foreach (var variant in new[] { 0, 1 })
        {
            // The flag picks the table at the next read, so it has to be set before
            // ReadLangConfig.
            TableLoader.IsOldVersion = variant == 1 ? static () => true : static () => false;
            var control = LocalizationControl.Instance;
            // The same instance serves both passes. Without an explicit read the second pass would
            // check the texts of the first table again.
            control.ReadLangConfig();
            var english = control.GetStringByLang(id, SystemLanguage.English);
            Assert.False(string.IsNullOrEmpty(english), $"{id} missing (variant {variant})");
            // Numbers must run from 0 without gaps: 2 expects 0 and 1, and 0 expects none. A text
            // using {1} alone would fail.
            Assert.Equal(Enumerable.Range(0, placeholders), TextFormat.Placeholders(english).OrderBy(i => i));
        }
        // Catches load errors that the lookups could hide, since a failed reload keeps the texts
        // of the previous read.
        Assert.DoesNotContain(_log.Lines, l => l.Level == LogLevel.Error);
    }

    // Members of the other tables whose values are text ids.
    private static readonly string[] IdMembers = { "Name", "Des", "ManagerName", "ManagerCategory", "SkillDes", "Area" };

    [Fact]
    public void Every_text_id_named_by_the_other_tables_exists()
    {
        // The main table suffices here, as another test holds both tables to the same ids.
        var known = ReadRows("Localization").Select(r => r.id).ToHashSet();
        // A set lists an id once per file however often that file repeats it, and ordinal sorting
        // keeps the report stable.
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(DocRoot, "*.json", SearchOption.AllDirectories))
        {
            // The text tables define the ids, so they are not searched for references.
            if (Path.GetFileName(file).StartsWith("Localization", StringComparison.Ordinal)) continue;
            // Comments and trailing commas are accepted, so a table using them does not fail here.
            // The document must stay undisposed while TextIds runs, because its elements are read
            // lazily from it.
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            foreach (var id in TextIds(doc.RootElement))
            {
                if (!known.Contains(id)) missing.Add(id + " (" + Path.GetRelativePath(DocRoot, file) + ")");
            }
        }
        Assert.Empty(missing);
    }

    [Fact]
    public void Every_id_the_tables_list_exists_in_both_tables()
    {
        // Climbs from the test output folder to the one holding the solution file, since the id
        // list lies in the source tree and not beside the tests. At the top of the drive Parent is
        // null, and the assertion below then fails.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "CocoaWorks.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        // One id per line; blank lines and those starting with # are ignored.
        var listed = File.ReadAllLines(Path.Combine(dir!.FullName, "docs", "text-ids.txt"))
            .Select(l => l.Trim())
            .Where(l => l.Length > 0 && !l.StartsWith('#'))
            .ToArray();
        // An empty list would let the loop below pass without checking anything.
        Assert.NotEmpty(listed);
        foreach (var table in new[] { "Localization", "Localization_1" })
        {
            var known = ReadRows(table).Select(r => r.id).ToHashSet();
            Assert.Empty(listed.Where(id => !known.Contains(id)).Select(id => table + ": " + id));
        }
    }

    /// <summary>
    /// Walks a JSON tree of any depth and yields the string values of members named in IdMembers.
    /// For {"Name":"Office","Items":[{"Des":"x"}]} it gives "Office" and then "x". Numbers,
    /// booleans and nulls match no case and end the walk.
    /// </summary>
    private static IEnumerable<string> TextIds(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray())
                {
                    foreach (var id in TextIds(item)) yield return id;
                }
                break;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    // The name comparison is case-sensitive. A listed member that holds an object
                    // or array is searched like any other, and a string under another name yields
                    // nothing from the recursive call.
                    if (p.Value.ValueKind == JsonValueKind.String && Array.IndexOf(IdMembers, p.Name) >= 0)
                    {
                        var id = p.Value.GetString();
                        // An empty value means that the entry names no text, so it is not reported
                        // as missing.
                        if (!string.IsNullOrEmpty(id)) yield return id;
                    }
                    else
                    {
                        foreach (var id in TextIds(p.Value)) yield return id;
                    }
                }
                break;
        }
    }
}
