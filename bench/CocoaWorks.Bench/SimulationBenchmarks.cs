using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Storage;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Production;
using CocoaWorks.Game.Scenes;

namespace CocoaWorks.Bench;

/// <summary>
/// Map 0 with the dark line running on a headless host, the shipped tables and an in-memory
/// save store; production values set directly. Counts what each stage delivered, for the
/// simulation benchmark and the loop-time measurement.
/// </summary>
public sealed class LineRun : IDisposable
{
    /// <summary>Frame length: 1/30 s (the exe's simulation runs 0.1 s frames, with the same figures), or 1/60 s as the game draws.</summary>
    public static float Frame = 1f / 30f;

    public readonly EngineHost Host;
    private double _truckGoods;
    private int _payments;

    public LineRun(Action values)
    {
        CocoaWorks.Engine.Debug.SetSinks();
        Host = new EngineHost();
        PlayerPrefsSQL.Open(new InMemoryKeyValueStore());
        GloBalModel.ResetInstance();
        ValueModel.ResetInstance();
        GameValue.Reset();
        GameValue.EarningsRatio = 1;
        values();
        Map0Scene.LoadValuesOnBuild = false;
        Map0Scene.Register();
        Host.LoadSceneNow(Map0Scene.Name);
        ProductionHooks.GuideCount = static () => -1;
        ProductionHooks.ChocolateSold = (v, _) =>
        {
            _truckGoods += v;
            _payments++;
        };
    }

    /// <summary>The biggest levels: every worker, forklift and truck, three open lines.</summary>
    public static void Biggest()
    {
        GameValue.TreeRecovery = 143f;
        GameValue.NumberOfWorkers = 16;
        GameValue.EfficiencyOfWorkers = 68.8f;
        GameValue.NumberOfFroklifts = 10;
        GameValue.CapacityOfForklift = 1070f;
        GameValue.GoodsCapacity1 = GameValue.GoodsCapacity2 = GameValue.GoodsCapacity3 = 2050f;
        GameValue.LineCount = 3;
        GameValue.NumberOfTrucks = 10;
        GameValue.CapacityOfTrucks = 1360f;
        GameValue.ChocolateUnitPrice = 1810f;
        GameValue.WorkerSpeed = GameValue.ForkliftSpeed = GameValue.TruckSpeed = 1.47f;
    }

    public void Run(double seconds)
    {
        var until = Time.timeAsDouble + seconds;
        while (Time.timeAsDouble + 1e-9 < until) Host.Advance(Frame);
    }

    /// <summary>Counters since the start, or since <see cref="Mark"/>.</summary>
    public readonly struct Counts(double time, int handOvers, int unloads, double truckGoods, int payments)
    {
        public readonly double Time = time;
        public readonly int HandOvers = handOvers;
        public readonly int Unloads = unloads;
        public readonly double TruckGoods = truckGoods;
        public readonly int Payments = payments;
    }

    public Counts Mark()
    {
        var workers = new List<FarmerScript>();
        FarmerParents.Instance?.GetActors(workers);
        var handOvers = 0;
        foreach (var w in workers) handOvers += w.handOvers;
        return new Counts(Time.timeAsDouble, handOvers, FactoryWaitScript.Instance?.unloadCount ?? 0, _truckGoods, _payments);
    }

    public void Dispose()
    {
        Host.Dispose();
        PlayerPrefsSQL.Close();
        ProductionHooks.Reset();
        GameValue.Reset();
        Map0Scene.LoadValuesOnBuild = true;
    }
}

/// <summary>
/// How fast the dark line simulates at the biggest levels: 16 workers, 10 forklifts, 10 trucks and
/// three packing lines at work, frames of 1/30 s as the exe's simulation runs them.
/// </summary>
[MemoryDiagnoser]
public class SimulationBenchmarks
{
    private LineRun? _run;

    [GlobalSetup]
    public void Setup()
    {
        _run = new LineRun(LineRun.Biggest);
        _run.Run(60);
    }

    [GlobalCleanup]
    public void Cleanup() => _run?.Dispose();

    /// <summary>Ten game seconds; game seconds per wall second = 10 / the mean.</summary>
    [Benchmark]
    public void TenGameSeconds() => _run!.Run(10);
}

