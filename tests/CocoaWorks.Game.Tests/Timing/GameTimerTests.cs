/*
 * Checks the countdown timer, its text formats and the clock helpers against a clock the tests
 * control. The constructor routes TimeHooks.Now to a field, so adding to that field moves time
 * forward without waiting. The timer notices the change only when Update is called, which is why
 * each step changes the field first and updates afterwards. Tests that need a failing or different
 * clock replace the hook themselves.
 */
using CocoaWorks.Game.Tests.Production;
using CocoaWorks.Game.Timing;

namespace CocoaWorks.Game.Tests.Timing;

public sealed class GameTimerTests : IDisposable
{
    private readonly ProductionFixture _fx = new();
    private long _now = 5000;

    /// <summary>
    /// The lambda reads the field at each call, so later changes to it reach timers that already
    /// exist.
    /// </summary>
    public GameTimerTests() => TimeHooks.Now = () => _now;

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Negative times show as zero. Hours do not wrap into days: 360061 = 100 × 3600 + 60 + 1 gives
    /// 100:01:01.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00:00")]
    [InlineData(-1, "00:00:00")]
    [InlineData(-3725, "00:00:00")]
    [InlineData(59, "00:00:59")]
    [InlineData(60, "00:01:00")]
    [InlineData(3599, "00:59:59")]
    [InlineData(3600, "01:00:00")]
    [InlineData(3725, "01:02:05")]
    [InlineData(86399, "23:59:59")]
    [InlineData(86400, "24:00:00")]
    [InlineData(360061, "100:01:01")]
    public void FormatTime_shows_hours_minutes_and_seconds(long seconds, string text) =>
        Assert.Equal(text, GameTimer.FormatTime(seconds));

    /// <summary>
    /// Whole hours are dropped, so 3725 s (1 h 2 min 5 s) shows 02:05. Zero and below use the
    /// spaced form, whereas exactly one hour wraps to the plain 00:00.
    /// </summary>
    [Theory]
    [InlineData(0, "00 : 00")]
    [InlineData(-1, "00 : 00")]
    [InlineData(59, "00:59")]
    [InlineData(60, "01:00")]
    [InlineData(3599, "59:59")]
    [InlineData(3600, "00:00")]
    [InlineData(3725, "02:05")]
    [InlineData(86399, "59:59")]
    [InlineData(90061, "01:01")]
    public void FormatTime2_shows_minutes_within_the_hour_and_seconds(long seconds, string text)
    {
        Assert.Equal(text, GameTimer.FormatTime2(seconds));
        // The characters a label redrawn every second gets are the same text.
        Span<char> into = stackalloc char[8];
        // The span overload returns the number of characters written, and only that part of the
        // buffer is compared. The longest text, the spaced zero, takes 7 of the 8.
        Assert.Equal(text, into[..GameTimer.FormatTime2(seconds, into)].ToString());
    }

    [Fact]
    public void The_countdown_takes_off_world_clock_seconds_and_ignores_a_clock_that_goes_back()
    {
        var calls = 0;
        var timer = new GameTimer(10, () => calls++);

        _now += 3;
        timer.Update();
        Assert.Equal(7, timer.Duration);
        Assert.Equal("00:00:07", timer.GetTimeString());

        _now -= 100;
        timer.Update();
        Assert.Equal(7, timer.Duration);

        // Back at the last second read: the backward stretch added nothing, so 7 s are still left.
        _now += 100 + 6;
        // The last second counted was 5003 and the clock is now 5009, so 6 s come off and 1 is
        // left. Had the timer adopted the earlier time 4903, it would have taken off 106 and
        // finished.
        timer.Update();
        Assert.Equal(1, timer.Duration);
        Assert.False(timer.IsCompleted);
        Assert.Equal(0, calls);

        _now += 50;
        timer.Update();
        // The second update after the end must not run the callback again.
        timer.Update();
        Assert.True(timer.IsCompleted);
        Assert.Equal(0, timer.Duration);
        Assert.Equal("00:00:00", timer.GetTimeString());
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Reset_starts_again_from_now_and_keeps_the_callback()
    {
        var calls = 0;
        var timer = new GameTimer(1, () => calls++);
        _now += 5;
        timer.Update();
        Assert.Equal(1, calls);

        // Counting restarts at 5005, the time of the reset: 5 s later 15 are left, and after 15
        // more the callback runs a second time.
        timer.Reset(20);
        Assert.False(timer.IsCompleted);
        _now += 5;
        timer.Update();
        Assert.Equal(15, timer.Duration);
        _now += 15;
        timer.Update();
        Assert.Equal(2, calls);
    }

    /// <summary>
    /// A negative length is raised to 0 at construction, and the end is then handled by Update like
    /// any other.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-30)]
    public void A_countdown_with_no_time_left_ends_at_its_first_update(long seconds)
    {
        var calls = 0;
        var timer = new GameTimer(seconds, () => calls++);
        Assert.Equal(0, timer.Duration);

        timer.Update();

        Assert.True(timer.IsCompleted);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Setting_the_time_left_to_zero_ends_the_countdown_at_the_next_update()
    {
        var calls = 0;
        var timer = new GameTimer(3600, () => calls++);

        timer.Duration = 0;
        // The setter alone does not complete the timer or run the callback; that is left to
        // Update.
        Assert.False(timer.IsCompleted);
        timer.Update();

        Assert.True(timer.IsCompleted);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_countdown_still_ends()
    {
        var timer = new GameTimer(0, () => throw new InvalidOperationException("page gone"));

        timer.Update();

        Assert.True(timer.IsCompleted);
        Assert.True(_fx.Log.Contains("[GameTimer] the end-of-countdown call failed"));
    }

    [Fact]
    public void The_clock_helpers_read_the_world_clock()
    {
        TimeHooks.Today = () => "2025-06-30";

        Assert.Equal(5000, GameTimer.From1970Timestamp());
        // The result is the current second plus 86399, one short of a full day, and not the next
        // midnight.
        Assert.Equal(5000 + 86399, GameTimer.GetNextDay());
        Assert.Equal("2025-06-30", GameTimer.GetTodayDateString());
    }

    [Fact]
    public void A_failing_clock_gives_the_last_second_it_read()
    {
        // This first read matters: it stores the value that is returned once the clock starts to
        // throw.
        Assert.Equal(5000, GameTimer.From1970Timestamp());
        TimeHooks.Now = () => throw new TimeoutException("no network");

        Assert.Equal(5000, GameTimer.From1970Timestamp());
        Assert.True(_fx.Log.Contains("[TimeManager] the world clock failed"));
    }

    [Fact]
    public void The_default_clock_counts_local_wall_time_from_1970()
    {
        var before = DateTime.Now;
        var seconds = TimeHooks.LocalNow();
        var after = DateTime.Now;

        // The count is of local wall time, so adding it to the epoch gives local clock digits
        // without a zone conversion. The range is a second wider at both ends because whole
        // seconds lose the fraction.
        var asLocal = DateTime.UnixEpoch.AddSeconds(seconds);
        Assert.InRange(asLocal, before.AddSeconds(-1), after.AddSeconds(1));
    }
}
