using System.Globalization;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;

namespace CocoaWorks.Game.Features.Managers;

/// <summary>The managers as the review tools show them: levels file keys and the run summary.</summary>
public static class ManagerReport
{
    public const string LevelPrefix = "ManagerLevel";

    /// <summary>Whether a levels-file name is a manager's level ("ManagerLevel2002") of a manager in the table.</summary>
    public static bool TryParseLevelKey(string name, out int id)
    {
        id = 0;
        if (!name.StartsWith(LevelPrefix, StringComparison.Ordinal)) return false;
        if (!int.TryParse(name.AsSpan(LevelPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out id)) return false;
        foreach (var vo in ManagerModel.Instance.GetManagerArr())
            if (vo.CardID == id) return true;
        return false;
    }

    /// <summary>Sets a manager's level for a review run (0..10).</summary>
    public static void SetLevel(int id, int level) => SaveKeys.ManagerLevel.SetInt(id, ManagerRules.ClampLevel(level));

    /// <summary>Card id → level, skill uses and interval of every timed manager of the scene.</summary>
    public static SortedDictionary<string, object> Summary()
    {
        var result = new SortedDictionary<string, object>(StringComparer.Ordinal);
        var dark = BuffManager.Instance;
        if (dark != null) Add(result, dark.line);
        var milk = MCBuffManager.Instance;
        if (milk != null) Add(result, milk.line);
        return result;
    }

    /// <summary>Card id → the saved level, spare cards and whether the page was opened, for every manager of the table.</summary>
    public static SortedDictionary<string, object> Saved()
    {
        var result = new SortedDictionary<string, object>(StringComparer.Ordinal);
        foreach (var vo in ManagerModel.Instance.GetManagerArr())
        {
            var id = vo.CardID;
            result[id.ToString(CultureInfo.InvariantCulture)] = new SortedDictionary<string, object>(StringComparer.Ordinal)
            {
                [SaveKeys.ManagerLevel.NameFor(id)] = GameData.GetManagerLevel(id),
                [SaveKeys.CardCount.NameFor(id)] = GameData.GetCardCount(id),
                [SaveKeys.ManagerUnlocked.NameFor(id)] = SaveKeys.ManagerUnlocked.GetInt(id),
            };
        }
        return result;
    }

    private static void Add(SortedDictionary<string, object> into, BuffLine line)
    {
        foreach (var slot in line.Slots)
        {
            into[slot.cardId.ToString(CultureInfo.InvariantCulture)] = new SortedDictionary<string, object>(StringComparer.Ordinal)
            {
                ["level"] = ManagerSkills.Level(slot.cardId),
                ["owned"] = slot.skill.Owned,
                ["interval"] = Math.Round(slot.skill.Interval, 3),
                ["uses"] = slot.uses,
            };
        }
    }
}
