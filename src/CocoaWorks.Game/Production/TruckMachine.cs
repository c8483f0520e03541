using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Game.Foundation;

namespace CocoaWorks.Game.Production;

/// <summary>What a truck's machine needs of its body: drives along paths, the load bay's doors, the sale's show.</summary>
public interface ITruckBody : IActorBody
{
    /// <summary>
    /// Drives along <paramref name="points"/> (the back leading when <paramref name="backwards"/>) at
    /// <paramref name="speed"/> units a second times <paramref name="timeScale"/>, telling
    /// <paramref name="onWaypoint"/> each point reached, then calls <paramref name="done"/>.
    /// </summary>
    void Drive(Vector3[] points, bool backwards, float speed, float timeScale, Action done, Action<int>? onWaypoint);

    /// <summary>A drive is under way.</summary>
    bool driving { get; }

    /// <summary>The running drive's time scale.</summary>
    void SetDriveScale(float timeScale);

    /// <summary>Turns the body to <paramref name="yaw"/> degrees in its parent's space.</summary>
    void FaceLocal(float yaw);

    void OpenDoors();

    void CloseDoors();

    void ShowCargo(bool on);

    /// <summary>Paid at the toll: the coin burst and the amount rising over the truck.</summary>
    void ShowPayment(float unitPrice, float goods, int earningsRatio);
}

/// <summary>
/// A truck's trip as a plain state machine: waits in the queue, enters the bay its yard gives it,
/// loads up to its capacity, drives out through the toll and is paid there (the lines' only
/// income), then drives back to the end of the queue. A tap speeds it up for a while. Its line's
/// <see cref="profile"/> gives the speeds, the store, the price and the sale; its
/// <see cref="ITruckBody"/> drives and shows it.
/// </summary>
public sealed class TruckMachine
{
    public const string JoinCall = "FindTruckWait";
    public const string SlotCall = "ToSlot";
    public const string LoadCall = "Load";
    public const string LeaveCall = "LeaveBay";

    public readonly ITruckBody body;

    /// <summary>The line this truck sells for (set before <see cref="Start"/>).</summary>
    public TruckProfile profile = DarkLine.Truck;

    public TruckStatus status { get; set; } = TruckStatus.OnWay;
    public bool stopMove = true;
    public Vector3 offsetValue;

    /// <summary>Driving by itself to a queue slot (<see cref="targetPosition"/>).</summary>
    public bool hasTarget;

    public Vector3 targetPosition;
    public int pathIndex;
    public int _id;
    public float basicSpeed;
    public float waitTime;
    public float _time;

    /// <summary>The tap speed-up.</summary>
    public readonly TapSpeedUp tap = new();

    /// <summary>Goods aboard: from loading until the toll pays for them.</summary>
    public float cargo { get; private set; }

    /// <summary>Coins this truck was paid so far, and how many payments (the calibration reads them).</summary>
    public double earned { get; private set; }
    public int trips { get; private set; }

    private float _loadValue;
    private int _slot;
    private Message<float>? _listening;
    private readonly Action _join, _toSlot, _reverseIn, _parked, _load, _leaveBay, _outDone, _backDone;
    private readonly Action<float> _onGoods;
    private readonly Action<int> _onOutWaypoint;

    public TruckMachine(ITruckBody body)
    {
        this.body = body;
        _join = FindTruckWait;
        _toSlot = ToSlot;
        _reverseIn = ReverseIn;
        _parked = Parked;
        _load = Load;
        _leaveBay = LeaveBay;
        _outDone = OutDone;
        _backDone = BackDone;
        _onGoods = OnGoodsArrived;
        _onOutWaypoint = OnOutWaypoint;
    }

    /// <summary>A new truck: it joins the queue half a second from now.</summary>
    public void Start(int id)
    {
        _id = id;
        basicSpeed = profile.BaseSpeed;
        tap.value = profile.TapValue;
        body.After(JoinCall, _join, 0.5f);
    }

    /// <summary>Joins the tail of the queue and drives to its slot.</summary>
    public void FindTruckWait()
    {
        offsetValue = Vector3.Zero;
        var yard = profile.Yard;
        if (yard == null) return;
        yard.trucks.Add(this);
        GoTo(yard.Slot(yard.trucks.Count - 1));
    }

    private void GoTo(Vector3 slot)
    {
        targetPosition = slot;
        hasTarget = true;
        stopMove = false;
    }

    /// <summary>At its slot and waiting: after <paramref name="index"/> seconds it moves to slot <paramref name="index"/>.</summary>
    public void FactoryWaitIndex(int index)
    {
        if (status != TruckStatus.Wait) return;
        status = TruckStatus.OnWay;
        _slot = index;
        body.After(SlotCall, _toSlot, index);
    }

    private void ToSlot()
    {
        var yard = profile.Yard;
        if (yard == null) return;
        GoTo(yard.Slot(_slot));
    }

