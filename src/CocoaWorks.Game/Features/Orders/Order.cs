using System.Globalization;
using CocoaWorks.Engine;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Features.Rewards;
using CocoaWorks.Game.Foundation;
using CocoaWorks.Game.Services;
using OrderState = CocoaWorks.Game.Data.Tables.Enums.OrderState;

namespace CocoaWorks.Game.Features.Orders;

/// <summary>
/// The order machine: a wait, three offers, one accepted order counting sold chocolate against
/// its time limit, then a reward to collect or a failure. Every state is saved as it changes and
/// restored by <see cref="OrderInit"/>. Every player action re-checks the state (and its price)
/// when it runs, so a double tap acts once.
/// </summary>
public sealed class Order : Singleton<Order>
{
    public const string RewardTag = "order reward";
    public const string VipChestTag = "from order reward";

    public OrderState CurrentState, PreviousState;
    public int CurrentIndexSelected;
    // Seconds as double: a float loses about half a percent over a long countdown in 1/30 s frames.
    public double coutDown, tempCountDown;
    public int tempTotalCDTime;
    public float tempCurNum, tempTargetNum;
    public bool isMilkChocolate;
    public IOrderView? orderPage;

    // What the simulation summary counts, for this process.
    public int acceptedCount, collectedCount, failedCount, milkCollectedCount;
    public double coinsPaid;
    public long contractsPaid;

    private static OrderModel Model => OrderModel.Instance;

    public OrderState OrderState => CurrentState;
    public float GetOrderPercentage => OrderRules.Fraction(tempCurNum, tempTargetNum);
    public int GetOrderFinishedTimes() => SaveKeys.OrderFinishedTimes.Get();
    private bool PageOpen
    {
        get
        {
            if (orderPage == null) return false;
            try { return orderPage.IsShowing; }
            catch (Exception e)
            {
                Debug.LogError($"[Order] reading the order page failed: {e.Message}");
                return false;
            }
        }
    }

    // ---- start -------------------------------------------------------------------------------

    /// <summary>Restores the saved state of this map (a first start begins the wait).</summary>
    // The map the machine was restored for: until the next map's main page restores it, it stands still.
    private int _map = -1;

    public void OrderInit()
    {
        _map = GameData.Map;
        CurrentIndexSelected = Model.GetOrderChoosed();
        PreviousState = OrderState.None;
        tempCurNum = tempTargetNum = 0f;
        var saved = Model.GetOrderCurrentState();
        if (saved == OrderState.None)
        {
            ChangeState(OrderState.OrderInCD);
            return;
        }
        if (saved < OrderState.OrderInCD || saved > OrderState.OrderFinished)
        {
            // A state we never write: start the wait again rather than sit in it for good.
            Debug.LogError("error state " + (int)saved + "; the order wait starts again");
            ChangeState(OrderState.OrderInCD);
            return;
        }
        CurrentState = saved;
        if (!SavedOrderIsSound(saved)) return;
        if (saved is OrderState.OrderInProgress or OrderState.OrderOverTime or OrderState.OrderFinished)
        {
            tempCurNum = Model.GetRecordChocolateNum();
            tempTargetNum = Model.GetTargetChocolateNum();
            isMilkChocolate = Model.GetOrderChocolateType() == 1;
            if (saved == OrderState.OrderInProgress && isMilkChocolate && !MilkOpen())
            {
                TellMainPage();
                ChangeState(OrderState.OrderOverTime);
                return;
            }
        }
        CheckCountDown();
        TellMainPage();
    }

