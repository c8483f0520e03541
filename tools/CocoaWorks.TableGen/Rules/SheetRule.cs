namespace CocoaWorks.TableGen.Rules;

/// <summary>How a sheet's value grows with its level.</summary>
public enum Growth
{
    /// <summary>Value = start × rate^(level − 1), kept to three significant digits.</summary>
    Geometric,

    /// <summary>Value = start + rate × (level − 1): the speed bonuses, shown as percentages.</summary>
    Linear,

    /// <summary>Value = the level: a count of actors, one more per level.</summary>
    Count,
}

/// <summary>
/// One upgrade sheet. Its levels are grouped into stages: stage s ends at level
/// <see cref="StageMaxLevels"/>[s − <see cref="FirstStage"/>]; the last stage is the area's top level.
/// </summary>
public sealed record SheetRule(
    string Name,
    string Area,
    bool Percentage,
    Growth Growth,
    float Start,
    float Rate,
    double CostFactor,
    int FirstStage,
    int[] StageMaxLevels)
{
    /// <summary>A store that opens by a purchase: level 0 holds 0 and costs <see cref="OpeningCostFactor"/> to leave.</summary>
    public double OpeningCostFactor { get; init; }

    /// <summary>A first level that stands apart from the curve (0: on the curve). Levels 2 and on keep the curve.</summary>
    public float FirstLevelValue { get; init; }

    /// <summary>Sheets whose value is a unit price grow with the map's richness.</summary>
    public bool IsPrice { get; init; }

    public bool OpensByPurchase => OpeningCostFactor > 0;

    public int MaxLevel => StageMaxLevels[^1];

    /// <summary>The stage a level belongs to (level 0 belongs to the first stage).</summary>
    public int StageOf(int level)
    {
        for (var i = 0; i < StageMaxLevels.Length; i++)
        {
            if (level <= StageMaxLevels[i]) return FirstStage + i;
        }
        return FirstStage + StageMaxLevels.Length - 1;
    }

    public int StageMaxLevelOf(int level) => StageMaxLevels[StageOf(level) - FirstStage];

    /// <summary>
    /// Where a level sits in the area's progression, in stages: (stage − 1) + its position in the
    /// stage as a fraction. Costs grow geometrically with it, so every sheet of an area costs about
    /// the same at the same point of the area's progress.
    /// </summary>
    public double Progress(int level)
    {
        var stage = StageOf(level);
        var index = stage - FirstStage;
        var first = index == 0 ? 1 : StageMaxLevels[index - 1] + 1;
        var count = StageMaxLevels[index] - first + 1;
        return stage - 1 + (double)(level - first) / Math.Max(1, count);
    }

    /// <summary>Five levels to a stage from the first stage to the top one (level 1 owned from the start).</summary>
    public static int[] FivePerStage(int firstStage, int topStage) => PerStage(firstStage, topStage, 5);

    /// <summary><paramref name="levels"/> levels to a stage from the first stage to the top one.</summary>
    public static int[] PerStage(int firstStage, int topStage, int levels)
    {
        var stages = new int[topStage - firstStage + 1];
        for (var i = 0; i < stages.Length; i++) stages[i] = levels * (i + 1);
        return stages;
    }
}