    /// <summary>Drives into bay <paramref name="index"/> and reverses up to its store.</summary>
    public void EnterFactory(int index)
    {
        status = TruckStatus.Loading;
        pathIndex = index;
        stopMove = false;
        var yard = profile.Yard;
        if (yard == null) return;
        Drive(yard.EnterFacPath(index), _reverseIn, backwards: false);
    }

    private void ReverseIn()
    {
        var yard = profile.Yard;
        if (yard == null) return;
        Drive(yard.EnterPath(pathIndex), _parked, backwards: true);
    }

    private void Parked()
    {
        stopMove = true;
        body.OpenDoors();
        body.After(LoadCall, _load, 2f);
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
        MessageCenter.Instance.Register(_listening, _onGoods);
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
        body.CloseDoors();
        StopListening();
        profile.SetStore(pathIndex, profile.GetStore(pathIndex) - Value);
        _loadValue = Value;
        cargo = Value;
        body.ShowCargo(true);
        body.After(LeaveCall, _leaveBay, 2f);
    }

    private void LeaveBay()
    {
        status = TruckStatus.Loaded;
        var yard = profile.Yard;
        if (yard == null) return;
        yard.TruckOut(pathIndex - 1);
        Drive(yard.BoxPath(pathIndex), _outDone, backwards: false, _onOutWaypoint);
    }

    private void OnOutWaypoint(int waypoint)
    {
        if (waypoint == profile.PayWaypoint) CalCashAndEffect(_loadValue);
    }

    private void OutDone()
    {
        var yard = profile.Yard;
        if (yard == null) return;
        Drive(yard.BackPath(pathIndex), _backDone, backwards: false);
    }

    private void BackDone() => FindTruckWait();

    /// <summary>Paid at the toll: coins for the load, the coin burst, the exit barrier lifts.</summary>
    public void CalCashAndEffect(float Value)
    {
        status = TruckStatus.OnWay;
        cargo = 0f;
        body.ShowCargo(false);
        var ratio = profile.EarningsRatio;
        var price = profile.UnitPrice;
        body.ShowPayment(price, Value, ratio);
        profile.Yard?.TruckBack();
        var coins = TruckRules.Payment(price, Value, ratio);
        earned += coins;
        trips++;
        profile.Sell(coins, Value);
    }

    private void Drive(Vector3[] points, Action done, bool backwards, Action<int>? onWaypoint = null) =>
        body.Drive(points, backwards, basicSpeed, SpeedScale(false), done, onWaypoint);

    private float SpeedScale(bool tick)
    {
        var boosted = profile.Boosted;
        var tapped = tick ? tap.Tick(TruckRules.MoveStep) : tap.active;
        return TruckRules.TimeScale(profile.SpeedSheet, boosted, profile.BoostRatio, tapped, tap.value);
    }

    /// <summary>One frame of <paramref name="dt"/> seconds.</summary>
    public void Update(float dt)
    {
        _time += dt;
        // Every step that fell due this frame: with one per frame at most, trucks ran slower
        // whenever a frame was longer than a step (at 30 frames a second, a tenth slower).
        while (_time > TruckRules.MoveStep)
        {
            _time -= TruckRules.MoveStep;
            // The step ends that long before the frame's time: what it starts counts from then.
            using var at = Time.Back(_time);
            MoveStep();
        }
    }

    private void MoveStep()
    {
        if (stopMove && status == TruckStatus.Loading)
        {
            waitTime += TruckRules.MoveStep;
            if (waitTime > profile.EmojWait) body.ShowWaiting();
        }
        else
        {
            waitTime = 0f;
            body.HideWaiting();
        }
        var boosted = profile.Boosted;
        var s = SpeedScale(true);
        body.SpeedEffect(boosted || tap.active);
        if (body.driving) body.SetDriveScale(s);
        if (stopMove || !hasTarget) return;
        var here = body.position;
        var to = targetPosition + offsetValue - here;
        to.Y = 0f;
        var dist = to.Length();
        if (dist < TruckRules.ArriveDistance)
        {
            stopMove = true;
            hasTarget = false;
            if (status == TruckStatus.OnWay) status = TruckStatus.Wait;
            if (profile.SlotYaw is { } yaw) body.FaceLocal(yaw);
            return;
        }
        var dir = to / dist;
        body.Face(PlantationRules.Yaw(dir));
        var step = s * basicSpeed * TruckRules.MoveStep;
        body.position = here + dir * MathF.Min(step, dist);
    }

    /// <summary>A tap (the player's or a manager's): faster for a while.</summary>
    public void GetBuff() => tap.Tap(profile.TapSeconds);

    private void StopListening()
    {
        if (_listening == null) return;
        MessageCenter.Instance.Remove(_listening, _onGoods);
        _listening = null;
    }

    /// <summary>The truck goes: it stops waiting for goods and leaves its queue.</summary>
    public void Gone()
    {
        StopListening();
        profile.Yard?.trucks.Remove(this);
    }
}
