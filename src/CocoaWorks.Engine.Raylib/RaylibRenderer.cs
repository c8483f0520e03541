/*
 * Turns the state of an engine host into one finished window frame. Render clears to the main
 * camera's colour, runs WorldPass and then DrawParticles for each active camera, hands the UI draw
 * list to UIPass, serves queued screenshots and swaps the buffers. The fonts are shared: UIPass
 * draws with them and FontMeasurer measures with them, so layout and drawing use the same glyphs.
 * RequestScreenshot only queues a path; the file is written during the next Render.
 */
using System.Diagnostics;
using System.Numerics;
using CocoaWorks.Engine.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace CocoaWorks.Engine.Raylib;

/// <summary>
/// Draws a frame: clear, the 3D pass of every camera, particles, then the UI draw list on top.
/// Screenshots are read back after everything is drawn and before the buffers swap.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private readonly RaylibFonts _fonts;
    private readonly WorldPass _world = new();
    private readonly UIPass _ui;
    private readonly Queue<string> _screenshots = new();
    private readonly Stopwatch _clock = new();

    public RaylibRenderer(RaylibFonts fonts)
    {
        _fonts = fonts;
        _ui = new UIPass(fonts);
        TextMeasurer = new FontMeasurer(fonts);
    }

    public ITextMeasurer TextMeasurer { get; }

    /// <summary>Colour behind everything when no camera clears (the launch screen's background).</summary>
    public CocoaWorks.Engine.Color background = CocoaWorks.Engine.Color.Hex("#2E7D32");

    /// <summary>Milliseconds the last frame spent drawing (CPU side, including the buffer swap).</summary>
    public double LastDrawMilliseconds { get; private set; }
    public int LastDrawCalls => _world.DrawCalls;
    public int LastUICommands => _ui.Commands;

    /// <summary>Asks for a PNG of the next frame; the folder is created if needed.</summary>
    public void RequestScreenshot(string path) => _screenshots.Enqueue(path);

    /// <summary>Screenshots written so far (paths), for callers waiting on one.</summary>
    public int ScreenshotsTaken { get; private set; }

    public void Render(EngineHost host)
    {
        _clock.Restart();
        Raylib_cs.Raylib.BeginDrawing();
        var registry = host.GetSystem<RenderRegistry>();
        var main = Camera.main;
        var bg = main != null ? main.backgroundColor : background;
        Raylib_cs.Raylib.ClearBackground(new RColor(bg.R8, bg.G8, bg.B8, (byte)255));
        if (registry != null)
        {
            // The order of the list is the order of drawing, so it is sorted before the loop reads
            // it.
            registry.SortCameras();
            var cameras = registry.cameras;
            for (var i = 0; i < cameras.Count; i++)
            {
                var cam = cameras[i];
                if (!cam.isActiveAndEnabled) continue;
                _world.Draw(registry, cam);
                DrawParticles(registry, cam);
            }
        }
        var ui = host.GetSystem<UIRenderSystem>();
        if (ui != null) _ui.Draw(ui.drawList);
        // raylib batches 2D shapes, so the queued ones are flushed here; without this a screenshot
        // could lack the UI drawn last.
        Rlgl.DrawRenderBatchActive();
        while (_screenshots.Count > 0) Capture(_screenshots.Dequeue());
        Raylib_cs.Raylib.EndDrawing();
        LastDrawMilliseconds = _clock.Elapsed.TotalMilliseconds;
    }

    private static void DrawParticles(RenderRegistry registry, Camera cam)
    {
        var emitters = registry.particleEmitters;
        // Pixels per world unit, as orthographicSize is half the visible height: 960 px and size 5
        // give 96, so a particle of size 0.5 gets a radius of 24 px. The 0.01 floor avoids a
        // division by zero.
        var pxPerUnit = Screen.height / MathF.Max(0.01f, 2f * cam.orthographicSize);
        for (var e = 0; e < emitters.Count; e++)
        {
            var em = emitters[e];
            if (!em.isActiveAndEnabled) continue;
            var ps = em.particles;
            for (var i = 0; i < ps.Length; i++)
            {
                ref readonly var p = ref ps[i];
                var s = cam.WorldToScreenPoint(p.position);
                if (s.Z < 0f) continue;
                // At least 1 px, so tiny particles stay visible.
                var radius = MathF.Max(1f, p.size * pxPerUnit * 0.5f);
                Raylib_cs.Raylib.DrawCircleV(new Vector2(s.X, s.Y), radius, new RColor(p.color.R8, p.color.G8, p.color.B8, p.color.A8));
            }
        }
    }

    private void Capture(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // The image is a native copy of the pixels that the garbage collector does not free,
            // so it is unloaded whether or not the export worked.
            var image = Raylib_cs.Raylib.LoadImageFromScreen();
            var ok = Raylib_cs.Raylib.ExportImage(image, path);
            Raylib_cs.Raylib.UnloadImage(image);
            if (ok) ScreenshotsTaken++;
            Debug.Log(ok ? $"[Screenshot] {path}" : $"[Screenshot] could not write {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"[Screenshot] could not write {path}: {e.Message}");
        }
    }

    public void Dispose()
    {
        // The fonts came in through the constructor and stay with their owner, so only the passes
        // are released. Both hold GPU objects, so this must run before the window closes.
        _ui.Dispose();
        _world.Dispose();
    }

    private sealed class FontMeasurer(RaylibFonts fonts) : ITextMeasurer
    {
        public float GetAdvance(char c, float fontSize) => fonts.Advance(c, fontSize);
        public float GetLineHeight(float fontSize) => fontSize * 1.2f;
    }
}
