using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Game.Foundation;

namespace CocoaWorks.Game.Production;

/// <summary>
/// Parent of the milk workers: makes them from the current count (all at its own place) and adds
/// the missing ones when the count is upgraded. Its <see cref="submitPoint"/>'s children 0..3 are
/// the milk submit points.
/// </summary>
public sealed class McFarmerParents : ActorParents<McFarmerParents, FarmerScript>
{
    public const string Model = "FBX/People/milk_worker";

    public Transform? submitPoint;

    protected override string ModelPath => Model;
    protected override ProductionChange CountChange => ProductionChange.MC_NumberOfWorkers;
    protected override int Wanted => GameValue.MC_NumberOfWorkers;
    protected override string NamePrefix => "McFarmer_";

    protected override void OnDestroy()
    {
        base.OnDestroy();
        MilkLine.DropPointCaches();
    }

    protected override void Place(Transform body, int id, bool atStart) => body.localPosition = Vector3.Zero;

    protected override void Init(FarmerScript actor, int id)
    {
        actor.profile = MilkLine.Worker;
        actor.Init(id);
    }
}

/// <summary>
/// Parent of the pickups: reads the road to the milk dock and back, makes the pickups (pickup i
/// beside milk submit point i, 10 units along world right) and adds the missing ones when their
/// count is upgraded. More pickups than points share the last point's spot; they queue for points.
/// </summary>
public sealed class McPkParents : ActorParents<McPkParents, ForkliftScript>
{
    public const string Model = "FBX/Car/truck_milk_pk";

    /// <summary>[0] the bay entry, [1]..[4] the reversing curve to the milk tank.</summary>
    public Transform[] unloadPoint = Array.Empty<Transform>();
    public Transform? movePoint, backPoint;
    public Vector3[] move_1Path = Array.Empty<Vector3>();
    public Vector3[] back_1Path = Array.Empty<Vector3>();

    protected override string ModelPath => Model;
    protected override ProductionChange CountChange => ProductionChange.MC_NumberOfPickups;
    protected override int Wanted => GameValue.MC_NumberOfPickups;
    protected override string NamePrefix => "McPickup_";
    protected override float Scale => 0.7f;

    protected override void Prepare()
    {
        move_1Path = Road(movePoint, 0);
        back_1Path = Road(backPoint, 0);
    }

    protected override void Place(Transform body, int id, bool atStart)
    {
        if (!atStart)
        {
            body.localPosition = Depot;
            return;
        }
        body.position = BesidePoint(McFarmerParents.Instance?.submitPoint, id, LineTurn.Offset(transform, Vector3.UnitX * 10f));
    }

    protected override void Init(ForkliftScript actor, int id)
    {
        actor.profile = MilkLine.Pickup;
        actor.milkGO ??= actor.transform.FindDeep("Milk");
        actor.Init(id);
    }
}

/// <summary>
/// The milk dock: one pickup queue at one bay. Its own transform is slot 0 (the bay entry), its
/// child k − 1 is slot k. A pickup reverses to the milk tank and pours its load in.
/// </summary>
public sealed class McFactoryWaitScript : MonoSingleton<McFactoryWaitScript>, IHaulerDock
{
    public DockQueues<HaulerMachine> queues { get; } = new();

    private readonly Vector3[] _entry = new Vector3[1];
    private readonly Vector3[] _reverse = new Vector3[5];
    private readonly Vector3[] _out = new Vector3[4];
    private Action? _milk, _empty, _end;
    private Action<HaulerMachine>? _leave;
    private Action<HaulerMachine, int>? _moveTo;

    /// <summary>Unloads so far (the calibration counts them).</summary>
    public int unloadCount { get; private set; }

    public List<HaulerMachine> curForklift_1 => queues.Queue(1);

    protected override void Awake()
    {
        base.Awake();
        _milk = static () => McFactoryScript.Instance?.BornMilk();
        _empty = EmptyHead;
        _end = EndHead;
        _leave = static f => f.EndFactory();
        _moveTo = static (f, i) => f.FactoryWaitIndex(i);
    }

    public Vector3 Slot(int group, int k)
    {
        if (k <= 0 || transform.childCount == 0) return transform.position;
        return transform.GetChild(Math.Min(k - 1, transform.childCount - 1)).position;
    }

    public int InLegs => 2;

    /// <summary>Leg 0: up to the bay entry as it stands; leg 1: reversing along the curve to the tank.</summary>
    public Vector3[] InPath(int group, int leg, out DriveLook look)
    {
        var unload = McPkParents.Instance?.unloadPoint;
        look = leg == 0 ? DriveLook.Keep : DriveLook.Backward;
        if (unload == null || unload.Length < 5) return Array.Empty<Vector3>();
        if (leg == 0)
        {
            _entry[0] = unload[0].position;
            return _entry;
        }
        for (var i = 0; i < 5; i++) _reverse[i] = unload[i].position;
        return _reverse;
    }

    public void InBay(HaulerMachine hauler) => Down();

