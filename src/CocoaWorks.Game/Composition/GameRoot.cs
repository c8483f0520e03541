using CocoaWorks.Engine;
using CocoaWorks.Engine.Json;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Features.Maps;
using CocoaWorks.Game.Features.Tutorial;
using CocoaWorks.Game.Features.Upgrades;
using CocoaWorks.Game.Foundation;
using CocoaWorks.Game.Foundation.Time;
using CocoaWorks.Game.Pages;
using CocoaWorks.Game.Production;
using CocoaWorks.Game.Services;
using CocoaWorks.Game.Timing;

namespace CocoaWorks.Game.Composition;

/// <summary>
/// The one place that connects the subsystems. Each subsystem talks upwards only through its
/// hooks class (static delegates with neutral defaults); <see cref="Install"/> connects them for
/// the game, the exe's window and simulation runs, and <see cref="ResetHooks"/> returns every one
/// of them to its neutral default, which is what each test fixture calls when it ends.
/// A new feature with hooks of its own adds its hooks class to <see cref="HookClasses"/> and its
/// connections to <see cref="Install"/>.
/// </summary>
public static class GameRoot
{
    /// <summary>Every hooks class; each has a <c>Reset()</c> that restores its neutral defaults.</summary>
    public static readonly IReadOnlyList<Type> HookClasses = new[]
    {
        typeof(InputUtil),
        typeof(GameDataHooks),
        typeof(TimeHooks),
        typeof(ProductionHooks),
        typeof(PageHooks),
        typeof(Features.Managers.ManagerHooks),
        typeof(MapsWiring),
        typeof(GuideWiring),
    };

    /// <summary>Connects every subsystem's hooks for a game run (safe to call again).</summary>
    public static void Install()
    {
        InstallWorld();
        InstallPages();
        Features.Orders.OrderWiring.Install();
        Features.Managers.ManagerWiring.Install();
        // The milk managers boost the milk line's own actors once it is built.
        Features.Managers.ManagerHooks.MilkTargets = new MilkLineTargets();
        MapsWiring.Install();
        Features.Office.OfficeWiring.Install();
        RegisterSimulationSections();
    }

    /// <summary>The sections the headless simulation's summary carries, one line per feature (see <see cref="SimulationReport"/>).</summary>
    private static void RegisterSimulationSections()
    {
        CurrencySection.Register();
        SimulationReport.Add("managers", static _ => Features.Managers.ManagerReport.Summary());
        SimulationReport.Add("rewards", static _ => Features.Shop.RewardsReport.Summary());
        SimulationReport.Add("orders", static _ => Features.Orders.OrderAutoPlayer.OrdersSection());
        SimulationReport.Add("missions", static _ => Features.Orders.OrderAutoPlayer.MissionsSection());
        MilkSection.Register();
        SimulationReport.Add("maps", static _ => MapReport.MapsSection());
        SimulationReport.Add("battlePass", static _ => MapReport.BattlePassSection());
    }

