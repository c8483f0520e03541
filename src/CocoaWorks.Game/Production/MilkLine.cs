using System.Numerics;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Foundation;

namespace CocoaWorks.Game.Production;

/// <summary>
/// The milk line's profiles: its milk workers, pickups and milk trucks run the dark line's
/// worker, hauler and truck from these.
/// </summary>
public static class MilkLine
{
    /// <summary>Milk submit points the pasture has; more pickups than these wait for a free one.</summary>
    public const int SubmitPoints = 4;

    /// <summary>The source tag of a milk truck's sale.</summary>
    public const string SaleTag = "milk truck income";

    public static readonly WorkerProfile Worker = new MilkWorker();
    public static readonly HaulerProfile Pickup = new MilkPickup();
    public static readonly TruckProfile Truck = new MilkTruck();

    /// <summary>Forgets the submit points the profiles collected (a new scene collects them again).</summary>
    public static void DropPointCaches()
    {
        Worker.points = Array.Empty<HandOverPoint>();
        Pickup.points = Array.Empty<HandOverPoint>();
    }

    /// <summary>Milk submit points the workers may use with this many pickups (at most the four points).</summary>
    public static int UsablePoints(int pickups) => Math.Clamp(pickups, 0, SubmitPoints);

    private sealed class MilkWorker : WorkerProfile
    {
        public override float BaseSpeed => LineConfig.Get(GlobalNum.BasicMoveSpeed_MCWorker, 8f);
        public override float SpeedSheet => GameValue.MC_WorkerSpeed;
        public override float PickSeconds => PlantationRules.PickSeconds(GameValue.MC_CapacityOfPickups, GameValue.MC_EfficiencyOfWorkers);
        public override float WorkRatio => GameValue.MC_WorkSpeeRatio;
        public override bool Boosted => GameData.DoubleMcWorkTime[GameData.Map] > 0f;
        public override float EmojWait => GameData.MCFarmer_EmojWaitTime;
        public override float StopThreshold => 3f;
        public override bool PickEffect => false;

        public override IPickSource? FindSource(WorkerMachine worker)
        {
            var cows = CowParents.Instance?.cowPointArr;
            if (cows == null) return null;
            foreach (var cow in cows)
            {
                if (cow == null || cow.isCut || !cow.hasGoods) continue;
                cow.isCut = true;
                return cow;
            }
            return null;
        }

        public override HandOverPoint[] CollectPoints() => Children(McFarmerParents.Instance?.submitPoint, SubmitPoints);

        public override int ChooseSubmit(HandOverPoint[] points, WorkerMachine worker, out bool first) =>
            PlantationRules.ChooseSubmitPoint(points, false, UsablePoints(GameValue.MC_NumberOfPickups), out first);
    }

    private sealed class MilkPickup : HaulerProfile
    {
        public override float BaseSpeed => LineConfig.Get(GlobalNum.BasicMoveSpeed_MCPickup, 10f);
        public override float SpeedSheet => GameValue.MC_PickupSpeed;
        public override float BoostRatio => GameValue.MC_PKSpeedRatio;
        public override bool Boosted => GameData.DoublePKTime[GameData.Map] > 0f;
        public override float EmojWait => GameData.McPK_EmojWaitTime;
        public override float PopHeight => 3.4f;
        public override IHaulerDock? Dock => McFactoryWaitScript.Instance;
        public override float LeaveDelay => 0.6f;
        public override int Group(int id) => 1;
        public override Vector3 ParkingOffset(int group) => LineTurn.Offset(McPkParents.Instance?.transform, new Vector3(-1f, 0f, -1f));
        public override Vector3[] MovePath(int group) => McPkParents.Instance?.move_1Path ?? Array.Empty<Vector3>();
        public override Vector3[] BackPath(int group) => McPkParents.Instance?.back_1Path ?? Array.Empty<Vector3>();
        public override HandOverPoint[] CollectPoints() => Worker.CollectPoints();
        public override int ChoosePoint(HandOverPoint[] points, int group) => PlantationRules.ChooseForkliftPoint(points, false);
        public override bool WantsClickMe(int id) => false;
        public override void ClickMeDone() { }
        public override void ShowLoad(HaulerMachine hauler) => hauler.body.ShowTank(hauler.curCapacity);
    }

