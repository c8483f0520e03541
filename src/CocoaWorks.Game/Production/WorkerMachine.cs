using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Game.Data.Tables;

namespace CocoaWorks.Game.Production;

/// <summary>What every actor's machine needs of its body in the world.</summary>
public interface IActorBody
{
    /// <summary>Where the body stands (world space).</summary>
    Vector3 position { get; set; }

    /// <summary>Turns the body to <paramref name="yaw"/> degrees about the vertical (world space).</summary>
    void Face(float yaw);

    /// <summary>Calls <paramref name="call"/> after <paramref name="seconds"/> of game time under the name <paramref name="name"/>.</summary>
    void After(string name, Action call, float seconds);

    /// <summary>Drops every pending call under <paramref name="name"/>.</summary>
    void Cancel(string name);

    /// <summary>Shows or hides the streaks of a tap's speed-up.</summary>
    void SpeedEffect(bool on);

    /// <summary>The bubble of an actor with nothing to do.</summary>
    void ShowWaiting();

    void HideWaiting();
}

/// <summary>
/// An actor's body in the scene: its transform is where it stands and its delayed calls are the
/// behaviour's own, so the machine's calls stop with the object.
/// </summary>
public abstract class ActorBody : MonoBehaviour
{
    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    public void Face(float yaw) => transform.rotation = VectorMath.Euler(0f, yaw, 0f);

    public void After(string name, Action call, float seconds) => Invoke(name, call, seconds);

    public void Cancel(string name) => CancelInvoke(name);
}

/// <summary>What a worker's machine needs of its body: its looks while it walks, picks, waits and hands over.</summary>
public interface IWorkerBody : IActorBody
{
    /// <summary>The body's animation flags.</summary>
    void Animate(bool move, bool carrying, bool picking);

    /// <summary>Picking starts: the progress display from zero and, with <paramref name="effect"/>, the picking effect.</summary>
    void PickStarted(bool effect);

    void PickProgress(float fill);

    /// <summary>Picking is done: the progress display and the picking effect go.</summary>
    void PickEnded();

    /// <summary>The hand-over gesture.</summary>
    void HandedOver();
}

/// <summary>
/// A worker's trip as a plain state machine: reserves a source (a cocoa tree, a cow), walks
/// there, picks, carries the load to a submit point and hands it to the hauler parked there;
/// then the next trip. Its line's <see cref="profile"/> says what it picks from, how fast and
/// where it may hand over; its <see cref="IWorkerBody"/> moves and shows it in the world.
/// </summary>
public sealed class WorkerMachine
{
    public const string NextCall = "FindTarget";
    public const string EndBuffCall = "EndBuff";

    public readonly IWorkerBody body;

    /// <summary>The line this worker works for (set before <see cref="Start"/>).</summary>
    public WorkerProfile profile = DarkLine.Worker;

    public Enums.FarmerState state;
    public bool isHaveCocoa;
    public bool isMove;
    public bool isPick;
    public bool isWait;
    public bool isWaitTree;
    public bool isFirstWait;
    public IPickSource? targetTree;
    public HandOverPoint? submitPoint;
    public ISpot? target;
    public int _id;
    public float offDis;
    public float basicSpeed;
    public bool stopMove = true;
    public float pickTime;
    public float effBuff = 1f;
    public float speedBuff = 1f;
    public bool isBuff;
    public float waitTime;

    private readonly Action _next;
    private float _credit;
    // When it began to wait for a free source.
    private double _waitingSince = double.NegativeInfinity;
    // A source freed after the last update, at most this long before this frame began.
    private const float MaxWaitCredit = 1f / 3f;
    private readonly Action _endBuff;

    public WorkerMachine(IWorkerBody body)
    {
        this.body = body;
        _next = OnNextCall;
        _endBuff = EndBuff;
    }

    /// <summary>Loads this worker handed to a hauler so far (the calibration counts them).</summary>
    public int handOvers { get; private set; }

    /// <summary>How long the worker has stood idle (haulers serve the longest-waiting point first).</summary>
    public float FarmersWaitTime => waitTime;

    public bool isFarGroup => PlantationRules.IsFarWorker(_id);

