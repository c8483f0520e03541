using System.Globalization;
using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Tweening;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Art.Audio;
using CocoaWorks.Game.Art.Sprites;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Foundation;
using CocoaWorks.Game.Foundation.Numbers;
using CocoaWorks.Game.Localization;
using CocoaWorks.Game.Pages;
using CocoaWorks.Game.Presentation.Feedback;
using CocoaWorks.Game.Timing;
using OrderState = CocoaWorks.Game.Data.Tables.Enums.OrderState;

namespace CocoaWorks.Game.Features.Orders;

/// <summary>
/// The order page: the wait for new orders, or the offers with the customer, what they need and
/// pay, and the running order's progress, the reward or the failure. It shows the order machine
/// and calls its actions; every action re-checks the machine's state itself.
/// </summary>
public sealed class OrderPage : UIBase, IOrderView
{
    public const float BigHeight = 1250f, SmallHeight = 1130f;

    public GameObject? waitOrder, other;
    public RectTransform? whiteBg;
    public Button? CloseBtn, backdropBtn;
    public GameObject? block;
    public OrderPageWaitArea? orderWaitArea;
    public OrderPageIconArea? orderIconArea;
    public OrderPagesubArea? orderSubArea;
    public OrderPageDownArea? orderDownArea;
    public OrderPageBtnArea? orderBtnArea;

    private Action? _close;
    private readonly object _heightId = new();
    public bool IsShowing => gameObject != null && !isClosing;
    public static Order Machine => Order.Instance;

    private OrderBasePage[]? _areas;

    // The five areas, gathered once (the page refreshes them every frame without making garbage).
    private OrderBasePage[] Areas()
    {
        if (_areas != null) return _areas;
        var list = new List<OrderBasePage>(5);
        foreach (var a in new OrderBasePage?[] { orderWaitArea, orderIconArea, orderSubArea, orderDownArea, orderBtnArea })
            if (a != null) list.Add(a);
        return _areas = list.ToArray();
    }

    public override void OnEnter()
    {
        PlayOpen();
        block?.SetActive(false);
        foreach (var a in Areas()) a.parentPage = this;
        AddEvent();
        Machine.orderPage = this;
        OrdinaryOpen();
        SetHeight(Machine.CurrentState == OrderState.OrderReady ? BigHeight : SmallHeight, 0f);
    }

    public override void OnPause() { }
    public override void OnResume() { }

    public override void OnExit()
    {
        block?.SetActive(true);
        RemoveEvent();
        if (ReferenceEquals(Machine.orderPage, this)) Machine.orderPage = null;
        PlayCloseAndDestroy();
    }

    public override void OnBackPressed() => CloseClicked();

    public override void AddEvent()
    {
        _close ??= CloseClicked;
        CloseBtn?.onClick.RemoveListener(_close);
        CloseBtn?.onClick.AddListener(_close);
        backdropBtn?.onClick.RemoveListener(_close);
        backdropBtn?.onClick.AddListener(_close);
        foreach (var a in Areas()) a.Attach();
    }

    public override void RemoveEvent()
    {
        if (_close != null)
        {
            CloseBtn?.onClick.RemoveListener(_close);
            backdropBtn?.onClick.RemoveListener(_close);
        }
        foreach (var a in Areas()) a.Detach();
    }

    /// <summary>Closing a failed order starts the next wait; other states stay as they are.</summary>
    private void CloseClicked()
    {
        if (isClosing) return;
        Machine.OnPageClosed();
        UIManager.Instance.PopPanel();
    }

    public void Close()
    {
        if (!isClosing && UIManager.Instance.TopPanel == this) UIManager.Instance.PopPanel();
    }

    public void OrdinaryOpen() => Open(anim: false);
    public void AnimOpen() => Open(anim: true);

    private void Open(bool anim)
    {
        var waiting = Machine.CurrentState == OrderState.OrderInCD;
        waitOrder?.SetActive(waiting);
        other?.SetActive(!waiting);
        if (waiting)
        {
            if (anim) orderWaitArea?.AnimOpen(); else orderWaitArea?.OrdinaryOpen();
            return;
        }
        foreach (var a in new OrderBasePage?[] { orderIconArea, orderSubArea, orderDownArea, orderBtnArea })
        {
            if (a == null) continue;
            if (anim) a.AnimOpen(); else a.OrdinaryOpen();
        }
    }

