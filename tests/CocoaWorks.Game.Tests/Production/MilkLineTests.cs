/*
 * Checks the milk line at two levels. The first class feeds plain numbers to the static rules for
 * packs, tanks, cow ticks and the purchase decision. The second runs the whole line in a
 * LineFixture, starting from the "pickups" or "milk-trucks" profile, advances simulated time and
 * then reads the results from coins, hooks, scene components and the message centre. Those tests
 * go through singletons such as MCMangager.Instance and McFactoryScript.Instance, so they hold
 * only while the fixture of that test is alive. Settings must be given inside the fixture's setup
 * callback.
 */
using CocoaWorks.Engine;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Foundation;
using CocoaWorks.Game.Production;
using Object = CocoaWorks.Engine.Object;

namespace CocoaWorks.Game.Tests.Production;

public sealed class MilkRulesTests
{
    /// <summary>
    /// The pack size is the smaller tank divided by 48: 480 and 960 give 480 / 48 = 10 whichever
    /// tank is which, and one empty tank makes the pack 0.
    /// </summary>
    [Theory]
    [InlineData(480f, 960f, 10f)]
    [InlineData(960f, 480f, 10f)]
    [InlineData(0f, 960f, 0f)]
    public void A_pack_takes_a_48th_of_the_smaller_tank(float milk, float liquor, float minCount) =>
        Assert.Equal(minCount, MilkRules.MinCount(milk, liquor), 5);

    /// <summary>
    /// The limit is strict and applies to both tanks. With packs of 10, exactly 20 is not enough
    /// and 20.01 is, and a full milk tank does not make up for liquor at 20.
    /// </summary>
    [Theory]
    [InlineData(25f, 100f, 10f, true)]
    [InlineData(20f, 100f, 10f, false)]
    [InlineData(100f, 20f, 10f, false)]
    [InlineData(20.01f, 20.01f, 10f, true)]
    public void A_carrier_needs_more_than_two_packs_of_each(float milk, float liquor, float minCount, bool leaves) =>
        Assert.Equal(leaves, MilkRules.CarrierReady(milk, liquor, minCount));

    /// <summary>
    /// 10 + 30 would be 40, so the tank stops at its capacity of 34. A NaN or negative amount
    /// leaves the 5 already there untouched, so one bad delivery cannot spoil or drain the tank.
    /// </summary>
    [Theory]
    [InlineData(10f, 30f, 34f, 34f)]
    [InlineData(0f, 30f, 480f, 30f)]
    [InlineData(5f, float.NaN, 480f, 5f)]
    [InlineData(5f, -3f, 480f, 5f)]
    public void A_tank_never_holds_more_than_its_capacity_nor_takes_bad_amounts(float tank, float add, float capacity, float after) =>
        Assert.Equal(after, MilkRules.Fill(tank, add, capacity), 5);

    /// <summary>
    /// Each case covers the same 60 s in frames of a different length: 1200, 1800 or 3600 calls.
    /// The tick total may differ by one because of float rounding.
    /// </summary>
    [Theory]
    [InlineData(1f / 20f)]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    public void The_cow_clock_keeps_its_remainder_so_every_frame_rate_ticks_alike(float frame)
    {
        // The clock is passed by reference and carries the unused part of a frame into the next
        // call. A 0.05 s frame holds one 0.033 s tick and leaves 0.017 s, so the second frame
        // already yields two.
        var clock = 0f;
        var ticks = 0;
        var frames = (int)MathF.Round(60f / frame);
        for (var i = 0; i < frames; i++) ticks += MilkRules.CowTicks(ref clock, frame);
        // 60 s of 0.033 s ticks: 1818, whatever the frame length (a reset clock gave 1200 at 20 fps).
        Assert.InRange(ticks, 1817, 1819);
    }

    /// <summary>
    /// 10 s would hold about 303 ticks of 0.033 s, but one call gives at most MaxCowTicks. Infinite
    /// and negative frames give no tick at all.
    /// </summary>
    [Theory]
    [InlineData(10f, MilkRules.MaxCowTicks)]
    [InlineData(float.PositiveInfinity, 0)]
    [InlineData(-1f, 0)]
    public void A_long_or_bad_frame_catches_up_a_bounded_number_of_ticks(float dt, int expected)
    {
        var clock = 0f;
        Assert.Equal(expected, MilkRules.CowTicks(ref clock, dt));
        // Time beyond the cap is dropped and not kept as a backlog: the clock ends within one
        // tick, and bad input cannot leave it infinite or negative.
        Assert.InRange(clock, 0f, MilkRules.CowTick);
    }

