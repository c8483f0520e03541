using CocoaWorks.Engine;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Pages;

namespace CocoaWorks.Game.Features.Upgrades;

public enum BuyResult { Bought, NotEnoughCoins, AtMax, Locked, MilkLocked, NoRow }

public enum AreaResult { Raised, NotReady, AtTop, UnknownArea }

/// <summary>
/// Buying item levels and area levels. Every purchase reads the saved levels, the table rows
/// and the wallet again at the moment it happens, whatever the buttons showed: a second tap
/// in the same frame, a held button or a stale row can never buy past a stage, buy a locked
/// row, or spend coins that are not there.
/// </summary>
public static class UpgradePurchase
{
    public const string ItemSourceTag = "upgrade room item";
    public const string AreaSourceTag = "upgrade room";
    public const int AreaRewardDiamonds = 5;

    /// <summary>The area's saved level, at least 1 (an area is at level 1 from the first look).</summary>
    public static int AreaLevel(string area) => Math.Max(1, GameData.GetLevelValue(area));

    public static IReadOnlyList<ValueVO> Rows(string sheet) => ValueModel.Instance.LoadJson(sheet, true);

    /// <summary>A row's state from the saved data, now.</summary>
    public static ItemState Evaluate(string sheet, string area) =>
        UpgradeRules.Evaluate(sheet, GameData.GetLevelValue(sheet), AreaLevel(area), GameData.IsUnlockMilk, Rows(sheet));

    /// <summary>The states of all rows of an area, in table order.</summary>
    public static List<ItemState> EvaluateArea(string area)
    {
        var list = new List<ItemState>();
        foreach (var row in AreaModel.Instance.GetValueByName(area)) list.Add(Evaluate(row.SheetName, area));
        return list;
    }

    /// <summary>
    /// Buys the next level of a row when it is available and affordable: spends its price once,
    /// stores the level and reloads the production value. Anything else changes nothing.
    /// </summary>
    public static BuyResult BuyItem(string sheet, string area)
    {
        var s = Evaluate(sheet, area);
        switch (s.face)
        {
            case ItemFace.Max: return BuyResult.AtMax;
            case ItemFace.Locked: return BuyResult.Locked;
            case ItemFace.MilkLocked: return BuyResult.MilkLocked;
            case ItemFace.Missing:
                Debug.LogWarning($"[Upgrades] {sheet} has no row for level {s.level}");
                return BuyResult.NoRow;
        }
        if (!s.CanBuy(GameData.GameCoin)) return BuyResult.NotEnoughCoins;
        GameData.CostCoin(s.row!.Cost, ItemSourceTag);
        GameData.SetLevelValue(sheet, s.level + 1);
        PageHooks.Run(PageHooks.LoadValue, sheet, "reloading " + sheet);
        return BuyResult.Bought;
    }

    /// <summary>
    /// Raises the area one level when it is below its own top level and every row is at the top
    /// of its stage; pays the area's diamonds with that raise and only then.
    /// </summary>
    public static AreaResult UpgradeArea(string area)
    {
        var top = AreaModel.TopLevel(area);
        if (top == 0) return AreaResult.UnknownArea;
        var level = AreaLevel(area);
        if (level >= top) return AreaResult.AtTop;
        if (!UpgradeRules.AllAtStageTop(EvaluateArea(area)))
        {
            Debug.Log("无法升级");
            return AreaResult.NotReady;
        }
        GameData.SetLevelValue(area, level + 1);
        GameData.AddDiam(AreaRewardDiamonds, AreaSourceTag);
        return AreaResult.Raised;
    }
}
