/*
 * Drives the free-coin car's page and the offline earnings page through the page fixture and
 * checks what reaches the balance, the saved values and the mission messages. Each test first
 * writes its own small Global table, then opens a page as the game does, by the car or by the
 * office wiring, lets it settle for half a second and calls its click handlers. Many handlers are
 * called twice, since the main rule under test is that one arrival or one absence pays once.
 */
using System.Globalization;
using CocoaWorks.Engine;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Features.FreeCoins;
using CocoaWorks.Game.Features.Office;
using CocoaWorks.Game.Features.Offline;
using CocoaWorks.Game.Pages;
using CocoaWorks.Game.Tests.Pages;

namespace CocoaWorks.Game.Tests.Office;

public sealed class OfficePagesTests : IDisposable
{
    private readonly PageFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Replaces the Global table with the three rows these pages need and sets the upgrade levels
    /// that decide the offer. The numbers are formatted with the invariant culture, because a
    /// decimal comma from the machine's locale would break the JSON.
    /// </summary>
    private void Global(float freeCoinMultiple = 0.5f, float offlineShare = 0.5f, float tripleCost = 20f)
    {
        File.WriteAllText(Path.Combine(_fx.Root, "Doc", "Global.json"), string.Create(CultureInfo.InvariantCulture,
            $"[{{\"Config\":{freeCoinMultiple},\"GlobalParamName\":\"ADCoins_MultipleOfAmount\",\"NameCN\":\"\"}}," +
            $"{{\"Config\":{offlineShare},\"GlobalParamName\":\"OfflineReward_MultipleOfTotalOutput\",\"NameCN\":\"\"}}," +
            $"{{\"Config\":{tripleCost},\"GlobalParamName\":\"OfflineCashx3DiamondsCost\",\"NameCN\":\"\"}}]"));
        // The model has to be dropped after the file is written, so that the next reading takes
        // the new values and not rows loaded earlier.
        GloBalModel.ResetInstance();
        // In sight: workers (20 at level 1), the second store (50), worker speed (5); the office's
        // truck speed is at level 0 and does not count.
        GameData.SetLevelValue("NumberOfWorkers", 1);
        GameData.SetLevelValue("GoodsCapacity2", 0);
        GameData.SetLevelValue("WorkerSpeed", 0);
        GameData.SetLevelValue("TruckSpeed", 0);
    }

    /// <summary>
    /// Gives the car two frames before it is told to move in, and asserts that it is free so that
    /// no test goes on with a car that cannot make an offer. Call Global first, as the page's value
    /// depends on its table.
    /// </summary>
    private FreeCoinCarScript ParkedCar()
    {
        var car = (FreeCoinCarScript)new GameObject("FreeCoinCar").AddComponent(new FreeCoinCarScript());
        _fx.Frames(2);
        car.MoveBegin();
        Assert.True(car.isFree);
        return car;
    }

    // ---- free coins ----------------------------------------------------------------------------

    [Fact]
    public void The_car_opens_one_page_per_arrival_and_it_pays_once()
    {
        Global();
        var car = ParkedCar();
        var coins = GameData.GameCoin;

        var page = car.OpenOffer();
        Assert.NotNull(page);
        Assert.False(car.isFree);                 // no longer tappable; the main page's button hides
        Assert.Null(car.OpenOffer());             // the button after the car: nothing
        _fx.Seconds(0.5f);
        // The dearest eligible row in sight is the 50-coin store, at half.
        Assert.Equal(25.0, page!.value);

        // The second click must change nothing: the gain stays at 25 and not 50, with one mission
        // message and one grant.
        page.OnYesClicked();
        page.OnYesClicked();
        _fx.Seconds(0.5f);

        Assert.Equal(coins + 25.0, GameData.GameCoin);
        Assert.Equal(coins + 25.0, SaveKeys.GameCoinDouble.Get()); // saved, not only shown
        Assert.Equal(new[] { "ClaimInvestment" }, _fx.Missions);
        Assert.Equal(1, car.visit.Grants);
        Assert.False(_fx.Pages.IsOpen(UIType.FreeCoinPlane));

        // Half a second past the delay, so that frame rounding cannot leave the car still waiting.
        _fx.Seconds(FreeCoinCarScript.LeaveDelay + 0.5f);
        Assert.Equal(CarStage.Away, car.visit.Stage);
        Assert.Null(car.OpenOffer());
    }

