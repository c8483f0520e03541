using CocoaWorks.Engine;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Production;

namespace CocoaWorks.Game.Production;

/// <summary>
/// The stage rates of the chocolate line, in chocolate units per second: the four of the figure,
/// and two limits the actors add — the factory's packing pace and the loading at the submit
/// points (a forklift with one worker of its own waits for that worker's second trip).
/// </summary>
/// <param name="Unloaders">The forklift rounds that bring the factory its cocoa side by side, each on
/// its own rhythm (the working forklifts, at most one per two working workers of their half); each
/// unload sends liquor.</param>
public readonly record struct ChocolateLineRates(float Trees, float Workers, float Forklifts, float Trucks,
    float Factory = float.PositiveInfinity, float Loading = float.PositiveInfinity, float Groups = float.PositiveInfinity,
    int Unloaders = 1)
{
    /// <summary>
    /// What the trees, workers and forklifts deliver to the factory (the trucks only sell). The two
    /// halves of the plantation each work at their own slowest stage (<see cref="Groups"/>, their
    /// sum), which is never more than the slowest of the stages' totals.
    /// </summary>
    public float Supply => MathF.Min(MathF.Min(MathF.Min(Trees, Loading), MathF.Min(Workers, Forklifts)), Groups);

    /// <summary>The line produces as fast as its slowest stage, the factory's packing included.</summary>
    public float Output => MathF.Min(MathF.Min(Supply, Factory), Trucks);
}

