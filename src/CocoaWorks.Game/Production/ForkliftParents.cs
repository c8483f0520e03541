using System.Numerics;
using CocoaWorks.Engine;

namespace CocoaWorks.Game.Production;

/// <summary>
/// Parent of every forklift: reads the two road sets, makes the forklifts from the current
/// count and adds the missing ones as soon as that count is upgraded. Forklifts 0–3 serve the
/// near submit points and queue 1 of the dock, the others the far points and queue 2.
/// </summary>
public sealed class ForkliftParents : ActorParents<ForkliftParents, ForkliftScript>
{
    public const string Model = "FBX/Car/forklift";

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

    protected override string ModelPath => Model;
    protected override ProductionChange CountChange => ProductionChange.NumberOfFroklifts;
    protected override int Wanted => GameValue.NumberOfFroklifts;
    protected override string NamePrefix => "Forklift_";
    protected override float Scale => 0.7f;

    protected override void Prepare()
    {
        move_1Path = Road(movePoint, 0);
        move_2Path = Road(movePoint, 1);
        back_1Path = Road(backPoint, 0);
        back_2Path = Road(backPoint, 1);
    }

    /// <summary>At the start each forklift stands beside its submit point; one bought later comes from the depot.</summary>
    protected override void Place(Transform body, int id, bool atStart)
    {
        if (!atStart)
        {
            body.localPosition = Depot;
            return;
        }
        var side = id <= PlantationRules.LastNearForklift ? Vector3.UnitX : -Vector3.UnitX;
        body.position = BesidePoint(FarmerParents.Instance?.submitPoint, id, LineTurn.Offset(transform, side * 10f));
    }

    protected override void Init(ForkliftScript actor, int id) => actor.Init(id);

    public Vector3[] MovePath(int group) => group == 2 ? move_2Path : move_1Path;
    public Vector3[] BackPath(int group) => group == 2 ? back_2Path : back_1Path;
}
