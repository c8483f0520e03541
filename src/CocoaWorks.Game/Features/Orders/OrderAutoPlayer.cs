using CocoaWorks.Game.Features.Missions;
using OrderState = CocoaWorks.Game.Data.Tables.Enums.OrderState;

namespace CocoaWorks.Game.Features.Orders;

/// <summary>
/// A steady player for the simulation: takes the first offer as soon as offers come, collects a
/// finished order, and lets a failed one go. It plays through the same handlers as the page.
/// </summary>
public static class OrderAutoPlayer
{
    public static void Step()
    {
        var o = Order.Instance;
        switch (o.CurrentState)
        {
            case OrderState.OrderReady:
                o.OnIconSelect(0);
                var first = o.SelectedOffer();
                if (first == null) return;
                if (first.VIPOrder) o.AcceptVip(forDiamonds: false);
                else o.Accept(doubleReward: false);
                break;
            case OrderState.OrderFinished:
                o.Collect();
                break;
            case OrderState.OrderOverTime:
                o.OnPageClosed();
                break;
        }
    }

    /// <summary>The "orders" section of the simulation summary.</summary>
    public static Dictionary<string, object?> OrdersSection()
    {
        var o = Order.Instance;
        return new Dictionary<string, object?>
        {
            ["accepted"] = o.acceptedCount,
            ["collected"] = o.collectedCount,
            ["failed"] = o.failedCount,
            ["milkCollected"] = o.milkCollectedCount,
            ["coinsPaid"] = Math.Round(o.coinsPaid, 2),
            ["contractsPaid"] = o.contractsPaid,
            ["state"] = o.CurrentState.ToString(),
        };
    }

    /// <summary>The "missions" section of the simulation summary.</summary>
    public static Dictionary<string, object?> MissionsSection()
    {
        var m = Mission.Instance;
        return new Dictionary<string, object?>
        {
            ["completed"] = m.completedCount,
            ["collected"] = m.collectedCount,
            ["finished"] = m.isMissionFinished,
        };
    }
}
