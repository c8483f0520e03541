using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Tweening;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Pages;
using CocoaWorks.Game.Production;
using CocoaWorks.Game.Timing;

namespace CocoaWorks.Game.Features.FreeCoins;

/// <summary>
/// The free-coin car: driven in by the event timer, it waits parked with its sparkle until it is
/// tapped (or the main page's button is), opens the free-coin page once for that arrival, and
/// drives away 2 s after the page closes; at the end of its way out the event timer starts again.
/// </summary>
public sealed class FreeCoinCarScript : MonoBehaviour
{
    public const float Speed = 10f;
    public const float LeaveDelay = 2f;
    public const int ArrivalPoints = 5;

    public static FreeCoinCarScript? Instance { get; private set; }

    /// <summary>Children 0..4 the way in, 5.. the way out.</summary>
    public Transform? pathPoint;
    public Vector3[] path = Array.Empty<Vector3>();
    public Vector3[] backPath = Array.Empty<Vector3>();
    public ParticleEmitter? Par_1;

    public readonly FreeCoinVisit visit = new();

    /// <summary>Parked and tappable.</summary>
    public bool isFree => visit.IsFree;

    private Action<GameObject>? _onClicked;
    private Action? _driveOut;
    private GameObject? _body;
    private Action? _arrived, _gone;

    protected override void Awake()
    {
        Instance = this;
        _onClicked = OnClicked;
        _driveOut = DriveOut;
        _arrived = Arrived;
        _gone = Gone;
    }

    protected override void OnDestroy()
    {
        if (_onClicked != null) CameraController.Instance?.onClickEvent.RemoveListener(_onClicked);
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void Start()
    {
        ReadPaths();
        _body = transform.childCount > 0 ? transform.GetChild(0).gameObject : null;
        if (path.Length > 0) transform.position = path[0];
        CameraController.Instance?.onClickEvent.AddListener(_onClicked!);
        if (PageHooks.Ask(PageHooks.GuideCount, -1, "reading the tutorial step") != -1)
        {
            MoveBegin();
            TimeManager.Instance.isEvent = false;
        }
    }

    /// <summary>The way in is the first five points, the way out the rest, each as long as the scene has points.</summary>
    public void ReadPaths()
    {
        var n = pathPoint?.childCount ?? 0;
        var inCount = Math.Min(ArrivalPoints, n);
        path = new Vector3[inCount];
        for (var i = 0; i < inCount; i++) path[i] = pathPoint!.GetChild(i).position;
        backPath = new Vector3[n - inCount];
        for (var i = inCount; i < n; i++) backPath[i - inCount] = pathPoint!.GetChild(i).position;
    }

    /// <summary>The event timer fired: drive in. A car already out ignores it.</summary>
    public void MoveBegin()
    {
        if (!visit.BeginArrival()) return;
        if (path.Length < 2)
        {
            visit.Arrived();
            return;
        }
        transform.position = path[0];
        Drive(path, _arrived!);
    }

    protected override void Update()
    {
        // Off-screen and away, the car is not drawn at all.
        var shown = visit.Stage != CarStage.Away;
        if (_body != null && _body.activeSelf != shown) _body.SetActive(shown);
        if (Par_1 != null)
        {
            var on = visit.IsFree;
            if (on && !Par_1.isPlaying) Par_1.Play();
            else if (!on && Par_1.isPlaying) Par_1.Stop();
        }
    }

    /// <summary>A world tap: only this car, only while it waits.</summary>
    public void OnClicked(GameObject hit)
    {
        if (hit != gameObject) return;
        var guide = PageHooks.Ask(PageHooks.GuideCount, -1, "reading the tutorial step");
        if (guide != -1 && guide != 17) return;
        OpenOffer();
    }

    /// <summary>Opens the free-coin page for this arrival (from the car or the main page's button); null when it may not.</summary>
    public FreeCoinPlane? OpenOffer()
    {
        if (!visit.TryOpen(out var arrival)) return null;
        var page = UIManager.Instance.PushPanel(UIType.FreeCoinPlane)?.GetComponent<FreeCoinPlane>();
        if (page == null)
        {
            // No page to show: the car goes rather than waiting for ever.
            MoveBack(arrival);
            return null;
        }
        page.Bind(this, arrival);
        return page;
    }

    /// <summary>The page of <paramref name="arrival"/> closed without a grant: leave.</summary>
    public void MoveBack(int arrival)
    {
        if (!visit.BeginLeaving(arrival)) return;
        Invoke(nameof(DriveOut), _driveOut!, LeaveDelay);
    }

    /// <summary>The grant of <paramref name="arrival"/> was taken: the analytics event, then leave.</summary>
    public void MoveBack(int arrival, double value)
    {
        PageHooks.Run(PageHooks.CustomEvent, "free_coin", Array.Empty<(string, string)>(), "the free-coin event");
        MoveBack(arrival);
    }

    private void DriveOut()
    {
        if (backPath.Length < 2)
        {
            Gone();
            return;
        }
        Drive(backPath, _gone!);
    }

    private void Arrived() => visit.Arrived();

    private void Gone()
    {
        if (!visit.Left()) return;
        if (path.Length > 0) transform.position = path[0];
        TimeManager.Instance.StartEventTimer();
    }

    private void Drive(Vector3[] points, Action done)
    {
        transform.DOKill();
        transform.DOPath(points, Speed, PathType.CatmullRom, 10)
            .SetSpeedBased().SetEase(Ease.Linear).SetLookAlongPath(false, keepLevel: true).OnComplete(done);
    }
}
