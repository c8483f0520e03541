using System.Globalization;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Storage;
using CocoaWorks.Game.Composition;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Features.Tutorial;
using CocoaWorks.Game.Foundation;
using CocoaWorks.Game.Production;
using CocoaWorks.Game.Scenes;

namespace CocoaWorks.Game.Tests.Production;

/// <summary>
/// Map 0 on a headless host: a throw-away content folder with the global numbers the line reads,
/// an in-memory save store, production values set by the test, and the scene built. <see cref="Restart"/>
/// starts a new host on the same store, as a new launch would.
/// </summary>
public sealed class LineFixture : IDisposable
{
    public EngineHost Host { get; private set; }
    public readonly MemoryLogSink Log = new();
    public readonly InMemoryKeyValueStore Store = new();
    public readonly List<(double Amount, string Label, double Time)> Coins = new();
    private readonly string _root = Path.Combine(Path.GetTempPath(), "cocoaworks-line-" + Guid.NewGuid().ToString("N"));
    private readonly string _oldRoot = Resources.ContentRoot;
    private readonly string _oldData = Application.persistentDataPath;

    /// <param name="shippedTables">Read the game's own tables (the shipped global numbers) instead of a small test table.</param>
    public LineFixture(Action? values = null, bool shippedTables = false)
    {
        Directory.CreateDirectory(Path.Combine(_root, "Doc"));
        // The save file beside the store lives in the fixture's folder, never in a folder other runs share.
        Application.persistentDataPath = _root;
        File.WriteAllText(Path.Combine(_root, "Doc", "Global.json"), GlobalTable(8f, 10f, 12f));
        if (!shippedTables) Resources.ContentRoot = _root;
        Resources.ClearCache();
        GloBalModel.ResetInstance();
        ValueModel.ResetInstance();
        Debug.SetSinks(Log);
        Host = new EngineHost();
        Reset();
        PlayerPrefsSQL.Open(Store);
        LevelOne();
        values?.Invoke();
        Build();
    }

    /// <summary>The values of a new player (level 1 of the shipped tables), no boosts, the CEO in service.</summary>
    public static void LevelOne()
    {
        GameValue.Reset();
        GameValue.TreeRecovery = 300f;
        GameValue.NumberOfWorkers = 1;
        GameValue.EfficiencyOfWorkers = 2.5f;
        GameValue.NumberOfFroklifts = 1;
        GameValue.CapacityOfForklift = 10f;
        GameValue.GoodsCapacity1 = 24f;
        GameValue.NumberOfTrucks = 1;
        GameValue.CapacityOfTrucks = 20f;
        GameValue.ChocolateUnitPrice = 2f;
        GameValue.LineCount = 1;
        GameValue.EarningsRatio = 2;
    }

    /// <summary>Writes a level table whose row i holds <paramref name="values"/>[i] (the value loader reads it).</summary>
    public void WriteSheet(string sheet, params float[] values)
    {
        var rows = new List<string>();
        for (var i = 0; i < values.Length; i++)
            rows.Add("{\"ID\":" + i + ",\"Level\":" + i + ",\"Map\":0,\"Name\":\"\",\"Des\":\"\",\"Value\":" +
                     values[i].ToString(CultureInfo.InvariantCulture) + ",\"Cost\":1,\"Stage\":1,\"StageMaxLevel\":9,\"ADCoinEnable\":0}");
        File.WriteAllText(Path.Combine(_root, "Doc", sheet + ".json"), "[" + string.Join(",", rows) + "]");
        Resources.ClearCache();
        ValueModel.Instance.Clear();
    }

    /// <summary>An upgrade as the upgrades page does it: the level goes up, then the value loader reloads that sheet.</summary>
    public void Upgrade(string sheet, int level)
    {
        GameData.SetLevelValue(sheet, level);
        GameValue.LoadValue(sheet);
    }

