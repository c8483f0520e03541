/*
 * Drives a TruckMachine through its whole trip without a scene: queue, bay, loading, toll and
 * back. MachineWorld supplies the frames and delayed calls, Body stands in for the visible truck,
 * Yard for the queue with its one bay, and Profile for the truck's numbers, its store and its
 * sales. In each frame the yard moves the queue first, then the machine updates, then its body
 * drives. Tests advance the world until a state is reached and then compare machine, body, yard
 * and profile. Goods reach a waiting truck through the shared MessageCenter, which is cleared
 * before and after each test.
 */
using System.Numerics;
using CocoaWorks.Game.Composition;
using CocoaWorks.Game.Foundation;
using CocoaWorks.Game.Production;

namespace CocoaWorks.Game.Tests.Production;

/// <summary>The truck's trip as a plain machine: no scene, a clock, a one-bay yard, a store.</summary>
public sealed class TruckMachineTests : IDisposable
{
    /// <summary>
    /// A message of its own lets the tests count handlers without meeting those of the game's goods
    /// messages.
    /// </summary>
    private static readonly Message<float> Goods = new("TestGoods");

    /// <summary>
    /// Moves along the given points and keeps what the machine asked it to show, so a test can read
    /// doors, cargo and payment as plain values.
    /// </summary>
    private sealed class Body(MachineWorld world) : DrivingBody(world), ITruckBody
    {
        public bool doorsOpen, cargoShown;
        public int paymentsShown;
        public Vector3 paidAt;
        /// <summary>
        /// The backwards flag is dropped: reversing changes how a truck looks on the road, not the
        /// points or the time this body needs.
        /// </summary>
        public void Drive(Vector3[] points, bool backwards, float speed, float timeScale, Action done, Action<int>? onWaypoint) =>
            StartDrive(points, speed, timeScale, done, onWaypoint);
        public void FaceLocal(float y) => yaw = y;
        public void OpenDoors() => doorsOpen = true;
        public void CloseDoors() => doorsOpen = false;
        public void ShowCargo(bool on) => cargoShown = on;
        public void ShowPayment(float unitPrice, float goods, int earningsRatio)
        {
            paymentsShown++;
            // The place is taken at the moment of payment, since the truck has driven on by the
            // time a test looks.
            paidAt = position;
        }
        public void SpeedEffect(bool on) { }
        public void ShowWaiting() { }
        public void HideWaiting() { }
    }

    /// <summary>Queue slots 20 units apart along −x from the origin; one bay; the head enters when it is free.</summary>
    private sealed class Yard : ITruckYard
    {
        public List<TruckMachine> trucks { get; } = new();
        /// <summary>
        /// Set when a truck is let in and cleared by TruckOut. A test may also set it by hand to
        /// keep the truck in the queue.
        /// </summary>
        public bool bayTaken;
        public int exits, barrierLifts;
        private readonly Vector3[] _toBay = { new(0, 0, 20) };
        private readonly Vector3[] _reverse = { new(0, 0, 30) };
        /// <summary>
        /// Payment falls on the second of these points, (40, 0, 30), which differs from both ends
        /// of the road, so paying too early or too late shows up.
        /// </summary>
        private readonly Vector3[] _out = { new(20, 0, 30), new(40, 0, 30), new(60, 0, 30) };
        private readonly Vector3[] _back = { new(60, 0, 0), new(20, 0, 0) };

        public Vector3 Slot(int i) => new(-20 * i, 0, 0);
        public Vector3[] EnterFacPath(int bay) => _toBay;
        public Vector3[] EnterPath(int bay) => _reverse;
        public Vector3[] BoxPath(int bay) => _out;
        public Vector3[] BackPath(int bay) => _back;
        public void TruckOut(int i) { bayTaken = false; exits++; }
        public void TruckBack() => barrierLifts++;

