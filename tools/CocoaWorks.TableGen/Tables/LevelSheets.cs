using CocoaWorks.Game.Data.Tables;
using CocoaWorks.TableGen.Rules;

namespace CocoaWorks.TableGen.Tables;

/// <summary>Builds the level table of every upgrade sheet of a map from the sheet rules.</summary>
public static class LevelSheets
{
    public static Dictionary<string, List<ValueVO>> Build(MapPlan plan)
    {
        var sheets = new Dictionary<string, List<ValueVO>>(StringComparer.Ordinal);
        for (var i = 0; i < Economy.Sheets.Count; i++)
        {
            var rule = Economy.Sheets[i];
            sheets[rule.Name] = Build(rule, i, plan);
        }
        return sheets;
    }

    public static List<ValueVO> Build(SheetRule rule, int sheetIndex, MapPlan plan)
    {
        var rows = new List<ValueVO>(rule.MaxLevel + 1);
        var costs = Costs(rule, plan);
        for (var level = 0; level <= rule.MaxLevel; level++)
        {
            rows.Add(new ValueVO
            {
                ID = (sheetIndex + 1) * 1000 + level,
                Level = level,
                Map = plan.Map,
                Name = "upgrade_" + rule.Name + "_name",
                Des = "upgrade_" + rule.Name + "_des",
                Value = (float)Value(rule, level, plan),
                Cost = (float)costs[level],
                Stage = rule.StageOf(level),
                StageMaxLevel = rule.StageMaxLevelOf(level),
                ADCoinEnable = costs[level] > 0 ? 1 : 0,
            });
        }
        return rows;
    }

    /// <summary>The sheet's value at a level; level 0 mirrors level 1 except for a store not yet bought (0).</summary>
    public static double Value(SheetRule rule, int level, MapPlan plan)
    {
        if (level == 0) return rule.OpensByPurchase ? 0 : Value(rule, 1, plan);
        if (level == 1 && rule.FirstLevelValue > 0) return rule.FirstLevelValue;
        var n = level - 1;
        double v = rule.Growth switch
        {
            Growth.Count => level,
            Growth.Linear => Math.Round(rule.Start + (double)rule.Rate * n, 3),
            _ => Rounding.Significant(rule.Start * Math.Pow(rule.Rate, n) * PriceFactor(rule, plan), 3),
        };
        return v;
    }

    private static double PriceFactor(SheetRule rule, MapPlan plan)
    {
        if (!rule.IsPrice) return 1;
        return Economy.IsMilkArea(rule.Area) ? plan.MilkPriceStart : plan.PriceScale;
    }

    /// <summary>The cost of each row (the price of the next level); the last row costs nothing.</summary>
    public static double[] Costs(SheetRule rule, MapPlan plan)
    {
        var costs = new double[rule.MaxLevel + 1];
        var milk = Economy.IsMilkArea(rule.Area);
        var baseCost = milk ? plan.MilkBaseCost : Economy.DarkAreaBaseCost[rule.Area] * plan.CostScale;
        var growth = milk ? Economy.MilkStageCostGrowth : Economy.DarkStageCostGrowth;
        var previous = 0.0;
        for (var level = 0; level < rule.MaxLevel; level++)
        {
            if (level == 0)
            {
                // Level 0 of the other sheets is never bought. Opening a store is a big purchase of
                // its own; the store's levels after it start cheaper again.
                if (rule.OpensByPurchase)
                    costs[0] = Rounding.Significant(baseCost * rule.OpeningCostFactor * Math.Pow(growth, rule.Progress(1)), 2);
                continue;
            }
            var cost = Rounding.Significant(baseCost * rule.CostFactor * Math.Pow(growth, rule.Progress(level + 1)), 2);
            // Every next level must cost more than the last, also after rounding.
            while (cost <= previous) cost = Rounding.Significant(cost + Rounding.Step(cost, 2), 2);
            costs[level] = cost;
            previous = cost;
        }
        return costs;
    }
}
