using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Tweening;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Foundation;

namespace CocoaWorks.Game.Production;

/// <summary>A place an actor heads for (a tree, a cow, a submit point): read when the actor needs it.</summary>
public interface ISpot
{
    Vector3 position { get; }
}

/// <summary>What a worker picks from: a cocoa tree or a cow.</summary>
public interface IPickSource : ISpot
{

    /// <summary>Reserved by a worker until it is full again.</summary>
    bool isCut { get; set; }

    /// <summary>It still has a load to give.</summary>
    bool hasGoods { get; }

    /// <summary>The game time it last came free to pick (regrown, recovered); unknown: negative infinity.</summary>
    double readyAt => double.NegativeInfinity;

    /// <summary>Gives up one load (the worker found room at a submit point).</summary>
    void ChangeTreeState();

    /// <summary>Starts the picking shake (it runs until <see cref="StopShake"/>).</summary>
    void StartShake();

    /// <summary>Stops the picking shake.</summary>
    void StopShake();
}

/// <summary>The shake a source gives while a worker picks it.</summary>
public static class PickShake
{
    public static void Start(Transform source) =>
        source.DOShakeRotation(20f, 2f, 5, 10f, false).SetLoops(-1, LoopType.Restart).SetDelay(0.75f).SetEase(Ease.InOutSine);
}

/// <summary>
/// How one line's workers work: their speeds and picking time, what they pick from, which submit
/// points they may use. <see cref="WorkerMachine"/> runs the same trip for every line from it.
/// </summary>
public abstract class WorkerProfile
{
    /// <summary>The line's submit points, collected on first use; dropped when a worker goes.</summary>
    public HandOverPoint[] points = Array.Empty<HandOverPoint>();

    public abstract float BaseSpeed { get; }
    public abstract float SpeedSheet { get; }

    /// <summary>Seconds of picking for one load at no boost.</summary>
    public abstract float PickSeconds { get; }

    /// <summary>The line's picking boost ratio (the speed-up offer).</summary>
    public abstract float WorkRatio { get; }

    /// <summary>The speed-up offer runs: the speed effect shows.</summary>
    public abstract bool Boosted { get; }

    public abstract float EmojWait { get; }

    /// <summary>A worker whose stop distance is above this stops there; otherwise it arrives within 1 unit.</summary>
    public abstract float StopThreshold { get; }

    /// <summary>Whether picking plays the worker's picking effect.</summary>
    public abstract bool PickEffect { get; }

    /// <summary>A free source for this worker, reserved now; none when all are taken.</summary>
    public abstract IPickSource? FindSource(WorkerMachine worker);

    public abstract HandOverPoint[] CollectPoints();

    /// <summary>The submit point a worker with a load goes to (−1: none has room), and whether it is first in line.</summary>
    public abstract int ChooseSubmit(HandOverPoint[] points, WorkerMachine worker, out bool first);

    internal static HandOverPoint[] Children(Transform? root, int max)
    {
        if (root == null) return Array.Empty<HandOverPoint>();
        var n = Math.Min(root.childCount, max);
        var list = new List<HandOverPoint>(n);
        for (var i = 0; i < n; i++)
        {
            var p = root.GetChild(i).GetComponent<SubmitPointScript>();
            if (p != null) list.Add(p.point);
        }
        return list.ToArray();
    }
}

/// <summary>
/// A map may turn its whole line: offsets and headings the actors keep in the line's own
/// terms are turned by the rotation of the parent they belong to (map 0's line is not turned,
/// so its values pass unchanged).
/// </summary>
public static class LineTurn
{
    /// <summary>An offset of the line's own frame in the world.</summary>
    public static Vector3 Offset(Transform? frame, Vector3 local) =>
        frame == null || frame.rotation == Quaternion.Identity ? local : Vector3.Transform(local, frame.rotation);

