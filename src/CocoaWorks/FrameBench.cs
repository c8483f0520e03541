using System.Diagnostics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Raylib;

namespace CocoaWorks;

/// <summary>
/// Frame-time harness: the showcase with 200, 1,000 and 5,000 meshes and 300 widgets, N frames
/// each, unpaced; prints median and 99th percentile frame times and managed bytes allocated
/// per frame once warm.
/// </summary>
internal static class FrameBench
{
    public static int Run(EngineHost host, RaylibWindow window, int frames)
    {
        Application.targetFrameRate = 0;
        Raylib_cs.Raylib.SetTargetFPS(0);
        Console.WriteLine("scene                      median ms   p99 ms   alloc B/frame   draw calls");
        foreach (var meshes in new[] { 200, 1000, 5000 })
        {
            var name = $"Bench{meshes}";
            SceneManager.RegisterScene(name, _ => Showcase.Build(meshes, 300));
            host.LoadSceneNow(name);
            for (var i = 0; i < 30; i++) window.RunFrame(host); // warm up: uploads, glyphs, JIT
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
            Array.Sort(times);
            var median = times[times.Length / 2];
            var p99 = times[Math.Min(times.Length - 1, (int)Math.Ceiling(times.Length * 0.99) - 1)];
            Console.WriteLine($"showcase {meshes,5} meshes       {Runners.Ms(median),8}  {Runners.Ms(p99),7}   {alloc,12:0}   {window.Renderer.LastDrawCalls,8}");
        }
        return 0;
    }
}
