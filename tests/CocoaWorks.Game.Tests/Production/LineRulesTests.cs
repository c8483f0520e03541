/*
 * Pins the arithmetic behind the factory, the trucks and the camera by calling static rule methods
 * with plain numbers, so no host, scene or saved data is needed. Where one rule feeds another, as
 * from chocolate to bars to boxes to goods, a test follows the chain and checks that the totals
 * agree. The expected numbers are the contract: a changed constant or rounding shows up here
 * before it shifts the income of a running line.
 */
using System.Numerics;
using CocoaWorks.Game.Foundation.Numbers;
using CocoaWorks.Game.Production;

namespace CocoaWorks.Game.Tests.Production;

public sealed class FactoryRulesTests
{
    /// <summary>
    /// A bar is credited for each full 20 of chocolate, up to the bars on the carrier. A count of
    /// 39 still sends two bars and takes 40, but credits only one, so the amount taken can exceed
    /// what was there.
    /// </summary>
    [Theory]
    [InlineData(480, 2, 40, 2)]
    [InlineData(40, 2, 40, 2)]
    [InlineData(39, 2, 40, 1)]
    [InlineData(24, 2, 40, 1)]
    [InlineData(22, 2, 40, 1)]
    [InlineData(21, 1, 20, 1)]
    [InlineData(20, 1, 20, 1)]
    [InlineData(19, 1, 20, 0)]
    [InlineData(1, 1, 20, 0)]
    public void A_carrier_takes_bars_by_the_chocolate_made(int count, int bars, int taken, int credited)
    {
        FactoryRules.Carrier(count, out var b, out var t, out var c);
        Assert.Equal((bars, taken, credited), (b, t, c));
    }

    [Fact]
    public void One_unload_makes_twelve_carriers_twenty_four_bars_and_six_boxes_of_one_forklift_load()
    {
        // The loop only ends at exactly zero because 480 divides evenly by the 40 that a full
        // carrier takes: 12 carriers with 2 credited bars each give 24 bars.
        var count = FactoryRules.UnloadFrames * 2 * 2 * FactoryRules.ChocolatePerRoast;
        Assert.Equal(480, count);
        int carriers = 0, bars = 0;
        while (count > 0)
        {
            FactoryRules.Carrier(count, out _, out var taken, out var credited);
            count -= taken;
            bars += credited;
            carriers++;
        }
        Assert.Equal((12, 24, 0), (carriers, bars, count));
        Assert.Equal(6, bars / FactoryRules.PacksPerBox);
        // Six boxes must carry exactly one forklift load, so a box holds a sixth of the capacity,
        // here 60 / 6 = 10.
        Assert.Equal(60f, FactoryRules.BoxGoods(60f) * 6, 3);
        Assert.Equal(10f, FactoryRules.BoxGoods(60f));
    }

    [Fact]
    public void Packs_cycle_through_the_open_lines()
    {
        var line = 1;
        var seen = new List<int>();
        for (var i = 0; i < 7; i++)
        {
            seen.Add(line);
            line = FactoryRules.NextLine(line, 3);
        }
        Assert.Equal(new[] { 1, 2, 3, 1, 2, 3, 1 }, seen);
        Assert.Equal(1, FactoryRules.NextLine(1, 1));
        Assert.Equal(0.2f, FactoryRules.PackSeconds(3), 5);
    }

    /// <summary>
    /// Even 1 of 100 shows one box, so a store with goods never looks empty in these cases, and an
    /// overfull store stops at twelve. A capacity of zero gives no boxes instead of a division by
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, 0)]
    [InlineData(-5f, 100f, 0)]
    [InlineData(1f, 100f, 1)]
    [InlineData(50f, 100f, 6)]
    [InlineData(100f, 100f, 12)]
    [InlineData(150f, 100f, 12)]
    [InlineData(10f, 0f, 0)]
    public void The_stack_shows_up_to_twelve_boxes_by_the_fill_level(float amount, float capacity, int boxes) =>
        Assert.Equal(boxes, FactoryRules.StackCount(amount, capacity));

    [Fact]
    public void A_store_never_exceeds_its_capacity_and_never_goes_below_zero()
    {
        // 95 + 10 would be 105, so the 5 above the cap are lost.
        Assert.Equal(100f, FactoryRules.AddBox(95f, 10f, 100f));
        Assert.Equal(0f, FactoryRules.ClampStore(-5f));
        Assert.Equal(0f, FactoryRules.ClampStore(float.NaN));
        // The amount is cut down to whole units, 37.9 to 37, while the capacity keeps its
        // fraction.
        Assert.Equal("37/150", FactoryRules.Label(37.9f, 150f));
        Assert.Equal("0/24.5", FactoryRules.Label(0f, 24.5f));
    }

    /// <summary>
    /// A rate of 0.5 on a load of 60 is 30 of liquor, spread over 120 chocolates as 0.25 each.
    /// </summary>
    [Fact]
    public void With_the_milk_line_open_one_unload_sends_a_share_of_a_load_as_liquor() =>
        Assert.Equal(30f, FactoryRules.LiquorPerChocolate(0.5f, 60f) * 120f, 3);
}