/// <summary>The console measurements: simulation speed and the loop times of the three stages.</summary>
public static class LineMeasurements
{
    public static int Simulation(double seconds)
    {
        using var run = new LineRun(LineRun.Biggest);
        run.Run(60);
        var alloc = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        run.Run(seconds);
        clock.Stop();
        alloc = GC.GetAllocatedBytesForCurrentThread() - alloc;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"biggest levels: {seconds:F0} game s in {clock.Elapsed.TotalSeconds:F2} wall s = {seconds / clock.Elapsed.TotalSeconds:F0}x real time, {alloc / seconds:F0} bytes allocated per game second, {run.Host.BehaviourCount} behaviours"));
        return 0;
    }

    /// <summary>Runs a stage as the only bottleneck and prints its seconds per vehicle (or worker) trip.</summary>
    public static int Calibrate(float frame)
    {
        LineRun.Frame = frame;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frames of {frame:F4} s"));
        Console.WriteLine("stage      count  per trip (s)  moved per trip");
        foreach (var n in new[] { 1, 2, 3, 4, 6 })
        {
            using var run = new LineRun(() => WorkersBound(n));
            var (trip, _) = Measure(run, c => c.HandOvers, n);
            var pick = PlantationRules.PickSeconds(GameValue.CapacityOfForklift, GameValue.EfficiencyOfWorkers);
            Print("workers", n, trip, $"walk {trip - pick:F2} s + pick {pick:F2} s");
        }
        foreach (var n in new[] { 1, 2, 3 })
        {
            using var run = new LineRun(() => ForkliftsBound(n));
            var (trip, _) = Measure(run, c => c.Unloads, n);
            Print("forklifts", n, trip, "");
        }
        foreach (var n in new[] { 1, 2, 3, 4, 6 })
        {
            using var run = new LineRun(() => TrucksBound(n));
            var (trip, load) = Measure(run, c => c.Payments, n);
            Print("trucks", n, trip, $"{load:F1} goods");
        }
        return 0;
    }

    private static void Print(string stage, int n, double trip, string note) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{stage,-10} {n,5}  {trip,12:F2}  {note}"));

    private static (double trip, double load) Measure(LineRun run, Func<LineRun.Counts, double> events, int actors)
    {
        run.Run(120);
        var a = run.Mark();
        run.Run(600);
        var b = run.Mark();
        var count = events(b) - events(a);
        var trip = count > 0 ? actors * (b.Time - a.Time) / count : double.PositiveInfinity;
        var load = b.Payments > a.Payments ? (b.TruckGoods - a.TruckGoods) / (b.Payments - a.Payments) : 0;
        return (trip, load);
    }

    /// <summary>Near workers alone limit the line: forklifts wait at every point, trees regrow fast.</summary>
    public static void WorkersBound(int workers)
    {
        Common();
        GameValue.NumberOfWorkers = workers;
        GameValue.NumberOfFroklifts = 4;
        GameValue.NumberOfTrucks = 10;
    }

    public static void ForkliftsBound(int forklifts)
    {
        Common();
        GameValue.NumberOfWorkers = 8;
        GameValue.EfficiencyOfWorkers = 40f;
        GameValue.NumberOfFroklifts = forklifts;
        GameValue.NumberOfTrucks = 10;
    }

    public static void TrucksBound(int trucks)
    {
        Common();
        GameValue.NumberOfWorkers = 8;
        GameValue.EfficiencyOfWorkers = 40f;
        GameValue.NumberOfFroklifts = 3;
        GameValue.NumberOfTrucks = trucks;
        GameValue.CapacityOfTrucks = 20f;
    }

    private static void Common()
    {
        GameValue.TreeRecovery = 60f;
        GameValue.EfficiencyOfWorkers = 5f;
        GameValue.CapacityOfForklift = 20f;
        GameValue.GoodsCapacity1 = GameValue.GoodsCapacity2 = GameValue.GoodsCapacity3 = 100000f;
        GameValue.LineCount = 3;
        GameValue.CapacityOfTrucks = 1000f;
        GameValue.ChocolateUnitPrice = 2f;
    }
}