    /// <summary>A heading of the line's own frame (a yaw in degrees) in the world.</summary>
    public static Quaternion Heading(Transform? frame, float yaw) =>
        frame == null || frame.rotation == Quaternion.Identity ? VectorMath.Euler(0f, yaw, 0f) : frame.rotation * VectorMath.Euler(0f, yaw, 0f);

    /// <summary>A heading of the line's own frame as a world yaw in degrees (the line turns about the vertical only).</summary>
    public static float Yaw(Transform? frame, float yaw)
    {
        if (frame == null || frame.rotation == Quaternion.Identity) return yaw;
        var q = frame.rotation;
        return yaw + 2f * MathF.Atan2(q.Y, q.W) * (180f / MathF.PI);
    }
}

/// <summary>How a vehicle drives one leg of a path.</summary>
public enum DriveLook
{
    /// <summary>Facing along the path.</summary>
    Forward,
    /// <summary>Reversing: the back leads.</summary>
    Backward,
    /// <summary>Keeping its orientation.</summary>
    Keep,
}

/// <summary>A dock where haulers queue, back into a bay, unload and leave.</summary>
public interface IHaulerDock
{
    DockQueues<HaulerMachine> queues { get; }

    /// <summary>Where slot <paramref name="k"/> of queue <paramref name="group"/> is (0 = at the bay entry).</summary>
    Vector3 Slot(int group, int k);

    /// <summary>Legs from slot 0 into the bay.</summary>
    int InLegs { get; }

    /// <summary>The points of leg <paramref name="leg"/> into the bay and how to drive it.</summary>
    Vector3[] InPath(int group, int leg, out DriveLook look);

    /// <summary>The hauler stands in the bay: the unload starts.</summary>
    void InBay(HaulerMachine hauler);

    /// <summary>The way out of the bay after the unload.</summary>
    Vector3[] OutPath(int group, out DriveLook look);

    /// <summary>The hauler is out of the bay: it leaves and the queue moves up.</summary>
    void OutOfBay(HaulerMachine hauler);
}

/// <summary>
/// How one line's haulers (forklifts, pickups) drive: speeds, groups, roads, parking and the dock.
/// <see cref="HaulerMachine"/> runs the same trip for every line from it.
/// </summary>
public abstract class HaulerProfile
{
    /// <summary>The line's submit points, collected on first use; dropped when a hauler goes.</summary>
    public HandOverPoint[] points = Array.Empty<HandOverPoint>();

    public abstract float BaseSpeed { get; }
    public abstract float SpeedSheet { get; }
    public abstract float BoostRatio { get; }
    public abstract bool Boosted { get; }
    public abstract float EmojWait { get; }
    public abstract float PopHeight { get; }
    public abstract IHaulerDock? Dock { get; }

    /// <summary>What a tap adds to the time scale, and for how many seconds.</summary>
    public virtual float TapValue => LineConfig.ClickSpeedUpValue;
    public virtual float TapSeconds => LineConfig.ClickSpeedUpTime;

    /// <summary>Seconds a full hauler waits at its point before it leaves (0: at once).</summary>
    public abstract float LeaveDelay { get; }

    public abstract int Group(int id);
    public abstract Vector3 ParkingOffset(int group);
    public abstract Vector3[] MovePath(int group);
    public abstract Vector3[] BackPath(int group);
    public abstract HandOverPoint[] CollectPoints();

    /// <summary>The point a returning hauler takes (−1: all are served).</summary>
    public abstract int ChoosePoint(HandOverPoint[] points, int group);

    /// <summary>Whether this hauler still shows the "tap me" hint.</summary>
    public abstract bool WantsClickMe(int id);

    /// <summary>The player tapped away the hint: remember it.</summary>
    public abstract void ClickMeDone();

    /// <summary>Shows the load aboard.</summary>
    public abstract void ShowLoad(HaulerMachine hauler);
}

/// <summary>A truck road: the queue slots, the bays' roads and the gate.</summary>
public interface ITruckYard
{
    List<TruckMachine> trucks { get; }

