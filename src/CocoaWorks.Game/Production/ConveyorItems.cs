using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Tweening;
using CocoaWorks.Game.Foundation;
using Object = CocoaWorks.Engine.Object;

namespace CocoaWorks.Game.Production;

/// <summary>What a factory does when one of its conveyor items reaches a waypoint or the end of its path.</summary>
public interface IConveyorOwner
{
    void ItemArrived(ConveyorItem item);
    void ItemWaypoint(ConveyorItem item, int waypoint);
    void Recycle(ConveyorItem item);
}

/// <summary>
/// A factory's conveyor items: made from their templates (through the stage pool), sent along
/// paths in the item parent's space, and kept inactive under that parent between trips, so a
/// running line creates nothing. Both factories keep theirs here.
/// </summary>
public sealed class ConveyorItems
{
    private readonly IConveyorOwner _owner;
    private readonly Func<Transform> _parent;
    private readonly Dictionary<Prefab, Stack<GameObject>> _free = new();
    private readonly Stack<GameObject> _freeCarriers = new();
    // The paths in the item parent's space: items move in local space, which spares a matrix
    // inversion per item per frame.
    private readonly Dictionary<Vector3[], Vector3[]> _local = new(ReferenceEqualityComparer.Instance);

    public ConveyorItems(IConveyorOwner owner, Func<Transform> parent)
    {
        _owner = owner;
        _parent = parent;
    }

    public Transform parent => _parent();

    /// <summary>Fills <paramref name="path"/> from the children of <paramref name="points"/> starting at <paramref name="first"/> and keeps its local copy.</summary>
    public void Fill(Transform points, Vector3[] path, int first)
    {
        for (var i = 0; i < path.Length; i++) path[i] = points.GetChild(first + i).position;
        var p = parent;
        var local = new Vector3[path.Length];
        for (var i = 0; i < path.Length; i++) local[i] = p.InverseTransformPoint(path[i]);
        _local[path] = local;
    }

    public Vector3 ToItemSpace(Vector3 world) => parent.InverseTransformPoint(world);

    /// <summary>A ready item of <paramref name="template"/> for a stage of a line.</summary>
    public ConveyorItem? Take(Prefab? template, ConveyorItem.Kind kind, int line)
    {
        if (template == null) return null;
        var go = TakeFree(template);
        if (go == null) return null;
        var item = go.GetComponent<ConveyorItem>() ?? (ConveyorItem)go.AddComponent(new ConveyorItem());
        item.template = template;
        item.owner = _owner;
        item.kind = kind;
        item.line = line;
        item.credited = 0;
        return item;
    }

    /// <summary>Sends an item along a path (world points, moved in local space) and queues its tween.</summary>
    public PathTween Send(ConveyorItem item, Vector3[] path, Queue<Tween> queue, float delay, float timeScale)
    {
        if (!_local.TryGetValue(path, out var local)) local = path;
        // Nothing reads an item's place before it arrives: a headless run writes it at the end (and at
        // the waypoints of an item whose waypoints do something, the pods).
        var tween = item.transform.DOLocalPath(local, FactoryRules.ItemSpeed, PathType.Linear, 10).SetSparseWhenUnseen(atWaypoints: false)
            .SetSpeedBased().SetEase(Ease.Linear).OnComplete(item.onArrive);
        if (delay > 0f) tween.SetDelay(delay);
        tween.timeScale = timeScale;
        queue.Enqueue(tween);
        return tween;
    }

    public GameObject? TakeFree(Prefab template)
    {
        if (_free.TryGetValue(template, out var stack))
        {
            while (stack.Count > 0)
            {
                var waiting = stack.Pop();
                if (!Object.IsAlive(waiting)) continue;
                waiting.SetActive(true);
                return waiting;
            }
        }
        var pool = StagePoolManager.Instance;
        var go = pool != null ? pool.Get(template, 5) : Object.Instantiate(template, null);
        if (go == null) return null;
        go.transform.SetParent(parent, false);
        go.SetActive(true);
        return go;
    }

    /// <summary>Makes <paramref name="count"/> items of a template ready to go, so the line takes them instead of creating them mid-play.</summary>
    public void Prepare(Prefab? template, int count)
    {
        if (template == null || count <= 0) return;
        if (_free.TryGetValue(template, out var waiting) && waiting.Count >= count) return;
        var taken = new List<ConveyorItem>(count);
        for (var i = 0; i < count; i++)
        {
            var item = Take(template, ConveyorItem.Kind.Pod, 0);
            if (item == null) break;
            taken.Add(item);
        }
        foreach (var item in taken) Recycle(item);
    }

    /// <summary>An item that arrived goes back to wait for its next trip.</summary>
    public void Recycle(ConveyorItem item)
    {
        var go = item.gameObject;
        if (!go.activeSelf) return;
        go.SetActive(false);
        var template = item.template;
        if (template == null) return;
        if (!_free.TryGetValue(template, out var stack))
        {
            stack = new Stack<GameObject>(64);
            _free.Add(template, stack);
        }
        stack.Push(go);
    }

    public void ReturnContainer(GameObject go)
    {
        go.SetActive(false);
        _freeCarriers.Push(go);
    }

    public GameObject? TakeCarrier()
    {
        while (_freeCarriers.Count > 0)
        {
            var c = _freeCarriers.Pop();
            if (!Object.IsAlive(c)) continue;
            c.SetActive(true);
            return c;
        }
        var pool = StagePoolManager.Instance;
        var box = pool != null ? pool.GetContainer() : new GameObject(StagePoolManager.ContainerKey);
        box?.transform.SetParent(parent, false);
        return box;
    }

    public static void Scale(Queue<Tween> q, float s)
    {
        foreach (var t in q)
        {
            var tween = t;
            tween.timeScale = s;
        }
    }

    public static void Dequeue(Queue<Tween> q)
    {
        if (q.Count > 0) q.Dequeue();
    }
}
