using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Tweening;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Production;

namespace CocoaWorks.Game.Production;

/// <summary>
/// A hauler (a forklift, a pickup): parks beside a submit point, takes two worker loads, drives
/// its group's road to the dock, queues, backs into the bay when its turn comes, unloads and
/// returns by the other road. Tapping it speeds it up for a while. Its line's
/// <see cref="profile"/> gives the speeds, roads, points, dock and load look.
/// </summary>
public sealed class ForkliftScript : MonoBehaviour
{
    public const float PopHeight = 3.2f;

    public Transform? boxPoint;
    public Prefab? fullBox, halfBox, emptyBox;
    public GameObject? par_1;
    public Enums.ForkliftState state;
    public float maxCapacity = 2f;
    public float curCapacity;
    public bool stopMove = true;
    public bool isDown;
    public int facIndex = -1;
    public float basicSpeed;
    public Vector3 offsetValue;
    public HandOverPoint? submitPoint;
    /// <summary>Driving to a point or a queue slot.</summary>
    public bool hasTarget;
    public PathTween tweens_1;
    public Vector3[] movePath = Array.Empty<Vector3>();
    public Vector3[] backPath = Array.Empty<Vector3>();
    public int _id;
    /// <summary>The tap speed-up.</summary>
    public readonly TapSpeedUp tap = new();
    public float addSpeedTime { get => tap.time; set => tap.time = value; }
    public float addSpeedValue { get => tap.value; set => tap.value = value; }
    public bool isBuff;

    /// <summary>The line this hauler drives for (set before <see cref="Init"/>).</summary>
    public HaulerProfile profile = DarkLine.Forklift;

    /// <summary>A pickup's milk level: its height scale shows the load (forklifts show boxes instead).</summary>
    public Transform? milkGO;
    public float waitTime;
    /// <summary>The waiting face and the "tap me" hint.</summary>
    public readonly VehicleBubbles bubbles = new();

    private readonly Vector3[] _one = new Vector3[1];
    private int _leg;
    private GameObject? _lookEmpty, _lookHalf, _lookFull;
    private Action? _findTarget, _fullCocoa, _arrived, _roadDone, _inBay, _outOfBay, _backDone;
    private Action<GameObject>? _onClicked;
    private Animator? _anim;

    /// <summary>Its road and dock queue: on the plantation 1 for forklifts 0–3 (near points), 2 for the others.</summary>
    public int group => profile.Group(_id);

    /// <summary>The time scale its drives run at now.</summary>
    public float speedScale { get; private set; } = 1f;

    protected override void Awake()
    {
        _findTarget = FindTarget;
        _fullCocoa = FullCocoa;
        _arrived = OnArrived;
        _roadDone = OnRoadDone;
        _inBay = OnInBay;
        _outOfBay = OnOutOfBay;
        _backDone = OnBackDone;
        _onClicked = OnClicked;
        _anim = GetComponent<Animator>();
        boxPoint ??= transform.FindDeep("BoxPoint");
        par_1 ??= transform.FindDeep("SpeedEffect")?.gameObject;
        par_1?.SetActive(false);
        emptyBox ??= Resources.Load<Prefab>(VehicleLoads.ForkliftEmpty);
        halfBox ??= Resources.Load<Prefab>(VehicleLoads.ForkliftHalf);
        fullBox ??= Resources.Load<Prefab>(VehicleLoads.ForkliftFull);
    }

    protected override void Start() => CameraController.Instance?.onClickEvent.AddListener(_onClicked!);

    public void Init(int id)
    {
        _id = id;
        curCapacity = 0f;
        ShowLoad();
        state = Enums.ForkliftState.moveBack;
        basicSpeed = profile.BaseSpeed;
        addSpeedValue = LineConfig.ClickSpeedUpValue;
        facIndex = -1;
        offsetValue = profile.ParkingOffset(group);
        movePath = profile.MovePath(group);
        backPath = profile.BackPath(group);
        Invoke(nameof(FindTarget), _findTarget!, 0.5f);
        bubbles.Create(transform, withClickMe: profile.WantsClickMe(_id));
    }

    public void FindTarget()
    {
        switch (state)
        {
            case Enums.ForkliftState.moveBack:
                var point = FindSubmit();
                if (point == null)
                {
                    // Every point of the group is served: try again shortly.
                    Invoke(nameof(FindTarget), _findTarget!, 0.5f);
                    return;
                }
                submitPoint = point;
                offsetValue = profile.ParkingOffset(group);
                SetMoveTarget(point.position);
                state = Enums.ForkliftState.waitFarmer;
                break;
            case Enums.ForkliftState.waitFarmer:
                if (submitPoint != null) submitPoint.ishaveForklift = true;
                stopMove = true;
                state = Enums.ForkliftState.move;
                break;
            case Enums.ForkliftState.move:
                Drive(movePath, _roadDone!, DriveLook.Forward);
                stopMove = false;
                state = Enums.ForkliftState.wait;
                break;
        }
    }