    /// <summary>Where queue slot <paramref name="i"/> is.</summary>
    Vector3 Slot(int i);
    Vector3[] EnterFacPath(int bay);
    Vector3[] EnterPath(int bay);
    Vector3[] BoxPath(int bay);
    Vector3[] BackPath(int bay);

    /// <summary>A truck left bay <paramref name="i"/> + 1.</summary>
    void TruckOut(int i);

    /// <summary>A truck was paid: the exit barrier lifts.</summary>
    void TruckBack();
}

/// <summary>
/// How one line's trucks sell: speeds, the store they load from, the price and the sale's source
/// tag. <see cref="TruckMachine"/> runs the same trip for every line from it.
/// </summary>
public abstract class TruckProfile
{
    public abstract float BaseSpeed { get; }
    public abstract float SpeedSheet { get; }
    public abstract float BoostRatio { get; }
    public abstract bool Boosted { get; }

    /// <summary>What a tap adds to the time scale, and for how many seconds.</summary>
    public virtual float TapValue => LineConfig.ClickSpeedUpValue;
    public virtual float TapSeconds => LineConfig.ClickSpeedUpTime;

    public abstract float Capacity { get; }
    public abstract float UnitPrice { get; }

    /// <summary>The source tag of the sale's coins.</summary>
    public abstract string SourceTag { get; }

    /// <summary>The multiplier every sale is paid at.</summary>
    public virtual int EarningsRatio => GameValue.EarningsRatio;

    /// <summary>A sale at the toll: the coins go to the wallet under the line's tag and the goods count as sold.</summary>
    public virtual void Sell(double coins, float goods)
    {
        GameData.AddCoin(coins, SourceTag);
        ProductionHooks.Sold(goods, Milk);
    }

    /// <summary>The goods are milk chocolate (for the order).</summary>
    public abstract bool Milk { get; }

    /// <summary>The waypoint of the road out at which the truck is paid.</summary>
    public abstract int PayWaypoint { get; }

    public abstract float EmojWait { get; }
    public abstract float PopHeight { get; }

    /// <summary>The yaw a truck takes on reaching its queue slot (null: as it came).</summary>
    public abstract float? SlotYaw { get; }

    /// <summary>A tap counts for the tap mission.</summary>
    public abstract bool TapMission { get; }

    public abstract ITruckYard? Yard { get; }
    public abstract float GetStore(int bay);
    public abstract void SetStore(int bay, float value);

    /// <summary>The message a box sends to the store of <paramref name="bay"/>.</summary>
    public abstract Message<float> GoodsMessage(int bay);

    public abstract bool WantsClickMe(int id);
    public abstract void ClickMeDone();
}

/// <summary>The dark line's profiles.</summary>
public static class DarkLine
{
    /// <summary>Forgets the submit points the profiles collected (a new scene collects them again).</summary>
    public static void DropPointCaches()
    {
        Worker.points = Array.Empty<HandOverPoint>();
        Forklift.points = Array.Empty<HandOverPoint>();
    }

    public static readonly WorkerProfile Worker = new DarkWorker();
    public static readonly HaulerProfile Forklift = new DarkForklift();
    public static readonly TruckProfile Truck = new DarkTruck();

    private sealed class DarkWorker : WorkerProfile
    {
        public override float BaseSpeed => LineConfig.WorkerSpeed;
        public override float SpeedSheet => GameValue.WorkerSpeed;
        public override float PickSeconds => PlantationRules.PickSeconds(GameValue.CapacityOfForklift, GameValue.EfficiencyOfWorkers);
        public override float WorkRatio => GameValue.WorkSpeeRatio;
        public override bool Boosted => GameData.DoubleWorkTime[GameData.Map] > 0f;
        public override float EmojWait => GameData.Farmer_EmojWaitTime;
        public override float StopThreshold => 1f;
        public override bool PickEffect => true;

