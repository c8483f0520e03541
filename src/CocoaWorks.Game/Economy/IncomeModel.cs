using CocoaWorks.Engine;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Production;
using CocoaWorks.Game.Data.Tables;

namespace CocoaWorks.Game.Economy;

/// <summary>The four stage rates of the chocolate line, in chocolate units per second.</summary>
public readonly record struct ChocolateLineRates(float Trees, float Workers, float Forklifts, float Trucks, float Factory = float.PositiveInfinity)
{
    /// <summary>What the trees, workers and forklifts deliver to the factory (the trucks only sell).</summary>
    public float Supply => MathF.Min(Trees, MathF.Min(Workers, Forklifts));

    /// <summary>The line produces as fast as its slowest stage, the factory's packing included.</summary>
    public float Output => MathF.Min(MathF.Min(Supply, Factory), Trucks);
}

/// <summary>The five stage rates of the milk-chocolate line, in units per second.</summary>
public readonly record struct MilkLineRates(float Cows, float Workers, float Pickups, float Trucks, float Liquor)
{
    public float Output => MathF.Min(MathF.Min(Cows, Workers), MathF.Min(MathF.Min(Pickups, Trucks), Liquor));
}

/// <summary>
/// Steady-state income: each stage of a line has a throughput, a line produces as fast as its
/// slowest stage, and income is production times unit price. It reads the production values,
/// the global numbers, the plantation area's level and whether the milk line is bought; boosts,
/// managers and the earnings multiplier stay out of it. Float arithmetic throughout, as the
/// actors use; only the sum of the two lines is a double. Nothing here allocates.
/// </summary>
public static class IncomeModel
{
    /// <summary>The plantation area level after which the trees regrow twice as much.</summary>
    public const int PlantationStepLevel = 5;

    /// <summary>The area whose level doubles the trees' rate.</summary>
    public const string PlantationArea = "Plantation";

    // ---- stage formulas ------------------------------------------------------------------------

    /// <summary>A loop time shortened by a speed bonus in percent: T / (s / 100 + 1).</summary>
    // The tables hold speeds as fractions (0.3 = +30 %) and the actors move at (1 + speed) × their
    // base speed; the figure uses the same factor, so speed upgrades show in it as they play.
    public static float EffectiveLoopTime(float loopTime, float speed) => loopTime / (speed + 1f);

    /// <summary>(60 past the plantation step, else 30) × capacity / regrowth time.</summary>
    public static float TreesRate(int plantationLevel, float capacity, float treeRecovery) =>
        Rate((plantationLevel > PlantationStepLevel ? 60f : 30f) * capacity / treeRecovery);

    /// <summary>correction × (capacity × workers × 0.5) / (capacity / efficiency + effective loop time).</summary>
    public static float WorkersRate(float correction, float capacity, int workers, float efficiency, float loopTime, float speed) =>
        Rate(correction * (capacity * workers * 0.5f) / (capacity / efficiency + EffectiveLoopTime(loopTime, speed)));

    /// <summary>correction × (capacity × vehicles) / effective loop time: forklifts, trucks, pickups, milk trucks.</summary>
    public static float HaulRate(float correction, float capacity, int vehicles, float loopTime, float speed) =>
        Rate(correction * (capacity * vehicles) / EffectiveLoopTime(loopTime, speed));

    /// <summary>
    /// The factory packs one forklift load per 14.4 s on one line and per 7.2 s from two lines on
    /// (its 0.6 s carrier and pack timers); the figure must count that ceiling or it shows more than
    /// the trucks can ever sell. Off only for tests of the other stages alone.
    /// </summary>
    public static bool IncludeFactory = true;

    /// <summary>Cocoa units per second the factory can pack: capacity × min(lines, 2) / 14.4.</summary>
    public static float FactoryRate(float capacity, int lineCount) =>
        Rate(capacity * Math.Clamp(lineCount, 1, 2) /
             (Production.FactoryRules.BoxesPerUnload * Production.FactoryRules.PacksPerBox * Production.FactoryRules.CarrierSeconds));

    /// <summary>capacity × 8 / regrowth time.</summary>
    public static float CowsRate(float capacity, float cowRecovery) => Rate(capacity * 8f / cowRecovery);

    // ---- lines -------------------------------------------------------------------------------