/// <summary>
/// Covers how a truck picks its bay, how much it loads, what it is paid and how fast it drives.
/// </summary>
public sealed class TruckRulesTests
{
    [Fact]
    public void The_head_truck_takes_the_fullest_free_bay_by_fill_ratio()
    {
        // The fill ratios are 0.5, 0.8 and 0.5, so bay 2 wins. With bay 2 taken, bays 1 and 3 tie
        // although their amounts differ. Results count from 1, and 0 means that no bay is free.
        float[] amounts = { 50, 80, 30 };
        float[] caps = { 100, 100, 60 };
        Assert.Equal(2, TruckRules.ChooseBay(amounts, caps, new bool[3], 3));
        Assert.Equal(1, TruckRules.ChooseBay(amounts, caps, new[] { false, true, false }, 3));
        // A tie keeps the lower bay; an empty store still qualifies.
        Assert.Equal(1, TruckRules.ChooseBay(new float[] { 0, 0, 0 }, caps, new bool[3], 3));
        // Only open lines count; with one line taken the head waits.
        Assert.Equal(1, TruckRules.ChooseBay(amounts, caps, new bool[3], 1));
        Assert.Equal(0, TruckRules.ChooseBay(amounts, caps, new[] { true, false, false }, 1));
    }

    [Theory]
    [InlineData(15f, 40f, 15f)]
    [InlineData(40f, 40f, 40f)]
    [InlineData(100f, 40f, 40f)]
    [InlineData(0f, 40f, 0f)]
    public void A_truck_loads_up_to_its_capacity(float amount, float capacity, float loaded) =>
        Assert.Equal(loaded, TruckRules.LoadAmount(amount, capacity));

    [Fact]
    public void Payment_and_label_follow_price_goods_and_earnings_ratio()
    {
        Assert.Equal(200d, TruckRules.Payment(2.5f, 40f, 2));
        // The label shows price × goods, 100, and leaves the ratio to the suffix, while the
        // payment already includes it and comes to 200. A ratio of 1 drops the suffix.
        Assert.Equal("100 <size=37>x2</size>", TruckRules.CoinLabel(2.5f, 40f, 2, 40, NumUtil.NumToString));
        Assert.Equal("100", TruckRules.CoinLabel(2.5f, 40f, 1, 40, NumUtil.NumToString));
        // The product is formed in single precision and widened afterwards.
        Assert.Equal((double)(1.1f * 3.3f * 2), TruckRules.Payment(1.1f, 3.3f, 2));
    }

    /// <summary>
    /// The span overloads return the number of characters written, which is used here to cut the
    /// buffer. The extreme prices also check that the longest labels fit the declared maximum
    /// lengths.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 40f, 2, 40)]
    [InlineData(2.5f, 40f, 1, 40)]
    [InlineData(1810f, 1360f, 12, 40)]
    [InlineData(-3f, 1e9f, 0, 9)]
    [InlineData(float.MaxValue, 2f, 99, 40)]
    public void Labels_written_into_a_span_are_the_labels_as_text(float price, float goods, int ratio, int fontSize)
    {
        Span<char> label = stackalloc char[TruckRules.MaxCoinLabelLength];
        Assert.Equal(TruckRules.CoinLabel(price, goods, ratio, fontSize, NumUtil.NumToString),
            label[..TruckRules.CoinLabel(price, goods, ratio, fontSize, label)].ToString());
        Span<char> store = stackalloc char[FactoryRules.MaxLabelLength];
        Assert.Equal(((int)goods).ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + price.ToString(System.Globalization.CultureInfo.InvariantCulture),
            store[..FactoryRules.Label(goods, price, store)].ToString());
    }

