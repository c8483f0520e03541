namespace CocoaWorks.TableGen.Rules;

/// <summary>The figures of one map that the rules derive: its scales, the milk line's price and costs.</summary>
public sealed record MapPlan(int Map, Calibration Calibration)
{
    /// <summary>Multiplier of every dark-line cost on this map.</summary>
    public double CostScale => Math.Pow(Economy.MapScale, Map);

    /// <summary>Multiplier of the dark unit price on this map (scale and richness).</summary>
    public double PriceScale => Math.Pow(Economy.MapScale * Economy.MapRichness, Map);

    /// <summary>The milk line's first unit price (found by the planner).</summary>
    public double MilkPriceStart { get; init; } = 1;

    /// <summary>The milk areas' first purchase before the sheet factor (found by the planner).</summary>
    public double MilkBaseCost { get; init; } = 1;

    /// <summary>UnlockMilkChocolateProductionLineCost (found by the planner).</summary>
    public double MilkUnlockCost { get; init; } = 1;

    public double MilkLineTargetSeconds => Economy.MilkLineMinutes[Map] * 60;
}
