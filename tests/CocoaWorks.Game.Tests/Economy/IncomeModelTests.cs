using CocoaWorks.Game.Data;
using CocoaWorks.Game.Foundation.Numbers;
using CocoaWorks.Game.Production;
using CocoaWorks.Game.Tests.Production;

namespace CocoaWorks.Game.Tests.Economy;

/// <summary>
/// Fixed global numbers; each case sets the production values and checks every stage against
/// the formulas worked out by hand:
/// trees = (60 past plantation level 5, else 30) × 4 / R;
/// workers = 2 × (4 × N × 0.5) / (4 / Eff + 6 / (WS/100 + 1));
/// forklifts = 0.5 × (4 × Nf) / (4 / (FS/100 + 1)); trucks = 1.5 × (4 × Nt) / (8 / (TS/100 + 1)).
/// Milk (capacity 2, truck capacity 4): cows = 16 / CR; workers = 1 × (2 × N × 0.5) / (2 / Eff + 4 / (s/100 + 1));
/// pickups = 2 × (2 × Np) / (8 / (s/100 + 1)); trucks = 0.5 × (4 × Nt) / (2 / (s/100 + 1));
/// liquor = 0.5 × the slowest of the chocolate trees, workers and forklifts.
/// </summary>
public sealed class IncomeModelTests : IDisposable
{
    private readonly ProductionFixture _fx = new();

    public IncomeModelTests()
    {
        // These tables test the other stages one by one; the factory's ceiling has its own test.
        IncomeModel.IncludeActorLimits = false;
        _fx.WriteGlobal(
            ("EfficiencyCorrection1", 2f), ("EfficiencyCorrection2", 0.5f), ("EfficiencyCorrection3", 1.5f),
            ("WorkerLoopTime", 6f), ("FrokliftLoopTime", 4f), ("TruckLoopTime", 8f),
            ("EfficiencyCorrection4", 1f), ("EfficiencyCorrection5", 2f), ("EfficiencyCorrection6", 0.5f),
            ("MCWorkerLoopTime", 4f), ("MCPickupLoopTime", 8f), ("MCTruckLoopTime", 2f),
            ("ChocolateLiquorGenerateRate", 0.5f));
        SetChocolate(plantation: 1, recovery: 20f, workers: 20, efficiency: 1f, workerSpeed: 0f,
            forklifts: 20, forkliftSpeed: 0f, trucks: 16, truckSpeed: 0f);
        SetMilk(cowRecovery: 2f, workers: 60, efficiency: 1f, workerSpeed: 0f, pickups: 24, pickupSpeed: 0f,
            trucks: 7, truckSpeed: 0f);
        GameValue.ChocolateUnitPrice = 2.5f;
        GameValue.MC_ChocolateUnitPrice = 4f;
    }

    public void Dispose()
    {
        IncomeModel.IncludeActorLimits = true;
        _fx.Dispose();
    }

    // The timers fire on the physics step after they pass their time (0.02 s steps): a 0.6 s
    // timer takes 0.62 s and a 0.3 s one 0.32 s, so one line packs a load per 24 × 0.62 s, two
    // per 24 × 0.32 s, and from three on the carriers (12 × 0.62 s) are the slower station.
    [Theory]
    //          capacity lines  seconds per load
    [InlineData(72f, 1, 14.88f)]
    [InlineData(72f, 2, 7.68f)]
    [InlineData(72f, 3, 7.44f)]
    [InlineData(36f, 0, 14.88f)]     // no line counted yet: one
    public void The_factory_packs_a_load_per_unload_time_of_its_slowest_station(float capacity, int lines, float seconds) =>
        Assert.Equal(capacity / seconds, IncomeModel.FactoryRate(capacity, lines), Tolerance);

    [Theory]
    [InlineData(0.6f, 0.02f, 0.62f)]
    [InlineData(0.3f, 0.02f, 0.32f)]
    [InlineData(0.5f, 0.25f, 0.75f)]   // reaching the time exactly is not passing it
    [InlineData(0.6f, 0f, 0.6f)]       // no step: the nominal time
    public void A_timer_takes_whole_steps_until_it_passes_its_time(float seconds, float step, float taken) =>
        Assert.Equal(taken, CocoaWorks.Game.Production.FactoryRules.TimerSeconds(seconds, step), Tolerance);