/// <summary>
/// The stage rates of the milk-chocolate line, in units per second: the five of the figure, the
/// milk factory's mixing pace (a carrier of two packs at most every 0.8 s) and the milk dock,
/// which takes one pickup at a time.
/// </summary>
public readonly record struct MilkLineRates(float Cows, float Workers, float Pickups, float Trucks, float Liquor,
    float Factory = float.PositiveInfinity, float Loading = float.PositiveInfinity, float Tank = float.PositiveInfinity,
    float Dock = float.PositiveInfinity)
{
    /// <summary>Milk per second the pickups bring to the factory: the slowest of the pasture's stages and the dock.</summary>
    public float Milk => MathF.Min(MathF.Min(MathF.Min(Cows, Workers), MathF.Min(Pickups, Loading)), Dock);

    /// <summary>
    /// The line makes as much as its slowest stage; <see cref="Tank"/> is the milk the milk tank
    /// keeps of the pickups' loads (<see cref="Liquor"/> is already what the liquor tank keeps).
    /// </summary>
    public float Output => MathF.Min(MathF.Min(Milk, MathF.Min(Trucks, Liquor)), MathF.Min(Factory, Tank));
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

    /// <summary>Seconds of a truck's round that no speed shortens: two seconds parked before loading, two loaded before leaving.</summary>
    public const float TruckStandSeconds = 4f;

    /// <summary>Seconds a loading bay is taken by a truck's way in at no speed bonus (reversing up to the store), besides its stand.</summary>
    public const float BayDriveSeconds = 5.4f;

    /// <summary>
    /// Goods per second trucks sell: each round takes its stand and the rest of the loop at
    /// (1 + speed), and carries at most what one store holds; the bays (one per open line) each
    /// take one truck per way in and stand.
    /// </summary>
    public static float TruckRate(float correction, float capacity, float store, int trucks, int bays, float loopTime, float speed)
    {
        var load = MathF.Min(capacity, store);
        var round = TruckStandSeconds + EffectiveLoopTime(MathF.Max(0f, loopTime - TruckStandSeconds), speed);
        var bay = TruckStandSeconds + EffectiveLoopTime(BayDriveSeconds, speed);
        return Rate(MathF.Min(correction * load * trucks / round, load * Math.Max(1, bays) / bay));
    }

    // The milk trucks' one bay is a short way off their road and has never held them up as measured.
    private const int MilkBays = 16;

    /// <summary>The mean capacity of the open goods stores (a truck takes the fullest by share).</summary>
    private static float MeanStore(in IncomeInputs i)
    {
        var lines = i.LineCount;
        var sum = i.GoodsCapacity1;
        if (lines >= 2) sum += i.GoodsCapacity2;
        if (lines >= 3) sum += i.GoodsCapacity3;
        return sum / Math.Max(1, lines);
    }

    /// <summary>
    /// The limits the actors add to the four stages: the factory's packing pace and the loading at
    /// the submit points. The figure must count them or it shows more than the trucks can ever
    /// sell. Off only for tests of the four stages alone.
    /// </summary>
    public static bool IncludeActorLimits = true;

    /// <summary>
    /// Cocoa units per second the factory can pack: one forklift load per unload time, which is
    /// 24 packs at 0.6 s / lines or 12 carriers at 0.6 s, whichever is slower, counted in whole
    /// physics steps as the timers run (14.88 s on one line, 7.68 s on two, 7.44 s on three).
    /// </summary>
    public static float FactoryRate(float capacity, int lineCount) =>
        Rate(capacity / Production.FactoryRules.UnloadSeconds(Math.Max(1, lineCount), Time.fixedDeltaTime));

    /// <summary>
    /// Units per second the submit points pass to the forklifts when the forklifts must wait for
    /// the workers. A forklift leaves with two worker loads: where two workers serve it, both are
    /// usually waiting when it comes back and it leaves at once; where it has one worker of its
    /// own, it takes that worker's load and waits a whole worker trip for the second. So a forklift
    /// with one worker does a round per (trip + worker trip), one with two or more per trip; the
    /// workers are spread over the forklifts of their group (near: workers 0–7 with forklifts 0–3;
    /// far: the others, who work only once a fifth forklift serves their points).
    /// </summary>
    /// <param name="capacity">a forklift's load</param>
    /// <param name="workerTrip">seconds of one worker trip (a pick of half a load and the walk)</param>
    /// <param name="forkliftTrip">seconds of one forklift round</param>
    public static float LoadingRate(float capacity, int workers, int forklifts, float workerTrip, float forkliftTrip)
    {
        if (!(workerTrip > 0f) || !(forkliftTrip > 0f)) return 0f;
        var nearWorkers = Math.Min(workers, Production.PlantationRules.LastNearWorker + 1);
        var nearForklifts = Math.Min(forklifts, Production.PlantationRules.PointsPerGroup);
        var loads = GroupLoads(nearWorkers, nearForklifts, workerTrip, forkliftTrip);
        if (forklifts > Production.PlantationRules.PointsPerGroup)
            loads += GroupLoads(workers - nearWorkers, forklifts - nearForklifts, workerTrip, forkliftTrip);
        return Rate(capacity * loads);
    }

    /// <summary>Forklift loads per second of one group: its workers' pace or its forklifts' with their waits, whichever is less.</summary>
    private static float GroupLoads(int workers, int forklifts, float w, float f)
    {
        if (workers <= 0 || forklifts <= 0) return 0f;
        var byWorkers = workers / (2f * w);
        float byForklifts;
        if (workers >= 2 * forklifts) byForklifts = forklifts / f;
        else if (workers >= forklifts) byForklifts = (workers - forklifts) / f + (2 * forklifts - workers) / (f + w);
        else byForklifts = forklifts / (f + w);
        return MathF.Min(byWorkers, byForklifts);
    }

    /// <summary>Seconds a pickup stands at the milk tank: the pour, the empty tank shown, then it drives off.</summary>
    public const float MilkDockStandSeconds = 2f;

    /// <summary>
    /// Seconds of the milk dock's drives at no speed bonus: the pickup out of the bay and the next
    /// one reversing in from the bay entry, where it waits (measured: 3.58 s a pickup at no bonus,
    /// 2.83 s at +90 %).
    /// </summary>
    public const float MilkDockDriveSeconds = 1.58f;

    /// <summary>
    /// Milk per second the milk dock takes: one pickup at a time, each its stand and the drives out
    /// and in at (1 + speed). More pickups than that wait in the dock's queue.
    /// </summary>
    public static float MilkDockRate(float capacity, float speed) =>
        Rate(capacity / (MilkDockStandSeconds + EffectiveLoopTime(MilkDockDriveSeconds, speed)));

    /// <summary>
    /// Seconds of a pickup's round that no speed shortens: its stand at the milk tank and the waits
    /// before it leaves a point and the dock (measured: a round of 10.7 s at no bonus is 9.4, 8.4,
    /// 7.7 and 7.2 s at +22.5, +45, +67.5 and +90 %).
    /// </summary>
    public const float PickupStandSeconds = 3.3f;

    /// <summary>Seconds of one pickup round: its stand, and the rest of the loop at (1 + speed), over the correction.</summary>
    public static float PickupTrip(float correction, float loopTime, float speed) =>
        correction > 0f
            ? (MathF.Min(PickupStandSeconds, loopTime) + EffectiveLoopTime(MathF.Max(0f, loopTime - PickupStandSeconds), speed)) / correction
            : float.PositiveInfinity;

    /// <summary>Milk per second the pickups haul: a load each per round (<see cref="PickupTrip"/>).</summary>
    public static float PickupRate(float correction, float capacity, int pickups, float loopTime, float speed) =>
        Rate(capacity * pickups / PickupTrip(correction, loopTime, speed));

    /// <summary>capacity × 8 / regrowth time.</summary>
    public static float CowsRate(float capacity, float cowRecovery) => Rate(capacity * 8f / cowRecovery);

    // ---- lines -------------------------------------------------------------------------------

    /// <summary>The chocolate line's stages from the current values.</summary>
    public static ChocolateLineRates ChocolateLine()
    {
        var inputs = IncomeInputs.Current();
        return ChocolateLine(inputs);
    }

    /// <summary>The chocolate line's stages from the given values.</summary>
    public static ChocolateLineRates ChocolateLine(in IncomeInputs i)
    {
        var capacity = i.CapacityOfForklift;
        var workerCorrection = i.EfficiencyCorrection1;
        var workerLoop = i.WorkerLoopTime;
        var forkliftCorrection = i.EfficiencyCorrection2;
        var forkliftLoop = i.FrokliftLoopTime;
        var workers = i.NumberOfWorkers;
        var forklifts = i.NumberOfFroklifts;
        var trucks = HaulRate(i.EfficiencyCorrection3, i.CapacityOfTrucks, i.NumberOfTrucks,
            i.TruckLoopTime, i.TruckSpeed);
        if (IncludeActorLimits)
            trucks = TruckRate(i.EfficiencyCorrection3, i.CapacityOfTrucks, MeanStore(i), i.NumberOfTrucks,
                i.LineCount, i.TruckLoopTime, i.TruckSpeed);
        else
        {
            return new ChocolateLineRates(
                TreesRate(i.PlantationLevel, capacity, i.TreeRecovery),
                WorkersRate(workerCorrection, capacity, workers, i.EfficiencyOfWorkers, workerLoop, i.WorkerSpeed),
                HaulRate(forkliftCorrection, capacity, forklifts, forkliftLoop, i.ForkliftSpeed),
                trucks);
        }
        // The same worker and forklift trips the two stages count, per worker and per forklift.
        var workerTrip = WorkerTrip(workerCorrection, capacity, i.EfficiencyOfWorkers, workerLoop, i.WorkerSpeed);
        var forkliftTrip = ForkliftTrip(forkliftCorrection, forkliftLoop, i.ForkliftSpeed);
        // The plantation works as two halves: the near one (trees 0–29, workers 0–7, forklifts 0–3)
        // and the far one, whose workers pick only once a fifth forklift serves their points. Each
        // half has its own trees, so a half without workers or forklifts adds nothing.
        var nearWorkers = Math.Min(workers, Production.PlantationRules.LastNearWorker + 1);
        var nearForklifts = Math.Min(forklifts, Production.PlantationRules.PointsPerGroup);
        var farWorks = workers > nearWorkers && forklifts > nearForklifts;
        var farWorkers = farWorks ? workers - nearWorkers : 0;
        var farForklifts = farWorks ? forklifts - nearForklifts : 0;
        var halfTrees = HalfTreesRate(capacity, i.TreeRecovery,
            TreeHoldSeconds(workerTrip, PlantationRules.PickSeconds(capacity, i.EfficiencyOfWorkers)));
        var near = Half(i, halfTrees, capacity, nearWorkers, nearForklifts, workerCorrection, workerLoop, forkliftCorrection, forkliftLoop, workerTrip, forkliftTrip);
        var far = farWorks
            ? Half(i, halfTrees, capacity, farWorkers, farForklifts, workerCorrection, workerLoop, forkliftCorrection, forkliftLoop, workerTrip, forkliftTrip)
            : default;
        return new ChocolateLineRates(
            near.Trees + far.Trees, near.Workers + far.Workers, near.Forklifts + far.Forklifts, trucks,
            FactoryRate(capacity, i.LineCount), near.Loading + far.Loading,
            Rate(near.Output + far.Output),
            Math.Max(1, Rhythms(nearWorkers, nearForklifts) + Rhythms(farWorkers, farForklifts)));
    }

    /// <summary>
    /// The unload rhythms of one half: a forklift leaves with two worker loads, and the workers hand
    /// each load to a parked forklift that has none before they complete one, so the forklifts
    /// leave at every second load of the workers' common stream: one rhythm per two workers, and
    /// never more than the forklifts (who set the pace when they are the fewer).
    /// </summary>
    private static int Rhythms(int workers, int forklifts) =>
        workers <= 0 || forklifts <= 0 ? 0 : Math.Min(forklifts, (workers + 1) / 2);

    /// <summary>
    /// Cocoa per second the trees of one half of the plantation give: 30 trees of one forklift load
    /// each, every regrowth time and the time a worker holds the tree before it starts regrowing.
    /// </summary>
    public static float HalfTreesRate(float capacity, float treeRecovery, float holdSeconds = 0f) =>
        Rate(Production.PlantationRules.TreeCount / 2 * capacity / (treeRecovery + MathF.Max(0f, holdSeconds)));

    /// <summary>
    /// Seconds a tree is taken before it regrows: its worker walks out, picks the first half, carries
    /// it off and comes back (one whole trip), then picks the second half; the regrowth starts when
    /// that second half is taken. About a trip and a half and half a pick.
    /// </summary>
    public static float TreeHoldSeconds(float workerTrip, float pickSeconds) =>
        float.IsFinite(workerTrip) && float.IsFinite(pickSeconds) ? 1.5f * workerTrip + 0.5f * pickSeconds : 0f;

    private readonly record struct HalfRates(float Trees, float Workers, float Forklifts, float Loading)
    {
        public float Output => MathF.Min(MathF.Min(Trees, Workers), MathF.Min(Forklifts, Loading));
    }

    private static HalfRates Half(in IncomeInputs i, float trees, float capacity, int workers, int forklifts, float workerCorrection, float workerLoop,
        float forkliftCorrection, float forkliftLoop, float workerTrip, float forkliftTrip) => new(
        trees,
        WorkersRate(workerCorrection, capacity, workers, i.EfficiencyOfWorkers, workerLoop, i.WorkerSpeed),
        HaulRate(forkliftCorrection, capacity, forklifts, forkliftLoop, i.ForkliftSpeed),
        workerTrip > 0f && forkliftTrip > 0f ? Rate(capacity * GroupLoads(workers, forklifts, workerTrip, forkliftTrip)) : 0f);

    /// <summary>Seconds of one forklift round as the forklifts stage counts it: effective loop / correction.</summary>
    public static float ForkliftTrip(float correction, float loopTime, float speed) =>
        correction > 0f ? EffectiveLoopTime(loopTime, speed) / correction : float.PositiveInfinity;

    /// <summary>Seconds of one worker trip (half a load) as the workers stage counts it: (capacity / efficiency + loop) / correction.</summary>
    public static float WorkerTrip(float correction, float capacity, float efficiency, float loopTime, float speed) =>
        correction > 0f && efficiency > 0f ? (capacity / efficiency + EffectiveLoopTime(loopTime, speed)) / correction : float.PositiveInfinity;

    /// <summary>The milk line's stages; its liquor comes from the chocolate line's supply.</summary>
    public static MilkLineRates MilkLine()
    {
        var inputs = IncomeInputs.Current();
        return MilkLine(inputs, ChocolateLine(inputs));
    }

    /// <summary>The milk line's stages from the given values and the chocolate line they feed it.</summary>
    public static MilkLineRates MilkLine(in IncomeInputs i, in ChocolateLineRates chocolate)

    {
        var capacity = i.MC_CapacityOfPickups;
        var liquorRate = i.ChocolateLiquorGenerateRate;
        var rates = new MilkLineRates(
            CowsRate(capacity, i.MC_CowRecovery),
            WorkersRate(i.EfficiencyCorrection4, capacity, i.MC_NumberOfWorkers,
                i.MC_EfficiencyOfWorkers, i.MCWorkerLoopTime, i.MC_WorkerSpeed),
            HaulRate(i.EfficiencyCorrection5, capacity, i.MC_NumberOfPickups,
                i.MCPickupLoopTime, i.MC_PickupSpeed),
            HaulRate(i.EfficiencyCorrection6, i.MC_CapacityOfTrucks, i.MC_NumberOfTrucks,
                i.MCTruckLoopTime, i.MC_TruckSpeed),
            Rate(liquorRate * chocolate.Supply));
        if (!IncludeActorLimits) return rates;
        rates = rates with
        {
            Trucks = TruckRate(i.EfficiencyCorrection6, i.MC_CapacityOfTrucks, i.MC_GoodsCapacity,
                i.MC_NumberOfTrucks, MilkBays, i.MCTruckLoopTime, i.MC_TruckSpeed),
            Pickups = PickupRate(i.EfficiencyCorrection5, capacity, i.MC_NumberOfPickups, i.MCPickupLoopTime, i.MC_PickupSpeed),
        };
        // As on the plantation: a pickup with fewer than two workers of its own waits for their next trip.
        var workerTrip = WorkerTrip(i.EfficiencyCorrection4, capacity, i.MC_EfficiencyOfWorkers,
            i.MCWorkerLoopTime, i.MC_WorkerSpeed);
        var pickupTrip = PickupTrip(i.EfficiencyCorrection5, i.MCPickupLoopTime, i.MC_PickupSpeed);
        var pickups = Production.MilkLine.UsablePoints(i.MC_NumberOfPickups);
        rates = rates with
        {
            Factory = MilkFactoryRate(i.MC_MilkStorage, i.MC_ChocolateLiquorStorage, Time.fixedDeltaTime),
            Loading = workerTrip > 0f && pickupTrip > 0f ? Rate(capacity * GroupLoads(i.MC_NumberOfWorkers, pickups, workerTrip, pickupTrip)) : 0f,
            Dock = MilkDockRate(capacity, i.MC_PickupSpeed),
        };
        // Both tanks take their ingredient in whole loads: a pickup pours its load at once, an unload
        // of the dark factory sends its liquor within a second. What does not fit is lost, so what
        // each tank keeps depends on how far the mixing has emptied it since the last load.
        var milk = rates.Milk;
        var liquorLoad = liquorRate * i.CapacityOfForklift;
        var liquorLoads = i.CapacityOfForklift > 0f ? chocolate.Supply / i.CapacityOfForklift : 0f;
        var milkLoads = capacity > 0f ? milk / capacity : 0f;
        // A tank is emptied only while the other holds enough too, so at the pace of the mixing or
        // of the other ingredient, whichever is less: the liquor tank at the milk that reaches the
        // factory, the milk tank at the liquor the liquor tank keeps.
        var milkIn = milkLoads * MathF.Min(capacity, i.MC_MilkStorage);
        var mixing = rates.Factory;
        var liquor = TankKeeps(liquorLoad, i.MC_ChocolateLiquorStorage, liquorLoads, MathF.Min(mixing, milkIn), chocolate.Unloaders,
            LiquorArrivalSeconds);
        return rates with
        {
            Liquor = liquor,
            Tank = TankKeeps(capacity, i.MC_MilkStorage, milkLoads, MathF.Min(mixing, liquor),
                Math.Max(1, Math.Min(pickups, i.MC_NumberOfWorkers))),
        };
    }

    /// <summary>
    /// Seconds over which an unload's liquor reaches the milk factory's tank: its roasted fruit
    /// come to the vat over about two seconds (pods started over 30 frames, each fruit's twin 0.85 s
    /// behind), and each sends its share as it arrives.
    /// </summary>
    public const float LiquorArrivalSeconds = 2f;

    /// <summary>
    /// Units per second a tank of <paramref name="tank"/> keeps of loads of <paramref name="load"/>
    /// poured in at once, <paramref name="loadsPerSecond"/> of them, while it is emptied at up to
    /// <paramref name="drain"/> a second. A load is lost in part when it comes before the tank has
    /// room for it: with the room a tank has beyond one load, the next load fits once the mixing
    /// has taken what the slack cannot hold. The loads come from <paramref name="sources"/>
    /// vehicles, each on its own round: one gives even gaps, several side by side give gaps as
    /// uneven as points dropped at random on their common round.
    /// </summary>
    /// <param name="spread">seconds over which one load runs in (the mixing takes from it meanwhile)</param>
    public static float TankKeeps(float load, float tank, float loadsPerSecond, float drain, int sources, float spread = 0f)
    {
        if (!(load > 0f) || !(tank > 0f) || !(loadsPerSecond > 0f) || !(drain > 0f)) return 0f;
        var fits = MathF.Min(load, tank + drain * MathF.Max(0f, spread));
        var slack = MathF.Max(0f, tank - load);
        // Over time a tank keeps no more than the mixing takes out of it.
        if (slack >= fits) return Rate(MathF.Min(fits * loadsPerSecond, drain));
        // Kept per load: the slack plus min(the rest, drain × gap). With n rounds a gap is the
        // round times a Beta(1, n − 1) share, so the mean of min(c, drain × gap) is
        // (a / n)(1 − (1 − c / a)^n) with a = drain × n × mean gap.
        var c = fits - slack;
        var n = Math.Max(1, sources);
        var a = drain * n / loadsPerSecond;
        if (!float.IsFinite(a)) return Rate(fits * loadsPerSecond);
        var drained = c >= a ? a / n : a / n * (1f - MathF.Pow(1f - c / a, n));
        return Rate(MathF.Min((slack + MathF.Min(drained, c)) * loadsPerSecond, drain));
    }

    /// <summary>
    /// Goods per second the milk factory mixes at most: two packs of a 48th of the smaller tank per
    /// carrier, one carrier per 0.8 s as counted on physics steps of <paramref name="step"/>.
    /// </summary>
    public static float MilkFactoryRate(float milkStorage, float liquorStorage, float step) =>
        Rate(2f * MilkRules.MinCount(milkStorage, liquorStorage) / FactoryRules.TimerSeconds(MilkRules.CarrierSeconds, step));

    /// <summary>Coins per second of the milk line alone (0 while it is not bought).</summary>
    public static double MilkIncome()
    {
        var inputs = IncomeInputs.Current();
        return inputs.IsUnlockMilk ? MilkLine(inputs, ChocolateLine(inputs)).Output * inputs.MC_ChocolateUnitPrice : 0d;
    }

    /// <summary>Chocolate units per second of the chocolate line.</summary>
    public static float ChocolateProducePerSecond() => ChocolateLine().Output;

    /// <summary>Milk-chocolate units per second (whether or not the line is bought).</summary>
    public static float MilkChocolateProducePerSecond() => MilkLine().Output;

    /// <summary>Coins per second of both lines; the milk line counts once it is bought.</summary>
    public static double GetIncome()
    {
        var inputs = IncomeInputs.Current();
        var income = Income(inputs);
        if (double.IsFinite(income)) return income;
        WarnOnce(ref _warnedIncome, "[IncomeModel] the income is not a number (check the tables); showing 0");
        return 0d;
    }

    /// <summary>Coins per second of both lines from the given values (not checked for being a number).</summary>
    public static double Income(in IncomeInputs i)
    {
        var chocolate = ChocolateLine(i);
        var dark = chocolate.Output * i.ChocolateUnitPrice;
        double income = dark;
        if (i.IsUnlockMilk)
        {
            var milk = MilkLine(i, chocolate).Output * i.MC_ChocolateUnitPrice;
            income = (double)dark + milk;
        }
        return income;
    }

    // ---- internals -------------------------------------------------------------------------------

    private static readonly bool[] _warnedGlobal = new bool[(int)GlobalNum.End];
    private static bool _warnedIncome;

    /// <summary>A stage that cannot be computed produces nothing, and none produces less than nothing.</summary>
    private static float Rate(float value) => value > 0f ? value : 0f;

    /// <summary>A global number; a missing row reads 0 and is logged once, not on every frame.</summary>
    internal static float Global(GlobalNum key)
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