    /// <summary>The chocolate line's stages from the current values.</summary>
    public static ChocolateLineRates ChocolateLine()
    {
        var capacity = GameValue.CapacityOfForklift;
        return new ChocolateLineRates(
            TreesRate(GameData.GetLevelValue(PlantationArea), capacity, GameValue.TreeRecovery),
            WorkersRate(Global(GlobalNum.EfficiencyCorrection1), capacity, GameValue.NumberOfWorkers,
                GameValue.EfficiencyOfWorkers, Global(GlobalNum.WorkerLoopTime), GameValue.WorkerSpeed),
            HaulRate(Global(GlobalNum.EfficiencyCorrection2), capacity, GameValue.NumberOfFroklifts,
                Global(GlobalNum.FrokliftLoopTime), GameValue.ForkliftSpeed),
            HaulRate(Global(GlobalNum.EfficiencyCorrection3), GameValue.CapacityOfTrucks, GameValue.NumberOfTrucks,
                Global(GlobalNum.TruckLoopTime), GameValue.TruckSpeed),
            IncludeFactory ? FactoryRate(capacity, GameValue.LineCount) : float.PositiveInfinity);
    }

    /// <summary>The milk line's stages; its liquor comes from the chocolate line's supply.</summary>
    public static MilkLineRates MilkLine() => MilkLine(ChocolateLine());

    private static MilkLineRates MilkLine(in ChocolateLineRates chocolate)
    {
        var capacity = GameValue.MC_CapacityOfPickups;
        return new MilkLineRates(
            CowsRate(capacity, GameValue.MC_CowRecovery),
            WorkersRate(Global(GlobalNum.EfficiencyCorrection4), capacity, GameValue.MC_NumberOfWorkers,
                GameValue.MC_EfficiencyOfWorkers, Global(GlobalNum.MCWorkerLoopTime), GameValue.MC_WorkerSpeed),
            HaulRate(Global(GlobalNum.EfficiencyCorrection5), capacity, GameValue.MC_NumberOfPickups,
                Global(GlobalNum.MCPickupLoopTime), GameValue.MC_PickupSpeed),
            HaulRate(Global(GlobalNum.EfficiencyCorrection6), GameValue.MC_CapacityOfTrucks, GameValue.MC_NumberOfTrucks,
                Global(GlobalNum.MCTruckLoopTime), GameValue.MC_TruckSpeed),
            Rate(Global(GlobalNum.ChocolateLiquorGenerateRate) * chocolate.Supply));
    }

    /// <summary>Chocolate units per second of the chocolate line.</summary>
    public static float ChocolateProducePerSecond() => ChocolateLine().Output;

    /// <summary>Milk-chocolate units per second (whether or not the line is bought).</summary>
    public static float MilkChocolateProducePerSecond() => MilkLine().Output;

    /// <summary>Coins per second of both lines; the milk line counts once it is bought.</summary>
    public static double GetIncome()
    {
        var chocolate = ChocolateLine();
        var dark = chocolate.Output * GameValue.ChocolateUnitPrice;
        double income = dark;
        if (GameData.IsUnlockMilk)
        {
            var milk = MilkLine(chocolate).Output * GameValue.MC_ChocolateUnitPrice;
            income = (double)dark + milk;
        }
        if (double.IsFinite(income)) return income;
        WarnOnce(ref _warnedIncome, "[IncomeModel] the income is not a number (check the tables); showing 0");
        return 0d;
    }

    // ---- internals -------------------------------------------------------------------------------

    private static readonly bool[] _warnedGlobal = new bool[(int)GlobalNum.End];
    private static bool _warnedIncome;

    /// <summary>A stage that cannot be computed produces nothing, and none produces less than nothing.</summary>
    private static float Rate(float value) => value > 0f ? value : 0f;

    /// <summary>A global number; a missing row reads 0 and is logged once, not on every frame.</summary>
    private static float Global(GlobalNum key)
    {
        if (GloBalModel.Instance.Dic.TryGetValue(key, out var row)) return row.Config;
        ref var warned = ref _warnedGlobal[(int)key];
        if (!warned)
        {
            warned = true;
            Debug.LogError("错误的type " + key);
        }
        return 0f;
    }

    private static void WarnOnce(ref bool warned, string message)
    {
        if (warned) return;
        warned = true;
        Debug.LogWarning(message);
    }

    /// <summary>Logs missing numbers again (a new table was loaded; tests).</summary>
    public static void ResetWarnings()
    {
        Array.Clear(_warnedGlobal);
        _warnedIncome = false;
    }
}
