/*
 * Drives the order and mission features through the real pages, clicking buttons as a player would
 * and also calling the Order and Mission singletons directly to reach a state quickly. The
 * constructor writes small data tables, resets the static state and pins the order hooks, then
 * builds the UI, so each test begins with an order in its waiting state. From there a test moves
 * the order through waiting, offers, progress and then finished or failed, and compares the pages,
 * the main page indicators and the saved values with the state. Animations and per-frame updates
 * only move when the fixture's Frames or Seconds is called, so checks on page height or on closing
 * come after such a call.
 */
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Features.Missions;
using CocoaWorks.Game.Features.Orders;
using CocoaWorks.Game.Pages;
using CocoaWorks.Game.Tests.Pages;
using OrderState = CocoaWorks.Game.Data.Tables.Enums.OrderState;

namespace CocoaWorks.Game.Tests.Orders;

public sealed class OrderPageTests : IDisposable
{
    /// <summary>
    /// Owns the temporary data root, the pages, the clock and the main page; xUnit builds a new
    /// test class instance per test case, so no fixture is shared between tests.
    /// </summary>
    private readonly PageFixture _f;

    public OrderPageTests()
    {
        // The fixture comes first because the tables are written under its Root, and WriteAllText
        // needs the Doc folder to exist already.
        _f = new PageFixture(scene: false);
        File.WriteAllText(Path.Combine(_f.Root, "Doc", "OrderForm.json"), OrderFixture.DefaultOrders);
        // Two missions with different thresholds: one OpenChest message reaches the first (Param
        // 1, pays 50 money), while the second needs two. The mission test relies on these numbers
        // and on there being no third row.
        File.WriteAllText(Path.Combine(_f.Root, "Doc", "Missions.json"),
            "[{\"ID\":1,\"Name\":\"mission_OpenChest\",\"NameCN\":\"\",\"Param\":1,\"RewardType\":\"money\",\"Reward\":50,\"Type\":\"OpenChest\"}," +
            "{\"ID\":2,\"Name\":\"mission_TapCarToSpeedUp\",\"NameCN\":\"\",\"Param\":2,\"RewardType\":\"diamond\",\"Reward\":4,\"Type\":\"TapCarToSpeedUp\"}]");
        File.WriteAllText(Path.Combine(_f.Root, "Doc", "Chest.json"),
            "[{\"ID\":60013,\"ChestID\":6001,\"NameCN\":\"\",\"DrawType\":\"constracts\",\"DrawTimes\":[2],\"ItemsID\":[],\"Num\":[4,4],\"Weight\":1}," +
            "{\"ID\":60012,\"ChestID\":6001,\"NameCN\":\"\",\"DrawType\":\"money\",\"DrawTimes\":[2],\"ItemsID\":[],\"Num\":[10,10],\"Weight\":1}]");
        // The cache and the model singletons are dropped only after the files are written;
        // anything loaded earlier would otherwise keep serving the old tables.
        CocoaWorks.Engine.Resources.ClearCache();
        ChestModel.ResetInstance();
        OrderModel.ResetInstance();
        MissionsModel.ResetInstance();
        Order.ResetInstance();
        Mission.ResetInstance();
        // Reset must precede the assignments below, or it would wipe them. Constant production and
        // price together with a seeded Random make targets, rewards and draws the same on each
        // run, which the exact figures in the tests depend on.
        OrderHooks.Reset();
        OrderHooks.ProducePerSecond = static _ => 2f;
        OrderHooks.UnitPrice = static _ => 3f;
        OrderHooks.Random = new Random(5);
        OrderWiring.Install();
        CocoaWorks.Game.Composition.UIArt.BuildSceneUI();
        _f.Frames(2);
    }

    /// <summary>
    /// Hooks and singletons are static and outlive this instance, so they are put back here before
    /// the fixture goes; otherwise the constant hooks would leak into other test classes.
    /// </summary>
    public void Dispose()
    {
        OrderHooks.Reset();
        Order.ResetInstance();
        Mission.ResetInstance();
        _f.Dispose();
    }

    /// <summary>
    /// Opens the page the way a player does and leaves half a second for it to open. The cast
    /// relies on the order page being on top, so no other panel may be opened over it first.
    /// </summary>
    private OrderPage OpenFromMainPage()
    {
        _f.Click(_f.Main.orderBtn!);
        _f.Seconds(0.5f);
        Assert.True(_f.Pages.IsOpen(UIType.OrderPage));
        return (OrderPage)_f.Pages.TopPanel!;
    }

