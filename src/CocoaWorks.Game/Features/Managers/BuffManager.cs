using CocoaWorks.Engine;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Foundation;
using CocoaWorks.Game.Production;

namespace CocoaWorks.Game.Features.Managers;

/// <summary>
/// The managers of the dark line at work: a scene component whose timers start at 0 with the
/// scene and are not saved. Hiring or levelling a manager re-reads the skills at once; the
/// timers run on.
/// </summary>
public sealed class BuffManager : MonoSingleton<BuffManager>
{
    public readonly BuffLine line = BuffLine.Dark();

    /// <summary>The actors boosted; the map's own line unless a test puts others in.</summary>
    public IBuffTargets targets = new DarkLineTargets();

    protected override void Start()
    {
        line.Restart();
        InitBuff();
    }

    public void InitBuff() => line.InitBuff();

    protected override void Update() => line.Tick(Time.deltaTime, targets);
}

/// <summary>
/// The managers of the milk line. Neutral until the milk line is bought; the milk actors plug in
/// through <see cref="ManagerHooks.MilkTargets"/> (nothing is boosted while it is unset).
/// </summary>
public sealed class MCBuffManager : MonoSingleton<MCBuffManager>
{
    public readonly BuffLine line = BuffLine.Milk();
    private bool _unlocked;

    protected override void Start()
    {
        line.Restart();
        InitBuff();
    }

    public void InitBuff()
    {
        _unlocked = GameData.IsUnlockMilk;
        line.InitBuff();
    }

    protected override void Update()
    {
        if (!_unlocked)
        {
            // Bought while this scene runs: the timers start from the purchase.
            if (!GameData.IsUnlockMilk) return;
            InitBuff();
        }
        line.Tick(Time.deltaTime, ManagerHooks.MilkTargets ?? NoTargets.Instance);
    }
}

/// <summary>A line with nothing to boost.</summary>
public sealed class NoTargets : IBuffTargets
{
    public static readonly NoTargets Instance = new();
    public bool BoostWorker(float pickAdd, float walkAdd, float seconds) => false;
    public bool TapForklift() => false;
    public bool BoostFactory(float speedAdd, float seconds) => false;
    public bool TapTruck() => false;
}

/// <summary>The dark line's actors: workers, forklifts, the factory and trucks of the scene.</summary>
public sealed class DarkLineTargets : IBuffTargets
{
    private readonly List<FarmerScript> _workers = new();
    private readonly List<ForkliftScript> _forklifts = new();
    private readonly List<TruckScript> _trucks = new();
    private readonly List<FarmerScript> _free = new();
    private readonly Random _random;

    public DarkLineTargets(Random? random = null) => _random = random ?? Random.Shared;

    public bool BoostWorker(float pickAdd, float walkAdd, float seconds)
    {
        var parents = FarmerParents.Instance;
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
        var parents = ForkliftParents.Instance;
        if (parents == null) return false;
        parents.GetForklifts(_forklifts);
        if (_forklifts.Count == 0) return false;
        _forklifts[_random.Next(_forklifts.Count)].GetBuff();
        return true;
    }

    public bool BoostFactory(float speedAdd, float seconds)
    {
        var factory = FactoryScript.Instance;
        if (factory == null) return false;
        factory.GetBuff(speedAdd, seconds);
        return true;
    }

    public bool TapTruck()
    {
        var parents = TruckParents.Instance;
        if (parents == null) return false;
        parents.GetTrucks(_trucks);
        if (_trucks.Count == 0) return false;
        _trucks[_random.Next(_trucks.Count)].GetBuff();
        return true;
    }
}
