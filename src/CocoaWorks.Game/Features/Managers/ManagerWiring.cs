using CocoaWorks.Engine;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Pages;

namespace CocoaWorks.Game.Features.Managers;

/// <summary>
/// Connects the managers to the player data and the pages. The hooks are added to, not
/// replaced, so the other features listening on them keep their reactions.
/// </summary>
public static class ManagerWiring
{
    public static void Install()
    {
        // Removed first, so a second install does not run them twice.
        GameDataHooks.ManagerLevelRaised = Once(GameDataHooks.ManagerLevelRaised, RebuildBuffs);
        GameDataHooks.ManagerChanged = Once(GameDataHooks.ManagerChanged, Refresh);
        GameDataHooks.ContractsChanged = Once(GameDataHooks.ContractsChanged, Check);
        PageHooks.MainPageStarted = Once(PageHooks.MainPageStarted, Init);
    }

    private static T Once<T>(T hook, T mine) where T : Delegate =>
        (T)Delegate.Combine(Delegate.Remove(hook, mine), mine)!;

    private static void Refresh(int id) => Manager.Instance.UpgradeManagerItem(id);
    private static void Check() => Manager.Instance.CheckManager();
    private static void Init() => Manager.Instance.ManagerInit();

    /// <summary>Both lines re-read their managers' skills (the milk one only while it exists).</summary>
    public static void RebuildBuffs(int id)
    {
        var dark = BuffManager.Instance;
        if (dark != null) dark.InitBuff();
        var milk = MCBuffManager.Instance;
        if (milk != null) milk.InitBuff();
    }

    /// <summary>The managers' part of a scene: the two lines' skill timers, starting at 0.</summary>
    public static void BuildScene()
    {
        new GameObject("BuffManager").AddComponent<BuffManager>();
        new GameObject("MCBuffManager").AddComponent<MCBuffManager>();
    }
}
