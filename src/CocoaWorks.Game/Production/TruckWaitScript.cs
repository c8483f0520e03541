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
public sealed class TruckWaitScript : MonoSingleton<TruckWaitScript>, ITruckYard
{
    public TollScript? toll;
    public Transform? pathPoint;
    /// <summary>The roads of bays 1..3, bay 1 first.</summary>
    public readonly BayRoads[] bays = { new(8, 5, 10, 4), new(8, 5, 10, 4), new(8, 5, 10, 4) };
    public List<TruckMachine> trucks { get; } = new(16);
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
        for (var bay = 0; bay < bays.Length; bay++)
        {
            if (pathPoint == null || pathPoint.childCount <= bay) break;
            if (!bays[bay].Read(pathPoint.GetChild(bay)))
                Debug.LogError($"[TruckWaitScript] bay {bay + 1} needs {bays[bay].pointCount} road points, has {pathPoint.GetChild(bay).childCount}");
        }
    }

    private BayRoads Bay(int bay) => bays[(uint)(bay - 1) < (uint)bays.Length ? bay - 1 : 0];

    public Vector3[] EnterFacPath(int bay) => Bay(bay).enterFac;
    public Vector3[] EnterPath(int bay) => Bay(bay).enter;
    public Vector3[] BoxPath(int bay) => Bay(bay).box;
    public Vector3[] BackPath(int bay) => Bay(bay).back;

    /// <summary>Where queue slot <paramref name="i"/> is (the last slot when there are fewer).</summary>
    public Vector3 Slot(int i)
    {
        if (transform.childCount == 0) return transform.position;
        return transform.GetChild(Math.Clamp(i, 0, transform.childCount - 1)).position;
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

/// <summary>
/// The road of one loading bay, read from a point set: to the bay, reversing in, out past the
/// gate, back to the queue (in that order among the set's children).
/// </summary>
public sealed class BayRoads
{
    public readonly Vector3[] enterFac, enter, box, back;

    public BayRoads(int toBay, int reversing, int outward, int backward)
    {
        enterFac = new Vector3[toBay];
        enter = new Vector3[reversing];
        box = new Vector3[outward];
        back = new Vector3[backward];
    }

    public int pointCount => enterFac.Length + enter.Length + box.Length + back.Length;

    /// <summary>Reads the four roads from the children of <paramref name="set"/>; false (roads unchanged) when it has too few.</summary>
    public bool Read(Transform set)
    {
        if (set.childCount < pointCount) return false;
        var k = 0;
        foreach (var road in new[] { enterFac, enter, box, back })
            for (var i = 0; i < road.Length; i++) road[i] = set.GetChild(k++).position;
        return true;
    }
}