    [Fact]
    public void The_page_follows_the_machine_through_wait_offers_progress_and_collection()
    {
        Assert.Equal(OrderState.OrderInCD, Order.Instance.CurrentState);
        Assert.True(_f.Main.orderSliderObj!.activeSelf);
        var page = OpenFromMainPage();
        Assert.True(page.waitOrder!.activeSelf);
        Assert.False(page.other!.activeSelf);
        Assert.Equal(OrderPage.SmallHeight, page.PanelHeight);

        // The free button ends the wait at once, so the test does not have to run the cooldown
        // down.
        _f.Click(page.orderWaitArea!.freeBtn!);
        Assert.Equal(OrderState.OrderReady, Order.Instance.CurrentState);
        // The height is animated: 0.6 seconds lets it unfold, and the tolerance of 1 absorbs what
        // the easing may leave.
        _f.Seconds(0.6f);
        Assert.Equal(OrderPage.BigHeight, page.PanelHeight, 1f); // unfolded while offers are out
        Assert.True(page.other.activeSelf);
        Assert.True(page.orderDownArea!.normalHold!.activeSelf);
        Assert.True(_f.Main.OrderTip!.activeSelf);

        _f.Click(page.orderDownArea.acceptBtn!);
        _f.Click(page.orderDownArea.acceptBtn!); // the second tap finds the order running
        Assert.Equal(OrderState.OrderInProgress, Order.Instance.CurrentState);
        // Two taps were made, yet the global count is 1: a tap on a running order must not count
        // as another acceptance.
        Assert.Equal(1, GameData.OrderAcceptCountGlobal);
        _f.Seconds(0.6f);
        Assert.Equal(OrderPage.SmallHeight, page.PanelHeight, 1f);
        Assert.True(page.orderDownArea.progressPanel!.activeSelf);
        Assert.Equal("0%", page.orderDownArea.percentText!.text);

        // An amount of float.MaxValue exceeds any target, so the order finishes whatever the table
        // and hooks produce.
        Order.Instance.HandleChocolateMsg(float.MaxValue, false);
        _f.Frames(2);
        Assert.True(page.orderBtnArea!.finishPanel!.activeSelf);
        var coins = GameData.GameCoin;
        _f.Click(page.orderBtnArea.collectBtn!);
        Assert.True(GameData.GameCoin > coins);
        Assert.Equal(1, GameData.OrderCompletedCountGlobal);
        // Collecting closes the page by itself; the half second lets the closing end before IsOpen
        // is read.
        _f.Seconds(0.5f);
        Assert.False(_f.Pages.IsOpen(UIType.OrderPage));
        Assert.Equal(OrderState.OrderInCD, Order.Instance.CurrentState);
    }

    [Fact]
    public void Closing_the_page_on_a_failed_order_starts_the_next_wait_and_the_missions_page_opens()
    {
        Order.Instance.EndWait(false);
        Order.Instance.Accept(false);
        // The failure is forced by a direct state change instead of letting the order's time run
        // out.
        Order.Instance.ChangeState(OrderState.OrderOverTime);
        Assert.True(_f.Main.warningDot!.activeSelf);
        var page = OpenFromMainPage();
        Assert.True(page.orderDownArea!.overTimePanel!.activeSelf);
        _f.Click(page.CloseBtn!);
        Assert.Equal(OrderState.OrderInCD, Order.Instance.CurrentState);

        // The order page has to finish closing before the mission button on the main page beneath
        // it is used.
        _f.Seconds(0.5f);
        _f.Click(_f.Main.missionBtn!);
        Assert.True(_f.Pages.IsOpen(UIType.MissionPage));
    }

