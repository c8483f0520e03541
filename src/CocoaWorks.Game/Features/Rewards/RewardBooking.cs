using CocoaWorks.Engine;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Pages;
using CocoaWorks.Game.Production;

namespace CocoaWorks.Game.Features.Rewards;

/// <summary>One reward as it went into the player data: what the reward panel shows.</summary>
public sealed class BookedReward
{
    /// <summary>What was booked (a drawn card of a manager at the top level becomes diamonds).</summary>
    public Enums.RewardType type;

    /// <summary>The manager card id of a manager reward.</summary>
    public int id;

    /// <summary>Coins, contracts or diamonds booked; for a manager the cards booked.</summary>
    public double amount;

    /// <summary>Manager rewards: the manager's rarity, level, cards and the cards the next level costs, after booking.</summary>
    public int rarity, level, cards, cardCost;

    /// <summary>The card hired a manager who was not hired before (the bar shows "0/0").</summary>
    public bool newlyHired;

    /// <summary>A drawn card of a manager at the top level, paid as diamonds instead.</summary>
    public bool convertedToDiamonds;

    /// <summary>Booked from a given list (not drawn from a chest).</summary>
    public bool given;

    public override string ToString() => $"{type} {id} x{amount}";
}

/// <summary>
/// Books rewards into the player data. The payment (diamonds, a free chest, an order's state)
/// and every reward go into the save together: the store's flushes are held while they are
/// written and flushed once at the end, so a game killed at any moment afterwards has both or,
/// before, neither. The reward panel only shows what this returned.
/// </summary>
public static class RewardBooking
{
    /// <summary>The source tag of rewards booked without one.</summary>
    public const string DefaultSource = "open chest";

    /// <summary>The mission message of every manager card booked.</summary>
    public const string CardMission = "GetManagerCard";

    /// <summary>The rewards of the last booking (the review tools show them beside the save).</summary>
    public static IReadOnlyList<BookedReward> LastBooked { get; private set; } = Array.Empty<BookedReward>();

    /// <summary>
    /// Runs <paramref name="pay"/> (when given) and books <paramref name="rewards"/>, all in one
    /// flush of the store. <paramref name="pay"/> must check its price and state first and write
    /// nothing when it answers false: then nothing is booked and null comes back.
    /// <paramref name="given"/> marks a list that was not drawn from a chest (coins are then
    /// plain coins, not seconds of sales, and a card of a manager at the top level stays a card).
    /// </summary>
    public static List<BookedReward>? Book(IReadOnlyList<RewardChestItem>? rewards, string? source, bool given, Func<bool>? pay = null)
    {
        if (rewards == null)
        {
            Debug.LogError("[Rewards] no reward list to book");
            return null;
        }
        var tag = string.IsNullOrEmpty(source) ? DefaultSource : source;
        using var _ = PlayerPrefsSQL.HoldFlush();
        if (pay != null)
        {
            bool paid;
            try { paid = pay(); }
            catch (Exception e)
            {
                Debug.LogError($"[Rewards] the payment for {tag} failed: {e}");
                paid = false;
            }
            if (!paid) return null;
        }
        var booked = new List<BookedReward>(rewards.Count);
        foreach (var item in rewards)
        {
            if (item == null) continue;
            try
            {
                var b = BookOne(item, tag, given);
                if (b == null) continue;
                b.given = given;
                booked.Add(b);
            }
            catch (Exception e) { Debug.LogError($"[Rewards] booking {item.rewardType} {item.rewardId} ({tag}) failed: {e}"); }
        }
        LastBooked = booked;
        return booked;
    }

    /// <summary>
    /// How rewards that some feature already booked look on the panel, read from the save as it
    /// is now; nothing is written.
    /// </summary>
    public static List<BookedReward> Describe(IReadOnlyList<RewardChestItem>? rewards)
    {
        var list = new List<BookedReward>();
        if (rewards == null) return list;
        foreach (var item in rewards)
        {
            if (item == null) continue;
            if (item.rewardType != Enums.RewardType.Manager)
            {
                list.Add(new BookedReward { type = item.rewardType, amount = Math.Max(0, item.rewardNum), given = true });
                continue;
            }
            var vo = FindManager(item.rewardId);
            if (vo == null) continue;
            var level = GameData.GetManagerLevel(vo.CardID);
            list.Add(new BookedReward
            {
                type = Enums.RewardType.Manager,
                id = vo.CardID,
                amount = Math.Max(1, item.rewardNum),
                rarity = vo.Rarity,
                level = level,
                cards = GameData.GetCardCount(vo.CardID),
                cardCost = ManagerUpgradeModel.Instance.GetValueByName(vo.CardID, level)?.LevelupCardCost ?? 0,
                given = true,
            });
        }
        return list;
    }

