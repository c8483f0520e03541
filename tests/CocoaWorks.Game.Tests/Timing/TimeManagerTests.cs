/*
 * Drives the TimeManager singleton in a headless host and checks boost countdowns, the earnings
 * ratio, the saved last-seen time, offline pay, the free-coin car, chest refills and speed-up
 * offers. The constructor points TimeHooks and TrustedClock at this instance's fields, so a test
 * moves time in two independent ways: _now is the clock that absences and days are measured with,
 * while Step and AdvanceBy run engine time for countdowns and intervals. Save data, table values
 * and a different step length are set before InitTimer, which measures the absence, refills chests
 * and starts the recording and car timers.
 */
using CocoaWorks.Engine;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Foundation.Time;
using CocoaWorks.Game.Production;
using CocoaWorks.Game.Tests.Production;
using CocoaWorks.Game.Timing;

namespace CocoaWorks.Game.Tests.Timing;

public sealed class TimeManagerTests : IDisposable
{
    private readonly ProductionFixture _fx = new();
    /// <summary>
    /// Seconds, read through lambdas that capture this instance, so a later assignment is seen by
    /// TimeHooks.Now and TrustedClock.Monotonic without installing them again.
    /// </summary>
    private long _now = 1_000_000;
    private string _today = "2025-03-01";
    private bool _tutorialOver = true;
    /// <summary>
    /// Holds the seconds paid by each offline page opened, so comparing the whole list checks both
    /// the amounts and that nothing was paid twice.
    /// </summary>
    private readonly List<int> _offlinePages = new();
    private int _cars;

    public TimeManagerTests()
    {
        _fx.WriteGlobal(("OfflineReward_MinTime", 300f), ("ADCoins_CDTime", 2f), ("Noads_ADCoins_CDTime", 1f));
        TimeHooks.Now = () => _now;
        TimeHooks.Today = () => _today;
        TimeHooks.TutorialOver = () => _tutorialOver;
        TimeHooks.OpenOfflinePage = _offlinePages.Add;
        TimeHooks.SendFreeCoinCar = () => _cars++;
        // The trusted clock follows _now exactly (confirmed at _now, monotonic = _now).
        TrustedClock.Monotonic = () => _now;
        TrustedClock.Confirm(_now);
    }

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Tests that need no member of it still read it into a discard, so that the instance exists
    /// before the host advances or pauses.
    /// </summary>
    private static TimeManager Manager => TimeManager.Instance;

    /// <summary>Advances the host by exactly one physics step.</summary>
    private void Step(int count = 1)
    {
        // The step length is read on each pass, so a test that first sets it to 0.25 gets whole
        // 0.25-second physics steps, four to a second.
        for (var i = 0; i < count; i++) _fx.Host.Advance(Time.fixedDeltaTime);
    }

    private static int OnlineTime => SaveKeys.GameOnlineTime.Get();

    // ---- boosts and ratios -----------------------------------------------------------------

    private static readonly (float[] Timer, Func<float> Ratio)[] Boosts =
    {
        (GameData.DoubleForkliftTime, () => GameValue.ForkliftSpeedRatio),
        (GameData.DoubleTruckTime, () => GameValue.TruckSpeeRatio),
        (GameData.DoubleWorkTime, () => GameValue.WorkSpeeRatio),
        (GameData.DoublePKTime, () => GameValue.MC_PKSpeedRatio),
        (GameData.DoubleMcTruckTime, () => GameValue.MC_TruckSpeeRatio),
        (GameData.DoubleMcWorkTime, () => GameValue.MC_WorkSpeeRatio),
    };

