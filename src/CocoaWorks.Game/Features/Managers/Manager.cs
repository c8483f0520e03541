using CocoaWorks.Engine;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Foundation;
using CocoaWorks.Game.Pages;

namespace CocoaWorks.Game.Features.Managers;

/// <summary>
/// The card progress of every manager of the current map, one record per manager table row in
/// table order. The save is the truth: a record is rebuilt from it on every card or level change.
/// </summary>
public sealed class Manager : Singleton<Manager>
{
    public readonly List<MagItem> magList = new();

    /// <summary>The open manager list page, or null.</summary>
    public ManagerPanel? magPanel;

    /// <summary>Builds the list from the table, then checks the main page's dot.</summary>
    public void ManagerInit()
    {
        magList.Clear();
        foreach (var vo in ManagerModel.Instance.GetManagerArr()) magList.Add(GetMagItem(vo.CardID));
        CheckManagerRedDot();
    }

    /// <summary>A fresh record from the saved values.</summary>
    public MagItem GetMagItem(int cardId)
    {
        var level = ManagerSkills.Level(cardId);
        var item = new MagItem { magId = cardId, level = level, CurrentCard = Math.Max(0, GameData.GetCardCount(cardId)) };
        if (level > 0)
        {
            var row = ManagerUpgradeModel.Instance.GetValueByName(cardId, level);
            if (row != null)
            {
                item.TargetCard = Math.Max(0, row.LevelupCardCost);
                item.TargetContract = Math.Max(0, row.LevelupContractCost);
            }
        }
        return item;
    }

    /// <summary>Replaces the record of a card after its cards or level changed, then redraws.</summary>
    public void UpgradeManagerItem(int cardId)
    {
        // Cards may arrive before the main page built the list.
        if (magList.Count == 0) ManagerInit();
        var i = IndexOf(cardId);
        if (i < 0)
        {
            Debug.LogError("没有找到ID " + cardId);
            return;
        }
        magList[i] = GetMagItem(cardId);
        CheckManager();
    }

    /// <summary>Checks the main page's dot and redraws the open list page.</summary>
    public void CheckManager()
    {
        CheckManagerRedDot();
        if (magPanel != null && magPanel.gameObject != null) magPanel.Refresh();
    }

    /// <summary>The main page's manager dot: on while any hired manager below the top can level up or was never looked at.</summary>
    public void CheckManagerRedDot()
    {
        var on = false;
        var contracts = GameData.GameContract;
        foreach (var m in magList)
        {
            if (!ManagerRules.ListRedDot(m.level, m.CurrentCard, m.TargetCard, contracts, m.TargetContract, GetManagerUnlocked(m.magId))) continue;
            on = true;
            break;
        }
        try { ManagerHooks.ShowMainRedDot(on); }
        catch (Exception e) { Debug.LogError($"[Managers] showing the red dot failed: {e.Message}"); }
    }

    /// <summary>The record of a card; an unknown id logs and gives the first record (an empty one when there is none).</summary>
    public MagItem GetMagItemByID(int id)
    {
        var i = IndexOf(id);
        if (i >= 0) return magList[i];
        Debug.LogError("没有找到对应id " + id);
        return magList.Count > 0 ? magList[0] : new MagItem { magId = id };
    }

    /// <summary>Whether the manager's detail page was ever opened.</summary>
    public static bool GetManagerUnlocked(int id) => SaveKeys.ManagerUnlocked.GetInt(id) == 1;

    public static void SetManagerUnlocked(int id)
    {
        if (GetManagerUnlocked(id)) return;
        SaveKeys.ManagerUnlocked.SetInt(id, 1);
    }

    private int IndexOf(int id)
    {
        for (var i = 0; i < magList.Count; i++)
            if (magList[i].magId == id) return i;
        return -1;
    }

    public static void ShowOnMainPage(bool on)
    {
        var dot = (UIManager.Instance.mainPage as MainPage.MainPage)?.ManagerRedDot;
        if (dot != null && dot.activeSelf != on) dot.SetActive(on);
    }
}
