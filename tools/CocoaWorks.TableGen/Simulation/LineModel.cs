using CocoaWorks.Game.Production;
using CocoaWorks.TableGen.Rules;

namespace CocoaWorks.TableGen.Simulation;

/// <summary>The production values a line model reads, by sheet name.</summary>
public delegate float SheetValue(string sheet);

/// <summary>
/// Steady-state throughput of the two lines, stage by stage, in chocolate units per second.
/// It follows the game's own income figure and adds the limits that the actors impose and that
/// figure leaves out: the factory's packing rate, the loading bays, the goods stores capping a
/// truck load, the milk tanks. Speeds are the real time-scale bonus (1 + value), as the actors
/// move. Used only to balance the tables.
/// </summary>
public static class LineModel
{
    /// <summary>Liquor per unit of cocoa (the global table's ChocolateLiquorGenerateRate).</summary>
    public const double LiquorRate = 0.5;

    public sealed record DarkRates(double Trees, double Workers, double Forklifts, double Factory, double Trucks, double Bays, double Loading)
    {
        public double Cocoa => Math.Min(Math.Min(Trees, Loading), Math.Min(Workers, Forklifts));
        public double Output => Math.Min(Math.Min(Cocoa, Factory), Math.Min(Trucks, Bays));

        public string Bottleneck()
        {
            var o = Output;
            if (o == Trees) return "trees";
            if (o == Workers) return "workers";
            if (o == Forklifts) return "forklifts";
            if (o == Loading) return "loading";
            if (o == Factory) return "factory";
            if (o == Trucks) return "trucks";
            return "bays";
        }
    }

    public sealed record MilkRates(double Cows, double Workers, double Pickups, double Liquor, double Factory, double Trucks, double Bay)
    {
        public double Output => new[] { Cows, Workers, Pickups, Liquor, Factory, Trucks, Bay }.Min();
    }

    public static DarkRates Dark(SheetValue v, int plantationLevel, Calibration c)
    {
        var cap = v("CapacityOfForklift");
        var trees = (plantationLevel > 5 ? 60 : 30) * cap / v("TreeRecovery");
        var workers = c.EfficiencyCorrection1 * (cap * Count(v("NumberOfWorkers")) * 0.5)
            / (cap / v("EfficiencyOfWorkers") + c.WorkerLoopTime / (1 + v("WorkerSpeed")));
        var forklifts = c.EfficiencyCorrection2 * (cap * Count(v("NumberOfFroklifts")))
            / (c.FrokliftLoopTime / (1 + v("ForkliftSpeed")));
        var lines = LineCount(v);
        // The game's own factory limit: one unload per its slowest station, in whole physics steps.
        var factory = IncomeModel.FactoryRate(cap, lines);
        var load = Math.Min(v("CapacityOfTrucks"), MeanStore(v, lines));
        var trucks = c.EfficiencyCorrection3 * (load * Count(v("NumberOfTrucks")))
            / (c.TruckLoopTime / (1 + v("TruckSpeed")));
        var bays = lines * load / c.BayTime;
        // A forklift with one worker of its own waits for that worker's second trip (as the game's figure counts it).
        var loading = IncomeModel.LoadingRate(cap, Count(v("NumberOfWorkers")), Count(v("NumberOfFroklifts")),
            IncomeModel.WorkerTrip(c.EfficiencyCorrection1, cap, v("EfficiencyOfWorkers"), c.WorkerLoopTime, v("WorkerSpeed")),
            IncomeModel.ForkliftTrip(c.EfficiencyCorrection2, c.FrokliftLoopTime, v("ForkliftSpeed")));
        return new DarkRates(trees, workers, forklifts, factory, trucks, bays, loading);
    }

    public static MilkRates Milk(SheetValue v, DarkRates dark, Calibration c)
    {
        var cap = v("MC_CapacityOfPickups");
        var milkTank = v("MC_MilkStorage");
        var cows = cap * 8 / v("MC_CowRecovery");
        var workers = c.EfficiencyCorrection4 * (cap * Count(v("MC_NumberOfWorkers")) * 0.5)
            / (cap / v("MC_EfficiencyOfWorkers") + c.MCWorkerLoopTime / (1 + v("MC_WorkerSpeed")));
        // Milk beyond the tank is lost, so a pickup delivers at most a tankful.
        var pickups = c.EfficiencyCorrection5 * (Math.Min(cap, milkTank) * Count(v("MC_NumberOfPickups")))
            / (c.MCPickupLoopTime / (1 + v("MC_PickupSpeed")));
        var liquor = LiquorRate * dark.Cocoa;
        // A carrier leaves every 0.8 s with two packs of min(tank) / 48 each.
        var factory = 2.5 * Math.Min(milkTank, v("MC_ChocolateLiquorStorage")) / 48;
        var load = Math.Min(v("MC_CapacityOfTrucks"), v("MC_GoodsCapacity"));
        var trucks = c.EfficiencyCorrection6 * (load * Count(v("MC_NumberOfTrucks")))
            / (c.MCTruckLoopTime / (1 + v("MC_TruckSpeed")));
        var bay = load / c.BayTime;
        return new MilkRates(cows, workers, pickups, liquor, factory, trucks, bay);
    }

