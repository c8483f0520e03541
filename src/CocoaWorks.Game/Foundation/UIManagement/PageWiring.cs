using CocoaWorks.Engine;
using CocoaWorks.Game.Data.Production;
using CocoaWorks.Game.Data.Timing;
using CocoaWorks.Game.Economy;
using CocoaWorks.Game.Features.Upgrades;
using CocoaWorks.Game.Production;
using CocoaWorks.Game.Services;

namespace CocoaWorks.Game.Foundation.UIManagement;

/// <summary>
/// Connects the pages to the parts of the game that exist: production values, income, the
/// clock, the time services, analytics, the scene's particle effects, and the buildings that
/// open their upgrades page. Hooks of parts still to come (orders, missions, the tutorial, the
/// free-coin car, the battle pass) keep their neutral defaults.
/// </summary>
public static class PageWiring
{
    public static void Install()
    {
        PageHooks.LoadAllValues = static () => GameValue.LoadValue();
        PageHooks.LoadValue = static sheet => GameValue.LoadValue(sheet);
        PageHooks.IncomePerSecond = IncomeModel.GetIncome;
        PageHooks.EarningsRatio = static () => GameValue.EarningsRatio;
        PageHooks.Now = static () => TimeHooks.Now();
        PageHooks.FormatTime = static seconds => GameTimer.FormatTime2((long)MathF.Ceiling(MathF.Max(0f, seconds)));
        PageHooks.MainPageEntered = static () => TimeManager.Instance.InitTimer();
        PageHooks.CustomEvent = static (name, values) =>
        {
            var list = new KeyValuePair<string, object>[values.Length];
            for (var i = 0; i < values.Length; i++) list[i] = new KeyValuePair<string, object>(values[i].Key, values[i].Value);
            InternalSDK.SendTovanCustomEvent(name, list);
        };
        PageHooks.PlayAreaEffect = PlayAreaEffect;
        Presentation.Feedback.VexShotScreen.IsDevelopment = InternalSDK.IsNativeDebug;

        ProductionHooks.OpenUpgradePage = static area => UpgradePage.Open(area);
        ProductionHooks.PlaySound = static path => AudioManager.Instance.PlaySoundEffect(path);
        ProductionHooks.PlayMusic = static path => AudioManager.Instance.PlayBgMusic(path, isLoop: true, isContinue: true);
    }

    /// <summary>The particle effect of an upgraded area, where its building is in the scene.</summary>
    public static void PlayAreaEffect(string area)
    {
        ParticleEmitter? effect = area switch
        {
            "Plantation" => Alive(TreeParents.Instance)?.par,
            "Production" => Alive(FactoryScript.Instance)?.updataPar,
            "Office" => Alive(Features.Office.OfficeScript.Instance)?.par,
            _ => null,
        };
        if (effect != null) effect.Play();
    }

    private static T? Alive<T>(T? c) where T : Component => c != null ? c : null;
}
