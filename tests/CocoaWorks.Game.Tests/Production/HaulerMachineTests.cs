/*
 * Runs HaulerMachine through whole trips on a simulated clock: parking at a hand-over point,
 * taking loads, queueing at the dock, unloading and coming back. DrivingBody moves the body along
 * straight legs and calls back into the machine when a path ends. Dock puts a two-second unload
 * around a real DockQueues, and Profile supplies speeds, roads and points. Hauler registers the
 * body's Tick and the machine's FixedUpdate for every frame, and the tests move time on with Run
 * or RunUntil. Points are added to the profile before the haulers that should find them are
 * started.
 */
using System.Numerics;
using CocoaWorks.Game.Composition;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Production;

namespace CocoaWorks.Game.Tests.Production;

/// <summary>A body that drives its paths at their speed in straight legs on the world's clock.</summary>
internal class DrivingBody(MachineWorld world) : BodyOnClock(world)
{
    private Vector3[] _path = Array.Empty<Vector3>();
    /// <summary>
    /// Index of the point being driven to; it equals the path's length once the last point is
    /// reached.
    /// </summary>
    private int _next;
    private float _speed, _scale;
    /// <summary>
    /// Doubles as the driving flag: set by StartDrive and null again on arrival.
    /// </summary>
    private Action? _done;

    private Action<int>? _waypoint;

    public bool driving => _done != null;

    /// <summary>Starts a drive; <paramref name="onWaypoint"/> hears k when point k − 1 is reached (0 is where it started).</summary>
    protected void StartDrive(Vector3[] points, float speed, float timeScale, Action done, Action<int>? onWaypoint = null)
    {
        _path = points;
        _next = 0;
        (_speed, _scale, _done, _waypoint) = (speed, timeScale, done, onWaypoint);
    }

    /// <summary>
    /// Takes effect from the next Tick and keeps the path and the progress, so a drive can change
    /// speed midway.
    /// </summary>
    public void SetDriveScale(float timeScale) => _scale = timeScale;

    /// <summary>One frame along the path; the drive's callback runs on arrival.</summary>
    public void Tick(float dt)
    {
        if (_done == null) return;
        // Distance this frame may cover. What is left after reaching a point is spent on the next
        // leg, so corners cost no time: with 1 unit to go and a point 0.4 away, the body ends 0.6
        // along the following leg.
        var left = _speed * _scale * dt;
        while (left > 0f && _next < _path.Length)
        {
            var to = _path[_next] - position;
            var d = to.Length();
            // Also takes a point at distance 0, so the division by d in the other branch is
            // reached only with d above zero.
            if (d <= left)
            {
                // Lands on the exact point, which lets the tests compare positions for equality.
                // The index moves on before the callback, so reaching the first point reports 1.
                position = _path[_next++];
                left -= d;
                _waypoint?.Invoke(_next);
            }
            else
            {
                position += to / d * left;
                left = 0f;
            }
        }
        // An empty path passes here on the first Tick and so ends at once.
        if (_next < _path.Length) return;
        var done = _done;
        // Cleared before the call, because the callback may start the next drive; clearing
        // afterwards would wipe out that drive's own callback.
        _done = null;
        done();
    }
}

public sealed class HaulerMachineTests : IDisposable
{
    private static readonly Vector3 DockEntry = new(100, 0, 0);

    private sealed class Body(MachineWorld world) : DrivingBody(world), IHaulerBody
    {
        /// <summary>
        /// Starts at -1, so a later 0 proves that the empty load was really shown.
        /// </summary>
        public float shownLoad = -1f;
        public bool waiting;
        public void Drive(Vector3[] points, DriveLook look, float speed, float timeScale, Action done) => StartDrive(points, speed, timeScale, done);
        public void ShowBoxes(float load) => shownLoad = load;
        public void ShowTank(float load) => shownLoad = load;
        public void DropLoad() { }
        public void Animate(bool moving, bool full) { }
        public void SpeedEffect(bool on) { }
        public void ShowWaiting() => waiting = true;
        public void HideWaiting() => waiting = false;
    }

    /// <summary>One queue at one bay 10 units past slot 0; an unload takes two seconds.</summary>
    private sealed class Dock(MachineWorld world) : IHaulerDock
    {
        public static readonly Vector3 Entry = DockEntry;
        public DockQueues<HaulerMachine> queues { get; } = new();
        public int unloads;
        private readonly Vector3[] _in = { Entry + new Vector3(0, 0, 10) };
        private readonly Vector3[] _out = { Entry };

        /// <summary>
        /// Slots lie 10 units apart along x: slot 0 at x = 100, slot 1 at x = 110.
        /// </summary>
        public Vector3 Slot(int group, int k) => Entry + new Vector3(10 * k, 0, 0);
        public int InLegs => 1;

        public Vector3[] InPath(int group, int leg, out DriveLook look)
        {
            look = DriveLook.Forward;
            return _in;
        }

