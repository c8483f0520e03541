using System.Globalization;
using CocoaWorks.Engine;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Pages;

namespace CocoaWorks.Game.Features.Managers;

public enum LevelUpResult
{
    Raised,
    /// <summary>Not hired (level 0): a level-up needs the manager first.</summary>
    NotHired,
    /// <summary>Level 10 is the top.</summary>
    AtTop,
    /// <summary>Too few cards or contracts; nothing was spent.</summary>
    Short,
    /// <summary>Too few diamonds for the top-up; nothing was spent.</summary>
    NeedDiamonds,
    /// <summary>The level table has no row for this level; nothing was spent.</summary>
    NoRow,
    /// <summary>The page asked for a level that is no longer the current one (a second tap); nothing was spent.</summary>
    Stale,
    /// <summary>A missing item has no price in the tables; no top-up (nothing is given away).</summary>
    NoPrice,
}

/// <summary>
/// The two ways a manager goes up a level. Each reads the level, the row of that level and the
/// wallet at the moment it runs, spends, and only then raises the level by one.
/// </summary>
public static class ManagerUpgrade
{
    public const string UpgradeTag = "upgrade manager";
    public const string TopUpTag = "upgrade manager buy items";

    /// <summary>
    /// A level-up with cards and contracts. <paramref name="shownLevel"/> is the level the page
    /// showed when tapped (−1: any), so a second tap before the page refilled does nothing.
    /// </summary>
    public static LevelUpResult LevelUp(int id, int shownLevel = -1)
    {
        var check = Check(id, shownLevel, out var level, out var row);
        if (check != LevelUpResult.Raised) return check;
        var cardCost = Math.Max(0, row!.LevelupCardCost);
        var contractCost = Math.Max(0, row.LevelupContractCost);
        if (GameData.GetCardCount(id) < cardCost || GameData.GameContract < contractCost) return LevelUpResult.Short;
        if (cardCost > 0) GameData.SetCardCount(id, -cardCost, UpgradeTag);
        if (contractCost > 0) GameData.CostContract(contractCost, UpgradeTag);
        GameData.SetManagerLevel(id);
        Raised(id, level + 1);
        return LevelUpResult.Raised;
    }

    /// <summary>What the top-up of the manager's next level costs now (the held cards and contracts count).</summary>
    public static TopUpQuote Quote(int id)
    {
        var level = ManagerSkills.Level(id);
        var row = ManagerUpgradeModel.Instance.GetValueByName(id, level);
        if (row == null) return default;
        var perCard = ManagerModel.Instance.GetVOByID(id)?.ManagerDiamonds ?? 0;
        var perContract = (int)MathF.Max(0f, MathF.Min(int.MaxValue / 4f, GloBalModel.Instance.GetConfig(GlobalNum.ManagerContractDiamonds)));
        return ManagerRules.Quote(row.LevelupCardCost, row.LevelupContractCost, GameData.GetCardCount(id), GameData.GameContract, perCard, perContract);
    }

    /// <summary>
    /// The top-up: the held cards and contracts go in, diamonds pay the shortfall, then the level
    /// rises. The price is worked out again here, at the moment of buying.
    /// </summary>
    public static LevelUpResult TopUp(int id, int shownLevel, out TopUpQuote paid)
    {
        paid = default;
        var check = Check(id, shownLevel, out var level, out _);
        if (check != LevelUpResult.Raised) return check;
        var quote = Quote(id);
        if (!quote.Priced)
        {
            Debug.LogError($"[Managers] manager {id}'s top-up has no diamond price for what is missing; refused");
            return LevelUpResult.NoPrice;
        }
        if (GameData.GameDiam < quote.Diamonds) return LevelUpResult.NeedDiamonds;
        if (quote.Diamonds > 0) GameData.CostDiam(quote.Diamonds, TopUpTag);
        if (quote.SpendCards > 0) GameData.SetCardCount(id, -quote.SpendCards, TopUpTag);
        if (quote.SpendContracts > 0) GameData.CostContract(quote.SpendContracts, TopUpTag);
        GameData.SetManagerLevel(id);
        paid = quote;
        Raised(id, level + 1);
        return LevelUpResult.Raised;
    }

    private static LevelUpResult Check(int id, int shownLevel, out int level, out ManagerUpgradeVO? row)
    {
        row = null;
        level = GameData.GetManagerLevel(id);
        if (shownLevel >= 0 && level != shownLevel) return LevelUpResult.Stale;
        if (level <= 0) return LevelUpResult.NotHired;
        if (level >= ManagerRules.MaxLevel) return LevelUpResult.AtTop;
        row = ManagerUpgradeModel.Instance.GetValueByName(id, level);
        if (row != null && row.LevelupCardCost >= 0 && row.LevelupContractCost >= 0) return LevelUpResult.Raised;
        if (row != null)
        {
            // A price below zero is a broken row, not a free level.
            Debug.LogError($"[Managers] manager {id} at level {level} costs {row.LevelupCardCost} cards and {row.LevelupContractCost} contracts; no level-up");
            row = null;
            return LevelUpResult.NoRow;
        }
        Debug.LogError($"[Managers] manager {id} has no row for level {level}; no level-up");
        return LevelUpResult.NoRow;
    }

    private static void Raised(int id, int level)
    {
        var name = ManagerModel.Instance.GetVOByID(id)?.ManagerName ?? id.ToString(CultureInfo.InvariantCulture);
        PageHooks.Run(PageHooks.CustomEvent, "staff_upgrade", new[]
        {
            ("staff_id", name),
            ("staff_level", level.ToString(CultureInfo.InvariantCulture)),
            ("scene_id", GameData.Map.ToString(CultureInfo.InvariantCulture)),
        }, "the manager event");
    }
}
