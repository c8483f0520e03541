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

namespace CocoaWorks.Game.Features.MainPage;

/// <summary>
/// The heads-up page over the game scene: the wallet and the income per minute (redrawn on
/// every "ADDDiam", never polled), the buttons that open every other page, the running boosts,
/// the order indicator and the red dots. Buttons of pages that are not in the game yet stay
/// quiet: they open nothing.
/// </summary>
public sealed class MainPage : UIBase
{
    // Wallet and income.
    public Text? coinText, diamText, contractText, incomeText;
    public Image? incomeicon;
    public GameObject? incomeHead;
    public RectTransform? coinBox, diamBox, contractBox;
    public Button? coinBoxBtn, diamBoxBtn, contractBoxBtn;

    // Page buttons.
    public Button? setBtn, mallBtn, missionBtn, managerBtn, orderBtn, btnMap, btnBattleAction, doubleBtn, freeCoinPop;
    public Button? truckSpeedBtn, workerSpeedBtn, forkliftSpeedBtn;

    // Running boosts.
    public GameObject? truckSpeedBox, workerSpeedBox, forkliftSpeedBox, doubleBox;
    public Text? truckSpeedText, workerSpeedText, forkliftSpeedText, doubleText;
    public RectTransform? btnBox;

    // Order indicator and dots.
    public GameObject? orderSliderObj;
    public Image? orderSliderGreen, orderSliderOrange;
    public Text? orderSliderText;
    public GameObject? OrderTip, orderRedDot, warningDot;
    public GameObject? MissionRedDot, ManagerRedDot, mallRedDot;

    /// <summary>The part of the page another page covers; switched off while one does.</summary>
    public GameObject? canvasBox;

    public bool isCeo;

    private LocalizationText? _incomeLoc;
    private double _shownIncome = double.NaN;
    private int _shownRatio = -1;
    private readonly int[] _shownSeconds = { -1, -1, -1, -1 };
    private bool _started;

    public const string IncomeFormatId = "general_incomeunits";

    private RectTransform PageRect => (RectTransform)transform;

    // ---- lifecycle ---------------------------------------------------------------------------

    protected override void Start()
    {
        if (_started) return;
        _started = true;
        PageHooks.Run(PageHooks.MainPageStarted, "starting orders, missions and managers");
        CheckOrderBtn();
        UpdateMapProgress();
        UpdateBattleAction();
    }

    public override void OnEnter()
    {
        PageHooks.Run(PageHooks.MainPageEntered, "entering the main page");
        AudioManager.Instance.PlayBgMusic(GameSounds.Bgm, isLoop: true, isContinue: true);
        if (UIManager.HaveNotch())
        {
            PageRect.offsetMax = new Vector2(0f, -70f);
            PageRect.offsetMin = new Vector2(0f, 50f);
        }
        UpdateText();
        AddEvent();
        var guide = PageHooks.Ask(PageHooks.GuideCount, -1, "reading the tutorial step");
        if (guide == 0)
        {
            if (canvasBox != null) canvasBox.SetActive(false);
            PageHooks.Run(PageHooks.StartTutorial, "starting the tutorial");
            // A save played before the tutorial existed is not put through it: the page stays whole.
            if (canvasBox != null && PageHooks.Ask(PageHooks.GuideCount, -1, "reading the tutorial step") == -1) canvasBox.SetActive(true);
        }
        else PageHooks.Run(PageHooks.GuideOver, "ending the tutorial");
        SetSpeedSprites();
    }

    public override void OnPause()
    {
        if (canvasBox != null) canvasBox.SetActive(false);
    }

    public override void OnResume()
    {
        // While the tutorial runs the page stays hidden; the tutorial's end shows it whole.
        if (canvasBox != null) canvasBox.SetActive(PageHooks.Ask(PageHooks.GuideCount, -1, "reading the tutorial step") == -1);
        SetSpeedSprites();
    }

    public override void OnExit() => RemoveEvent();

    // The main page stays at the bottom of the stack: Back never closes it.
    public override void OnBackPressed() { }

