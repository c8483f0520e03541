using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Tweening;
using CocoaWorks.Game.Data;

namespace CocoaWorks.Game.Features.Office;

/// <summary>
/// The people who walk the map without carrying goods: two visitors and a figure for every
/// hired manager. The walking paths are the children of <see cref="submitPoint"/> (one child per
/// path, its children the points); each path array is as long as its points in the scene.
/// </summary>
public sealed class NpcParents : MonoBehaviour
{
    public const int PathCount = 13;

    public static NpcParents? Instance { get; private set; }

    public Transform? submitPoint;

    /// <summary>The paths read from the scene, npcPath_1 … npcPath_13 (an empty array for a missing one).</summary>
    public readonly Vector3[][] paths = new Vector3[PathCount][];

    public bool isForklift, isHr, isOrder, isProduction, isTruck, isWorker, isMcForklift, isMcProduction, isMcTruck, isMcWorker;

    private readonly List<NpcScript> _visitors = new();
    private readonly Dictionary<int, ManagerWalker> _figures = new();

    public IReadOnlyList<NpcScript> visitors => _visitors;
    public IReadOnlyDictionary<int, ManagerWalker> figures => _figures;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void Start()
    {
        for (var i = 0; i < AmbientModels.ManagerFigures.Length; i++) SetFlag(i, false);
        ReadPaths();
        AddVisitor(0, paths[0]);
        AddVisitor(1, paths[2]);
        AddNpc();
    }

    /// <summary>Fills the paths from the scene's points, each sized by its own point count.</summary>
    public void ReadPaths()
    {
        for (var i = 0; i < PathCount; i++)
        {
            var set = submitPoint != null && i < submitPoint.childCount ? submitPoint.GetChild(i) : null;
            var n = set?.childCount ?? 0;
            var points = new Vector3[n];
            for (var j = 0; j < n; j++) points[j] = set!.GetChild(j).position;
            paths[i] = points;
        }
    }

    private void AddVisitor(int index, Vector3[] path)
    {
        if (path.Length == 0) return;
        var go = Instantiate(Resources.Load<Prefab>(AmbientModels.Visitor), transform);
        if (go == null) return;
        go.transform.position = path[0];
        var npc = go.AddComponent<NpcScript>();
        npc.Init(index, path);
        _visitors.Add(npc);
    }

    /// <summary>Creates the figure of every manager hired since the scene started (once each).</summary>
    public void AddNpc()
    {
        for (var i = 0; i < AmbientModels.ManagerFigures.Length; i++)
        {
            if (Flag(i)) continue;
            var (id, model, pathIndex) = AmbientModels.ManagerFigures[i];
            if (GameData.GetManagerLevel(id) <= 0) continue;
            var path = pathIndex < paths.Length ? paths[pathIndex] ?? Array.Empty<Vector3>() : Array.Empty<Vector3>();
            if (path.Length == 0) continue;
            var go = Instantiate(Resources.Load<Prefab>(model), transform);
            if (go == null) continue;
            go.transform.position = path[0];
            var walker = go.AddComponent<ManagerWalker>();
            walker.Init(path);
            _figures[id] = walker;
            SetFlag(i, true);
        }
    }

    private bool Flag(int i) => i switch
    {
        0 => isForklift,
        1 => isHr,
        2 => isOrder,
        3 => isProduction,
        4 => isTruck,
        5 => isWorker,
        6 => isMcForklift,
        7 => isMcProduction,
        8 => isMcTruck,
        _ => isMcWorker,
    };

    private void SetFlag(int i, bool on)
    {
        switch (i)
        {
            case 0: isForklift = on; break;
            case 1: isHr = on; break;
            case 2: isOrder = on; break;
            case 3: isProduction = on; break;
            case 4: isTruck = on; break;
            case 5: isWorker = on; break;
            case 6: isMcForklift = on; break;
            case 7: isMcProduction = on; break;
            case 8: isMcTruck = on; break;
            default: isMcWorker = on; break;
        }
    }
}

/// <summary>A visitor: every 5 s from 3 s a small idle gesture while standing, every 30 s from 10 s a stroll along its path.</summary>
public sealed class NpcScript : MonoBehaviour
{
    public const float WalkSpeed = 3f;

