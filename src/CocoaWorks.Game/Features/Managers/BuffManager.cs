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

/// <summary>
/// A line's actors reached through its parents: the workers, the haulers (forklifts, pickups)
/// and the trucks the line lists, and its factory's boost. The dark line uses map 0's parents;
/// the milk line can build one from its own and install it as <see cref="ManagerHooks.MilkTargets"/>.
/// </summary>
public class ActorTargets : IBuffTargets
{
    private readonly Action<List<FarmerScript>> _workers;
    private readonly Action<List<ForkliftScript>> _haulers;
    private readonly Func<float, float, bool> _factory;
    private readonly Action<List<TruckScript>> _trucks;
    private readonly List<FarmerScript> _workerList = new();
    private readonly List<ForkliftScript> _haulerList = new();
    private readonly List<TruckScript> _truckList = new();
    private readonly List<FarmerScript> _free = new();
    private readonly Random _random;

    /// <param name="workers">Fills the list with the line's workers (cleared first).</param>
    /// <param name="haulers">Fills the list with the line's forklifts or pickups.</param>
    /// <param name="factory">Boosts the line's factory (item-speed add, seconds); false when there is none.</param>
    /// <param name="trucks">Fills the list with the line's trucks.</param>
    public ActorTargets(Action<List<FarmerScript>> workers, Action<List<ForkliftScript>> haulers, Func<float, float, bool> factory,
        Action<List<TruckScript>> trucks, Random? random = null)
    {
        _workers = workers;
        _haulers = haulers;
        _factory = factory;
        _trucks = trucks;
        _random = random ?? Random.Shared;
    }

    public bool BoostWorker(float pickAdd, float walkAdd, float seconds)
    {
        _workerList.Clear();
        _workers(_workerList);
        _free.Clear();
        foreach (var w in _workerList)
            if (w != null && !w.isBuff) _free.Add(w);
        if (_free.Count == 0) return false;
        _free[_random.Next(_free.Count)].GetBuff(pickAdd, walkAdd, seconds);
        return true;
    }

    public bool TapForklift()
    {
        _haulerList.Clear();
        _haulers(_haulerList);
        if (_haulerList.Count == 0) return false;
        _haulerList[_random.Next(_haulerList.Count)].GetBuff();
        return true;
    }

    public bool BoostFactory(float speedAdd, float seconds) => _factory(speedAdd, seconds);

    public bool TapTruck()
    {
        _truckList.Clear();
        _trucks(_truckList);
        if (_truckList.Count == 0) return false;
        _truckList[_random.Next(_truckList.Count)].GetBuff();
        return true;
    }
}

/// <summary>The dark line's actors: workers, forklifts, the factory and trucks of the scene.</summary>
public sealed class DarkLineTargets : ActorTargets
{
    public DarkLineTargets(Random? random = null)
        : base(Workers, Forklifts, Factory, Trucks, random) { }

    private static void Workers(List<FarmerScript> into)
    {
        var p = FarmerParents.Instance;
        if (p != null) p.GetActors(into);
    }

    private static void Forklifts(List<ForkliftScript> into)
    {
        var p = ForkliftParents.Instance;
        if (p != null) p.GetActors(into);
    }

    private static bool Factory(float speedAdd, float seconds)
    {
        var f = FactoryScript.Instance;
        if (f == null) return false;
        f.GetBuff(speedAdd, seconds);
        return true;
    }

    private static void Trucks(List<TruckScript> into)
    {
        var p = TruckParents.Instance;
        if (p != null) p.GetActors(into);
    }
}
