namespace CocoaWorks.TableGen.Rules;

/// <summary>
/// THE BALANCE RULES. Everything the generator decides about money and growth is here; the
/// reasoning and the resulting timings are written up in docs/balance.md.
/// </summary>
public static class Economy
{
    // ---- Targets -------------------------------------------------------------------------

    /// <summary>Minutes of active play (no boosts, no orders) after which the milk line is bought, per map.</summary>
    public static readonly double[] MilkLineMinutes = { 35, 33, 31, 29 };

    /// <summary>The milk line costs this many minutes of the income the player has when it is due;
    /// a player starts saving for it once it is that close.</summary>
    public const double MilkSaveMinutes = 6;

    /// <summary>The milk line's first-level income as a share of the dark line's income at that moment.</summary>
    public const double MilkShareAtUnlock = 0.3;

    /// <summary>Coins per unit sold as a multiple of the unit price: the CEO, always in service, doubles every sale.</summary>
    public const double EarningsRatio = 2;

    /// <summary>
    /// A purchase raises the income at once when the figure on the main page goes up by more than
    /// this share (the figure shows three significant digits).
    /// </summary>
    public const double VisibleRaise = 0.002;

    // ---- Growth --------------------------------------------------------------------------

    /// <summary>Cost growth per stage of the dark line's areas (Plantation, Production, Office).</summary>
    public const double DarkStageCostGrowth = 8;

    /// <summary>Cost growth per stage of the milk line's areas (Pasture, MCProduction).</summary>
    public const double MilkStageCostGrowth = 5.0;

    /// <summary>Cost of the first purchase of each dark area on map 0 (coins), before the sheet factor.</summary>
    public static readonly IReadOnlyDictionary<string, double> DarkAreaBaseCost = new Dictionary<string, double>
    {
        ["Plantation"] = 4,
        ["Production"] = 5,
        ["Office"] = 6,
    };

    /// <summary>Milk areas' first purchase, in seconds of the milk line's first-level income.</summary>
    public const double MilkAreaBaseSeconds = 60;

    /// <summary>Each map's numbers are this many times the previous map's (costs and prices).</summary>
    public const double MapScale = 2.5;

    /// <summary>Each map's unit prices are this much higher again, so that it plays a little faster.</summary>
    public const double MapRichness = 1.12;

    // ---- Sheets --------------------------------------------------------------------------

    private static int[] Five(int first, int top) => SheetRule.FivePerStage(first, top);
    private static int[] One(int first, int top) => SheetRule.PerStage(first, top, 1);
    private static int[] Two(int first, int top) => SheetRule.PerStage(first, top, 2);
    private static int[] PerStage(int first, int top, int levels) => SheetRule.PerStage(first, top, levels);

    /// <summary>One level a stage, and one to buy in the first stage too: the tutorial upgrades these items there.</summary>
    private static int[] OneAndFirst(int first, int top)
    {
        var stages = SheetRule.PerStage(first, top, 1);
        for (var i = 0; i < stages.Length; i++) stages[i]++;
        return stages;
    }

    /// <summary>A store level: one stage of forklift capacity (ten levels at 1.056).</summary>
    private const float StoreStep = 1.72f;

    /// <summary>Every upgrade sheet, area by area, in the order the upgrade page lists them.</summary>
    public static readonly IReadOnlyList<SheetRule> Sheets = new SheetRule[]
    {
        // Plantation: pickers and trees. Efficiency and speed come in one big step a stage, each
        // lifting the pickers by as much as a stage of forklift capacity asks of them.
        new("NumberOfWorkers", "Plantation", false, Growth.Count, 1, 1, 3.41, 1, new[] { 2, 3, 4, 6, 8, 9, 10, 12, 14, 16 }),
        new("EfficiencyOfWorkers", "Plantation", false, Growth.Geometric, 3.91f, 1.476f, 0.23, 1, OneAndFirst(1, 10)),
        new("WorkerSpeed", "Plantation", true, Growth.Linear, 0f, 0.04f, 0.58, 1, PerStage(1, 10, 2)),
        // Trees regrow 4.5 % faster a level: the figure counts the time a worker holds a tree, and
        // at 2.5 % the trees held the line so long that forklift and milk-worker speed never showed.
        new("TreeRecovery", "Plantation", false, Growth.Geometric, 300f, 0.955f, 2.24, 1, PerStage(1, 10, 2)),

        // Production: forklifts to the factory, and the three goods stores. The factory packs one
        // forklift load per unload time whatever its size, so the load is the item that lifts it;
        // counts and speeds of the forklifts only keep up and come one level a stage.
        new("NumberOfFroklifts", "Production", false, Growth.Count, 1, 1, 1.55, 2, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 10 }),
        new("CapacityOfForklift", "Production", false, Growth.Geometric, 10f, 1.056f, 0.48, 1, PerStage(1, 10, 10)),
        new("ForkliftSpeed", "Production", true, Growth.Linear, 0f, 0.112f, 0.2, 1, PerStage(1, 10, 1)),
        // The stores grow a stage's forklift load a level, so they stay 2.4 loads and above a truck load.
        new("GoodsCapacity1", "Production", false, Growth.Geometric, 53.48f, 1.646f, 0.5, 1, OneAndFirst(1, 10)) { FirstLevelValue = 28 },
        // Stores 2 and 3 open at stages 3 and 6 as big as store 1 is there.
        new("GoodsCapacity2", "Production", false, Growth.Geometric, (float)(42.8 * Math.Pow(StoreStep, 3)), 1.794f, 0.5, 3, PerStage(3, 10, 1)) { OpeningCostFactor = 6 },
        new("GoodsCapacity3", "Production", false, Growth.Geometric, (float)(42.8 * Math.Pow(StoreStep, 6)), 1.902f, 1.45, 6, PerStage(6, 10, 1)) { OpeningCostFactor = 8 },

