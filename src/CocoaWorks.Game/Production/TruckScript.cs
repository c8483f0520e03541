using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Tweening;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Foundation;
using CocoaWorks.Game.Foundation.Numbers;
using CocoaWorks.Game.Production;
using Object = CocoaWorks.Engine.Object;

namespace CocoaWorks.Game.Production;

/// <summary>
/// A truck: waits in the queue, enters the bay its yard gives it, loads up to its capacity,
/// drives out through the toll and is paid there (the lines' only income), then drives back to
/// the end of the queue. Tapping it speeds it up for a while. Its line's <see cref="profile"/>
/// gives the speeds, the store, the price and the sale's source tag.
/// </summary>
public sealed class TruckScript : MonoBehaviour
{
    public const float PopHeight = 4.2f;

    public Animator? anim;
    public TruckStatus status { get; set; } = TruckStatus.OnWay;
    public bool stopMove = true;
    public Vector3 offsetValue;
    public Transform? target;
    public int pathIndex;
    public ParticleEmitter? Par;
    public GameObject? par_1;
    public int _id;
    public float basicSpeed;
    public PathTween tweens_1;
    /// <summary>The tap speed-up.</summary>
    public readonly TapSpeedUp tap = new();
    public float addSpeedTime { get => tap.time; set => tap.time = value; }
    public float addSpeedValue { get => tap.value; set => tap.value = value; }
    public bool isBuff;

    /// <summary>The line this truck sells for (set before <see cref="Init"/>).</summary>
    public TruckProfile profile = DarkLine.Truck;
    public float waitTime;
    /// <summary>The waiting face and the "tap me" hint.</summary>
    public readonly VehicleBubbles bubbles = new();
    public float _time;

    /// <summary>Goods aboard: from loading until the toll pays for them.</summary>
    public float cargo { get; private set; }

    /// <summary>Coins this truck was paid so far, and how many payments (the calibration reads them).</summary>
    public double earned { get; private set; }
    public int trips { get; private set; }

    private GameObject? _cargo;
    private float _loadValue;
    private int _slot;
    private Action? _findTruckWait, _toSlot, _reverseIn, _parked, _load, _leaveBay, _outDone, _backDone;
    private Action<float>? _onGoods;
    private Action<int>? _onOutWaypoint;
    private Action<GameObject>? _onClicked;
    private Message<float>? _listening;

    protected override void Awake()
    {
        _findTruckWait = FindTruckWait;
        _toSlot = ToSlot;
        _reverseIn = ReverseIn;
        _parked = Parked;
        _load = Load;
        _leaveBay = LeaveBay;
        _outDone = OutDone;
        _backDone = BackDone;
        _onGoods = OnGoodsArrived;
        _onOutWaypoint = OnOutWaypoint;
        _onClicked = OnClicked;
        anim ??= GetComponentInChildren<Animator>();
        Par ??= transform.FindDeep("CoinBurst")?.GetComponent<ParticleEmitter>();
        par_1 ??= transform.FindDeep("SpeedEffect")?.gameObject;
        par_1?.SetActive(false);
        _cargo = transform.FindDeep("Cargo")?.gameObject;
        _cargo?.SetActive(false);
    }

    protected override void Start() => CameraController.Instance?.onClickEvent.AddListener(_onClicked!);

    public void Init(int id)
    {
        _id = id;
        isBuff = false;
        anim ??= GetComponentInChildren<Animator>();
        basicSpeed = profile.BaseSpeed;
        addSpeedValue = LineConfig.ClickSpeedUpValue;
        Invoke(nameof(FindTruckWait), _findTruckWait!, 0.5f);
        bubbles.Create(transform, withClickMe: profile.WantsClickMe(_id));
    }

    /// <summary>Joins the tail of the queue and drives to its slot.</summary>
    public void FindTruckWait()
    {
        offsetValue = Vector3.Zero;
        var wait = profile.Yard;
        if (wait == null) return;
        wait.trucks.Add(this);
        target = wait.Slot(wait.trucks.Count - 1);
        stopMove = false;
    }

    /// <summary>At its slot and waiting: after <paramref name="index"/> seconds it moves to slot <paramref name="index"/>.</summary>
    public void FactoryWaitIndex(int index)
    {
        if (status != TruckStatus.Wait) return;
        status = TruckStatus.OnWay;
        _slot = index;
        Invoke(nameof(ToSlot), _toSlot!, index);
    }

    private void ToSlot()
    {
        var wait = profile.Yard;
        if (wait == null) return;
        stopMove = false;
        target = wait.Slot(_slot);
    }

    /// <summary>Drives into bay <paramref name="index"/> and reverses up to its store.</summary>
    public void EnterFactory(int index)
    {
        status = TruckStatus.Loading;
        pathIndex = index;
        stopMove = false;
        var wait = profile.Yard;
        if (wait == null) return;
        Drive(wait.EnterFacPath(index), _reverseIn!, backwards: false);
    }

    private void ReverseIn()
    {
        tweens_1 = default;
        var wait = profile.Yard;
        if (wait == null) return;
        Drive(wait.EnterPath(pathIndex), _parked!, backwards: true);
    }

