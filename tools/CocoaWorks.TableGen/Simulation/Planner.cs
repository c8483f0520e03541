using CocoaWorks.Game.Data.Tables;
using CocoaWorks.TableGen.Rules;
using CocoaWorks.TableGen.Tables;

namespace CocoaWorks.TableGen.Simulation;

/// <summary>
/// Derives the figures of a map that follow from the targets: the milk line's first price (its
/// first-level income is a set share of the dark income at the target time), its areas' costs
/// (a minute of that income), and the unlock price (a few minutes of the dark income just
/// before the target, so that a player who saves for it gets it about then).
/// </summary>
public static class Planner
{
    public static MapPlan Plan(int map)
    {
        var plan = new MapPlan(map, Calibration.Maps[map]);
        var target = plan.MilkLineTargetSeconds;

        // 1. The dark line alone, up to the target time.
        var sheets = LevelSheets.Build(plan);
        var darkOnly = new Progression(sheets, plan.Calibration, double.MaxValue, map: plan.Map);
        darkOnly.Run(p => p.Time >= target);
        var darkIncome = darkOnly.Income();

        // 2. The milk line's first price and its areas' first costs.
        var firstMilk = FirstMilkRate(sheets, darkOnly, plan.Calibration);
        var milkPrice = Rounding.Significant(Economy.MilkShareAtUnlock * darkIncome / firstMilk, 3);
        plan = plan with
        {
            MilkPriceStart = milkPrice,
            MilkBaseCost = Economy.MilkAreaBaseSeconds * milkPrice * firstMilk,
        };
        sheets = LevelSheets.Build(plan);

        // 3. The unlock price: a few minutes of the income the dark line makes just before the target.
        var before = new Progression(sheets, plan.Calibration, double.MaxValue, map: plan.Map);
        before.Run(p => p.Time >= target - Economy.MilkSaveMinutes * 60);
        var unlock = Rounding.Significant(Economy.MilkSaveMinutes * 60 * before.Income() * Economy.EarningsRatio, 2);
        return plan with { MilkUnlockCost = unlock };
    }

    /// <summary>Plays the map with the plan's tables until everything is bought (or 72 hours).</summary>
    public static Progression Play(MapPlan plan, double earningsRatio = Economy.EarningsRatio, bool withOrders = true)
    {
        var p = new Progression(LevelSheets.Build(plan), plan.Calibration, plan.MilkUnlockCost, earningsRatio, withOrders, plan.Map);
        p.Run(_ => false);
        return p;
    }

    private static double FirstMilkRate(Dictionary<string, List<ValueVO>> sheets, Progression at, Calibration calibration)
    {
        SheetValue first = s => Economy.IsMilkArea(Economy.Sheet(s).Area) ? sheets[s][1].Value : at.ValueOf(s);
        return LineModel.Milk(first, at.DarkRates(), calibration).Output;
    }
}