    [Fact]
    public void Speed_adds_the_boost_and_the_tap()
    {
        // The parts are summed on a base of 1 and not multiplied: 1 + 0.5, then 1 more for the
        // second flag and 2 more for the first.
        Assert.Equal(1.5f, TruckRules.TimeScale(0.5f, false, 2f, false, 1f));
        Assert.Equal(2.5f, TruckRules.TimeScale(0.5f, false, 2f, true, 1f));
        Assert.Equal(4.5f, TruckRules.TimeScale(0.5f, true, 2f, true, 1f));
    }
}

public sealed class CameraRulesTests
{
    [Theory]
    [InlineData(1080, 2400, 25f, 20f)]
    [InlineData(1536, 2048, 18f, 15f)]
    [InlineData(1080, 1920, 22f, 20f)]
    public void The_start_zoom_follows_the_screen_shape(int w, int h, float size, float max)
    {
        // Passed by reference because the rule may lower the largest zoom too: 1536 × 2048 brings
        // it from 20 to 15, and the other two shapes leave it alone.
        var maxSize = 20f;
        Assert.Equal(size, CameraRules.StartSize(w, h, 22f, 25f, 18f, ref maxSize));
        Assert.Equal(max, maxSize);
    }

    /// <summary>
    /// The limits are 0.5 s and a travel of 0.05. The two points also differ in z, 3 against 9,
    /// which must not count as movement.
    /// </summary>
    [Theory]
    [InlineData(0.3, 0f, true)]
    [InlineData(0.6, 0f, false)]
    [InlineData(0.3, 0.06f, false)]
    [InlineData(0.3, 0.04f, true)]
    public void A_tap_is_short_and_stays_in_place(double held, float travel, bool tap) =>
        Assert.Equal(tap, CameraRules.IsTap(1.0, 1.0 + held, new Vector3(0.5f, 0.5f, 3f), new Vector3(0.5f + travel, 0.5f, 9f), 0.05f, 0.5f));

    [Fact]
    public void Pan_inertia_keeps_93_percent_a_frame_at_the_default_damping() =>
        Assert.Equal(0.93f, CameraRules.Keep(0.2f), 5);

    [Fact]
    public void A_marker_inside_the_view_pushes_back_and_stops_panning_towards_it()
    {
        // The view spans 0 to 1. The low x marker at 0.2 is 0.2 inside, so the push is 0.1 × 200 ×
        // 0.2 = 4, and only that axis stops.
        var push = CameraRules.EdgePush(0.2f, 1.5f, -0.5f, 1.5f, 0.1f, 2f, out var stopX, out var stopZ);
        Assert.True(stopX);
        Assert.False(stopZ);
        Assert.Equal(0.1f * 200f * 0.2f, push.X, 4);
        Assert.Equal(0f, push.Y);
        // Here the high x marker at 0.9 is 0.1 inside and pushes the other way, while on the
        // second axis a depth of 0.01 counts as 0.02.
        push = CameraRules.EdgePush(-0.5f, 0.9f, 0.01f, 2f, 0.1f, 2f, out stopX, out stopZ);
        Assert.Equal(0.1f * -200f * 0.1f, push.X, 3);
        Assert.Equal(0.1f * 200f * 0.02f, push.Y, 4);
        Assert.True(stopX && stopZ);
        push = CameraRules.EdgePush(-0.5f, 1.5f, -0.5f, 1.5f, 0.1f, 2f, out stopX, out stopZ);
        Assert.Equal(Vector2.Zero, push);
        Assert.False(stopX || stopZ);
    }

    /// <summary>
    /// The name is read as a number; text and negative numbers fall back to the size passed in.
    /// </summary>
    [Theory]
    [InlineData("16", 16f)]
    [InlineData("14.5", 14.5f)]
    [InlineData("Factory", 20f)]
    [InlineData("-3", 20f)]
    public void A_focus_point_name_gives_the_zoom(string name, float size) =>
        Assert.Equal(size, CameraRules.SizeFromName(name, 20f));

    [Fact]
    public void A_focus_never_zooms_beyond_the_largest_zoom() => Assert.Equal(20f, CameraRules.FocusSize(30f, 20f));
}
