/*
 * Turns one simulated play of each map into the figures the balance targets are checked against,
 * and prints them as text. Write plans a map, plays it with and without orders, hands the play
 * with orders to Figures, and prints one block per map followed by a summary table built from the
 * collected results. Times stay in seconds until Min or Sec formats them, except the Offline
 * pairs, which are already in minutes. ProgressPlots reads Figures and the target window too, so a
 * change to either also changes the plots.
 */
using System.Globalization;
using System.Text;
using CocoaWorks.Game.Foundation.Time;
using CocoaWorks.TableGen.Rules;
using CocoaWorks.TableGen.Tables;

namespace CocoaWorks.TableGen.Simulation;

/// <summary>The figures of one map's simulated play that the balance targets are about.</summary>
public sealed record MapFigures(
    int Map,
    int Purchases3h,
    int Raising3h,
    double FirstSale,
    double FirstPurchase,
    double? FirstUpgradeAfterSale,
    double? MilkLine,
    double? NextMapRequirement,
    IReadOnlyList<(double Minutes, double OfflineMinutes)> Offline,
    IReadOnlyDictionary<string, (int Bought, int Raising)> Sheets3h,
    IReadOnlyDictionary<string, (int Bought, int Raising)> SheetsAll)
{
    /// <summary>
    /// The cast keeps the fraction, so 3 raising out of 4 gives 0.75 instead of 0; a map without
    /// purchases gives 0 rather than NaN.
    /// </summary>
    public double Share3h => Purchases3h == 0 ? 0 : (double)Raising3h / Purchases3h;
}

/// <summary>The expected timings of every map, as text (the figures quoted in docs/balance.md).</summary>
public static class BalanceReport
{
    /// <summary>The window the balance targets count purchases in.</summary>
    public const double TargetWindowSeconds = 3 * 3600;

    /// <summary>The absence the offline target is about.</summary>
    public const double OfflineAbsenceSeconds = 8 * 3600;

    /// <summary>Moments (minutes of play) the offline earnings are weighed at.</summary>
    public static readonly double[] OfflineMoments = { 30, 60, 120, 180 };

    public static MapFigures Figures(int map, Progression p)
    {
        // The window includes its end: a purchase at exactly 10800 s still counts.
        var in3h = p.Bought.Where(b => b.Time <= TargetWindowSeconds).ToList();
        // With no sale at all this becomes 0, so the search below then finds the first purchase of
        // the play.
        var sale = p.FirstSaleTime ?? 0;
        // Takes the first match in list order, which is the earliest one only while Bought is kept
        // in time order.
        var afterSale = p.Bought.FirstOrDefault(b => b.Time >= sale);
        double? nextMap = null;
        if (map + 1 < Content.MapOrderRequirement.Length)
        {
            // The requirements are running totals over the maps, so the difference is what this
            // map must supply. With totals of 10 and 25 the need is 15, and the fifteenth order is
            // OrderTimes[14]. The totals must rise from map to map for that index to be valid.
            var need = Content.MapOrderRequirement[map + 1] - Content.MapOrderRequirement[map];
            if (p.OrderTimes.Count >= need) nextMap = p.OrderTimes[need - 1];
        }
        var offline = new List<(double, double)>();
        foreach (var m in OfflineMoments)
        {
            // OfflineMoments are minutes while the play is timed in seconds, hence the factor 60.
            var active = ActivePerMinute(p, m * 60);
            // Coins for the absence: shown income per second, times the seconds paid (never more
            // than the clock's cap), times the offline multiple. If income is 2 a second, all
            // 28800 s count and the multiple is 0.5, that is 28800 coins; at 240 coins a minute of
            // active play it equals 120 minutes.
            var paid = p.IncomeAt(m * 60) * Math.Min(OfflineAbsenceSeconds, TrustedClock.MaxAbsenceSeconds) * Globals.OfflineMultiple;
            offline.Add((m, active > 0 ? paid / active : double.PositiveInfinity));
        }
        // A play without purchases gives NaN as its first purchase time, while the optional times
        // use null for something that did not happen.
        return new MapFigures(map, in3h.Count, in3h.Count(b => b.Raised), sale,
            p.Bought.Count > 0 ? p.Bought[0].Time : double.NaN,
            afterSale == null ? null : afterSale.Time - sale,
            p.MilkUnlockTime, nextMap, offline, BySheet(in3h), BySheet(p.Bought));
    }

    /// <summary>Coins a minute the steady player earns around a moment: sales and orders over the ten minutes either side.</summary>
    public static double ActivePerMinute(Progression p, double seconds)
    {
        // Near the start or end of the play the window is cut short, and the division below uses
        // its real length: at 300 s in a long play it runs from 0 to 900 s and divides by 15
        // minutes. A moment too far past the end leaves no window and gives 0.
        var from = Math.Max(0, seconds - 600);
        var to = Math.Min(p.Time, seconds + 600);
        var earned = p.EarnedAt(to) - p.EarnedAt(from);
        return to > from ? earned / ((to - from) / 60) : 0;
    }

    private static Dictionary<string, (int, int)> BySheet(IEnumerable<Purchase> bought)
    {
        var d = new Dictionary<string, (int, int)>(StringComparer.Ordinal);
        // Seeding each sheet with zeros keeps sheets nobody bought in the report, and lets the
        // loop below read d[b.Item] without a check; an item that is not a sheet would throw
        // there.
        foreach (var rule in Economy.Sheets) d[rule.Name] = (0, 0);
        foreach (var b in bought)
        {
            // Opening the milk line is recorded as a purchase but belongs to no sheet, so it has
            // no entry to count under.
            if (b.Item == Purchase.MilkLine) continue;
            var (n, r) = d[b.Item];
            d[b.Item] = (n + 1, r + (b.Raised ? 1 : 0));
        }
        return d;
    }