    [Fact]
    public void When_the_factory_is_the_slowest_stage_the_figure_follows_it()
    {
        IncomeModel.IncludeActorLimits = true;
        GameValue.CapacityOfForklift = 4f;
        GameValue.LineCount = 1;
        // A store with room for a truckload (a truck takes at most what its store holds).
        GameValue.GoodsCapacity1 = 100f;
        var line = IncomeModel.ChocolateLine();
        Assert.Equal(4f / 14.88f, line.Factory, Tolerance);
        Assert.Equal(4f / 14.88f, line.Output, Tolerance);
        Assert.Equal(4.0 / 14.88 * 2.5, IncomeModel.GetIncome(), 1e-4);
    }

    // Trips as the stages count them: worker trip (4 / 1 + 6) / 2 = 5 s, forklift trip 4 / 0.5 = 8 s.
    [Theory]
    //          workers forklifts  loads/s (× capacity 4 = units/s)
    [InlineData(1, 1, 1f / 13f)]                 // the forklift waits a worker trip for the second load
    [InlineData(2, 2, 2f / 13f)]                 // each forklift with a worker of its own
    [InlineData(3, 2, 1f / 8f + 1f / 13f)]       // one forklift with two workers, one with one
    [InlineData(2, 1, 1f / 8f)]                  // two workers wait for it: it leaves at once
    [InlineData(1, 3, 1f / 10f)]                 // a free forklift is always parked: the worker's pace
    [InlineData(12, 4, 4f / 8f)]                 // far workers without a fifth forklift stand idle
    [InlineData(12, 6, 4f / 8f + 2f / 8f)]       // the far group with two forklifts of its own
    public void Loading_counts_a_forklift_waiting_for_its_second_load(int workers, int forklifts, float loads)
    {
        IncomeModel.IncludeActorLimits = true;
        GameValue.NumberOfWorkers = workers;
        GameValue.NumberOfFroklifts = forklifts;
        Assert.Equal(4f * loads, IncomeModel.ChocolateLine().Loading, Tolerance);
    }

    // The two halves of the plantation with their own trees: a worker trip of 5 s and a pick of
    // 2 s hold a tree 1.5 × 5 + 0.5 × 2 = 8.5 s, so each half's 30 trees give 120 / 108.5 a second.
    [Theory]
    //          workers forklifts trees     supply
    [InlineData(12, 4, 1.105991f, 1.105991f)]     // far workers idle without a fifth forklift: their trees give nothing
    [InlineData(12, 6, 2.211982f, 2.105991f)]     // the near half at its trees, the far half at its two forklifts (1)
    public void Each_half_of_the_plantation_works_at_its_own_slowest_stage(int workers, int forklifts, float trees, float supply)
    {
        IncomeModel.IncludeActorLimits = true;
        GameValue.TreeRecovery = 100f;
        GameValue.NumberOfWorkers = workers;
        GameValue.NumberOfFroklifts = forklifts;
        var line = IncomeModel.ChocolateLine();
        Assert.Equal(trees, line.Trees, Tolerance);
        Assert.Equal(supply, line.Supply, Tolerance);
    }

    private static void SetChocolate(int plantation, float recovery, int workers, float efficiency, float workerSpeed,
        int forklifts, float forkliftSpeed, int trucks, float truckSpeed)
    {
        GameData.SetLevelValue("Plantation", plantation);
        GameValue.CapacityOfForklift = 4f;
        GameValue.TreeRecovery = recovery;
        GameValue.NumberOfWorkers = workers;
        GameValue.EfficiencyOfWorkers = efficiency;
        GameValue.WorkerSpeed = workerSpeed;
        GameValue.NumberOfFroklifts = forklifts;
        GameValue.ForkliftSpeed = forkliftSpeed;
        GameValue.CapacityOfTrucks = 4f;
        GameValue.NumberOfTrucks = trucks;
        GameValue.TruckSpeed = truckSpeed;
    }

    private static void SetMilk(float cowRecovery, int workers, float efficiency, float workerSpeed, int pickups,
        float pickupSpeed, int trucks, float truckSpeed)
    {
        GameValue.MC_CapacityOfPickups = 2f;
        GameValue.MC_CowRecovery = cowRecovery;
        GameValue.MC_NumberOfWorkers = workers;
        GameValue.MC_EfficiencyOfWorkers = efficiency;
        GameValue.MC_WorkerSpeed = workerSpeed;
        GameValue.MC_NumberOfPickups = pickups;
        GameValue.MC_PickupSpeed = pickupSpeed;
        GameValue.MC_CapacityOfTrucks = 4f;
        GameValue.MC_NumberOfTrucks = trucks;
        GameValue.MC_TruckSpeed = truckSpeed;
    }

    private const float Tolerance = 1e-5f;

