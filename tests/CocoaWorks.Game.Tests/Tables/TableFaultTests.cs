/*
 * Copies the shipped top-level tables into a temporary folder, damages them one at a time and
 * loads everything after each change. The constructor redirects the static content root to the
 * copy, so the committed files are only read. The theory first finds out which files the models
 * read themselves, then treats the remaining ones as sheets to be requested by name. Each damaged
 * file is restored before the next is touched, so a failure belongs to a single table.
 * Localization files are left out of the damage.
 */
using CocoaWorks.Engine;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;

namespace CocoaWorks.Game.Tests.Tables;

/// <summary>
/// Each shipped table file under each damage: loading every table never throws, and a file that cannot
/// be read is named in one log line. Tables are shipped content, not player data: there is no other copy
/// to restore from and nothing to keep aside, the rows read from other files stay as they are.
/// </summary>
public sealed class TableFaultTests : IDisposable
{
    /// <summary>
    /// The random suffix gives each test case its own folder, since xUnit builds a new instance of
    /// the class per case.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "cocoaworks-table-faults-" + Guid.NewGuid().ToString("N"));
    private readonly string _oldRoot = Resources.ContentRoot;
    private readonly MemoryLogSink _log = new();

    public TableFaultTests()
    {
        var doc = Path.Combine(_root, "Doc");
        Directory.CreateDirectory(doc);
        foreach (var file in Directory.GetFiles(ShippedTables.DocFolder, "*.json"))
            File.Copy(file, Path.Combine(doc, Path.GetFileName(file)));
        Resources.ContentRoot = _root;
        Debug.AddSink(_log);
    }

    public void Dispose()
    {
        // The root is pointed back and the caches and singletons are dropped before the folder
        // goes, so later tests do not keep rows from the damaged copies.
        Debug.RemoveSink(_log);
        Resources.ContentRoot = _oldRoot;
        Resources.ClearCache();
        TableFixture.ResetModels();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Maps a damage name to a function from good text to bad text. The random text is the same on
    /// every run: the formula gives codes 33 to 122, starting "!", "z", "y", which is not JSON. The
    /// replacing entries change only files containing the exact text they look for, so other tables
    /// load undamaged under them. The huge values exceed the range of a 64-bit integer and of a
    /// double.
    /// </summary>
    private static readonly Dictionary<string, Func<string, string>> Damages = new()
    {
        ["truncated"] = good => good[..(good.Length / 2)],
        ["zero length"] = _ => "",
        ["random bytes"] = _ => new string([.. Enumerable.Range(0, 300).Select(i => (char)(33 + i * 7919 % 90))]),
        ["wrong JSON types"] = _ => "{\"Level\":[1],\"Config\":{}}",
        ["lone surrogates"] = good => good.Replace("\"Name\":\"", "\"Name\":\"\\ud800", StringComparison.Ordinal).Replace("\"GlobalParamName\":\"", "\"GlobalParamName\":\"\\ud800", StringComparison.Ordinal),
        ["huge numbers"] = good => good.Replace("\"Level\":1,", "\"Level\":99999999999999999999,", StringComparison.Ordinal).Replace("\"Config\":3,", "\"Config\":1e400,", StringComparison.Ordinal),
        ["negative numbers"] = good => good.Replace("\"Level\":1,", "\"Level\":-1,", StringComparison.Ordinal).Replace("\"Config\":3,", "\"Config\":-3,", StringComparison.Ordinal),
        ["NaN text"] = good => good.Replace("\"Level\":1,", "\"Level\":\"NaN\",", StringComparison.Ordinal).Replace("\"Config\":3,", "\"Config\":\"NaN\",", StringComparison.Ordinal),
    };

    public static TheoryData<string> DamageNames => [.. Damages.Keys];

    /// <summary>
    /// Both resets are needed before each load: a surviving singleton would keep its old rows, and
    /// cached resources could hide the text just written to disk.
    /// </summary>
    private static void LoadEverything(IEnumerable<string> sheets)
    {
        TableFixture.ResetModels();
        Resources.ClearCache();
        _ = GloBalModel.Instance.GetConfig(GlobalNum.OrderFormCD);
        _ = OrderModel.Instance.orderList;
        _ = MissionsModel.Instance;
        _ = ChestModel.Instance;
        _ = ManagerModel.Instance.GetManagerArr();
        _ = ManagerUpgradeModel.Instance;
        _ = AreaModel.Instance.Rows;
        _ = MapModel.Instance;
        _ = BattleActionModel.Instance;
        foreach (var sheet in sheets) ValueModel.Instance.GetValueByLevel(sheet, 1, false);
    }

    /// <summary>How often a load names <paramref name="file"/> as unreadable when it holds no JSON at all.</summary>
    private int Named(string file, Action load)
    {
        var good = File.ReadAllText(file);
        File.WriteAllText(file, "");
        _log.Clear();
        try
        {
            load();
            // The colon searched for after the stem keeps similar names apart: a line about
            // Doc/Chest_1 does not count for Doc/Chest.
            var stem = "Doc/" + Path.GetFileNameWithoutExtension(file);
            return _log.Lines.Count(l => l.Message.Contains("cannot read " + stem + ":", StringComparison.Ordinal));
        }
        finally { File.WriteAllText(file, good); }
    }

    [Theory]
    [MemberData(nameof(DamageNames))]
    public void A_damaged_table_never_stops_the_load_and_an_unreadable_one_is_named_once(string damage)
    {
        var files = Directory.GetFiles(Path.Combine(_root, "Doc"), "*.json")
            .Where(f => !Path.GetFileName(f).StartsWith("Localization", StringComparison.Ordinal)).ToArray();
        // Tables the models read themselves; every other file is an upgrade sheet, read by name.
        var owned = files.Where(f => Named(f, () => LoadEverything([])) > 0).ToHashSet();
        // Files that no model complained about when emptied are never read by a plain load, so
        // they must be passed in by name to be tested at all.
        var sheets = files.Where(f => !owned.Contains(f)).Select(f => Path.GetFileNameWithoutExtension(f)!).ToArray();
        var failures = new List<string>();
        foreach (var file in files)
        {
            var good = File.ReadAllText(file);
            File.WriteAllText(file, Damages[damage](good));
            _log.Clear();
            try
            {
                LoadEverything(sheets);
                var stem = "Doc/" + Path.GetFileNameWithoutExtension(file);
                var named = _log.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("cannot read " + stem + ":", StringComparison.Ordinal));
                // The pattern binds tighter than &&, so the count is checked for these three
                // damages. The others may leave readable JSON, and for them only an exception
                // fails the test.
                if (damage is "truncated" or "zero length" or "random bytes" && named != 1)
                    failures.Add($"{Path.GetFileName(file)}: named {named} times");
            }
            catch (Exception e)
            {
                failures.Add($"{Path.GetFileName(file)}: {e.GetType().Name}: {e.Message}");
            }
            finally
            {
                File.WriteAllText(file, good);
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