    /// <summary>A new worker: it looks for a source half a second from now.</summary>
    public void Start(int id)
    {
        _id = id;
        isHaveCocoa = isMove = isPick = isWaitTree = isFirstWait = isBuff = false;
        offDis = 0f;
        _credit = 0f;
        state = Enums.FarmerState.findTree;
        effBuff = speedBuff = 1f;
        basicSpeed = profile.BaseSpeed;
        body.After(NextCall, _next, 0.5f);
    }

    // The call falls due part-way through a frame, after that frame's update: the walk or pick it
    // starts gets the rest of that frame with the next update.
    private void OnNextCall()
    {
        _credit = (float)Time.lateness;
        FindTarget();
    }

    /// <summary>Does what the current state asks for next.</summary>
    public void FindTarget()
    {
        switch (state)
        {
            case Enums.FarmerState.findTree:
                targetTree = FindTree();
                if (targetTree != null)
                {
                    isWaitTree = false;
                    SetMoveTarget(targetTree);
                    state = Enums.FarmerState.pick;
                }
                else
                {
                    if (!isWaitTree) _waitingSince = Time.timeAsDouble;
                    isHaveCocoa = isMove = isPick = false;
                    isWaitTree = true;
                    Animate();
                }
                break;
            case Enums.FarmerState.pick:
                StartPick();
                state = Enums.FarmerState.submit;
                break;
            case Enums.FarmerState.submit:
                var point = FindSubmit();
                if (point != null)
                {
                    submitPoint = point;
                    SetMoveTarget(point);
                    state = Enums.FarmerState.Wait;
                }
                break;
            case Enums.FarmerState.Wait:
                isMove = false;
                stopMove = true;
                isWait = true;
                Animate();
                state = Enums.FarmerState.findTree;
                break;
        }
    }

    /// <summary>The reserved source while it still has a load, else the first free one the line allows (reserved now).</summary>
    public IPickSource? FindTree()
    {
        if (targetTree != null && targetTree.hasGoods) return targetTree;
        return profile.FindSource(this);
    }

    /// <summary>A submit point with room for this worker's load, or none; the source gives up the load now.</summary>
    public HandOverPoint? FindSubmit()
    {
        var points = profile.points;
        if (points.Length == 0) points = profile.points = profile.CollectPoints();
        var i = profile.ChooseSubmit(points, this, out var first);
        if ((uint)i >= (uint)points.Length) return null;
        var point = points[i];
        isFirstWait = first;
        offDis = first ? 0f : PlantationRules.SecondInLineDistance;
        targetTree?.ChangeTreeState();
        isHaveCocoa = true;
        point.isWait = true;
        point.waitFarmerList.Add(this);
        return point;
    }

    public void SetMoveTarget(ISpot spot)
    {
        targetTree?.StopShake();
        isWait = false;
        stopMove = false;
        isMove = true;
        isPick = false;
        target = spot;
        Animate();
        body.HideWaiting();
    }

    public void StartPick()
    {
        targetTree?.StartShake();
        isMove = false;
        isPick = true;
        stopMove = true;
        pickTime = 0f;
        body.PickStarted(profile.PickEffect);
        Animate();
    }

    /// <summary>The first worker left: this one walks up to the point.</summary>
    public void GoFirstWait()
    {
        offDis = 0f;
        stopMove = false;
        isWait = false;
        isMove = true;
        isFirstWait = true;
        Animate();
        body.HideWaiting();
    }

    private void Animate() => body.Animate(isMove, isHaveCocoa, isPick);

    /// <summary>
    /// One frame of <paramref name="dt"/> seconds. A walk or a pick that ends part-way through the
    /// frame hands the rest to what comes next, at the moment it ended (the clock reads that moment),
    /// so a worker does the same work in a second whatever the frame rate.
    /// </summary>
    public void Update(float dt)
    {
        body.SpeedEffect(profile.Boosted || isBuff);
        dt += _credit;
        _credit = 0f;
        for (var i = 0; i < MaxStepsPerFrame && dt > 0f; i++)
        {
            using var at = Time.Back(dt);
            dt = Step(dt);
        }
    }

