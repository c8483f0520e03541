/*
 * Brings the game's static state to a known start, lets a test step it frame by frame, and resets
 * it on disposal. The constructor redirects content and storage, clears the statics, installs the
 * wiring and then replaces single hooks with its own. Tests call Open and then Frames, Seconds or
 * RunChange, which advance the same Host by a fixed step, and read Scene, Problems and Events.
 * Because the state is static, two fixtures must not be alive at once.
 */
using System.Globalization;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Input;
using CocoaWorks.Engine.Storage;
using CocoaWorks.Game.Composition;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Features.BattlePass;
using CocoaWorks.Game.Features.Maps;
using CocoaWorks.Game.Features.Tutorial;
using CocoaWorks.Game.Foundation;
using CocoaWorks.Game.Localization;
using CocoaWorks.Game.Pages;
using CocoaWorks.Game.Production;
using CocoaWorks.Game.Scenes;
using CocoaWorks.Game.Tests.Tables;
using CocoaWorks.Game.Timing;

namespace CocoaWorks.Game.Tests.Maps;

/// <summary>
/// The whole game headless on the shipped tables: every scene registered, the game's own
/// wiring, an in-memory save store, a clock the test sets, and the tutorial over.
/// </summary>
public sealed class MapFixture : IDisposable
{
    public const float Frame = 1f / 30f;

    public readonly EngineHost Host = new();
    public readonly MemoryLogSink Log = new();
    public readonly InMemoryKeyValueStore Store = new();
    public readonly List<(string Name, (string Key, string Value)[] Values)> Events = new();
    public long Now = 1_900_000_000;
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the root as it was before
    /// being replaced there.
    /// </summary>
    private readonly string _oldRoot = Resources.ContentRoot;
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "cocoaworks-maps-" + Guid.NewGuid().ToString("N"));

    public MapFixture()
    {
        Directory.CreateDirectory(Folder);
        Application.persistentDataPath = Folder;
        Resources.ContentRoot = ShippedTables.ContentRoot;
        Resources.ClearCache();
        TableFixture.ResetModels();
        UIManager.ResetInstance();
        LocalizationControl.Store = null;
        LocalizationControl.DeviceCulture = static () => CultureInfo.GetCultureInfo("en-US");
        LocalizationControl.ResetInstance();
        Debug.SetSinks(Log);
        AudioSystem.Device = new NullAudioDevice();
        PlayerPrefsSQL.Open(Store);
        // The reset comes before Install because it clears the hooks; the overrides come after
        // Install so that the game's wiring does not replace them.
        ResetStatics();
        GameRoot.Install();
        // The lambda reads the field at each call, so a test can move the clock by assigning Now
        // in mid-run.
        TimeHooks.Now = () => Now;
        PageHooks.Now = () => Now;
        PageHooks.GuideCount = static () => -1;
        ProductionHooks.GuideCount = static () => -1;
        SaveKeys.GuideCount.Set(-1);
        BattlePassRewards.CustomEvent = (n, v) => Events.Add((n, v));
        MapPage.CustomEvent = (n, v) => Events.Add((n, v));
        GameScenes.RegisterAll();
    }

    private static void ResetStatics()
    {
        GameData.ResetRuntimeState();
        GameRoot.ResetHooks();
        MessageCenter.Instance.Clear();
        CameraController.pointer = EngineInputPointer.Instance;
        DarkLine.DropPointCaches();
        Screen.Reset();
        Map0Scene.LoadValuesOnBuild = true;
        GuideData.ResetCache();
        GameValue.Reset();
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Host.Advance(Frame);
    }

    /// <summary>
    /// Rounds up so that no less than the asked time passes: 0.05 s is 1.5 frames and runs 2.
    /// </summary>
    public void Seconds(float s) => Frames((int)MathF.Ceiling(s / Frame));

    /// <summary>Loads a map scene as a launch would and lets it start.</summary>
    public void Open(string scene)
    {
        Host.LoadSceneNow(scene);
        Frames(3);
    }

    /// <summary>Runs frames until no map change is under way (at most 10 game seconds).</summary>
    public int RunChange()
    {
        var frames = 0;
        // The limit keeps a change that never finishes from hanging the test run; the caller then
        // gets 300 back.
        while (ChangeMapLoading.IsChanging && frames < 300)
        {
            Host.Advance(Frame);
            frames++;
        }
        // Lets the new scene settle; these frames are not in the returned count.
        Frames(3);
        return frames;
    }

    public string Scene => SceneManager.GetActiveScene().name;

    /// <summary>
    /// Builds a new list at each read, so a list kept by a test does not grow with later log lines.
    /// </summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Problems => Log.Lines.Where(l => l.Level != LogLevel.Info).ToList();

    public void Dispose()
    {
        Host.Dispose();
        PlayerPrefsSQL.Close();
        ResetStatics();
        UIManager.ResetInstance();
        LocalizationControl.ResetInstance();
        LocalizationControl.DeviceCulture = () => CultureInfo.CurrentUICulture;
        Resources.ContentRoot = _oldRoot;
        Resources.ClearCache();
        TableFixture.ResetModels();
        AudioSystem.Device = new NullAudioDevice();
        Debug.SetSinks(new ConsoleLogSink());
        // A temp folder that cannot be deleted is left behind, so that clean-up does not fail a
        // test that passed.
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