    public static string Write()
    {
        var sb = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        var all = new List<MapFigures>();
        for (var map = 0; map < ContentGenerator.MapCount; map++)
        {
            var plan = Planner.Plan(map);
            var p = Planner.Play(plan);
            // The second play serves only to show how late the milk line comes when sales are the
            // one source of coins.
            var sales = Planner.Play(plan, withOrders: false);
            var f = Figures(map, p);
            all.Add(f);
            var sheets = LevelSheets.Build(plan);
            sb.AppendLine(c, $"map {map}: start coins {CocoaWorks.Game.Data.GameData.StartCoins(map):G4}, milk line {plan.MilkUnlockCost:G4}, milk price {plan.MilkPriceStart:G4}, milk base cost {plan.MilkBaseCost:G4}");
            sb.AppendLine(c, $"  first sale {f.FirstSale:0.0} s; first purchase {f.FirstPurchase:0.0} s; first purchase after the first sale {Sec(f.FirstUpgradeAfterSale)} after it");
            sb.AppendLine(c, $"  first three hours: {f.Purchases3h} purchases, {f.Raising3h} raising the shown income at once ({f.Share3h:P0})");
            sb.AppendLine(c, $"  whole play: {p.Purchases} purchases, {p.GainfulPurchases} raising; everything bought {Min(p.Time)}");
            sb.AppendLine(c, $"  milk line affordable {Min(f.MilkLine)} (sales only, no orders: {Min(sales.MilkUnlockTime)}); orders collected {p.OrderTimes.Count(t => t <= TargetWindowSeconds)} in 3 h");
            if (map + 1 < ContentGenerator.MapCount)
                sb.AppendLine(c, $"  map {map + 1}'s requirement ({Content.MapOrderRequirement[map + 1]} orders, {Content.MapOrderRequirement[map + 1] - Content.MapOrderRequirement[map]} on this map) reached {Min(f.NextMapRequirement)}");
            sb.AppendLine("  offline 8 h = " + string.Join(", ", f.Offline.Select(o => string.Create(c, $"{o.OfflineMinutes:0} min of active play at {o.Minutes:0} min"))));
            foreach (var (area, top) in CocoaWorks.Game.Data.Tables.AreaModel.Areas)
            {
                sb.Append(c, $"  {area,-13}");
                // Levels are listed from 2 up to the area's top, and a dash marks one the play did
                // not reach.
                for (var level = 2; level <= top; level++)
                    sb.Append(p.AreaTimes.TryGetValue((area, level), out var t) ? $" {level}:{Min(t)}" : $" {level}:-");
                sb.AppendLine();
            }
            sb.AppendLine("  raising / bought in 3 h: " + string.Join(", ", f.Sheets3h.Select(kv => $"{kv.Key} {kv.Value.Raising}/{kv.Value.Bought}")));
            sb.AppendLine("  raising / bought in all: " + string.Join(", ", f.SheetsAll.Select(kv => $"{kv.Key} {kv.Value.Raising}/{kv.Value.Bought}")));
            foreach (var (t, income) in Sample(p))
            {
                // The history is read as steps: the last entry at or before the moment still holds
                // then.
                var dark = p.DarkHistory.LastOrDefault(h => h.Time <= t);
                sb.AppendLine(c, $"  at {Min(t)}: shown {income:G4}/s (dark sales {dark.Sales:G4}, the game's dark figure {dark.Shown:G4}); earning {ActivePerMinute(p, t):G4}/min");
            }
        }
        sb.AppendLine("summary: map | purchases in 3 h | raising | share | first sale s | first upgrade after it s | milk line min | next map min | offline 8 h at 60 min (min of play)");
        // Offline[1] is the second of OfflineMoments, 60 minutes, as the heading says; reordering
        // that array means changing this index and the heading.
        foreach (var f in all)
            sb.AppendLine(c, $"  {f.Map} | {f.Purchases3h} | {f.Raising3h} | {f.Share3h:P0} | {f.FirstSale:0.0} | {Sec(f.FirstUpgradeAfterSale)} | {Min(f.MilkLine)} | {Min(f.NextMapRequirement)} | {f.Offline[1].OfflineMinutes:0}");
        return sb.ToString();
    }

    private static IEnumerable<(double, double)> Sample(Progression p)
    {
        // Seconds, in rising order, so the first mark past the end of the play can stop the loop.
        // A play of 4000 s yields six samples, the last at 3600.
        double[] marks = { 60, 300, 600, 1200, 1800, 3600, 7200, 10800, 14400, 28800 };
        foreach (var m in marks)
        {
            if (m > p.Time) yield break;
            yield return (m, p.IncomeAt(m));
        }
    }

    private static string Sec(double? s) => s == null ? "never" : s.Value.ToString("0.0", CultureInfo.InvariantCulture) + " s";

    /// <summary>
    /// Takes seconds and prints minutes: 90 becomes 1.5m, and null becomes never.
    /// </summary>
    public static string Min(double? seconds) =>
        seconds == null ? "never" : (seconds.Value / 60).ToString("0.0", CultureInfo.InvariantCulture) + "m";
}
