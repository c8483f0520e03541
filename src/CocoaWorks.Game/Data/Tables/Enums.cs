/*
 * Supplies the named states and kinds used by the table code; in MissionType both number and
 * spelling matter. SheetNames casts 0 up to SheetMissionTypeCount − 1 to MissionType and takes
 * each member's name as a sheet name, while MissionsModel compares mission type text with the
 * event members' names.
 */
namespace CocoaWorks.Game.Data.Tables;

/// <summary>The game's small enumerations (all 32-bit).</summary>
public static class Enums
{
    public enum SpeedType { worker = 0, forklift = 1, truck = 2 }

    public enum FarmerState { findTree = 0, submit = 1, Wait = 2, pick = 3 }

    public enum ForkliftState { waitFarmer = 0, moveTurn = 1, move = 2, moveBack = 3, wait = 4 }

    public enum TreeState { complete = 0, half = 1, empty = 2 }

    public enum CowState { complete = 0, empty = 1 }

    public enum TruckState { wait = 0, move = 1, load = 2, back = 3 }

    public enum OrderState
    {
        None = 0,
        OrderInCD = 1,
        OrderReady = 2,
        OrderInProgress = 3,
        OrderOverTime = 4,
        OrderFinished = 5,
    }

    /// <summary>
    /// Manager is 0, so a RewardChestItem built without arguments counts as a manager card until
    /// its type is set.
    /// </summary>
    public enum RewardType { Manager = 0, Money = 1, Contract = 2, Diamond = 3 }

    /// <summary>What a mission counts. The first 28 names are the upgrade sheet names.</summary>
    public enum MissionType
    {
        EfficiencyOfWorkers = 0,
        NumberOfWorkers = 1,
        CapacityOfForklift = 2,
        /// <summary>
        /// The spelling is data: SheetNames.Contains matches it exactly, so renaming the member
        /// changes which sheet name is accepted.
        /// </summary>
        NumberOfFroklifts = 3,
        TreeRecovery = 4,
        CapacityOfTrucks = 5,
        NumberOfTrucks = 6,
        GoodsCapacity1 = 7,
        GoodsCapacity2 = 8,
        GoodsCapacity3 = 9,
        ChocolateUnitPrice = 10,
        WorkerSpeed = 11,
        ForkliftSpeed = 12,
        TruckSpeed = 13,
        MC_ChocolateUnitPrice = 14,
        MC_WorkerSpeed = 15,
        MC_PickupSpeed = 16,
        MC_TruckSpeed = 17,
        MC_CowRecovery = 18,
        MC_EfficiencyOfWorkers = 19,
        MC_NumberOfWorkers = 20,
        MC_CapacityOfPickups = 21,
        MC_NumberOfPickups = 22,
        MC_MilkStorage = 23,
        MC_ChocolateLiquorStorage = 24,
        MC_GoodsCapacity = 25,
        MC_CapacityOfTrucks = 26,
        /// <summary>
        /// Last sheet type: 27 is SheetMissionTypeCount − 1, so a sheet added after it must raise
        /// that count and shift the event values.
        /// </summary>
        MC_NumberOfTrucks = 27,
        /// <summary>
        /// Event types start here; IfRecordLevel returns false for them.
        /// </summary>
        GetManagerCard = 28,
        ClaimOfflineReward = 29,
        TapCarToSpeedUp = 30,
        FinishNormalOrder = 31,
        FinishVIPOrder = 32,
        ClaimInvestment = 33,
        ActiveSpeedUp = 34,
        OpenChest = 35,
        ActiveDoubleIncome = 36,
    }

    /// <summary>Number of mission types that are upgrade sheets (EfficiencyOfWorkers .. MC_NumberOfTrucks).</summary>
    public const int SheetMissionTypeCount = 28;
}
