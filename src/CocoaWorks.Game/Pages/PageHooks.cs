using CocoaWorks.Engine;
using CocoaWorks.Game.Foundation;

namespace CocoaWorks.Game.Pages;

/// <summary>
/// Where the pages reach features built elsewhere (production values, income, orders, missions,
/// the tutorial, analytics, the scene's particle effects). Each starts as a harmless default;
/// the owning feature installs its reaction. A failing hook is logged and the page goes on.
/// </summary>
public static class PageHooks
{
    // ---- shared -----------------------------------------------------------------------------

    /// <summary>A mission message ("NumberOfWorkers", "ActiveSpeedUp", "OpenChest").</summary>
    public static Action<string> MissionMessage = static _ => { };

    /// <summary>The tutorial step; −1 once the tutorial is over (and while there is no tutorial).</summary>
    public static Func<int> GuideCount = static () => -1;

    /// <summary>A custom analytics event with its values, in order.</summary>
    public static Action<string, (string Key, string Value)[]> CustomEvent = static (_, _) => { };

    /// <summary>Unix seconds now (the world clock once it is there).</summary>
    public static Func<long> Now = static () => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    // ---- scene ------------------------------------------------------------------------------

    /// <summary>Loads every production value when the game scene's UI starts.</summary>
    public static Action LoadAllValues = static () => { };

    /// <summary>Advances the order logic, once per frame.</summary>
    public static Action OrderUpdate = static () => { };

    // ---- main page --------------------------------------------------------------------------

    /// <summary>Coins earned per second at the current levels.</summary>
    public static Func<double> IncomePerSecond = static () => 0d;

    /// <summary>The current earnings ratio (the badge beside the income shows it).</summary>
    public static Func<int> EarningsRatio = static () => 2;

    /// <summary>Once per scene, when the main page starts: orders, missions and managers begin.</summary>
    public static Action MainPageStarted = static () => { };

    /// <summary>Every time the main page is entered: settings, timers.</summary>
    public static Action MainPageEntered = static () => { };

    /// <summary>The main page found a fresh tutorial (step 0): start it.</summary>
    public static Action StartTutorial = static () => { };

    /// <summary>The main page found the tutorial begun or done: declare it over.</summary>
    public static Action GuideOver = static () => { };

    /// <summary>Whether the free-coin car waits for a tap.</summary>
    public static Func<bool> FreeCoinWaiting = static () => false;

    /// <summary>The main page's free-coin button: opens the waiting car's offer (once per arrival).</summary>
    public static Action OpenFreeCoins = static () => { };

    /// <summary>Whether the battle-pass season has time left.</summary>
    public static Func<bool> BattlePassRunning = static () => true;

    /// <summary>Whether a battle-pass level can be claimed.</summary>
    public static Func<bool> BattlePassCanClaim = static () => false;

    /// <summary>A boost's remaining seconds as the main page shows them.</summary>
    public static Func<float, string> FormatTime = DefaultFormatTime;

    /// <summary>
    /// A main-page button opened a page that needs set-up: ("SpeedPlane", "truck" / "worker" /
    /// "forklift"), ("MallPage", "coins" / "diamonds" / "contracts").
    /// </summary>
    public static Action<UIBase, string> OpenedFromMainPage = static (_, _) => { };

    // ---- upgrades ---------------------------------------------------------------------------

    /// <summary>Reloads one production value after its level was raised (production values).</summary>
    public static Action<string> LoadValue = static _ => { };

    /// <summary>Plays the particle effect of an upgraded area ("Plantation", "Production", ...).</summary>
    public static Action<string> PlayAreaEffect = static _ => { };

    /// <summary>The area's level rose: the office rebuilds its model.</summary>
    public static Action<string> AreaLevelRaised = static _ => { };

    public static void Reset()
    {
        LoadAllValues = static () => { };
        OrderUpdate = static () => { };
        MissionMessage = static _ => { };
        GuideCount = static () => -1;
        CustomEvent = static (_, _) => { };
        Now = static () => DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        IncomePerSecond = static () => 0d;
        EarningsRatio = static () => 2;
        MainPageStarted = static () => { };
        MainPageEntered = static () => { };
        StartTutorial = static () => { };
        GuideOver = static () => { };
        FreeCoinWaiting = static () => false;
        OpenFreeCoins = static () => { };
        BattlePassRunning = static () => true;
        BattlePassCanClaim = static () => false;
        FormatTime = DefaultFormatTime;
        OpenedFromMainPage = static (_, _) => { };
        LoadValue = static _ => { };
        PlayAreaEffect = static _ => { };
        AreaLevelRaised = static _ => { };
    }

    /// <summary>m:ss, or h:mm:ss from an hour on.</summary>
    public static string DefaultFormatTime(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f) seconds = 0f;
        var total = (int)MathF.Ceiling(seconds);
        var h = total / 3600;
        var m = total / 60 % 60;
        var s = total % 60;
        return h > 0 ? $"{h}:{m:00}:{s:00}" : $"{m}:{s:00}";
    }

    // ---- safe calls ---------------------------------------------------------------------------

    internal static void Run(Action hook, string what)
    {
        try { hook(); }
        catch (Exception e) { Debug.LogError($"[Pages] {what} failed: {e}"); }
    }

    internal static void Run<T>(Action<T> hook, T arg, string what)
    {
        try { hook(arg); }
        catch (Exception e) { Debug.LogError($"[Pages] {what} failed: {e}"); }
    }

    internal static void Run<T1, T2>(Action<T1, T2> hook, T1 a, T2 b, string what)
    {
        try { hook(a, b); }
        catch (Exception e) { Debug.LogError($"[Pages] {what} failed: {e}"); }
    }

    internal static T Ask<T>(Func<T> hook, T fallback, string what)
    {
        try { return hook(); }
        catch (Exception e)
        {
            Debug.LogError($"[Pages] {what} failed: {e.Message}");
            return fallback;
        }
    }
}
