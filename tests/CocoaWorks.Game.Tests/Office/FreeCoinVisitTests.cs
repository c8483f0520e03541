using CocoaWorks.Game.Features.FreeCoins;

namespace CocoaWorks.Game.Tests.Office;

public sealed class FreeCoinVisitTests
{
    // Steps: B begin arrival, A arrived, O open, G grant (of the current arrival), g grant of the previous arrival, L begin leaving, E left.
    [Theory]
    [InlineData("BAOG", "1111", 1)]
    [InlineData("BAOGG", "11110", 1)]          // double tap on collect
    [InlineData("BAOOG", "11101", 1)]          // car then main-page button: one page
    [InlineData("BOAOG", "10111", 1)]          // a tap while the car still drives in opens nothing
    [InlineData("BAOLG", "11110", 0)]          // page closed, then a late collect
    [InlineData("BAOGLEBAOgG", "11111111101", 2)] // a page of the last arrival cannot pay in the next one
    [InlineData("BB", "10", 0)]                // the timer fires again while the car is out
    [InlineData("G", "0", 0)]
    [InlineData("BAOGLEBAOG", "1111111111", 2)]
    public void One_arrival_opens_one_page_and_pays_at_most_once(string steps, string accepted, int grants)
    {
        var v = new FreeCoinVisit();
        var got = "";
        foreach (var s in steps)
        {
            var ok = s switch
            {
                'B' => v.BeginArrival(),
                'A' => Arrive(v),
                'O' => v.TryOpen(out _),
                'G' => v.TryGrant(v.Arrival),
                'g' => v.TryGrant(v.Arrival - 1),
                'L' => v.BeginLeaving(v.Arrival),
                'E' => v.Left(),
                _ => throw new ArgumentException(s.ToString()),
            };
            got += ok ? '1' : '0';
        }
        Assert.Equal(accepted, got);
        Assert.Equal(grants, v.Grants);
        Assert.True(v.Grants <= v.Arrivals);
    }

    private static bool Arrive(FreeCoinVisit v)
    {
        var before = v.Stage;
        v.Arrived();
        return before == CarStage.Arriving && v.Stage == CarStage.Waiting;
    }

    [Fact]
    public void The_car_is_tappable_only_while_it_waits_and_not_once_its_page_is_open()
    {
        var v = new FreeCoinVisit();
        Assert.False(v.IsFree);
        v.BeginArrival();
        Assert.False(v.IsFree);
        v.Arrived();
        Assert.True(v.IsFree);
        Assert.True(v.TryOpen(out _));
        Assert.False(v.IsFree);
    }

    [Theory]
    [InlineData(100.0, 0.5, 50.0)]
    [InlineData(0.0, 0.5, 0.0)]
    [InlineData(-10.0, 0.5, 0.0)]
    [InlineData(100.0, -1.0, 0.0)]
    [InlineData(double.NaN, 0.5, 0.0)]
    [InlineData(double.PositiveInfinity, 0.5, 0.0)]
    [InlineData(1e308, 10.0, 0.0)] // overflows to infinity
    public void An_amount_that_is_not_finite_and_positive_is_no_offer(double value, double multiple, double offer)
    {
        Assert.Equal(offer, FreeCoinAmount.Offer(value, multiple));
    }
}
