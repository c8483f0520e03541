using CocoaWorks.Engine.Json;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Timing;
using CocoaWorks.Game.Foundation;
using CocoaWorks.Game.Foundation.Time;
using CocoaWorks.Game.Foundation.UIManagement;
using CocoaWorks.Game.Presentation.Tutorial;
using CocoaWorks.Game.Services;

namespace CocoaWorks.Game.Scenes;

/// <summary>
/// Connects the subsystems' hooks to each other once at start: the world clock, the tutorial
/// state, "pointer over UI" for world input, and currency analytics. Each subsystem works alone
/// with its neutral defaults; this is the one place that knows them all.
/// </summary>
public static class GameWiring
{
    public static void Install()
    {
        PageWiring.Install();
        Features.Office.OfficeWiring.Install();
        // Until the first-run tutorial exists, the main page finds none to run and ends it, so
        // the features that wait for it (offline earnings, free coins) come alive.
        PageHooks.GuideOver = GuideData.GuideOver;
        // Countdowns and dates read the trusted clock (UTC); grants themselves ask it whether it is confirmed.
        TimeHooks.Now = static () => TrustedClock.NowOrLocal;
        TimeHooks.Today = static () => TrustedClock.DayOf(TrustedClock.NowOrLocal);
        TimeHooks.AskTimeSource = static () => PluginManager.Instance.UpdateWorldTime();
        TimeHooks.TutorialOver = static () => GuideData.IsOver;
        InputUtil.PointerOverUI = static () => EventSystem.current is { } es && (es.IsPointerOverGameObject() || es.pressStartedOverUI);
        GameDataHooks.VirtualCurrency = SendCurrency;
    }

    // Every sale sends one: the values writer is refilled, not rebuilt.
    [ThreadStatic] private static JsonObjectWriter? t_currency;

    /// <summary>The "virtual_currency" event of a currency change: type, where, gained or spent, and the amount (whole for all but coins).</summary>
    internal static void SendCurrency(VirtualCurrencyRecord r)
    {
        var values = (t_currency ??= new JsonObjectWriter()).Clear()
            .Set("currency_type", r.CurrencyType)
            .Set("pos", r.Pos)
            .Set("behaviour", r.Behaviour)
            .Set("num", r.IsWholeNumber ? (long)r.Num : r.Num);
        InternalSDK.SendTovanCustomEvent(AnalyticsIds.VirtualCurrency, values);
    }
}
