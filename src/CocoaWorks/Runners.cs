using System.Diagnostics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Raylib;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Features.Maps;

namespace CocoaWorks;

/// <summary>The ways the exe runs: a window, headless in real time, or a fast simulation.</summary>
internal static class Runners
{
    /// <summary>The engine host and the game's services; the host goes first so quitting objects can still save.</summary>
    private sealed class Session : IDisposable
    {
        public readonly EngineHost Host = new();
        private readonly GameBoot _boot;
        private readonly IDisposable? _signals;
        private readonly bool _finalSave;

        public Session(GameSettings settings, bool withServer = true)
        {
            _boot = GameBoot.Start(settings, Host, withServer);
            // A simulation is a measurement: it ends by itself and uploads nothing.
            _finalSave = withServer;
            if (withServer) _signals = Shutdown.OnSignals(Host);
        }

        private bool _saved;

        /// <summary>The final save and upload; a window run calls it while its window still exists (its frames draw).</summary>
        public void FinalSave()
        {
            if (!_finalSave || _saved) return;
            _saved = true;
            Shutdown.FinalSave(Host);
        }

        public void Dispose()
        {
            FinalSave();
            _signals?.Dispose();
            Host.Dispose();
            _boot.Dispose();
        }
    }

    public static string FontPath => Path.Combine(AppContext.BaseDirectory, "Content", "Fonts", "WenQuanYiMicroHei.ttf");

    private static string FirstScene(GameSettings settings) =>
        settings.Scene ?? (settings.Map is { } map ? MapSwitch.SceneName(map) : CocoaWorks.Game.Features.Launch.LaunchScene.Name);

    /// <summary>Makes the map of --map current with its tables (before any levels, which are per map); false with a message when it has no row.</summary>
    private static bool ApplyMap(GameSettings settings)
    {
        if (settings.Map is not { } map) return true;
        if (MapSwitch.Row(map) == null)
        {
            Console.Error.WriteLine($"CocoaWorks: there is no map {map} in the world table");
            return false;
        }
        GameData.Map = map;
        MapTables.ReloadAll();
        return true;
    }

    public static int Window(GameSettings settings)
    {
        if (!RaylibWindow.HasDisplay())
        {
            Console.Error.WriteLine("CocoaWorks: no display to open a window on (set DISPLAY), or run with --headless / --simulate.");
            return 3;
        }
        CocoaWorks.Game.Composition.LevelsFile? levels = null;
        if (settings.LevelsFile != null)
        {
            if ((levels = CocoaWorks.Game.Composition.LevelsFile.Read(settings.LevelsFile, out var why)) == null)
            {
                Console.Error.WriteLine($"CocoaWorks: {why}");
                return 2;
            }
            // A run from given levels (a screenshot, a script) never touches the player's save.
            settings = settings with { DataDir = Directory.CreateTempSubdirectory("cocoaworks-levels-").FullName };
            Application.persistentDataPath = settings.DataDir;
        }
        using var session = new Session(settings);
        var host = session.Host;
        // Review runs (screenshots, scripts) keep the size they were given, not the player's saved window.
        Game.Features.Settings.DisplaySettings.SizeGivenAtStart = settings.Screenshot != null || settings.InputScript != null;
        using var window = new RaylibWindow(new WindowOptions(settings.WindowWidth, settings.WindowHeight, "CocoaWorks", FontPath: FontPath));
        window.Attach(host);
        try
        {
            return RunWindow(settings, session, window, levels);
        }
        finally
        {
            session.FinalSave();
        }
    }