    public void RedrawOffers()
    {
        orderIconArea?.OrdinaryOpen();
        orderSubArea?.OrdinaryOpen();
        orderDownArea?.OrdinaryOpen();
        orderBtnArea?.OrdinaryOpen();
    }

    public void UnfoldAnim() => SetHeight(BigHeight, 0.5f);
    public void FoldAnim() => SetHeight(SmallHeight, 0.5f);

    /// <summary>The panel's height now (the layout tests and screenshots read it).</summary>
    public float PanelHeight => panel != null ? panel.sizeDelta.Y : 0f;

    private void SetHeight(float h, float seconds)
    {
        if (panel == null) return;
        var p = panel;
        // Only the height tween: killing the panel's tweens would stop its opening scale.
        Tweens.Kill(_heightId);
        if (seconds <= 0f) { p.sizeDelta = new Vector2(p.sizeDelta.X, h); return; }
        Tweens.To(() => p.sizeDelta.Y, v => p.sizeDelta = new Vector2(p.sizeDelta.X, v), h, seconds).SetEase(Ease.OutCubic).SetTarget(_heightId);
    }

    public void UpgradeItems()
    {
        foreach (var a in Areas()) if (a.gameObject.activeInHierarchy) a.Upgrade();
    }

    public void TimeAnim() => orderDownArea?.TimeAnim();

    // ---- shared pieces -------------------------------------------------------------------------

    public static string Num(double v) => NumUtil.NumToString(float.IsFinite((float)v) ? v : 0d);

    /// <summary>The row the areas show: the selected offer while offers are out, else the accepted order.</summary>
    public static OrderVo? Vo() => Machine.CurrentState == OrderState.OrderReady ? Machine.SelectedOffer() : Machine.RunningOrder();

    public static string PortraitOf(OrderVo? vo, int offer) =>
        vo != null && vo.VIPOrder ? OrderIcons.Vip : OrderIcons.Provider(OrderModel.Instance.GetOrderIcon(offer));

    internal static void SetActive(Component? c, bool on)
    {
        if (c != null && c.gameObject.activeSelf != on) c.gameObject.SetActive(on);
    }

    internal static void SetActive(GameObject? g, bool on)
    {
        if (g != null && g.activeSelf != on) g.SetActive(on);
    }

    internal static void Pop(Transform? t, float delay)
    {
        if (t == null || !t.gameObject.activeSelf) return;
        t.DOKill();
        t.localScale = Vector3.Zero;
        t.DOScale(1f, 0.1f).SetDelay(delay).SetEase(Ease.OutBack).SetTarget(t);
    }

    internal static void Click(string sound = GameSounds.Close) => AudioManager.Instance.PlaySoundEffect(sound);
}

/// <summary>One area of the order page.</summary>
public abstract class OrderBasePage : MonoBehaviour
{
    public OrderPage? parentPage;

    public virtual void EnterAnim() { }
    public virtual void ExitAnim() { }
    public virtual void DisplayCheck() { }
    public virtual void FillInfo() { }
    public virtual void OrdinaryOpen() { FillInfo(); DisplayCheck(); }
    public virtual void AnimOpen() { FillInfo(); DisplayCheck(); EnterAnim(); }
    public virtual void Upgrade() { }
    public virtual void Attach() { }
    public virtual void Detach() { }

    protected static void On(Button? b, ref Action? slot, Action a)
    {
        slot ??= a;
        if (b == null) return;
        b.onClick.RemoveListener(slot);
        b.onClick.AddListener(slot);
    }

    protected static void Off(Button? b, Action? slot)
    {
        if (b != null && slot != null) b.onClick.RemoveListener(slot);
    }
}

/// <summary>The wait for new orders: the seconds left and the two ways to end it now.</summary>
public sealed class OrderPageWaitArea : OrderBasePage
{
    public LocalizationText? waitText;
    public Text? diamText, ticketText;
    public Button? freeBtn, diamBtn;
    public RectTransform? lieRect;
    private Action? _free, _diam;
    private int _shown = -1;

    public override void FillInfo()
    {
        _shown = -1;
        Upgrade();
    }

