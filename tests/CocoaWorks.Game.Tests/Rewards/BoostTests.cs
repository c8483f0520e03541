/*
 * Checks the two timed boosts, doubled income and the speed-ups, through both their pages and the
 * stored figures behind them. The income tests replace the trusted clock's monotonic reading with
 * a field, so a cool-down passes by adding to a number, while page time passes only through the
 * fixture's frames. Both classes open a page by pushing its panel and running 0.3 s, then tap it
 * and read GameData or the save keys. The trusted clock is static and is reset before and after
 * each income test.
 */
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Features.Boosts;
using CocoaWorks.Game.Features.Rewards;
using CocoaWorks.Game.Foundation.Time;
using CocoaWorks.Game.Pages;
using SpeedType = CocoaWorks.Game.Data.Tables.Enums.SpeedType;

namespace CocoaWorks.Game.Tests.Rewards;

public sealed class DoubleIncomeTests : IDisposable
{
    private const long Start = 1_800_000_000;
    private readonly RewardFixture _r = new();
    /// <summary>
    /// The clock reads this field through a closure, so raising it moves trusted time on without
    /// another Confirm.
    /// </summary>
    private double _mono = 100;

    public DoubleIncomeTests()
    {
        TrustedClock.ResetForTests();
        // The reading is installed before Confirm, so Start belongs to a reading of 100 and
        // trusted time is Start plus whatever _mono has gained since.
        TrustedClock.Monotonic = () => _mono;
        TrustedClock.Confirm(Start);
    }

    public void Dispose()
    {
        TrustedClock.ResetForTests();
        _r.Dispose();
    }

    private DoublePage Open()
    {
        var page = Assert.IsType<DoublePage>(UIManager.Instance.PushPanel(UIType.DoublePlane)!.GetComponent<UIBase>());
        _r.Pages.Seconds(0.3f);
        return page;
    }

    [Fact]
    public void Six_activations_fill_to_the_cap_and_the_extra_chest_claims_once_per_cool_down()
    {
        var page = Open();
        for (var i = 0; i < 6; i++) page.OnYesClicked();

        Assert.Equal(DoubleIncome.MaxSeconds, GameData.DoubleEarningsTime);
        // The count stops at five although six activations ran, while the mission is reported for
        // all six.
        Assert.Equal(5, DoubleIncome.Count);
        Assert.Equal(6, _r.Pages.Missions.Count(m => m == DoubleIncome.Mission));
        // Lets the page redraw from the new totals before its button and bar are read.
        _r.Pages.Frames(1);
        Assert.True(page.extraRewardButton!.interactable);
        Assert.Equal(1f, page.valueProgress!.fillAmount, 3);

        page.OnGetExtraReward();
        page.OnGetExtraReward();                 // a double tap claims once
        Assert.IsType<RewardPanel>(UIManager.Instance.TopPanel);
        Assert.True(DoubleIncome.CoolDownEnd(out var end));
        Assert.Equal(Start + DoubleIncome.CoolDownSeconds, end);
        Assert.Equal(1, _r.Pages.Missions.Count(m => m == RewardPanel.ChestMission));
        Assert.Null(DoubleIncome.ClaimExtra());

        // One second short of the end, the chest must still be refused.
        _mono += DoubleIncome.CoolDownSeconds - 1;
        Assert.Equal(ExtraState.CoolingDown, DoubleIncome.State());
        Assert.Null(DoubleIncome.ClaimExtra());

        // The cool-down ends on the exact second: at Start + CoolDownSeconds the state is
        // Collecting again, the count is back at zero and the saved end is gone, so five new
        // activations are needed.
        _mono += 1;
        Assert.Equal(ExtraState.Collecting, DoubleIncome.State());
        Assert.Equal(0, DoubleIncome.Count);
        Assert.False(SaveKeys.DoubleRewardsExtraCDTime.Exists);
        Assert.Equal(1, _r.Pages.Missions.Count(m => m == RewardPanel.ChestMission));
    }

    [Fact]
    public void The_extra_chest_waits_for_five_activations_and_a_confirmed_clock()
    {
        for (var i = 0; i < 4; i++) DoubleIncome.Activate();
        Assert.Null(DoubleIncome.ClaimExtra());
        DoubleIncome.Activate();

        // The fifth activation has met the count, so only the unconfirmed clock can refuse the
        // claim here. The refusal must not save a cool-down end either.
        TrustedClock.ResetForTests();
        Assert.Null(DoubleIncome.ClaimExtra());
        Assert.False(SaveKeys.DoubleRewardsExtraCDTime.Exists);

        TrustedClock.Monotonic = () => _mono;
        TrustedClock.Confirm(Start);
        // The five activations survived the refusal; confirming the clock is all that was missing.
        Assert.NotNull(DoubleIncome.ClaimExtra());
    }