        public void InBay(HaulerMachine hauler)
        {
            unloads++;
            // The head of the queue is looked up when the two seconds are over. It is still the
            // hauler in the bay, because a hauler leaves the queue only through Finish in
            // OutOfBay.
            world.Add(this, "end", () => queues.Queue(1)[0].UnloadGoodsEnd(), 2f);
        }

        public Vector3[] OutPath(int group, out DriveLook look)
        {
            look = DriveLook.Backward;
            return _out;
        }

        public void OutOfBay(HaulerMachine hauler) => queues.Finish(1, static h => h.EndFactory(), static (h, i) => h.FactoryWaitIndex(i));
    }

    private sealed class Profile(Dock dock) : HaulerProfile
    {
        public HandOverPoint[] line = Array.Empty<HandOverPoint>();
        /// <summary>
        /// The sheet value adds to a factor of 1 on the base speed: 0 gives 10 units a second, 1
        /// gives 20.
        /// </summary>
        public float sheet, leaveDelay;
        public readonly Vector3[] road = { new(50, 0, 0), DockEntry + new Vector3(60, 0, 0) };
        public readonly Vector3[] back = { new(50, 0, 20), new(0, 0, 20) };
        public override float BaseSpeed => 10f;
        public override float SpeedSheet => sheet;
        public override float BoostRatio => 1f;
        public override bool Boosted => false;
        public override float TapValue => 1f;
        public override float TapSeconds => 5f;
        public override float EmojWait => 3f;
        public override float PopHeight => 3f;
        public override IHaulerDock? Dock => dock;
        public override float LeaveDelay => leaveDelay;
        public override int Group(int id) => 1;
        public override Vector3 ParkingOffset(int group) => new(2, 0, 0);
        public override Vector3[] MovePath(int group) => road;
        public override Vector3[] BackPath(int group) => back;
        public override HandOverPoint[] CollectPoints() => line;
        /// <summary>
        /// Uses the game's own rule, so the tests also cover which point a hauler picks.
        /// </summary>
        public override int ChoosePoint(HandOverPoint[] points, int group) => PlantationRules.ChooseForkliftPoint(points, false);
        public override bool WantsClickMe(int id) => false;
        public override void ClickMeDone() { }
        public override void ShowLoad(HaulerMachine hauler) => hauler.body.ShowBoxes(hauler.curCapacity);
    }

    private readonly MachineWorld _world = new();
    private readonly Dock _dock;
    private readonly Profile _profile;

    public HaulerMachineTests()
    {
        // The hooks are static, so they are cleared before each test as well as after it.
        GameRoot.ResetHooks();
        _dock = new Dock(_world);
        _profile = new Profile(_dock);
    }

    public void Dispose() => GameRoot.ResetHooks();

    private HandOverPoint Point(Vector3 at)
    {
        var p = new HandOverPoint(new Spot(at));
        // Replaces the array instead of changing it; CollectPoints returns whichever array is
        // current when it is called.
        _profile.line = _profile.line.Append(p).ToArray();
        return p;
    }

    private HaulerMachine Hauler(int id, Vector3 at)
    {
        var body = new Body(_world) { position = at };
        var h = new HaulerMachine(body) { profile = _profile };
        _world.EveryFrame(body.Tick);
        _world.EveryFrame(h.FixedUpdate);
        h.Start(id);
        return h;
    }

    /// <summary>Two workers' loads, handed over as the worker does it.</summary>
    private static void HandTwoLoads(HandOverPoint point)
    {
        // Needs a hauler at the point. The point's forklift is read again for the second load, so
        // the first load must not free the point yet.
        point.forklift!.GetCocoa();
        point.forklift!.GetCocoa();
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(1f, false)]
    [InlineData(0f, true)]
    public void A_trip_parks_takes_two_loads_unloads_at_the_dock_and_comes_back_at_its_speed(float sheet, bool tapped)
    {
        _profile.sheet = sheet;
        var point = Point(new Vector3(0, 0, 0));
        var h = Hauler(0, new Vector3(0, 0, -30));
        Assert.True(_world.RunUntil(() => h.state == Enums.ForkliftState.move, 10f));
        Assert.Same(h, point.forklift);
        Assert.True(point.ishaveForklift);
        Assert.Equal(new Vector3(2, 0, 0), h.body.position);

        if (tapped) h.GetBuff();
        HandTwoLoads(point);
        var left = _world.now;
        Assert.True(_world.RunUntil(() => h.hasTarget, 30f));
        // 0.6 s for the load to show, then the road at the base speed times its time scale; a
        // tap's five seconds (of which 0.6 went by at the point) run at +1.
        var road = Vector3.Distance(new Vector3(2, 0, 0), _profile.road[0]) + Vector3.Distance(_profile.road[0], _profile.road[1]);
        // The road is 48 + 110 = 158 units. Without a tap that takes 15.8 s at sheet 0 and 7.9 s
        // at sheet 1, plus the 0.6 s. With a tap, 4.4 s at 20 units a second cover 88 units and
        // the other 70 take 7 s, so 12 s in all.
        var fast = tapped ? MathF.Min(road, 10f * (2f + sheet) * (5f - 0.6f)) : 0f;
        var expected = 0.6 + fast / (10f * (2f + sheet)) + (road - fast) / (10f * (1f + sheet));
        Assert.InRange(_world.now - left, expected - 0.05, expected + 0.1);
        Assert.Equal((false, (HaulerMachine?)null), (point.ishaveForklift, point.forklift));

        Assert.True(_world.RunUntil(() => _dock.unloads == 1, 30f));
        Assert.True(_world.RunUntil(() => h.curCapacity == 0f, 5f));
        Assert.Equal(0f, ((Body)h.body).shownLoad);
        // Back by the other road to the free point.
        Assert.True(_world.RunUntil(() => h.state == Enums.ForkliftState.move, 60f));
        Assert.Same(h, point.forklift);
        Assert.Equal(new Vector3(2, 0, 0), h.body.position);
        Assert.Empty(_dock.queues.Queue(1));
        Assert.False(_dock.queues.busy);
    }

