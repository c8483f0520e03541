using System.Globalization;
using CocoaWorks.Engine;
using CocoaWorks.Game.Data;

namespace CocoaWorks.Game.Timing;

/// <summary>
/// Where the time services meet features built elsewhere: the world clock of the services
/// front, the tutorial step, the offline page and the free-coin car. Each starts with a
/// stand-alone default; the owning feature installs its own. A failing hook is logged and the
/// time services carry on.
/// </summary>
public static class TimeHooks
{
    /// <summary>
    /// "Now" in whole seconds since 1970, counted in local wall-clock time (as the world clock
    /// counts). The services front points this at its network-checked clock.
    /// </summary>
    public static Func<long> Now = LocalNow;

    /// <summary>Today's date of the world clock, "yyyy-MM-dd".</summary>
    public static Func<string> Today = LocalToday;

    /// <summary>Whether the first-run tutorial is over (its step is −1).</summary>
    public static Func<bool> TutorialOver = SavedTutorialOver;

    /// <summary>Opens the offline page for an absence of that many seconds (push it, then its InitValue).</summary>
    public static Action<int> OpenOfflinePage = static _ => { };

    /// <summary>Sends the free-coin car on its way in (its MoveBegin).</summary>
    public static Action SendFreeCoinCar = static () => { };

    /// <summary>Asks a time source again while the trusted clock is unconfirmed.</summary>
    public static Action AskTimeSource = static () => { };

    private static long _lastNow;

    /// <summary>The world clock; when the hook fails, the last second it gave.</summary>
    public static long ReadNow()
    {
        try { return _lastNow = Now(); }
        catch (Exception e)
        {
            Debug.LogError($"[TimeManager] the world clock failed: {e.Message}");
            return _lastNow;
        }
    }

    /// <summary>Today's date; the local date when the hook fails.</summary>
    public static string ReadToday()
    {
        try { return Today() ?? LocalToday(); }
        catch (Exception e)
        {
            Debug.LogError($"[TimeManager] the world date failed: {e.Message}");
            return LocalToday();
        }
    }

    /// <summary>Whether the tutorial is over; while it cannot be told, it counts as running.</summary>
    public static bool IsTutorialOver()
    {
        try { return TutorialOver(); }
        catch (Exception e)
        {
            Debug.LogError($"[TimeManager] the tutorial step failed: {e.Message}");
            return false;
        }
    }

    internal static void Run(Action hook, string what)
    {
        try { hook(); }
        catch (Exception e) { Debug.LogError($"[TimeManager] {what} failed: {e}"); }
    }

    internal static void Run(Action<int> hook, int arg, string what)
    {
        try { hook(arg); }
        catch (Exception e) { Debug.LogError($"[TimeManager] {what} failed: {e}"); }
    }

    /// <summary>Back to the stand-alone defaults (tests).</summary>
    public static void Reset()
    {
        Now = LocalNow;
        Today = LocalToday;
        TutorialOver = SavedTutorialOver;
        OpenOfflinePage = static _ => { };
        SendFreeCoinCar = static () => { };
        AskTimeSource = static () => { };
        _lastNow = 0;
    }

    /// <summary>Seconds from 1970-01-01 00:00 to now, both read as local wall-clock time.</summary>
    public static long LocalNow()
    {
        var now = DateTimeOffset.Now;
        return now.ToUnixTimeSeconds() + (long)now.Offset.TotalSeconds;
    }

    public static string LocalToday() => DateTime.Now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    private static bool SavedTutorialOver() => SaveKeys.GuideCount.Get() == -1;
}