    public override void Upgrade()
    {
        var o = OrderPage.Machine;
        if (o.CurrentState != OrderState.OrderInCD) return;
        var left = (int)Math.Max(0, Math.Ceiling(o.coutDown));
        if (left == _shown) return;
        _shown = left;
        waitText?.Set("pop_order_neworderscountdown", left.ToString(CultureInfo.InvariantCulture));
        if (diamText != null) diamText.text = o.EndWaitPriceNow.ToString(CultureInfo.InvariantCulture);
    }

    public override void DisplayCheck()
    {
        if (ticketText != null) ticketText.text = GameData.GameTickets.ToString(CultureInfo.InvariantCulture);
    }

    public override void EnterAnim()
    {
        OrderPage.Pop(freeBtn?.transform, 0f);
        OrderPage.Pop(diamBtn?.transform, 0.1f);
    }

    public override void Attach()
    {
        On(freeBtn, ref _free, () => { OrderPage.Click(); OrderPage.Machine.EndWait(forDiamonds: false); });
        On(diamBtn, ref _diam, () => { OrderPage.Click(); OrderPage.Machine.EndWait(forDiamonds: true); });
    }

    public override void Detach()
    {
        Off(freeBtn, _free);
        Off(diamBtn, _diam);
    }
}

/// <summary>The customer: portrait, the VIP and good-deal badges, and the refuse button.</summary>
public sealed class OrderPageIconArea : OrderBasePage
{
    public Image? portrait;
    public GameObject? vipBadge, dealBadge;
    public Button? refuseBtn;
    private Action? _refuse;

    public override void DisplayCheck()
    {
        var o = OrderPage.Machine;
        var vo = OrderPage.Vo();
        var ready = o.CurrentState == OrderState.OrderReady;
        var index = OrderModel.Instance.GetOrderChoosed();
        OrderPage.SetActive(refuseBtn, ready && !OrderModel.Instance.IsRefused(index));
        var vip = vo != null && vo.VIPOrder;
        OrderPage.SetActive(vipBadge, vip);
        OrderPage.SetActive(dealBadge, ready && !vip && OrderRules.IsGoodDeal(o.Offers(), index));
        if (portrait != null) portrait.sprite = GameIcons.Get(OrderPage.PortraitOf(vo, ready ? index : OrderModel.Instance.GetOrderChoosed()));
    }

    public override void EnterAnim()
    {
        OrderPage.Pop(refuseBtn?.transform, 0.1f);
        OrderPage.Pop(vipBadge?.transform, 0f);
        OrderPage.Pop(dealBadge?.transform, 0f);
    }

    public override void Attach() => On(refuseBtn, ref _refuse, () =>
    {
        OrderPage.Click();
        OrderPage.Machine.Refuse(OrderModel.Instance.GetOrderChoosed());
        if (OrderPage.Machine.CurrentState == OrderState.OrderReady) OrdinaryOpen();
    });

    public override void Detach() => Off(refuseBtn, _refuse);
}

/// <summary>What the order needs (before it is taken) or what it pays (after).</summary>
public sealed class OrderPagesubArea : OrderBasePage
{
    public GameObject? needPanel, rewardPanel, vipRewardPanel, normalRewardPanel, doubleBadge;
    public Text? needText, timeText, coinText, contractText;
    public Image? chocolateIcon;

    public override void FillInfo()
    {
        var o = OrderPage.Machine;
        var vo = OrderPage.Vo();
        if (vo == null) return;
        switch (o.CurrentState)
        {
            case OrderState.OrderReady:
                if (needText != null) needText.text = OrderPage.Num(o.NeedFor(vo));
                if (timeText != null) timeText.text = GameTimer.FormatTime2(Math.Max(0, vo.OrderTimeLimit));
                if (chocolateIcon != null) chocolateIcon.sprite = GameIcons.Get(vo.IsMilk && OrderHooks.MilkUnlocked() ? OrderIcons.MilkChocolate : OrderIcons.DarkChocolate);
                break;
            case OrderState.OrderInProgress or OrderState.OrderOverTime or OrderState.OrderFinished:
                if (coinText != null) coinText.text = OrderPage.Num(OrderModel.Instance.GetOrderFinishMoney());
                if (contractText != null) contractText.text = o.ContractsFor(vo).ToString(CultureInfo.InvariantCulture);
                break;
        }
    }

