/*
 * Runs the dark line in a built map 0 scene and checks what comes out of it: coins, goods in
 * store, added actors and a truck waiting for goods. Each test owns a LineFixture, which sets
 * production values before the scene is built, advances game time and records coin payments.
 * Actors and stores are reached through static instances and hooks, so a test must dispose its
 * fixture before another one builds a scene. Upgrades go through a level sheet written by the
 * test, and a restart keeps only what is in the save store.
 */
using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Foundation;
using CocoaWorks.Game.Production;

namespace CocoaWorks.Game.Tests.Production;

/// <summary>The dark line on map 0, headless: loads travel from the trees to the toll and come back as coins.</summary>
public sealed class LineSceneTests
{
    [Fact]
    public void The_whole_line_turns_cocoa_into_coins_tagged_truck_income()
    {
        var sold = new List<float>();
        using var f = new LineFixture(() =>
        {
            GameValue.NumberOfWorkers = 3;
            GameValue.NumberOfFroklifts = 2;
            GameValue.NumberOfTrucks = 2;
            // The store is far larger than three minutes of level 1 forklift loads need and so
            // never cuts off a box at its cap, which would break the goods balance below.
            GameValue.GoodsCapacity1 = 1000f;
            GameValue.CapacityOfTrucks = 15f;
        });
        // Set after the fixture is built, since building it resets the game's hooks.
        ProductionHooks.ChocolateSold = (v, milk) => { Assert.False(milk); sold.Add(v); };
        f.Run(180f);

        var factory = FactoryScript.Instance!;
        Assert.NotEmpty(f.Coins);
        Assert.All(f.Coins, c => Assert.Equal("truck income", c.Label));
        Assert.True(sold.Count >= 2, $"only {sold.Count} loads sold");
        // Every payment is price × goods × earnings ratio, and every sale was counted for the order.
        var expected = sold.Sum(v => TruckRules.Payment(GameValue.ChocolateUnitPrice, v, GameValue.EarningsRatio));
        // At level 1 the price and the ratio are both 2, so a full truck of 15 pays 15 × 2 × 2 =
        // 60.
        Assert.Equal(expected, f.TruckIncome(), 6);
        // The balance starts at the save key's default and not necessarily at zero, so only the
        // gain is compared.
        Assert.Equal(expected, GameData.GameCoin - SaveKeys.GameCoinDouble.Default, 6);
        // No goods appear or vanish: what the boxes brought is sold, on a truck or still in the store.
        var delivered = factory.boxesDelivered * FactoryRules.BoxGoods(GameValue.CapacityOfForklift);
        Assert.Equal(delivered, sold.Sum() + f.Trucks().Sum(t => t.cargo) + factory.GetStore(1), 2);
        Assert.Equal(factory.GetStore(1), GameData.GetHeapCapacity(1), 4);
        Assert.True(TruckWaitScript.Instance!.toll!.backCount >= sold.Count);
    }

    [Fact]
    public void Upgrading_counts_adds_workers_forklifts_and_trucks_at_once()
    {
        using var f = new LineFixture();
        // A row's index is its level, so level 3 means 10 workers here. Writing a sheet changes no
        // running value; that takes the upgrade, which is why one worker remains after the first
        // second.
        f.WriteSheet("NumberOfWorkers", 1, 1, 3, 10);
        f.WriteSheet("NumberOfFroklifts", 1, 1, 5);
        f.WriteSheet("NumberOfTrucks", 1, 1, 3);
        f.Run(1f);
        Assert.Single(f.Workers());

        f.Upgrade("NumberOfWorkers", 3);
        var workers = f.Workers();
        Assert.Equal(10, workers.Count);
        // The new workers must continue the numbering without gaps or duplicates.
        Assert.Equal(Enumerable.Range(0, 10), workers.Select(w => w.machine._id));
        // The placement changes between index 7 and index 8: the first is still at its parent's
        // origin, the second stands 80 further along x.
        Assert.Equal(new Vector3(80, 0, 0), workers[8].transform.localPosition);
        Assert.Equal(Vector3.Zero, workers[7].transform.localPosition);

        f.Upgrade("NumberOfFroklifts", 2);
        var forklifts = f.Forklifts();
        Assert.Equal(5, forklifts.Count);
        Assert.Equal(new Vector3(25, 0, 0), forklifts[4].transform.localPosition);
        Assert.Equal(2, forklifts[4].group);

        f.Upgrade("NumberOfTrucks", 2);
        var trucks = f.Trucks();
        Assert.Equal(3, trucks.Count);
        Assert.Equal(TruckParents.ArrivalPoint, trucks[2].transform.position);

        // The same level again adds nothing.
        f.Upgrade("NumberOfWorkers", 3);
        Assert.Equal(10, f.Workers().Count);
        // The newcomers get to work: the new truck drives in from the arrival point.
        f.Run(5f);
        Assert.NotEqual(TruckParents.ArrivalPoint, f.Trucks()[2].transform.position);
        Assert.True(f.Forklifts()[4].submitPoint != null);
    }

