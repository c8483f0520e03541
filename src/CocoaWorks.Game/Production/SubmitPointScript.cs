using CocoaWorks.Engine;

namespace CocoaWorks.Game.Production;

/// <summary>
/// A place where workers hand their cocoa to the forklift parked there. At most two workers
/// queue at a point: the first stands at it, the second waits a little way back.
/// </summary>
public sealed class SubmitPointScript : MonoBehaviour, ISubmitPoint
{
    /// <summary>Taken: a worker is queued or standing here.</summary>
    public bool isWait { get; set; }

    public List<FarmerScript> waitFarmerList = new(2);

    /// <summary>A forklift is parked here and takes cocoa.</summary>
    public bool ishaveForklift { get; set; }

    /// <summary>The forklift that serves this point (parked or on its way), or none.</summary>
    public ForkliftScript? forklift;

    public bool hasForklift => forklift != null;
    public int queueLength => waitFarmerList.Count;
    public float firstWaitTime => waitFarmerList.Count > 0 ? waitFarmerList[0].FarmersWaitTime : 0f;

    protected override void Start()
    {
        waitFarmerList.Clear();
    }

    /// <summary>The first worker has handed over: the next one moves up, or the point is free.</summary>
    public void FarmerBack()
    {
        if (waitFarmerList.Count > 0) waitFarmerList[0].GoFirstWait();
        else isWait = false;
    }
}