    /// <summary>
    /// Returns every hook of every subsystem to its neutral default: the hooks classes, and the
    /// few seams that live beside the code they serve (the screenshot tool, the A/B table flag,
    /// the milk flag the chests read, the upload timer, the device clock and culture).
    /// </summary>
    public static void ResetHooks()
    {
        foreach (var type in HookClasses)
        {
            var reset = type.GetMethod("Reset", System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static, Type.EmptyTypes)
                ?? throw new InvalidOperationException($"{type.Name} has no public static Reset()");
            reset.Invoke(null, null);
        }
        Presentation.Feedback.VexShotScreen.Capture = null;
        Data.Tables.TableLoader.IsOldVersion = null!;
        Data.Tables.ChestModel.ResetMilkUnlocked();
        Features.Orders.OrderHooks.Reset();
        Features.Missions.Mission.ResetHooks();
        PlayerPrefsSQL.UploadTimer = null;
        PluginManager.DeviceClock = static () => DateTime.Now;
        TrustedClock.ResetForTests();
        PluginManager.DeviceMemoryMb = static () => GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024);
        Localization.LocalizationControl.DeviceCulture = static () => System.Globalization.CultureInfo.CurrentUICulture;
    }

    /// <summary>
    /// Adds a watcher behind the installed currency hook (the simulation counts the trucks'
    /// income with it); disposing it puts the previous hook back.
    /// </summary>
    public static IDisposable WatchCurrency(Action<VirtualCurrencyRecord> watcher)
    {
        var previous = GameDataHooks.VirtualCurrency;
        GameDataHooks.VirtualCurrency = r =>
        {
            previous(r);
            watcher(r);
        };
        return new Restore(() => GameDataHooks.VirtualCurrency = previous);
    }

    private sealed class Restore(Action undo) : IDisposable
    {
        private Action? _undo = undo;

        public void Dispose()
        {
            _undo?.Invoke();
            _undo = null;
        }
    }

    /// <summary>The one rule for "is the pointer over UI": over a widget now, or the press began on one.</summary>
    public static bool PointerOverUI() => EventSystem.current is { } es && (es.IsPointerOverGameObject() || es.pressStartedOverUI);

    private static void InstallWorld()
    {
        // The first-run tutorial: the main page starts it on a fresh save; the pages report to it.
        GuideWiring.Install();
        // Countdowns and dates read the trusted clock (UTC); grants themselves ask it whether it is confirmed.
        TimeHooks.Now = static () => TrustedClock.NowOrLocal;
        TimeHooks.Today = static () => TrustedClock.DayOf(TrustedClock.NowOrLocal);
        TimeHooks.AskTimeSource = static () => PluginManager.Instance.UpdateWorldTime();
        TimeHooks.TutorialOver = static () => GuideData.IsOver;
        InputUtil.PointerOverUI = PointerOverUI;
        GameDataHooks.VirtualCurrency = SendCurrency;
        ProductionHooks.GuideCount = static () => GuideData.GuideCount;
    }

    private static void InstallPages()
    {
        PageHooks.LoadAllValues = static () => GameValue.LoadValue();
        PageHooks.LoadValue = static sheet => GameValue.LoadValue(sheet);
        PageHooks.IncomePerSecond = IncomeModel.GetIncome;
        PageHooks.EarningsRatio = static () => GameValue.EarningsRatio;
        // The shop's red dot compares with the free-chest time, which is kept on the trusted clock (UTC).
        PageHooks.Now = static () => Foundation.Time.TrustedClock.NowOrLocal;
        PageHooks.FormatTime = static seconds => GameTimer.FormatTime2((long)MathF.Ceiling(MathF.Max(0f, seconds)));
        PageHooks.MainPageEntered = static () => TimeManager.Instance.InitTimer();
        PageHooks.CustomEvent = static (name, values) =>
        {
            var list = new KeyValuePair<string, object>[values.Length];
            for (var i = 0; i < values.Length; i++) list[i] = new KeyValuePair<string, object>(values[i].Key, values[i].Value);
            InternalSDK.SendTovanCustomEvent(name, list);
        };
        PageHooks.PlayAreaEffect = PlayAreaEffect;
        PageHooks.OpenedFromMainPage = Features.Boosts.BoostWiring.OpenedFromMainPage;

        ProductionHooks.OpenUpgradePage = static area => UpgradePage.Open(area);
        ProductionHooks.OpenMilkUnlock = static () => Features.MilkUnlock.UnLockMCPage.Open();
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
            "Pasture" => Alive(CowParents.Instance)?.par,
            "MCProduction" => Alive(McFactoryScript.Instance)?.updataPar,
            _ => null,
        };
        if (effect != null) effect.Play();
    }

    private static T? Alive<T>(T? c) where T : Component => c != null ? c : null;

    // Every sale sends one: the values writer is refilled, not rebuilt.
    [ThreadStatic] private static JsonObjectWriter? t_currency;

    /// <summary>The "virtual_currency" event of a currency change: type, where, gained or spent, and the amount (whole for all but coins).</summary>
    internal static void SendCurrency(VirtualCurrencyRecord r)
    {
        var values = (t_currency ??= new JsonObjectWriter()).Clear()
            .Set("currency_type", r.CurrencyType)
            .Set("pos", r.Pos)
            .Set("behaviour", r.Behaviour)
            .Set("num", r.IsWholeNumber ? (long)r.Num : r.Num);
        InternalSDK.SendTovanCustomEvent(AnalyticsIds.VirtualCurrency, values);
    }
}
