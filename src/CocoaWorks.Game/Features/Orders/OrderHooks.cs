using CocoaWorks.Engine;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Pages;
using CocoaWorks.Game.Production;
using CocoaWorks.Game.Timing;

namespace CocoaWorks.Game.Features.Orders;

/// <summary>
/// Where the order machine reaches the rest of the game: rates and prices, the manager levels,
/// the clock, missions, analytics, the main page and the reward seam. Defaults read the real
/// game; tests replace them. A failing hook is logged and the machine goes on.
/// </summary>
public static class OrderHooks
{
    public static Func<bool> MilkUnlocked = DefaultMilkUnlocked;
    public static Func<bool, float> ProducePerSecond = DefaultRate;
    public static Func<bool, float> UnitPrice = DefaultPrice;
    public static Func<long> Now = TimeHooks.ReadNow;
    public static Action<string> MissionMessage = DefaultMission;
    public static Action<string, (string Key, string Value)[]> CustomEvent = DefaultEvent;
    /// <summary>A localized notice ("notice_needmorediamonds").</summary>
    public static Action<string> Notice = DefaultNotice;
    /// <summary>The main page's order indicator: the state changed.</summary>
    public static Action<Enums.OrderState> StaticMsg = DefaultStatic;
    /// <summary>The main page's order indicator: a fill and the seconds left (0 for an order's progress).</summary>
    public static Action<float, int> DynamicMsg = DefaultDynamic;
    /// <summary>An order was collected: the battle pass earns one point, the map bar and the order fly-in follow.</summary>
    public static Action OrderCollected = DefaultCollected;
    public static Random Random = new();
    /// <summary>Opens the VIP order's chest: books it together with the payment (the order's own keys) in one save, then shows it.</summary>
    public static Func<int, string, Func<bool>, List<Rewards.BookedReward>?> OpenVipChest = DefaultOpenChest;

    public static void Reset()
    {
        MilkUnlocked = DefaultMilkUnlocked;
        ProducePerSecond = DefaultRate;
        UnitPrice = DefaultPrice;
        Now = TimeHooks.ReadNow;
        MissionMessage = DefaultMission;
        CustomEvent = DefaultEvent;
        Notice = DefaultNotice;
        StaticMsg = DefaultStatic;
        DynamicMsg = DefaultDynamic;
        OrderCollected = DefaultCollected;
        Random = new Random();
        OpenVipChest = DefaultOpenChest;
    }

    private static List<Rewards.BookedReward>? DefaultOpenChest(int chest, string tag, Func<bool> pay) => Rewards.RewardPanel.OpenChest(chest, tag, pay);

    private static bool DefaultMilkUnlocked() => GameData.IsUnlockMilk;
    private static float DefaultRate(bool milk) => milk ? IncomeModel.MilkChocolateProducePerSecond() : IncomeModel.ChocolateProducePerSecond();
    private static float DefaultPrice(bool milk) => milk ? GameValue.MC_ChocolateUnitPrice : GameValue.ChocolateUnitPrice;
    private static void DefaultMission(string msg) => Missions.Mission.Instance.HandleMissionMsg(msg);
    private static void DefaultEvent(string name, (string Key, string Value)[] values) => PageHooks.CustomEvent(name, values);

    private static void DefaultNotice(string id)
    {
        var text = Localization.LocalizationControl.Instance.GetString(id);
        Presentation.Feedback.GlobalGameTip.Show(text);
    }

    private static MainPage.MainPage? Main()
    {
        var m = UIManager.Instance.mainPage as MainPage.MainPage;
        return m != null && m.gameObject != null ? m : null;
    }

    private static void DefaultStatic(Enums.OrderState s) => Main()?.HandleStaticOrderMsg(s);
    private static void DefaultDynamic(float f, int left) => Main()?.HandleDynamicOrderMsg(f, left);

    private static void DefaultCollected()
    {
        // Through the pass's model: no experience once the season is over, and its red dot follows.
        var pass = BattleActionModel.Instance;
        pass.XP += 1;
        Main()?.UpdateMapProgress();
        Main()?.UpdateBattleAction();
    }

    internal static T Ask<T>(Func<T> f, T fallback, string what)
    {
        try { return f(); }
        catch (Exception e)
        {
            Debug.LogError($"[Order] {what} failed: {e.Message}");
            return fallback;
        }
    }

    internal static void Run(Action a, string what)
    {
        try { a(); }
        catch (Exception e) { Debug.LogError($"[Order] {what} failed: {e}"); }
    }
}

/// <summary>What the order machine asks of the open order page.</summary>
public interface IOrderView
{
    bool IsShowing { get; }
    void AnimOpen();
    void OrdinaryOpen();
    void UnfoldAnim();
    void FoldAnim();
    void UpgradeItems();
    void TimeAnim();
    /// <summary>The icon, reward, lower and button areas redraw without animation.</summary>
    void RedrawOffers();
    /// <summary>The order page closes (after a collection).</summary>
    void Close();
}