    public override void AddEvent()
    {
        MessageCenter.Instance.Register(MessageName.WalletChanged, UpdateText);
        Listen(setBtn, OnSetClicked);
        Listen(freeCoinPop, OnFreeCoinClicked);
        Listen(truckSpeedBtn, OnTruckSpeedClicked);
        Listen(workerSpeedBtn, OnWorkerSpeedClicked);
        Listen(forkliftSpeedBtn, OnForkliftSpeedClicked);
        Listen(doubleBtn, OnDoubleClicked);
        Listen(orderBtn, OnOrderClicked);
        Listen(mallBtn, OnMallClicked);
        Listen(coinBoxBtn, OnCoinBoxClicked);
        Listen(diamBoxBtn, OnDiamBoxClicked);
        Listen(contractBoxBtn, OnContractBoxClicked);
        Listen(missionBtn, OnMissionClicked);
        Listen(managerBtn, OnManagerClicked);
        Listen(btnMap, OnMapClicked);
        Listen(btnBattleAction, OnBattleActionClicked);
    }

    public override void RemoveEvent()
    {
        MessageCenter.Instance.Remove(MessageName.WalletChanged, UpdateText);
        Unlisten(setBtn, OnSetClicked);
        Unlisten(freeCoinPop, OnFreeCoinClicked);
        Unlisten(truckSpeedBtn, OnTruckSpeedClicked);
        Unlisten(workerSpeedBtn, OnWorkerSpeedClicked);
        Unlisten(forkliftSpeedBtn, OnForkliftSpeedClicked);
        Unlisten(doubleBtn, OnDoubleClicked);
        Unlisten(orderBtn, OnOrderClicked);
        Unlisten(mallBtn, OnMallClicked);
        Unlisten(coinBoxBtn, OnCoinBoxClicked);
        Unlisten(diamBoxBtn, OnDiamBoxClicked);
        Unlisten(contractBoxBtn, OnContractBoxClicked);
        Unlisten(missionBtn, OnMissionClicked);
        Unlisten(managerBtn, OnManagerClicked);
        Unlisten(btnMap, OnMapClicked);
        Unlisten(btnBattleAction, OnBattleActionClicked);
    }

    // The handlers are kept as delegates so that removing them finds the same ones.
    private Action? _set, _free, _truck, _worker, _forklift, _double, _order, _mall, _coin, _diam, _contract, _mission, _manager, _map, _battle;
    private Action OnSetClicked => _set ??= () => Open(UIType.SettingPage);
    private Action OnFreeCoinClicked => _free ??= () =>
    {
        // The car's arrival opens its page once: the button hides from that moment.
        PageHooks.Run(PageHooks.OpenFreeCoins, "opening the free-coin offer");
        if (freeCoinPop != null) SetActive(freeCoinPop, PageHooks.Ask(PageHooks.FreeCoinWaiting, false, "reading the free-coin car"));
    };
    private Action OnTruckSpeedClicked => _truck ??= () => OpenSpeed("truck");
    private Action OnWorkerSpeedClicked => _worker ??= () => OpenSpeed("worker");
    private Action OnForkliftSpeedClicked => _forklift ??= () => OpenSpeed("forklift");
    private Action OnDoubleClicked => _double ??= () => Open(UIType.DoublePlane);
    private Action OnOrderClicked => _order ??= () => Open(UIType.OrderPage);
    private Action OnMallClicked => _mall ??= () => Open(UIType.MallPage);
    private Action OnCoinBoxClicked => _coin ??= () => OpenWith(UIType.MallPage, "coins");
    private Action OnDiamBoxClicked => _diam ??= () => OpenWith(UIType.MallPage, "diamonds");
    private Action OnContractBoxClicked => _contract ??= () => OpenWith(UIType.MallPage, "contracts");
    private Action OnMissionClicked => _mission ??= () => Open(UIType.MissionPage);
    private Action OnManagerClicked => _manager ??= () => Open(UIType.ManagerPanel);
    private Action OnMapClicked => _map ??= () => Open(UIType.MapPage);
    private Action OnBattleActionClicked => _battle ??= () => Open(UIType.BattleActionPage);

    private static void Listen(Button? b, Action a)
    {
        if (b == null) return;
        b.onClick.RemoveListener(a);
        b.onClick.AddListener(a);
    }

    private static void Unlisten(Button? b, Action a) => b?.onClick.RemoveListener(a);

    /// <summary>Opens a page when the game has it; a page still to come opens nothing.</summary>
    private static UIBase? Open(string type)
    {
        var ui = UIManager.Instance;
        if (!ui.HasTemplate(type)) return null;
        return ui.PushPanel(type)?.GetComponent<UIBase>();
    }

    private static void OpenWith(string type, string what)
    {
        var page = Open(type);
        if (page != null) PageHooks.Run(PageHooks.OpenedFromMainPage, page, what, "setting up " + type);
    }

