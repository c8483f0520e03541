using CocoaWorks.Game.Features.Managers;
using CocoaWorks.Game.Production;

namespace CocoaWorks.Game.Composition;

/// <summary>
/// The milk line's actors for the milk managers' skills: milk workers, pickups, the milk factory
/// and milk trucks of the built milk line. Before the line is built there is nothing to boost.
/// </summary>
public sealed class MilkLineTargets : IBuffTargets
{
    private readonly List<FarmerScript> _workers = new();
    private readonly List<ForkliftScript> _pickups = new();
    private readonly List<TruckScript> _trucks = new();
    private readonly List<FarmerScript> _free = new();
    private readonly Random _random;

    public MilkLineTargets(Random? random = null) => _random = random ?? Random.Shared;

    public bool BoostWorker(float pickAdd, float walkAdd, float seconds)
    {
        var parents = McFarmerParents.Instance;
        if (parents == null) return false;
        parents.GetWorkers(_workers);
        _free.Clear();
        foreach (var w in _workers)
            if (!w.isBuff) _free.Add(w);
        if (_free.Count == 0) return false;
        _free[_random.Next(_free.Count)].GetBuff(pickAdd, walkAdd, seconds);
        return true;
    }

    public bool TapForklift()
    {
        var parents = McPkParents.Instance;
        if (parents == null) return false;
        parents.GetPickups(_pickups);
        if (_pickups.Count == 0) return false;
        _pickups[_random.Next(_pickups.Count)].GetBuff();
        return true;
    }

    public bool BoostFactory(float speedAdd, float seconds)
    {
        var factory = McFactoryScript.Instance;
        if (factory == null) return false;
        factory.GetBuff(speedAdd, seconds);
        return true;
    }

    public bool TapTruck()
    {
        var parents = McTruckParents.Instance;
        if (parents == null) return false;
        parents.GetTrucks(_trucks);
        if (_trucks.Count == 0) return false;
        _trucks[_random.Next(_trucks.Count)].GetBuff();
        return true;
    }
}