    [Theory]
    //          P  R   N  Eff  WS  Nf  FS  Nt  TS    trees workers  forklifts trucks  output
    [InlineData(1, 20, 20, 1f, 0f, 20, 0f, 16, 0f, 6f, 8f, 10f, 12f, 6f)]          // trees slowest
    [InlineData(1, 20, 10, 1f, 0f, 20, 0f, 16, 0f, 6f, 4f, 10f, 12f, 4f)]          // workers slowest
    [InlineData(1, 20, 20, 1f, 0f, 6, 0f, 16, 0f, 6f, 8f, 3f, 12f, 3f)]            // forklifts slowest
    [InlineData(1, 20, 20, 1f, 0f, 20, 0f, 2, 0f, 6f, 8f, 10f, 1.5f, 1.5f)]        // trucks slowest
    [InlineData(5, 20, 20, 1f, 0f, 20, 0f, 16, 0f, 6f, 8f, 10f, 12f, 6f)]          // plantation 5: no step yet
    [InlineData(6, 20, 20, 1f, 0f, 20, 0f, 16, 0f, 12f, 8f, 10f, 12f, 8f)]         // plantation 6: trees double
    [InlineData(1, 20, 10, 1f, 1f, 20, 0f, 16, 0f, 6f, 40f / 7f, 10f, 12f, 40f / 7f)] // worker loop 6 → 3
    [InlineData(1, 20, 10, 2f, 0f, 20, 0f, 16, 0f, 6f, 5f, 10f, 12f, 5f)]          // faster picking
    [InlineData(1, 20, 20, 1f, 0f, 4, 1f, 16, 0f, 6f, 8f, 4f, 12f, 4f)]          // forklift loop 4 → 2
    [InlineData(1, 20, 20, 1f, 0f, 20, 0f, 2, 1f, 6f, 8f, 10f, 3f, 3f)]          // truck loop 8 → 4
    public void The_chocolate_line_runs_at_its_slowest_stage(int plantation, float recovery, int workers, float efficiency,
        float workerSpeed, int forklifts, float forkliftSpeed, int trucks, float truckSpeed,
        float treesRate, float workersRate, float forkliftsRate, float trucksRate, float output)
    {
        SetChocolate(plantation, recovery, workers, efficiency, workerSpeed, forklifts, forkliftSpeed, trucks, truckSpeed);

        var line = IncomeModel.ChocolateLine();

        Assert.Equal(treesRate, line.Trees, Tolerance);
        Assert.Equal(workersRate, line.Workers, Tolerance);
        Assert.Equal(forkliftsRate, line.Forklifts, Tolerance);
        Assert.Equal(trucksRate, line.Trucks, Tolerance);
        Assert.Equal(output, IncomeModel.ChocolateProducePerSecond(), Tolerance);
        Assert.Equal(output * 2.5, IncomeModel.GetIncome(), 1e-4);
    }

    [Theory]
    //     choc Nt, choc N, CR,  N,  Eff, s,    Np, s,    Nt, s,    cows  workers pickups trucks liquor  output
    [InlineData(16, 20, 2f, 60, 1f, 0f, 24, 0f, 7, 0f, 8f, 10f, 12f, 7f, 3f, 3f)]      // liquor slowest
    [InlineData(16, 20, 8f, 60, 1f, 0f, 24, 0f, 7, 0f, 2f, 10f, 12f, 7f, 3f, 2f)]      // cows slowest
    [InlineData(16, 20, 2f, 15, 1f, 0f, 24, 0f, 7, 0f, 8f, 2.5f, 12f, 7f, 3f, 2.5f)]   // milk workers slowest
    [InlineData(16, 20, 2f, 60, 1f, 0f, 3, 0f, 7, 0f, 8f, 10f, 1.5f, 7f, 3f, 1.5f)]    // pickups slowest
    [InlineData(16, 20, 2f, 60, 1f, 0f, 24, 0f, 2, 0f, 8f, 10f, 12f, 2f, 3f, 2f)]      // milk trucks slowest
    [InlineData(16, 20, 2f, 10, 1f, 1f, 24, 0f, 7, 0f, 8f, 2.5f, 12f, 7f, 3f, 2.5f)] // milk worker loop 4 → 2
    [InlineData(16, 20, 2f, 10, 2f, 0f, 24, 0f, 7, 0f, 8f, 2f, 12f, 7f, 3f, 2f)]       // faster milking
    [InlineData(16, 20, 2f, 60, 1f, 0f, 3, 1f, 2, 1f, 8f, 10f, 3f, 4f, 3f, 3f)]    // pickup and truck loops halved
    [InlineData(2, 20, 2f, 60, 1f, 0f, 24, 0f, 7, 0f, 8f, 10f, 12f, 7f, 3f, 3f)]       // chocolate trucks do not feed liquor
    [InlineData(16, 10, 2f, 60, 1f, 0f, 24, 0f, 7, 0f, 8f, 10f, 12f, 7f, 2f, 2f)]      // fewer chocolate workers, less liquor
    public void The_milk_line_runs_at_its_slowest_stage_with_liquor_from_the_chocolate_supply(int chocolateTrucks, int chocolateWorkers,
        float cowRecovery, int workers, float efficiency, float workerSpeed, int pickups, float pickupSpeed, int trucks, float truckSpeed,
        float cowsRate, float workersRate, float pickupsRate, float trucksRate, float liquorRate, float output)
    {
        GameValue.NumberOfTrucks = chocolateTrucks;
        GameValue.NumberOfWorkers = chocolateWorkers;
        SetMilk(cowRecovery, workers, efficiency, workerSpeed, pickups, pickupSpeed, trucks, truckSpeed);

        var line = IncomeModel.MilkLine();

        Assert.Equal(cowsRate, line.Cows, Tolerance);
        Assert.Equal(workersRate, line.Workers, Tolerance);
        Assert.Equal(pickupsRate, line.Pickups, Tolerance);
        Assert.Equal(trucksRate, line.Trucks, Tolerance);
        Assert.Equal(liquorRate, line.Liquor, Tolerance);
        Assert.Equal(output, IncomeModel.MilkChocolateProducePerSecond(), Tolerance);
    }