    // The mission counts the opening of the speed-up page, whatever the player does there.
    private static void OpenSpeed(string kind)
    {
        var page = Open(UIType.SpeedPlane);
        if (page == null) return;
        PageHooks.Run(PageHooks.OpenedFromMainPage, page, kind, "setting up the speed-up page");
        PageHooks.Run(PageHooks.MissionMessage, "ActiveSpeedUp", "the speed-up mission");
    }

    // ---- wallet --------------------------------------------------------------------------------

    /// <summary>
    /// Rewrites coins, diamonds, contracts and the income (on enter and on every "ADDDiam", that
    /// is on every sale): the amounts go to their labels as characters, and the income text is
    /// formatted again only when the income changed, so a sale makes no string.
    /// </summary>
    public void UpdateText()
    {
        Span<char> shown = stackalloc char[NumUtil.MaxShortLength];
        coinText?.SetText(shown[..NumUtil.Format(GameData.GameCoin, shown)]);
        diamText?.SetText(shown[..NumUtil.Format(GameData.GameDiam, shown)]);
        contractText?.SetText(shown[..NumUtil.Format(GameData.GameContract, shown)]);
        // The CEO is always in service, so the portrait always shows.
        isCeo = true;
        if (incomeHead != null && incomeHead.activeSelf != isCeo) incomeHead.SetActive(isCeo);
        if (incomeText != null)
        {
            var perMinute = PageHooks.Ask(PageHooks.IncomePerSecond, 0d, "reading the income") * 60d;
            if (!double.IsFinite(perMinute) || perMinute < 0) perMinute = 0;
            if (_incomeLoc != null && perMinute == _shownIncome) return;
            _shownIncome = perMinute;
            _incomeLoc ??= incomeText.gameObject.GetComponent<LocalizationText>() ?? LocalizationText.Attach(incomeText, IncomeFormatId);
            _incomeLoc.Set(IncomeFormatId, NumUtil.NumToString(perMinute));
        }
    }

    // ---- every frame ---------------------------------------------------------------------------

