/*
 * Times the income formula, the value reloads and one fixed step against generated tables in a
 * temporary folder. Setup points the static engine and game state at that folder, writes the
 * global parameters and one level table per sheet, sets the levels and only then loads, so the
 * measured methods work on tables already read. The benchmarks share that static state and one
 * host, and Cleanup puts the content root back and resets the game state before the folder goes.
 */
using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Storage;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Foundation.Numbers;
using CocoaWorks.Game.Production;
using CocoaWorks.Game.Timing;

namespace CocoaWorks.Bench;

/// <summary>
/// The economy's hot spots: the steady-state income (the main page shows it every frame) and
/// reloading production values, a full reload of all 28 sheets (scene start, milk-line unlock)
/// and one sheet after an upgrade. Tables of 200 levels, already read once, as in play. Also one
/// physics step of the time services with double income running, which writes the remaining
/// time through the save store (and flushes it) on every step.
/// </summary>
[MemoryDiagnoser]
public class EconomyBenchmarks
{
    private string _folder = "";
    private string _oldRoot = "";
    /// <summary>
    /// Running total of change notifications, counting from the first load in Setup, so it is not a
    /// figure per call.
    /// </summary>
    private int _heard;
    private EngineHost? _host;

    /// <summary>
    /// BenchmarkDotNet repeats Setup and the benchmarks for each value; Setup takes anything but
    /// "sqlite" as the in-memory store.
    /// </summary>
    [Params("memory", "sqlite")]
    public string Store { get; set; } = "memory";

    [GlobalSetup]
    public void Setup()
    {
        Debug.SetSinks();
        _folder = Path.Combine(Path.GetTempPath(), "cocoaworks-economy-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_folder, "Doc"));
        // Read before the next line overwrites it, because Cleanup restores this value.
        _oldRoot = Resources.ContentRoot;
        Resources.ContentRoot = _folder;
        Resources.ClearCache();
        Application.persistentDataPath = _folder;
        IKeyValueStore store = Store == "sqlite"
            ? new SqliteKeyValueStore(Path.Combine(_folder, PlayerPrefsSQL.StoreFileName))
            : new InMemoryKeyValueStore();
        PlayerPrefsSQL.Open(store);
        GloBalModel.ResetInstance();
        ValueModel.ResetInstance();

        // The tables must be on disk before LoadValue reads them further down.
        WriteGlobal();
        for (var s = 0; s < GameValue.ValueSheets.Count; s++)
        {
            var sheet = GameValue.ValueSheets[s];
            WriteSheet(sheet, 200, 1f + s);
            // With 28 sheets the levels run from 37 to 64, well inside the 200 rows written for
            // each.
            GameData.SetLevelValue(sheet, 37 + s);
        }
        GameData.SetLevelValue("Plantation", 7);
        GameData.IsUnlockMilk = true;
        GameValue.Changed += _ => _heard++;
        GameValue.LoadValue(); // reads and caches every sheet

        _host = new EngineHost();
        TimeHooks.TutorialOver = static () => false;
        TimeManager.Instance.InitTimer();
        // Large enough that double income does not run out while the steps are measured.
        GameData.DoubleEarningsTime = 1e9f;
        // Takes one step here so that first-step work stays out of the figures.
        _host.Advance(Time.fixedDeltaTime);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        TimeHooks.Reset();
        // Closed before the folder is deleted, since the SQLite file lies inside it.
        PlayerPrefsSQL.Close();
        GameValue.Reset();
        GameData.ResetRuntimeState();
        GloBalModel.ResetInstance();
        ValueModel.ResetInstance();
        Resources.ContentRoot = _oldRoot;
        Resources.ClearCache();
        // A file still in use leaves a temporary folder behind but does not fail the run.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [Benchmark]
    public double GetIncome() => IncomeModel.GetIncome();

    [Benchmark]
    public int ReloadEverySheet()
    {
        // The count returned below gives BenchmarkDotNet a result to consume, so the work cannot
        // be optimised away.
        GameValue.LoadValue();
        return GameValue.LineCount;
    }

    [Benchmark]
    public int ReloadOneSheet()
    {
        GameValue.LoadValue("NumberOfWorkers");
        return _heard;
    }

    /// <summary>One frame of exactly one physics step (engine loop included).</summary>
    [Benchmark]
    public int TimeServicesStep()
    {
        _host!.Advance(Time.fixedDeltaTime);
        return GameValue.EarningsRatio;
    }

    private void WriteGlobal()
    {
        (string, float)[] rows =
        {
            ("EfficiencyCorrection1", 1.1f), ("EfficiencyCorrection2", 0.9f), ("EfficiencyCorrection3", 1f),
            ("EfficiencyCorrection4", 1f), ("EfficiencyCorrection5", 1.2f), ("EfficiencyCorrection6", 0.8f),
            ("WorkerLoopTime", 12f), ("FrokliftLoopTime", 18f), ("TruckLoopTime", 25f),
            ("MCWorkerLoopTime", 10f), ("MCPickupLoopTime", 16f), ("MCTruckLoopTime", 22f),
            ("ChocolateLiquorGenerateRate", 0.5f), ("OfflineReward_MinTime", 300f),
            ("ADCoins_CDTime", 1e9f), ("Noads_ADCoins_CDTime", 1e9f),
        };
        var json = new StringBuilder("[");
        for (var i = 0; i < rows.Length; i++)
        {
            if (i > 0) json.Append(',');
            // The invariant culture keeps the decimal point JSON needs: 1.1f becomes 1.1 under any
            // system locale, and 1e9f becomes 1E+09, which is valid JSON too.
            json.Append(CultureInfo.InvariantCulture, $"{{\"GlobalParamName\":\"{rows[i].Item1}\",\"Config\":{rows[i].Item2}}}");
        }
        File.WriteAllText(Path.Combine(_folder, "Doc", "Global.json"), json.Append(']').ToString());
    }

    private void WriteSheet(string sheet, int levels, float step)
    {
        var json = new StringBuilder("[");
        for (var l = 0; l < levels; l++)
        {
            if (l > 0) json.Append(',');
            // IDs start at 1 and levels at 0. For step 1, level 37 gives ID 38, Value 38 and Cost
            // 10 * 37 * 37 = 13690.
            json.Append(CultureInfo.InvariantCulture, $"{{\"ID\":{l + 1},\"Level\":{l},\"Value\":{step * (l + 1)},\"Cost\":{10 * l * l}}}");
        }
        File.WriteAllText(Path.Combine(_folder, "Doc", sheet + ".json"), json.Append(']').ToString());
    }
}