    /// <summary>The free point of its group whose first worker has waited longest (else the first free one), taken now.</summary>
    public HandOverPoint? FindSubmit()
    {
        var points = profile.points;
        if (points.Length == 0) points = profile.points = profile.CollectPoints();
        var i = profile.ChoosePoint(points, group);
        if ((uint)i >= (uint)points.Length) return null;
        points[i].forklift = this;
        return points[i];
    }

    public void SetMoveTarget(Vector3 at)
    {
        stopMove = false;
        hasTarget = true;
        _one[0] = at + offsetValue;
        Drive(_one, _arrived!, DriveLook.Forward);
    }

    private void OnArrived()
    {
        tweens_1 = default;
        stopMove = true;
        hasTarget = false;
        if (facIndex == -1) FindTarget();
        else if (facIndex == 0) TryUnload();
    }

    private void TryUnload()
    {
        var dock = profile.Dock;
        if (dock != null && dock.queues.TryStartUnload(this, group)) UnloadGoods();
    }

    /// <summary>A worker hands over a load; the load shows a moment later.</summary>
    public void GetCocoa()
    {
        curCapacity += 1f;
        Invoke(nameof(FullCocoa), _fullCocoa!, 0.6f);
    }

    /// <summary>Shows the load on the forks; a full forklift leaves for the dock.</summary>
    public void FullCocoa()
    {
        ShowLoad();
        // Only the forklift still parked at its point leaves it (a second call after the
        // first already sent it off must not free a point another forklift has taken).
        if (curCapacity < maxCapacity || state != Enums.ForkliftState.move || tweens_1.IsActive()) return;
        curCapacity = maxCapacity;
        if (submitPoint != null)
        {
            submitPoint.ishaveForklift = false;
            if (submitPoint.forklift == this) submitPoint.forklift = null;
        }
        var delay = profile.LeaveDelay;
        if (delay > 0f)
        {
            // Leaves a moment later; the point is already free for the next one.
            stopMove = false;
            Invoke(nameof(FindTarget), _findTarget!, delay);
        }
        else FindTarget();
    }

    private void ShowLoad() => profile.ShowLoad(this);

    /// <summary>A pickup's look: the milk level rises or falls over a second to 0, a half or full.</summary>
    public void ShowTank()
    {
        if (milkGO == null) return;
        var fill = curCapacity >= 2f ? 1f : curCapacity >= 1f ? 0.5f : 0f;
        milkGO.DOKill();
        milkGO.DOScaleY(MathF.Max(0.01f, fill), 1f);
    }

    /// <summary>A forklift's look: sacks on the forks for the load aboard.</summary>
    public void ShowBoxes()
    {
        HideLoads();
        var look = curCapacity >= 2f ? Look(ref _lookFull, fullBox) : curCapacity >= 1f ? Look(ref _lookHalf, halfBox) : Look(ref _lookEmpty, emptyBox);
        look?.SetActive(true);
    }

    private GameObject? Look(ref GameObject? cached, Prefab? template)
    {
        if (IsAlive(cached) || boxPoint == null || template == null) return cached;
        cached = Instantiate(template, boxPoint);
        if (cached == null) return null;
        cached.transform.localPosition = Vector3.Zero;
        cached.transform.localRotation = Quaternion.Identity;
        return cached;
    }

    private void HideLoads()
    {
        if (IsAlive(_lookEmpty)) _lookEmpty!.SetActive(false);
        if (IsAlive(_lookHalf)) _lookHalf!.SetActive(false);
        if (IsAlive(_lookFull)) _lookFull!.SetActive(false);
    }

    /// <summary>The load leaves the forks at the dock.</summary>
    public void DownCocoa() => HideLoads();

    /// <summary>Joins the tail of its group's dock queue.</summary>
    public void FindFactoryWait()
    {
        offsetValue = Vector3.Zero;
        var dock = profile.Dock;
        if (dock == null) return;
        var n = dock.queues.Queue(group).Count;
        FactoryWaitIndex(n);
        dock.queues.Join(this, group);
    }

    /// <summary>Drives to slot <paramref name="index"/> of its queue (0 = at the bay entry).</summary>
    public void FactoryWaitIndex(int index)
    {
        facIndex = index;
        var dock = profile.Dock;
        if (dock == null) return;
        SetMoveTarget(dock.Slot(group, index).position);
    }

