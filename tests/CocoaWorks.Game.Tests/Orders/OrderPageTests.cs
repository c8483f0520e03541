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
    private readonly PageFixture _f;

    public OrderPageTests()
    {
        _f = new PageFixture(scene: false);
        File.WriteAllText(Path.Combine(_f.Root, "Doc", "OrderForm.json"), OrderFixture.DefaultOrders);
        File.WriteAllText(Path.Combine(_f.Root, "Doc", "Missions.json"), "[]");
        CocoaWorks.Engine.Resources.ClearCache();
        OrderModel.ResetInstance();
        MissionsModel.ResetInstance();
        Order.ResetInstance();
        Mission.ResetInstance();
        OrderHooks.Reset();
        OrderHooks.ProducePerSecond = static _ => 2f;
        OrderHooks.UnitPrice = static _ => 3f;
        OrderHooks.Random = new Random(5);
        OrderWiring.Install();
        CocoaWorks.Game.Composition.UIArt.BuildSceneUI();
        _f.Frames(2);
    }

    public void Dispose()
    {
        OrderHooks.Reset();
        Order.ResetInstance();
        Mission.ResetInstance();
        _f.Dispose();
    }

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

        _f.Click(page.orderWaitArea!.freeBtn!);
        Assert.Equal(OrderState.OrderReady, Order.Instance.CurrentState);
        _f.Seconds(0.6f);
        Assert.Equal(OrderPage.BigHeight, page.PanelHeight, 1f); // unfolded while offers are out
        Assert.True(page.other.activeSelf);
        Assert.True(page.orderDownArea!.normalHold!.activeSelf);
        Assert.True(_f.Main.OrderTip!.activeSelf);

        _f.Click(page.orderDownArea.acceptBtn!);
        _f.Click(page.orderDownArea.acceptBtn!); // the second tap finds the order running
        Assert.Equal(OrderState.OrderInProgress, Order.Instance.CurrentState);
        Assert.Equal(1, GameData.OrderAcceptCountGlobal);
        _f.Seconds(0.6f);
        Assert.Equal(OrderPage.SmallHeight, page.PanelHeight, 1f);
        Assert.True(page.orderDownArea.progressPanel!.activeSelf);
        Assert.Equal("0%", page.orderDownArea.percentText!.text);

        Order.Instance.HandleChocolateMsg(float.MaxValue, false);
        _f.Frames(2);
        Assert.True(page.orderBtnArea!.finishPanel!.activeSelf);
        var coins = GameData.GameCoin;
        _f.Click(page.orderBtnArea.collectBtn!);
        Assert.True(GameData.GameCoin > coins);
        Assert.Equal(1, GameData.OrderCompletedCountGlobal);
        _f.Seconds(0.5f);
        Assert.False(_f.Pages.IsOpen(UIType.OrderPage));
        Assert.Equal(OrderState.OrderInCD, Order.Instance.CurrentState);
    }

    [Fact]
    public void Closing_the_page_on_a_failed_order_starts_the_next_wait_and_the_missions_page_opens()
    {
        Order.Instance.EndWait(false);
        Order.Instance.Accept(false);
        Order.Instance.ChangeState(OrderState.OrderOverTime);
        Assert.True(_f.Main.warningDot!.activeSelf);
        var page = OpenFromMainPage();
        Assert.True(page.orderDownArea!.overTimePanel!.activeSelf);
        _f.Click(page.CloseBtn!);
        Assert.Equal(OrderState.OrderInCD, Order.Instance.CurrentState);

        _f.Seconds(0.5f);
        _f.Click(_f.Main.missionBtn!);
        Assert.True(_f.Pages.IsOpen(UIType.MissionPage));
    }
}
