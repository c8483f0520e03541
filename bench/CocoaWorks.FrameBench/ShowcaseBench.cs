using System.Diagnostics;
using System.Globalization;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Raylib;

namespace CocoaWorks.FrameBench;

/// <summary>
/// Engine frame against raw raylib, like for like. For each size (meshes, with 300 widgets) the
/// showcase runs N frames through the engine, then <see cref="RawPicture"/> draws the same picture
/// N frames with raylib alone; the two alternate in rounds (engine first in even rounds, raw first
/// in odd ones) so that the machine's drift falls on both. Each round gives a ratio of medians;
/// the table shows the median ratio over the rounds and its range. Before timing, one frame of
/// each is read back and compared pixel by pixel, so the ratio is known to compare one picture.
/// </summary>
internal static class ShowcaseBench
{
    private const int Widgets = 300;
    private const int WarmUpFrames = 30;
    private const int Chunk = 25;

    private sealed class Row
    {
        public readonly List<double> Engine = [], EngineP99 = [], Raw = [], RawP99 = [], DrawOnly = [], NoDraw = [], Ratio = [], Alloc = [];
        public readonly List<double> EngineCpu = [], RawCpu = [], CpuRatio = [];
        public int EngineCalls, RawCalls;
        public double Alike = double.NaN;
    }