    private void Parked()
    {
        tweens_1 = default;
        stopMove = true;
        anim?.SetTrigger("isOpen");
        Invoke(nameof(Load), _load!, 2f);
    }

    private void Load() => LoadFrom(pathIndex);

    /// <summary>Loads from the store of <paramref name="bay"/> what it holds up to the capacity, or waits for its next box.</summary>
    public void LoadFrom(int bay)
    {
        var amount = TruckRules.LoadAmount(profile.GetStore(bay), profile.Capacity);
        if (amount > 0f)
        {
            LoadGoods(amount);
            return;
        }
        StopListening();
        _listening = profile.GoodsMessage(bay);
        MessageCenter.Instance.Register(_listening, _onGoods!);
    }

    /// <summary>
    /// Goods arrived at the empty store this truck waits at: it takes the store's whole new amount
    /// (<paramref name="storeAmount"/>), even beyond its capacity. An announcement of no goods (a box
    /// of nothing) leaves it waiting rather than driving off empty.
    /// </summary>
    public void OnGoodsArrived(float storeAmount)
    {
        if (!(storeAmount > 0f)) return;
        status = TruckStatus.Loading;
        LoadGoods(storeAmount);
    }

    /// <summary>Takes <paramref name="Value"/> from its store, closes up and leaves two seconds later.</summary>
    public void LoadGoods(float Value)
    {
        stopMove = false;
        anim?.SetTrigger("isClose");
        StopListening();
        profile.SetStore(pathIndex, profile.GetStore(pathIndex) - Value);
        _loadValue = Value;
        cargo = Value;
        _cargo?.SetActive(true);
        Invoke(nameof(LeaveBay), _leaveBay!, 2f);
    }

    private void LeaveBay()
    {
        status = TruckStatus.Loaded;
        var wait = profile.Yard;
        if (wait == null) return;
        wait.TruckOut(pathIndex - 1);
        Drive(wait.BoxPath(pathIndex), _outDone!, backwards: false).OnWaypointChange(_onOutWaypoint!);
    }

    private void OnOutWaypoint(int waypoint)
    {
        if (waypoint == profile.PayWaypoint) CalCashAndEffect(_loadValue);
    }

    private void OutDone()
    {
        tweens_1 = default;
        var wait = profile.Yard;
        if (wait == null) return;
        Drive(wait.BackPath(pathIndex), _backDone!, backwards: false);
    }

    private void BackDone()
    {
        tweens_1 = default;
        FindTruckWait();
    }

    /// <summary>Paid at the toll: coins for the load, the coin burst, the exit barrier lifts.</summary>
    public void CalCashAndEffect(float Value)
    {
        status = TruckStatus.OnWay;
        cargo = 0f;
        _cargo?.SetActive(false);
        Par?.Play();
        var ratio = GameValue.EarningsRatio;
        var price = profile.UnitPrice;
        Span<char> label = stackalloc char[TruckRules.MaxCoinLabelLength];
        CoinPop.Spawn(transform.position + new Vector3(0f, 7f, 0f),
            label[..TruckRules.CoinLabel(price, Value, ratio, CoinPop.FontSize, label)]);
        profile.Yard?.TruckBack();
        var coins = TruckRules.Payment(price, Value, ratio);
        earned += coins;
        trips++;
        GameData.AddCoin(coins, profile.SourceTag);
        ProductionHooks.Sold(Value, profile.Milk);
    }

    private PathTween Drive(Vector3[] points, Action done, bool backwards)
    {
        transform.DOKill();
        tweens_1 = transform.DOPath(points, basicSpeed, PathType.CatmullRom, 10)
            .SetSpeedBased().SetEase(Ease.Linear).SetLookAlongPath(backwards, keepLevel: true).OnComplete(done);
        tweens_1.timeScale = SpeedScale(false);
        return tweens_1;
    }

    private float SpeedScale(bool tick)
    {
        var boosted = profile.Boosted;
        var tapped = tick ? tap.Tick(TruckRules.MoveStep) : tap.active;
        return TruckRules.TimeScale(profile.SpeedSheet, boosted, profile.BoostRatio, tapped, tap.value);
    }

    protected override void Update()
    {
        _time += Time.deltaTime;
        // Every step that fell due this frame: with one per frame at most, trucks ran slower
        // whenever a frame was longer than a step (at 30 frames a second, a tenth slower).
        while (_time > TruckRules.MoveStep)
        {
            _time -= TruckRules.MoveStep;
            MoveStep();
        }
        UpdatePickCDPos();
    }

