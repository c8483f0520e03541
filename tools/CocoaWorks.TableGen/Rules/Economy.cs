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

    /// <summary>Coins a new map starts with (the player data's default).</summary>
    public const double StartingCoins = 300;

    // ---- Growth --------------------------------------------------------------------------

    /// <summary>Cost growth per stage of the dark line's areas (Plantation, Production, Office).</summary>
    public const double DarkStageCostGrowth = 5.5;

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

    /// <summary>Every upgrade sheet, area by area, in the order the upgrade page lists them.</summary>
    public static readonly IReadOnlyList<SheetRule> Sheets = new SheetRule[]
    {
        // Plantation: pickers and trees.
        new("NumberOfWorkers", "Plantation", false, Growth.Count, 1, 1, 3.0, 1, new[] { 2, 3, 4, 6, 8, 9, 10, 12, 14, 16 }),
        new("EfficiencyOfWorkers", "Plantation", false, Growth.Geometric, 2.5f, 1.07f, 1.0, 1, Five(1, 10)),
        new("WorkerSpeed", "Plantation", true, Growth.Linear, 0, 0.03f, 1.2, 1, Five(1, 10)),
        new("TreeRecovery", "Plantation", false, Growth.Geometric, 300, 0.985f, 1.5, 1, Five(1, 10)),

        // Production: forklifts to the factory, and the three goods stores.
        new("NumberOfFroklifts", "Production", false, Growth.Count, 1, 1, 4.0, 1, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }),
        new("CapacityOfForklift", "Production", false, Growth.Geometric, 10, 1.10f, 1.2, 1, Five(1, 10)),
        new("ForkliftSpeed", "Production", true, Growth.Linear, 0, 0.03f, 1.2, 1, Five(1, 10)),
        new("GoodsCapacity1", "Production", false, Growth.Geometric, 24, 1.095f, 0.8, 1, Five(1, 10)),
        // Stores 2 and 3 open at stages 3 and 6 as big as store 1 is there (its levels 11 and 26).
        new("GoodsCapacity2", "Production", false, Growth.Geometric, (float)(24 * Math.Pow(1.095, 10)), 1.095f, 0.8, 3, Five(3, 10)) { OpeningCostFactor = 6 },
        new("GoodsCapacity3", "Production", false, Growth.Geometric, (float)(24 * Math.Pow(1.095, 25)), 1.095f, 0.8, 6, Five(6, 10)) { OpeningCostFactor = 8 },

        // Office: sales — the unit price and the trucks.
        new("ChocolateUnitPrice", "Office", false, Growth.Geometric, 2, 1.149f, 2.0, 1, Five(1, 10)) { IsPrice = true },
        new("NumberOfTrucks", "Office", false, Growth.Count, 1, 1, 4.0, 1, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }),
        new("CapacityOfTrucks", "Office", false, Growth.Geometric, 20, 1.09f, 1.2, 1, Five(1, 10)),
        new("TruckSpeed", "Office", true, Growth.Linear, 0, 0.03f, 1.2, 1, Five(1, 10)),

        // Pasture: cows, milk workers and pickups.
        new("MC_NumberOfWorkers", "Pasture", false, Growth.Count, 1, 1, 3.0, 1, new[] { 2, 3, 4, 5, 6, 7, 8 }),
        new("MC_EfficiencyOfWorkers", "Pasture", false, Growth.Geometric, 5, 1.12f, 1.0, 1, Five(1, 7)),
        new("MC_WorkerSpeed", "Pasture", true, Growth.Linear, 0, 0.05f, 1.2, 1, Five(1, 7)),
        new("MC_CowRecovery", "Pasture", false, Growth.Geometric, 120, 0.96f, 1.5, 1, Five(1, 7)),
        new("MC_NumberOfPickups", "Pasture", false, Growth.Count, 1, 1, 4.0, 4, new[] { 1, 2, 3, 4 }),
        new("MC_CapacityOfPickups", "Pasture", false, Growth.Geometric, 30, 1.12f, 1.2, 1, Five(1, 7)),
        new("MC_PickupSpeed", "Pasture", true, Growth.Linear, 0, 0.05f, 1.2, 1, Five(1, 7)),

        // Milk factory: the two tanks, the store, the price and the milk trucks.
        new("MC_MilkStorage", "MCProduction", false, Growth.Geometric, 34, 1.12f, 1.0, 1, Five(1, 7)),
        new("MC_ChocolateLiquorStorage", "MCProduction", false, Growth.Geometric, 40, 1.12f, 1.0, 1, Five(1, 7)),
        new("MC_GoodsCapacity", "MCProduction", false, Growth.Geometric, 48, 1.12f, 0.8, 1, Five(1, 7)),
        // Its first value is set per map so the milk line starts at MilkShareAtUnlock of the dark income.
        new("MC_ChocolateUnitPrice", "MCProduction", false, Growth.Geometric, 1, 1.149f, 2.0, 1, Five(1, 7)) { IsPrice = true },
        new("MC_NumberOfTrucks", "MCProduction", false, Growth.Count, 1, 1, 4.0, 1, new[] { 1, 2, 3, 4, 5, 6, 7 }),
        new("MC_CapacityOfTrucks", "MCProduction", false, Growth.Geometric, 40, 1.12f, 1.2, 1, Five(1, 7)),
        new("MC_TruckSpeed", "MCProduction", true, Growth.Linear, 0, 0.05f, 1.2, 1, Five(1, 7)),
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