    [Theory]
    [InlineData(false, 15.0)]        // 6 × 2.5
    [InlineData(true, 27.0)]         // 6 × 2.5 + 3 × 4
    public void Income_adds_the_milk_line_once_it_is_bought(bool unlocked, double income)
    {
        if (unlocked) GameData.IsUnlockMilk = true;

        Assert.Equal(income, IncomeModel.GetIncome(), 1e-9);
    }

    [Fact]
    public void A_locked_milk_line_adds_nothing_whatever_its_values()
    {
        SetMilk(cowRecovery: 0.001f, workers: 100000, efficiency: 100f, workerSpeed: 500f, pickups: 100000, pickupSpeed: 500f,
            trucks: 100000, truckSpeed: 500f);
        GameValue.MC_ChocolateUnitPrice = 1e6f;

        Assert.Equal(15.0, IncomeModel.GetIncome(), 1e-9);
    }

    [Fact]
    public void Boosts_and_the_earnings_ratio_stay_out_of_the_income()
    {
        GameValue.WorkSpeeRatio = GameValue.ForkliftSpeedRatio = GameValue.TruckSpeeRatio = 2f;
        GameValue.EarningsRatio = 4;
        GameData.DoubleWorkTime[0] = 50f;

        Assert.Equal(15.0, IncomeModel.GetIncome(), 1e-9);
    }

    [Theory]
    [InlineData(6f, 0f, 6f)]
    [InlineData(6f, 1f, 3f)]
    [InlineData(9f, 0.5f, 6f)]
    [InlineData(8f, 3f, 2f)]
    [InlineData(5f, -0.5f, 10f)]
    public void A_speed_bonus_shortens_the_loop_as_it_speeds_the_actors(float loop, float speed, float effective) =>
        Assert.Equal(effective, IncomeModel.EffectiveLoopTime(loop, speed), Tolerance);

    [Fact]
    public void Without_a_global_table_income_is_zero_and_each_missing_number_is_logged_once()
    {
        _fx.WriteGlobal();

        var first = IncomeModel.GetIncome();
        var second = IncomeModel.GetIncome();

        Assert.Equal(0.0, first);
        Assert.Equal(0.0, second);
        Assert.Single(_fx.Log.Lines, l => l.Message == "错误的type EfficiencyCorrection1");
        Assert.Single(_fx.Log.Lines, l => l.Message == "错误的type TruckLoopTime");
    }

    [Fact]
    public void Endless_stages_from_a_broken_table_show_no_income_rather_than_infinity()
    {
        GameValue.TreeRecovery = 0f;
        GameValue.EfficiencyOfWorkers = float.PositiveInfinity;
        _fx.WriteGlobal(("EfficiencyCorrection1", 1f), ("EfficiencyCorrection2", 1f), ("EfficiencyCorrection3", 1f),
            ("WorkerLoopTime", 0f), ("FrokliftLoopTime", 0f), ("TruckLoopTime", 0f));

        Assert.True(float.IsPositiveInfinity(IncomeModel.ChocolateProducePerSecond()));
        Assert.Equal(0.0, IncomeModel.GetIncome());
        Assert.True(_fx.Log.Contains("[IncomeModel] the income is not a number"));
    }
}