    [Fact]
    public void With_every_point_served_a_hauler_waits_and_takes_the_first_one_freed()
    {
        var point = Point(new Vector3(0, 0, 0));
        var first = Hauler(0, new Vector3(0, 0, -10));
        var second = Hauler(1, new Vector3(0, 0, -20));
        _world.Run(5f);
        Assert.Same(first, point.forklift);
        // The second hauler has no point and no target, and the next check shows that it has not
        // moved from its start.
        Assert.Equal((Enums.ForkliftState.moveBack, (HandOverPoint?)null, false), (second.state, second.submitPoint, second.hasTarget));
        Assert.Equal(new Vector3(0, 0, -20), second.body.position);

        // The 0.6 s for the load and at most 0.5 s until the next try make about 1.1 s, within the
        // 1.7 s allowed below.
        HandTwoLoads(point);
        // The point frees as the first leaves; the second tries again every half second.
        Assert.True(_world.RunUntil(() => point.forklift == second, 1.7f));
        Assert.True(_world.RunUntil(() => second.state == Enums.ForkliftState.move, 10f));
    }

    [Fact]
    public void At_the_dock_the_second_hauler_waits_at_its_slot_until_the_first_has_unloaded()
    {
        var a = Point(new Vector3(0, 0, 0));
        var b = Point(new Vector3(0, 0, 10));
        var first = Hauler(0, new Vector3(0, 0, -10));
        var second = Hauler(1, new Vector3(0, 0, -20));
        Assert.True(_world.RunUntil(() => first.state == Enums.ForkliftState.move && second.state == Enums.ForkliftState.move, 10f));
        HandTwoLoads(a);
        // The gap sends the first hauler off ahead, yet is shorter than the two-second unload, so
        // the second comes to the dock while the bay is taken.
        _world.Run(0.3f);
        HandTwoLoads(b);

        // The hauler being unloaded still counts as the queue's head, hence two in the queue; the
        // second must also have stopped at its slot before its position is compared.
        Assert.True(_world.RunUntil(() => _dock.unloads == 1 && _dock.queues.Queue(1).Count == 2 && !second.hasTarget, 30f));
        Assert.Equal(1, second.facIndex);
        Assert.Equal(_dock.Slot(1, 1), second.body.position);
        Assert.False(_dock.queues.TryStartUnload(second, 1));

        // The first backs out and leaves; the second moves up to slot 0 and takes the bay.
        Assert.True(_world.RunUntil(() => _dock.unloads == 2, 10f));
        Assert.Equal(0, second.facIndex);
        Assert.Equal(Enums.ForkliftState.wait, first.state);
        // Leaving the dock resets the slot to -1, so the first hauler no longer holds a place in
        // the queue.
        Assert.Equal(-1, first.facIndex);
    }

    [Fact]
    public void A_late_load_notice_after_the_hauler_left_does_not_free_the_point_another_hauler_took()
    {
        _profile.leaveDelay = 0f;
        var point = Point(new Vector3(0, 0, 0));
        var first = Hauler(0, new Vector3(0, 0, -10));
        var second = Hauler(1, new Vector3(0, 0, -20));
        Assert.True(_world.RunUntil(() => first.state == Enums.ForkliftState.move, 10f));
        HandTwoLoads(point);
        // Waits until the second hauler is parked, not just assigned, so the point is fully in its
        // hands when the late call comes.
        Assert.True(_world.RunUntil(() => point.forklift == second && second.state == Enums.ForkliftState.move, 5f));
        Assert.True(point.ishaveForklift);

        // Called by hand as the late notice. The first hauler no longer serves the point, so the
        // call must leave both the point's forklift and its flag as the second set them, and must
        // not take the first out of its wait state.
        first.FullCocoa();
        Assert.Same(second, point.forklift);
        Assert.True(point.ishaveForklift);
        Assert.Equal(Enums.ForkliftState.wait, first.state);
    }
}
