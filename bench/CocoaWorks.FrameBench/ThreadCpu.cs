using System.Diagnostics;
using System.Runtime.InteropServices;

namespace CocoaWorks.FrameBench;

/// <summary>
/// CPU time of the calling thread. On a shared machine wall time counts the waits for a core;
/// the main thread's own CPU time does not, so it shows the engine's cost beside raw raylib's
/// with far less noise (the software rasteriser's worker threads are not in it).
/// </summary>
internal static partial class ThreadCpu
{
    private const int ClockThreadCpuTimeId = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>Milliseconds of CPU this thread has used (the process's on systems without a thread clock).</summary>
    public static double Milliseconds()
    {
        if (OperatingSystem.IsLinux() && ClockGetTime(ClockThreadCpuTimeId, out var t) == 0)
            return t.Seconds * 1e3 + t.Nanoseconds / 1e6;
        return Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;
    }
}