    /// <summary>Forward back along the curve to the bay entry.</summary>
    public Vector3[] OutPath(int group, out DriveLook look)
    {
        look = DriveLook.Forward;
        var unload = McPkParents.Instance?.unloadPoint;
        if (unload == null || unload.Length < 5) return Array.Empty<Vector3>();
        for (var i = 0; i < 4; i++) _out[i] = unload[3 - i].position;
        return _out;
    }

    public void OutOfBay(HaulerMachine hauler) => Transport_1();

    /// <summary>A pickup stands at the tank: the milk pours in, the tank on the pickup empties, it drives off.</summary>
    public void Down()
    {
        CancelInvoke();
        unloadCount++;
        Invoke("BornMilk", _milk!, 0.7f);
        Invoke("EmptyHead", _empty!, 1f);
        Invoke("UnloadGoodsEnd", _end!, 2f);
    }

    private void EmptyHead()
    {
        var q = queues.Queue(1);
        if (q.Count == 0) return;
        q[0].curCapacity = 0f;
        q[0].FullCocoa();
    }

    private void EndHead()
    {
        var q = queues.Queue(1);
        if (q.Count > 0) q[0].UnloadGoodsEnd();
    }

    /// <summary>The head has left the bay: it drives home, and the queue moves up.</summary>
    public void Transport_1() => queues.Finish(1, _leave!, _moveTo!);
}

/// <summary>
/// The milk trucks' queue and their one bay. Its children are the queue slots; child 0 of
/// <see cref="pathPoint"/> holds the bay's 25 road points: 4 to the bay, 8 reversing in, 6 out,
/// 7 back to the queue. The head truck enters when the bay is free; the trucks pass their own
/// gate on the way in and raise the dark line's exit barrier when paid.
/// </summary>
public sealed class McTruckWaitScript : MonoSingleton<McTruckWaitScript>, ITruckYard
{
    public TollScript? toll;
    public Transform? pathPoint;
    public readonly BayRoads bay = new(4, 8, 6, 7);
    public List<TruckMachine> trucks { get; } = new(16);
    public int FactruckCount;
    public bool ifWait;

    /// <summary>The yaw a milk truck takes on reaching its queue slot (the scene's queue runs that way).</summary>
    public float slotYaw = 90f;

    protected override void Start()
    {
        trucks.Clear();
        FactruckCount = 0;
        ifWait = false;
        if (pathPoint == null || pathPoint.childCount == 0 || !bay.Read(pathPoint.GetChild(0)))
            Debug.LogError($"[McTruckWaitScript] the bay needs {bay.pointCount} road points");
    }

    public Vector3 Slot(int i)
    {
        if (transform.childCount == 0) return transform.position;
        return transform.GetChild(Math.Clamp(i, 0, transform.childCount - 1)).position;
    }

    public Vector3[] EnterFacPath(int b) => bay.enterFac;
    public Vector3[] EnterPath(int b) => bay.enter;
    public Vector3[] BoxPath(int b) => bay.box;
    public Vector3[] BackPath(int b) => bay.back;

    protected override void FixedUpdate() => Transport();

    /// <summary>The head truck enters the free bay; the queue moves up.</summary>
    public void Transport()
    {
        if (trucks.Count == 0) return;
        var head = trucks[0];
        if (head.status == TruckStatus.Wait && !ifWait)
        {
            ifWait = true;
            head.EnterFactory(1);
            FactruckCount++;
            toll?.ComeFenceUp();
            trucks.RemoveAt(0);
        }
        for (var i = 0; i < trucks.Count; i++) trucks[i].FactoryWaitIndex(i);
    }

    public void TruckOut(int i)
    {
        ifWait = false;
        FactruckCount = Math.Max(0, FactruckCount - 1);
    }

    /// <summary>Raises the milk gate's entry barrier.</summary>
    public void TruckEnter() => toll?.ComeFenceUp();

    /// <summary>A milk truck was paid: the exit barrier of the gate it passes lifts for it.</summary>
    public void TruckBack()
    {
        if (toll != null) toll.BackFenceUp();
        else TruckWaitScript.Instance?.TruckBack();
    }
}

/// <summary>Parent of the milk trucks: makes them at their queue slots and adds the missing ones when their count is upgraded.</summary>
public sealed class McTruckParents : ActorParents<McTruckParents, TruckScript>
{
    public const string Model = "FBX/Car/truck_milk";

    /// <summary>Where milk trucks added by an upgrade come from (they drive in from there).</summary>
    public Vector3 arrivalPoint = new(-200f, 0f, 0f);

    protected override string ModelPath => Model;
    protected override ProductionChange CountChange => ProductionChange.MC_NumberOfTrucks;
    protected override int Wanted => GameValue.MC_NumberOfTrucks;
    protected override string NamePrefix => "McTruck_";
    protected override float Scale => 0.7f;

    protected override void Place(Transform body, int id, bool atStart)
    {
        var wait = McTruckWaitScript.Instance;
        body.position = !atStart ? arrivalPoint : wait != null ? wait.Slot(id) : Vector3.Zero;
        body.rotation = LineTurn.Heading(transform, 90f);
    }

    protected override void Init(TruckScript actor, int id)
    {
        actor.profile = MilkLine.Truck;
        actor.Init(id);
    }
}
