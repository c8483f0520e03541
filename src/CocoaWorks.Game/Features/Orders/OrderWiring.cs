using CocoaWorks.Game.Features.Missions;
using CocoaWorks.Game.Pages;
using CocoaWorks.Game.Production;

namespace CocoaWorks.Game.Features.Orders;

/// <summary>Connects orders and missions to the game: the frame tick, the start, the sales and the mission messages.</summary>
public static class OrderWiring
{
    public static void Install()
    {
        PageHooks.OrderUpdate = static () => Order.Instance.OderUpdate();
        // Orders first, then missions, then whatever else starts with the main page; a second install changes nothing.
        var others = (Action?)Delegate.Remove(PageHooks.MainPageStarted, (Action)Start);
        PageHooks.MainPageStarted = (Action)Delegate.Combine((Action)Start, others)!;
        PageHooks.MissionMessage = static msg => Mission.Instance.HandleMissionMsg(msg);
        ProductionHooks.MissionMessage = static msg => Mission.Instance.HandleMissionMsg(msg);
        ProductionHooks.ChocolateSold = static (amount, milk) => Order.Instance.HandleChocolateMsg(amount, milk);
    }

    private static void Start()
    {
        Order.Instance.OrderInit();
        Mission.Instance.MissionInit();
    }
}
