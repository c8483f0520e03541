using CocoaWorks.Engine;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;

namespace CocoaWorks.Game.Features.Managers;

/// <summary>The card ids with a role in the game.</summary>
public static class ManagerIds
{
    public const int Worker = 2001, Forklift = 2002, Production = 2003, Truck = 2004;
    public const int Hr = 2101, Order = 2102;
    public const int MilkWorker = 2301, Pickup = 2302, MilkProduction = 2303, MilkTruck = 2304;

    /// <summary>Milk-line cards are 2300 and up.</summary>
    public static bool IsMilk(int id) => id >= 2300;
}

/// <summary>One manager's skill at its current level.</summary>
/// <param name="Owned">Hired, with a usable row (a missing row or an interval of 0 or less counts as not owned).</param>
public readonly record struct SkillParams(bool Owned, float Interval, float Param2, float Param3, float Duration)
{
    public static readonly SkillParams None = new(false, 0f, 0f, 0f, 0f);
}

/// <summary>Reads the skill rows of hired managers; a bad row makes the manager not owned and is logged once.</summary>
public static class ManagerSkills
{
    private static readonly HashSet<(int Id, int Level, string Why)> Logged = new();
    private static readonly object Gate = new();

    /// <summary>The saved level of a manager, kept within 0..10.</summary>
    public static int Level(int id) => ManagerRules.ClampLevel(GameData.GetManagerLevel(id));

    /// <summary>The row of a manager at its current level, or null.</summary>
    public static ManagerUpgradeVO? Row(int id) => ManagerUpgradeModel.Instance.GetValueByName(id, Level(id));

    /// <summary>
    /// A timed skill (workers, vehicles, factory): owned only when hired, its row exists and its
    /// interval is a positive number, so no skill can fire every frame.
    /// </summary>
    public static SkillParams Timed(int id)
    {
        var level = Level(id);
        var row = ManagerUpgradeModel.Instance.GetValueByName(id, level);
        if (level <= 0) return SkillParams.None;
        if (row == null)
        {
            LogOnce(id, level, "row", $"[Managers] manager {id} has no row for level {level}; its skill is off");
            return SkillParams.None;
        }
        if (!(row.SkillParam1 > 0f) || !float.IsFinite(row.SkillParam1))
        {
            LogOnce(id, level, "interval", $"[Managers] manager {id} at level {level} has the interval {row.SkillParam1}; its skill is off");
            return SkillParams.None;
        }
        return new SkillParams(true, row.SkillParam1, Finite(row.SkillParam2), Finite(row.SkillParam3), Math.Max(0f, Finite(row.SkillParam4)));
    }

    /// <summary>A skill that is a plain value (the order managers): the row when hired, else null (a missing row is logged once).</summary>
    public static ManagerUpgradeVO? Passive(int id)
    {
        var level = Level(id);
        if (level <= 0) return null;
        var row = ManagerUpgradeModel.Instance.GetValueByName(id, level);
        if (row == null) LogOnce(id, level, "row", $"[Managers] manager {id} has no row for level {level}; its skill is off");
        return row;
    }

    /// <summary>Forgets what was logged (a new table, tests).</summary>
    public static void ResetLog()
    {
        lock (Gate) Logged.Clear();
    }

    private static void LogOnce(int id, int level, string why, string text)
    {
        lock (Gate)
        {
            if (!Logged.Add((id, level, why))) return;
        }
        Debug.LogError(text);
    }

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;
}

/// <summary>
/// The two managers that act on orders, as values the order logic reads when it needs them.
/// Both are 0 while the manager is not hired.
/// </summary>
public static class OrderManagerEffects
{
    /// <summary>Whole seconds the order manager (2102) takes off the wait for the next order (never negative).</summary>
    public static int WaitReductionSeconds()
    {
        var row = ManagerSkills.Passive(ManagerIds.Order);
        if (row == null || !float.IsFinite(row.SkillParam1) || row.SkillParam1 <= 0f) return 0;
        return (int)MathF.Min(row.SkillParam1, int.MaxValue / 2f);
    }

    /// <summary>The wait for the next order after the order manager: never below 0.</summary>
    public static int ShortenWait(int seconds) => Math.Max(0, seconds - WaitReductionSeconds());

    /// <summary>The extra contracts the HR manager (2101) adds to an ordinary order's contract reward: reward × factor, truncated.</summary>
    public static int ContractBonus(int reward)
    {
        if (reward <= 0) return 0;
        var row = ManagerSkills.Passive(ManagerIds.Hr);
        if (row == null || !float.IsFinite(row.SkillParam2) || row.SkillParam2 <= 0f) return 0;
        return (int)Math.Min(int.MaxValue / 2d, Math.Floor(reward * (double)row.SkillParam2));
    }
}
