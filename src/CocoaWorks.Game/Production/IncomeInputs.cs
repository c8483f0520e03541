/*
 * Copies the production values into one struct, so a single income calculation works from one set
 * of numbers. IncomeModel calls Current once per calculation and passes the result by reference,
 * first to ChocolateLine and then to MilkLine, which also needs the chocolate rates. Nothing is
 * checked here: a field left unset stays 0 and reaches the formulas as 0. A new input therefore
 * has to be assigned in Current as well as declared.
 */
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;

namespace CocoaWorks.Game.Production;

/// <summary>
/// Everything the income figure reads: the production values, the loop times and corrections of
/// the global table, the plantation's level and whether the milk line is bought. The game fills
/// it from its current state (<see cref="Current"/>); the table generator fills it from the rows
/// it writes, so both weigh the same figure.
/// </summary>
public struct IncomeInputs
{
    public float TreeRecovery;
    /// <summary>
    /// The first LastNearWorker + 1 workers belong to the near half; the rest count only when there
    /// are more than PointsPerGroup forklifts.
    /// </summary>
    public int NumberOfWorkers;
    public float EfficiencyOfWorkers;
    public int NumberOfFroklifts;
    /// <summary>
    /// Also scales the trees' yield, the workers' picking time and each liquor load, so it moves
    /// more than the forklift stage.
    /// </summary>
    public float CapacityOfForklift;
    /// <summary>
    /// The stores of the open lines are averaged and the mean caps a truck's load: 100 and 50 on
    /// two lines let a truck of 80 carry 75.
    /// </summary>
    public float GoodsCapacity1;
    public float GoodsCapacity2;
    public float GoodsCapacity3;
    public int NumberOfTrucks;
    public float CapacityOfTrucks;
    public float ChocolateUnitPrice;
    /// <summary>
    /// Speeds are fractions added to 1: 0.3 turns a 13 s loop into 10 s.
    /// </summary>
    public float WorkerSpeed;
    public float ForkliftSpeed;
    public float TruckSpeed;
    public int LineCount;

    public float MC_ChocolateUnitPrice;
    public float MC_CapacityOfPickups;
    public float MC_CapacityOfTrucks;
    public float MC_ChocolateLiquorStorage;
    public float MC_CowRecovery;
    public float MC_EfficiencyOfWorkers;
    public float MC_GoodsCapacity;
    public float MC_MilkStorage;
    /// <summary>
    /// Counted in full for hauling, but passed through UsablePoints for loading.
    /// </summary>
    public int MC_NumberOfPickups;
    public int MC_NumberOfTrucks;
    public int MC_NumberOfWorkers;
    public float MC_PickupSpeed;
    public float MC_TruckSpeed;
    public float MC_WorkerSpeed;

    public float WorkerLoopTime;
    public float FrokliftLoopTime;
    /// <summary>
    /// The first 4 s are standing time that speed leaves alone: a 24 s loop at speed 0.25 takes 4 +
    /// 20 / 1.25 = 20 s.
    /// </summary>
    public float TruckLoopTime;
    public float MCWorkerLoopTime;
    public float MCPickupLoopTime;
    public float MCTruckLoopTime;
    /// <summary>
    /// Corrections 1 to 3 scale the chocolate workers, forklifts and trucks, 4 to 6 their milk
    /// counterparts. A 0, as from a missing row, stops that stage and with it the line's output.
    /// </summary>
    public float EfficiencyCorrection1;
    public float EfficiencyCorrection2;
    public float EfficiencyCorrection3;
    public float EfficiencyCorrection4;
    public float EfficiencyCorrection5;
    public float EfficiencyCorrection6;
    /// <summary>
    /// Multiplies the cocoa supply before the packing and truck limits, so slow trucks don't reduce
    /// the liquor.
    /// </summary>
    public float ChocolateLiquorGenerateRate;

    /// <summary>
    /// Read only while IncludeActorLimits is off: level 5 still gives the factor 30, level 6 gives
    /// 60.
    /// </summary>
    public int PlantationLevel;
    public bool IsUnlockMilk;

