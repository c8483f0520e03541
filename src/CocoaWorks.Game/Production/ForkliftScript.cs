using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Tweening;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Production;

namespace CocoaWorks.Game.Production;

/// <summary>
/// A forklift: parks beside a submit point, takes two worker loads, drives its group's road to
/// the dock, queues, backs into the bay when its turn comes, unloads and returns by the other
/// road. Tapping it speeds it up for a while.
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
    public SubmitPointScript? submitPoint;
    public Transform? target;
    public PathTween tweens_1;
    public Vector3[] movePath = Array.Empty<Vector3>();
    public Vector3[] backPath = Array.Empty<Vector3>();
    public int _id;
    public float addSpeedTime;
    public float addSpeedValue;
    public bool isBuff;
    public float waitTime;
    /// <summary>The waiting face and the "tap me" hint.</summary>
    public readonly VehicleBubbles bubbles = new();

    /// <summary>All submit points, filled on first use; cleared when any forklift goes.</summary>
    public static SubmitPointScript[] _submits = Array.Empty<SubmitPointScript>();

    private readonly Vector3[] _one = new Vector3[1];
    private readonly Vector3[] _two = new Vector3[2];
    private GameObject? _lookEmpty, _lookHalf, _lookFull;
    private Action? _findTarget, _fullCocoa, _arrived, _roadDone, _inBay, _outOfBay, _backDone;
    private Action<GameObject>? _onClicked;
    private Animator? _anim;

    /// <summary>1 for forklifts 0–3 (near points, queue 1), 2 for the others.</summary>
    public int group => _id > PlantationRules.LastNearForklift ? 2 : 1;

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
        basicSpeed = LineConfig.ForkliftSpeed;
        addSpeedValue = LineConfig.ClickSpeedUpValue;
        facIndex = -1;
        offsetValue = ParkingOffset();
        var parents = ForkliftParents.Instance;
        if (parents != null)
        {
            movePath = parents.MovePath(group);
            backPath = parents.BackPath(group);
        }
        Invoke(nameof(FindTarget), _findTarget!, 0.5f);
        bubbles.Create(transform, withClickMe: _id == 0 && SaveKeys.IsClickForklift.Get() == 0);
    }

    private Vector3 ParkingOffset() => group == 1 ? new Vector3(2.5f, 0f, -1f) : new Vector3(-2.5f, 0f, -1f);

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
                offsetValue = ParkingOffset();
                SetMoveTarget(point.transform);
                state = Enums.ForkliftState.waitFarmer;
                break;
            case Enums.ForkliftState.waitFarmer:
                if (submitPoint != null) submitPoint.ishaveForklift = true;
                stopMove = true;
                state = Enums.ForkliftState.move;
                break;
            case Enums.ForkliftState.move:
                Drive(movePath, _roadDone!, backwards: false);
                stopMove = false;
                state = Enums.ForkliftState.wait;
                break;
        }
    }

    /// <summary>The free point of its group whose first worker has waited longest (else the first free one), taken now.</summary>
    public SubmitPointScript? FindSubmit()
    {
        if (_submits.Length == 0) _submits = FarmerScript.CollectSubmitPoints();
        var i = PlantationRules.ChooseForkliftPoint(_submits, group == 2);
        if (i < 0) return null;
        _submits[i].forklift = this;
        return _submits[i];
    }

    public void SetMoveTarget(Transform t)
    {
        stopMove = false;
        target = t;
        _one[0] = t.position + offsetValue;
        Drive(_one, _arrived!, backwards: false);
    }

    private void OnArrived()
    {
        tweens_1 = default;
        stopMove = true;
        target = null;
        if (facIndex == -1) FindTarget();
        else if (facIndex == 0) TryUnload();
    }

    private void TryUnload()
    {
        var dock = FactoryWaitScript.Instance;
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
        FindTarget();
    }

    private void ShowLoad()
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
        var dock = FactoryWaitScript.Instance;
        if (dock == null) return;
        var n = dock.queues.Queue(group).Count;
        FactoryWaitIndex(n);
        dock.queues.Join(this, group);
    }

    /// <summary>Drives to slot <paramref name="index"/> of its queue (0 = at the bay entry).</summary>
    public void FactoryWaitIndex(int index)
    {
        facIndex = index;
        var dock = FactoryWaitScript.Instance;
        if (dock == null) return;
        SetMoveTarget(dock.Slot(group, index));
    }

    public void UnloadGoods()
    {
        var parents = ForkliftParents.Instance;
        if (parents == null || parents.unloadPoint.Length < 3) return;
        _two[0] = parents.unloadPoint[group == 1 ? 0 : 2].position;
        _two[1] = parents.unloadPoint[1].position;
        Drive(_two, _inBay!, backwards: false);
    }

    private void OnInBay()
    {
        tweens_1 = default;
        transform.rotation = VectorMath.Euler(0f, 180f, 0f);
        FactoryWaitScript.Instance?.Down();
        DownCocoa();
    }

    /// <summary>Unloaded: empties the forks and backs out to the queue's first slot.</summary>
    public void UnloadGoodsEnd()
    {
        curCapacity = 0f;
        ShowLoad();
        var parents = ForkliftParents.Instance;
        var dock = FactoryWaitScript.Instance;
        if (parents == null || dock == null || parents.unloadPoint.Length < 3) return;
        _two[0] = parents.unloadPoint[group == 1 ? 0 : 2].position;
        _two[1] = dock.Slot(group, 0).position;
        Drive(_two, _outOfBay!, backwards: true);
    }

    private void OnOutOfBay()
    {
        tweens_1 = default;
        transform.rotation = VectorMath.Euler(0f, group == 1 ? 90f : -90f, 0f);
        var dock = FactoryWaitScript.Instance;
        if (dock == null) return;
        if (group == 1) dock.Transport_1();
        else dock.Transport_2();
    }

    /// <summary>Leaves the dock by its group's road back to the plantation.</summary>
    public void EndFactory()
    {
        Drive(backPath, _backDone!, backwards: false);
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

    private void Drive(Vector3[] points, Action done, bool backwards)
    {
        transform.DOKill();
        tweens_1 = transform.DOPath(points, basicSpeed, PathType.CatmullRom, 10)
            .SetSpeedBased().SetEase(Ease.Linear).SetLookAlongPath(backwards, keepLevel: true).OnComplete(done);
        tweens_1.timeScale = speedScale;
    }

    protected override void FixedUpdate()
    {
        var step = Time.fixedDeltaTime;
        if (target == null && curCapacity == 0f && state == Enums.ForkliftState.move)
        {
            waitTime += step;
            if (waitTime > GameData.Forklift_EmojWaitTime) ShowEmoj();
        }
        else
        {
            waitTime = 0f;
            HideEmoj();
        }
        var boosted = GameData.DoubleForkliftTime[GameData.Map] > 0f;
        var s = 1f + GameValue.ForkliftSpeed;
        if (boosted) s += GameValue.ForkliftSpeedRatio;
        var tapped = addSpeedTime > 0f;
        if (tapped)
        {
            addSpeedTime -= step;
            s += addSpeedValue;
        }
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
        bubbles.Follow(transform.position, PopHeight, hideClickMe: (par_1 != null && par_1.activeSelf) || stopMove, ClickMeAllowed);

    private bool ClickMeAllowed => _id == 0 && ProductionHooks.TutorialOver();

    public void ShowEmoj() => bubbles.ShowEmoj(transform.position, PopHeight);
    public void HideEmoj() => bubbles.HideEmoj();
    public void ShowClickMe() => bubbles.ShowClickMe(ClickMeAllowed);
    public void HideClickMe() => bubbles.HideClickMe();

    /// <summary>A tap on this forklift speeds it up for a while.</summary>
    public void OnClicked(GameObject hit)
    {
        if (hit != gameObject) return;
        if (bubbles.Tapped()) SaveKeys.IsClickForklift.Set(1);
        addSpeedTime = LineConfig.ClickSpeedUpTime;
    }

    /// <summary>A manager's automatic tap.</summary>
    public void GetBuff() => addSpeedTime = LineConfig.ClickSpeedUpTime;

    protected override void OnDestroy()
    {
        _submits = Array.Empty<SubmitPointScript>();
        if (_onClicked != null) CameraController.Instance?.onClickEvent.RemoveListener(_onClicked);
        FactoryWaitScript.Instance?.queues.Remove(this);
        bubbles.Destroy();
    }
}
