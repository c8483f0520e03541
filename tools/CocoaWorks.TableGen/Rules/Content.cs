namespace CocoaWorks.TableGen.Rules;

/// <summary>The rosters of the feature tables: managers, orders, chests, missions, maps, battle pass.</summary>
public static class Content
{
    // ---- Managers ------------------------------------------------------------------------

    public sealed record ManagerRule(int CardID, string Category, int Rarity, string Area);

    /// <summary>Two managers per area; the first of each pair shows first on the upgrade page.</summary>
    public static readonly IReadOnlyList<ManagerRule> Managers = new ManagerRule[]
    {
        new(2001, "worker", 2, "Plantation"),
        new(2101, "hr", 3, "Plantation"),
        new(2002, "forklift", 2, "Production"),
        new(2003, "production", 3, "Production"),
        new(2004, "truck", 2, "Office"),
        new(2102, "order", 3, "Office"),
        new(2301, "milkworker", 2, "Pasture"),
        new(2302, "pickup", 2, "Pasture"),
        new(2303, "milkproduction", 3, "MCProduction"),
        new(2304, "milktruck", 2, "MCProduction"),
    };

    /// <summary>Diamonds per missing card on the top-up page, by rarity.</summary>
    public static int ManagerDiamonds(int rarity) => rarity >= 3 ? 20 : 10;

    /// <summary>Cards and contracts for going from level L to L + 1 (index L); level 0 is the hiring card.</summary>
    public static readonly int[] LevelUpCards = { 1, 2, 4, 6, 10, 15, 20, 30, 40, 50, 0 };
    public static readonly int[] LevelUpContracts = { 0, 5, 10, 20, 35, 55, 80, 110, 150, 200, 0 };

    /// <summary>Skill parameters at level 1 and level 10 (linear in between; level 0 shows level 1's).</summary>
    public sealed record SkillRange(float P1From, float P1To, float P2From, float P2To, float P3From, float P3To, float P4From, float P4To);

    public static SkillRange Skill(int cardId) => cardId switch
    {
        2001 or 2301 => new(30, 12, 0.5f, 1.5f, 0.3f, 1.0f, 8, 20),
        2002 or 2004 or 2302 or 2304 => new(20, 6, 0, 0, 0, 0, 0, 0),
        2003 or 2303 => new(40, 20, 0.5f, 1.5f, 0, 0, 10, 25),
        2101 => new(0, 0, 0.1f, 1.0f, 0, 0, 0, 0),
        2102 => new(10, 60, 0, 0, 0, 0, 0, 0),
        _ => new(0, 0, 0, 0, 0, 0, 0, 0),
    };

    // ---- Orders --------------------------------------------------------------------------

    public sealed record OrderRule(string Note, bool Vip, bool Milk, float Seconds, int TimeLimit, float CoinsMultiple, float Contracts, float Weight);

    /// <summary>Orders ask for seconds of current production with time to spare (about 2.5 times).</summary>
    public static readonly IReadOnlyList<OrderRule> Orders = new OrderRule[]
    {
        new("small dark order", false, false, 60, 180, 1.5f, 2, 30),
        new("medium dark order", false, false, 120, 300, 1.8f, 3, 25),
        new("large dark order", false, false, 240, 600, 2.2f, 5, 15),
        new("rush dark order", false, false, 90, 150, 2.5f, 3, 10),
        new("VIP dark order", true, false, 180, 480, 0, 0, 8),
        new("small milk order", false, true, 60, 240, 1.8f, 3, 15),
        new("large milk order", false, true, 150, 450, 2.2f, 5, 10),
        new("VIP milk order", true, true, 200, 600, 0, 0, 5),
    };

    /// <summary>The good-deal rating: coins per second of waiting, plus the contracts; a VIP chest rates highest.</summary>
    public static float CostPerformance(OrderRule o) =>
        o.Vip ? 10 : (float)Math.Round(o.CoinsMultiple * o.Seconds / o.TimeLimit + o.Contracts / 5.0, 2);

    // ---- Chests --------------------------------------------------------------------------

    /// <summary>Manager cards drawn in [CardsFrom, CardsTo); Draws rewards of coins (seconds of sales) or contracts.</summary>
    public sealed record ChestRule(int ChestID, string Note, int CardsFrom, int CardsTo, int TopCardWeight, int Draws, int CoinsFrom, int CoinsTo, int ContractsFrom, int ContractsTo);