    /// <summary>From slot 0 into the bay, leg by leg as the dock lays them out.</summary>
    public void UnloadGoods()
    {
        _leg = 0;
        DriveInLeg();
    }

    private void DriveInLeg()
    {
        var dock = profile.Dock;
        if (dock == null) return;
        var points = dock.InPath(group, _leg, out var look);
        if (points.Length == 0) return;
        Drive(points, _inBay!, look);
    }

    private void OnInBay()
    {
        tweens_1 = default;
        var dock = profile.Dock;
        if (dock == null) return;
        if (++_leg < dock.InLegs)
        {
            DriveInLeg();
            return;
        }
        dock.InBay(this);
    }

    /// <summary>Unloaded: empties the load and leaves the bay for the queue's first slot.</summary>
    public void UnloadGoodsEnd()
    {
        curCapacity = 0f;
        ShowLoad();
        var dock = profile.Dock;
        if (dock == null) return;
        var points = dock.OutPath(group, out var look);
        if (points.Length == 0) return;
        Drive(points, _outOfBay!, look);
    }

    private void OnOutOfBay()
    {
        tweens_1 = default;
        profile.Dock?.OutOfBay(this);
    }

    /// <summary>Leaves the dock by its group's road back to the plantation.</summary>
    public void EndFactory()
    {
        Drive(backPath, _backDone!, DriveLook.Forward);
        facIndex = -1;
    }

    private void OnRoadDone()
    {
        tweens_1 = default;
        FindFactoryWait();
    }

    private void OnBackDone()
    {
        tweens_1 = default;
        state = Enums.ForkliftState.moveBack;
        FindTarget();
    }

    private void Drive(Vector3[] points, Action done, DriveLook look)
    {
        transform.DOKill();
        var tween = transform.DOPath(points, basicSpeed, PathType.CatmullRom, 10).SetSpeedBased().SetEase(Ease.Linear);
        if (look != DriveLook.Keep) tween.SetLookAlongPath(look == DriveLook.Backward, keepLevel: true);
        tweens_1 = tween.OnComplete(done);
        tweens_1.timeScale = speedScale;
    }

    protected override void FixedUpdate()
    {
        var step = Time.fixedDeltaTime;
        if (!hasTarget && curCapacity == 0f && state == Enums.ForkliftState.move)
        {
            waitTime += step;
            if (waitTime > profile.EmojWait) ShowEmoj();
        }
        else
        {
            waitTime = 0f;
            HideEmoj();
        }
        var boosted = profile.Boosted;
        var s = 1f + profile.SpeedSheet;
        if (boosted) s += profile.BoostRatio;
        var tapped = tap.Tick(step);
        if (tapped) s += tap.value;
        par_1?.SetActive(boosted || tapped);
        speedScale = s;
        var driving = tweens_1.IsActive();
        if (driving) tweens_1.timeScale = s;
        if (_anim != null)
        {
            _anim.SetBool("IsMove", driving);
            _anim.SetBool("IsFull", curCapacity >= 1f);
        }
    }

    protected override void Update() => UpdatePickCDPos();

    public void UpdatePickCDPos() =>
        bubbles.Follow(transform.position, profile.PopHeight, hideClickMe: (par_1 != null && par_1.activeSelf) || stopMove, ClickMeAllowed);

    private bool ClickMeAllowed => _id == 0 && ProductionHooks.TutorialOver();

    public void ShowEmoj() => bubbles.ShowEmoj(transform.position, profile.PopHeight);
    public void HideEmoj() => bubbles.HideEmoj();
    public void ShowClickMe() => bubbles.ShowClickMe(ClickMeAllowed);
    public void HideClickMe() => bubbles.HideClickMe();

    /// <summary>A tap on this forklift speeds it up for a while.</summary>
    public void OnClicked(GameObject hit)
    {
        if (hit != gameObject) return;
        if (bubbles.Tapped(mission: true)) profile.ClickMeDone();
        tap.Tap(LineConfig.ClickSpeedUpTime);
    }

    /// <summary>A manager's automatic tap.</summary>
    public void GetBuff() => tap.Tap(LineConfig.ClickSpeedUpTime);

    protected override void OnDestroy()
    {
        profile.points = Array.Empty<HandOverPoint>();
        if (_onClicked != null) CameraController.Instance?.onClickEvent.RemoveListener(_onClicked);
        profile.Dock?.queues.Remove(this);
        bubbles.Destroy();
    }
}
