using System.Globalization;
using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Input;
using CocoaWorks.Engine.Storage;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Art.UI;
using CocoaWorks.Game.Composition;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Features.MainPage;
using CocoaWorks.Game.Features.Upgrades;
using CocoaWorks.Game.Foundation;
using CocoaWorks.Game.Localization;
using CocoaWorks.Game.Pages;
using CocoaWorks.Game.Presentation.Feedback;
using CocoaWorks.Game.Tests.Tables;
using Ui = CocoaWorks.Engine.UI.UI;

namespace CocoaWorks.Game.Tests.Pages;

/// <summary>
/// A headless game scene with the page canvases and the UI root, a scripted pointer on a
/// 1080 × 1920 window, a silent audio device that records what played, a memory save store and
/// small level tables of our own (so the rules, not the balance, decide the results). The
/// shipped page and text tables are used as they are.
/// </summary>
public sealed class PageFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly EngineHost Host = new();
    public readonly ScriptedInputSource Input = new(1080f, 1920f);
    public readonly MemoryLogSink Log = new();
    public readonly NullAudioDevice Audio = new();
    public readonly string Root = Path.Combine(Path.GetTempPath(), "cocoaworks-pages-" + Guid.NewGuid().ToString("N"));
    public readonly List<string> LoadedValues = new();
    public readonly List<string> Missions = new();
    public readonly List<(string Name, (string Key, string Value)[] Values)> Events = new();
    private readonly string _oldRoot;
    private readonly string _oldData;

    public PageFixture(bool scene = true)
    {
        GameRoot.ResetHooks();
        _oldRoot = Resources.ContentRoot;
        // Its own data folder: a save file another run left in the shared default one would be read at open.
        Application.persistentDataPath = Root;
        Directory.CreateDirectory(Path.Combine(Root, "Doc"));
        foreach (var shipped in new[] { "UITypeJson", "Localization", "Manager", "WorldFactory" })
            File.Copy(Path.Combine(ShippedTables.DocFolder, shipped + ".json"), Path.Combine(Root, "Doc", shipped + ".json"));
        WriteTables();
        Resources.ContentRoot = Root;
        // The save file beside the store lives in the fixture's folder, never in a folder other runs share.
        _oldData = Application.persistentDataPath;
        Application.persistentDataPath = Root;
        Resources.ClearCache();
        TableFixture.ResetModels();
        UIManager.ResetInstance();
        LocalizationControl.Store = null;
        LocalizationControl.DeviceCulture = static () => CultureInfo.GetCultureInfo("en-US");
        LocalizationControl.ResetInstance();
        Debug.SetSinks(Log);
        AudioSystem.Device = Audio;
        AudioListener.volume = 1f;
        PlayerPrefsSQL.Open(new InMemoryKeyValueStore());
        GameData.ResetRuntimeState();
        MessageCenter.Instance.Clear();
        PageHooks.LoadValue = LoadedValues.Add;
        PageHooks.MissionMessage = Missions.Add;
        PageHooks.CustomEvent = (n, v) => Events.Add((n, v));
        CollectEffect.random = new Random(7);
        Host.GetOrAddSystem<InputSystem>().source = Input;
        UIArt.Register();
        if (scene)
        {
            UIArt.BuildSceneUI();
            Frames(2);
        }
    }

    public UIManager Pages => UIManager.Instance;
    public Features.MainPage.MainPage Main => (Features.MainPage.MainPage)Pages.mainPage!;

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Host.Advance(Frame);
    }

    public void Seconds(float s) => Frames((int)MathF.Ceiling(s / Frame));

    /// <summary>Runs the queued input, then <paramref name="extra"/> frames more.</summary>
    public void Run(int extra = 2)
    {
        var guard = 0;
        while (!Input.isIdle && guard++ < 100000) Host.Advance(Frame);
        Frames(extra);
    }

    public static Vector2 At(Component c) => Ui.ScreenPointOf((RectTransform)c.transform);

    public void Click(Component c)
    {
        Input.Click(At(c));
        Run();
    }

    /// <summary>Opens the upgrades page of an area as a tap on its building would, and lets it settle.</summary>
    public UpgradePage OpenUpgrades(string area)
    {
        var page = UpgradePage.Open(area);
        Assert.NotNull(page);
        Seconds(0.5f);
        return page!;
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Problems => Log.Lines.Where(l => l.Level != LogLevel.Info).ToList();

    public int Played(string path) => Audio.playedClips.Count(c => c == path);

    // ---- small level tables ------------------------------------------------------------------

    private static string Row(int level, float value, float cost, int stage, int max) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{{\"ID\":{level},\"Level\":{level},\"Map\":0,\"Name\":\"upgrade_NumberOfWorkers_name\",\"Des\":\"upgrade_NumberOfWorkers_des\",\"Value\":{value},\"Cost\":{cost},\"Stage\":{stage},\"StageMaxLevel\":{max},\"ADCoinEnable\":1}}");

    private void Sheet(string name, params string[] rows) =>
        File.WriteAllText(Path.Combine(Root, "Doc", name + ".json"), "[" + string.Join(",", rows) + "]");

    private static string Area(string area, string sheet, int pct, int id) =>
        $"{{\"Area\":\"{area}\",\"ID\":{id},\"NameCN\":\"\",\"SheetName\":\"{sheet}\",\"UnlockStage\":1,\"Percentage\":{pct}}}";

    private void WriteTables()
    {
        // Plantation: two stages of workers, a store that opens at stage 2, a percentage row.
        Sheet("NumberOfWorkers", Row(0, 1, 10, 1, 2), Row(1, 2, 20, 1, 2), Row(2, 3, 40, 1, 2), Row(3, 4, 80, 2, 4), Row(4, 5, 0, 2, 4));
        Sheet("GoodsCapacity2", Row(0, 0, 50, 2, 1), Row(1, 60, 0, 2, 1));
        Sheet("WorkerSpeed", Row(0, 0, 5, 1, 4), Row(1, 0.03f, 6, 1, 4), Row(2, 0.06f, 7, 1, 4), Row(3, 0.09f, 8, 1, 4), Row(4, 0.12f, 0, 1, 4));
        // Pasture (top level 7): one row whose every stage ends at the stage's number; a milk-gated row.
        var cows = new List<string>();
        for (var l = 0; l <= 7; l++) cows.Add(Row(l, l, 5, Math.Max(1, l), Math.Max(1, l)));
        Sheet("MC_CowRecovery", cows.ToArray());
        Sheet("MC_WorkerSpeed", Row(0, 0, 5, 1, 2), Row(1, 0.1f, 6, 1, 2), Row(2, 0.2f, 0, 1, 2));
        // Office: everything locked until stage 3.
        Sheet("ChocolateUnitPrice", Row(0, 1, 30, 3, 2), Row(1, 2, 0, 3, 2));
        Sheet("TruckSpeed", Row(0, 0, 30, 3, 2), Row(1, 0.1f, 0, 3, 2));
        var areas = new[]
        {
            Area("Plantation", "NumberOfWorkers", 0, 1), Area("Plantation", "GoodsCapacity2", 0, 2), Area("Plantation", "WorkerSpeed", 1, 3),
            Area("Pasture", "MC_CowRecovery", 0, 4), Area("Pasture", "MC_WorkerSpeed", 1, 5),
            Area("Office", "ChocolateUnitPrice", 0, 6), Area("Office", "TruckSpeed", 1, 7),
        };
        File.WriteAllText(Path.Combine(Root, "Doc", "AreaMap.json"), "[" + string.Join(",", areas) + "]");
    }

    public void Dispose()
    {
        Host.Dispose();
        Screen.Reset();
        PlayerPrefsSQL.Close();
        GameData.ResetRuntimeState();
        GameRoot.ResetHooks();
        MessageCenter.Instance.Clear();
        UIManager.ResetInstance();
        LocalizationControl.ResetInstance();
        Resources.ContentRoot = _oldRoot;
        Application.persistentDataPath = _oldData;
        Resources.ClearCache();
        TableFixture.ResetModels();
        AudioSystem.Device = new NullAudioDevice();
        Debug.SetSinks(new ConsoleLogSink());
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