    private sealed class MilkTruck : TruckProfile
    {
        public override float BaseSpeed => LineConfig.Get(GlobalNum.BasicMoveSpeed_MCTruck, 12f);
        public override float SpeedSheet => GameValue.MC_TruckSpeed;
        public override float BoostRatio => GameValue.MC_TruckSpeeRatio;
        public override bool Boosted => GameData.DoubleMcTruckTime[GameData.Map] > 0f;
        public override float Capacity => GameValue.MC_CapacityOfTrucks;
        public override float UnitPrice => GameValue.MC_ChocolateUnitPrice;
        public override string SourceTag => SaleTag;
        public override bool Milk => true;
        public override int PayWaypoint => 4;
        public override float EmojWait => GameData.MilkTruck_EmojWaitTime;
        public override float PopHeight => TruckScript.PopHeight;
        public override float? SlotYaw => McTruckWaitScript.Instance?.slotYaw;
        public override bool TapMission => false;
        public override ITruckYard? Yard => McTruckWaitScript.Instance;
        public override float GetStore(int bay) => McFactoryScript.Instance?.BoxHeapCapacity ?? 0f;

        public override void SetStore(int bay, float value)
        {
            var factory = McFactoryScript.Instance;
            if (factory != null) factory.BoxHeapCapacity = value;
        }

        public override Message<float> GoodsMessage(int bay) => MessageName.Get_McGoods;
        public override bool WantsClickMe(int id) => false;
        public override void ClickMeDone() { }
    }
}

/// <summary>The counting rules of the pasture and the milk factory.</summary>
public static class MilkRules
{
    /// <summary>Seconds of one cow tick.</summary>
    public const float CowTick = 0.033f;

    /// <summary>At most this many cow ticks catch up in one frame (a long stall does not replay minutes).</summary>
    public const int MaxCowTicks = 8;

    /// <summary>
    /// Cow ticks due after a frame of <paramref name="dt"/>: the clock keeps its remainder, so the
    /// pasture runs at the same pace at any frame rate; beyond <see cref="MaxCowTicks"/> the rest is dropped.
    /// </summary>
    public static int CowTicks(ref float clock, float dt)
    {
        if (float.IsFinite(dt) && dt > 0f) clock += dt;
        var n = 0;
        while (clock >= CowTick && n < MaxCowTicks)
        {
            clock -= CowTick;
            n++;
        }
        if (n == MaxCowTicks && clock >= CowTick) clock %= CowTick;
        return n;
    }

    /// <summary>A carrier leaves the milk factory at most once per this many seconds.</summary>
    public const float CarrierSeconds = 0.8f;

    /// <summary>Ingredient per pack: a 48th of the smaller tank.</summary>
    public static float MinCount(float milkStorage, float liquorStorage) => MathF.Max(0f, MathF.Min(liquorStorage / 48f, milkStorage / 48f));

    /// <summary>A carrier leaves only when both tanks hold more than two packs' worth.</summary>
    public static bool CarrierReady(float milk, float liquor, float minCount) => milk > 2f * minCount && liquor > 2f * minCount;

    /// <summary>A tank after <paramref name="add"/> more: never beyond its capacity (the rest is lost), never a non-number.</summary>
    public static float Fill(float tank, float add, float capacity)
    {
        if (!float.IsFinite(add) || add <= 0f) return tank;
        var cap = float.IsFinite(capacity) ? MathF.Max(0f, capacity) : 0f;
        return MathF.Min(tank + add, cap);
    }

    /// <summary>Goods one box adds: four packs.</summary>
    public static float BoxGoods(float minCount) => 4f * minCount;
}
