using CocoaWorks.Engine;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;

namespace CocoaWorks.Game.Features.Orders;

/// <summary>
/// How orders and missions pay what they give: the rewards are booked into the save first, then
/// shown. Showing is one hook, so the reward panel's given-rewards mode takes over with one line
/// (<see cref="Show"/> = the panel's show).
/// </summary>
public static class RewardSeam
{
    /// <summary>Shows rewards that are already booked (the reward panel in given-rewards mode).</summary>
    public static Action<List<RewardChestItem>, string> Show = static (_, _) => { };

    /// <summary>Draws a chest and books its content now; the list is what was booked.</summary>
    public static List<RewardChestItem> BookChest(int chestId, string tag)
    {
        List<RewardChestItem> items;
        try { items = ChestModel.Instance.GetChestReward(chestId); }
        catch (Exception e)
        {
            Debug.LogError($"[Rewards] drawing chest {chestId} failed: {e.Message}");
            items = new List<RewardChestItem>();
        }
        Book(items, tag, drawnChest: true);
        return items;
    }

    /// <summary>
    /// Books rewards: cards (a manager at the top level gets diamonds instead), coins (for a
    /// drawn chest, seconds of dark-chocolate sales), contracts and diamonds.
    /// </summary>
    public static void Book(List<RewardChestItem> items, string tag, bool drawnChest)
    {
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            switch (item.rewardType)
            {
                case Enums.RewardType.Manager:
                {
                    var count = Math.Max(1, item.rewardNum);
                    if (drawnChest && GameData.GetManagerLevel(item.rewardId) >= GameData.MangerMaxLevel)
                    {
                        var diamonds = (ManagerModel.Instance.GetVOByID(item.rewardId)?.ManagerDiamonds ?? 0) / 5;
                        items[i] = item = new RewardChestItem(Enums.RewardType.Diamond, 0, diamonds);
                        GameData.AddDiam(diamonds, tag);
                        break;
                    }
                    for (var c = 0; c < count; c++)
                    {
                        GameData.SetCardCount(item.rewardId, 1, tag);
                        OrderHooks.Run(() => OrderHooks.MissionMessage("GetManagerCard"), "the card mission");
                    }
                    break;
                }
                case Enums.RewardType.Money:
                {
                    double coins = item.rewardNum;
                    if (drawnChest)
                        coins = (double)OrderHooks.Ask(() => OrderHooks.ProducePerSecond(false), 0f, "reading the production rate") *
                                OrderHooks.Ask(() => OrderHooks.UnitPrice(false), 0f, "reading the unit price") * item.rewardNum;
                    GameData.AddCoin(coins, tag);
                    break;
                }
                case Enums.RewardType.Contract:
                    GameData.AddContract(item.rewardNum, tag);
                    break;
                case Enums.RewardType.Diamond:
                    GameData.AddDiam(item.rewardNum, tag);
                    break;
            }
        }
        PlayerPrefsSQL.Save(false);
    }
}
