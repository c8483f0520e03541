using System.Globalization;
using System.Text;
using CocoaWorks.TableGen.Rules;
using CocoaWorks.TableGen.Tables;

namespace CocoaWorks.TableGen.Simulation;

/// <summary>The expected timings of every map, as text (the figures quoted in docs/balance.md).</summary>
public static class BalanceReport
{
    public static string Write()
    {
        var sb = new StringBuilder();
        for (var map = 0; map < Economy.MilkLineMinutes.Length; map++)
        {
            var plan = Planner.Plan(map);
            var p = Planner.Play(plan);
            var doubled = Planner.Play(plan, 2);
            var sheets = LevelSheets.Build(plan);
            sb.AppendLine(CultureInfo.InvariantCulture, $"map {map}: unlock {plan.MilkUnlockCost:G4}, milk price {plan.MilkPriceStart:G4}, milk base cost {plan.MilkBaseCost:G4}");
            var unload = sheets["CapacityOfForklift"][1].Value * sheets["ChocolateUnitPrice"][1].Value;
            sb.AppendLine(CultureInfo.InvariantCulture, $"  one unload at level 1: {unload:G4} coins; cheapest first upgrade: {CheapestFirst(sheets):G4}");
            var atUnlock = p.IncomeHistory.LastOrDefault(h => h.Time < (p.MilkUnlockTime ?? 0)).Income;
            sb.AppendLine(CultureInfo.InvariantCulture, $"  unlock = {plan.MilkUnlockCost / Math.Max(atUnlock, 1e-9) / 60:0.0} minutes of the income before it");
            sb.AppendLine(CultureInfo.InvariantCulture, $"  milk line: {Min(p.MilkUnlockTime)} (double income {Min(doubled.MilkUnlockTime)}); everything bought: {Min(p.Time)} (double {Min(doubled.Time)}), {p.Purchases} purchases, {p.GainfulPurchases} of them raising the income at once");
            foreach (var (area, top) in CocoaWorks.Game.Data.Tables.AreaModel.Areas)
            {
                sb.Append(CultureInfo.InvariantCulture, $"  {area,-13}");
                for (var level = 2; level <= top; level++)
                    sb.Append(p.AreaTimes.TryGetValue((area, level), out var t) ? $" {level}:{Min(t)}" : $" {level}:-");
                sb.AppendLine();
            }
            sb.AppendLine("  gainful: " + string.Join(", ", p.GainBySheet.Select(kv => kv.Key + " " + kv.Value)));
            foreach (var (t, income) in Sample(p))
            {
                var dark = p.DarkHistory.LastOrDefault(h => h.Time <= t);
                sb.AppendLine(CultureInfo.InvariantCulture, $"  at {Min(t)}: {income:G4}/s (dark sales {dark.Sales:G4}, the game's dark figure {dark.Shown:G4})");
            }
        }
        return sb.ToString();
    }

    private static double CheapestFirst(Dictionary<string, List<CocoaWorks.Game.Data.Tables.ValueVO>> sheets)
    {
        var min = double.MaxValue;
        foreach (var rule in Economy.Sheets)
        {
            if (Economy.IsMilkArea(rule.Area) || rule.OpensByPurchase) continue;
            var c = sheets[rule.Name][1].Cost;
            if (c > 0 && c < min) min = c;
        }
        return min;
    }

    private static IEnumerable<(double, double)> Sample(Progression p)
    {
        double[] marks = { 60, 300, 600, 1200, 1800, 3600, 7200, 14400, 28800 };
        foreach (var m in marks)
        {
            (double, double)? last = null;
            foreach (var h in p.IncomeHistory)
            {
                if (h.Time > m) break;
                last = h;
            }
            if (last != null) yield return (m, last.Value.Item2);
        }
    }

    public static string Min(double? seconds) =>
        seconds == null ? "never" : (seconds.Value / 60).ToString("0.0", CultureInfo.InvariantCulture) + "m";
}