    /// <summary>
    /// Coins equal to the price are enough, and half a coin less is refused without rounding. An
    /// owned line answers AlreadyUnlocked even when the coins would cover the price, and a NaN or
    /// negative price is BadPrice however many coins there are.
    /// </summary>
    [Theory]
    [InlineData(false, 500000d, 500000d, MilkUnlockResult.Bought)]
    [InlineData(false, 499999.5d, 500000d, MilkUnlockResult.NotEnoughCoins)]
    [InlineData(true, 1e9d, 500000d, MilkUnlockResult.AlreadyUnlocked)]
    // A price beyond a 32-bit integer: cut to an int it would wrap negative and come free.
    [InlineData(false, 2.9e9d, 3e9d, MilkUnlockResult.NotEnoughCoins)]
    [InlineData(false, 1e9d, double.NaN, MilkUnlockResult.BadPrice)]
    [InlineData(false, 1e9d, -1d, MilkUnlockResult.BadPrice)]
    public void Buying_the_milk_line_needs_an_unbought_line_a_sound_price_and_the_coins(bool unlocked, double coins, double price, MilkUnlockResult result) =>
        Assert.Equal(result, MCMangager.Decide(unlocked, coins, price));
}

/// <summary>The milk line on map 0: bought, built, at work, selling.</summary>
public sealed class MilkLineTests
{
    /// <summary>
    /// The profile itself marks the milk line as unlocked, so the key must be cleared after it; in
    /// the other order the test would start with the line already bought.
    /// </summary>
    private static void Locked()
    {
        MilkCalibrationTests.Profile("pickups");
        SaveKeys.IsUnlockMilk.Set(0);
    }

    private static int Count<T>() where T : Component => Object.FindObjectsOfType<T>().Count;

    [Fact]
    public void Buying_takes_the_price_once_builds_the_line_once_and_survives_a_restart()
    {
        using var f = new LineFixture(Locked, shippedTables: true);
        Assert.False(GameData.IsUnlockMilk);
        Assert.Equal(0, Count<McFactoryScript>());
        Assert.NotNull(MCMangager.Instance!.lockGO);
        var price = MCMangager.Price();
        // The 10 spare coins tell one charge from none or two: exactly 10 must be left after the
        // purchase.
        GameData.GameCoin = price + 10;

        Assert.Equal(MilkUnlockResult.Bought, MCMangager.Buy());
        // A second page or a double tap: nothing more is charged or built.
        Assert.Equal(MilkUnlockResult.AlreadyUnlocked, MCMangager.Buy());
        // The lock is checked once more by hand, since a repeated check must not build a second
        // factory or cow group; the counts below would then be 2.
        MCMangager.Instance.CheckLock();
        f.Run(1f);
        Assert.Equal(10d, GameData.GameCoin, 6);
        Assert.Equal(1, Count<McFactoryScript>());
        Assert.Equal(1, Count<CowParents>());
        Assert.Null(MCMangager.Instance.lockGO);
        Assert.Null(MCMangager.Instance.decorationEntity);

        // The other maps keep their own lock.
        GameData.Map = 1;
        // The same property reads false once the map changes, because the purchase is held per
        // map. The map is put back to 0 before the restart.
        Assert.False(GameData.IsUnlockMilk);
        GameData.Map = 0;

        f.Restart(() => MilkCalibrationTests.Profile("pickups"));
        f.Run(1f);
        Assert.True(GameData.IsUnlockMilk);
        Assert.Equal(10d, GameData.GameCoin, 6);
        Assert.Equal(1, Count<McFactoryScript>());
        Assert.Null(MCMangager.Instance!.lockGO);
        Assert.Null(MCMangager.Instance.decorationEntity);
    }

    [Fact]
    public void Too_few_coins_buy_nothing_and_the_signs_show_it()
    {
        using var f = new LineFixture(Locked, shippedTables: true);
        var price = MCMangager.Price();
        // Half a coin short is the closest case below the price, and it would pass if coins were
        // rounded up. A short run follows so that the signs can catch up with the new balance.
        GameData.GameCoin = price - 0.5;
        f.Run(0.1f);
        Assert.True(MCMangager.Instance!.lockNull!.activeSelf);
        Assert.False(MCMangager.Instance.lockUP!.activeSelf);
        Assert.Equal(MilkUnlockResult.NotEnoughCoins, MCMangager.Buy());
        Assert.False(GameData.IsUnlockMilk);
        Assert.Equal(price - 0.5, GameData.GameCoin, 6);
        // A balance of exactly the price must light the signs, in line with the purchase rule,
        // where equal coins are enough.
        GameData.GameCoin = price;
        f.Run(0.1f);
        Assert.True(MCMangager.Instance.lockUP.activeSelf && MCMangager.Instance.cowLockUP!.activeSelf);
    }

