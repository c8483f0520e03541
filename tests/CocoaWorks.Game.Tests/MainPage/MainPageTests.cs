/*
 * Drives the main page through PageFixture: tests change game data, PageHooks delegates or the
 * page stack, then read the texts and active flags of the page's widgets. Wallet and income texts
 * follow messages, while the boost column, boost times and offers are read after a frame has run.
 * xUnit builds a new instance for each test, so each gets its own fixture, and Dispose tears it
 * down.
 */
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Art.Audio;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Foundation;
using CocoaWorks.Game.Localization;
using CocoaWorks.Game.Pages;
using CocoaWorks.Game.Tests.Pages;

namespace CocoaWorks.Game.Tests.MainPage;

public sealed class MainPageTests : IDisposable
{
    private readonly PageFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_wallet_is_redrawn_when_it_changes_not_by_polling()
    {
        var main = _f.Main;
        Assert.Equal("300", main.coinText!.text);
        Assert.Equal("0", main.diamText!.text);

        // Written underneath without a message: the page keeps what it shows.
        SaveKeys.GameDiam.Set(1234);
        // A page that polled the save would pick up 1234 during these frames.
        _f.Frames(5);
        Assert.Equal("0", main.diamText.text);

        MessageCenter.Instance.Send(MessageName.ADD_Diam);
        Assert.Equal("1.23K", main.diamText.text);

        // No message is sent by hand here: AddCoin itself must reach the page. The total is 300 +
        // 1,000,000 = 1,000,300, which the short form cuts to "1M".
        GameData.AddCoin(1_000_000, "test");
        Assert.Equal("1M", main.coinText.text);
        GameData.AddContract(7, "test");
        Assert.Equal("7", main.contractText!.text);
    }

    [Fact]
    public void Income_per_minute_comes_in_the_short_form_in_the_players_language()
    {
        // 25 a second times 60 is 1,500 a minute, shown as "1.5K"; the later 50 a second gives
        // 3,000, shown as "3K".
        PageHooks.IncomePerSecond = static () => 25.0;
        MessageCenter.Instance.Send(MessageName.ADD_Diam);
        _f.Frames(1);
        Assert.Equal("1.5K/min", _f.Main.incomeText!.text);

        LocalizationControl.Instance.SetLanguage(SystemLanguage.German);
        // No frame or wallet message comes between the language change and this check, so the
        // change alone must rewrite the text.
        Assert.Equal("1.5K/Min.", _f.Main.incomeText.text);

        PageHooks.IncomePerSecond = static () => 50.0;
        MessageCenter.Instance.Send(MessageName.ADD_Diam);
        Assert.Equal("3K/Min.", _f.Main.incomeText.text);
    }

