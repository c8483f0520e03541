using System.Numerics;
using CocoaWorks.Engine;

namespace CocoaWorks.Game.Production;

/// <summary>A submit point in the scene: it holds the point's <see cref="HandOverPoint"/> at its place.</summary>
public sealed class SubmitPointScript : MonoBehaviour, ISpot
{
    public readonly HandOverPoint point;

    public SubmitPointScript() => point = new HandOverPoint(this);

    public Vector3 position => transform.position;

    protected override void Start() => point.waitFarmerList.Clear();
}

/// <summary>
/// A place where workers hand their load to the hauler parked there. At most two workers
/// queue at a point: the first stands at it, the second waits a little way back.
/// </summary>
public sealed class HandOverPoint : ISubmitPoint, ISpot
{
    private readonly ISpot _at;

    public HandOverPoint(ISpot at) => _at = at;

    public Vector3 position => _at.position;

    /// <summary>Taken: a worker is queued or standing here.</summary>
    public bool isWait { get; set; }

    public readonly List<WorkerMachine> waitFarmerList = new(2);

    /// <summary>A hauler is parked here and takes loads.</summary>
    public bool ishaveForklift { get; set; }

    /// <summary>The hauler that serves this point (parked or on its way), or none.</summary>
    public HaulerMachine? forklift;

    public bool hasForklift => forklift != null;
    public int queueLength => waitFarmerList.Count;
    public float firstWaitTime => waitFarmerList.Count > 0 ? waitFarmerList[0].FarmersWaitTime : 0f;

    /// <summary>The first worker has handed over: the next one moves up, or the point is free.</summary>
    public void FarmerBack()
    {
        if (waitFarmerList.Count > 0) waitFarmerList[0].GoFirstWait();
        else isWait = false;
    }
}