    public override void DisplayCheck()
    {
        var state = OrderPage.Machine.CurrentState;
        var vo = OrderPage.Vo();
        var ready = state == OrderState.OrderReady;
        var paying = state is OrderState.OrderInProgress or OrderState.OrderOverTime or OrderState.OrderFinished;
        if (!ready && !paying) Debug.LogError("错误的state");
        OrderPage.SetActive(needPanel, ready && vo != null);
        OrderPage.SetActive(rewardPanel, paying && vo != null);
        OrderPage.SetActive(vipRewardPanel, vo != null && vo.VIPOrder);
        OrderPage.SetActive(normalRewardPanel, vo != null && !vo.VIPOrder);
        OrderPage.SetActive(doubleBadge, paying && OrderModel.Instance.GetIsDoubleOrderReward());
    }
}

/// <summary>The lower area: the accept buttons, the running order's progress, the failure or the finish.</summary>
public sealed class OrderPageDownArea : OrderBasePage
{
    public GameObject? readyPanel, onHoldPanel, refusedPanel, normalHold, vipHold, progressPanel, overTimePanel, finishPanel;
    public Text? rewardCoinText, rewardContractText, vipDiamText, ticketText;
    public Button? acceptBtn, doubleBtn, vipFreeBtn, vipDiamBtn;
    public Image? progressBar, overTimeBar, progressIcon, overTimeIcon;
    public Text? percentText, timeText, amountText, overPercentText, overAmountText;
#if DEBUG
    public Button? debugFinishBtn, debugFailBtn;
    private Action? _debugFinish, _debugFail;
#endif
    private Action? _accept, _double, _vipFree, _vipDiam;
    private int _shownSecond = -1;
    private float _shownCount = -1f;

    public override void FillInfo()
    {
        var o = OrderPage.Machine;
        var vo = OrderPage.Vo();
        _shownSecond = -1;
        _shownCount = -1f;
        switch (o.CurrentState)
        {
            case OrderState.OrderReady when vo != null:
                if (rewardCoinText != null) rewardCoinText.text = OrderPage.Num(o.CoinsFor(vo));
                if (rewardContractText != null) rewardContractText.text = o.ContractsFor(vo).ToString(CultureInfo.InvariantCulture);
                if (vipDiamText != null) vipDiamText.text = o.VipPrice.ToString(CultureInfo.InvariantCulture);
                if (ticketText != null) ticketText.text = GameData.GameTickets.ToString(CultureInfo.InvariantCulture);
                break;
            case OrderState.OrderInProgress:
                Upgrade();
                if (amountText != null) amountText.text = Amount(o);
                break;
            case OrderState.OrderOverTime:
                var f = o.GetOrderPercentage;
                if (overPercentText != null) overPercentText.text = Percent(f);
                if (overTimeBar != null) overTimeBar.fillAmount = f;
                if (overAmountText != null) overAmountText.text = Amount(o);
                break;
        }
    }