    private static int RunWindow(GameSettings settings, Session session, RaylibWindow window, CocoaWorks.Game.Composition.LevelsFile? levels)
    {
        var host = session.Host;
        CocoaWorks.Game.Presentation.Feedback.VexShotScreen.Capture = (path, _) => window.RequestScreenshot(path);
        if (!ApplyMap(settings)) return 2;
        if (levels != null) levels.Apply();
        SettleTutorial(settings);
        if (!LoadFirstScene(host, settings)) return 2;
        if (settings.InputScript != null && !InputScript.Attach(window, settings.InputScript)) return 2;

        if (settings.Screenshot != null)
        {
            var due = settings.After;
            var clock = Stopwatch.StartNew();
            window.Run(host, () => clock.Elapsed.TotalSeconds < due);
            window.RequestScreenshot(settings.Screenshot);
            window.RunFrame(host);
            if (window.Renderer.ScreenshotsTaken == 0) return 1;
            Console.WriteLine(Path.GetFullPath(settings.Screenshot));
            return 0;
        }
        window.Run(host);
        return InputScript.ExitCode;
    }

    /// <summary>
    /// The tools' runs (screenshots, scripts, simulations, headless) begin a fresh save
    /// with the first-run tutorial done, so they see the game itself; <c>--tutorial</c> keeps it.
    /// A plain window launch always lets a fresh save run it.
    /// </summary>
    internal static void SettleTutorial(GameSettings settings)
    {
        var tool = settings.Screenshot != null || settings.InputScript != null || settings.Simulate != null || settings.Headless;
        if (!tool || settings.Tutorial || SaveKeys.GuideCount.Exists) return;
        CocoaWorks.Game.Features.Tutorial.GuideData.GuideCount = CocoaWorks.Game.Features.Tutorial.GuideData.Over;
    }

    public static int Headless(GameSettings settings)
    {
        using var session = new Session(settings);
        var host = session.Host;
        SettleTutorial(settings);
        if (!LoadFirstScene(host, settings)) return 2;
        host.RunRealtime();
        return 0;
    }

    public static int Simulate(GameSettings settings)
    {
        CocoaWorks.Game.Composition.LevelsFile? levels = null;
        if (settings.LevelsFile != null)
        {
            levels = CocoaWorks.Game.Composition.LevelsFile.Read(settings.LevelsFile, out var error);
            if (levels == null)
            {
                Console.Error.WriteLine($"CocoaWorks: {error}");
                return 2;
            }
            // A levels run starts from nothing but those levels.
            settings = settings with { DataDir = Directory.CreateTempSubdirectory("cocoaworks-sim-").FullName };
            Application.persistentDataPath = settings.DataDir;
        }
        try
        {
            using var session = new Session(settings, withServer: false);
            var host = session.Host;
            host.Unseen = true;
            Application.targetFrameRate = 0;
            if (!ApplyMap(settings)) return 2;
            if (levels != null) levels.Apply();
            SettleTutorial(settings);
            var scene = settings.Scene ?? (settings.Map is { } map ? MapSwitch.SceneName(map) : SceneManagerNames.FirstMap(host));
            if (!host.Scenes.IsRegistered(scene))
            {
                Console.Error.WriteLine($"CocoaWorks: no scene named '{scene}'");
                return 2;
            }
            host.LoadSceneNow(scene);
            var summary = Simulation.Run(host, settings.Simulate ?? 0, settings.AutoOrders, (float?)settings.FrameSeconds);
            Console.WriteLine(CocoaWorks.Game.Foundation.SimulationJson.Serialize(summary));
            return 0;
        }
        finally
        {
            if (levels != null) TryDelete(settings.DataDir);
        }
    }

    private static void TryDelete(string dir)
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static bool LoadFirstScene(EngineHost host, GameSettings settings)
    {
        var scene = FirstScene(settings);
        if (!host.Scenes.IsRegistered(scene))
        {
            Console.Error.WriteLine($"CocoaWorks: no scene named '{scene}'");
            return false;
        }
        host.LoadSceneNow(scene);
        return true;
    }

    /// <summary>Scene names by build index.</summary>
    private static class SceneManagerNames
    {
        /// <summary>The first map: build index 1 (index 0 is the launch).</summary>
        public static string FirstMap(EngineHost host) => host.Scenes.NameOf(1) ?? CocoaWorks.Game.Composition.GameScenes.Empty;
    }
}