    /// <summary>
    /// A saved order that names rows outside the table (or an offer list that is not three ids)
    /// is damaged: logged, and a new group is drawn. Nothing is ever paid from a substitute row.
    /// </summary>
    private bool SavedOrderIsSound(OrderState saved)
    {
        string? why = null;
        if (saved == OrderState.OrderReady)
        {
            var ids = Model.GetOrderReady();
            if (ids == null) why = "the saved offers are not three ids";
            else foreach (var id in ids) if (Model.TryGetRow(id) == null) why = "a saved offer names order " + id;
        }
        else if (saved is OrderState.OrderInProgress or OrderState.OrderOverTime or OrderState.OrderFinished)
        {
            var id = Model.GetOrderID();
            if (Model.TryGetRow(id) == null) why = "the running order names order " + id;
        }
        if (why == null) return true;
        Debug.LogError("[Order] damaged saved order (" + why + "); new offers are drawn");
        ChangeState(OrderState.OrderReady);
        return false;
    }

    private void CheckCountDown()
    {
        if (CurrentState == OrderState.OrderInProgress)
        {
            coutDown = tempCountDown = Model.GetOrderFinishTime();
        }
        else if (CurrentState == OrderState.OrderInCD)
        {
            coutDown = tempCountDown = Model.GetOrderCDFinishTime();
            tempTotalCDTime = Model.GetOrderCDTotalFinishTime();
        }
    }

    // ---- every frame ---------------------------------------------------------------------------

    public void OderUpdate() => OderUpdate(Time.deltaTime);

    public void OderUpdate(float dt)
    {
        if (!float.IsFinite(dt) || dt < 0f) dt = 0f;
        if (_map != GameData.Map) return;
        if (PageOpen) OrderHooks.Run(orderPage!.UpgradeItems, "refreshing the order page");
        switch (CurrentState)
        {
            case OrderState.OrderInCD:
                coutDown -= dt;
                if (coutDown <= 0)
                {
                    ChangeState(OrderState.OrderReady);
                    return;
                }
                if (tempCountDown - coutDown >= 1f)
                {
                    tempCountDown = coutDown;
                    Model.SetOrderCDFinishTime((int)coutDown);
                    var total = Math.Max(1, tempTotalCDTime);
                    Dynamic((float)((total - coutDown) / total), Math.Max(1, (int)Math.Ceiling(coutDown)));
                }
                break;
            case OrderState.OrderInProgress:
                coutDown -= dt;
                if (coutDown <= 0f)
                {
                    var record = Model.GetRecordChocolateNum();
                    ChangeState(record > 0f && record >= Model.GetTargetChocolateNum() ? OrderState.OrderFinished : OrderState.OrderOverTime);
                    return;
                }
                if (tempCountDown - coutDown >= 1f)
                {
                    tempCountDown = coutDown;
                    Model.SetOrderFinishTime((int)coutDown);
                }
                break;
        }
    }

    // ---- transitions -----------------------------------------------------------------------------

    public void ChangeState(OrderState newState, object? obj = null)
    {
        // A state and the keys that go with it reach the save together.
        using var held = PlayerPrefsSQL.HoldFlush();
        Model.SetOrderCurrentState(newState, flush: false);
        PreviousState = CurrentState;
        CurrentState = newState;
        switch (newState)
        {
            case OrderState.OrderInCD:
                {
                    var wait = WaitSeconds();
                    Model.SetOrderCDFinishTime(wait, flush: false);
                    Model.SetOrderCDTotalFinishTime(wait);
                    if (PreviousState == OrderState.OrderReady && PageOpen) OrderHooks.Run(orderPage!.FoldAnim, "folding the order page");
                    break;
                }
            case OrderState.OrderReady:
                tempCurNum = tempTargetNum = 0f;
                if (!Model.GenerateGroupOfOrders(MilkOpen(), GameData.OrderAcceptCountGlobal > 0, OrderHooks.Random))
                {
                    // Nothing can be offered (an empty table): wait again instead.
                    ChangeState(OrderState.OrderInCD);
                    return;
                }
                CurrentIndexSelected = Model.GetOrderChoosed();
                if (PageOpen)
                {
                    Model.SetOrderRedotShow(false);
                    OrderHooks.Run(orderPage!.UnfoldAnim, "unfolding the order page");
                }
                else Model.SetOrderRedotShow(true);
                break;
            case OrderState.OrderInProgress:
                if (obj is not OrderVo vo)
                {
                    Debug.LogError("[Order] an order was started without its row; the wait starts again");
                    ChangeState(OrderState.OrderInCD);
                    return;
                }
                StartOrder(vo);
                break;
            case OrderState.OrderOverTime:
                PlayerPrefsSQL.Save(false);
                break;
            case OrderState.OrderFinished:
                Model.SetOrderRedotShow(!PageOpen);
                SendTask(2, Duration());
                break;
            default:
                Debug.LogError("错误的状态 " + newState);
                break;
        }
        CheckCountDown();
        if (PageOpen) OrderHooks.Run(orderPage!.AnimOpen, "redrawing the order page");
        TellMainPage();
    }

