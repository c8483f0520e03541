using Raylib_cs;

namespace CocoaWorks.Engine.Raylib;

public sealed record WindowOptions(int Width = 540, int Height = 960, string Title = "CocoaWorks", bool Antialias = true, string FontPath = "");

/// <summary>
/// The native window: owns the GL context, the renderer, fonts, input and audio device, and
/// runs the engine host's frames with the real clock. Everything here stays on the thread that
/// created it (the GL context is current to it).
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    private readonly RaylibRenderer _renderer;
    private readonly RaylibInput _input;
    private readonly RaylibAudioDevice _audio;
    private bool _open;

    /// <summary>True when a window can be opened here. Opening one with no display kills the process, so ask first.</summary>
    public static bool HasDisplay() =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public RaylibWindow(WindowOptions options)
    {
        if (!HasDisplay()) throw new InvalidOperationException("no display: set DISPLAY, or run with --headless");
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (options.Antialias) flags |= ConfigFlags.Msaa4xHint;
        Raylib_cs.Raylib.SetConfigFlags(flags);
        Raylib_cs.Raylib.InitWindow(options.Width, options.Height, options.Title);
        _open = true;
        Raylib_cs.Raylib.SetWindowMinSize(270, 480);
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null); // Escape means "back" in the game, not "quit"
        Screen.SetSize(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        Fonts = new RaylibFonts(options.FontPath);
        _renderer = new RaylibRenderer(Fonts);
        _input = new RaylibInput();
        _audio = new RaylibAudioDevice();
        Application.isHeadless = false;
    }

    public RaylibFonts Fonts { get; }
    private EngineHost? _host;

    public RaylibRenderer Renderer => _renderer;
    public RaylibInput InputSource => _input;
    public RaylibAudioDevice AudioDevice => _audio;

    /// <summary>Plugs the window's renderer, input and audio into the host.</summary>
    public void Attach(EngineHost host)
    {
        _host = host;
        host.Renderer = _renderer;
        CocoaWorks.Engine.Input.Input.source = _input;
        AudioSystem.Device = _audio;
        CocoaWorks.Engine.UI.TextMetrics.Measurer = _renderer.TextMeasurer;
    }

    /// <summary>Runs frames until the window closes, quit is asked, or <paramref name="keepRunning"/> says stop.</summary>
    public void Run(EngineHost host, Func<bool>? keepRunning = null)
    {
        while (!Raylib_cs.Raylib.WindowShouldClose() && !host.QuitRequested && (keepRunning?.Invoke() ?? true))
        {
            Raylib_cs.Raylib.SetTargetFPS(Math.Max(0, Application.targetFrameRate));
            RunFrame(host);
        }
    }

    /// <summary>One frame with the real clock: glyphs, then the host's frame (its input system reads the window size; the renderer draws).</summary>
    public void RunFrame(EngineHost host)
    {
        ApplyDisplayRequests();
        Fonts.Refresh();
        var dt = Raylib_cs.Raylib.GetFrameTime();
        host.Frame(dt, dt);
    }

    // The game asks through Screen; sizes outside what the display can show are clamped to it.
    private static void ApplyDisplayRequests()
    {
        if (Screen.requestedFullScreen is { } full)
        {
            Screen.requestedFullScreen = null;
            if (full != Raylib_cs.Raylib.IsWindowFullscreen()) Raylib_cs.Raylib.ToggleBorderlessWindowed();
        }
        if (Screen.requestedSize is { } size)
        {
            Screen.requestedSize = null;
            var monitor = Raylib_cs.Raylib.GetCurrentMonitor();
            var maxW = Math.Max(270, Raylib_cs.Raylib.GetMonitorWidth(monitor));
            var maxH = Math.Max(480, Raylib_cs.Raylib.GetMonitorHeight(monitor));
            if (!Raylib_cs.Raylib.IsWindowFullscreen() && !Raylib_cs.Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
                Raylib_cs.Raylib.SetWindowSize(Math.Clamp(size.Width, 270, maxW), Math.Clamp(size.Height, 480, maxH));
        }
        Screen.fullScreen = Raylib_cs.Raylib.IsWindowFullscreen() || Raylib_cs.Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
    }

    public void RequestScreenshot(string path) => _renderer.RequestScreenshot(path);

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        // Frames run after the window is gone (the final save) must not call into a closed window.
        if (_host != null)
        {
            if (ReferenceEquals(_host.Renderer, _renderer)) _host.Renderer = null;
            if (ReferenceEquals(EngineHost.Current, _host) && ReferenceEquals(CocoaWorks.Engine.Input.Input.source, _input))
                CocoaWorks.Engine.Input.Input.source = new CocoaWorks.Engine.Input.NullInputSource();
        }
        if (ReferenceEquals(AudioSystem.Device, _audio)) AudioSystem.Device = new NullAudioDevice();
        if (ReferenceEquals(CocoaWorks.Engine.UI.TextMetrics.Measurer, _renderer.TextMeasurer)) CocoaWorks.Engine.UI.TextMetrics.Measurer = null!;
        _audio.Dispose();
        _renderer.Dispose();
        Fonts.Dispose();
        Raylib_cs.Raylib.CloseWindow();
        Application.isHeadless = true;
    }
}
