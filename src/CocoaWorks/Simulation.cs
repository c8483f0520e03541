using System.Diagnostics;
using System.Text.Json;
using CocoaWorks.Engine;
using CocoaWorks.Game.Composition;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Foundation;
using CocoaWorks.Game.Production;

namespace CocoaWorks;

/// <summary>
/// The headless simulation: the first map with no window, as fast as the CPU allows, then one
/// JSON object on standard output. It plays nothing of its own; with a levels file it starts a
/// fresh data folder from those levels.
/// </summary>
internal static class Simulation
{
    // Tweens, scheduled calls and the actors' per-frame rules hand the part of a frame after they
    // end to what they start, so the line earns the same at any frame length up to this (every
    // committed profile's coins within 0.2 % of 1/120 s frames); the physics steps stay 0.02 s.
    public const float FrameSeconds = 0.1f;

    /// <summary>Runs the loaded scene for <paramref name="seconds"/> of game time and returns the summary.</summary>
    public static Dictionary<string, object?> Run(EngineHost host, double seconds, bool autoOrders = false, float? frameSeconds = null)
    {
        var frame = frameSeconds ?? FrameSeconds;
        var wall = Stopwatch.StartNew();
        var cpuStart = ThreadClock.Seconds();
        var coinsStart = GameData.GameCoin;
        var start = Time.timeAsDouble;
        var half = start + seconds / 2;
        var until = start + seconds;
        double truckIncome = 0;
        var watch = GameRoot.WatchCurrency(r =>
        {
            if (r.CurrencyType != VirtualCurrencyRecord.Coins || r.Behaviour != VirtualCurrencyRecord.Gained || Time.timeAsDouble < half) return;
            if (r.Pos == DarkLine.Truck.SourceTag) truckIncome += r.Num / Math.Max(1, GameValue.EarningsRatio);
        });
        var car = new FreeCoinCarWatch();
        SimulationReport.Begin();
        var frames = 0;
        long frameBytes = 0, playerBytes = 0;
        var allocFrames = 0;
        try
        {
            while (Time.timeAsDouble + 1e-9 < until && !host.QuitRequested)
            {
                // Managed allocation over the second half, once the scene has settled: the frames
                // apart from the simulated player's taps (a tap opens a page, which is built then).
                var measuring = Time.timeAsDouble >= half;
                var mark = GC.GetAllocatedBytesForCurrentThread();
                host.Advance(frame);
                var framed = GC.GetAllocatedBytesForCurrentThread();
                if (autoOrders) Game.Features.Orders.OrderAutoPlayer.Step();
                car.Step(Time.timeAsDouble - start);
                frames++;
                if (!measuring) continue;
                allocFrames++;
                frameBytes += framed - mark;
                playerBytes += GC.GetAllocatedBytesForCurrentThread() - framed;
            }
        }
        finally { watch.Dispose(); }
        var cpuEnd = ThreadClock.Seconds();

        var levels = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var sheet in SheetNames.All) levels[sheet] = GameData.GetLevelValue(sheet);
        foreach (var (area, _) in AreaModel.Areas) levels[area] = GameData.GetLevelValue(area);
        var measured = Math.Max(1e-9, until - half);
        var line = IncomeModel.ChocolateLine();
        var stages = new SortedDictionary<string, double>(StringComparer.Ordinal)
        {
            ["trees"] = Math.Round(line.Trees, 4),
            ["workers"] = Math.Round(line.Workers, 4),
            ["forklifts"] = Math.Round(line.Forklifts, 4),
            ["factory"] = Math.Round(line.Factory, 4),
            ["trucks"] = Math.Round(line.Trucks, 4),
            ["loading"] = Math.Round(line.Loading, 4),
        };
        var summary = new Dictionary<string, object?>
        {
            ["simulatedSeconds"] = Math.Round(Time.timeAsDouble - start, 3),
            ["coinsStart"] = coinsStart,
            ["coinsEnd"] = GameData.GameCoin,
            ["truckIncomePerSecond"] = Math.Round(truckIncome / measured, 4),
            ["earningsRatio"] = GameValue.EarningsRatio,
            ["income"] = Math.Round(IncomeModel.GetIncome(), 4),
            ["levels"] = levels,
            ["stages"] = stages,
            ["bottleneck"] = Game.Features.Office.BottleneckMarker.AreaOf(line),
            ["freeCoinCar"] = car.Summary(),
            ["scene"] = SceneManager.GetActiveScene().name,
            ["map"] = GameData.Map,
            ["frames"] = frames,
            ["allocatedBytesPerFrame"] = allocFrames == 0 ? 0 : Math.Round(frameBytes / (double)allocFrames, 1),
            ["frameAllocatedBytes"] = frameBytes,
            ["playerAllocatedBytes"] = playerBytes,
            ["wallSeconds"] = Math.Round(wall.Elapsed.TotalSeconds, 3),
            // The main thread's CPU time over the same frames (Linux; null elsewhere): steadier than wall time on a shared machine.
            ["cpuSeconds"] = cpuStart is { } c0 && cpuEnd is { } c1 ? Math.Round(c1 - c0, 3) : null,
        };
        // Each feature's own section (registered in the composition root), after the line's figures.
        SimulationReport.WriteInto(summary, new SimulationRun(start, Time.timeAsDouble, Time.timeAsDouble - start));
        return summary;
    }
}