    [Fact]
    public void Milk_goes_from_cows_to_coins_with_the_milk_source_tag_and_counts_for_the_order()
    {
        var sold = new List<(float Amount, bool Milk)>();
        using var f = new LineFixture(() => MilkCalibrationTests.Profile("pickups"), shippedTables: true);
        // Sales are recorded here independently of the coin records, so the two accounts of the
        // same sales can be compared at the end.
        ProductionHooks.ChocolateSold = (amount, milk) => sold.Add((amount, milk));
        f.Run(120f);
        var sales = f.Coins.Where(c => c.Label == MilkLine.SaleTag).ToList();
        // Without a sale both sums below would be 0 and the comparison would pass without proving
        // anything.
        Assert.NotEmpty(sales);
        Assert.Contains(CowParents.Instance!.cowPointArr, c => c.milked > 0);
        Assert.True(McFactoryScript.Instance!.milkLoads > 0 && McFactoryScript.Instance.boxesDelivered > 0);
        var milkSold = sold.Where(s => s.Milk).Sum(s => s.Amount);
        // Each sale pays price × amount × earnings ratio.
        Assert.Equal(sales.Sum(c => c.Amount), milkSold * GameValue.MC_ChocolateUnitPrice * GameValue.EarningsRatio, 2);
    }

    [Fact]
    public void A_milk_truck_waiting_at_the_empty_store_is_paid_once_per_load()
    {
        using var f = new LineFixture(() =>
        {
            MilkCalibrationTests.Profile("milk-trucks");
            // No milk comes in: the store stays empty and the truck waits for its box.
            GameValue.MC_NumberOfWorkers = 0;
        }, shippedTables: true);
        // The profile has one milk truck, and dark chocolate trucks use the same script, so the
        // truck is picked by its profile. Single fails if there is none or more than one.
        var truck = Object.FindObjectsOfType<TruckScript>().Single(t => t.profile == MilkLine.Truck);
        // The truck must have stopped and registered its handler before a box is added. Otherwise
        // the box would not reach a waiting truck, which is the case under test.
        Assert.True(f.Host.AdvanceUntil(() => truck.status == TruckStatus.Loading && truck.stopMove && MessageCenter.Instance.HandlerCount(MessageName.Get_McGoods) == 1, 60f));
        var factory = McFactoryScript.Instance!;
        // With this pack size the two boxes bring 40 in all: 20 fill the truck to its capacity and
        // 20 stay in the store.
        factory.minCount = 5f;
        factory.ADDBoxHeapCount();
        // The handler is removed as the first box is taken, so the second box's message finds no
        // one listening.
        Assert.Equal(0, MessageCenter.Instance.HandlerCount(MessageName.Get_McGoods));
        // Another box before the truck leaves is not loaded a second time.
        factory.ADDBoxHeapCount();
        f.Run(12f);
        var sales = f.Coins.Where(c => c.Label == MilkLine.SaleTag).ToList();
        Assert.Single(sales);
        Assert.Equal(20d * GameValue.MC_ChocolateUnitPrice * GameValue.EarningsRatio, sales[0].Amount, 3);
        // The second box is still whole in the store, so the truck neither loaded nor sold it.
        Assert.Equal(20f, factory.BoxHeapCapacity, 3);
    }

    [Fact]
    public void More_pickups_than_milk_submit_points_wait_their_turn_and_never_break_the_line()
    {
        using var f = new LineFixture(() =>
        {
            MilkCalibrationTests.Profile("pickups");
            GameValue.MC_NumberOfPickups = 6;
        }, shippedTables: true);
        var pickups = new List<ForkliftScript>();
        McPkParents.Instance!.GetActors(pickups);
        Assert.Equal(6, pickups.Count);
        f.Run(90f);
        McPkParents.Instance!.GetActors(pickups);
        // The same list is passed to GetActors twice, so a count of 6 also shows that it is
        // refilled and not appended to, which would give 12.
        Assert.Equal(6, pickups.Count);
        // Each point serves one pickup at a time; the other two wait for a free point.
        Assert.InRange(pickups.Count(p => p.submitPoint != null && p.submitPoint.forklift == p.machine), 0, MilkLine.SubmitPoints);
        Assert.True(McFactoryWaitScript.Instance!.unloadCount > 0);
        Assert.Contains(f.Coins, c => c.Label == MilkLine.SaleTag);
        // A failure inside a behaviour may show up only as a log line, so the log is searched for
        // the word.
        Assert.DoesNotContain(f.Log.Lines, e => e.Message.Contains("Exception", StringComparison.Ordinal));
    }
}
