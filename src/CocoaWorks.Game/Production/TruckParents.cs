using System.Numerics;
using CocoaWorks.Engine;

namespace CocoaWorks.Game.Production;

/// <summary>Parent of every truck: the trucks of the current count wait at their queue slots; one bought later drives in from <see cref="ArrivalPoint"/>.</summary>
public sealed class TruckParents : ActorParents<TruckParents, TruckScript>
{
    public const string Model = "FBX/Car/truck";

    /// <summary>Where trucks added by an upgrade come from (they drive in from there).</summary>
    public static readonly Vector3 ArrivalPoint = new(0f, 0f, -200f);

    protected override string ModelPath => Model;
    protected override ProductionChange CountChange => ProductionChange.NumberOfTrucks;
    protected override int Wanted => GameValue.NumberOfTrucks;
    protected override string NamePrefix => "Truck_";
    protected override float Scale => 0.7f;

    protected override void Place(Transform body, int id, bool atStart)
    {
        var wait = TruckWaitScript.Instance;
        body.position = !atStart ? ArrivalPoint : wait != null ? wait.Slot(id) : Vector3.Zero;
    }

    protected override void Init(TruckScript actor, int id) => actor.Init(id);
}
