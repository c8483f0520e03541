using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Game.Foundation;

namespace CocoaWorks.Game.Production;

/// <summary>
/// Base of a parent that keeps one actor per unit of an upgradable count (workers, forklifts,
/// pickups, trucks): it makes the actors of the current count when the scene starts and adds the
/// missing ones as soon as the count is upgraded. Its children are those actors only, in
/// creation order, so child i is actor i.
/// </summary>
public abstract class ActorParents<TSelf, TActor> : MonoSingleton<TSelf>
    where TSelf : ActorParents<TSelf, TActor>
    where TActor : MonoBehaviour, new()
{
    private Prefab? _model;
    private Action<ProductionChange>? _onReload;
    private bool _made;

    /// <summary>The actor's model resource.</summary>
    protected abstract string ModelPath { get; }

    /// <summary>The upgrade that changes <see cref="Wanted"/>.</summary>
    protected abstract ProductionChange CountChange { get; }

    /// <summary>How many actors there should be now.</summary>
    protected abstract int Wanted { get; }

    /// <summary>The children's name before their id ("Truck_" makes "Truck_0").</summary>
    protected abstract string NamePrefix { get; }

    /// <summary>The model's scale against its resource.</summary>
    protected virtual float Scale => 1f;

    /// <summary>Reads what the actors need before the first is made (roads, slots).</summary>
    protected virtual void Prepare() { }

    /// <summary>Places actor <paramref name="id"/>: <paramref name="atStart"/> when the scene starts, otherwise it was just bought.</summary>
    protected abstract void Place(Transform body, int id, bool atStart);

    /// <summary>Gives the new actor its line profile and looks, then starts it.</summary>
    protected abstract void Init(TActor actor, int id);

    protected override void Start()
    {
        Prepare();
        _onReload = c => { if (c == CountChange) AddEntity(); };
        GameValue.Changed += _onReload;
        _model = Resources.Load<Prefab>(ModelPath);
        for (var id = 0; id < Wanted; id++)
            if (Make(id, atStart: true) == null) break;
        _made = true;
    }

    protected override void OnDestroy()
    {
        if (_onReload != null) GameValue.Changed -= _onReload;
    }

    /// <summary>Makes actors from the current child count up to <see cref="Wanted"/>.</summary>
    public void AddEntity()
    {
        if (!_made) return;
        for (var id = transform.childCount; id < Wanted; id++)
            if (Make(id, atStart: false) == null) return;
    }

    private TActor? Make(int id, bool atStart)
    {
        if (_model == null) return null;
        var go = Instantiate(_model, transform);
        if (go == null) return null;
        go.name = NamePrefix + id;
        if (Scale != 1f) go.transform.localScale *= Scale;
        Place(go.transform, id, atStart);
        var actor = go.GetComponent<TActor>() ?? (TActor)go.AddComponent(new TActor());
        Init(actor, id);
        return actor;
    }

    /// <summary>Where a hauler bought during play appears: the depot beside its parent (local space).</summary>
    protected static readonly Vector3 Depot = new(25f, 0f, 0f);

    /// <summary>
    /// <paramref name="offset"/> from submit point <paramref name="id"/> of <paramref name="points"/>
    /// (haulers past the last point share its spot; they queue for points); the origin without points.
    /// </summary>
    protected static Vector3 BesidePoint(Transform? points, int id, Vector3 offset) =>
        points != null && points.childCount > 0 ? points.GetChild(Math.Min(id, points.childCount - 1)).position + offset : Vector3.Zero;

    /// <summary>The world points of child <paramref name="child"/>'s children of <paramref name="root"/>: one road of the actors.</summary>
    protected static Vector3[] Road(Transform? root, int child)
    {
        if (root == null || root.childCount <= child) return Array.Empty<Vector3>();
        var set = root.GetChild(child);
        var path = new Vector3[set.childCount];
        for (var i = 0; i < path.Length; i++) path[i] = set.GetChild(i).position;
        return path;
    }

    /// <summary>The actors in creation order.</summary>
    public void GetActors(List<TActor> into)
    {
        into.Clear();
        for (var i = 0; i < transform.childCount; i++)
        {
            var actor = transform.GetChild(i).GetComponent<TActor>();
            if (actor != null) into.Add(actor);
        }
    }
}
