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
/// can never pay twice. Manager cards are booked here and only then shown by the reward panel.
/// </summary>
public static class BattlePassRewards
{
    public const string FreeTag = "Battle Action free Reward";
    public const string PassTag = "Battle Action PassTicket Reward";
    public const string ManagerTag = "battle action reward";
    public const string AnalyticsEvent = "battle_pass";

    /// <summary>Shows manager cards that are already booked (the reward panel's given-rewards mode).</summary>
    public static Action<List<RewardChestItem>, string> ShowGivenRewards = static (_, _) => { };

    /// <summary>A custom analytics event ("battle_pass" with the row id, free rewards only).</summary>
    public static Action<string, (string Key, string Value)[]> CustomEvent = static (_, _) => { };

    public static void Reset()
    {
        ShowGivenRewards = static (_, _) => { };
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
        if (!model.Claim(id, isFree, isNew)) return null;
        var tag = isFree ? FreeTag : PassTag;
        PassGrant grant;
        switch (kind)
        {
            case BattleActionVO.Money:
                GameData.AddCoin(money, tag);
                grant = new PassGrant(kind, money, 0);
                break;
            case BattleActionVO.Diamond:
                GameData.AddDiam(num, tag);
                grant = new PassGrant(kind, num, 0);
                break;
            case BattleActionVO.Contracts:
                GameData.AddContract(num, tag);
                grant = new PassGrant(kind, num, 0);
                break;
            default:
                GameData.SetCardCount(row.ManagerID, num, ManagerTag);
                grant = new PassGrant(kind, num, row.ManagerID);
                break;
        }
        // A grant that wrote nothing of its own (coins of 0) still saves the claim.
        PlayerPrefsSQL.Save(false);
        if (kind == BattleActionVO.Manager)
        {
            var shown = new List<RewardChestItem> { new(Enums.RewardType.Manager, row.ManagerID, num) };
            try { ShowGivenRewards(shown, ManagerTag); }
            catch (Exception e) { Debug.LogError($"[BattlePass] showing the cards failed: {e.Message}"); }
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
