using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Game.Foundation;
using CocoaWorks.Game.Production;

namespace CocoaWorks.Game.Production;

/// <summary>Parent of every truck: makes them from the current count at their queue slots and adds the missing ones as soon as that count is upgraded.</summary>
public sealed class TruckParents : MonoSingleton<TruckParents>
{
    public const string Model = "FBX/Car/truck";
    public const float Scale = 0.7f;

    /// <summary>Where trucks added by an upgrade come from (they drive in from there).</summary>
    public static readonly Vector3 ArrivalPoint = new(0f, 0f, -200f);

    private Prefab? _model;
    private Action<ProductionChange>? _onReload;
    private bool _made;

    protected override void Start()
    {
        _onReload = OnValuesReloaded;
        GameValue.Changed += _onReload;
        _model = Resources.Load<Prefab>(Model);
        var wait = TruckWaitScript.Instance;
        for (var i = 0; i < GameValue.NumberOfTrucks; i++)
            Make(i, wait != null ? wait.Slot(i) : Vector3.Zero);
        _made = true;
    }

    protected override void OnDestroy()
    {
        if (_onReload != null) GameValue.Changed -= _onReload;
    }

    private void OnValuesReloaded(ProductionChange change)
    {
        if (change == ProductionChange.NumberOfTrucks) AddEntity();
    }

    public void AddEntity()
    {
        if (!_made) return;
        for (var id = transform.childCount; id < GameValue.NumberOfTrucks; id++)
            if (Make(id, ArrivalPoint) == null) return;
    }

    private TruckScript? Make(int id, Vector3 at)
    {
        if (_model == null) return null;
        var go = Instantiate(_model, transform);
        if (go == null) return null;
        go.name = "Truck_" + id;
        go.transform.localScale *= Scale;
        go.transform.position = at;
        var truck = go.GetComponent<TruckScript>() ?? (TruckScript)go.AddComponent(new TruckScript());
        truck.Init(id);
        return truck;
    }

    public void GetTrucks(List<TruckScript> into)
    {
        into.Clear();
        for (var i = 0; i < transform.childCount; i++)
        {
            var t = transform.GetChild(i).GetComponent<TruckScript>();
            if (t != null) into.Add(t);
        }
    }
}