    private void StartOrder(OrderVo vo)
    {
        GameData.OrderAcceptCountGlobal += 1;
        SaveKeys.OrderFinishedTimes.Set(SaveKeys.OrderFinishedTimes.Get() + 1, flush: false);
        if (PageOpen) OrderHooks.Run(orderPage!.FoldAnim, "folding the order page");
        Model.SetOrderFinishTime(vo.OrderTimeLimit, flush: false);
        Model.SetOrderID(vo.ID, flush: false);
        var milk = vo.IsMilk;
        var rate = Sanitize(OrderHooks.Ask(() => OrderHooks.ProducePerSecond(milk), 0f, "reading the production rate"));
        var price = Sanitize(OrderHooks.Ask(() => OrderHooks.UnitPrice(milk), 0f, "reading the unit price"));
        var target = rate * Sanitize(vo.OrderQuantityDemanded);
        var reward = price * target * Sanitize(vo.CoinsRewardMultiple);
        Model.SetTargetChocolateNum(target, flush: false);
        Model.SetOrderFinishMoney(float.IsFinite(reward) ? reward : float.MaxValue, flush: false);
        Model.SetOrderChocolateType(milk ? 1 : 0);
        Model.ResetRecordChocolate(flush: false);
        isMilkChocolate = milk;
        tempTargetNum = target;
        tempCurNum = 0f;
        SaveKeys.AcceptOrderTime.Set((int)Math.Clamp(OrderHooks.Now(), 0, int.MaxValue - 1));
        acceptedCount++;
        SendTask(1, -1);
    }

    private static float Sanitize(float f) => float.IsFinite(f) && f > 0f ? f : 0f;

    /// <summary>The wait: the table's, less the order manager's seconds, at least one second.</summary>
    public int WaitSeconds() =>
        OrderRules.WaitSeconds(Global(GlobalNum.OrderFormCD, 120f), OrderHooks.Ask(Managers.OrderManagerEffects.WaitReductionSeconds, 0, "reading the order manager"));

    /// <summary>Contracts an ordinary row pays: its own plus the HR manager's share.</summary>
    public int ContractsFor(OrderVo vo)
    {
        var baseCount = float.IsFinite(vo.ContractReward) ? (int)Math.Clamp(vo.ContractReward, 0f, 1_000_000f) : 0;
        return baseCount + OrderHooks.Ask(() => Managers.OrderManagerEffects.ContractBonus(baseCount), 0, "reading the HR manager");
    }

    /// <summary>The coins an ordinary offer would fix on acceptance now.</summary>
    public float CoinsFor(OrderVo vo)
    {
        var milk = vo.IsMilk;
        var rate = Sanitize(OrderHooks.Ask(() => OrderHooks.ProducePerSecond(milk), 0f, "reading the production rate"));
        var price = Sanitize(OrderHooks.Ask(() => OrderHooks.UnitPrice(milk), 0f, "reading the unit price"));
        return price * rate * Sanitize(vo.OrderQuantityDemanded) * Sanitize(vo.CoinsRewardMultiple);
    }

    /// <summary>How much an offer asks for at today's production rate.</summary>
    public float NeedFor(OrderVo vo)
    {
        var milk = vo.IsMilk;
        return Sanitize(OrderHooks.Ask(() => OrderHooks.ProducePerSecond(milk), 0f, "reading the production rate")) * Sanitize(vo.OrderQuantityDemanded);
    }