    /// <summary>
    /// The first argument indexes Boosts, where 0 to 3 are tested on map 0 and 4 and 5 on map 1.
    /// The ratio follows the time left before the subtraction: 0.05 to 0.03, 0.03 to 0.01 and 0.01
    /// to -0.01 all give 2, and only the fourth step finds nothing left, gives 1 and sets the timer
    /// to 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 0)]
    [InlineData(4, 1)]
    [InlineData(5, 1)]
    public void A_boost_loses_one_step_per_physics_step_and_doubles_its_ratio_while_it_had_time(int boost, int map)
    {
        GameData.Map = map;
        var other = 1 - map;
        Boosts[boost].Timer[map] = 0.05f;
        Boosts[boost].Timer[other] = 0.05f;
        _ = Manager;

        var remaining = 0.05f;
        foreach (var ratio in new[] { 2f, 2f, 2f, 1f })
        {
            Step();
            // Repeats the manager's float arithmetic so that the exact comparison holds. The
            // overshoot below zero stays visible for one step before it becomes 0.
            remaining = remaining > 0f ? remaining - 0.02f : 0f;
            Assert.Equal(remaining, Boosts[boost].Timer[map]);
            Assert.Equal(ratio, Boosts[boost].Ratio());
            // The other five ratios must stay at 1, which catches a timer wired to the wrong
            // ratio.
            for (var b = 0; b < Boosts.Length; b++)
                if (b != boost) Assert.Equal(1f, Boosts[b].Ratio());
        }
        Assert.Equal(0f, Boosts[boost].Timer[map]);
        Assert.Equal(0.05f, Boosts[boost].Timer[other]); // only the current map's boosts run
    }

    /// <summary>
    /// The two doublings multiply: with isCeo the ratio is 2 x 2 = 4 during the boost and 2 after
    /// it, without it 2 and then 1. The second step still counts as boosted because 0.01 seconds
    /// were left when it began.
    /// </summary>
    [Theory]
    [InlineData(true, 4, 2)]
    [InlineData(false, 2, 1)]
    public void Double_income_counts_down_in_the_save_and_sets_the_earnings_ratio(bool ceo, int during, int after)
    {
        GameData.DoubleEarningsTime = 0.03f;
        Manager.isCeo = ceo;

        Step();
        // Written as a subtraction because the comparison is exact, and the float result of 0.03 -
        // 0.02 need not equal the literal 0.01.
        Assert.Equal(0.03f - 0.02f, GameData.DoubleEarningsTime);
        Assert.Equal(during, GameValue.EarningsRatio);
        Step();
        Assert.Equal(0.03f - 0.02f - 0.02f, GameData.DoubleEarningsTime);
        Assert.Equal(during, GameValue.EarningsRatio);
        Step();
        Assert.Equal(0f, GameData.DoubleEarningsTime);
        Assert.Equal(after, GameValue.EarningsRatio);
    }

    /// <summary>
    /// Three steps of 0.25 take 1 down to 0.25, values a float holds exactly. A step length fixed
    /// at 0.02 would leave 0.94 instead.
    /// </summary>
    [Fact]
    public void The_step_length_is_the_engines_physics_step()
    {
        Time.fixedDeltaTime = 0.25f;
        GameData.DoubleTruckTime[0] = 1f;
        _ = Manager;

        Step(3);

        Assert.Equal(0.25f, GameData.DoubleTruckTime[0]);
    }

    // ---- time last seen playing and the free-coin car --------------------------------------

    [Fact]
    public void Before_the_timers_start_nothing_is_recorded_and_no_car_comes_but_boosts_still_run()
    {
        Time.fixedDeltaTime = 0.25f;
        GameData.DoubleWorkTime[0] = 1f;
        _ = Manager;

        // Forty steps make ten seconds, well past the three-second recording interval and the
        // two-second car interval, so the silence can only come from InitTimer not having been
        // called.
        Step(40);

        Assert.Equal(0, OnlineTime);
        Assert.Equal(0, _cars);
        Assert.Equal(0f, GameData.DoubleWorkTime[0]);
    }

    /// <summary>
    /// Twelve steps of 0.25 make the three seconds. After eleven the timer stands at 2.75 with
    /// nothing saved; the twelfth saves and puts it back to 0.
    /// </summary>
    [Fact]
    public void The_time_last_seen_playing_is_recorded_every_three_seconds()
    {
        Time.fixedDeltaTime = 0.25f;
        Manager.InitTimer();

        Step(11);
        Assert.Equal(0, OnlineTime);
        Assert.Equal(2.75f, Manager.saveTimer);

        _now += 3;
        Step();
        Assert.Equal(_now, OnlineTime);
        Assert.Equal(0f, Manager.saveTimer);

        // The clock jumps at once but the save stays three seconds behind for eleven more steps:
        // engine time decides when to record, _now only what is recorded.
        _now += 3;
        Step(11);
        Assert.Equal(_now - 3, OnlineTime);
        Step();
        Assert.Equal(_now, OnlineTime);
    }