        public override IPickSource? FindSource(WorkerMachine worker)
        {
            var parents = TreeParents.Instance;
            if (parents == null) return null;
            var i = PlantationRules.FindTree(parents.treePointArr, worker.isFarGroup);
            return i >= 0 ? parents.treePointArr[i] : null;
        }

        public override HandOverPoint[] CollectPoints() => Children(FarmerParents.Instance?.submitPoint, int.MaxValue);

        public override int ChooseSubmit(HandOverPoint[] points, WorkerMachine worker, out bool first) =>
            PlantationRules.ChooseSubmitPoint(points, worker.isFarGroup, GameValue.NumberOfFroklifts, out first);
    }

    private sealed class DarkForklift : HaulerProfile
    {
        public override float BaseSpeed => LineConfig.ForkliftSpeed;
        public override float SpeedSheet => GameValue.ForkliftSpeed;
        public override float BoostRatio => GameValue.ForkliftSpeedRatio;
        public override bool Boosted => GameData.DoubleForkliftTime[GameData.Map] > 0f;
        public override float EmojWait => GameData.Forklift_EmojWaitTime;
        public override float PopHeight => ForkliftScript.PopHeight;
        public override IHaulerDock? Dock => FactoryWaitScript.Instance;
        public override float LeaveDelay => 0f;
        public override int Group(int id) => id > PlantationRules.LastNearForklift ? 2 : 1;
        public override Vector3 ParkingOffset(int group) =>
            LineTurn.Offset(ForkliftParents.Instance?.transform, group == 1 ? new Vector3(2.5f, 0f, -1f) : new Vector3(-2.5f, 0f, -1f));
        public override Vector3[] MovePath(int group) => ForkliftParents.Instance?.MovePath(group) ?? Array.Empty<Vector3>();
        public override Vector3[] BackPath(int group) => ForkliftParents.Instance?.BackPath(group) ?? Array.Empty<Vector3>();
        public override HandOverPoint[] CollectPoints() => Worker.CollectPoints();
        public override int ChoosePoint(HandOverPoint[] points, int group) => PlantationRules.ChooseForkliftPoint(points, group == 2);
        public override bool WantsClickMe(int id) => id == 0 && SaveKeys.IsClickForklift.Get() == 0;
        public override void ClickMeDone() => SaveKeys.IsClickForklift.Set(1);
        public override void ShowLoad(HaulerMachine hauler) => hauler.body.ShowBoxes(hauler.curCapacity);
    }

    private sealed class DarkTruck : TruckProfile
    {
        public override float BaseSpeed => LineConfig.TruckSpeed;
        public override float SpeedSheet => GameValue.TruckSpeed;
        public override float BoostRatio => GameValue.TruckSpeeRatio;
        public override bool Boosted => GameData.DoubleTruckTime[GameData.Map] > 0f;
        public override float Capacity => GameValue.CapacityOfTrucks;
        public override float UnitPrice => GameValue.ChocolateUnitPrice;
        public override string SourceTag => "truck income";
        public override bool Milk => false;
        public override int PayWaypoint => 8;
        public override float EmojWait => GameData.ChocolateTruck_EmojWaitTime;
        public override float PopHeight => TruckScript.PopHeight;
        public override float? SlotYaw => null;
        public override bool TapMission => true;
        public override ITruckYard? Yard => TruckWaitScript.Instance;
        public override float GetStore(int bay) => FactoryScript.Instance?.GetStore(bay) ?? 0f;
        public override void SetStore(int bay, float value) => FactoryScript.Instance?.SetStore(bay, value);
        public override Message<float> GoodsMessage(int bay) => bay == 2 ? MessageName.Get_Goods_2 : bay == 3 ? MessageName.Get_Goods_3 : MessageName.Get_Goods_1;
        public override bool WantsClickMe(int id) => id == 0 && SaveKeys.IsClickTruck.Get() == 0;
        public override void ClickMeDone() => SaveKeys.IsClickTruck.Set(1);
    }
}