    public static int Run(EngineHost host, RaylibWindow window, BenchOptions o)
    {
        Application.targetFrameRate = 0;
        Raylib_cs.Raylib.SetTargetFPS(0);
        Console.WriteLine($"showcase, {Widgets} widgets; {o.Frames} frames per case, {o.Rounds} rounds; window {Screen.width}x{Screen.height}, 4x MSAA");
        var rows = new Dictionary<int, Row>();
        foreach (var meshes in o.Sizes)
        {
            rows[meshes] = new Row();
            SceneManager.RegisterScene(SceneName(meshes), _ => Showcase.Build(meshes, Widgets));
        }
        var pictures = o.PicturesDir ?? Directory.CreateTempSubdirectory("cocoaworks-framebench-").FullName;
        try
        {
            for (var round = 0; round < o.Rounds; round++)
            {
                foreach (var meshes in o.Sizes)
                {
                    var row = rows[meshes];
                    host.LoadSceneNow(SceneName(meshes));
                    for (var i = 0; i < WarmUpFrames; i++) window.RunFrame(host); // uploads, glyphs, JIT
                    using var raw = new RawPicture(host, Program.FontPath);
                    if (round == 0) row.Alike = Compare(host, window, raw, Path.Combine(pictures, $"showcase-{meshes}"));
                    for (var i = 0; i < WarmUpFrames; i++) RawFrame(raw, 1f / 60f);

                    // Engine and raw take turns in short chunks (ABBA), so a change in the machine's
                    // load falls on both alike; each side's frames are pooled for the round.
                    var engine = new double[o.Frames];
                    var rawTimes = new double[o.Frames];
                    long alloc = 0;
                    double engineCpu = 0, rawCpu = 0;
                    for (int done = 0, chunk = 0; done < o.Frames; done += Chunk, chunk++)
                    {
                        var n = Math.Min(Chunk, o.Frames - done);
                        if (chunk % 2 == round % 2)
                        {
                            alloc += EngineFrames(host, window, engine.AsSpan(done, n), ref engineCpu);
                            RawFrames(raw, rawTimes.AsSpan(done, n), ref rawCpu);
                        }
                        else
                        {
                            RawFrames(raw, rawTimes.AsSpan(done, n), ref rawCpu);
                            alloc += EngineFrames(host, window, engine.AsSpan(done, n), ref engineCpu);
                        }
                    }
                    // The engine's draw work alone, with no update, layout or systems around it.
                    var drawOnly = new double[Math.Max(50, o.Frames / 3)];
                    var sw = new Stopwatch();
                    var drawCpu = ThreadCpu.Milliseconds();
                    for (var i = 0; i < drawOnly.Length; i++)
                    {
                        sw.Restart();
                        window.Renderer.Render(host);
                        drawOnly[i] = sw.Elapsed.TotalMilliseconds;
                    }
                    drawCpu = (ThreadCpu.Milliseconds() - drawCpu) / drawOnly.Length;
                    // And the engine's own work with no drawing at all: behaviours, transforms, UI layout and draw list.
                    var noDraw = new double[o.Frames];
                    var renderer = host.Renderer;
                    host.Renderer = null;
                    for (var i = 0; i < noDraw.Length; i++)
                    {
                        sw.Restart();
                        host.Frame(1f / 60f, 1.0 / 60.0);
                        noDraw[i] = sw.Elapsed.TotalMilliseconds;
                    }
                    host.Renderer = renderer;
                    row.NoDraw.Add(Stats(noDraw).Median);
                    row.EngineCalls = window.Renderer.LastDrawCalls;
                    row.RawCalls = raw.DrawCalls;

                    var (em, ep) = Stats(engine);
                    var (rm, rp) = Stats(rawTimes);
                    row.Engine.Add(em);
                    row.EngineP99.Add(ep);
                    row.Raw.Add(rm);
                    row.RawP99.Add(rp);
                    row.DrawOnly.Add(Stats(drawOnly).Median);
                    row.Ratio.Add(em / Math.Max(rm, 1e-6));
                    row.CpuRatio.Add(engineCpu / Math.Max(rawCpu, 1e-9));
                    row.EngineCpu.Add(engineCpu / o.Frames);
                    row.RawCpu.Add(rawCpu / o.Frames);
                    row.Alloc.Add(alloc / (double)o.Frames);
                    Console.WriteLine($"round {round + 1}, {meshes,5} meshes: engine {Ms(em)} ms, raw {Ms(rm)} ms, engine/raw {em / Math.Max(rm, 1e-6):0.000}; " +
                                      $"main-thread CPU {Ms(engineCpu / o.Frames)} / {Ms(rawCpu / o.Frames)} ms, {row.CpuRatio[^1]:0.000}, draw-only {Ms(drawCpu)} ms");
                }
            }
        }
        finally
        {
            if (o.PicturesDir == null) TryDelete(pictures);
        }

        Console.WriteLine();
        Console.WriteLine("| meshes | engine ms (median / p99) | raw raylib ms (median / p99) | engine / raw (median, min–max) | main-thread CPU ms engine / raw | CPU engine / raw (median, min–max) | draw-only ms | no-draw ms | alloc B/frame | draw calls engine / raw | pixels alike |");
        Console.WriteLine("|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var meshes in o.Sizes)
        {
            var r = rows[meshes];
            Console.WriteLine($"| {meshes:N0} | {Ms(Median(r.Engine))} / {Ms(Median(r.EngineP99))} | {Ms(Median(r.Raw))} / {Ms(Median(r.RawP99))} | " +
                              $"{Median(r.Ratio):0.000} ({r.Ratio.Min():0.000}–{r.Ratio.Max():0.000}) | {Ms(Median(r.EngineCpu))} / {Ms(Median(r.RawCpu))} | " +
                              $"{Median(r.CpuRatio):0.000} ({r.CpuRatio.Min():0.000}–{r.CpuRatio.Max():0.000}) | {Ms(Median(r.DrawOnly))} | {Ms(Median(r.NoDraw))} | {r.Alloc.Max():0} | " +
                              $"{r.EngineCalls} / {r.RawCalls} | {r.Alike * 100:0.00} % |");
        }
        return 0;
    }

    private static string SceneName(int meshes) => "Showcase" + meshes.ToString(CultureInfo.InvariantCulture);

    /// <summary>Engine frames into <paramref name="times"/>; returns the managed bytes they allocated on this thread.</summary>
    private static long EngineFrames(EngineHost host, RaylibWindow window, Span<double> times, ref double cpuMs)
    {
        var cpu = ThreadCpu.Milliseconds();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < times.Length; i++)
        {
            window.RunFrame(host);
            var now = Stopwatch.GetTimestamp();
            times[i] = Stopwatch.GetElapsedTime(start, now).TotalMilliseconds;
            start = now;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        cpuMs += ThreadCpu.Milliseconds() - cpu;
        return allocated;
    }

    private static void RawFrames(RawPicture raw, Span<double> times, ref double cpuMs)
    {
        var cpu = ThreadCpu.Milliseconds();
        // The shapes turn by the time since the last frame, as the engine's spinners do.
        var start = Stopwatch.GetTimestamp();
        var dt = 1f / 60f;
        for (var i = 0; i < times.Length; i++)
        {
            RawFrame(raw, dt);
            var now = Stopwatch.GetTimestamp();
            var elapsed = Stopwatch.GetElapsedTime(start, now);
            times[i] = elapsed.TotalMilliseconds;
            dt = (float)elapsed.TotalSeconds;
            start = now;
        }
        cpuMs += ThreadCpu.Milliseconds() - cpu;
    }

    private static void RawFrame(RawPicture raw, float dt)
    {
        raw.Frame(dt);
        RawPicture.EndFrame();
    }

    /// <summary>The engine's last frame and the raw picture at the same moment, read back; the share of pixels alike (each channel within 8 of 255).</summary>
    private static double Compare(EngineHost host, RaylibWindow window, RawPicture raw, string stem)
    {
        var enginePng = stem + "-engine.png";
        var rawPng = stem + "-raw.png";
        window.RequestScreenshot(enginePng);
        window.Renderer.Render(host);
        raw.Frame(0f);
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        Raylib_cs.Raylib.ExportImage(image, rawPng);
        Raylib_cs.Raylib.UnloadImage(image);
        RawPicture.EndFrame();
        return PixelsAlike(enginePng, rawPng);
    }

    private static unsafe double PixelsAlike(string a, string b)
    {
        var ia = Raylib_cs.Raylib.LoadImage(a);
        var ib = Raylib_cs.Raylib.LoadImage(b);
        try
        {
            if (ia.Width != ib.Width || ia.Height != ib.Height || ia.Width == 0) return 0;
            var ca = Raylib_cs.Raylib.LoadImageColors(ia);
            var cb = Raylib_cs.Raylib.LoadImageColors(ib);
            long alike = 0, n = (long)ia.Width * ia.Height;
            for (long i = 0; i < n; i++)
            {
                var p = ca[i];
                var q = cb[i];
                if (Math.Abs(p.R - q.R) <= 8 && Math.Abs(p.G - q.G) <= 8 && Math.Abs(p.B - q.B) <= 8) alike++;
            }
            Raylib_cs.Raylib.UnloadImageColors(ca);
            Raylib_cs.Raylib.UnloadImageColors(cb);
            return alike / (double)n;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(ia);
            Raylib_cs.Raylib.UnloadImage(ib);
        }
    }

    internal static (double Median, double P99) Stats(double[] t)
    {
        Array.Sort(t);
        return (t[t.Length / 2], t[Math.Min(t.Length - 1, (int)Math.Ceiling(t.Length * 0.99) - 1)]);
    }

    private static double Median(List<double> v)
    {
        var a = v.ToArray();
        Array.Sort(a);
        return a.Length % 2 == 1 ? a[a.Length / 2] : (a[a.Length / 2 - 1] + a[a.Length / 2]) / 2;
    }

    internal static string Ms(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);

    private static void TryDelete(string dir)
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
