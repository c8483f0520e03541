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
/// A truck in the scene: its model, its drives, its doors, cargo and coin burst, its bubbles. Its
/// trip is its <see cref="machine"/>'s (a <see cref="TruckMachine"/>); this component drives and
/// shows it. Tapping it speeds it up for a while.
/// </summary>
public sealed class TruckScript : ActorBody, ITruckBody
{
    public const float PopHeight = 4.2f;

    public readonly TruckMachine machine;

    public Animator? anim;
    public ParticleEmitter? Par;
    public GameObject? par_1;
    public PathTween tweens_1;

    /// <summary>The waiting face and the "tap me" hint.</summary>
    public readonly VehicleBubbles bubbles = new();

    private GameObject? _cargo;
    private Action? _driveDone, _onDriveDone;
    private Action<GameObject>? _onClicked;

    public TruckScript() => machine = new TruckMachine(this);

    /// <summary>The line this truck sells for (set before <see cref="Init"/>).</summary>
    public TruckProfile profile
    {
        get => machine.profile;
        set => machine.profile = value;
    }

    public TruckStatus status => machine.status;
    public bool stopMove => machine.stopMove;

    /// <summary>Goods aboard: from loading until the toll pays for them.</summary>
    public float cargo => machine.cargo;

    /// <summary>Coins this truck was paid so far, and how many payments (the calibration reads them).</summary>
    public double earned => machine.earned;
    public int trips => machine.trips;

    /// <summary>Seconds of tap speed-up left.</summary>
    public float addSpeedTime => machine.tap.time;

    protected override void Awake()
    {
        _onDriveDone = OnDriveDone;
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
        anim ??= GetComponentInChildren<Animator>();
        machine.Start(id);
        bubbles.Create(transform, withClickMe: profile.WantsClickMe(id));
    }

    protected override void Update()
    {
        machine.Update(Time.deltaTime);
        UpdatePickCDPos();
    }

    public void UpdatePickCDPos()
    {
        if (!VehicleBubbles.OnScreen) return;
        bubbles.Follow(transform.position, profile.PopHeight, hideClickMe: (par_1 != null && par_1.activeSelf) || machine.stopMove || machine.hasTarget, ClickMeAllowed);
    }

    private bool ClickMeAllowed => machine._id == 0 && ProductionHooks.TutorialOver();

    public void ShowClickMe() => bubbles.ShowClickMe(ClickMeAllowed);
    public void HideClickMe() => bubbles.HideClickMe();

    public void OnClicked(GameObject hit)
    {
        if (hit != gameObject) return;
        if (bubbles.Tapped(profile.TapMission)) profile.ClickMeDone();
        machine.GetBuff();
    }

    /// <summary>A manager's automatic tap.</summary>
    public void GetBuff() => machine.GetBuff();

    protected override void OnDestroy()
    {
        if (_onClicked != null) CameraController.Instance?.onClickEvent.RemoveListener(_onClicked);
        machine.Gone();
        bubbles.Destroy();
    }

    // ---- the body the machine drives --------------------------------------------------------

    public void FaceLocal(float yaw) => transform.localRotation = VectorMath.Euler(0f, yaw, 0f);

    public bool driving => tweens_1.IsActive();

    public void Drive(Vector3[] points, bool backwards, float speed, float timeScale, Action done, Action<int>? onWaypoint)
    {
        transform.DOKill();
        _driveDone = done;
        // No rule reads a truck's place while it drives: a headless run writes it at the road's points only.
        tweens_1 = transform.DOPath(points, speed, PathType.CatmullRom, 10).SetSparseWhenUnseen()
            .SetSpeedBased().SetEase(Ease.Linear).SetLookAlongPath(backwards, keepLevel: true).OnComplete(_onDriveDone!);
        tweens_1.timeScale = timeScale;
        if (onWaypoint != null) tweens_1.OnWaypointChange(onWaypoint);
    }

    private void OnDriveDone()
    {
        tweens_1 = default;
        var done = _driveDone;
        _driveDone = null;
        done?.Invoke();
    }

    public void SetDriveScale(float timeScale) => tweens_1.timeScale = timeScale;

    public void OpenDoors() => anim?.SetTrigger("isOpen");

    public void CloseDoors() => anim?.SetTrigger("isClose");

    public void ShowCargo(bool on) => _cargo?.SetActive(on);

    public void ShowPayment(float unitPrice, float goods, int earningsRatio)
    {
        Par?.Play();
        Span<char> label = stackalloc char[TruckRules.MaxCoinLabelLength];
        CoinPop.Spawn(transform.position + new Vector3(0f, 7f, 0f),
            label[..TruckRules.CoinLabel(unitPrice, goods, earningsRatio, CoinPop.FontSize, label)]);
    }

    public void SpeedEffect(bool on) => par_1?.SetActive(on);

    public void ShowWaiting() => bubbles.ShowEmoj(transform.position, profile.PopHeight);

    public void HideWaiting() => bubbles.HideEmoj();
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