    [Fact]
    public void Sales_redraw_the_wallet_without_making_strings()
    {
        PageHooks.IncomePerSecond = static () => 25.0;
        var main = _f.Main;
        // Warm-up: one-time allocations on this path, such as first-use initialisation, must
        // happen before the counter is read, or the zero below could not hold.
        for (var i = 0; i < 20; i++) GameData.AddCoin(1234.5, "truck income");
        _f.Frames(2);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            GameData.AddCoin(1234.5, "truck income");
            // A frame runs after every twentieth sale, ten in all, so the redraw is measured
            // together with the sales.
            if (i % 20 == 0) _f.Frames(1);
        }
        // Taken before the assertions, because whatever they allocate on this thread would be
        // counted too.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
        Assert.Equal("271.89K", main.coinText!.text); // 300 + 220 sales of 1,234.5
        Assert.Equal("1.5K/min", main.incomeText!.text);
    }

    [Fact]
    public void A_button_whose_page_is_missing_opens_nothing_and_logs_nothing()
    {
        var main = _f.Main;
        _f.Log.Clear();
        // Only the page's registration goes away. The button must still be visible, which the next
        // lines check, so that the click really lands on it and the empty result comes from the
        // missing page.
        Engine.Resources.Unregister("UI/SettingPage");
        Assert.NotNull(main.setBtn);
        Assert.True(main.setBtn!.gameObject.activeInHierarchy);
        _f.Click(main.setBtn);
        Assert.Single(_f.Pages.panelStack);
        Assert.Empty(_f.Problems);
        Assert.Equal(0, _f.Played(GameSounds.Open));

        // Once the page exists, the same tap opens it.
        var prefab = new Engine.Prefab("UI/SettingPage", RecordingPage.Build);
        // Registration is static and outlives this test's fixture, so the finally block removes it
        // again even when an assertion fails.
        Engine.Resources.Register("UI/SettingPage", () => prefab);
        try
        {
            _f.Click(main.setBtn!);
            Assert.Equal(2, _f.Pages.panelStack.Count);
            Assert.IsType<RecordingPage>(_f.Pages.TopPanel);
        }
        finally { Engine.Resources.Unregister("UI/SettingPage"); }
    }

    [Fact]
    public void The_boost_column_sits_85_higher_when_the_free_coin_car_is_not_waiting()
    {
        PageHooks.FreeCoinWaiting = static () => true;
        _f.Frames(1);
        // The position with the car waiting is the baseline. Only the difference of 85 is
        // asserted, so the column may be moved as a whole without breaking the test.
        var waiting = _f.Main.btnBox!.anchoredPosition.Y;
        Assert.True(_f.Main.freeCoinPop!.gameObject.activeSelf);
        PageHooks.FreeCoinWaiting = static () => false;
        _f.Frames(1);
        Assert.False(_f.Main.freeCoinPop.gameObject.activeSelf);
        Assert.Equal(85f, _f.Main.btnBox.anchoredPosition.Y - waiting, 3);
    }

    [Fact]
    public void Speed_buttons_take_the_milk_lines_look_on_the_next_resume()
    {
        Assert.Equal("TruckSpeedAdd", _f.Main.SpeedSpriteName("truck"));
        GameData.IsUnlockMilk = true;
        Assert.Equal("TruckSpeedAdd", _f.Main.SpeedSpriteName("truck"));
        // Setting the flag changed nothing by itself. Covering the main page and popping the cover
        // resumes it, and that is when the sprite names gain their "Mc_" prefix.
        Features.Upgrades.UpgradePage.Open("Plantation");
        _f.Pages.PopPanel();
        Assert.Equal("Mc_TruckSpeedAdd", _f.Main.SpeedSpriteName("truck"));
        Assert.Equal("Mc_WorkerSpeedAdd", _f.Main.SpeedSpriteName("worker"));
    }

    [Fact]
    public void Running_boosts_show_their_time_and_offers_show_their_buttons()
    {
        // 95 seconds are 1 minute 35, shown as "1:35".
        GameData.DoubleEarningsTime = 95f;
        // This flag brings up the truck offer's button only; the truck time box stays hidden, as
        // does the worker button.
        GameData.isTruckSpeed[0] = true;
        _f.Frames(1);
        Assert.True(_f.Main.doubleBox!.activeSelf);
        Assert.Equal("1:35", _f.Main.doubleText!.text);
        Assert.True(_f.Main.truckSpeedBtn!.gameObject.activeSelf);
        Assert.False(_f.Main.workerSpeedBtn!.gameObject.activeSelf);
        Assert.False(_f.Main.truckSpeedBox!.activeSelf);
    }

    [Fact]
    public void Another_page_covers_the_lower_part_and_the_wallet_stays()
    {
        Features.Upgrades.UpgradePage.Open("Plantation");
        Assert.False(_f.Main.canvasBox!.activeSelf);
        // activeInHierarchy also turns false when a parent is hidden, so this proves the wallet
        // lies outside canvasBox, which the line above found switched off.
        Assert.True(_f.Main.coinText!.gameObject.activeInHierarchy);
        _f.Pages.PopPanel();
        Assert.True(_f.Main.canvasBox.activeSelf);
    }

    [Fact]
    public void The_order_indicator_shows_one_state_at_a_time()
    {
        var m = _f.Main;
        // The calls run one after another on the same page, so each state must also switch off
        // what the state before it left visible.
        m.ShowOrderCountdown(0.25f, 42);
        Assert.True(m.orderSliderObj!.activeSelf);
        Assert.Equal("42s", m.orderSliderText!.text);
        Assert.Equal(0.25f, m.orderSliderOrange!.fillAmount);
        Assert.False(m.orderSliderGreen!.gameObject.activeSelf);

        m.ShowOrderProgress(0.6f);
        Assert.True(m.orderSliderGreen.gameObject.activeSelf);
        Assert.Equal(0.6f, m.orderSliderGreen.fillAmount);

        m.ShowOrderReady();
        Assert.True(m.OrderTip!.activeSelf);
        Assert.False(m.orderSliderObj.activeSelf);

        m.ShowOrderFinished(rewardWaits: true);
        Assert.True(m.orderRedDot!.activeSelf);
        Assert.False(m.OrderTip.activeSelf);
    }

    [Fact]
    public void The_map_bar_counts_collected_orders_toward_the_next_map_and_hides_past_the_last()
    {
        var main = _f.Main;
        // The bar and its label are found by child index, as is the new-map marker at index 1
        // further down. Reordering the children of btnMap in the layout breaks these lookups.
        var slider = main.btnMap!.transform.GetChild(2).gameObject.GetComponent<Slider>()!;
        var label = slider.transform.GetChild(2).gameObject.GetComponent<Text>()!;
        GameData.OrderCompletedCountGlobal = 3;
        var map = CocoaWorks.Game.Data.Tables.MapModel.Instance.CurrProgressMapVO();
        Assert.NotNull(map);
        main.UpdateMapProgress();
        _f.Seconds(1f);
        Assert.True(slider.gameObject.activeSelf);
        // The requirement is read from the table, so the expected label and fraction follow it: a
        // requirement of 12 would give "3/12" and 0.25.
        Assert.Equal("3/" + map!.OrderRequirement, label.text);
        Assert.Equal(3f / map.OrderRequirement, slider.value, 3);

        // A count this large is meant to lie past the last map's requirement, so there is nothing
        // left to count toward.
        GameData.OrderCompletedCountGlobal = 1_000_000;
        main.UpdateMapProgress();
        Assert.False(slider.gameObject.activeSelf);
        Assert.Equal(CocoaWorks.Game.Data.Tables.MapModel.Instance.HaveNewMapNotEnter(), main.btnMap.transform.GetChild(1).gameObject.activeSelf);
    }
}