        public void Transport(float dt)
        {
            if (trucks.Count == 0) return;
            // Only the head of the queue may enter, and only once it has reached its slot and
            // reports Wait. The bay is marked before the truck goes in, so no other can follow
            // until TruckOut.
            if (trucks[0].status == TruckStatus.Wait && !bayTaken)
            {
                bayTaken = true;
                trucks[0].EnterFactory(1);
                trucks.RemoveAt(0);
            }
            // Indexes are handed out after the removal, so the trucks behind the one that left
            // move up a slot in the same frame.
            for (var i = 0; i < trucks.Count; i++) trucks[i].FactoryWaitIndex(i);
        }
    }

    /// <summary>
    /// Boosts are neutral and the numbers fixed, so speed depends only on the sheet value and a
    /// tap. The store is one plain field, whatever bay is asked for.
    /// </summary>
    private sealed class Profile(Yard yard) : TruckProfile
    {
        public float store, capacity = 20f, price = 3f, sheet;
        public readonly List<(double Coins, float Goods)> sales = new();
        public override float BaseSpeed => 10f;
        public override float SpeedSheet => sheet;
        public override float BoostRatio => 1f;
        public override bool Boosted => false;
        public override float TapValue => 1f;
        public override float TapSeconds => 5f;
        public override float Capacity => capacity;
        public override float UnitPrice => price;
        public override string SourceTag => "test income";
        public override bool Milk => false;
        public override int PayWaypoint => 2;
        public override int EarningsRatio => 2;
        public override float EmojWait => 3f;
        public override float PopHeight => 4f;
        public override float? SlotYaw => 90f;
        public override bool TapMission => false;
        public override ITruckYard? Yard => yard;
        public override float GetStore(int bay) => store;
        public override void SetStore(int bay, float value) => store = value;
        public override Message<float> GoodsMessage(int bay) => Goods;
        public override bool WantsClickMe(int id) => false;
        public override void ClickMeDone() { }
        public override void Sell(double coins, float goods) => sales.Add((coins, goods));
    }

    private readonly MachineWorld _world = new();
    private readonly Yard _yard = new();
    private readonly Profile _profile;

    public TruckMachineTests()
    {
        GameRoot.ResetHooks();
        // The message centre is shared by the whole process, so a handler left by an earlier test
        // would upset the handler counts here.
        MessageCenter.Instance.Clear();
        _profile = new Profile(_yard);
        // The yard is registered before any truck, so it runs first in each frame and a truck let
        // in is updated in that same frame.
        _world.EveryFrame(_yard.Transport);
    }

    public void Dispose()
    {
        MessageCenter.Instance.Clear();
        GameRoot.ResetHooks();
    }

    /// <summary>
    /// The machine is registered before its body, so a drive it starts in a frame is already moved
    /// along in that frame. Start comes last, once both are being ticked.
    /// </summary>
    private TruckMachine Truck(int id, Vector3 at)
    {
        var body = new Body(_world) { position = at };
        var t = new TruckMachine(body) { profile = _profile };
        _world.EveryFrame(t.Update);
        _world.EveryFrame(body.Tick);
        t.Start(id);
        return t;
    }

    /// <summary>
    /// The load is the smaller of store and capacity: 50 leaves 30 behind, 20 empties the store
    /// exactly, and 7.5 makes the truck leave partly full instead of waiting for more.
    /// </summary>
    [Theory]
    [InlineData(50f, 20f, 20f)]
    [InlineData(20f, 20f, 20f)]
    [InlineData(7.5f, 20f, 7.5f)]
    public void A_trip_loads_up_to_its_capacity_is_paid_at_the_toll_and_comes_back_to_the_queue(float store, float capacity, float loaded)
    {
        (_profile.store, _profile.capacity) = (store, capacity);
        var t = Truck(0, new Vector3(0, 0, -5));
        // The Loading status alone is not enough, as a truck can have it with nothing on board;
        // the cargo must be there too.
        Assert.True(_world.RunUntil(() => t.status == TruckStatus.Loading && t.cargo > 0f, 20f));
        Assert.Equal((loaded, store - loaded), (t.cargo, _profile.store));
        Assert.True(((Body)t.body).cargoShown);

        Assert.True(_world.RunUntil(() => t.trips == 1, 20f));
        var coins = TruckRules.Payment(3f, loaded, 2);
        Assert.Equal(new[] { (coins, loaded) }, _profile.sales);
        Assert.Equal((coins, 0f, 1, 1, 1), (t.earned, t.cargo, _yard.exits, _yard.barrierLifts, ((Body)t.body).paymentsShown));
        // Paid on the way out, at the second point of the road past the toll.
        Assert.Equal(new Vector3(40, 0, 30), ((Body)t.body).paidAt);

        // Back to the queue's tail, where it waits to enter again.
        Assert.True(_world.RunUntil(() => t.status == TruckStatus.Wait || t.status == TruckStatus.Loading, 20f));
        // The way back must not sell again: the load was already cleared when it was paid.
        Assert.Single(_profile.sales);
    }