    /// <summary>Packing lines open: three once the third store holds anything, two once the second does.</summary>
    public static int LinesOf(float goodsCapacity2, float goodsCapacity3) =>
        goodsCapacity3 != 0f ? 3 : goodsCapacity2 != 0f ? 2 : 1;

    /// <summary>The game's current values (no allocation).</summary>
    public static IncomeInputs Current() => new()
    {
        TreeRecovery = GameValue.TreeRecovery,
        NumberOfWorkers = GameValue.NumberOfWorkers,
        EfficiencyOfWorkers = GameValue.EfficiencyOfWorkers,
        NumberOfFroklifts = GameValue.NumberOfFroklifts,
        CapacityOfForklift = GameValue.CapacityOfForklift,
        GoodsCapacity1 = GameValue.GoodsCapacity1,
        GoodsCapacity2 = GameValue.GoodsCapacity2,
        GoodsCapacity3 = GameValue.GoodsCapacity3,
        NumberOfTrucks = GameValue.NumberOfTrucks,
        CapacityOfTrucks = GameValue.CapacityOfTrucks,
        ChocolateUnitPrice = GameValue.ChocolateUnitPrice,
        WorkerSpeed = GameValue.WorkerSpeed,
        ForkliftSpeed = GameValue.ForkliftSpeed,
        TruckSpeed = GameValue.TruckSpeed,
        LineCount = GameValue.LineCount,
        MC_ChocolateUnitPrice = GameValue.MC_ChocolateUnitPrice,
        MC_CapacityOfPickups = GameValue.MC_CapacityOfPickups,
        MC_CapacityOfTrucks = GameValue.MC_CapacityOfTrucks,
        MC_ChocolateLiquorStorage = GameValue.MC_ChocolateLiquorStorage,
        MC_CowRecovery = GameValue.MC_CowRecovery,
        MC_EfficiencyOfWorkers = GameValue.MC_EfficiencyOfWorkers,
        MC_GoodsCapacity = GameValue.MC_GoodsCapacity,
        MC_MilkStorage = GameValue.MC_MilkStorage,
        MC_NumberOfPickups = GameValue.MC_NumberOfPickups,
        MC_NumberOfTrucks = GameValue.MC_NumberOfTrucks,
        MC_NumberOfWorkers = GameValue.MC_NumberOfWorkers,
        MC_PickupSpeed = GameValue.MC_PickupSpeed,
        MC_TruckSpeed = GameValue.MC_TruckSpeed,
        MC_WorkerSpeed = GameValue.MC_WorkerSpeed,
        WorkerLoopTime = IncomeModel.Global(GlobalNum.WorkerLoopTime),
        FrokliftLoopTime = IncomeModel.Global(GlobalNum.FrokliftLoopTime),
        TruckLoopTime = IncomeModel.Global(GlobalNum.TruckLoopTime),
        MCWorkerLoopTime = IncomeModel.Global(GlobalNum.MCWorkerLoopTime),
        MCPickupLoopTime = IncomeModel.Global(GlobalNum.MCPickupLoopTime),
        MCTruckLoopTime = IncomeModel.Global(GlobalNum.MCTruckLoopTime),
        EfficiencyCorrection1 = IncomeModel.Global(GlobalNum.EfficiencyCorrection1),
        EfficiencyCorrection2 = IncomeModel.Global(GlobalNum.EfficiencyCorrection2),
        EfficiencyCorrection3 = IncomeModel.Global(GlobalNum.EfficiencyCorrection3),
        EfficiencyCorrection4 = IncomeModel.Global(GlobalNum.EfficiencyCorrection4),
        EfficiencyCorrection5 = IncomeModel.Global(GlobalNum.EfficiencyCorrection5),
        EfficiencyCorrection6 = IncomeModel.Global(GlobalNum.EfficiencyCorrection6),
        ChocolateLiquorGenerateRate = IncomeModel.Global(GlobalNum.ChocolateLiquorGenerateRate),
        PlantationLevel = GameData.GetLevelValue(IncomeModel.PlantationArea),
        IsUnlockMilk = GameData.IsUnlockMilk,
    };
}
