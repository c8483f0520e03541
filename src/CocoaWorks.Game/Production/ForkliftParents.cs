using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Game.Foundation;
using CocoaWorks.Game.Production;

namespace CocoaWorks.Game.Production;

/// <summary>
/// Parent of every forklift: reads the two road sets, makes the forklifts from the current
/// count and adds the missing ones as soon as that count is upgraded. Forklifts 0–3 serve the
/// near submit points and queue 1 of the dock, the others the far points and queue 2.
/// </summary>
public sealed class ForkliftParents : MonoSingleton<ForkliftParents>
{
    public const string Model = "FBX/Car/forklift";
    public const float Scale = 0.7f;

    /// <summary>Not read: the submit points are the workers' (<see cref="FarmerParents.submitPoint"/>).</summary>
    public Transform? submitPoint;

    /// <summary>[0] bay entry of the near group, [1] the unloading spot, [2] bay entry of the far group.</summary>
    public Transform[] unloadPoint = Array.Empty<Transform>();

    /// <summary>Child 0 holds the near group's road to the dock, child 1 the far group's.</summary>
    public Transform? movePoint;

    /// <summary>Child 0 holds the near group's road back, child 1 the far group's.</summary>
    public Transform? backPoint;

    public Vector3[] move_1Path = Array.Empty<Vector3>();
    public Vector3[] move_2Path = Array.Empty<Vector3>();
    public Vector3[] back_1Path = Array.Empty<Vector3>();
    public Vector3[] back_2Path = Array.Empty<Vector3>();

    private Prefab? _model;
    private Action<ProductionChange>? _onReload;
    private bool _made;

    protected override void Start()
    {
        move_1Path = Road(movePoint, 0);
        move_2Path = Road(movePoint, 1);
        back_1Path = Road(backPoint, 0);
        back_2Path = Road(backPoint, 1);
        _onReload = OnValuesReloaded;
        GameValue.Changed += _onReload;
        _model = Resources.Load<Prefab>(Model);
        var points = FarmerParents.Instance?.submitPoint;
        for (var i = 0; i < GameValue.NumberOfFroklifts; i++)
        {
            var at = Vector3.Zero;
            if (points != null && points.childCount > 0)
            {
                var p = points.GetChild(Math.Min(i, points.childCount - 1)).position;
                at = p + LineTurn.Offset(transform, (i <= PlantationRules.LastNearForklift ? Vector3.UnitX : -Vector3.UnitX) * 10f);
            }
            Make(i, at, world: true);
        }
        _made = true;
    }

    protected override void OnDestroy()
    {
        if (_onReload != null) GameValue.Changed -= _onReload;
    }

    private void OnValuesReloaded(ProductionChange change)
    {
        if (change == ProductionChange.NumberOfFroklifts) AddEntity();
    }

    /// <summary>Adds forklifts from the current child count up to the forklift count, at the depot.</summary>
    public void AddEntity()
    {
        if (!_made) return;
        var wanted = GameValue.NumberOfFroklifts;
        for (var id = transform.childCount; id < wanted; id++)
            if (Make(id, new Vector3(25f, 0f, 0f), world: false) == null) return;
    }

    public Vector3[] MovePath(int group) => group == 2 ? move_2Path : move_1Path;
    public Vector3[] BackPath(int group) => group == 2 ? back_2Path : back_1Path;

    private ForkliftScript? Make(int id, Vector3 at, bool world)
    {
        if (_model == null) return null;
        var go = Instantiate(_model, transform);
        if (go == null) return null;
        go.name = "Forklift_" + id;
        go.transform.localScale *= Scale;
        if (world) go.transform.position = at;
        else go.transform.localPosition = at;
        var forklift = go.GetComponent<ForkliftScript>() ?? (ForkliftScript)go.AddComponent(new ForkliftScript());
        forklift.Init(id);
        return forklift;
    }

    private static Vector3[] Road(Transform? root, int child)
    {
        if (root == null || root.childCount <= child) return Array.Empty<Vector3>();
        var set = root.GetChild(child);
        var path = new Vector3[set.childCount];
        for (var i = 0; i < path.Length; i++) path[i] = set.GetChild(i).position;
        return path;
    }

    /// <summary>The forklifts in creation order.</summary>
    public void GetForklifts(List<ForkliftScript> into)
    {
        into.Clear();
        for (var i = 0; i < transform.childCount; i++)
        {
            var f = transform.GetChild(i).GetComponent<ForkliftScript>();
            if (f != null) into.Add(f);
        }
    }
}
