using BenchmarkDotNet.Attributes;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Storage;
using CocoaWorks.Game.Data;

namespace CocoaWorks.Bench;

/// <summary>
/// The save store's two hot spots: one player-data write (set + flush), which the double-income
/// timer does every physics step, and a full save (document built from every key and written
/// to the save file), which runs on pause, every 90 seconds and at map changes.
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private string _folder = "";
    private float _time = 3600f;

    [Params("sqlite", "memory")]
    public string Store { get; set; } = "sqlite";

    [GlobalSetup]
    public void Setup()
    {
        Debug.SetSinks();
        _folder = Path.Combine(Path.GetTempPath(), "cocoaworks-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        Application.persistentDataPath = _folder;
        IKeyValueStore store = Store == "sqlite"
            ? new SqliteKeyValueStore(Path.Combine(_folder, PlayerPrefsSQL.StoreFileName))
            : new InMemoryKeyValueStore();
        PlayerPrefsSQL.Open(store);
        FillEveryKey();
        GameData.Map = 2;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        PlayerPrefsSQL.Close();
        GameData.ResetRuntimeState();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>A player well into the game on all four maps: every key of the layout is present.</summary>
    private static void FillEveryKey()
    {
        string[] sheets =
        {
            "NumberOfWorkers", "EfficiencyOfWorkers", "NumberOfFroklifts", "CapacityOfForklift", "SpeedOfForklift",
            "RoastingSpeed", "LiquorSpeed", "PackingSpeed", "StoreCapacity", "UnitPrice", "NumberOfTrucks",
            "CapacityOfTruck", "SpeedOfTruck", "Plantation", "Production", "Office", "Pasture", "MCProduction",
            "MC_NumberOfWorkers", "MC_EfficiencyOfWorkers", "MC_NumberOfPickups", "MC_CapacityOfPickup",
            "MC_SpeedOfPickup", "MC_MixSpeed", "MC_PackingSpeed", "MC_StoreCapacity", "MC_UnitPrice",
            "MC_NumberOfTrucks",
        };
        int[] managers = { 2001, 2002, 2003, 2004, 2101, 2102, 2301, 2302, 2303, 2304 };
        for (var map = 0; map < GameData.MapCount; map++)
        {
            GameData.Map = map;
            var v = 1;
            foreach (var key in SaveKeys.All)
            {
                switch (key)
                {
                    case IntKey k: k.Set(v++, flush: false); break;
                    case FloatKey k: k.Set(v++ * 1.5f, flush: false); break;
                    case StringKey k: k.Set("2025-03-0" + (v++ % 9), flush: false); break;
                    case DoubleKey k: k.Set(v++ * 12345.678, flush: false); break;
                }
            }
            foreach (var sheet in sheets) SaveKeys.Level.SetInt(sheet, v++ % 50, flush: false);
            foreach (var id in managers)
            {
                SaveKeys.ManagerLevel.SetInt(id, 3, flush: false);
                SaveKeys.CardCount.SetInt(id, 7, flush: false);
                SaveKeys.ManagerUnlocked.SetInt(id, 1, flush: false);
            }
            for (var i = 1; i <= 4; i++) SaveKeys.HeapCapacity.SetFloat(i, i * 10.5f, flush: false);
            for (var i = 0; i < 3; i++)
            {
                SaveKeys.Mission.SetString(i, "{\"isEmpty\":false,\"isFinished\":false,\"DispalyIndex\":" + i + ",\"CurrentVal\":12.5,\"ID\":" + (i + 10) + "}", flush: false);
                SaveKeys.OrderRedotShowIcon.SetInt(i, 2, flush: false);
                SaveKeys.BuyCash.SetInt(i + 1, 1, flush: false);
            }
            SaveKeys.EnterMap.SetInt(map, 1, flush: false);
            for (var i = 0; i < 28; i++) SaveKeys.MissionCurrentLevel.SetInt(sheets[i], i, flush: false);
        }
        PlayerPrefsSQL.Save(false);
    }

    /// <summary>One player-data write as the double-income timer does it: set the value, flush the store.</summary>
    [Benchmark]
    public void PlayerDataWrite()
    {
        _time -= 0.02f;
        if (_time < 0f) _time = 3600f;
        GameData.DoubleEarningsTime = _time;
    }

    /// <summary>Builds the save document from every key and writes it to the save file (durably, swapped in by rename).</summary>
    [Benchmark]
    public int FullSave() => PlayerPrefsSQL.Save(true)!.Length;

    /// <summary>Only the document text, without the disk.</summary>
    [Benchmark]
    public int BuildDocument() => PlayerPrefsSQL.BuildDocumentText().Length;
}
