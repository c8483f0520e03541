using CocoaWorks.Game.Production;

namespace CocoaWorks.Game.Tests.Economy;

/// <summary>
/// The limits of the income figure that follow the actors' own rules, worked out by hand: tanks
/// that take whole loads, truck rounds with their fixed stand, a store smaller than a truck, the
/// loading bays, and trees held by their worker before they regrow.
/// </summary>
public sealed class IncomeLimitsTests
{
    private const float Tolerance = 1e-4f;

    [Theory]
    //          load  tank  loads/s drain sources spread  kept/s
    [InlineData(10f, 40f, 0.5f, 100f, 3, 0f, 5f)]          // room for more than a load beyond it: all kept
    [InlineData(10f, 40f, 0.5f, 2f, 3, 0f, 2f)]            // ... but never more than the mixing takes
    [InlineData(100f, 30f, 0.1f, 1000f, 1, 0f, 3f)]        // a load beyond the tank: a tankful each
    [InlineData(100f, 30f, 0.1f, 1000f, 1, 0.01f, 4f)]     // ... and what the mixing takes while it runs in
    [InlineData(30f, 30f, 0.05f, 1f, 1, 0f, 1f)]           // one source, even 20 s gaps: the tank keeps what was drained
    [InlineData(30f, 30f, 0.05f, 1f, 2, 0f, 0.9375f)]      // two sources: gaps 40 s × Beta(1, 1); 20 × (1 − 0.25²) a load
    [InlineData(30f, 30f, 0.05f, 10f, 2, 0f, 1.44375f)]    // a fast drain, yet the shortest gaps lose a little: 200 × (1 − 0.925²) a load
    [InlineData(30f, 34f, 0.05f, 1f, 1, 0f, 1f)]           // slack of 4 with 20 s gaps: still no more than drained
    [InlineData(30f, 34f, 0.05f, 1f, 4, 0f, 0.99241f)]     // four sources: 4 + 80 / 4 × (1 − (1 − 26 / 80)^4) = 19.848 a load
    [InlineData(0f, 30f, 0.05f, 1f, 1, 0f, 0f)]            // nothing comes
    [InlineData(30f, 0f, 0.05f, 1f, 1, 0f, 0f)]            // no tank
    public void A_tank_keeps_what_fits_of_whole_loads(float load, float tank, float loadsPerSecond, float drain, int sources, float spread, float kept)
        => Assert.Equal(kept, IncomeModel.TankKeeps(load, tank, loadsPerSecond, drain, sources, spread), Tolerance);

    [Theory]
    //          workers forklifts rhythms
    [InlineData(1, 1, 1)]
    [InlineData(2, 10, 1)]     // two workers feed many forklifts: each leaves at every second load of one stream
    [InlineData(3, 10, 2)]
    [InlineData(4, 4, 2)]
    [InlineData(8, 2, 2)]      // the forklifts are the fewer: each keeps its own round
    [InlineData(12, 4, 4)]     // the far half works only with a fifth forklift
    [InlineData(9, 5, 5)]      // near: eight workers, four forklifts; far: one and one
    [InlineData(16, 10, 8)]
    public void The_liquor_comes_in_one_rhythm_per_two_workers_at_most_one_per_forklift(int workers, int forklifts, int rhythms)
    {
        var inputs = new IncomeInputs { NumberOfWorkers = workers, NumberOfFroklifts = forklifts, CapacityOfForklift = 10f, EfficiencyOfWorkers = 5f };
        Assert.Equal(rhythms, IncomeModel.ChocolateLine(inputs).Unloaders);
    }

    [Theory]
    //          capacity store trucks bays loop   speed  units/s
    [InlineData(20f, 100f, 2, 1, 26.5f, 0f, 40f / 26.5f)]                 // a round of 4 s stand + 22.5 s driving
    [InlineData(20f, 100f, 2, 1, 26.5f, 1f, 40f / (4f + 11.25f))]         // the speed shortens the driving only
    [InlineData(20f, 10f, 2, 1, 26.5f, 0f, 20f / 26.5f)]                  // a store smaller than a truck: a storeful a round
    [InlineData(20f, 100f, 10, 1, 26.5f, 1f, 20f / (4f + 2.7f))]          // ten fast trucks queue at one bay
    [InlineData(20f, 100f, 10, 3, 26.5f, 1f, 60f / (4f + 2.7f))]          // three bays take three times as many
    [InlineData(20f, 100f, 0, 1, 26.5f, 0f, 0f)]                          // no truck
    public void Trucks_sell_by_round_store_and_bay(float capacity, float store, int trucks, int bays, float loop, float speed, float rate) =>
        Assert.Equal(rate, IncomeModel.TruckRate(1f, capacity, store, trucks, bays, loop, speed), Tolerance);

