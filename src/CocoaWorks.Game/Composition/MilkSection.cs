using CocoaWorks.Engine;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Foundation;
using CocoaWorks.Game.Production;

namespace CocoaWorks.Game.Composition;

/// <summary>
/// The simulation summary's "milk" section: whether the milk line is bought, its part of the
/// income figure, the milk truck income measured over the run's second half (coins per second,
/// without the earnings multiplier) and the milk line's stage rates.
/// </summary>
internal static class MilkSection
{
    public const string Name = "milk";

    // Sales are summed into 5-second buckets made once, so counting them allocates nothing.
    private const double BucketSeconds = 5;
    private static readonly double[] _buckets = new double[16384];
    private static double _start;
    private static IDisposable? _watch;

    public static void Register() => SimulationReport.Add(Name, Summary, Begin);

    private static void Begin()
    {
        _watch?.Dispose();
        Array.Clear(_buckets);
        _start = Time.timeAsDouble;
        _watch = GameRoot.WatchCurrency(Count);
    }

    private static void Count(VirtualCurrencyRecord r)
    {
        if (r.CurrencyType != VirtualCurrencyRecord.Coins || r.Behaviour != VirtualCurrencyRecord.Gained || r.Pos != MilkLine.SaleTag) return;
        var i = (int)Math.Clamp((Time.timeAsDouble - _start) / BucketSeconds, 0, _buckets.Length - 1);
        _buckets[i] += r.Num / Math.Max(1, GameValue.EarningsRatio);
    }

    private static object Summary(SimulationRun run)
    {
        _watch?.Dispose();
        _watch = null;
        var from = (int)Math.Ceiling((run.StartTime + run.SimulatedSeconds / 2 - _start) / BucketSeconds);
        from = Math.Clamp(from, 0, _buckets.Length - 1);
        var sum = 0d;
        for (var i = from; i < _buckets.Length; i++) sum += _buckets[i];
        var seconds = run.EndTime - (_start + from * BucketSeconds);
        var milk = IncomeModel.MilkLine();
        return new Dictionary<string, object?>
        {
            ["unlocked"] = GameData.IsUnlockMilk,
            ["income"] = Math.Round(IncomeModel.MilkIncome(), 4),
            ["milkTruckIncomePerSecond"] = seconds > 0 ? Math.Round(sum / seconds, 4) : 0d,
            ["stages"] = new SortedDictionary<string, double>(StringComparer.Ordinal)
            {
                ["cows"] = Math.Round(milk.Cows, 4),
                ["workers"] = Math.Round(milk.Workers, 4),
                ["pickups"] = Math.Round(milk.Pickups, 4),
                ["factory"] = Math.Round(milk.Factory, 4),
                ["trucks"] = Math.Round(milk.Trucks, 4),
                ["liquor"] = Math.Round(milk.Liquor, 4),
                ["loading"] = Math.Round(milk.Loading, 4),
                ["dock"] = Math.Round(milk.Dock, 4),
                ["tank"] = Math.Round(milk.Tank, 4),
            },
        };
    }
}