    public static readonly IReadOnlyList<ChestRule> Chests = new ChestRule[]
    {
        new(5001, "free chest", 1, 2, 1, 2, 60, 180, 2, 5),
        new(5002, "rare chest", 2, 4, 1, 3, 300, 600, 5, 10),
        new(5003, "class chest", 5, 8, 2, 4, 600, 1200, 10, 20),
        new(6001, "VIP order chest", 1, 3, 1, 2, 180, 420, 3, 8),
        new(6002, "double income chest", 1, 2, 1, 2, 120, 300, 2, 6),
    };

    /// <summary>The old A/B variant's chests: as many draws, the lower card count, half again the coins.</summary>
    public static ChestRule OldVariant(ChestRule c) =>
        c with { CardsTo = c.CardsFrom, CoinsFrom = c.CoinsFrom * 3 / 2, CoinsTo = c.CoinsTo * 3 / 2 };

    // ---- Maps ----------------------------------------------------------------------------

    /// <summary>Orders collected (all maps together) that open each map.</summary>
    public static readonly int[] MapOrderRequirement = { 0, 18, 40, 64 };

    // ---- Missions ------------------------------------------------------------------------

    public sealed record MissionRule(string Type, int Param, bool Diamonds);

    /// <summary>Seconds of income a coin mission pays, at the time the simulated player reaches it.</summary>
    public const double MissionRewardSeconds = 90;

    /// <summary>The missions of every map in the order they are handed out, three to a batch.</summary>
    public static readonly IReadOnlyList<MissionRule> Missions = new MissionRule[]
    {
        new("EfficiencyOfWorkers", 3, false), new("ChocolateUnitPrice", 3, false), new("NumberOfWorkers", 2, true),
        new("CapacityOfForklift", 4, false), new("GoodsCapacity1", 4, false), new("TapCarToSpeedUp", 5, true),
        new("CapacityOfTrucks", 4, false), new("WorkerSpeed", 4, false), new("ClaimInvestment", 1, true),
        new("ForkliftSpeed", 5, false), new("TruckSpeed", 5, false), new("FinishNormalOrder", 2, true),
        new("NumberOfFroklifts", 2, false), new("NumberOfTrucks", 2, false), new("ActiveSpeedUp", 2, true),
        new("TreeRecovery", 6, false), new("ChocolateUnitPrice", 10, false), new("ActiveDoubleIncome", 1, true),
        new("GoodsCapacity2", 1, false), new("EfficiencyOfWorkers", 10, false), new("OpenChest", 1, true),
        new("NumberOfWorkers", 4, false), new("GetManagerCard", 3, false), new("FinishVIPOrder", 1, true),
        new("CapacityOfForklift", 15, false), new("GoodsCapacity2", 5, false), new("ClaimOfflineReward", 1, true),
        new("MC_NumberOfWorkers", 2, false), new("MC_ChocolateUnitPrice", 3, false), new("MC_CapacityOfPickups", 3, true),
        new("MC_EfficiencyOfWorkers", 4, false), new("MC_MilkStorage", 4, false), new("MC_ChocolateLiquorStorage", 4, true),
        new("MC_CowRecovery", 4, false), new("MC_GoodsCapacity", 4, false), new("MC_CapacityOfTrucks", 4, true),
        new("MC_WorkerSpeed", 5, false), new("MC_PickupSpeed", 5, false), new("MC_TruckSpeed", 5, true),
        new("NumberOfFroklifts", 4, false), new("NumberOfTrucks", 4, false), new("FinishNormalOrder", 10, true),
        new("MC_NumberOfTrucks", 2, false), new("ChocolateUnitPrice", 25, false), new("OpenChest", 5, true),
        new("GoodsCapacity3", 1, false), new("MC_NumberOfWorkers", 4, false), new("FinishVIPOrder", 3, true),
        new("MC_NumberOfPickups", 2, false), new("MC_ChocolateUnitPrice", 15, false), new("GetManagerCard", 15, true),
        new("NumberOfWorkers", 12, false), new("CapacityOfForklift", 40, false), new("ActiveDoubleIncome", 10, true),
    };

    /// <summary>Diamonds of the diamond mission of batch b (1-based).</summary>
    public static int MissionDiamonds(int batch) => 5 + batch;

    // ---- Battle pass ---------------------------------------------------------------------

    public const int PassLevels = 30;

    /// <summary>Orders from the previous level to level n (level 1 is reached from the start).</summary>
    public static int PassXp(int level) => level == 1 ? 0 : 2 + (level - 2) / 4;

    /// <summary>Dark-line managers for the early pass levels, the milk line's later.</summary>
    public static readonly int[] PassManagers = { 2001, 2002, 2004, 2003, 2101, 2102, 2301, 2302, 2304, 2303 };
}