    private static string Percent(float f) => ((int)(OrderRules.Fraction(f, 1f) * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    private static string Amount(Order o) =>
        OrderPage.Num(Math.Floor(Math.Max(0f, o.tempCurNum))) + "/" + OrderPage.Num(Math.Ceiling(Math.Max(0f, o.tempTargetNum)));

    public override void DisplayCheck()
    {
        var o = OrderPage.Machine;
        var state = o.CurrentState;
        var vo = OrderPage.Vo();
        OrderPage.SetActive(readyPanel, state == OrderState.OrderReady);
        OrderPage.SetActive(progressPanel, state == OrderState.OrderInProgress);
        OrderPage.SetActive(overTimePanel, state == OrderState.OrderOverTime);
        OrderPage.SetActive(finishPanel, state == OrderState.OrderFinished);
#if DEBUG
        OrderPage.SetActive(debugFinishBtn, state == OrderState.OrderInProgress);
        OrderPage.SetActive(debugFailBtn, state == OrderState.OrderInProgress);
#endif
        if (state is < OrderState.OrderInCD or > OrderState.OrderFinished) Debug.LogError("错误的状态");
        var milkIcon = GameIcons.Get(vo != null && vo.IsMilk && OrderHooks.MilkUnlocked() ? OrderIcons.MilkChocolate : OrderIcons.DarkChocolate);
        if (progressIcon != null) progressIcon.sprite = milkIcon;
        if (overTimeIcon != null) overTimeIcon.sprite = milkIcon;
        if (state != OrderState.OrderReady) return;
        var refused = OrderModel.Instance.IsRefused(OrderModel.Instance.GetOrderChoosed());
        OrderPage.SetActive(refusedPanel, refused);
        OrderPage.SetActive(onHoldPanel, !refused);
        var vip = vo != null && vo.VIPOrder;
        OrderPage.SetActive(vipHold, vip);
        OrderPage.SetActive(normalHold, !vip);
    }

    public override void Upgrade()
    {
        var o = OrderPage.Machine;
        if (o.CurrentState != OrderState.OrderInProgress) return;
        var second = (int)Math.Ceiling(Math.Max(0, o.coutDown));
        if (second != _shownSecond)
        {
            _shownSecond = second;
            if (timeText != null) timeText.text = GameTimer.FormatTime2(second);
        }
        if (o.tempCurNum == _shownCount) return;
        _shownCount = o.tempCurNum;
        var f = o.GetOrderPercentage;
        if (progressBar != null) progressBar.fillAmount = f;
        if (percentText != null) percentText.text = Percent(f);
        if (amountText != null) amountText.text = Amount(o);
    }

    public override void EnterAnim()
    {
        var state = OrderPage.Machine.CurrentState;
        if (state == OrderState.OrderFinished && finishPanel != null)
        {
            var t = finishPanel.transform;
            t.DOKill();
            t.localScale = new Vector3(0.8f);
            t.DOScale(1f, 0.3f).SetDelay(0.2f).SetEase(Ease.OutBack).SetTarget(t);
        }
        if (state == OrderState.OrderOverTime && overTimePanel != null)
        {
            var t = overTimePanel.transform;
            t.DOKill();
            t.localScale = Vector3.One;
            Tweens.Sequence().AppendInterval(0.4f).Append(t.DOScale(1.06f, 0.3f)).Append(t.DOScale(1f, 0.2f)).SetTarget(t);
        }
    }

    public void TimeAnim()
    {
        if (timeText == null) return;
        var t = timeText.transform;
        t.DOKill();
        t.localScale = Vector3.One;
        Tweens.Sequence().Append(t.DOScale(1.2f, 0.1f).SetEase(Ease.OutCubic)).Append(t.DOScale(1f, 0.1f)).SetTarget(t);
    }

    public override void Attach()
    {
        On(acceptBtn, ref _accept, () => { OrderPage.Click(); OrderPage.Machine.Accept(doubleReward: false); });
        On(doubleBtn, ref _double, () => { OrderPage.Click(); OrderPage.Machine.Accept(doubleReward: true); });
        On(vipFreeBtn, ref _vipFree, () => { OrderPage.Click(); OrderPage.Machine.AcceptVip(forDiamonds: false); });
        On(vipDiamBtn, ref _vipDiam, () => { OrderPage.Click(); OrderPage.Machine.AcceptVip(forDiamonds: true); });
#if DEBUG
        On(debugFinishBtn, ref _debugFinish, static () =>
        {
            if (OrderPage.Machine.CurrentState == OrderState.OrderInProgress) OrderPage.Machine.HandleChocolateMsg(float.MaxValue, OrderPage.Machine.isMilkChocolate);
        });
        On(debugFailBtn, ref _debugFail, static () =>
        {
            if (OrderPage.Machine.CurrentState == OrderState.OrderInProgress) OrderPage.Machine.ChangeState(OrderState.OrderOverTime);
        });
#endif
    }

    public override void Detach()
    {
        Off(acceptBtn, _accept);
        Off(doubleBtn, _double);
        Off(vipFreeBtn, _vipFree);
        Off(vipDiamBtn, _vipDiam);
#if DEBUG
        Off(debugFinishBtn, _debugFinish);
        Off(debugFailBtn, _debugFail);
#endif
    }
}

/// <summary>The button area: the three customers to choose from, the add-time buttons, the collect button.</summary>
public sealed class OrderPageBtnArea : OrderBasePage
{
    public GameObject? readyPanel, progressPanel, overTimePanel, finishPanel;
    public IconSelect[] icons = Array.Empty<IconSelect>();
    public Button? addTimeFreeBtn, addTimeDiamBtn, collectBtn;
    public LocalizationText? addTimeFreeText, addTimeDiamText;
    public Text? addTimeCostText, ticketText;
    private Action? _free, _diam, _collect;

    public override void FillInfo()
    {
        var o = OrderPage.Machine;
        if (o.CurrentState == OrderState.OrderReady)
        {
            var offers = o.Offers();
            foreach (var i in icons) i.Init(offers);
        }
        else if (o.CurrentState == OrderState.OrderInProgress)
        {
            var minutes = (o.AddTimeSeconds / 60).ToString(CultureInfo.InvariantCulture);
            addTimeFreeText?.Set("general_addtime", minutes);
            addTimeDiamText?.Set("general_addtime", minutes);
            if (addTimeCostText != null) addTimeCostText.text = o.AddTimePrice.ToString(CultureInfo.InvariantCulture);
            if (addTimeDiamBtn != null) addTimeDiamBtn.interactable = GameData.GameDiam >= o.AddTimePrice;
            if (ticketText != null) ticketText.text = GameData.GameTickets.ToString(CultureInfo.InvariantCulture);
        }
    }

    public override void DisplayCheck()
    {
        var state = OrderPage.Machine.CurrentState;
        var selected = OrderModel.Instance.GetOrderChoosed();
        foreach (var i in icons) i.SetRaised(i.iconId == selected);
        OrderPage.SetActive(readyPanel, state == OrderState.OrderReady);
        OrderPage.SetActive(progressPanel, state == OrderState.OrderInProgress);
        OrderPage.SetActive(overTimePanel, state == OrderState.OrderOverTime);
        OrderPage.SetActive(finishPanel, state == OrderState.OrderFinished);
        if (state is < OrderState.OrderReady or > OrderState.OrderFinished) Debug.LogError("错误" + state);
    }

    public override void Attach()
    {
        On(addTimeFreeBtn, ref _free, () => { OrderPage.Click(); OrderPage.Machine.AddTime(forDiamonds: false); OrdinaryOpen(); });
        On(addTimeDiamBtn, ref _diam, () => { OrderPage.Click(); OrdinaryOpen(); OrderPage.Machine.AddTime(forDiamonds: true); OrdinaryOpen(); });
        On(collectBtn, ref _collect, () =>
        {
            var from = collectBtn!.transform.position;
            var vo = OrderPage.Machine.RunningOrder();
            if (!OrderPage.Machine.Collect()) return;
            AudioManager.Instance.PlaySoundEffect(GameSounds.CashClaim);
            if (vo != null && !vo.VIPOrder)
            {
                Features.MainPage.CollectEffect.CollectCoin(from, 10);
                Features.MainPage.CollectEffect.CollectContract(from, 10);
            }
            Features.MainPage.CollectEffect.CollectOrder(from, 1);
        });
        foreach (var i in icons) i.Attach();
    }

    public override void Detach()
    {
        Off(addTimeFreeBtn, _free);
        Off(addTimeDiamBtn, _diam);
        Off(collectBtn, _collect);
        foreach (var i in icons) i.Detach();
    }
}

/// <summary>One of the three customers to choose from.</summary>
public sealed class IconSelect : MonoBehaviour
{
    public int iconId;
    public Button? button;
    public Image? portrait, selectBg, arrow;
    public GameObject? vipMark;
    private Action? _tap;

    public void Init(OrderVo?[] offers)
    {
        var vo = iconId < offers.Length ? offers[iconId] : null;
        if (portrait != null) portrait.sprite = GameIcons.Get(OrderPage.PortraitOf(vo, iconId));
        OrderPage.SetActive(vipMark, vo != null && vo.VIPOrder);
    }

    public void SetRaised(bool on)
    {
        OrderPage.SetActive(selectBg, on);
        OrderPage.SetActive(arrow, on);
        var rt = (RectTransform)transform;
        var y = on ? 18f : 0f;
        rt.DOKill();
        var p = rt;
        Tweens.To(() => p.anchoredPosition.Y, v => p.anchoredPosition = new Vector2(p.anchoredPosition.X, v), y, 0.1f).SetTarget(rt);
    }

    public void Attach()
    {
        _tap ??= () =>
        {
            OrderPage.Click();
            OrderPage.Machine.OnIconSelect(iconId);
        };
        button?.onClick.RemoveListener(_tap);
        button?.onClick.AddListener(_tap);
    }

    public void Detach()
    {
        if (_tap != null) button?.onClick.RemoveListener(_tap);
    }
}
