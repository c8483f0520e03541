using CocoaWorks.Engine;
using CocoaWorks.Game.Foundation;
using CocoaWorks.Game.Production;

namespace CocoaWorks.Game.Production;

/// <summary>
/// Parent of every worker: makes them from the current worker count and adds the missing ones
/// as soon as that count is upgraded. Its children are the workers only.
/// </summary>
public sealed class FarmerParents : MonoSingleton<FarmerParents>
{
    public const string Model = "FBX/People/farmer";

    /// <summary>Its children are the eight submit points.</summary>
    public Transform? submitPoint;

    private Prefab? _model;
    private Action<ProductionChange>? _onReload;

    protected override void Start()
    {
        _onReload = OnValuesReloaded;
        GameValue.Changed += _onReload;
        AddEntity();
    }

    protected override void OnDestroy()
    {
        if (_onReload != null) GameValue.Changed -= _onReload;
    }

    private void OnValuesReloaded(ProductionChange change)
    {
        if (change == ProductionChange.NumberOfWorkers) AddEntity();
    }

    /// <summary>Makes workers from the current child count up to the worker count.</summary>
    public void AddEntity()
    {
        var wanted = GameValue.NumberOfWorkers;
        if (transform.childCount >= wanted) return;
        _model ??= Resources.Load<Prefab>(Model);
        if (_model == null) return;
        for (var id = transform.childCount; id < wanted; id++)
        {
            var go = Instantiate(_model, transform);
            if (go == null) return;
            go.name = "Farmer_" + id;
            go.transform.localPosition = PlantationRules.WorkerSpawn(id);
            var worker = go.GetComponent<FarmerScript>() ?? (FarmerScript)go.AddComponent(new FarmerScript());
            worker.Init(id);
        }
    }

    /// <summary>The workers in creation order.</summary>
    public void GetWorkers(List<FarmerScript> into)
    {
        into.Clear();
        for (var i = 0; i < transform.childCount; i++)
        {
            var w = transform.GetChild(i).GetComponent<FarmerScript>();
            if (w != null) into.Add(w);
        }
    }
}