    private static string GlobalTable(float worker, float forklift, float truck)
    {
        string Row(string key, float v) => "{\"Config\":" + v.ToString(CultureInfo.InvariantCulture) + ",\"GlobalParamName\":\"" + key + "\",\"NameCN\":\"\"}";
        return "[" + string.Join(",",
            Row("BasicMoveSpeed_Worker", worker), Row("BasicMoveSpeed__Froklift", forklift), Row("BasicMoveSpeed__Truck", truck),
            Row("ClickSpeedUpValue", 1f), Row("ClickSpeedUpTime", 5f), Row("ChocolateLiquorGenerateRate", 0.5f)) + "]";
    }

    private void Reset()
    {
        GameData.ResetRuntimeState();
        GameRoot.ResetHooks();
        // The tutorial is over: picks complete (the tutorial's own tests hold it).
        ProductionHooks.GuideCount = static () => -1;
        MessageCenter.Instance.Clear();
        CameraController.pointer = EngineInputPointer.Instance;
        DarkLine.DropPointCaches();
        MilkLine.DropPointCaches();
        Screen.Reset();
        Map0Scene.LoadValuesOnBuild = false;
        GuideData.ResetCache();
        GameDataHooks.VirtualCurrency = r =>
        {
            if (r.CurrencyType == VirtualCurrencyRecord.Coins && r.Behaviour == VirtualCurrencyRecord.Gained) Coins.Add((r.Num, r.Pos, Time.timeAsDouble));
        };
    }

    private void Build()
    {
        Map0Scene.Register();
        Host.LoadSceneNow(Map0Scene.Name);
        Host.Advance(0.02f);
    }

    /// <summary>A new launch: a new host and scene on the same save store (stores and levels persist).</summary>
    public void Restart(Action? values = null)
    {
        Host.Dispose();
        PlayerPrefsSQL.Close();
        Host = new EngineHost();
        Reset();
        PlayerPrefsSQL.Open(Store);
        values?.Invoke();
        Build();
    }

    /// <summary>Runs <paramref name="seconds"/> of game time in frames of <paramref name="step"/>.</summary>
    public void Run(float seconds, float step = 1f / 30f) => Host.AdvanceBy(seconds, step);

    /// <summary>
    /// Truck income per second between the first and the last payment after <paramref name="from"/>
    /// (whole trips only, so the window's ends do not count a trip in half).
    /// </summary>
    public double TruckIncomeRate(double from, string label = "truck income")
    {
        double sum = 0, first = -1, last = -1;
        foreach (var c in Coins)
        {
            if (c.Label != label || c.Time < from) continue;
            if (first < 0) { first = c.Time; continue; }
            sum += c.Amount;
            last = c.Time;
        }
        return last > first ? sum / (last - first) : 0;
    }

    public double TruckIncome()
    {
        var sum = 0d;
        foreach (var c in Coins) if (c.Label == "truck income") sum += c.Amount;
        return sum;
    }

    public List<FarmerScript> Workers()
    {
        var list = new List<FarmerScript>();
        FarmerParents.Instance!.GetActors(list);
        return list;
    }

    public List<ForkliftScript> Forklifts()
    {
        var list = new List<ForkliftScript>();
        ForkliftParents.Instance!.GetActors(list);
        return list;
    }

    public List<TruckScript> Trucks()
    {
        var list = new List<TruckScript>();
        TruckParents.Instance!.GetActors(list);
        return list;
    }

    public void Dispose()
    {
        Host.Dispose();
        PlayerPrefsSQL.Close();
        GameRoot.ResetHooks();
        GameValue.Reset();
        GameData.ResetRuntimeState();
        MessageCenter.Instance.Clear();
        CameraController.pointer = EngineInputPointer.Instance;
        Map0Scene.LoadValuesOnBuild = true;
        Resources.ContentRoot = _oldRoot;
        Application.persistentDataPath = _oldData;
        Resources.ClearCache();
        GloBalModel.ResetInstance();
        Debug.SetSinks(new ConsoleLogSink());
        try { Directory.Delete(_root, true); }
        catch (IOException) { }
    }
}