    [Fact]
    public void Resizing_a_store_changes_its_cap_and_opening_a_store_opens_its_line()
    {
        using var f = new LineFixture();
        f.WriteSheet("GoodsCapacity1", 24, 24, 100);
        f.WriteSheet("GoodsCapacity2", 0, 60);
        var factory = FactoryScript.Instance!;
        factory.SetStore(1, 24f);
        // 24 of 24 is a full stack of twelve. After the cap grows to 100 the same goods fill 12 ×
        // 0.24 = 2.88 boxes, shown as 3, so a resize must redraw the stack and the label without
        // touching the amount.
        Assert.Equal(12, factory.GetStack(1));
        Assert.Equal("24/24", factory.Line(1).label!.text);
        Assert.All(factory.Line(2).machinery, m => Assert.False(m!.activeSelf));

        f.Upgrade("GoodsCapacity1", 2);
        Assert.Equal("24/100", factory.Line(1).label!.text);
        Assert.Equal(3, factory.GetStack(1));
        factory.ADDBoxHeapCount(1);
        Assert.Equal(24f + GameValue.CapacityOfForklift / 6f, factory.GetStore(1), 4);

        f.Upgrade("GoodsCapacity2", 1);
        Assert.Equal(2, GameValue.LineCount);
        Assert.Equal(5, factory.Line(2).machinery.Length);
        Assert.All(factory.Line(2).machinery, m => Assert.True(m!.activeSelf));
        Assert.All(factory.Line(3).machinery, m => Assert.False(m!.activeSelf));
    }

    [Fact]
    public void Goods_stores_survive_a_restart()
    {
        using var f = new LineFixture(() =>
        {
            GameValue.GoodsCapacity2 = 50f;
            GameValue.LineCount = 2;
        });
        FactoryScript.Instance!.SetStore(1, 17.5f);
        FactoryScript.Instance.SetStore(2, 42f);
        // A negative amount is stored as zero, and must still be zero after the restart.
        FactoryScript.Instance.SetStore(3, -5f);
        Assert.Equal(0f, FactoryScript.Instance.GetStore(3));

        // Production values are set by hand in these tests and not loaded from saved levels, so
        // the new launch needs them again; the goods themselves must come from the save store.
        f.Restart(() =>
        {
            LineFixture.LevelOne();
            GameValue.GoodsCapacity2 = 50f;
            GameValue.LineCount = 2;
        });
        // The restart disposes the old host and its scene, so the factory has to be looked up
        // again.
        var factory = FactoryScript.Instance!;
        Assert.Equal(17.5f, factory.GetStore(1));
        Assert.Equal(42f, factory.GetStore(2));
        Assert.Equal(0f, factory.GetStore(3));
        Assert.Equal(FactoryRules.StackCount(42f, 50f), factory.GetStack(2));
        Assert.Equal("42/50", factory.Line(2).label!.text);
    }

    [Fact]
    public void A_truck_at_an_empty_store_waits_for_its_lines_goods_and_takes_the_whole_amount()
    {
        using var f = new LineFixture(() => GameValue.CapacityOfTrucks = 5f);
        var truck = f.Trucks()[0];
        // A single handler on the goods message is the sign that the truck has found the store
        // empty and is waiting; standing in the bay alone does not prove it.
        Assert.True(f.Host.AdvanceUntil(() => truck.status == TruckStatus.Loading && truck.stopMove && MessageCenter.Instance.HandlerCount(MessageName.Get_Goods_1) == 1, 60f));
        var factory = FactoryScript.Instance!;
        factory.SetStore(1, 0f);
        factory.SetStore(1, 0f);
        // An announcement of no goods (or of a broken amount) leaves it waiting in the bay.
        MessageCenter.Instance.Send(MessageName.Get_Goods_1, 0f);
        MessageCenter.Instance.Send(MessageName.Get_Goods_1, float.NaN);
        f.Run(1f);
        Assert.Equal(1, MessageCenter.Instance.HandlerCount(MessageName.Get_Goods_1));
        Assert.True(truck.stopMove);
        // A box arrives with 7 units in store: the waiting truck takes all 7, beyond its capacity of 5.
        factory.SetStore(1, 7f - GameValue.CapacityOfForklift / 6f);
        factory.ADDBoxHeapCount(1);
        Assert.Equal(0f, factory.GetStore(1), 4);
        // The truck drops its handler once loaded, so later boxes cannot load it a second time.
        Assert.Equal(0, MessageCenter.Instance.HandlerCount(MessageName.Get_Goods_1));
        var sold = 0f;
        ProductionHooks.ChocolateSold = (v, _) => sold += v;
        // The sale is reported only after the truck has driven on from the bay, so the test runs
        // until the hook fires, for at most 60 s.
        Assert.True(f.Host.AdvanceUntil(() => sold > 0f, 60f));
        Assert.Equal(7f, sold, 4);
    }
}
