using System.Globalization;
using CocoaWorks.Engine;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace CocoaWorks.Game.Foundation.Time;

/// <summary>
/// The one clock every time-based grant reads. It is "confirmed" once a time source (the game
/// server or a configured one) has answered: from then on now = that answer + the monotonic time
/// elapsed since it was read, in UTC seconds, so moving the device clock, its time zone or its
/// daylight-saving rule moves nothing. Before that it is unconfirmed and grants wait. What it
/// gives never goes backwards within a run, even when a source answers earlier than before.
/// </summary>
public static class TrustedClock
{
    /// <summary>The longest absence any grant counts, in seconds (10 hours).</summary>
    public const long MaxAbsenceSeconds = 36000;

    public const string DateFormat = "yyyy-MM-dd";

    // A source answering before 1970 or after 9999 is broken, not early or late.
    private const long EarliestUtc = 1;
    private const long LatestUtc = 253_402_300_799;

    private static readonly Stopwatch Watch = Stopwatch.StartNew();
    private static readonly object Gate = new();

    /// <summary>Seconds of a clock that only moves forward (tests replace it).</summary>
    internal static Func<double> Monotonic = DefaultMonotonic;

    /// <summary>The device's UTC seconds, for display while unconfirmed (tests replace it).</summary>
    internal static Func<long> LocalUtc = DefaultLocalUtc;

    private static bool _confirmed;
    private static long _baseUtc;
    private static double _baseMonotonic;
    private static long _highWater;

    /// <summary>Raised once, the first time a source confirms the clock (on the confirming thread).</summary>
    public static event Action? Confirmed;

    public static bool IsConfirmed
    {
        get { lock (Gate) return _confirmed; }
    }

    /// <summary>
    /// A time source answered with <paramref name="utcSeconds"/>. Returns false for an answer
    /// outside any plausible date, which leaves the clock as it was.
    /// </summary>
    public static bool Confirm(long utcSeconds)
    {
        if (utcSeconds < EarliestUtc || utcSeconds > LatestUtc)
        {
            Debug.LogWarning($"[TrustedClock] a time source answered {utcSeconds}, which is no plausible time; ignored");
            return false;
        }
        bool first;
        lock (Gate)
        {
            first = !_confirmed;
            _baseUtc = utcSeconds;
            _baseMonotonic = ReadMonotonic();
            _confirmed = true;
        }
        if (first) RaiseConfirmed();
        return true;
    }

    /// <summary>The confirmed UTC seconds; false (and 0) while no source has answered.</summary>
    public static bool TryGetConfirmedNow(out long utcSeconds)
    {
        lock (Gate)
        {
            if (!_confirmed)
            {
                utcSeconds = 0;
                return false;
            }
            var elapsed = ReadMonotonic() - _baseMonotonic;
            var now = _baseUtc + (long)Math.Floor(elapsed);
            if (now < _highWater) now = _highWater;
            _highWater = now;
            utcSeconds = now;
            return true;
        }
    }

    /// <summary>The confirmed time, else the device's UTC time: for showing, never for granting.</summary>
    public static long NowOrLocal => TryGetConfirmedNow(out var now) ? now : SafeLocalUtc();

    /// <summary>Today's confirmed UTC date, "yyyy-MM-dd"; empty while unconfirmed.</summary>
    public static string ConfirmedTodayUtc() =>
        TryGetConfirmedNow(out var now) ? DayOf(now) : "";

    /// <summary>
    /// Whether a daily refill is due: the confirmed date is later than <paramref name="savedDate"/>.
    /// An empty saved date (never refilled) counts as earlier, as does one that is no date at all
    /// (a damaged save keeps its refills). An unconfirmed clock refills nothing.
    /// </summary>
    public static bool IsLaterDay(string? savedDate)
    {
        var today = ConfirmedTodayUtc();
        if (today.Length == 0) return false;
        if (string.IsNullOrWhiteSpace(savedDate)) return true;
        if (!DateOnly.TryParseExact(savedDate.Trim(), DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var saved))
        {
            Debug.LogWarning("[TrustedClock] the saved refill date is no date; today's refill is given");
            return true;
        }
        return DateOnly.ParseExact(today, DateFormat, CultureInfo.InvariantCulture) > saved;
    }

    /// <summary>The absence from <paramref name="lastSeen"/> to <paramref name="now"/>, clamped to [0, <see cref="MaxAbsenceSeconds"/>].</summary>
    public static long ClampAbsence(long now, long lastSeen) =>
        Math.Clamp(now - lastSeen, 0, MaxAbsenceSeconds);

    /// <summary>
    /// The last-seen time to save: the confirmed now when it is later than <paramref name="saved"/>;
    /// false when unconfirmed or when the saved one is not earlier (last seen never moves back).
    /// </summary>
    public static bool TryAdvanceLastSeen(long saved, out long toSave)
    {
        if (TryGetConfirmedNow(out var now) && now > saved)
        {
            toSave = now;
            return true;
        }
        toSave = saved;
        return false;
    }

    public static string DayOf(long utcSeconds) =>
        DateTimeOffset.FromUnixTimeSeconds(Math.Clamp(utcSeconds, 0, LatestUtc)).UtcDateTime.ToString(DateFormat, CultureInfo.InvariantCulture);

    /// <summary>Back to unconfirmed with the real sources, no listeners (tests).</summary>
    public static void ResetForTests()
    {
        lock (Gate)
        {
            _confirmed = false;
            _baseUtc = 0;
            _baseMonotonic = 0;
            _highWater = 0;
            Monotonic = DefaultMonotonic;
            LocalUtc = DefaultLocalUtc;
        }
        Confirmed = null;
    }

    private static void RaiseConfirmed()
    {
        var handlers = Confirmed;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { Debug.LogError($"[TrustedClock] a listener of the confirmed clock failed: {e}"); }
        }
    }

    private static double ReadMonotonic()
    {
        try
        {
            var t = Monotonic();
            return double.IsFinite(t) ? t : 0;
        }
        catch (Exception e)
        {
            Debug.LogError($"[TrustedClock] the monotonic clock failed: {e.Message}");
            return _baseMonotonic;
        }
    }

    private static long SafeLocalUtc()
    {
        try { return LocalUtc(); }
        catch (Exception e)
        {
            Debug.LogError($"[TrustedClock] the device clock failed: {e.Message}");
            return _highWater;
        }
    }

    private static double DefaultMonotonic() => Watch.Elapsed.TotalSeconds;

    private static long DefaultLocalUtc() => DateTimeOffset.UtcNow.ToUnixTimeSeconds();
}
