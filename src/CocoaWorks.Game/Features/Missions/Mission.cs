using System.Globalization;
using CocoaWorks.Engine;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Features.Orders;
using CocoaWorks.Game.Foundation;

namespace CocoaWorks.Game.Features.Missions;

/// <summary>
/// The three mission slots: counting the game's mission messages into them, the red dot, and
/// paying a reached mission once. A batch is replaced when all three are collected; when the
/// table runs out the missions stay finished, also after a restart.
/// </summary>
public sealed class Mission : Singleton<Mission>
{
    public const string RewardTag = "mission reward";

    public readonly MissionSave[] saves = new MissionSave[GameData.MaxMissionNum];
    public bool isMissionFinished;
    public MissionPage? missionPage;

    // What the simulation summary counts, for this process.
    public int completedCount, collectedCount;

    /// <summary>Shows or hides the main page's mission red dot.</summary>
    public static Action<bool> RedDot = DefaultRedDot;
    /// <summary>Shows the main page's missions button (all done).</summary>
    public static Action ShowMissionsButton = static () => { };

    private static MissionsModel Model => MissionsModel.Instance;

    public Mission()
    {
        for (var i = 0; i < saves.Length; i++) saves[i] = MissionSave.Empty(i);
    }

    public static void ResetHooks()
    {
        RedDot = DefaultRedDot;
        ShowMissionsButton = static () => { };
    }

    private static void DefaultRedDot(bool on)
    {
        var main = Pages.UIManager.Instance.mainPage as MainPage.MainPage;
        if (main != null && main.gameObject != null && main.MissionRedDot != null && main.MissionRedDot.activeSelf != on)
            main.MissionRedDot.SetActive(on);
    }

    // The map the slots were loaded for: a message before the next map's slots are loaded counts nowhere.
    private int _map = -1;

    public void MissionInit()
    {
        _map = GameData.Map;
        if (!PlayerPrefsSQL.HasKey(SaveKeys.Mission.NameFor(0), SaveKeys.Mission.MapScoped)) Model.GenerateMissions();
        isMissionFinished = SaveKeys.IsMissionFinished.Get() != 0;
        LoadSaves();
        if (isMissionFinished) OrderHooks.Run(ShowMissionsButton, "showing the missions button");
    }

    /// <summary>Re-reads the slots; a damaged slot is handed out afresh from its row, or left empty.</summary>
    public void LoadSaves()
    {
        for (var i = 0; i < saves.Length; i++)
        {
            var s = Model.GetMissionSaveByIndex(i, out var damaged);
            if (damaged) s = Regenerate(i);
            saves[i] = s ?? MissionSave.Empty(i);
        }
        RedDotCheck();
    }

    // A damaged slot gets the row its place in the batch stands for, counted from its start again.
    private MissionSave Regenerate(int slot)
    {
        var batchStart = Math.Max(0, SaveKeys.CurrentMissionIndex.Get() - GameData.MaxMissionNum);
        var id = batchStart + slot + 1;
        var s = Model.TryGetRow(id) != null ? Model.NewSlot(slot, id) : MissionSave.Empty(slot);
        Model.SetMissionSave(s);
        return s;
    }

    public MissionSave GetMissionSave(int index) => saves[Math.Clamp(index, 0, saves.Length - 1)];

    /// <summary>Counts one event (or one upgrade level) into the first slot of that type that is not collected yet.</summary>
    public void HandleMissionMsg(string msg)
    {
        if (isMissionFinished || string.IsNullOrEmpty(msg) || _map != GameData.Map) return;
        foreach (var s in saves)
        {
            if (s.isEmpty || s.isFinished || s.vo == null || !string.Equals(s.vo.Type, msg, StringComparison.Ordinal)) continue;
            var was = s.IsReached;
            s.CurrentVal = (int)Math.Min((long)s.CurrentVal + 1, int.MaxValue - 1);
            if (!was && s.IsReached) completedCount++;
            Model.SetMissionSave(s);
            LoadSaves();
            missionPage?.FillItems();
            return;
        }
    }

    public bool AnyReached()
    {
        if (isMissionFinished) return false;
        foreach (var s in saves) if (s.IsReached) return true;
        return false;
    }

    public void RedDotCheck()
    {
        var on = AnyReached();
        OrderHooks.Run(() => RedDot(on), "the mission red dot");
    }

    /// <summary>
    /// Pays a reached slot once: the slot is saved as collected in the same save as the grant.
    /// Returns what was paid (coins or diamonds), or null when the slot is not collectable now.
    /// </summary>
    public (bool Coins, int Amount)? Collect(int index)
    {
        if (index < 0 || index >= saves.Length) return null;
        var s = Model.GetMissionSaveByIndex(index, out _);
        if (s == null || !s.IsReached) return null;
        var row = s.vo!;
        s.isFinished = true;
        var amount = Math.Max(0, row.Reward);
        // The slot is saved as collected in the same save as its reward (and the next batch, when it comes).
        using var held = PlayerPrefsSQL.HoldFlush();
        Model.SetMissionSave(s, flush: false);
        if (row.PaysCoins) GameData.AddCoin(amount, RewardTag);
        else GameData.AddDiam(amount, RewardTag);
        collectedCount++;
        saves[index] = s;
        OrderHooks.Run(() => OrderHooks.CustomEvent("mainline_task", new[] { ("id", row.ID.ToString(CultureInfo.InvariantCulture)) }), "the mission event");
        OrderHooks.Run(() => Services.InternalSDK.SendUMEvent(Services.AnalyticsIds.MissionReward(row.ID)), "the mission dot");
        OnItemsClicked();
        return (row.PaysCoins, amount);
    }

    /// <summary>When every slot is empty or collected, the next batch comes; none left ends the missions.</summary>
    public void OnItemsClicked()
    {
        foreach (var s in saves) if (!s.isEmpty && !s.isFinished) { RedDotCheck(); return; }
        if (!Model.GenerateMissions())
        {
            Debug.Log("已经完成所有任务");
            for (var i = 0; i < saves.Length; i++) Model.SetMissionSave(MissionSave.Empty(i), flush: false);
            MissionFinished();
        }
        LoadSaves();
    }

    /// <summary>All missions are done: saved as 1 so the finished state holds after a restart.</summary>
    public void MissionFinished()
    {
        isMissionFinished = true;
        SaveKeys.IsMissionFinished.Set(1);
        OrderHooks.Run(ShowMissionsButton, "showing the missions button");
    }
}