    /// <summary>
    /// The longer of the two intervals decides, whichever key holds it: 2 and 1 need eight steps of
    /// 0.25 in either order, 0.5 and 0.5 need two.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 8)]
    [InlineData(1f, 2f, 8)]
    [InlineData(0.5f, 0.5f, 2)]
    public void The_free_coin_car_comes_once_both_intervals_passed_and_again_only_after_its_run(float interval, float noAdsInterval, int steps)
    {
        _fx.WriteGlobal(("OfflineReward_MinTime", 300f), ("ADCoins_CDTime", interval), ("Noads_ADCoins_CDTime", noAdsInterval));
        Time.fixedDeltaTime = 0.25f;
        Manager.InitTimer();

        Step(steps - 1);
        Assert.Equal(0, _cars);
        Step();
        Assert.Equal(1, _cars);
        Assert.False(Manager.isEvent);
        Assert.Equal(0f, Manager.eventTimer);

        // Ten more seconds bring no second car, because sending one clears isEvent.
        // StartEventTimer arms it again, and the full interval is then counted from zero.
        Step(40);
        Assert.Equal(1, _cars);

        Manager.StartEventTimer();
        Step(steps - 1);
        Assert.Equal(1, _cars);
        Step();
        Assert.Equal(2, _cars);
    }

    [Fact]
    public void Without_the_car_interval_in_the_table_the_car_never_comes()
    {
        _fx.WriteGlobal(("OfflineReward_MinTime", 300f), ("ADCoins_CDTime", 2f));
        Time.fixedDeltaTime = 0.25f;
        Manager.InitTimer();

        // Twenty-five seconds pass although ADCoins_CDTime alone would be reached after two. One
        // missing interval holds the car back and is named in the log.
        Step(100);

        Assert.Equal(0, _cars);
        Assert.True(_fx.Log.Contains("[TimeManager] no usable Noads_ADCoins_CDTime in the global table"));
    }

    // ---- absences ------------------------------------------------------------------------------

    [Theory]
    [InlineData(true, 1000, 1600, 600)]   // ten minutes away
    [InlineData(true, 1000, 1301, 301)]
    [InlineData(true, 1000, 1300, 0)]     // exactly the minimum is not enough
    [InlineData(true, 1000, 1240, 0)]     // four minutes
    [InlineData(true, 1000, 900, 0)]      // recorded in the future
    [InlineData(true, 0, 5000, 0)]        // first start: nothing recorded yet
    [InlineData(false, 1000, 1600, 0)]    // during the tutorial
    public void Entering_the_main_page_pays_for_an_absence_longer_than_the_minimum(bool tutorialOver, int lastSeen, long now, int paid)
    {
        _tutorialOver = tutorialOver;
        SaveKeys.GameOnlineTime.Set(lastSeen);
        _now = now;

        // InitTimer subtracts the saved time from now and pays only above the 300 seconds of the
        // table, so 1301 - 1000 = 301 pays and 300 does not.
        Manager.InitTimer();

        Assert.Equal(paid > 0 ? new[] { paid } : Array.Empty<int>(), _offlinePages);
        // The saved time moves to now after a payment, and also when it lay in the future, as with
        // 1000 saved and 900 now. A short absence or a running tutorial leaves it as it was.
        Assert.Equal(paid > 0 || (tutorialOver && lastSeen > now) ? now : lastSeen, OnlineTime);
    }