    [Theory]
    //          loop   speed  seconds
    [InlineData(10.7f, 0f, 10.7f)]                           // no bonus: the loop as calibrated
    [InlineData(10.7f, 0.9f, 3.3f + 7.4f / 1.9f)]            // the stand at the tank and the waits take as long at any speed (7.2 s measured)
    [InlineData(10.7f, 0.45f, 3.3f + 7.4f / 1.45f)]          // 8.4 s measured
    [InlineData(2f, 1f, 2f)]                                 // a loop shorter than the stand is all stand
    public void A_pickup_round_keeps_its_stand_whatever_the_speed(float loop, float speed, float seconds) =>
        Assert.Equal(seconds, IncomeModel.PickupTrip(1f, loop, speed), Tolerance);

    [Theory]
    //          capacity speed  units/s
    [InlineData(22.4f, 0f, 22.4f / 3.58f)]                   // a pickup every 3.58 s at no bonus
    [InlineData(22.4f, 0.9f, 22.4f / (2f + 1.58f / 1.9f))]   // 2.83 s at +90 %: the two seconds at the tank stay
    [InlineData(0f, 0.9f, 0f)]                               // empty pickups
    public void The_milk_dock_takes_one_pickup_at_a_time(float capacity, float speed, float rate) =>
        Assert.Equal(rate, IncomeModel.MilkDockRate(capacity, speed), Tolerance);

    [Theory]
    //          pickups milk/s (pickups of 22.4 at +90 %, a round of 7.195 s; the dock 7.911/s)
    [InlineData(1, 22.4f / (3.3f + 7.4f / 1.9f))]
    [InlineData(2, 2 * 22.4f / (3.3f + 7.4f / 1.9f))]
    [InlineData(3, 22.4f / (2f + 1.58f / 1.9f))]            // three would haul 9.3/s: the dock holds them to one at a time
    [InlineData(5, 22.4f / (2f + 1.58f / 1.9f))]            // the fifth waits for a point and the dock alike
    public void The_pickups_bring_no_more_milk_than_the_dock_takes(int pickups, float milk)
    {
        var inputs = new IncomeInputs
        {
            MC_CapacityOfPickups = 22.4f,
            MC_NumberOfPickups = pickups,
            MCPickupLoopTime = 10.7f,
            MC_PickupSpeed = 0.9f,
            EfficiencyCorrection5 = 1f,
            // Cows and milk workers far faster than the pickups.
            MC_CowRecovery = 0.01f,
            MC_NumberOfWorkers = 8,
            MC_EfficiencyOfWorkers = 1000f,
            MCWorkerLoopTime = 0.01f,
            EfficiencyCorrection4 = 1f,
        };
        Assert.Equal(milk, IncomeModel.MilkLine(inputs, default).Milk, Tolerance);
    }

    [Theory]
    //          capacity recovery hold  units/s
    [InlineData(10f, 100f, 0f, 3f)]       // 30 trees of one load each per regrowth
    [InlineData(10f, 100f, 20f, 2.5f)]    // held 20 s before each regrowth starts
    [InlineData(10f, 100f, -5f, 3f)]      // a hold below zero counts as none
    public void Half_a_plantation_gives_its_trees_every_regrowth_and_hold(float capacity, float recovery, float hold, float rate) =>
        Assert.Equal(rate, IncomeModel.HalfTreesRate(capacity, recovery, hold), Tolerance);

    [Theory]
    [InlineData(10f, 4f, 17f)]                                // a trip and a half and half a pick
    [InlineData(float.PositiveInfinity, 4f, 0f)]              // a worker who never comes holds nothing
    public void A_tree_is_held_a_trip_and_a_half_and_half_a_pick(float trip, float pick, float hold) =>
        Assert.Equal(hold, IncomeModel.TreeHoldSeconds(trip, pick), Tolerance);
}
