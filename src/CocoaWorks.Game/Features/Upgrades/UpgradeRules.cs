using CocoaWorks.Game.Data.Tables;

namespace CocoaWorks.Game.Features.Upgrades;

/// <summary>What an upgrade row shows and allows.</summary>
public enum ItemFace
{
    /// <summary>The next level can be bought.</summary>
    Upgradable,
    /// <summary>At the top of the stage the area allows (or of the whole table).</summary>
    Max,
    /// <summary>Not built yet: the area must reach the row's stage first.</summary>
    Locked,
    /// <summary>A milk-line row while the milk line is not bought.</summary>
    MilkLocked,
    /// <summary>The table has no row for the saved level (logged); nothing can be bought.</summary>
    Missing,
}

/// <summary>One upgrade row's state at an area level: the rows it reads and what it shows.</summary>
public sealed class ItemState
{
    public string sheet = "";
    public int level;
    public int areaLevel;
    public ItemFace face;

    /// <summary>The row of the current level (null when the table has none).</summary>
    public ValueVO? row;

    /// <summary>The row of the next level (null at the top, or when the next level is not reachable).</summary>
    public ValueVO? next;

    /// <summary>The row whose stage the progress bar measures.</summary>
    public ValueVO? shown;

    /// <summary>The level and the top of the shown stage, as they count toward the area's completion (0, 0 while locked).</summary>
    public int countedLevel, countedMax;

    public bool isMax => face == ItemFace.Max;
    public bool isLocked => face is ItemFace.Locked or ItemFace.MilkLocked;

    /// <summary>Coins the next level costs (0 when there is nothing to buy).</summary>
    public float cost => face == ItemFace.Upgradable && row != null ? row.Cost : 0f;

    /// <summary>Whether the next level can be bought with these coins.</summary>
    public bool CanBuy(double coins) => face == ItemFace.Upgradable && row != null && next != null && coins >= row.Cost;
}

/// <summary>
/// The rules of the upgrades page, apart from any widget: what a row shows at an area level,
/// the completion of an area, and when the area itself can go up a level.
/// </summary>
public static class UpgradeRules
{
    /// <summary>The rows of the milk line's price and speed tables that stay locked until the line is bought.</summary>
    public static readonly IReadOnlyList<string> MilkGatedSheets = new[] { "MC_ChocolateUnitPrice", "MC_WorkerSpeed", "MC_PickupSpeed", "MC_TruckSpeed" };

    public static bool IsMilkGated(string? sheet)
    {
        foreach (var s in MilkGatedSheets)
            if (string.Equals(s, sheet, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>The state of a row at item level <paramref name="level"/> in an area at <paramref name="areaLevel"/>.</summary>
    public static ItemState Evaluate(string sheet, int level, int areaLevel, bool milkUnlocked, IReadOnlyList<ValueVO> rows)
    {
        var s = new ItemState { sheet = sheet, level = level, areaLevel = areaLevel };
        var r = RowAt(rows, level);
        if (r == null)
        {
            s.face = ItemFace.Missing;
            return s;
        }
        s.row = r;
        var next = RowAt(rows, level + 1);
        // The next level exists but belongs to a stage the area has not reached: nothing to buy yet.
        var nextOutOfReach = next != null && next.Stage > areaLevel;
        var atMax = (level >= r.StageMaxLevel && r.Stage == areaLevel) || (areaLevel < r.Stage && level != 0) || next == null || nextOutOfReach;
        s.shown = r.Stage == areaLevel || areaLevel < r.Stage || next == null || nextOutOfReach ? r : next;
        s.face = atMax ? ItemFace.Max : ItemFace.Upgradable;
        s.next = atMax ? null : next;
        s.countedLevel = level;
        s.countedMax = s.shown.StageMaxLevel;

        if (areaLevel < r.Stage && level == 0) Lock(s, ItemFace.Locked);
        else if (!milkUnlocked && IsMilkGated(sheet)) Lock(s, ItemFace.MilkLocked);
        return s;
    }

    private static void Lock(ItemState s, ItemFace face)
    {
        s.face = face;
        s.next = null;
        s.countedLevel = 0;
        s.countedMax = 0;
    }

    private static ValueVO? RowAt(IReadOnlyList<ValueVO> rows, int level) =>
        level >= 0 && level < rows.Count ? rows[level] : null;

    /// <summary>Fill (0..1) and whole percent of an area's completion; an area with nothing counted is at 0.</summary>
    public static (float Fill, int Percent) Completion(int sumLevels, int sumMaxima)
    {
        if (sumMaxima <= 0) return (0f, 0);
        var fill = Math.Clamp((float)sumLevels / sumMaxima, 0f, 1f);
        return (fill, (int)(fill * 100f));
    }

    /// <summary>Sums of the counted levels and stage tops.</summary>
    public static (int Levels, int Maxima) Sums(IEnumerable<ItemState> items)
    {
        int levels = 0, maxima = 0;
        foreach (var i in items)
        {
            levels += i.countedLevel;
            maxima += i.countedMax;
        }
        return (levels, maxima);
    }

    /// <summary>Whether every available row is at the top of its shown stage (nothing left to buy at this area level).</summary>
    public static bool AllAtStageTop(IEnumerable<ItemState> items)
    {
        var any = false;
        foreach (var i in items)
        {
            any = true;
            if (i.face == ItemFace.Upgradable) return false;
        }
        return any;
    }

    /// <summary>Whether the area can go up a level: below its own top level and nothing left to buy.</summary>
    public static bool CanRaiseArea(string area, int areaLevel, IEnumerable<ItemState> items) =>
        areaLevel < AreaModel.TopLevel(area) && AllAtStageTop(items);
}