    [Fact]
    public void A_saved_cool_down_beyond_one_cool_down_is_brought_back()
    {
        SaveKeys.DoubleRewardsExtraVideoCount.Set(5);
        // Writes an end ten cool-downs ahead straight into the save. The time left must come out
        // as one cool-down, so a wrong saved date can't lock the chest for longer than that.
        SaveKeys.DoubleRewardsExtraCDTime.Set((int)(Start + 10 * DoubleIncome.CoolDownSeconds));
        Assert.Equal(ExtraState.CoolingDown, DoubleIncome.State());
        Assert.Equal(DoubleIncome.CoolDownSeconds, DoubleIncome.CoolDownLeft());
    }

    /// <summary>
    /// Fractions are cut, not rounded (59.9 shows 00:59), and hours appear unpadded from 3600 on:
    /// 7325 = 2 x 3600 + 2 x 60 + 5 shows 2:02:05. Negative and NaN times show as zero.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00")]
    [InlineData(59.9f, "00:59")]
    [InlineData(600f, "10:00")]
    [InlineData(3599f, "59:59")]
    [InlineData(3600f, "1:00:00")]
    [InlineData(7325f, "2:02:05")]
    [InlineData(-4f, "00:00")]
    [InlineData(float.NaN, "00:00")]
    public void Stored_time_shows_its_hours_from_an_hour_on(float seconds, string shown) =>
        Assert.Equal(shown, DoubleIncome.FormatStored(seconds));
}

public sealed class SpeedUpTests : IDisposable
{
    private readonly RewardFixture _r = new();

    public void Dispose() => _r.Dispose();

    private SpeedPlane Open(SpeedType type)
    {
        var page = Assert.IsType<SpeedPlane>(UIManager.Instance.PushPanel(UIType.SpeedPlane)!.GetComponent<UIBase>());
        // Init tells the page which boost it offers, so it must run before the frames and before
        // any tap.
        page.Init(type);
        _r.Pages.Seconds(0.3f);
        return page;
    }

    [Theory]
    [InlineData(SpeedType.worker, false, "WorkerSpeedAdd", "ui_speedup_workerefficiency")]
    [InlineData(SpeedType.forklift, false, "ForkliftSpeedAdd", "ui_speedup_forkliftspeed")]
    [InlineData(SpeedType.truck, false, "TruckSpeedAdd", "ui_speedup_truckspeed")]
    [InlineData(SpeedType.worker, true, "Mc_WorkerSpeedAdd", "ui_speedup_mc_worker")]
    [InlineData(SpeedType.forklift, true, "Mc_ForkliftSpeedAdd", "ui_speedup_mc_pickup")]
    [InlineData(SpeedType.truck, true, "Mc_TruckSpeedAdd", "ui_speedup_mc_van")]
    public void The_milk_line_switches_the_icon_and_text(SpeedType type, bool milk, string icon, string text)
    {
        // Set before the page opens, because the icon and text are checked without any later
        // refresh.
        if (milk) GameData.IsUnlockMilk = true;
        var page = Open(type);
        Assert.Equal(icon, page.Icon!.sprite!.name);
        Assert.Equal(text, page.desText!.id);
    }

    [Fact]
    public void Taking_a_boost_adds_100_seconds_to_both_lines_once_and_two_boosts_add_up()
    {
        var page = Open(SpeedType.forklift);
        page.OnYesClicked();
        page.OnYesClicked();                     // a double tap adds nothing more
        Assert.Equal(SpeedUp.Seconds, GameData.DoubleForkliftTime[0]);
        Assert.Equal(SpeedUp.Seconds, GameData.DoublePKTime[0]);
        Assert.Equal(0f, GameData.DoubleTruckTime[0]);
        _r.Pages.Seconds(0.5f);
        Assert.False(GameData.isForkliftSpeed[0]);

        var second = Open(SpeedType.forklift);
        var left = GameData.DoubleForkliftTime[0];
        // Only 0.8 s of frames ran since the boost was taken (0.5 after the taps, 0.3 in Open), so
        // less than a second may be gone.
        Assert.True(left > SpeedUp.Seconds - 1f);
        second.OnYesClicked();
        // No frame runs between reading left and this check, so the sum can be compared exactly.
        Assert.Equal(left + SpeedUp.Seconds, GameData.DoubleForkliftTime[0]);
    }

    [Fact]
    public void Closing_without_taking_still_hides_the_offer()
    {
        // Raises the offer's flag by hand, so its fall can only come from closing the page.
        GameData.isWorkSpeed[0] = true;
        Open(SpeedType.worker).OnCloseClicked();
        _r.Pages.Seconds(0.5f);
        Assert.False(GameData.isWorkSpeed[0]);
        Assert.Equal(0f, GameData.DoubleWorkTime[0]);
        // The offer comes back by itself, at the latest 121.5 s after the close.
        _r.Pages.Seconds(121f);
        Assert.True(GameData.isWorkSpeed[0]);
    }
}