    [Fact]
    public void Going_to_the_background_records_the_time_and_coming_back_pays_a_long_absence()
    {
        _now = 2000;
        _ = Manager;
        Step();

        _fx.Host.SetPaused(true);
        Assert.Equal(2000, OnlineTime);
        _now = 2600;
        _fx.Host.SetPaused(false);
        Assert.Equal(new[] { 600 }, _offlinePages);
        Assert.Equal(2600, OnlineTime);

        // The second absence, 2840 - 2600 = 240 seconds, is under the minimum, so nothing is paid
        // and the saved time stays at the pause instead of moving to the return.
        _fx.Host.SetPaused(true);
        _now = 2840;
        _fx.Host.SetPaused(false);
        Assert.Equal(new[] { 600 }, _offlinePages);
        Assert.Equal(2600, OnlineTime);
    }

    /// <summary>
    /// The 7000 seconds away would pay if the tutorial were over. The saved 1000 also shows that
    /// pausing did not overwrite it.
    /// </summary>
    [Fact]
    public void During_the_tutorial_no_absence_is_measured_on_pause()
    {
        _tutorialOver = false;
        SaveKeys.GameOnlineTime.Set(1000);
        _now = 2000;
        _ = Manager;
        Step();

        _fx.Host.SetPaused(true);
        _now = 9000;
        _fx.Host.SetPaused(false);

        Assert.Equal(1000, OnlineTime);
        Assert.Empty(_offlinePages);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(5, false)]
    [InlineData(-1, true)]
    public void By_default_the_tutorial_step_in_the_save_decides(int step, bool records)
    {
        // Drops the constructor's TutorialOver hook so that the default one reads GuideCount,
        // where only -1 of the tested values counts as over. The expected 4242 still follows _now,
        // through TrustedClock.
        TimeHooks.Reset();
        SaveKeys.GuideCount.Set(step);
        _now = 4242;
        _ = Manager;
        Step();

        _fx.Host.SetPaused(true);

        Assert.Equal(records ? 4242 : 0, OnlineTime);
    }

    // ---- daily refill and speed-up offers ------------------------------------------------------

    private const long Mar1Noon = 1_740_830_400; // 2025-03-01 12:00 UTC

    /// <summary>
    /// The offset counts seconds from noon UTC: 12 * 3600 + 60 lands at 00:01 on 2 March and
    /// refills to 3, 12 * 3600 - 60 at 23:59 on 1 March and does not. A saved day that is empty or
    /// not a date refills too, while a saved day in the future does not.
    /// </summary>
    [Theory]
    [InlineData("2025-02-28", 0, 0, 3, "2025-03-01")]
    [InlineData("", 1, 0, 3, "2025-03-01")]
    [InlineData("not a date", 1, 0, 3, "2025-03-01")]
    [InlineData("2025-03-01", 1, 0, 1, "2025-03-01")]          // same day
    [InlineData("2025-03-02", 1, 0, 1, "2025-03-02")]          // an earlier day than saved: no refill
    [InlineData("2025-03-01", 1, 12 * 3600 + 60, 3, "2025-03-02")] // just past midnight UTC
    [InlineData("2025-03-01", 1, 12 * 3600 - 60, 1, "2025-03-01")] // local evening, still the same UTC day
    public void Only_a_later_day_refills_the_free_chests(string savedDay, int count, long after, int expected, string dayAfter)
    {
        GameData.FreeChestDay = savedDay;
        GameData.FreeChestCount = count;
        _now = Mar1Noon + after;
        // The constructor has already confirmed the clock at 1,000,000 seconds, a day in January
        // 1970, so it is reset and confirmed again at the wanted moment before InitTimer compares
        // days.
        TrustedClock.ResetForTests();
        TrustedClock.Monotonic = () => _now;
        TrustedClock.Confirm(_now);

        Manager.InitTimer();

        Assert.Equal(expected, GameData.FreeChestCount);
        Assert.Equal(expected == 3 ? dayAfter : savedDay, GameData.FreeChestDay);
    }

