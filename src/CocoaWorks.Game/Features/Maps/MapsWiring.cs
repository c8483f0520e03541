using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Features.BattlePass;
using CocoaWorks.Game.Features.Launch;
using CocoaWorks.Game.Pages;
using CocoaWorks.Game.Services;

namespace CocoaWorks.Game.Features.Maps;

/// <summary>Connects the maps and the battle pass to the launch, the main page and analytics.</summary>
public static class MapsWiring
{
    public static void Install()
    {
        LaunchCtr.ResumeScene = MapSwitch.Resume;
        PageHooks.BattlePassRunning = static () =>
        {
            // The main page redraws its pass button whenever the claimable state moves; with no main page, nothing does.
            var pass = BattleActionModel.Instance;
            pass.OnHaveCanClaimed ??= static () => (UIManager.Instance.mainPage as MainPage.MainPage)?.UpdateBattleAction();
            return pass.RestTime() > 0;
        };
        PageHooks.BattlePassCanClaim = static () => BattleActionModel.Instance.CheckCanClaim();
        BattlePassRewards.CustomEvent = SendEvent;
        BattlePassRewards.ShowGivenRewards = static (cards, tag, pay) =>
            Rewards.RewardPanel.ShowGiven(cards, tag, pay) is null ? null : cards;
        MapPage.CustomEvent = SendEvent;
    }

    /// <summary>Puts the hooks back to their neutral defaults (tests).</summary>
    public static void Reset()
    {
        LaunchCtr.ResumeScene = static () => null;
        BattlePassRewards.Reset();
        MapPage.CustomEvent = static (_, _) => { };
    }

    private static void SendEvent(string name, (string Key, string Value)[] values)
    {
        var list = new KeyValuePair<string, object>[values.Length];
        for (var i = 0; i < values.Length; i++) list[i] = new KeyValuePair<string, object>(values[i].Key, values[i].Value);
        InternalSDK.SendTovanCustomEvent(name, list);
    }
}
