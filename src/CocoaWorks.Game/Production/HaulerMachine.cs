using System.Numerics;
using CocoaWorks.Game.Data.Tables;

namespace CocoaWorks.Game.Production;

/// <summary>What a hauler's machine needs of its body: drives along paths and its looks.</summary>
public interface IHaulerBody : IActorBody
{
    /// <summary>Drives along <paramref name="points"/> at <paramref name="speed"/> units a second times <paramref name="timeScale"/>, then calls <paramref name="done"/>.</summary>
    void Drive(Vector3[] points, DriveLook look, float speed, float timeScale, Action done);

    /// <summary>A drive is under way.</summary>
    bool driving { get; }

    /// <summary>The running drive's time scale.</summary>
    void SetDriveScale(float timeScale);

    /// <summary>Sacks on the forks for <paramref name="load"/> loads aboard.</summary>
    void ShowBoxes(float load);

    /// <summary>A tank's level for <paramref name="load"/> loads aboard.</summary>
    void ShowTank(float load);

    /// <summary>The load leaves the body at the dock.</summary>
    void DropLoad();

    void Animate(bool moving, bool full);
}

/// <summary>
/// A hauler's trip (a forklift, a pickup) as a plain state machine: parks beside a submit point,
/// takes two worker loads, drives its group's road to the dock, queues, backs into the bay when its
/// turn comes, unloads and returns by the other road. A tap speeds it up for a while. Its line's
/// <see cref="profile"/> gives the speeds, roads, points and dock; its <see cref="IHaulerBody"/>
/// drives and shows it.
/// </summary>
public sealed class HaulerMachine
{
    public const string NextCall = "FindTarget";
    public const string FullCall = "FullCocoa";

    public readonly IHaulerBody body;

    /// <summary>The line this hauler drives for (set before <see cref="Start"/>).</summary>
    public HaulerProfile profile = DarkLine.Forklift;

    public Enums.ForkliftState state;
    public float maxCapacity = 2f;
    public float curCapacity;
    public bool stopMove = true;
    public int facIndex = -1;
    public float basicSpeed;
    public Vector3 offsetValue;
    public HandOverPoint? submitPoint;

    /// <summary>Driving to a point or a queue slot.</summary>
    public bool hasTarget;

    public Vector3[] movePath = Array.Empty<Vector3>();
    public Vector3[] backPath = Array.Empty<Vector3>();
    public int _id;
    public float waitTime;

    /// <summary>The tap speed-up.</summary>
    public readonly TapSpeedUp tap = new();

    private readonly Vector3[] _one = new Vector3[1];
    private int _leg;
    private readonly Action _next, _full, _arrived, _roadDone, _inBay, _outOfBay, _backDone;

    public HaulerMachine(IHaulerBody body)
    {
        this.body = body;
        _next = FindTarget;
        _full = FullCocoa;
        _arrived = OnArrived;
        _roadDone = OnRoadDone;
        _inBay = OnInBay;
        _outOfBay = OnOutOfBay;
        _backDone = OnBackDone;
    }

    /// <summary>Its road and dock queue: on the plantation 1 for forklifts 0–3 (near points), 2 for the others.</summary>
    public int group => profile.Group(_id);

    /// <summary>The time scale its drives run at now.</summary>
    public float speedScale { get; private set; } = 1f;

    /// <summary>A new hauler: empty, it looks for a point half a second from now.</summary>
    public void Start(int id)
    {
        _id = id;
        curCapacity = 0f;
        ShowLoad();
        state = Enums.ForkliftState.moveBack;
        basicSpeed = profile.BaseSpeed;
        tap.value = profile.TapValue;
        facIndex = -1;
        offsetValue = profile.ParkingOffset(group);
        movePath = profile.MovePath(group);
        backPath = profile.BackPath(group);
        body.After(NextCall, _next, 0.5f);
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
                    body.After(NextCall, _next, 0.5f);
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
                Drive(movePath, _roadDone, DriveLook.Forward);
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
        Drive(_one, _arrived, DriveLook.Forward);
    }

    private void OnArrived()
    {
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
        body.After(FullCall, _full, 0.6f);
    }

    /// <summary>Shows the load aboard; a full hauler leaves for the dock.</summary>
    public void FullCocoa()
    {
        ShowLoad();
        // Only the hauler still parked at its point leaves it (a second call after the
        // first already sent it off must not free a point another hauler has taken).
        if (curCapacity < maxCapacity || state != Enums.ForkliftState.move || body.driving) return;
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
            body.After(NextCall, _next, delay);
        }
        else FindTarget();
    }

    private void ShowLoad() => profile.ShowLoad(this);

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
        SetMoveTarget(dock.Slot(group, index));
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
        Drive(points, _inBay, look);
    }

    private void OnInBay()
    {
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
        Drive(points, _outOfBay, look);
    }

    private void OnOutOfBay() => profile.Dock?.OutOfBay(this);

    /// <summary>Leaves the dock by its group's road back to the points.</summary>
    public void EndFactory()
    {
        Drive(backPath, _backDone, DriveLook.Forward);
        facIndex = -1;
    }

    private void OnRoadDone() => FindFactoryWait();

    private void OnBackDone()
    {
        state = Enums.ForkliftState.moveBack;
        FindTarget();
    }

    private void Drive(Vector3[] points, Action done, DriveLook look) => body.Drive(points, look, basicSpeed, speedScale, done);

    /// <summary>One physics step of <paramref name="step"/> seconds: the waiting face, the speed-ups, the drive's pace.</summary>
    public void FixedUpdate(float step)
    {
        if (!hasTarget && curCapacity == 0f && state == Enums.ForkliftState.move)
        {
            waitTime += step;
            if (waitTime > profile.EmojWait) body.ShowWaiting();
        }
        else
        {
            waitTime = 0f;
            body.HideWaiting();
        }
        var boosted = profile.Boosted;
        var s = 1f + profile.SpeedSheet;
        if (boosted) s += profile.BoostRatio;
        var tapped = tap.Tick(step);
        if (tapped) s += tap.value;
        body.SpeedEffect(boosted || tapped);
        speedScale = s;
        var driving = body.driving;
        if (driving) body.SetDriveScale(s);
        body.Animate(driving, curCapacity >= 1f);
    }

    /// <summary>A tap (the player's or a manager's): faster for a while.</summary>
    public void GetBuff() => tap.Tap(profile.TapSeconds);

    /// <summary>The hauler goes: it leaves its dock queue.</summary>
    public void Gone()
    {
        profile.points = Array.Empty<HandOverPoint>();
        profile.Dock?.queues.Remove(this);
    }
}