    protected override void Update()
    {
        if (mallRedDot != null) SetActive(mallRedDot, GameData.FreeChestTime < PageHooks.Ask(PageHooks.Now, 0L, "reading the clock"));
        var m = GameData.Map;
        SetActive(truckSpeedBtn, GameData.isTruckSpeed[m]);
        SetActive(workerSpeedBtn, GameData.isWorkSpeed[m]);
        SetActive(forkliftSpeedBtn, GameData.isForkliftSpeed[m]);
        Boost(truckSpeedBox, truckSpeedText, GameData.DoubleTruckTime[m], 0);
        Boost(workerSpeedBox, workerSpeedText, GameData.DoubleWorkTime[m], 1);
        Boost(forkliftSpeedBox, forkliftSpeedText, GameData.DoubleForkliftTime[m], 2);
        Boost(doubleBox, doubleText, GameData.DoubleEarningsTime, 3);

        if (freeCoinPop != null)
        {
            var waiting = PageHooks.Ask(PageHooks.FreeCoinWaiting, false, "reading the free-coin car");
            SetActive(freeCoinPop, waiting);
            if (btnBox != null)
            {
                var y = ((RectTransform)freeCoinPop.transform).anchoredPosition.Y + (waiting ? -65f : 20f);
                var p = btnBox.anchoredPosition;
                if (p.Y != y) btnBox.anchoredPosition = new Vector2(p.X, y);
            }
        }

        if (incomeicon != null)
        {
            var ratio = PageHooks.Ask(PageHooks.EarningsRatio, 1, "reading the earnings ratio");
            if (ratio != _shownRatio)
            {
                _shownRatio = ratio;
                incomeicon.sprite = GameIcons.Get("Ratio_" + ratio.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        }
    }

    private void Boost(GameObject? box, Text? text, float remaining, int slot)
    {
        var on = remaining > 0f;
        if (box != null) SetActive(box, on);
        if (!on || text == null) return;
        // Only a new whole second makes a new text: the frame loop allocates nothing otherwise.
        var whole = (int)MathF.Ceiling(remaining);
        if (whole == _shownSeconds[slot]) return;
        _shownSeconds[slot] = whole;
        text.text = PageHooks.FormatTime(remaining);
    }

    private static void SetActive(Component? c, bool on)
    {
        if (c != null && c.gameObject.activeSelf != on) c.gameObject.SetActive(on);
    }

    private static void SetActive(GameObject go, bool on)
    {
        if (go.activeSelf != on) go.SetActive(on);
    }

    private void SetSpeedSprites()
    {
        var milk = GameData.IsUnlockMilk;
        SetIcon(truckSpeedBtn, milk ? "Mc_TruckSpeedAdd" : "TruckSpeedAdd");
        SetIcon(workerSpeedBtn, milk ? "Mc_WorkerSpeedAdd" : "WorkerSpeedAdd");
        SetIcon(forkliftSpeedBtn, milk ? "Mc_ForkliftSpeedAdd" : "ForkliftSpeedAdd");
    }

    private static void SetIcon(Button? b, string sprite)
    {
        if (b == null) return;
        var icon = b.transform.childCount > 0 ? b.transform.GetChild(0).gameObject.GetComponent<Image>() : null;
        (icon ?? b.gameObject.GetComponent<Image>())!.sprite = GameIcons.Get(sprite);
    }

    /// <summary>The sprite name the speed button of a kind shows now ("truck", "worker", "forklift").</summary>
    public string SpeedSpriteName(string kind)
    {
        var b = kind switch { "truck" => truckSpeedBtn, "worker" => workerSpeedBtn, _ => forkliftSpeedBtn };
        var icon = b != null && b.transform.childCount > 0 ? b.transform.GetChild(0).gameObject.GetComponent<Image>() : null;
        return icon?.sprite?.name ?? "";
    }

    // ---- order indicator -------------------------------------------------------------------------

    /// <summary>Redraws the order indicator (and the world bubble) for the order's state.</summary>
    public void HandleStaticOrderMsg(Data.Tables.Enums.OrderState state)
    {
        Orders.OrderCountDown3D.Refresh();
        var order = Orders.Order.Instance;
        switch (state)
        {
            case Data.Tables.Enums.OrderState.OrderInCD:
                {
                    var total = Math.Max(1, order.tempTotalCDTime);
                    var left = (float)Math.Clamp(order.coutDown, 0, total);
                    ShowOrderCountdown((total - left) / total, (int)MathF.Ceiling(left));
                    break;
                }
            case Data.Tables.Enums.OrderState.OrderReady: ShowOrderReady(); break;
            case Data.Tables.Enums.OrderState.OrderInProgress: ShowOrderProgress(order.GetOrderPercentage); break;
            case Data.Tables.Enums.OrderState.OrderOverTime: ShowOrderOverTime(); break;
            case Data.Tables.Enums.OrderState.OrderFinished: ShowOrderFinished(Data.Tables.OrderModel.Instance.GetOrderRedotShow()); break;
        }
    }

    /// <summary>Progress of an accepted order (no time left given) or the wait for new orders (seconds left).</summary>
    public void FillSlider(float percentage, int leftTime)
    {
        if (!float.IsFinite(percentage)) percentage = 0f;
        if (leftTime <= 0)
        {
            if (orderSliderGreen != null) orderSliderGreen.fillAmount = percentage;
            return;
        }
        if (orderSliderOrange != null) orderSliderOrange.fillAmount = percentage;
        if (orderSliderText != null) orderSliderText.text = leftTime.ToString(System.Globalization.CultureInfo.InvariantCulture) + "s";
    }

    public void HandleDynamicOrderMsg(float percentage, int leftTime) => FillSlider(percentage, leftTime);

    /// <summary>Waiting for new orders: the orange bar fills as the wait runs out.</summary>
    public void ShowOrderCountdown(float fill, int secondsLeft)
    {
        ShowIndicator(tip: false, redDot: false, warning: false, slider: true);
        SetActive(orderSliderGreen, false);
        SetActive(orderSliderOrange, true);
        SetActive(orderSliderText, true);
        FillSlider(fill, Math.Max(1, secondsLeft));
    }

    /// <summary>New orders are waiting.</summary>
    public void ShowOrderReady() => ShowIndicator(tip: true, redDot: false, warning: false, slider: false);

    /// <summary>An accepted order is running: the green bar shows its progress.</summary>
    public void ShowOrderProgress(float fill)
    {
        ShowIndicator(tip: false, redDot: false, warning: false, slider: true);
        SetActive(orderSliderGreen, true);
        SetActive(orderSliderOrange, false);
        SetActive(orderSliderText, false);
        FillSlider(fill, 0);
    }

    /// <summary>The order ran out of time.</summary>
    public void ShowOrderOverTime() => ShowIndicator(tip: false, redDot: false, warning: true, slider: false);

    /// <summary>The order is done; the red dot says a reward waits.</summary>
    public void ShowOrderFinished(bool rewardWaits) => ShowIndicator(tip: false, redDot: rewardWaits, warning: false, slider: false);

    private void ShowIndicator(bool tip, bool redDot, bool warning, bool slider)
    {
        if (OrderTip != null) SetActive(OrderTip, tip);
        if (orderRedDot != null) SetActive(orderRedDot, redDot);
        if (warningDot != null) SetActive(warningDot, warning);
        if (orderSliderObj != null) SetActive(orderSliderObj, slider);
    }

    /// <summary>Hides the order button while the tutorial runs; pops it in on a map where no order was ever accepted.</summary>
    public void CheckOrderBtn()
    {
        if (orderBtn == null) return;
        if (PageHooks.Ask(PageHooks.GuideCount, -1, "reading the tutorial step") != -1)
        {
            SetActive(orderBtn, false);
            return;
        }
        SetActive(orderBtn, true);
        if (SaveKeys.OrderFinishedTimes.Get() != 0) return;
        var t = orderBtn.transform;
        t.DOKill();
        t.localScale = Vector3.Zero;
        Tweens.Sequence()
            .Append(t.DOScale(1.3f, 0.2f).SetEase(Ease.OutCubic))
            .Append(t.DOScale(0.7f, 0.2f).SetEase(Ease.Linear))
            .Append(t.DOScale(1f, 0.2f).SetEase(Ease.Linear))
            .SetTarget(t);
    }

    // ---- map and battle pass ---------------------------------------------------------------------

    /// <summary>Redraws the map-progress bar (third child of the map button, its text the slider's third child) and the new-map dot (second child).</summary>
    public void UpdateMapProgress()
    {
        if (btnMap == null) return;
        var t = btnMap.transform;
        var slider = t.childCount > 2 ? t.GetChild(2).gameObject.GetComponent<Slider>() : null;
        var model = MapModel.Instance;
        var map = model.CurrProgressMapVO();
        if (slider != null)
        {
            if (map == null) slider.gameObject.SetActive(false);
            else
            {
                slider.gameObject.SetActive(true);
                var done = GameData.OrderCompletedCountGlobal;
                var need = map.OrderRequirement;
                var target = need > 0 ? Math.Clamp((float)done / need, 0f, 1f) : 1f;
                var s = slider;
                Tweens.To(() => s.value, v => s.value = v, target, 0.2f).SetDelay(0.5f).SetTarget(s);
                var label = slider.transform.childCount > 2 ? slider.transform.GetChild(2).gameObject.GetComponent<Text>() : null;
                if (label != null) label.text = done.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + need.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        if (t.childCount > 1) t.GetChild(1).gameObject.SetActive(model.HaveNewMapNotEnter());
    }

    /// <summary>Shows the battle-pass button while the season runs, with its red dot (second child) while a level can be claimed.</summary>
    public void UpdateBattleAction()
    {
        if (btnBattleAction == null) return;
        var running = PageHooks.Ask(PageHooks.BattlePassRunning, false, "reading the battle-pass season");
        SetActive(btnBattleAction, running);
        var t = btnBattleAction.transform;
        if (t.childCount > 1) t.GetChild(1).gameObject.SetActive(PageHooks.Ask(PageHooks.BattlePassCanClaim, false, "reading the battle-pass rewards"));
    }

    // ---- rewards ---------------------------------------------------------------------------------

    /// <summary>Opens a chest (drawn and booked in one save, then shown; counts the "OpenChest" mission).</summary>
    public void OpenRewardBox(int chestID, string pos) => Rewards.RewardPanel.OpenChest(chestID, pos);

    /// <summary>Books a given reward list in one save and shows it (no "OpenChest" mission).</summary>
    public void ShowRewards(List<RewardChestItem> list, string pos) => Rewards.RewardPanel.ShowGiven(list, pos);

    // ---- positions ---------------------------------------------------------------------------------

    /// <summary>
    /// A position in this page's own coordinates: a UI position (a screen point under the canvas)
    /// when <paramref name="ifUI"/>, else a world position seen by the main camera; (0, 0) when
    /// it cannot be converted.
    /// </summary>
    public Vector2 UIPosSetMainCanvas(Vector3 targetPos, bool ifUI)
    {
        Vector3 screen;
        if (ifUI) screen = targetPos;
        else
        {
            var cam = Camera.main;
            if (cam == null) return Vector2.Zero;
            screen = cam.WorldToScreenPoint(targetPos);
        }
        if (!float.IsFinite(screen.X) || !float.IsFinite(screen.Y)) return Vector2.Zero;
        return Engine.UI.UI.ScreenPointToLocalPointInRectangle(PageRect, new Vector2(screen.X, screen.Y), out var local) ? local : Vector2.Zero;
    }
}