    private void MoveStep()
    {
        if (stopMove && status == TruckStatus.Loading)
        {
            waitTime += TruckRules.MoveStep;
            if (waitTime > profile.EmojWait) ShowEmoj();
        }
        else
        {
            waitTime = 0f;
            HideEmoj();
        }
        var boosted = profile.Boosted;
        var s = SpeedScale(true);
        par_1?.SetActive(boosted || addSpeedTime > 0f);
        if (tweens_1.IsActive()) tweens_1.timeScale = s;
        if (stopMove || target == null) return;
        var here = transform.position;
        var to = target.position + offsetValue - here;
        to.Y = 0f;
        var dist = to.Length();
        if (dist < TruckRules.ArriveDistance)
        {
            stopMove = true;
            target = null;
            if (status == TruckStatus.OnWay) status = TruckStatus.Wait;
            if (profile.SlotYaw is { } yaw) transform.localRotation = VectorMath.Euler(0f, yaw, 0f);
            return;
        }
        var dir = to / dist;
        transform.rotation = VectorMath.Euler(0f, PlantationRules.Yaw(dir), 0f);
        var step = s * basicSpeed * TruckRules.MoveStep;
        transform.position = here + dir * MathF.Min(step, dist);
    }

    public void UpdatePickCDPos() =>
        bubbles.Follow(transform.position, profile.PopHeight, hideClickMe: (par_1 != null && par_1.activeSelf) || stopMove || target != null, ClickMeAllowed);

    private bool ClickMeAllowed => _id == 0 && ProductionHooks.TutorialOver();

    public void ShowEmoj() => bubbles.ShowEmoj(transform.position, profile.PopHeight);
    public void HideEmoj() => bubbles.HideEmoj();
    public void ShowClickMe() => bubbles.ShowClickMe(ClickMeAllowed);
    public void HideClickMe() => bubbles.HideClickMe();

    public void OnClicked(GameObject hit)
    {
        if (hit != gameObject) return;
        if (bubbles.Tapped(profile.TapMission)) profile.ClickMeDone();
        tap.Tap(LineConfig.ClickSpeedUpTime);
    }

    /// <summary>A manager's automatic tap.</summary>
    public void GetBuff() => tap.Tap(LineConfig.ClickSpeedUpTime);

    private void StopListening()
    {
        if (_listening == null) return;
        MessageCenter.Instance.Remove(_listening, _onGoods!);
        _listening = null;
    }

    protected override void OnDestroy()
    {
        StopListening();
        if (_onClicked != null) CameraController.Instance?.onClickEvent.RemoveListener(_onClicked);
        profile.Yard?.trucks.Remove(this);
        bubbles.Destroy();
    }
}

/// <summary>The coin amount rising over a paying truck: it pops up, floats five units higher and goes (the coins are reused).</summary>
public static class CoinPop
{
    public const int FontSize = 40;
    public const float Seconds = 2f;

    private static readonly Stack<CoinPopItem> Free = new();

    private static readonly TextBuffer LastText = new();

    /// <summary>The last label shown (tests read it).</summary>
    public static string lastText => LastText.ToString();

    public static void Spawn(Vector3 at, string text) => Spawn(at, (text ?? "").AsSpan());

    /// <summary>A rising coin with this label (the characters are copied: a sale makes no string).</summary>
    public static void Spawn(Vector3 at, ReadOnlySpan<char> text)
    {
        LastText.Set(text);
        var item = Take();
        if (item == null) return;
        var t = item.transform;
        t.DOKill();
        t.SetPositionAndRotation(at, PopDisplay.Billboard());
        t.localScale = Vector3.Zero;
        item.label?.SetText(text, 1f);
        t.DOScale(1f, 0.4f).SetEase(Ease.OutSine);
        t.DOMove(at + new Vector3(0f, 5f, 0f), Seconds);
        item.BackLater();
    }

    /// <summary>Makes <paramref name="count"/> coins ready (hidden), so trucks paying at the same time make none mid-play.</summary>
    public static void Prepare(int count)
    {
        var taken = new List<CoinPopItem>(count);
        for (var i = 0; i < count; i++)
        {
            var item = Take();
            if (item == null) break;
            taken.Add(item);
        }
        foreach (var item in taken) Back(item);
    }

    private static CoinPopItem? Take()
    {
        while (Free.Count > 0)
        {
            var waiting = Free.Pop();
            if (!Object.IsAlive(waiting)) continue;
            waiting.gameObject.SetActive(true);
            return waiting;
        }
        var template = Resources.Load<Prefab>(PopModels.GetCoinText);
        if (template == null) return null;
        var canvas = GameObject.Find(PopDisplay.CanvasName);
        var go = Object.Instantiate(template, canvas?.transform);
        if (go == null) return null;
        return go.GetComponent<CoinPopItem>() ?? (CoinPopItem)go.AddComponent(new CoinPopItem());
    }

    internal static void Back(CoinPopItem item)
    {
        item.transform.DOKill();
        item.gameObject.SetActive(false);
        Free.Push(item);
    }
}

/// <summary>One rising coin; it puts itself back after its flight.</summary>
public sealed class CoinPopItem : MonoBehaviour
{
    public StoreLabel? label;
    private Action? _back;

    protected override void Awake()
    {
        label = GetComponent<StoreLabel>();
        _back = () => CoinPop.Back(this);
    }

    internal void BackLater()
    {
        CancelInvoke(CoinPopBack);
        Invoke(CoinPopBack, _back!, CoinPop.Seconds);
    }

    private const string CoinPopBack = "Back";
}
