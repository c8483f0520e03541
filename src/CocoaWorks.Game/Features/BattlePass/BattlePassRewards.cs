using CocoaWorks.Engine;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;

namespace CocoaWorks.Game.Features.BattlePass;

/// <summary>What a collection paid, for the row's fly-in: the kind ("money", "diamond", "constracts", "manager") and the amount.</summary>
public readonly record struct PassGrant(string Kind, double Amount, int ManagerID);

/// <summary>
/// Pays the battle pass's rewards. Each collection checks at that moment that the level is
/// reached and the reward still there, records the claim, then books the reward: the record
/// and the grant go to the store in the same flush, the claim first, so a crash between them
/// can never pay twice. Manager cards go through the reward panel, which books them with the
/// claim as their payment and shows them once saved.
/// </summary>
public static class BattlePassRewards
{
    public const string FreeTag = "Battle Action free Reward";
    public const string PassTag = "Battle Action PassTicket Reward";
    public const string ManagerTag = "battle action reward";
    public const string AnalyticsEvent = "battle_pass";

    /// <summary>
    /// Books given cards together with a payment (the claim) in one save, then shows them: the
    /// reward panel's given-rewards mode. Null when the payment refused and nothing was booked.
    /// </summary>
    public static Func<List<RewardChestItem>, string, Func<bool>, List<RewardChestItem>?> ShowGivenRewards = BookCards;

    /// <summary>Without a reward panel: the payment, then the cards, in one save.</summary>
    public static List<RewardChestItem>? BookCards(List<RewardChestItem> cards, string tag, Func<bool> pay)
    {
        using (PlayerPrefsSQL.HoldFlush())
        {
            if (!pay()) return null;
            foreach (var c in cards) GameData.SetCardCount(c.rewardId, c.rewardNum, tag);
        }
        return cards;
    }

    /// <summary>A custom analytics event ("battle_pass" with the row id, free rewards only).</summary>
    public static Action<string, (string Key, string Value)[]> CustomEvent = static (_, _) => { };

    public static void Reset()
    {
        ShowGivenRewards = BookCards;
        CustomEvent = static (_, _) => { };
    }

    /// <summary>
    /// Collects one reward of a level. <paramref name="money"/> is the coin amount the row fixed
    /// when it was drawn (income per second then × the reward number). Null when nothing was paid.
    /// </summary>
    public static PassGrant? Collect(BattleActionModel model, int id, bool isFree, double money)
    {
        var row = model.GetBattleVO(id);
        if (row == null || !model.CanClaim(id, isFree)) return null;
        var kind = isFree ? row.FreeRewardType : row.PassRewardType;
        var num = isFree ? row.FreeRewardNum : row.PassRewardNum;
        if (!Payable(kind, num, isFree, row.ManagerID, money, out var why))
        {
            Debug.LogError($"[BattlePass] level {id} {(isFree ? "free" : "pass")} reward is not paid: {why}");
            return null;
        }
        var isNew = !model.GetClaimedStrById(id, out _, out _);
        var tag = isFree ? FreeTag : PassTag;
        PassGrant grant;
        if (kind == BattleActionVO.Manager)
        {
            // The reward panel books the cards with the claim as their payment, in one save, then shows them.
            var cards = new List<RewardChestItem> { new(Enums.RewardType.Manager, row.ManagerID, num) };
            bool Pay() => model.Claim(id, isFree, isNew);
            List<RewardChestItem>? shown = null;
            try { shown = ShowGivenRewards(cards, ManagerTag, Pay); }
            catch (Exception e) { Debug.LogError($"[BattlePass] booking the cards failed: {e.Message}"); }
            if (shown == null) return null;
            grant = new PassGrant(kind, num, row.ManagerID);
        }
        else
        {
            using (PlayerPrefsSQL.HoldFlush())
            {
                if (!model.Claim(id, isFree, isNew)) return null;
                switch (kind)
                {
                    case BattleActionVO.Money: GameData.AddCoin(money, tag); break;
                    case BattleActionVO.Diamond: GameData.AddDiam(num, tag); break;
                    default: GameData.AddContract(num, tag); break;
                }
                // A grant that wrote nothing of its own (coins of 0) still saves the claim.
                PlayerPrefsSQL.Save(false);
            }
            grant = new PassGrant(kind, kind == BattleActionVO.Money ? money : num, 0);
        }
        if (isFree)
        {
            try { CustomEvent(AnalyticsEvent, new[] { ("id", id.ToString(System.Globalization.CultureInfo.InvariantCulture)) }); }
            catch (Exception e) { Debug.LogError($"[BattlePass] the analytics event failed: {e.Message}"); }
        }
        return grant;
    }

    private static bool Payable(string kind, int num, bool isFree, int managerId, double money, out string why)
    {
        why = "";
        switch (kind)
        {
            case BattleActionVO.Money:
                if (double.IsFinite(money) && money >= 0) return true;
                why = $"the coin amount {money} is not a number of coins";
                return false;
            case BattleActionVO.Diamond:
            case BattleActionVO.Contracts:
                if (num > 0) return true;
                why = $"the amount {num} is not positive";
                return false;
            case BattleActionVO.Manager when !isFree:
                if (num <= 0)
                {
                    why = $"the card count {num} is not positive";
                    return false;
                }
                if (ManagerModel.Instance.GetManagerArr().Any(m => m.CardID == managerId)) return true;
                why = $"there is no manager {managerId} on this map";
                return false;
            default:
                why = $"unknown reward type '{kind}'";
                return false;
        }
    }
}
