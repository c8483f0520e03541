using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Game.Foundation;

namespace CocoaWorks.Game.Production;

/// <summary>
/// The unloading dock: two forklift queues that take turns at one bay. Its own transform is
/// slot 0 of queue 1; children 0–2 are slots 1–3 of queue 1, child 4 is slot 0 of queue 2 and
/// children 5 and up its further slots. Each unload starts the factory's production run.
/// </summary>
public sealed class FactoryWaitScript : MonoSingleton<FactoryWaitScript>, IHaulerDock
{
    private static readonly string[] IdleTriggers = { "Idle_1", "Idle_2", "Idle_3", "Idle_4", "Idle_5", "Idle_6" };

    public DockQueues<HaulerMachine> queues { get; } = new();

    private readonly Vector3[] _in = new Vector3[2];
    private readonly Vector3[] _out = new Vector3[2];

    /// <summary>The dock worker: triggers "Idle_1" … "Idle_6", state "down".</summary>
    public Animator? anim;

    private Action? _workerAnim, _unloadEnd;
    private Action<HaulerMachine>? _leave;
    private Action<HaulerMachine, int>? _moveTo;
    private int _runFrames = -1;
    private float _runDelay;
    private readonly System.Random _random = new(7);

    public List<HaulerMachine> curForklift_1 => queues.Queue(1);
    public List<HaulerMachine> curForklift_2 => queues.Queue(2);

    /// <summary>The queue the bay serves: 1 or 2.</summary>
    public int index
    {
        get => queues.index;
        set => queues.index = value == 2 ? 2 : 1;
    }

    /// <summary>Unloads so far (the calibration counts them).</summary>
    public int unloadCount { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        _workerAnim = WorkerAnim;
        _unloadEnd = UnloadEnd;
        _leave = static f => f.EndFactory();
        _moveTo = static (f, i) => f.FactoryWaitIndex(i);
    }

    protected override void Start()
    {
        queues.index = 1;
        InvokeRepeating(nameof(WorkerAnim), _workerAnim!, 3f, 5f);
    }

    /// <summary>Where queue <paramref name="group"/>'s place <paramref name="k"/> is.</summary>
    public Vector3 Slot(int group, int k) => SlotTransform(group, k).position;

    private Transform SlotTransform(int group, int k)
    {
        var n = transform.childCount;
        if (group == 1)
        {
            if (k <= 0 || n == 0) return transform;
            return transform.GetChild(Math.Min(k - 1, Math.Min(2, n - 1)));
        }
        if (n <= 4) return transform;
        return transform.GetChild(Math.Min(k + 4, n - 1));
    }

    public int InLegs => 1;

    /// <summary>From the group's bay entry to the unloading spot.</summary>
    public Vector3[] InPath(int group, int leg, out DriveLook look)
    {
        look = DriveLook.Forward;
        var unload = ForkliftParents.Instance?.unloadPoint;
        if (unload == null || unload.Length < 3) return Array.Empty<Vector3>();
        _in[0] = unload[group == 1 ? 0 : 2].position;
        _in[1] = unload[1].position;
        return _in;
    }

    public void InBay(HaulerMachine hauler)
    {
        hauler.body.Face(LineTurn.Yaw(transform, 180f));
        Down();
        hauler.body.DropLoad();
    }

    /// <summary>Backing out from the unloading spot past the group's bay entry to its slot 0.</summary>
    public Vector3[] OutPath(int group, out DriveLook look)
    {
        look = DriveLook.Backward;
        var unload = ForkliftParents.Instance?.unloadPoint;
        if (unload == null || unload.Length < 3) return Array.Empty<Vector3>();
        _out[0] = unload[group == 1 ? 0 : 2].position;
        _out[1] = Slot(group, 0);
        return _out;
    }

    public void OutOfBay(HaulerMachine hauler)
    {
        var group = hauler.group;
        hauler.body.Face(LineTurn.Yaw(transform, group == 1 ? 90f : -90f));
        if (group == 1) Transport_1();
        else Transport_2();
    }

    /// <summary>A forklift stands in the bay: the dock worker takes the load and the production run starts.</summary>
    public void Down()
    {
        if (anim != null)
        {
            foreach (var t in IdleTriggers) anim.ResetTrigger(t);
            anim.Play("down");
        }
        CancelInvoke(nameof(WorkerAnim));
        unloadCount++;
        _runDelay = 0.7f;
        _runFrames = FactoryRules.UnloadFrames;
        Invoke(nameof(UnloadEnd), _unloadEnd!, 2f);
    }

    protected override void Update()
    {
        if (_runFrames <= 0) return;
        _runDelay -= Time.deltaTime;
        // Two pods every 1/30 s of the unloading (its pace at 30 frames a second), whatever the frame rate.
        var factory = FactoryScript.Instance;
        while (_runFrames > 0 && _runDelay <= 0f)
        {
            using var at = Time.Back(-_runDelay);
            factory?.BornCocoa();
            factory?.BornCocoa();
            _runFrames--;
            _runDelay += FactoryRules.UnloadPairSeconds;
        }
    }

    private void UnloadEnd()
    {
        var q = queues.Queue(queues.index);
        if (q.Count > 0) q[0].UnloadGoodsEnd();
        InvokeRepeating(nameof(WorkerAnim), _workerAnim!, 3f, 5f);
    }

    /// <summary>The near group's head has backed out: it leaves, and the queues move up.</summary>
    public void Transport_1() => queues.Finish(1, _leave!, _moveTo!);

    /// <summary>The far group's head has backed out: it leaves, and the queues move up.</summary>
    public void Transport_2() => queues.Finish(2, _leave!, _moveTo!);

    /// <summary>The dock worker's idle gestures.</summary>
    public void WorkerAnim() => anim?.SetTrigger(IdleTriggers[_random.Next(0, 5)]);
}