    public static float Global(GlobalNum key, float fallback)
    {
        var row = GloBalModel.Instance.GetGlobalVoByType(key);
        return row != null && float.IsFinite(row.Config) ? row.Config : fallback;
    }

    private static bool MilkOpen() => OrderHooks.Ask(OrderHooks.MilkUnlocked, false, "reading the milk line");

    // Every sale and every second: no closure, so the frame loop makes no garbage here.
    private static void Dynamic(float fraction, int secondsLeft)
    {
        try { OrderHooks.DynamicMsg(fraction, secondsLeft); }
        catch (Exception e) { Debug.LogError($"[Order] the main page's order bar failed: {e}"); }
    }

    private void TellMainPage()
    {
        var s = CurrentState;
        OrderHooks.Run(() => OrderHooks.StaticMsg(s), "the main page's order indicator");
    }

    // ---- counting ----------------------------------------------------------------------------------

    /// <summary>Chocolate sold by a truck (milk line or not); counts only for a running order of that kind.</summary>
    public void HandleChocolateMsg(float f, bool milkChocolate)
    {
        if (CurrentState != OrderState.OrderInProgress || milkChocolate != isMilkChocolate || _map != GameData.Map) return;
        if (!float.IsFinite(f) || f <= 0f) return;
        if (Model.SetRecordChocolateNum(f))
        {
            tempCurNum = tempTargetNum;
            ChangeState(OrderState.OrderFinished);
            return;
        }
        tempCurNum = Model.GetRecordChocolateNum();
        Dynamic(OrderRules.Fraction(tempCurNum, tempTargetNum), 0);
    }

    // ---- player actions ------------------------------------------------------------------------------

    /// <summary>The row of the selected offer while offers are out; null otherwise or when the saved offers are damaged.</summary>
    public OrderVo? SelectedOffer()
    {
        if (CurrentState != OrderState.OrderReady) return null;
        var ids = Model.GetOrderReady();
        return ids == null ? null : Model.TryGetRow(ids[Model.GetOrderChoosed()]);
    }

    /// <summary>The three offered rows (null entries where the save is damaged).</summary>
    public OrderVo?[] Offers()
    {
        var rows = new OrderVo?[GameData.MaxOrders];
        var ids = Model.GetOrderReady();
        if (ids != null) for (var i = 0; i < rows.Length; i++) rows[i] = Model.TryGetRow(ids[i]);
        return rows;
    }

    /// <summary>The accepted order's row, read by "OrderIDInProgress"; null when none is running.</summary>
    public OrderVo? RunningOrder() =>
        CurrentState is OrderState.OrderInProgress or OrderState.OrderOverTime or OrderState.OrderFinished ? Model.TryGetRow(Model.GetOrderID()) : null;

    /// <summary>Accepts the selected ordinary offer (optionally with the doubled coin reward).</summary>
    public bool Accept(bool doubleReward)
    {
        var vo = SelectedOffer();
        if (vo == null || vo.VIPOrder || Model.IsRefused(Model.GetOrderChoosed())) return false;
        using var held = PlayerPrefsSQL.HoldFlush();
        if (doubleReward) Model.SetIsDoubleOrderReward(true, flush: false);
        ChangeState(OrderState.OrderInProgress, vo);
        return true;
    }

    /// <summary>Accepts the selected VIP offer, free or for diamonds (checked and charged at one price).</summary>
    public bool AcceptVip(bool forDiamonds)
    {
        var vo = SelectedOffer();
        if (vo == null || !vo.VIPOrder || Model.IsRefused(Model.GetOrderChoosed())) return false;
        using var held = PlayerPrefsSQL.HoldFlush(); // the price and the accepted order in one save
        if (forDiamonds && !Pay(VipPrice, "get vip order")) return false;
        ChangeState(OrderState.OrderInProgress, vo);
        return true;
    }

