using CocoaWorks.Engine;

namespace CocoaWorks.Game.Production;

/// <summary>
/// Parent of every worker: one per worker count, each at its own spot of the plantation.
/// </summary>
public sealed class FarmerParents : ActorParents<FarmerParents, FarmerScript>
{
    public const string Model = "FBX/People/farmer";

    /// <summary>Its children are the eight submit points.</summary>
    public Transform? submitPoint;

    protected override string ModelPath => Model;
    protected override ProductionChange CountChange => ProductionChange.NumberOfWorkers;
    protected override int Wanted => GameValue.NumberOfWorkers;
    protected override string NamePrefix => "Farmer_";

    protected override void Place(Transform body, int id, bool atStart) =>
        body.localPosition = PlantationRules.WorkerSpawn(id);

    protected override void Init(FarmerScript actor, int id) => actor.Init(id);
}