    private static BookedReward? BookOne(RewardChestItem item, string tag, bool given)
    {
        switch (item.rewardType)
        {
            case Enums.RewardType.Manager: return BookCard(item, tag, given);
            case Enums.RewardType.Money:
                {
                    var coins = given ? item.rewardNum : DrawnCoins(item.rewardNum);
                    if (!(coins > 0)) return Empty(item.rewardType);
                    GameData.AddCoin(coins, tag);
                    return new BookedReward { type = item.rewardType, amount = coins };
                }
            case Enums.RewardType.Contract:
                if (item.rewardNum <= 0) return Empty(item.rewardType);
                GameData.AddContract(item.rewardNum, tag);
                return new BookedReward { type = item.rewardType, amount = item.rewardNum };
            case Enums.RewardType.Diamond:
                if (item.rewardNum <= 0) return Empty(item.rewardType);
                GameData.AddDiam(item.rewardNum, tag);
                return new BookedReward { type = item.rewardType, amount = item.rewardNum };
            default:
                Debug.LogError($"[Rewards] unknown reward type {(int)item.rewardType}");
                return null;
        }
    }

    private static BookedReward Empty(Enums.RewardType type)
    {
        Debug.LogWarning($"[Rewards] a {type} reward of nothing was skipped");
        return new BookedReward { type = type, amount = 0 };
    }

    /// <summary>
    /// Coins of a drawn chest: that many seconds of dark-chocolate sales. With no sales yet (a
    /// fresh line) the chest still pays the number itself, never nothing.
    /// </summary>
    public static double DrawnCoins(int seconds)
    {
        if (seconds <= 0) return 0;
        var perSecond = (double)IncomeModel.ChocolateProducePerSecond() * GameValue.ChocolateUnitPrice;
        var coins = perSecond * seconds;
        return double.IsFinite(coins) && coins >= seconds ? Math.Round(coins) : seconds;
    }

    private static BookedReward? BookCard(RewardChestItem item, string tag, bool given)
    {
        var vo = FindManager(item.rewardId);
        if (vo == null)
        {
            Debug.LogError($"[Rewards] there is no manager {item.rewardId}; the card is skipped");
            return null;
        }
        var id = vo.CardID;
        var level = GameData.GetManagerLevel(id);
        if (!given && level >= GameData.MangerMaxLevel)
        {
            var diamonds = vo.ManagerDiamonds / 5;
            if (diamonds > 0) GameData.AddDiam(diamonds, tag);
            return new BookedReward { type = Enums.RewardType.Diamond, id = id, amount = diamonds, rarity = vo.Rarity, convertedToDiamonds = true };
        }
        var count = given ? Math.Max(1, item.rewardNum) : 1;
        var hired = level > 0;
        GameData.SetCardCount(id, count, tag);
        for (var i = 0; i < count; i++) PageHooks.Run(PageHooks.MissionMessage, CardMission, "the manager-card mission");
        var nowLevel = GameData.GetManagerLevel(id);
        var cost = ManagerUpgradeModel.Instance.GetValueByName(id, nowLevel)?.LevelupCardCost ?? 0;
        return new BookedReward
        {
            type = Enums.RewardType.Manager,
            id = id,
            amount = count,
            rarity = vo.Rarity,
            level = nowLevel,
            cards = hired ? GameData.GetCardCount(id) : 0,
            cardCost = hired ? cost : 0,
            newlyHired = !hired,
        };
    }

    private static ManagerVO? FindManager(int id)
    {
        foreach (var m in ManagerModel.Instance.GetManagerArr())
            if (m.CardID == id) return m;
        return null;
    }
}