    [Fact]
    public void A_second_page_of_one_arrival_pays_nothing()
    {
        Global();
        var car = ParkedCar();
        var first = car.OpenOffer()!;
        _fx.Seconds(0.5f);
        // Another page made by hand for the same arrival, as a second push would.
        var second = (FreeCoinPlane)new GameObject("Second").AddComponent(new FreeCoinPlane());
        second.Bind(car, car.visit.Arrival);
        var coins = GameData.GameCoin;

        // Each page is clicked only once, so a guard inside a page could not stop the second
        // payment. The limit has to be held by the arrival that both pages are bound to.
        first.OnYesClicked();
        second.OnYesClicked();

        Assert.Equal(coins + 25.0, GameData.GameCoin);
        Assert.Equal(1, car.visit.Grants);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    public void Without_a_positive_amount_there_is_no_offer_and_closing_sends_the_car_off(float multiple)
    {
        // The store's 50 coins times 0 or -2 give 0 or -100, and both must show as a value of 0.
        Global(freeCoinMultiple: multiple);
        var car = ParkedCar();
        var coins = GameData.GameCoin;
        var page = car.OpenOffer()!;
        _fx.Seconds(0.5f);

        Assert.Equal(0.0, page.value);
        Assert.False(page.yesBtn!.gameObject.activeSelf);
        Assert.True(page.noOffer!.activeSelf);
        // The button is hidden, but its handler is called directly to show that it pays nothing by
        // itself.
        page.OnYesClicked();
        _fx.Click(page.closeBtn!);
        _fx.Seconds(FreeCoinCarScript.LeaveDelay + 0.5f);

        Assert.Equal(coins, GameData.GameCoin);
        Assert.Equal(0, car.visit.Grants);
        Assert.Equal(CarStage.Away, car.visit.Stage);
    }

    // ---- offline earnings ------------------------------------------------------------------------

    public enum Way { Once, Twice, Thrice }

    [Theory]
    [InlineData(7500, Way.Once, 0, 20f, 7500.0, 0, false)]
    [InlineData(7500, Way.Twice, 0, 20f, 15000.0, 0, false)]
    [InlineData(7500, Way.Thrice, 20, 20f, 22500.0, 0, false)]      // exactly the cost: left with none
    [InlineData(7500, Way.Thrice, 19, 20f, 0.0, 19, true)]           // short of diamonds: a tip, the page stays
    [InlineData(72000, Way.Once, 0, 20f, 36000.0, 0, false)]         // twenty hours away pay ten
    [InlineData(-600, Way.Once, 0, 20f, 0.0, 0, false)]              // a negative absence pays nothing
    [InlineData(7500, Way.Thrice, 50, 0f, 0.0, 50, true)]            // no triple without a positive price
    [InlineData(7500, Way.Thrice, 50, 20.9f, 22500.0, 30, false)]    // the price is cut to a whole number
    public void Each_way_to_collect_pays_exactly_once(int seconds, Way way, int diamonds, float cost, double gained, int diamondsLeft, bool stays)
    {
        Global(tripleCost: cost);
        // With 2 coins a second and the half share, 7500 seconds give 7500 × 2 × 0.5 = 7500 coins,
        // which the other two ways double and triple. 72000 seconds count as 36000 and so give
        // 36000.
        PageHooks.IncomePerSecond = static () => 2.0;
        GameData.GameDiam = diamonds;
        var coins = GameData.GameCoin;

        var page = OfficeWiring.OpenOffline(seconds)!;
        _fx.Seconds(0.5f);
        // The price is a whole number, so anything under 1 is no price and the triple button is
        // hidden.
        Assert.Equal(cost >= 1f, page.diamReceBtn!.gameObject.activeSelf);
        // The same way is tried twice, so a second payment or a second charge would show in the
        // totals below.
        for (var i = 0; i < 2; i++)
        {
            switch (way)
            {
                case Way.Once: page.OnCloseClicked(); break;
                case Way.Twice: page.OnReceClicked(); break;
                default: page.OnDiamReceClicked(); break;
            }
        }
        _fx.Seconds(0.5f);

        Assert.Equal(coins + gained, GameData.GameCoin, 6);
        Assert.Equal(diamondsLeft, GameData.GameDiam);
        Assert.Equal(stays, _fx.Pages.IsOpen(UIType.OfflinePage));
        // The negative absence pays nothing but still closes the page and counts as a claim, hence
        // the second half of the condition. The rows where the page stays open expect no claim.
        Assert.Equal(gained > 0 || !stays && seconds < 0 ? 1 : 0, _fx.Missions.Count(m => m == "ClaimOfflineReward"));
    }

    /// <summary>
    /// Both parts are cut down: 7500 seconds are 2 hours and 5 minutes, and 59 seconds show as
    /// nothing. The twenty hours are shown in full although only ten of them are paid.
    /// </summary>
    [Theory]
    [InlineData(7500, "2", "5")]
    [InlineData(72000, "20", "0")]
    [InlineData(59, "0", "0")]
    public void The_page_shows_the_whole_absence_in_hours_and_minutes(int seconds, string hours, string minutes)
    {
        Global();
        var page = OfficeWiring.OpenOffline(seconds)!;
        _fx.Seconds(0.5f);
        Assert.Equal(new[] { hours, minutes }, page.awayText!.replaceParams);
        Assert.Contains($"{hours} h {minutes} min", page.awayText.text!.text);
    }

    [Fact]
    public void A_higher_income_after_the_page_opened_does_not_raise_the_payout()
    {
        Global();
        var income = 2.0;
        PageHooks.IncomePerSecond = () => income;
        var coins = GameData.GameCoin;
        var page = OfficeWiring.OpenOffline(1000)!;
        _fx.Seconds(0.5f);

        // Pausing and resuming gives the page a chance to work the sum out again. It must keep
        // 1000 × 2 × 0.5 = 1000 coins; at the new income it would be 50000.
        income = 100.0;
        page.OnPause();
        page.OnResume();
        page.OnCloseClicked();

        Assert.Equal(coins + 1000.0, GameData.GameCoin, 6);
    }
}