    public int VipPrice => PriceOf(GlobalNum.OrderFormGetVIPOrderDiamondsCost, 30f);
    public int AddTimePrice => PriceOf(GlobalNum.OrderFormDeadlineDelayCost, 10f);
    public int EndWaitPriceNow => OrderRules.EndWaitPrice(coutDown, Global(GlobalNum.OrderFormRefreshDiamonds, 0.5f));
    public int AddTimeSeconds => Math.Max(0, (int)Math.Clamp(Global(GlobalNum.OrderFormDeadlineDelay, 300f), 0f, 100_000f));

    private static int PriceOf(GlobalNum key, float fallback) => (int)Math.Clamp(Global(key, fallback), 0f, 1_000_000f);

    private static bool Pay(int price, string tag)
    {
        if (GameData.GameDiam < price)
        {
            OrderHooks.Run(() => OrderHooks.Notice("notice_needmorediamonds"), "the diamonds notice");
            return false;
        }
        GameData.CostDiam(price, tag);
        return true;
    }

    /// <summary>Refuses an offer; the third refusal starts a new wait.</summary>
    public bool Refuse(int index)
    {
        if (CurrentState != OrderState.OrderReady || index < 0 || index >= GameData.MaxOrders || Model.IsRefused(index)) return false;
        if (Model.SetRefusedOrder(index)) ChangeState(OrderState.OrderInCD);
        else OnRefuseClicked(index);
        return true;
    }

    public void OnRefuseClicked(int index)
    {
        if (PageOpen) OrderHooks.Run(orderPage!.OrdinaryOpen, "redrawing the order page");
    }

    /// <summary>A customer icon was tapped: the selection is saved and the page redraws.</summary>
    public void OnIconSelect(int index)
    {
        if (CurrentState != OrderState.OrderReady) return;
        Model.SetOrderChoosed(index);
        CurrentIndexSelected = Model.GetOrderChoosed();
        if (PageOpen) OrderHooks.Run(orderPage!.RedrawOffers, "redrawing the offers");
    }

    /// <summary>Ends the wait for new orders, free or for the diamond price of the time left.</summary>
    public bool EndWait(bool forDiamonds)
    {
        if (CurrentState != OrderState.OrderInCD) return false;
        using var held = PlayerPrefsSQL.HoldFlush();
        if (forDiamonds && !Pay(EndWaitPriceNow, "order instant complete")) return false;
        ChangeState(OrderState.OrderReady);
        return true;
    }

    /// <summary>Lengthens the running order, free or for diamonds; refused while more than 3000 s are left.</summary>
    public bool AddTime(bool forDiamonds)
    {
        if (CurrentState != OrderState.OrderInProgress) return false;
        if (coutDown > OrderModel.OneHourSeconds)
        {
            OrderHooks.Run(() => OrderHooks.Notice("notice_ordertoomuchtime"), "the time notice");
            return false;
        }
        using var held = PlayerPrefsSQL.HoldFlush();
        if (forDiamonds && !Pay(AddTimePrice, "order add time")) return false;
        AddTime();
        return true;
    }

    public void AddTime()
    {
        coutDown = Model.GetOrderFinishTime() + AddTimeSeconds;
        Model.SetOrderFinishTime((int)coutDown);
        tempCountDown = coutDown;
        if (PageOpen) OrderHooks.Run(orderPage!.TimeAnim, "the time pulse");
    }

    /// <summary>The order page closes: a failed order gives way to a new wait.</summary>
    public void OnPageClosed()
    {
        if (CurrentState != OrderState.OrderOverTime) return;
        failedCount++;
        ChangeState(OrderState.OrderInCD);
    }

