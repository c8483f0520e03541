using System.Globalization;
using System.Text;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Storage;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Features.Managers;
using CocoaWorks.Game.Foundation;
using CocoaWorks.Game.Pages;
using CocoaWorks.Game.Tests.Tables;

namespace CocoaWorks.Game.Tests.Managers;

/// <summary>
/// Small manager tables in a throw-away content folder, an in-memory save store, the managers
/// wired to the player data, and the main page's red dot caught in <see cref="RedDot"/>.
/// </summary>
public sealed class ManagerFixture : IDisposable
{
    public readonly TableFixture Tables = new();
    public readonly MemoryLogSink Log;
    public readonly List<(string Name, (string Key, string Value)[] Values)> Events = new();
    public bool? RedDot;

    /// <summary>Diamonds per missing card (table) and per missing contract (global table).</summary>
    public const int PerCard = 10, PerContract = 2;

    /// <param name="rows">Level rows: (card, level, card cost, contract cost, interval); null for the standard ones.</param>
    public ManagerFixture(IEnumerable<(int Card, int Level, int Cards, int Contracts, float Interval)>? rows = null)
    {
        Log = Tables.Log;
        GameData.ResetRuntimeState();
        GameDataHooks.Reset();
        PageHooks.Reset();
        MessageCenter.Instance.Clear();
        PlayerPrefsSQL.Open(new InMemoryKeyValueStore());
        Tables.Write("Global", "[{\"Config\":" + PerContract + ",\"GlobalParamName\":\"ManagerContractDiamonds\",\"NameCN\":\"\"}]");
        Tables.Write("Manager", "[" + string.Join(",",
            Manager(2001, "Plantation"), Manager(2101, "Plantation"), Manager(2002, "Production"), Manager(2003, "Production"),
            Manager(2004, "Office"), Manager(2102, "Office")) + "]");
        Tables.Write("ManagerUpgrade", "[" + string.Join(",", Rows(rows ?? StandardRows())) + "]");
        ManagerSkills.ResetLog();
        Features.Managers.Manager.ResetInstance();
        ManagerHooks.ShowMainRedDot = on => RedDot = on;
        ManagerWiring.Install();
        PageHooks.CustomEvent = (name, values) => Events.Add((name, values));
        Features.Managers.Manager.Instance.ManagerInit();
    }

    /// <summary>Every card, levels 0..10: cards cost level + 1, contracts 5 × level, the interval 20 − level.</summary>
    public static IEnumerable<(int, int, int, int, float)> StandardRows()
    {
        foreach (var card in new[] { 2001, 2101, 2002, 2003, 2004, 2102 })
            for (var level = 0; level <= 10; level++)
                yield return (card, level, level == 10 ? 0 : level + 1, level == 10 ? 0 : 5 * level, 20f - level);
    }

    private static string Manager(int id, string area) =>
        $"{{\"CardID\":{id},\"ID\":1,\"ManagerCardPic\":\"ManagerCard_{id}\",\"ManagerPortrait\":\"ManagerPortrait_{id}\",\"ManagerCategory\":\"c\",\"ManagerCategoryIcon\":\"i\",\"ManagerName\":\"manager_{id}_name\",\"Rarity\":2,\"Area\":\"{area}\",\"ManagerDiamonds\":{PerCard}}}";

    private static IEnumerable<string> Rows(IEnumerable<(int Card, int Level, int Cards, int Contracts, float Interval)> rows)
    {
        var id = 1;
        foreach (var r in rows)
        {
            var sb = new StringBuilder();
            sb.Append("{\"ID\":").Append(id++).Append(",\"CardID\":").Append(r.Card).Append(",\"CardLevel\":").Append(r.Level)
              .Append(",\"LevelupCardCost\":").Append(r.Cards).Append(",\"LevelupContractCost\":").Append(r.Contracts)
              .Append(",\"SkillDes\":\"s\",\"SkillParam1\":").Append(r.Interval.ToString(CultureInfo.InvariantCulture))
              .Append(",\"SkillParam2\":0.5,\"SkillParam3\":0.25,\"SkillParam4\":8}");
            yield return sb.ToString();
        }
    }

    /// <summary>Hires a manager and raises him to a level straight in the save (no costs).</summary>
    public static void SetLevel(int id, int level) => SaveKeys.ManagerLevel.SetInt(id, level);

    public void Dispose()
    {
        PlayerPrefsSQL.Close();
        GameDataHooks.Reset();
        PageHooks.Reset();
        ManagerHooks.Reset();
        Features.Managers.Manager.ResetInstance();
        ManagerSkills.ResetLog();
        GameData.ResetRuntimeState();
        Tables.Dispose();
    }
}
