/*
 * Tests the order rules that need no running machine: drawing a group of three offers by weight,
 * drawing portraits and choosing the offer with the good deal badge. The rules take their table
 * and random source as arguments, so small hand-made rows and fixed seeds give the same result on
 * every run.
 */
using CocoaWorks.Engine;
using CocoaWorks.Game.Data.Tables;

namespace CocoaWorks.Game.Tests.Orders;

public sealed class OrderDrawTests
{
    private static OrderVo Row(int id, float weight, bool vip = false, bool milk = false, float cp = 1f) =>
        new() { ID = id, Weight = weight, VIPOrder = vip, CommodityType = milk ? 2 : 1, CostPerformance = cp };

    /// <summary>
    /// The IDs run from 1 in table order, so the tests find a drawn row at index ID - 1. Keep that
    /// order when adding rows.
    /// </summary>
    private static readonly OrderVo[] Table =
    {
        Row(1, 30), Row(2, 20), Row(3, 50, vip: true), Row(4, 40, milk: true), Row(5, 40, vip: true, milk: true),
    };

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Groups_hold_no_vip_before_the_first_order_at_most_one_after_and_no_milk_while_locked(bool anyAccepted, bool milk)
    {
        var random = new Random(3);
        var sawVip = false;
        for (var n = 0; n < 400; n++)
        {
            var ids = OrderRules.DrawGroup(Table, milk, anyAccepted, random, out var vipAt)!;
            var vips = ids.Count(id => Table[id - 1].VIPOrder);
            Assert.True(vips <= (anyAccepted ? 1 : 0));
            // The position handed out must agree with the group: negative when there is no VIP
            // row, otherwise the place of that row.
            Assert.Equal(vips == 1, vipAt >= 0);
            if (vipAt >= 0) Assert.True(Table[ids[vipAt] - 1].VIPOrder);
            if (!milk) Assert.DoesNotContain(ids, id => Table[id - 1].IsMilk);
            sawVip |= vips > 0;
        }
        // Over 400 draws a VIP must turn up once an order has been accepted; without this, a draw
        // that never gave one would pass the checks above.
        Assert.Equal(anyAccepted, sawVip);
    }

    [Fact]
    public void All_zero_weights_draw_evenly_and_nothing_drawable_waits_with_one_line()
    {
        var log = new MemoryLogSink();
        Debug.AddSink(log);
        try
        {
            var zero = new[] { Row(1, 0), Row(2, 0), Row(3, 0, vip: true) };
            var seen = new HashSet<int>();
            // Many seeds are used so that both ordinary rows have a chance to appear. Row 3 must
            // stay out, as it is VIP and no order has been accepted yet.
            for (var n = 0; n < 200; n++) foreach (var id in OrderRules.DrawGroup(zero, false, false, new Random(n), out _)!) seen.Add(id);
            Assert.Equal(new[] { 1, 2 }, seen.OrderBy(i => i));

            log.Clear();
            // One row is barred as VIP before the first order and the other as milk while locked,
            // so nothing is left to draw. The empty table ends the same way, and each of the two
            // calls logs one error.
            Assert.Null(OrderRules.DrawGroup(new[] { Row(1, 5, vip: true), Row(2, 5, milk: true) }, false, false, new Random(1), out _));
            Assert.Null(OrderRules.DrawGroup(Array.Empty<OrderVo>(), true, true, new Random(1), out _));
            Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Error));
        }
        finally { Debug.RemoveSink(log); }
    }

    [Fact]
    public void Portraits_are_three_different_numbers_from_1_to_6()
    {
        for (var seed = 0; seed < 50; seed++)
        {
            var p = OrderRules.DrawPortraits(new Random(seed));
            Assert.Equal(3, p.Distinct().Count());
            Assert.All(p, v => Assert.InRange(v, 1, 6));
        }
    }

    [Theory]
    [InlineData(1f, 1f, 1f, -1)] // all equal: no badge
    [InlineData(1f, 3f, 2f, 1)]
    [InlineData(3f, 1f, 3f, 2)] // equal highest: the exchange order leaves the last one on top
    [InlineData(5f, 1f, 2f, 0)]
    public void The_good_deal_badge_goes_to_the_best_rated_offer(float a, float b, float c, int badge)
    {
        var offers = new OrderVo?[] { Row(1, 1, cp: a), Row(2, 1, cp: b), Row(3, 1, cp: c) };
        for (var i = 0; i < 3; i++) Assert.Equal(i == badge, OrderRules.IsGoodDeal(offers, i));
    }

    [Fact]
    public void A_vip_offer_never_shows_the_good_deal_badge()
    {
        // The VIP row has the highest rating, 9, so only its being VIP can keep the badge away.
        var offers = new OrderVo?[] { Row(1, 1, cp: 1), Row(2, 1, vip: true, cp: 9), Row(3, 1, cp: 2) };
        Assert.False(OrderRules.IsGoodDeal(offers, 1));
    }
}