    public Animator? anim;
    public bool isMove;
    public Vector3[] path = Array.Empty<Vector3>();
    public int index;

    private static readonly Random Dice = new();
    private static readonly string[] Gestures = { "idle_1", "idle_2", "idle_3" };
    private Action? _gesture, _stroll, _arrived;
    // The walk from where the visitor stands, built in place: a stroll makes nothing new.
    private Vector3[] _walk = Array.Empty<Vector3>();

    public void Init(int i, Vector3[] walk)
    {
        index = i;
        anim = GetComponent<Animator>();
        path = walk ?? Array.Empty<Vector3>();
        _walk = new Vector3[path.Length + 1];
        _arrived = Arrived;
        InvokeRepeating(nameof(WorkerAnim), _gesture ??= WorkerAnim, 3f, 5f);
        InvokeRepeating(nameof(StartMove), _stroll ??= StartMove, 10f, 30f);
    }

    public void WorkerAnim()
    {
        if (isMove || anim == null) return;
        anim.SetTrigger(Gestures[Dice.Next(Gestures.Length)]);
    }

    public void StartMove()
    {
        if (isMove || path.Length < 2) return;
        isMove = true;
        anim?.SetBool("isMove", true);
        var n = Walk.From(transform.position, path, _walk);
        transform.DOPath(_walk.AsSpan(0, n), WalkSpeed, PathType.CatmullRom, 10)
            .SetSpeedBased().SetEase(Ease.Linear).SetLookAlongPath(false, keepLevel: true)
            .OnComplete(_arrived!);
    }

    private void Arrived()
    {
        isMove = false;
        anim?.SetBool("isMove", false);
    }
}

/// <summary>A hired manager's figure: walks its path to the end and back, pausing a few seconds at each end.</summary>
public sealed class ManagerWalker : MonoBehaviour
{
    public const float WalkSpeed = 2.2f;
    public const float Pause = 4f;

    public Vector3[] path = Array.Empty<Vector3>();
    public bool isMove;
    private bool _back;
    private Animator? _anim;
    private Action? _walk, _arrived;
    private Vector3[] _reversed = Array.Empty<Vector3>(), _points = Array.Empty<Vector3>();

    public void Init(Vector3[] walk)
    {
        path = walk ?? Array.Empty<Vector3>();
        _reversed = Walk.Reversed(path);
        _points = new Vector3[path.Length + 1];
        _anim = GetComponent<Animator>();
        _arrived = Arrived;
        Invoke(nameof(WalkOnce), _walk ??= WalkOnce, Pause);
    }

    private void WalkOnce()
    {
        if (path.Length < 2) return;
        var n = Walk.From(transform.position, _back ? _reversed : path, _points);
        _back = !_back;
        isMove = true;
        _anim?.SetBool("isMove", true);
        transform.DOPath(_points.AsSpan(0, n), WalkSpeed, PathType.CatmullRom, 10)
            .SetSpeedBased().SetEase(Ease.Linear).SetLookAlongPath(false, keepLevel: true)
            .OnComplete(_arrived!);
    }

    private void Arrived()
    {
        isMove = false;
        _anim?.SetBool("isMove", false);
        if (IsAlive(this)) Invoke(nameof(WalkOnce), _walk!, Pause);
    }
}

/// <summary>Path helpers for walkers.</summary>
public static class Walk
{
    /// <summary>
    /// Writes into <paramref name="into"/> (at least one longer than the path) the path starting from
    /// where the walker stands: its own point first when it is elsewhere. Returns the points written.
    /// </summary>
    public static int From(Vector3 at, Vector3[] path, Vector3[] into)
    {
        var k = 0;
        if (path.Length == 0 || Vector3.DistanceSquared(at, path[0]) >= 0.01f) into[k++] = at;
        for (var i = 0; i < path.Length; i++) into[k++] = path[i];
        return k;
    }

    public static Vector3[] Reversed(Vector3[] path)
    {
        var r = (Vector3[])path.Clone();
        Array.Reverse(r);
        return r;
    }
}