    [Fact]
    public void An_unconfirmed_clock_grants_nothing_and_the_absence_is_paid_once_it_is_confirmed()
    {
        // Removes the constructor's confirmation before the manager is first read. The save is
        // prepared so that a confirmed clock would both refill the chests and pay 8500 - 1000 =
        // 7500 seconds.
        TrustedClock.ResetForTests();
        TrustedClock.Monotonic = () => _now;
        Time.fixedDeltaTime = 0.25f;
        GameData.FreeChestDay = "";
        GameData.FreeChestCount = 0;
        SaveKeys.GameOnlineTime.Set(1000);
        _now = 1000 + 7500;

        Manager.InitTimer();
        Step(40); // ten seconds: the time last seen is not recorded from an unconfirmed clock
        _fx.Host.SetPaused(true);
        _fx.Host.SetPaused(false);

        Assert.Empty(_offlinePages);
        Assert.Equal(1000, OnlineTime);
        Assert.Equal(0, GameData.FreeChestCount);

        // The first confirmation triggers the payment that InitTimer and the return from pause had
        // to leave out, and only then does the saved time move on.
        TrustedClock.Confirm(_now);
        TrustedClock.Confirm(_now); // a second answer does not pay again

        Assert.Equal(new[] { 7500 }, _offlinePages);
        Assert.Equal(_now, OnlineTime);
    }

    /// <summary>
    /// The cap is 10 * 3600 = 36000 seconds: that absence is paid in full, and one second more or
    /// 400,000 seconds pay the same.
    /// </summary>
    [Theory]
    [InlineData(36000, 36000)]
    [InlineData(36001, 36000)]
    [InlineData(400_000, 36000)]
    public void An_absence_is_paid_for_ten_hours_at_most(long away, int paid)
    {
        SaveKeys.GameOnlineTime.Set(1000);
        _now = 1000 + away;

        Manager.InitTimer();

        Assert.Equal(new[] { paid }, _offlinePages);
    }

    [Fact]
    public void Starting_the_timers_shows_the_three_speed_up_offers_one_after_another()
    {
        // The flags start as true, so the first check also proves that InitTimer hides the offers.
        // Samples fall at about 9.9, 10.1, 18.1 and 26.1 seconds, and each one after the first
        // finds one more offer shown.
        GameData.isWorkSpeed[0] = GameData.isForkliftSpeed[0] = GameData.isTruckSpeed[0] = true;
        Manager.InitTimer();
        bool[] Offers() => [GameData.isWorkSpeed[0], GameData.isForkliftSpeed[0], GameData.isTruckSpeed[0]];

        _fx.Host.AdvanceBy(9.9f, 0.1f);
        Assert.Equal(new[] { false, false, false }, Offers());
        _fx.Host.AdvanceBy(0.2f, 0.1f);
        Assert.Equal(new[] { true, false, false }, Offers());
        _fx.Host.AdvanceBy(8f, 0.1f);
        Assert.Equal(new[] { true, true, false }, Offers());
        _fx.Host.AdvanceBy(8f, 0.1f);
        Assert.Equal(new[] { true, true, true }, Offers());
    }

    /// <summary>
    /// The first call would show the offer at 10 seconds, the second, made at 5, moves that to 15.
    /// Still hidden at 11 proves that the first delay was cancelled; at 15.2 the offer is back.
    /// </summary>
    [Fact]
    public void Hiding_an_offer_again_restarts_its_delay()
    {
        Manager.CloseTruckSpeed(10f);
        _fx.Host.AdvanceBy(5f, 0.1f);
        Manager.CloseTruckSpeed(10f);

        _fx.Host.AdvanceBy(6f, 0.1f);
        Assert.False(GameData.isTruckSpeed[0]);
        _fx.Host.AdvanceBy(4.2f, 0.1f);
        Assert.True(GameData.isTruckSpeed[0]);
    }

    [Fact]
    public void An_offer_stays_hidden_when_the_time_services_are_destroyed_first()
    {
        GameData.Map = 2;
        Manager.CloseForkliftSpeed(3f);
        _fx.Host.Advance(0.1f);

        // Destroying the manager's object must take the pending delay with it. The five seconds
        // that follow are more than the rest of the three-second delay.
        CocoaWorks.Engine.Object.DestroyImmediate(Manager.gameObject);
        _fx.Host.AdvanceBy(5f, 0.1f);

        Assert.False(GameData.isForkliftSpeed[2]);
    }
}
