using System.Diagnostics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Raylib;
using CocoaWorks.Game.Composition;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Features.Maps;
using CocoaWorks.Game.Features.Tutorial;
using CocoaWorks.Game.Localization;
using CocoaWorks.Game.Scenes;
using CocoaWorks.Game.Services;

namespace CocoaWorks.FrameBench;

/// <summary>
/// Frame times of a game scene (for example map 0 at given levels) in the real window, paced
/// off. The game comes up as the exe brings it up for a run from a levels file: a fresh save in a
/// folder of its own, no game server, the first-run tutorial done, the window size kept.
/// </summary>
internal static class SceneBench
{
    /// <summary>Game seconds the scene runs before it is measured.</summary>
    public const double WarmUpGameSeconds = 90;

    private const string NoServer = "http://127.0.0.1:9/gameapi/v1";

    public static int Run(BenchOptions o)
    {
        LevelsFile? levels = null;
        if (o.LevelsFile != null && (levels = LevelsFile.Read(o.LevelsFile, out var why)) == null)
        {
            Console.Error.WriteLine($"CocoaWorks.FrameBench: {why}");
            return 2;
        }
        var dataDir = Directory.CreateTempSubdirectory("cocoaworks-framebench-").FullName;
        Application.persistentDataPath = dataDir;
        DesktopNativeBridge? bridge = null;
        try
        {
            using var host = new EngineHost();
            host.GetOrAddSystem<RenderRegistry>();
            PlayerPrefsSQL.OpenDefault();
            LocalizationControl.Store = PlayerPrefsSQL.Store;
            bridge = ServicesSetup.Install(new ServicesSettings { ServerBaseUrl = NoServer }, dataDir);
            GameRoot.Install();
            GameScenes.RegisterAll();
            Game.Features.Settings.DisplaySettings.SizeGivenAtStart = true;
            using var window = new RaylibWindow(new WindowOptions(o.Width, o.Height, "CocoaWorks frame bench", FontPath: Program.FontPath));
            window.Attach(host);
            if (o.Map is { } map)
            {
                if (MapSwitch.Row(map) == null)
                {
                    Console.Error.WriteLine($"CocoaWorks.FrameBench: there is no map {map} in the world table");
                    return 2;
                }
                GameData.Map = map;
                MapTables.ReloadAll();
            }
            levels?.Apply();
            if (!SaveKeys.GuideCount.Exists) GuideData.GuideCount = GuideData.Over;
            var scene = o.Scene ?? MapSwitch.SceneName(o.Map ?? 0);
            if (!host.Scenes.IsRegistered(scene))
            {
                Console.Error.WriteLine($"CocoaWorks.FrameBench: no scene named '{scene}'");
                return 2;
            }
            host.LoadSceneNow(scene);
            return Measure(host, window, o.Frames);
        }
        finally
        {
            PlayerPrefsSQL.Close();
            bridge?.Dispose();
            try { Directory.Delete(dataDir, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private static int Measure(EngineHost host, RaylibWindow window, int frames)
    {
        Application.targetFrameRate = 0;
        Raylib_cs.Raylib.SetTargetFPS(0);
        // Warm up: uploads, glyphs, JIT, every actor out and every kind of trip and sale done once.
        // That takes game time, not frames: 900 frames of a slow software renderer are only ~45 s.
        var warmFrames = 0;
        while (warmFrames < 900 || (Time.timeAsDouble < WarmUpGameSeconds && warmFrames < 20_000))
        {
            window.RunFrame(host);
            warmFrames++;
        }
        var times = new double[frames];
        var sw = new Stopwatch();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            sw.Restart();
            window.RunFrame(host);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        var alloc = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        var (median, p99) = ShowcaseBench.Stats(times);
        Console.WriteLine($"scene {SceneManager.GetActiveScene().name}, {frames} frames after {warmFrames} warm-up frames ({WarmUpGameSeconds:0} game s), window {Screen.width}x{Screen.height}: " +
                          $"median {ShowcaseBench.Ms(median)} ms, p99 {ShowcaseBench.Ms(p99)} ms, {alloc:0} B allocated per frame, {window.Renderer.LastDrawCalls} draw calls");
        return 0;
    }
}