        // Office: sales — the unit price and the trucks.
        new("ChocolateUnitPrice", "Office", false, Growth.Geometric, 2f, 1.072f, 1, 1, PerStage(1, 10, 10)) { IsPrice = true },
        new("NumberOfTrucks", "Office", false, Growth.Count, 1, 1, 1.65, 1, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }),
        new("CapacityOfTrucks", "Office", false, Growth.Geometric, 18.18f, 1.755f, 0.38, 1, PerStage(1, 10, 1)),
        new("TruckSpeed", "Office", true, Growth.Linear, 0f, 0.134f, 2.17, 1, PerStage(1, 10, 1)),

        // Pasture: cows, milk workers and pickups.
        new("MC_NumberOfWorkers", "Pasture", false, Growth.Count, 1, 1, 4.05, 1, new[] { 2, 3, 4, 5, 6, 7, 8 }),
        new("MC_EfficiencyOfWorkers", "Pasture", false, Growth.Geometric, 7.797f, 1.447f, 0.66, 1, PerStage(1, 7, 2)),
        new("MC_WorkerSpeed", "Pasture", true, Growth.Linear, 0f, 0.268f, 0.66, 1, PerStage(1, 7, 2)),
        new("MC_CowRecovery", "Pasture", false, Growth.Geometric, 174.5f, 0.7915f, 1.59, 1, PerStage(1, 7, 3)),
        new("MC_NumberOfPickups", "Pasture", false, Growth.Count, 1, 1, 0.5, 4, new[] { 1, 2, 3, 4 }),
        new("MC_CapacityOfPickups", "Pasture", false, Growth.Geometric, 22.43f, 1.549f, 2.63, 1, OneAndFirst(1, 7)),
        new("MC_PickupSpeed", "Pasture", true, Growth.Linear, 0f, 0.045f, 0.85, 1, PerStage(1, 7, 3)),

        // Milk factory: the two tanks, the store, the price and the milk trucks.
        new("MC_MilkStorage", "MCProduction", false, Growth.Geometric, 32.41f, 1.312f, 0.82, 1, PerStage(1, 7, 2)),
        new("MC_ChocolateLiquorStorage", "MCProduction", false, Growth.Geometric, 30.81f, 1.11f, 1.01, 1, PerStage(1, 7, 5)),
        new("MC_GoodsCapacity", "MCProduction", false, Growth.Geometric, 67.77f, 1.688f, 0.61, 1, PerStage(1, 7, 1)) { FirstLevelValue = 55 },
        // Its first value is set per map so the milk line starts at MilkShareAtUnlock of the dark income.
        new("MC_ChocolateUnitPrice", "MCProduction", false, Growth.Geometric, 1f, 1.072f, 1, 1, PerStage(1, 7, 10)) { IsPrice = true },
        new("MC_NumberOfTrucks", "MCProduction", false, Growth.Count, 1, 1, 3.5, 1, new[] { 1, 2, 3, 4, 5, 6, 7 }),
        new("MC_CapacityOfTrucks", "MCProduction", false, Growth.Geometric, 32f, 1.164f, 1.47, 1, PerStage(1, 7, 3)),
        new("MC_TruckSpeed", "MCProduction", true, Growth.Linear, 0f, 0.24f, 0.36, 1, PerStage(1, 7, 1)),
    };

    public static SheetRule Sheet(string name)
    {
        foreach (var s in Sheets)
        {
            if (s.Name == name) return s;
        }
        throw new ArgumentException("no sheet " + name);
    }

    public static bool IsMilkArea(string area) => area is "Pasture" or "MCProduction";
}
