using CocoaWorks.Engine;
using CocoaWorks.Game.Composition;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;

namespace CocoaWorks.Game.Tests.Tables;

/// <summary>
/// A throw-away content folder for table tests: points the resources at it, captures the log,
/// and puts the current map, the A/B flag, the caches and the table singletons back afterwards.
/// </summary>
public sealed class TableFixture : IDisposable
{
    private readonly string _oldRoot;
    private readonly int _oldMap;

    public TableFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "cocoaworks-tables-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "Doc"));
        _oldRoot = Resources.ContentRoot;
        _oldMap = GameData.Map;
        Resources.ContentRoot = Root;
        Resources.ClearCache();
        ResetModels();
        Debug.AddSink(Log);
    }

    public string Root { get; }

    public MemoryLogSink Log { get; } = new();

    /// <summary>Writes Doc/&lt;relative&gt;.json (relative like "Global" or "2/Global").</summary>
    public void Write(string relative, string text)
    {
        var file = Path.Combine(Root, "Doc", relative + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        Resources.ClearCache();
    }

    public static void ResetModels()
    {
        GloBalModel.ResetInstance();
        ValueModel.ResetInstance();
        OrderModel.ResetInstance();
        MissionsModel.ResetInstance();
        ChestModel.ResetInstance();
        ManagerModel.ResetInstance();
        ManagerUpgradeModel.ResetInstance();
        AreaModel.ResetInstance();
        MapModel.ResetInstance();
        BattleActionModel.ResetInstance();
    }

    public void Dispose()
    {
        Debug.RemoveSink(Log);
        Resources.ContentRoot = _oldRoot;
        Resources.ClearCache();
        GameData.Map = _oldMap;
        GameRoot.ResetHooks();
        ResetModels();
        try { Directory.Delete(Root, true); }
        catch (IOException) { }
    }
}