    [Fact]
    public void At_an_empty_store_the_truck_waits_with_open_doors_and_takes_the_next_box_whole()
    {
        var t = Truck(0, new Vector3(0, 0, -5));
        Assert.True(_world.RunUntil(() => t.status == TruckStatus.Loading && t.stopMove, 20f));
        // Ten more seconds show that the truck really waits: it neither leaves empty nor counts a
        // trip.
        _world.Run(10f);
        Assert.Equal((TruckStatus.Loading, true, 0f, 0), (t.status, t.stopMove, t.cargo, t.trips));
        Assert.True(((Body)t.body).doorsOpen);
        Assert.Equal(1, MessageCenter.Instance.HandlerCount(Goods));

        // A box arrives: the store holds 6 and the truck takes all of it, even below its capacity.
        _profile.store = 6f;
        // No frame runs between this call and the checks below, so the handler loads the cargo,
        // empties the store and shuts the doors within Send itself.
        MessageCenter.Instance.Send(Goods, 6f);
        Assert.Equal((6f, 0f, false), (t.cargo, _profile.store, ((Body)t.body).doorsOpen));
        Assert.Equal(0, MessageCenter.Instance.HandlerCount(Goods));
        Assert.True(_world.RunUntil(() => t.trips == 1, 20f));
        Assert.Equal(TruckRules.Payment(3f, 6f, 2), _profile.sales.Single().Coins);
    }

    /// <summary>
    /// The scale is 1 plus the sheet value plus the tap value: a sheet of 1 or a tap worth 1 both
    /// give 2, and with neither it stays at 1.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 1f)]
    [InlineData(1f, false, 2f)]
    [InlineData(0f, true, 2f)]
    public void On_its_own_a_truck_drives_to_its_slot_at_its_time_scale_in_fixed_steps(float sheet, bool tapped, float scale)
    {
        _profile.sheet = sheet;
        _profile.store = 0f;
        // The bay is taken: the truck stops at its slot and waits there.
        _yard.bayTaken = true;
        var t = Truck(0, new Vector3(40, 0, 0));
        // The tap lasts 5 s and the doubled trip takes less than 2.5 s, so the boost covers the
        // whole drive.
        if (tapped) t.GetBuff();
        Assert.True(_world.RunUntil(() => t.status == TruckStatus.Wait, 20f, dt: 1f / 30f));
        // Half a second before it sets off, then 40 units less the arrival distance.
        var expected = 0.5 + (40f - TruckRules.ArriveDistance) / (10f * scale);
        // A frame is about 0.033 s long, so the window leaves roughly one frame before the
        // expected time and two after it.
        Assert.InRange(_world.now, expected - 0.04, expected + 0.08);
        // The truck counts as arrived a little short of the slot at x = 0, so it may stop within
        // the arrival distance but not beyond the slot.
        Assert.InRange(t.body.position.X, 0f, TruckRules.ArriveDistance);
        Assert.Equal(90f, ((Body)t.body).yaw);
        Assert.False(t.hasTarget);
    }
}
