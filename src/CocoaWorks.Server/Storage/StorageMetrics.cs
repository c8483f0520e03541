using System.Diagnostics;
using System.Diagnostics.Metrics;

namespace CocoaWorks.Server.Storage;

/// <summary>
/// Where the SQLite writer's time goes, for dotnet-counters ("CocoaWorks.Server.Storage"): commits and
/// their writes, how long a commit takes, how long the writer waits for the gate, and checkpoint passes
/// that hold the writer. Recording costs nothing while no listener is attached.
/// </summary>
internal static class StorageMetrics
{
    public const string MeterName = "CocoaWorks.Server.Storage";

    private static readonly Meter Meter = new(MeterName);
    private static readonly Histogram<int> BatchWrites = Meter.CreateHistogram<int>("cocoaworks.sqlite.commit.writes", "{write}", "writes per commit");
    private static readonly Histogram<double> BatchTime = Meter.CreateHistogram<double>("cocoaworks.sqlite.commit.duration", "ms", "time of one commit, its writes included");
    private static readonly Histogram<double> GateWait = Meter.CreateHistogram<double>("cocoaworks.sqlite.writer.gate_wait", "ms", "the writer's wait for the gate");
    private static readonly Histogram<double> HeldCheckpoint = Meter.CreateHistogram<double>("cocoaworks.sqlite.checkpoint.held", "ms", "checkpoint passes holding the writer");

    public static bool On => BatchTime.Enabled;

    public static void Commit(int writes, long startTimestamp)
    {
        BatchWrites.Record(writes);
        BatchTime.Record(Stopwatch.GetElapsedTime(startTimestamp).TotalMilliseconds);
    }

    public static void Waited(long startTimestamp) => GateWait.Record(Stopwatch.GetElapsedTime(startTimestamp).TotalMilliseconds);

    public static void Held(long startTimestamp) => HeldCheckpoint.Record(Stopwatch.GetElapsedTime(startTimestamp).TotalMilliseconds);
}