    /// <summary>
    /// Seconds from a fresh start to the first truck paid: the first forklift load needs two
    /// worker loads (one worker picks both, two pick one each), then the load goes through the
    /// factory, a store and a truck's trip to the toll (<see cref="Calibration.FirstSaleRest"/>).
    /// </summary>
    public static double FirstSaleSeconds(SheetValue v, Calibration c)
    {
        var trip = IncomeModel.WorkerTrip(c.EfficiencyCorrection1, v("CapacityOfForklift"), v("EfficiencyOfWorkers"), c.WorkerLoopTime, v("WorkerSpeed"));
        var workers = Math.Clamp(Count(v("NumberOfWorkers")), 1, 2);
        return c.FirstSaleRest + trip * (1 + 1.0 / workers);
    }

    public static int LineCount(SheetValue v) =>
        IncomeInputs.LinesOf(v("GoodsCapacity2"), v("GoodsCapacity3"));

    private static double MeanStore(SheetValue v, int lines)
    {
        var sum = (double)v("GoodsCapacity1");
        if (lines >= 2) sum += v("GoodsCapacity2");
        if (lines >= 3) sum += v("GoodsCapacity3");
        return sum / lines;
    }

    private static int Count(float value) => (int)value;
}

/// <summary>
/// The game's own income figure (what the main page shows and offline earnings pay): the rows'
/// values and the calibration handed to <c>IncomeModel</c> itself, so the two cannot drift apart.
/// A test holds it equal to <c>IncomeModel.GetIncome</c> on random level profiles.
/// </summary>
public static class ShownIncome
{
    public static IncomeInputs Inputs(SheetValue v, int plantationLevel, bool milkUnlocked, Calibration c) => new()
    {
        TreeRecovery = v("TreeRecovery"),
        NumberOfWorkers = (int)v("NumberOfWorkers"),
        EfficiencyOfWorkers = v("EfficiencyOfWorkers"),
        NumberOfFroklifts = (int)v("NumberOfFroklifts"),
        CapacityOfForklift = v("CapacityOfForklift"),
        GoodsCapacity1 = v("GoodsCapacity1"),
        GoodsCapacity2 = v("GoodsCapacity2"),
        GoodsCapacity3 = v("GoodsCapacity3"),
        NumberOfTrucks = (int)v("NumberOfTrucks"),
        CapacityOfTrucks = v("CapacityOfTrucks"),
        ChocolateUnitPrice = v("ChocolateUnitPrice"),
        WorkerSpeed = v("WorkerSpeed"),
        ForkliftSpeed = v("ForkliftSpeed"),
        TruckSpeed = v("TruckSpeed"),
        LineCount = IncomeInputs.LinesOf(v("GoodsCapacity2"), v("GoodsCapacity3")),
        MC_ChocolateUnitPrice = v("MC_ChocolateUnitPrice"),
        MC_CapacityOfPickups = v("MC_CapacityOfPickups"),
        MC_CapacityOfTrucks = v("MC_CapacityOfTrucks"),
        MC_ChocolateLiquorStorage = v("MC_ChocolateLiquorStorage"),
        MC_CowRecovery = v("MC_CowRecovery"),
        MC_EfficiencyOfWorkers = v("MC_EfficiencyOfWorkers"),
        MC_GoodsCapacity = v("MC_GoodsCapacity"),
        MC_MilkStorage = v("MC_MilkStorage"),
        MC_NumberOfPickups = (int)v("MC_NumberOfPickups"),
        MC_NumberOfTrucks = (int)v("MC_NumberOfTrucks"),
        MC_NumberOfWorkers = (int)v("MC_NumberOfWorkers"),
        MC_PickupSpeed = v("MC_PickupSpeed"),
        MC_TruckSpeed = v("MC_TruckSpeed"),
        MC_WorkerSpeed = v("MC_WorkerSpeed"),
        WorkerLoopTime = c.WorkerLoopTime,
        FrokliftLoopTime = c.FrokliftLoopTime,
        TruckLoopTime = c.TruckLoopTime,
        MCWorkerLoopTime = c.MCWorkerLoopTime,
        MCPickupLoopTime = c.MCPickupLoopTime,
        MCTruckLoopTime = c.MCTruckLoopTime,
        EfficiencyCorrection1 = c.EfficiencyCorrection1,
        EfficiencyCorrection2 = c.EfficiencyCorrection2,
        EfficiencyCorrection3 = c.EfficiencyCorrection3,
        EfficiencyCorrection4 = c.EfficiencyCorrection4,
        EfficiencyCorrection5 = c.EfficiencyCorrection5,
        EfficiencyCorrection6 = c.EfficiencyCorrection6,
        ChocolateLiquorGenerateRate = (float)LineModel.LiquorRate,
        PlantationLevel = plantationLevel,
        IsUnlockMilk = milkUnlocked,
    };

    public static ChocolateLineRates DarkRates(SheetValue v, int plantationLevel, Calibration c) =>
        IncomeModel.ChocolateLine(Inputs(v, plantationLevel, false, c));

    public static MilkLineRates MilkRates(SheetValue v, int plantationLevel, Calibration c)
    {
        var inputs = Inputs(v, plantationLevel, true, c);
        return IncomeModel.MilkLine(inputs, IncomeModel.ChocolateLine(inputs));
    }

    public static double Dark(SheetValue v, int plantationLevel, Calibration c) =>
        DarkRates(v, plantationLevel, c).Output * v("ChocolateUnitPrice");

    /// <summary>Coins per second of both lines, as <c>IncomeModel.GetIncome</c> adds them.</summary>
    public static double Total(SheetValue v, int plantationLevel, bool milkUnlocked, Calibration c) =>
        IncomeModel.Income(Inputs(v, plantationLevel, milkUnlocked, c));
}
