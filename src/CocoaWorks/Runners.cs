using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Raylib;

namespace CocoaWorks;

/// <summary>The ways the exe runs: a window, headless in real time, or a fast simulation.</summary>
internal static class Runners
{
    public static string FontPath => Path.Combine(AppContext.BaseDirectory, "Content", "Fonts", "WenQuanYiMicroHei.ttf");

    private static EngineHost NewHost(GameSettings settings)
    {
        var host = new EngineHost();
        host.GetOrAddSystem<RenderRegistry>();
        Showcase.Register();
        _ = settings;
        return host;
    }

    private static string FirstScene(GameSettings settings) => settings.Scene ?? Showcase.SceneName;

    public static int Window(GameSettings settings)
    {
        if (!RaylibWindow.HasDisplay())
        {
            Console.Error.WriteLine("CocoaWorks: no display to open a window on (set DISPLAY), or run with --headless / --simulate.");
            return 3;
        }
        using var host = NewHost(settings);
        using var window = new RaylibWindow(new WindowOptions(settings.WindowWidth, settings.WindowHeight, "CocoaWorks", FontPath: FontPath));
        window.Attach(host);
        if (settings.BenchFrames is { } frames) return FrameBench.Run(host, window, frames);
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
        return 0;
    }

    public static int Headless(GameSettings settings)
    {
        using var host = NewHost(settings);
        if (!LoadFirstScene(host, settings)) return 2;
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            host.RequestQuit();
        };
        host.RunRealtime();
        return 0;
    }

    public static int Simulate(GameSettings settings)
    {
        using var host = NewHost(settings);
        Application.targetFrameRate = 0;
        if (!LoadFirstScene(host, settings)) return 2;
        var seconds = settings.Simulate ?? 0;
        const float step = 1f / 30f;
        var wall = Stopwatch.StartNew();
        var frames = 0;
        var until = Time.timeAsDouble + seconds;
        while (Time.timeAsDouble + 1e-9 < until && !host.QuitRequested)
        {
            host.Advance(step);
            frames++;
        }
        var summary = new Dictionary<string, object?>
        {
            ["simulatedSeconds"] = Math.Round(Time.timeAsDouble, 3),
            ["frames"] = frames,
            ["wallSeconds"] = Math.Round(wall.Elapsed.TotalSeconds, 3),
            ["scene"] = SceneManager.GetActiveScene().name,
        };
        Console.WriteLine(JsonSerializer.Serialize(summary));
        return 0;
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

    internal static string Ms(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
}
