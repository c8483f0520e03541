/*
 * Checks the rules of TrustedClock: it gives no time until a plausible answer is confirmed, then
 * that answer plus elapsed monotonic time, without falling back. Its state is static, so the
 * constructor resets it and installs hooks that read _mono and _device, and Dispose resets it
 * again to keep one test from reaching the next. Tests confirm an answer, move either field and
 * read the clock.
 */
using CocoaWorks.Game.Foundation.Time;

namespace CocoaWorks.Game.Tests.Timing;

public sealed class TrustedClockTests : IDisposable
{
    /// <summary>
    /// Seconds from an arbitrary start; only the difference since the confirmation counts.
    /// </summary>
    private double _mono = 500.0;
    private long _device = 2_000_000_000;

    public TrustedClockTests()
    {
        TrustedClock.ResetForTests();
        TrustedClock.Monotonic = () => _mono;
        TrustedClock.LocalUtc = () => _device;
    }

    public void Dispose() => TrustedClock.ResetForTests();

    [Fact]
    public void Unconfirmed_it_grants_nothing_and_shows_the_device_time()
    {
        Assert.False(TrustedClock.IsConfirmed);
        Assert.False(TrustedClock.TryGetConfirmedNow(out var now));
        Assert.Equal(0, now);
        Assert.Equal("", TrustedClock.ConfirmedTodayUtc());
        // An empty saved day counts as earlier once the clock is confirmed, but without a
        // confirmed today there is nothing to compare it with, so no refill is granted.
        Assert.False(TrustedClock.IsLaterDay(""));
        Assert.False(TrustedClock.TryAdvanceLastSeen(5, out _));
        Assert.Equal(_device, TrustedClock.NowOrLocal);
    }

    [Fact]
    public void Confirmed_it_is_the_answer_plus_monotonic_time_whatever_the_device_clock_does()
    {
        var confirmations = 0;
        TrustedClock.Confirmed += () => confirmations++;

        Assert.True(TrustedClock.Confirm(1_700_000_000));
        // The fraction is dropped: 90.7 elapsed seconds move the clock by 90.
        _mono += 90.7;
        _device -= 86_400 * 3; // clock, zone or daylight saving moved on the device

        Assert.True(TrustedClock.TryGetConfirmedNow(out var now));
        Assert.Equal(1_700_000_090, now);
        Assert.Equal(now, TrustedClock.NowOrLocal);
        Assert.Equal(1, confirmations);

        // A later answer still corrects the time, here from 090 up to 200, but does not raise
        // Confirmed again.
        TrustedClock.Confirm(1_700_000_200);
        Assert.Equal(1, confirmations); // only the first answer confirms
        Assert.True(TrustedClock.TryGetConfirmedNow(out now));
        Assert.Equal(1_700_000_200, now);
    }

    [Theory]
    [InlineData(0L)]
    [InlineData(-5L)]
    [InlineData(long.MaxValue)]
    public void An_implausible_answer_leaves_the_clock_unconfirmed(long answer)
    {
        Assert.False(TrustedClock.Confirm(answer));
        Assert.False(TrustedClock.IsConfirmed);
    }

    [Fact]
    public void It_never_goes_backwards_when_a_later_answer_is_earlier()
    {
        TrustedClock.Confirm(1_700_000_000);
        _mono += 100;
        TrustedClock.TryGetConfirmedNow(out var before);

        // This answer lies 1,100 seconds behind the clock's 1,700,000,100, so the clock stands
        // still until answer plus elapsed time passes that value. After 2000 seconds it reads
        // 1,699,999,000 + 2000 = 1,700,001,000.
        TrustedClock.Confirm(1_699_999_000);
        TrustedClock.TryGetConfirmedNow(out var after);
        Assert.Equal(before, after);

        _mono += 2000; // earlier answer plus elapsed time catches up, then moves on
        TrustedClock.TryGetConfirmedNow(out var later);
        Assert.Equal(1_700_001_000, later);
    }

    [Theory]
    [InlineData(1000L, 1000L, false)]
    [InlineData(999L, 1000L, true)]
    [InlineData(1001L, 1001L, false)] // a saved time ahead of the clock is kept, not moved back
    public void The_last_seen_time_only_moves_forward(long saved, long expected, bool advanced)
    {
        // A constant monotonic time holds the clock at exactly 1000, so only a saved time below
        // that advances; otherwise the saved value itself comes back.
        TrustedClock.Monotonic = () => 0;
        TrustedClock.Confirm(1000);

        Assert.Equal(advanced, TrustedClock.TryAdvanceLastSeen(saved, out var toSave));
        Assert.Equal(expected, toSave);
    }

    /// <summary>
    /// The difference is limited at both ends: 10,000 - 12,000 gives 0, and 100,000 - 1,000 =
    /// 99,000 gives 36,000.
    /// </summary>
    [Theory]
    [InlineData(10_000L, 2_500L, 7_500L)]
    [InlineData(10_000L, 10_000L, 0L)]
    [InlineData(10_000L, 12_000L, 0L)]
    [InlineData(100_000L, 1_000L, 36_000L)]
    public void An_absence_is_clamped_to_zero_and_ten_hours(long now, long lastSeen, long expected)
    {
        Assert.Equal(expected, TrustedClock.ClampAbsence(now, lastSeen));
    }

    [Theory]
    [InlineData("2025-03-01", false)]
    [InlineData("2025-02-28", true)]
    [InlineData("2024-12-31", true)]
    [InlineData("2025-03-02", false)] // later than today: the device was ahead, no refill
    [InlineData("", true)]
    [InlineData("01/03/2025", true)]  // no date at all: refilled rather than lost
    public void Only_a_later_utc_day_than_the_saved_one_refills(string saved, bool later)
    {
        TrustedClock.Confirm(1_740_873_599); // 2025-03-01 23:59:59 UTC
        Assert.Equal("2025-03-01", TrustedClock.ConfirmedTodayUtc());
        Assert.Equal(later, TrustedClock.IsLaterDay(saved));
    }

    [Fact]
    public void A_failing_listener_does_not_stop_the_others()
    {
        var reached = false;
        // The throwing listener is added first, so it runs before the other. A plain multicast
        // call would stop at its exception.
        TrustedClock.Confirmed += () => throw new InvalidOperationException("boom");
        TrustedClock.Confirmed += () => reached = true;

        Assert.True(TrustedClock.Confirm(1_700_000_000));
        Assert.True(reached);
    }
}
