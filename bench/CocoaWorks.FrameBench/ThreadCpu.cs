using System.Diagnostics;
using CocoaWorks.Engine;

namespace CocoaWorks.FrameBench;

/// <summary>
/// CPU time of the calling thread. On a shared machine wall time counts the waits for a core;
/// the main thread's own CPU time does not, so it shows the engine's cost beside raw raylib's
/// with far less noise (the software rasteriser's worker threads are not in it).
/// </summary>
internal static class ThreadCpu
{
    /// <summary>Milliseconds of CPU this thread has used (the process's on systems without a thread clock).</summary>
    public static double Milliseconds() =>
        ThreadClock.Seconds() is { } s ? s * 1e3 : Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;
}
