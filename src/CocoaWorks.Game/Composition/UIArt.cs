using CocoaWorks.Engine;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Art.Audio;
using CocoaWorks.Game.Art.Sprites;
using CocoaWorks.Game.Features.MainPage;
using CocoaWorks.Game.Features.Upgrades;
using CocoaWorks.Game.Foundation;
using CocoaWorks.Game.Pages;
using CocoaWorks.Game.Presentation.Feedback;
using Ui = CocoaWorks.Engine.UI.UI;

namespace CocoaWorks.Game.Composition;

/// <summary>
/// Registers the pages' resources (templates "UI/...", the tip, the fly pieces "Effect/...",
/// icons "Sprites/...", sounds "Audio/...") and builds the canvases a game scene needs.
/// Adding a page is one template registered here and one row in "Doc/UITypeJson".
/// </summary>
public static class UIArt
{
    public const int CanvasOrder = 10, EffectCanvasOrder = 20;

    /// <summary>Every template, by resource path.</summary>
    public static readonly IReadOnlyList<(string Path, Func<Transform?, GameObject> Build)> Templates = new (string, Func<Transform?, GameObject>)[]
    {
        (MainPageTemplate.Path, MainPageTemplate.Build),
        (UpgradePageTemplate.Path, UpgradePageTemplate.Build),
        (Features.Upgrades.UpgradeItem.TemplatePath, UpgradePageTemplate.BuildItem),
        (Features.MilkUnlock.UnLockMCPageTemplate.Path, Features.MilkUnlock.UnLockMCPageTemplate.Build),
        (GlobalGameTip.TemplatePath, FeedbackTemplates.BuildTip),
        (Features.Missions.MissionPageTemplate.Path, Features.Missions.MissionPageTemplate.Build),
        (Features.Orders.OrderPageTemplate.Path, Features.Orders.OrderPageTemplate.Build),
        (Features.Rewards.RewardTemplates.PanelPath, Features.Rewards.RewardTemplates.BuildPanel),
        (Features.Rewards.RewardItem.TemplatePath, Features.Rewards.RewardTemplates.BuildItem),
        (Features.Boosts.BoostTemplates.DoublePath, Features.Boosts.BoostTemplates.BuildDouble),
        (Features.Boosts.BoostTemplates.SpeedPath, Features.Boosts.BoostTemplates.BuildSpeed),
        (Features.Shop.ShopTemplates.Path, Features.Shop.ShopTemplates.Build),
        (CollectEffect.Gold, p => FeedbackTemplates.BuildPiece(p, GameIcons.Coin)),
        (CollectEffect.Diam, p => FeedbackTemplates.BuildPiece(p, GameIcons.Diamond)),
        (CollectEffect.Contract, p => FeedbackTemplates.BuildPiece(p, GameIcons.Contract)),
        (CollectEffect.Order, p => FeedbackTemplates.BuildPiece(p, GameIcons.Star)),
        (Features.Managers.ManagerTemplates.PanelPath, Features.Managers.ManagerTemplates.BuildPanel),
        (Features.Managers.ManagerTemplates.PagePath, Features.Managers.ManagerTemplates.BuildPage),
        (Features.Managers.ManagerTemplates.BuyPath, Features.Managers.ManagerTemplates.BuildBuy),
        (Features.Maps.MapTemplates.PagePath, Features.Maps.MapTemplates.BuildPage),
        (Features.Maps.MapTemplates.ItemPath, Features.Maps.MapTemplates.BuildItem),
        (Features.Maps.ChangeMapLoading.TemplatePath, Features.Maps.MapTemplates.BuildLoading),
        (Features.BattlePass.BattlePassTemplates.PagePath, Features.BattlePass.BattlePassTemplates.BuildPage),
        (Features.BattlePass.BattleActionItem.TemplatePath, Features.BattlePass.BattlePassTemplates.BuildItem),
        (Features.FreeCoins.FreeCoinPlane.TemplatePath, Features.FreeCoins.FreeCoinPlaneTemplate.Build),
        (Features.Offline.OfflinePage.TemplatePath, Features.Offline.OfflinePageTemplate.Build),
        (Features.Settings.SettingPage.TemplatePath, Features.Settings.SettingPageTemplate.Build),
    };

    /// <summary>Registers templates, icons and sounds (safe to call again).</summary>
    public static void Register()
    {
        foreach (var (path, build) in Templates)
        {
            var prefab = new Prefab(path, build);
            Resources.Register(path, () => prefab);
        }
        GameIcons.Register();
        GameSounds.Register();
    }

    /// <summary>
    /// Builds the UI of a game scene: the page canvas "Canvas", the canvas of the flying coins
    /// above it, and the UI root that opens the main page when the scene starts. (The world's
    /// floating displays own the name "PopCanvas", so the coins fly on a canvas of their own.)
    /// </summary>
    public static UIRoot BuildSceneUI()
    {
        Register();
        Ui.CreateCanvas(UIManager.CanvasName, CanvasOrder);
        Ui.CreateCanvas(CollectEffect.EffectCanvasName, EffectCanvasOrder);
        InputUtil.PointerOverUI ??= GameRoot.PointerOverUI;
        new GameObject("[Display]").AddComponent<Features.Settings.DisplayKeeper>();
        // The tap speed-up's seconds over each vehicle (no vehicles, no chips).
        SpeedUpBadges.Create();
        return new GameObject("UIRoot").AddComponent<UIRoot>();
    }
}