    // Arrive, pick, walk off, arrive: more than that in one frame only in frames far longer than the game's.
    private const int MaxStepsPerFrame = 6;

    /// <summary>What the worker does with the <paramref name="dt"/> seconds left of the frame; returns the seconds still left when it ended.</summary>
    private float Step(float dt)
    {
        if (isWaitTree)
        {
            waitTime = 0f;
            FindTarget();
            if (isWaitTree) return 0f;
            // The source came free part-way through this frame (or late in the last): the walk starts from then.
            var ready = targetTree?.readyAt ?? double.NegativeInfinity;
            if (!double.IsFinite(ready)) return dt;
            var now = Time.timeAsDouble + dt;
            var from = Math.Max(ready, _waitingSince);
            return from < now && from > now - dt - MaxWaitCredit ? (float)(now - from) : dt;
        }
        if (isWait)
        {
            var point = submitPoint;
            if (point != null && point.ishaveForklift && isHaveCocoa && isFirstWait) HandOver(point);
            Idle(dt);
            return 0f;
        }
        if (isPick)
        {
            waitTime = 0f;
            var rate = profile.WorkRatio * effBuff;
            pickTime += dt * rate;
            var total = profile.PickSeconds;
            body.PickProgress(PlantationRules.PickProgress(pickTime, total));
            if (pickTime >= total && ProductionHooks.TutorialOver())
            {
                var rest = rate > 0f ? MathF.Min(dt, (pickTime - total) / rate) : 0f;
                body.PickEnded();
                pickTime = 0f;
                FindTarget();
                return rest;
            }
            return 0f;
        }
        if (target != null && !stopMove) return Walk(dt);
        Idle(dt);
        return 0f;
    }

    private void HandOver(HandOverPoint point)
    {
        isHaveCocoa = false;
        handOvers++;
        point.waitFarmerList.Remove(this);
        point.FarmerBack();
        point.forklift?.GetCocoa();
        body.HandedOver();
        Animate();
        body.Cancel(NextCall);
        body.After(NextCall, _next, 1f);
    }

    /// <summary>Walks for up to <paramref name="dt"/> seconds; returns the seconds left after it arrived (it arrives on the step after it is close enough).</summary>
    private float Walk(float dt)
    {
        waitTime = 0f;
        var here = body.position;
        var to = target!.position - here;
        var dist = to.Length();
        var dir = dist > 1e-6f ? to / dist : Vector3.Zero;
        if (dir != Vector3.Zero) body.Face(PlantationRules.Yaw(dir));
        var speed = (profile.SpeedSheet + 1f) * basicSpeed * speedBuff;
        var step = speed * dt;
        var threshold = profile.StopThreshold;
        if (offDis > threshold && dist < offDis)
        {
            // Second in line: it stops short of the point.
            stopMove = true;
            isMove = false;
            Animate();
            return dt;
        }
        if (offDis <= threshold && dist < 1f)
        {
            stopMove = true;
            target = null;
            FindTarget();
            return dt;
        }
        // Close enough part-way through the frame: it stops there and the rest of the frame goes on.
        var near = offDis > threshold ? offDis : 1f;
        var need = dist - near + ArriveMargin;
        if (speed > 0f && need < step)
        {
            step = MathF.Max(0f, need);
            body.position = here + dir * MathF.Min(step, dist);
            return dt - step / speed;
        }
        if (step > dist) step = dist;
        body.position = here + dir * step;
        return 0f;
    }

    // How far inside "close enough" a walk that arrives part-way through a frame stops.
    private const float ArriveMargin = 1e-3f;

    private void Idle(float dt)
    {
        waitTime += dt;
        if (waitTime > profile.EmojWait) body.ShowWaiting();
    }

    /// <summary>A manager's boost: faster picking and walking for <paramref name="buffTime"/> seconds.</summary>
    public void GetBuff(float eff, float speed, float buffTime)
    {
        isBuff = true;
        effBuff += eff;
        speedBuff += speed;
        body.After(EndBuffCall, _endBuff, buffTime);
    }

    public void EndBuff()
    {
        effBuff = speedBuff = 1f;
        isBuff = false;
    }
}
