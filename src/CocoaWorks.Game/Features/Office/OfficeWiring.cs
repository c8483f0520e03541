using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Features.FreeCoins;
using CocoaWorks.Game.Features.Offline;
using CocoaWorks.Game.Pages;
using CocoaWorks.Game.Timing;

namespace CocoaWorks.Game.Features.Office;

/// <summary>Connects the office, the visitors and managers' figures, the free-coin car and the offline page to the time services and pages.</summary>
public static class OfficeWiring
{
    public static void Install()
    {
        TimeHooks.OpenOfflinePage = static seconds => OpenOffline(seconds);
        TimeHooks.SendFreeCoinCar = SendCar;
        PageHooks.FreeCoinWaiting = static () => FreeCoinCarScript.Instance is { } car && car.isFree;
        PageHooks.OpenFreeCoins = static () => FreeCoinCarScript.Instance?.OpenOffer();
        var raised = PageHooks.AreaLevelRaised;
        PageHooks.AreaLevelRaised = area =>
        {
            raised(area);
            if (area == OfficeScript.Area) OfficeScript.Instance?.LoadFbx();
        };
        var entered = PageHooks.MainPageEntered;
        PageHooks.MainPageEntered = () =>
        {
            Settings.SettingPage.Init();
            entered();
        };
        var hired = GameDataHooks.ManagerHired;
        GameDataHooks.ManagerHired = id =>
        {
            hired(id);
            NpcParents.Instance?.AddNpc();
        };
    }

    /// <summary>Pushes the offline page and gives it the absence (added to one still open).</summary>
    public static OfflinePage? OpenOffline(int seconds)
    {
        var page = UIManager.Instance.PushPanel(UIType.OfflinePage)?.GetComponent<OfflinePage>();
        page?.InitValue(seconds);
        return page;
    }

    private static void SendCar()
    {
        var car = FreeCoinCarScript.Instance;
        if (car != null) car.MoveBegin();
        // A map without the car lets the timer run on rather than waiting for a car that never comes.
        else TimeManager.Instance.StartEventTimer();
    }
}
