using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Tweening;
using CocoaWorks.Game.Foundation;

namespace CocoaWorks.Game.Production;

/// <summary>The state of a cow.</summary>
public enum CowState
{
    /// <summary>Milk ready.</summary>
    complete = 0,
    /// <summary>Milked, refilling.</summary>
    empty = 1,
}

/// <summary>
/// A cow: stands full until a milk worker milks it, then wanders about its box of the meadow,
/// resting and grazing between walks, and is full again after the cow recovery time.
/// </summary>
public sealed class CowScript : MonoBehaviour, IPickSource
{
    public GameObject? completeCow, emptyCow;
    public Animator? anim;
    public Vector3 targetPos;
    public bool isMove;
    public float idleTime;
    public float idleCd = 20f;
    public float recoveryTime;
    public bool isCut { get; set; }
    public double readyAt { get; private set; } = double.NegativeInfinity;

    public Vector3 position => transform.position;

    public void StartShake() => PickShake.Start(transform);
    public CowState cowState = CowState.complete;
    public Vector3 _pos;

    /// <summary>Half-width of the wandering box along x and z (the pasture sets them).</summary>
    public float scopeX = 4f, scopeY = 3f;

    private Quaternion _rest = Quaternion.Identity;
    private System.Random _random = new(5);

    public bool hasGoods => cowState == CowState.complete;

    /// <summary>Times it has been milked (the calibration counts them).</summary>
    public int milked { get; private set; }

    public void Seed(int seed) => _random = new System.Random(seed);

    protected override void Start()
    {
        _pos = transform.localPosition;
        recoveryTime = 0f;
        isMove = false;
        idleTime = (float)_random.NextDouble() * idleCd;
        transform.localRotation = VectorMath.Euler(0f, _random.Next(0, 360), 0f);
        _rest = transform.localRotation;
        anim?.Play("idle");
        completeCow?.SetActive(true);
        emptyCow?.SetActive(false);
    }

    /// <summary>Full → milked (starts wandering a little later) or milked → full (stops where it is).</summary>
    public void ChangeTreeState()
    {
        if (cowState == CowState.complete)
        {
            cowState = CowState.empty;
            milked++;
            emptyCow?.SetActive(true);
            completeCow?.SetActive(false);
            if (emptyCow != null)
            {
                var t = emptyCow.transform;
                t.DOKill();
                t.localScale = Vector3.One;
                Tweens.Sequence().Append(t.DOScale(1.2f, 0.03f)).Append(t.DOScale(0.75f, 0.1f)).Append(t.DOScale(0.9f, 0.05f));
            }
            idleTime = 15f;
        }
        else
        {
            cowState = CowState.complete;
            completeCow?.SetActive(true);
            emptyCow?.SetActive(false);
            if (completeCow != null)
            {
                var t = completeCow.transform;
                t.DOKill();
                t.localScale = Vector3.One;
                Tweens.Sequence().Append(t.DOScale(1.3f, 0.05f)).Append(t.DOScale(1f, 0.1f));
            }
        }
    }

    /// <summary>One tick of <paramref name="dt"/> seconds; only a milked cow acts.</summary>
    public void OnFixedUpdate(float dt)
    {
        if (cowState != CowState.empty) return;
        anim?.SetBool("isMove", isMove);
        recoveryTime += dt;
        if (recoveryTime >= GameValue.MC_CowRecovery)
        {
            isMove = false;
            recoveryTime = 0f;
            isCut = false;
            readyAt = Time.timeAsDouble;
            anim?.SetBool("isMove", false);
            ChangeTreeState();
            return;
        }
        if (isMove)
        {
            var here = transform.localPosition;
            var to = targetPos - here;
            to.Y = 0f;
            var d = to.Length();
            if (d < 0.2f)
            {
                isMove = false;
                idleTime = 0f;
                anim?.SetBool(_random.Next(2) == 0 ? "isEat_1" : "isEat_2", true);
                return;
            }
            var dir = to / d;
            var look = VectorMath.Euler(0f, PlantationRules.Yaw(dir), 0f);
            transform.localRotation = Quaternion.Slerp(transform.localRotation, look, MathF.Min(1f, 10f * dt));
            _rest = transform.localRotation;
            var step = dt;
            if (d < step) step = d * 0.5f;
            transform.localPosition = here + dir * step;
            return;
        }
        idleTime += dt;
        if (idleTime >= idleCd) FindTarget();
    }

    /// <summary>Picks the next wander point inside its box around home.</summary>
    public void FindTarget()
    {
        anim?.SetBool("isEat_1", false);
        anim?.SetBool("isEat_2", false);
        isMove = true;
        targetPos = _pos + new Vector3(Range(-scopeX, scopeX), 0f, Range(-scopeY, scopeY));
    }

    /// <summary>Stops the milking shake and stands the cow as it stood.</summary>
    public void StopShake()
    {
        transform.DOKill();
        transform.localRotation = _rest;
    }

    private float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);
}

/// <summary>
/// The pasture: collects its cows, ticks them on the cow clock, and opens the pasture's upgrades
/// when tapped.
/// </summary>
public sealed class CowParents : MonoSingleton<CowParents>
{
    public CowScript[] cowPointArr = Array.Empty<CowScript>();
    public Transform? target;
    public ParticleEmitter? par;
    public float scopeX = 4f, scopeY = 3f;
    public float _time;

    private Action<GameObject>? _onClicked;

    protected override void Start()
    {
        _onClicked = OnClicked;
        CameraController.Instance?.onClickEvent.AddListener(_onClicked);
        var list = new List<CowScript>(transform.childCount);
        for (var i = 0; i < transform.childCount; i++)
        {
            var cow = transform.GetChild(i).GetComponent<CowScript>();
            if (cow == null) continue;
            cow.scopeX = scopeX;
            cow.scopeY = scopeY;
            list.Add(cow);
        }
        cowPointArr = list.ToArray();
    }

    protected override void Update()
    {
        var ticks = MilkRules.CowTicks(ref _time, Time.deltaTime);
        var cows = cowPointArr;
        for (var k = 0; k < ticks; k++)
        {
            // Tick k of the frame ended this long before the frame's time: a cow that recovers in it is milkable from then.
            using var at = Time.Back(_time + (ticks - 1 - k) * MilkRules.CowTick);
            for (var i = 0; i < cows.Length; i++) cows[i].OnFixedUpdate(MilkRules.CowTick);
        }
    }

    protected override void OnDestroy()
    {
        if (_onClicked != null) CameraController.Instance?.onClickEvent.RemoveListener(_onClicked);
    }

    /// <summary>A tap on the pasture zooms onto it and opens its upgrades.</summary>
    public void OnClicked(GameObject hit)
    {
        if (hit != gameObject) return;
        Buildings.FocusAndOpen(target, "Pasture");
    }
}
