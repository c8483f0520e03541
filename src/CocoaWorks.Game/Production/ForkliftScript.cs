using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Tweening;
using CocoaWorks.Game.Data.Tables;

namespace CocoaWorks.Game.Production;

/// <summary>
/// A hauler in the scene (a forklift, a pickup): its model, its drives, its load's look and its
/// bubbles. Its trip is its <see cref="machine"/>'s (a <see cref="HaulerMachine"/>); this
/// component drives and shows it. Tapping it speeds it up for a while.
/// </summary>
public sealed class ForkliftScript : ActorBody, IHaulerBody
{
    public const float PopHeight = 3.2f;

    public readonly HaulerMachine machine;

    public Transform? boxPoint;
    public Prefab? fullBox, halfBox, emptyBox;
    public GameObject? par_1;
    public PathTween tweens_1;

    /// <summary>A pickup's milk level: its height scale shows the load (forklifts show boxes instead).</summary>
    public Transform? milkGO;

    /// <summary>The waiting face and the "tap me" hint.</summary>
    public readonly VehicleBubbles bubbles = new();

    private GameObject? _lookEmpty, _lookHalf, _lookFull;
    private Action? _driveDone, _onDriveDone;
    private Action<GameObject>? _onClicked;
    private Animator? _anim;
    private bool _animated, _animMoving, _animFull;

    public ForkliftScript() => machine = new HaulerMachine(this);

    /// <summary>The line this hauler drives for (set before <see cref="Init"/>).</summary>
    public HaulerProfile profile
    {
        get => machine.profile;
        set => machine.profile = value;
    }

    public int group => machine.group;
    public Enums.ForkliftState state => machine.state;
    public HandOverPoint? submitPoint => machine.submitPoint;
    public float curCapacity => machine.curCapacity;
    public float speedScale => machine.speedScale;

    /// <summary>Seconds of tap speed-up left.</summary>
    public float addSpeedTime => machine.tap.time;

    protected override void Awake()
    {
        _onDriveDone = OnDriveDone;
        _onClicked = OnClicked;
        _anim = GetComponent<Animator>();
        boxPoint ??= transform.FindDeep("BoxPoint");
        par_1 ??= transform.FindDeep("SpeedEffect")?.gameObject;
        par_1?.SetActive(false);
        emptyBox ??= Resources.Load<Prefab>(VehicleLoads.ForkliftEmpty);
        halfBox ??= Resources.Load<Prefab>(VehicleLoads.ForkliftHalf);
        fullBox ??= Resources.Load<Prefab>(VehicleLoads.ForkliftFull);
        // The three looks are made with the forklift, hidden: the first half load long into play
        // would otherwise build its model in the middle of a frame.
        Prepare(ref _lookEmpty, emptyBox);
        Prepare(ref _lookHalf, halfBox);
        Prepare(ref _lookFull, fullBox);
    }

    private void Prepare(ref GameObject? cached, Prefab? template)
    {
        if (IsAlive(cached)) return;
        Look(ref cached, template)?.SetActive(false);
    }

    protected override void Start() => CameraController.Instance?.onClickEvent.AddListener(_onClicked!);

    public void Init(int id)
    {
        machine.Start(id);
        bubbles.Create(transform, withClickMe: profile.WantsClickMe(id));
    }

    protected override void FixedUpdate() => machine.FixedUpdate(Time.fixedDeltaTime);

    protected override void Update() => UpdatePickCDPos();

    public void UpdatePickCDPos()
    {
        if (!VehicleBubbles.OnScreen) return;
        bubbles.Follow(transform.position, profile.PopHeight, hideClickMe: (par_1 != null && par_1.activeSelf) || machine.stopMove, ClickMeAllowed);
    }

    private bool ClickMeAllowed => machine._id == 0 && ProductionHooks.TutorialOver();

    public void ShowClickMe() => bubbles.ShowClickMe(ClickMeAllowed);
    public void HideClickMe() => bubbles.HideClickMe();

    /// <summary>A tap on this hauler speeds it up for a while.</summary>
    public void OnClicked(GameObject hit)
    {
        if (hit != gameObject) return;
        if (bubbles.Tapped(mission: true)) profile.ClickMeDone();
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

    public bool driving => tweens_1.IsActive();

    public void Drive(Vector3[] points, DriveLook look, float speed, float timeScale, Action done)
    {
        transform.DOKill();
        // No rule reads a hauler's place while it drives: a headless run writes it at the road's points only.
        var tween = transform.DOPath(points, speed, PathType.CatmullRom, 10).SetSparseWhenUnseen().SetSpeedBased().SetEase(Ease.Linear);
        if (look != DriveLook.Keep) tween.SetLookAlongPath(look == DriveLook.Backward, keepLevel: true);
        _driveDone = done;
        tweens_1 = tween.OnComplete(_onDriveDone!);
        tweens_1.timeScale = timeScale;
    }

    private void OnDriveDone()
    {
        tweens_1 = default;
        var done = _driveDone;
        _driveDone = null;
        done?.Invoke();
    }

    public void SetDriveScale(float timeScale) => tweens_1.timeScale = timeScale;

    /// <summary>A pickup's look: the milk level rises or falls over a second to 0, a half or full.</summary>
    public void ShowTank(float load)
    {
        if (milkGO == null) return;
        var fill = load >= 2f ? 1f : load >= 1f ? 0.5f : 0f;
        milkGO.DOKill();
        milkGO.DOScaleY(MathF.Max(0.01f, fill), 1f);
    }

    /// <summary>A forklift's look: sacks on the forks for the load aboard.</summary>
    public void ShowBoxes(float load)
    {
        HideLoads();
        var look = load >= 2f ? Look(ref _lookFull, fullBox) : load >= 1f ? Look(ref _lookHalf, halfBox) : Look(ref _lookEmpty, emptyBox);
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
    public void DropLoad() => HideLoads();

    public void Animate(bool moving, bool full)
    {
        // Asked every physics step, mostly for what it already shows.
        if (_anim == null || (_animated && moving == _animMoving && full == _animFull)) return;
        (_animated, _animMoving, _animFull) = (true, moving, full);
        _anim.SetBool("IsMove", moving);
        _anim.SetBool("IsFull", full);
    }

    public void SpeedEffect(bool on) => par_1?.SetActive(on);

    public void ShowWaiting() => bubbles.ShowEmoj(transform.position, profile.PopHeight);

    public void HideWaiting() => bubbles.HideEmoj();
}