    /// <summary>
    /// Pays a finished order once. The new state and the collected count go into the same save
    /// as the reward (one held flush; for a VIP order the chest's booking carries them), so a
    /// crash neither loses nor repeats the reward.
    /// </summary>
    public bool Collect()
    {
        if (CurrentState != OrderState.OrderFinished) return false;
        var vo = Model.TryGetRow(Model.GetOrderID());
        if (vo == null)
        {
            Debug.LogError("[Order] the finished order names no row of the table; nothing is paid and new offers are drawn");
            ChangeState(OrderState.OrderReady);
            return false;
        }
        // Held in the state it pays from until the booking is done: a call made meanwhile finds nothing to collect.
        CurrentState = OrderState.OrderInCD;
        PlayerPrefsSQL.FlushScope held = default;
        try
        {
            List<BookedReward>? chest = null;
            if (vo.VIPOrder)
            {
                // The order page goes first, so the chest's panel opens over the main page.
                if (PageOpen) OrderHooks.Run(orderPage!.Close, "closing the order page");
                chest = OrderHooks.Ask(() => OrderHooks.OpenVipChest(OrderRules.VipChestId, VipChestTag, BookCollected), null, "opening the VIP chest");
                if (chest == null)
                {
                    Debug.LogError("[Order] the VIP chest could not be opened; the order waits to be collected");
                    CurrentState = OrderState.OrderFinished;
                    return false;
                }
            }
            else
            {
                var coins = (double)Model.GetOrderFinishMoney();
                if (Model.GetIsDoubleOrderReward()) coins *= 2;
                var contracts = ContractsFor(vo);
                // Held until the next wait is written too; the page's coins fly only after that.
                held = PlayerPrefsSQL.HoldFlush();
                BookCollected();
                GameData.AddCoin(coins, RewardTag);
                GameData.AddContract(contracts, RewardTag);
                coinsPaid += coins;
                contractsPaid += contracts;
            }
            collectedCount++;
            if (vo.IsMilk) milkCollectedCount++;
            lastChest = chest;
            OrderHooks.Run(() => OrderHooks.MissionMessage(vo.VIPOrder ? "FinishVIPOrder" : "FinishNormalOrder"), "the order mission");
            if (PageOpen) OrderHooks.Run(orderPage!.Close, "closing the order page");
            CurrentState = OrderState.OrderFinished;
            ChangeState(OrderState.OrderInCD, vo.VIPOrder);
            if (chest != null) OrderHooks.Run(() => OrderHooks.CustomEvent("openbox", new[] { ("from", "order") }), "the chest event");
            OrderHooks.Run(OrderHooks.OrderCollected, "the collected order's follow-ups");
            SendTask(3, Duration());
            return true;
        }
        finally { held.Dispose(); }
    }

    /// <summary>The VIP chest booked at the last collection (the simulation and tests read it).</summary>
    public List<BookedReward>? lastChest;

    // What a collection writes beside its reward, inside the reward's save.
    private static bool BookCollected()
    {
        Model.SetOrderCurrentState(OrderState.OrderInCD, flush: false);
        SaveKeys.OrderCompletedCountGlobal.Set(SaveKeys.OrderCompletedCountGlobal.Get() + 1, flush: false);
        return true;
    }

    /// <summary>The tutorial handed over: a fresh wait whatever the state, and the order button shows.</summary>
    public void GuideFinished()
    {
        PreviousState = OrderState.None;
        ChangeState(OrderState.OrderInCD);
        OrderHooks.Run(() => (UIManagement().mainPage as MainPage.MainPage)?.CheckOrderBtn(), "showing the order button");
    }

    private static Pages.UIManager UIManagement() => Pages.UIManager.Instance;

    private static long Duration() => Math.Max(0, OrderHooks.Now() - SaveKeys.AcceptOrderTime.Get((int)OrderHooks.Now()));

    private static void SendTask(int operation, long duration)
    {
        var id = Model.GetOrderID().ToString(CultureInfo.InvariantCulture);
        var values = duration < 0
            ? new[] { ("order_id", id), ("operation_type", operation.ToString(CultureInfo.InvariantCulture)) }
            : new[] { ("order_id", id), ("operation_type", operation.ToString(CultureInfo.InvariantCulture)), ("duration", duration.ToString(CultureInfo.InvariantCulture)) };
        OrderHooks.Run(() => OrderHooks.CustomEvent(AnalyticsIds.OrderTask, values), "the order event");
    }
}