    [Fact]
    public void The_main_page_indicator_and_the_world_bubble_follow_every_state()
    {
        OrderCountDown3D.Register();
        var bubble = CocoaWorks.Engine.Object.Instantiate(CocoaWorks.Engine.Resources.Load<CocoaWorks.Engine.Prefab>(OrderCountDown3D.ModelPath))!.GetComponent<OrderCountDown3D>()!;
        _f.Frames(2);
        var main = _f.Main;
        var o = Order.Instance;
        (bool Tip, bool Slider, bool Warning, bool Dot, bool Bubble) Shown() =>
            (main.OrderTip!.activeSelf, main.orderSliderObj!.activeSelf, main.warningDot!.activeSelf, main.orderRedDot!.activeSelf, bubble.container!.activeSelf);

        // The tuples read tip, slider, warning, red dot, bubble. Comparing all five together also
        // catches an indicator left on from the previous state.
        Assert.Equal((false, true, false, false, false), Shown()); // waiting: the orange bar with its seconds
        Assert.True(main.orderSliderOrange!.gameObject.activeSelf);
        Assert.EndsWith("s", main.orderSliderText!.text);

        o.EndWait(false);
        Assert.Equal((true, false, false, false, false), Shown()); // offers: the tip

        o.Accept(false);
        Assert.Equal((false, true, false, false, true), Shown()); // running: the green bar and the bubble
        Assert.True(main.orderSliderGreen!.gameObject.activeSelf);
        // 30 delivered of a target of 120 gives a fill of 30 / 120 = 0.25; the frame after it lets
        // the bar and the bubble pick up the new amount.
        o.HandleChocolateMsg(30f, false);
        _f.Frames(1);
        Assert.Equal(0.25f, main.orderSliderGreen.fillAmount, 3);
        Assert.Equal("30/120", bubble.numText.ToString());
        Assert.True(bubble.whiteBar!.activeSelf);
        // The world draws no text: the time and the amount follow the bubble on the main page.
        var cam = new CocoaWorks.Engine.GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<CocoaWorks.Engine.Camera>().orthographicSize = 20f;
        cam.transform.position = new System.Numerics.Vector3(0f, 0f, -30f);
        // The label is checked only once a camera tagged MainCamera exists and frames have run,
        // since its place on the page follows the bubble in the world.
        _f.Frames(2);
        Assert.True(bubble.label!.gameObject.activeSelf);
        Assert.Equal("30/120", bubble.labelNum!.text);
        Assert.Equal(bubble.timeText.ToString(), bubble.labelTime!.text);

        o.ChangeState(OrderState.OrderOverTime);
        Assert.Equal((false, false, true, false, true), Shown()); // failed: the warning, a red bubble
        Assert.True(bubble.redBar!.activeSelf);
        Assert.False(bubble.whiteBar.activeSelf);

        // Closing the page on a failed order returns it to waiting, which is what allows EndWait
        // to bring out new offers.
        o.OnPageClosed();
        o.EndWait(false);
        o.OnIconSelect(Array.FindIndex(o.Offers(), r => !r!.VIPOrder)); // a later group may hold a VIP offer
        Assert.True(o.Accept(false));
        // 1000 is meant to overshoot the target, so the last lines can show that the display is
        // capped: the text reads target/target and the fill stays at 1.
        o.HandleChocolateMsg(1000f, false);
        Assert.Equal((false, false, false, true, true), Shown()); // done while the page is closed: the red dot
        o.Collect();
        _f.Frames(2);
        Assert.False(bubble.label.gameObject.activeSelf); // no order running: no bubble, no label
        // The target can be fractional and is shown rounded up, so 119.2 would read 120. The
        // invariant culture keeps the expected text independent of the machine.
        var target = ((int)Math.Ceiling(o.tempTargetNum)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(target + "/" + target, bubble.numText.ToString());
        Assert.Equal(1f, bubble.fill);
    }

    [Fact]
    public void The_page_shows_the_running_order_by_its_saved_id_not_by_the_offer_list()
    {
        Order.Instance.EndWait(false);
        var accepted = Order.Instance.SelectedOffer()!;
        Order.Instance.Accept(false);
        // Picks an ID that differs from the accepted one: 2 gives 1, while 1 or 3 gives 2. Writing
        // it to all three offer slots removes the running order from the list, so a page that
        // looked there would show the wrong contract.
        var other = accepted.ID == 2 ? 1 : 2;
        OrderModel.Instance.SetOrderReady(other, other, other);
        var page = OpenFromMainPage();
        Assert.Equal(accepted.ID, Order.Instance.RunningOrder()!.ID);
        Assert.Equal(Order.Instance.ContractsFor(accepted).ToString(System.Globalization.CultureInfo.InvariantCulture), page.orderSubArea!.contractText!.text);
    }

    [Fact]
    public void A_reached_mission_pays_once_from_its_page_and_the_red_dot_follows()
    {
        var main = _f.Main;
        Assert.False(main.MissionRedDot!.activeSelf);
        // A single message is enough because the first mission's Param is 1.
        Mission.Instance.HandleMissionMsg("OpenChest");
        Assert.True(main.MissionRedDot.activeSelf);
        _f.Click(main.missionBtn!);
        _f.Seconds(0.5f);
        var page = (MissionPage)_f.Pages.TopPanel!;
        var first = page.items[0];
        Assert.True(first.coinBtn!.gameObject.activeSelf && first.coinBtn.interactable);
        Assert.False(page.items[1].diamBtn!.interactable); // 0 of 2
        Assert.False(page.items[2].gameObject.activeSelf); // an empty slot

        var coins = GameData.GameCoin;
        _f.Click(first.coinBtn);
        first.coinBtn.Press(); // a second tap on a hidden button pays nothing
        // Exactly one reward of 50 is expected; a second payment would make it 100.
        Assert.Equal(coins + 50, GameData.GameCoin);
        Assert.True(first.stamp!.activeSelf);
        Assert.False(first.coinBtn.gameObject.activeSelf);
        Assert.False(main.MissionRedDot.activeSelf);
    }

    [Fact]
    public void Collecting_a_vip_order_closes_the_page_and_opens_its_chest_on_the_reward_panel()
    {
        GameData.OrderAcceptCountGlobal = 1;
        var o = Order.Instance;
        o.EndWait(false);
        // Slots count from zero, so the call below selects the middle argument, order 3, which the
        // panel and badge checks expect to be the VIP offer.
        OrderModel.Instance.SetOrderReady(1, 3, 2);
        o.OnIconSelect(1);
        var page = OpenFromMainPage();
        Assert.True(page.orderDownArea!.vipHold!.activeSelf);
        Assert.True(page.orderIconArea!.vipBadge!.activeSelf);
        Assert.False(page.orderIconArea.dealBadge!.activeSelf);
        _f.Click(page.orderDownArea.vipFreeBtn!);
        Assert.Equal(OrderState.OrderInProgress, o.CurrentState);
        o.HandleChocolateMsg(float.MaxValue, false);
        _f.Seconds(0.5f);
        // Read after the order is finished but before it is collected, so the difference at the
        // end is only what collecting added.
        var contracts = GameData.GameContract;

        _f.Click(page.orderBtnArea!.collectBtn!);
        _f.Seconds(0.5f);
        Assert.False(_f.Pages.IsOpen(UIType.OrderPage));
        Assert.True(_f.Pages.IsOpen(UIType.RewardPanel));
        Assert.Equal(OrderState.OrderInCD, o.CurrentState);
        Assert.Equal(2, o.lastChest!.Count);
        // Only the contract entries of the chest are summed, since it can also draw money. Two
        // contract entries of 4, for example, must raise the balance by exactly 8.
        Assert.Equal(contracts + o.lastChest.Where(r => r.type == Enums.RewardType.Contract).Sum(r => (int)r.amount), GameData.GameContract);
    }

    [Theory]
    [InlineData(OrderState.OrderReady)]
    [InlineData(OrderState.OrderInProgress)]
    [InlineData(OrderState.OrderFinished)]
    public void The_page_opens_unfolded_only_on_offers_and_closing_it_changes_nothing_but_a_failure(OrderState state)
    {
        var o = Order.Instance;
        o.EndWait(false);
        // Each state builds on the one before: offers need only EndWait, progress also an accepted
        // ordinary offer, and finished also a full delivery.
        if (state != OrderState.OrderReady)
        {
            o.OnIconSelect(Array.FindIndex(o.Offers(), r => !r!.VIPOrder));
            o.Accept(false);
            if (state == OrderState.OrderFinished) o.HandleChocolateMsg(float.MaxValue, false);
        }
        var page = OpenFromMainPage();
        // Compared without a tolerance, unlike after an unfolding: the page must stand at its
        // final height half a second after the click.
        Assert.Equal(state == OrderState.OrderReady ? OrderPage.BigHeight : OrderPage.SmallHeight, page.PanelHeight);
        // The stored state is compared as well as the one in memory, so closing may not write a
        // different state to the save.
        var saved = SaveKeys.OrderCurrentState.Get();
        _f.Click(page.CloseBtn!);
        _f.Seconds(0.5f);
        Assert.False(_f.Pages.IsOpen(UIType.OrderPage));
        Assert.Equal(state, o.CurrentState);
        Assert.Equal(saved, SaveKeys.OrderCurrentState.Get());
    }

    [Fact]
    public void A_refused_offer_shows_its_refused_panel_and_the_others_stay_acceptable()
    {
        var o = Order.Instance;
        o.EndWait(false);
        var page = OpenFromMainPage();
        // Refusing applies to the selected offer, here the one in slot 0, as the last two lines
        // confirm by returning to it.
        _f.Click(page.orderIconArea!.refuseBtn!);
        Assert.True(page.orderDownArea!.refusedPanel!.activeSelf);
        Assert.False(page.orderIconArea.refuseBtn!.gameObject.activeSelf);
        _f.Click(page.orderBtnArea!.icons[1].button!);
        Assert.Equal(1, OrderModel.Instance.GetOrderChoosed());
        Assert.False(page.orderDownArea.refusedPanel.activeSelf);
        Assert.True(page.orderIconArea.refuseBtn.gameObject.activeSelf);
        // The refusal belongs to the offer and not to the page: visiting slot 1 hides the panel,
        // and coming back must show it again.
        _f.Click(page.orderBtnArea.icons[0].button!);
        Assert.True(page.orderDownArea.refusedPanel.activeSelf); // selected again, still refused
    }
}
