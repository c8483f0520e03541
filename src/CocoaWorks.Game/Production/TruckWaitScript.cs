using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Game.Foundation;
using CocoaWorks.Game.Production;

namespace CocoaWorks.Game.Production;

/// <summary>
/// The truck queue outside the factory and its three loading bays. Its children are the queue
/// slots 0, 1, 2, … ; children 0–2 of <see cref="pathPoint"/> hold the 27 road points of bays
/// 1–3: 8 to the bay, 5 reversing in, 10 out through the toll, 4 back to the queue. On every
/// physics step the head truck takes the free bay whose store is fullest and the others move up.
/// </summary>
public sealed class TruckWaitScript : MonoSingleton<TruckWaitScript>
{
    public TollScript? toll;
    public Transform? pathPoint;
    public Vector3[] enterFacPath_1 = new Vector3[8], enterFacPath_2 = new Vector3[8], enterFacPath_3 = new Vector3[8];
    public Vector3[] enterPath_1 = new Vector3[5], enterPath_2 = new Vector3[5], enterPath_3 = new Vector3[5];
    public Vector3[] boxPath_1 = new Vector3[10], boxPath_2 = new Vector3[10], boxPath_3 = new Vector3[10];
    public Vector3[] backPath_1 = new Vector3[4], backPath_2 = new Vector3[4], backPath_3 = new Vector3[4];
    public readonly List<TruckScript> trucks = new(16);
    public int FactruckCount;
    public float EnterTime;
    public readonly bool[] waitCount = new bool[3];

    private readonly float[] _amounts = new float[3];
    private readonly float[] _caps = new float[3];

    protected override void Start()
    {
        trucks.Clear();
        FactruckCount = 0;
        EnterTime = 0f;
        Array.Clear(waitCount);
        ReadBay(0, enterFacPath_1, enterPath_1, boxPath_1, backPath_1);
        ReadBay(1, enterFacPath_2, enterPath_2, boxPath_2, backPath_2);
        ReadBay(2, enterFacPath_3, enterPath_3, boxPath_3, backPath_3);
    }

    private void ReadBay(int bay, Vector3[] enterFac, Vector3[] enter, Vector3[] box, Vector3[] back)
    {
        if (pathPoint == null || pathPoint.childCount <= bay) return;
        var set = pathPoint.GetChild(bay);
        if (set.childCount < 27)
        {
            Debug.LogError($"[TruckWaitScript] bay {bay + 1} needs 27 road points, has {set.childCount}");
            return;
        }
        for (var i = 0; i < 8; i++) enterFac[i] = set.GetChild(i).position;
        for (var i = 0; i < 5; i++) enter[i] = set.GetChild(8 + i).position;
        for (var i = 0; i < 10; i++) box[i] = set.GetChild(13 + i).position;
        for (var i = 0; i < 4; i++) back[i] = set.GetChild(23 + i).position;
    }

    public Vector3[] EnterFacPath(int bay) => bay == 2 ? enterFacPath_2 : bay == 3 ? enterFacPath_3 : enterFacPath_1;
    public Vector3[] EnterPath(int bay) => bay == 2 ? enterPath_2 : bay == 3 ? enterPath_3 : enterPath_1;
    public Vector3[] BoxPath(int bay) => bay == 2 ? boxPath_2 : bay == 3 ? boxPath_3 : boxPath_1;
    public Vector3[] BackPath(int bay) => bay == 2 ? backPath_2 : bay == 3 ? backPath_3 : backPath_1;

    /// <summary>Queue slot <paramref name="i"/> (the last slot when there are fewer).</summary>
    public Transform Slot(int i)
    {
        if (transform.childCount == 0) return transform;
        return transform.GetChild(Math.Clamp(i, 0, transform.childCount - 1));
    }

    protected override void FixedUpdate() => Transport();

    /// <summary>The head truck takes the fullest free bay; the queue moves up.</summary>
    public void Transport()
    {
        if (trucks.Count == 0) return;
        var head = trucks[0];
        if (head.status == TruckStatus.Wait)
        {
            var factory = FactoryScript.Instance;
            for (var i = 0; i < 3; i++)
            {
                _amounts[i] = factory != null ? factory.GetStore(i + 1) : 0f;
                _caps[i] = LineValues.GoodsCapacity(i + 1);
            }
            var bay = TruckRules.ChooseBay(_amounts, _caps, waitCount, GameValue.LineCount);
            if (bay > 0)
            {
                waitCount[bay - 1] = true;
                head.EnterFactory(bay);
                FactruckCount++;
                toll?.ComeFenceUp();
                trucks.RemoveAt(0);
            }
        }
        for (var i = 0; i < trucks.Count; i++) trucks[i].FactoryWaitIndex(i);
    }

    /// <summary>A truck left bay <paramref name="i"/> + 1.</summary>
    public void TruckOut(int i)
    {
        if ((uint)i < 3u) waitCount[i] = false;
        FactruckCount = Math.Max(0, FactruckCount - 1);
    }

    public void TruckBack() => toll?.BackFenceUp();
}
