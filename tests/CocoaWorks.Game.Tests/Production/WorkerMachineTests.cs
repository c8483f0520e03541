/*
 * Drives a WorkerMachine through its trip of finding a source, picking, carrying and handing over,
 * on a MachineWorld whose time moves only when a test runs frames. Source, Profile and Body
 * replace the scene: they supply the goods, the figures and a body to move, and they record what
 * the machine did to them. A test sets up sources and hand-over points, starts a worker whose
 * Update the world calls on each frame, runs the world, then checks state, position and queue. The
 * production hooks are static, so they are reset before and after each test.
 */
using System.Numerics;
using CocoaWorks.Game.Composition;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Production;

namespace CocoaWorks.Game.Tests.Production;

/// <summary>The worker's trip as a plain machine: no scene, a clock, fixed places.</summary>
public sealed class WorkerMachineTests : IDisposable
{
    internal sealed class Source(Vector3 at, int loads) : IPickSource
    {
        public Vector3 position { get; } = at;
        /// <summary>
        /// The initializer reads the constructor parameter, but hasGoods and ChangeTreeState use
        /// this field, so a test that reads loads sees each decrement.
        /// </summary>
        public int loads = loads;
        public bool shaking;
        public bool isCut { get; set; }
        public bool hasGoods => loads > 0;
        public void ChangeTreeState() => loads--;
        public void StartShake() => shaking = true;
        public void StopShake() => shaking = false;
    }

    /// <summary>
    /// The figures are plain fields read afresh through the overrides, so a test may set them at
    /// any time before the machine asks.
    /// </summary>
    internal sealed class Profile : WorkerProfile
    {
        public readonly List<Source> sources = new();
        public HandOverPoint[] line = Array.Empty<HandOverPoint>();
        public float speed = 8f, sheet, pick = 2f, ratio = 1f;
        public override float BaseSpeed => speed;
        public override float SpeedSheet => sheet;
        public override float PickSeconds => pick;
        public override float WorkRatio => ratio;
        public override bool Boosted => false;
        public override float EmojWait => 3f;
        public override float StopThreshold => 1f;
        public override bool PickEffect => true;

        /// <summary>
        /// Takes the first source in list order that is neither reserved nor empty, and sets isCut
        /// before returning it, so a second search skips it. Null means nothing is free.
        /// </summary>
        public override IPickSource? FindSource(WorkerMachine worker)
        {
            foreach (var s in sources)
            {
                if (s.isCut || !s.hasGoods) continue;
                s.isCut = true;
                return s;
            }
            return null;
        }

        public override HandOverPoint[] CollectPoints() => line;

        /// <summary>
        /// Leaves the choice to the game's own rule, so the queue tests exercise PlantationRules
        /// and not a copy of it.
        /// </summary>
        public override int ChooseSubmit(HandOverPoint[] points, WorkerMachine worker, out bool first) =>
            PlantationRules.ChooseSubmitPoint(points, false, points.Length, out first);
    }

    internal sealed class Body(MachineWorld world) : BodyOnClock(world), IWorkerBody
    {
        public bool carrying, picking, waiting;
        public void Animate(bool move, bool carrying, bool picking) => (this.carrying, this.picking) = (carrying, picking);
        public void PickStarted(bool effect) { }
        public void PickProgress(float fill) { }
        public void PickEnded() { }
        public void HandedOver() { }
        public void SpeedEffect(bool on) { }
        public void ShowWaiting() => waiting = true;
        public void HideWaiting() => waiting = false;
    }

    private readonly MachineWorld _world = new();
    private readonly Profile _profile = new();

    public WorkerMachineTests()
    {
        // The hooks outlive a test instance, so the reset must come first; after the next
        // assignment it would wipe GuideCount again.
        GameRoot.ResetHooks();
        // The tutorial is over: picks complete.
        ProductionHooks.GuideCount = static () => -1;
    }

    public void Dispose() => GameRoot.ResetHooks();

    private HandOverPoint Point(Vector3 at, bool haulerParked)
    {
        var p = new HandOverPoint(new Spot(at)) { ishaveForklift = haulerParked };
        // Swaps in a longer array, so CollectPoints returns the new point only to callers that ask
        // after this.
        _profile.line = _profile.line.Append(p).ToArray();
        return p;
    }

    private WorkerMachine Worker(int id = 0)
    {
        var w = new WorkerMachine(new Body(_world)) { profile = _profile };
        // Registering Update moves nothing by itself: the worker acts only once a test runs the
        // world.
        _world.EveryFrame(w.Update);
        w.Start(id);
        return w;
    }

    [Theory]
    [InlineData(0f, 2f, 1f)]
    [InlineData(1f, 2f, 1f)]
    [InlineData(0f, 6f, 1f)]
    [InlineData(0f, 6f, 2f)]
    public void A_trip_walks_to_the_source_picks_carries_and_hands_over_in_the_time_its_figures_give(float sheet, float pick, float ratio)
    {
        (_profile.sheet, _profile.pick, _profile.ratio) = (sheet, pick, ratio);
        var tree = new Source(new Vector3(0, 0, 20), loads: 2);
        _profile.sources.Add(tree);
        var point = Point(new Vector3(20, 0, 20), haulerParked: true);
        var w = Worker();
        var states = new List<Enums.FarmerState> { w.state };
        _world.EveryFrame(_ => { if (states[^1] != w.state) states.Add(w.state); });

        Assert.True(_world.RunUntil(() => w.handOvers == 1, 60f));

        // Half a second before the first search, then walking to within a unit, picking, walking on
        // (each change of state and each arrival may take a frame of its own).
        var speed = 8f * (1f + sheet);
        // With sheet 0, pick 2 and ratio 1 the speed is 8: 0.5 + 19/8 + 2 + 20.02/8 - 1/8 gives
        // about 7.25 s. The last term is there because the worker also stops one unit short of the
        // hand-over point.
        var expected = 0.5f + 19f / speed + pick / ratio + (new Vector3(20, 0, 20) - new Vector3(0, 0, 19)).Length() / speed - 1f / speed;
        // Late by up to eight steps of 0.02 s is accepted, early by only one, so a skipped wait or
        // pick fails.
        Assert.InRange(_world.now, expected - 0.02, expected + 8 * 0.02);
        Assert.Equal(new[] { Enums.FarmerState.findTree, Enums.FarmerState.pick, Enums.FarmerState.submit, Enums.FarmerState.Wait, Enums.FarmerState.findTree }, states);
        Assert.Equal(1, tree.loads);
        Assert.False(tree.shaking);
        Assert.InRange(Vector3.Distance(w.body.position, point.position), 0f, 1f);
        Assert.Equal((false, false, 0), (point.isWait, ((Body)w.body).carrying, point.queueLength));

        // A second later it goes back to the source it reserved, which still has a load.
        _world.Run(1.1f);
        Assert.Same(tree, w.targetTree);
        Assert.Equal(Enums.FarmerState.pick, w.state);
    }

    // Walks that arrive, picks that end and the second's wait after a hand-over all fall part-way
    // through frames: each hands the rest of its frame on, so long frames do the same trips as short ones.
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.25f)]
    public void A_worker_makes_the_same_trips_in_the_same_time_whatever_the_frame(float dt)
    {
        (int HandOvers, Enums.FarmerState State, Vector3 At) Trips(float frame)
        {
            // Each run gets its own world, profile and source, so the fine run leaves no
            // reservation or used load behind for the coarse one.
            var world = new MachineWorld();
            var profile = new Profile { pick = 0.7f, speed = 9f };
            profile.sources.Add(new Source(new Vector3(0, 0, 6), loads: 1000));
            profile.line = new[] { new HandOverPoint(new Spot(new Vector3(5, 0, 3))) { ishaveForklift = true } };
            var w = new WorkerMachine(new Body(world)) { profile = profile };
            world.EveryFrame(w.Update);
            w.Start(0);
            world.Run(30f, frame);
            return (w.handOvers, w.state, w.body.position);
        }

        var fine = Trips(0.005f);
        var coarse = Trips(dt);

        // A round trip costs about 2.6 s (0.7 picking, 1 waiting, the rest walking), so 30 s holds
        // roughly eleven. The lower bound stops two runs that did nothing from passing as equal.
        Assert.InRange(fine.HandOvers, 8, 1000);
        Assert.Equal((fine.HandOvers, fine.State), (coarse.HandOvers, coarse.State));
        Assert.InRange(Vector3.Distance(fine.At, coarse.At), 0f, 0.1f);
    }

    [Fact]
    public void With_every_source_taken_or_empty_the_worker_waits_and_goes_once_one_frees()
    {
        // One source for each reason FindSource has to skip: the first has no goods, the second is
        // already reserved.
        _profile.sources.Add(new Source(new Vector3(10, 0, 0), loads: 0));
        _profile.sources.Add(new Source(new Vector3(0, 0, 10), loads: 2) { isCut = true });
        Point(new Vector3(0, 0, -10), haulerParked: true);
        var w = Worker();
        // Well past the half second before the first search, so the worker has looked and found
        // nothing.
        _world.Run(3f);
        Assert.Equal((Enums.FarmerState.findTree, true, false), (w.state, w.isWaitTree, w.isMove));
        Assert.Equal(Vector3.Zero, w.body.position);

        _profile.sources[1].isCut = false;
        // One frame has to be enough: a waiting worker may not sit out a longer interval before it
        // searches again. The pick state already covers the walk to the source, which is why
        // isMove is true with it.
        _world.Frame(0.02f);
        Assert.Equal((Enums.FarmerState.pick, false, true), (w.state, w.isWaitTree, w.isMove));
        Assert.Same(_profile.sources[1], w.targetTree);
        Assert.True(_profile.sources[1].isCut);
    }

    [Fact]
    public void With_no_room_at_any_point_the_worker_keeps_the_load_in_the_source_and_tries_again_after_another_pick()
    {
        var tree = new Source(new Vector3(0, 0, 2), loads: 2);
        _profile.sources.Add(tree);
        var point = Point(new Vector3(10, 0, 0), haulerParked: true);
        // Two workers already queue there.
        var others = new[] { new WorkerMachine(new Body(_world)), new WorkerMachine(new Body(_world)) };
        // The flag and the list are set together, as the point must look the same as if both
        // workers had queued there themselves.
        point.isWait = true;
        point.waitFarmerList.AddRange(others);
        var w = Worker();

        Assert.True(_world.RunUntil(() => w.state == Enums.FarmerState.submit, 10f));
        // Long enough for more than one pick of 2 s, yet loads stays at 2: a pick that ends with
        // nowhere to go takes nothing from the source.
        _world.Run(5f);
        Assert.Equal((Enums.FarmerState.submit, 0, 2, false), (w.state, w.handOvers, tree.loads, w.isHaveCocoa));
        Assert.DoesNotContain(w, point.waitFarmerList);

        point.waitFarmerList.Clear();
        point.isWait = false;
        // The worker may be part-way through a pick when room appears, so the limit allows two
        // picks plus 3 s for the walk: 7 s.
        Assert.True(_world.RunUntil(() => w.handOvers == 1, 2f * _profile.pick + 3f));
        Assert.Equal(1, tree.loads);
    }

    [Fact]
    public void Second_in_line_stops_short_of_the_point_and_moves_up_when_the_first_has_handed_over()
    {
        _profile.sources.Add(new Source(new Vector3(0, 0, 2), loads: 2));
        var point = Point(new Vector3(0, 0, 30), haulerParked: false);
        // Never started or updated; it only fills the first place in the queue.
        var first = new WorkerMachine(new Body(_world));
        point.isWait = true;
        point.waitFarmerList.Add(first);
        var w = Worker();

        Assert.True(_world.RunUntil(() => w.state == Enums.FarmerState.Wait && w.stopMove, 30f));
        Assert.False(w.isFirstWait);
        // The lower bound shows the worker kept its distance, the upper one that it came as near
        // as second place allows.
        Assert.InRange(Vector3.Distance(w.body.position, point.position), 4f, PlantationRules.SecondInLineDistance);
        _world.Run(2f);
        Assert.Equal(0, w.handOvers);

        // The first hands over and goes: this one walks up, and hands over once a hauler is parked.
        point.waitFarmerList.Remove(first);
        point.FarmerBack();
        point.ishaveForklift = true;
        Assert.True(_world.RunUntil(() => w.handOvers == 1, 5f));
        Assert.InRange(Vector3.Distance(w.body.position, point.position), 0f, 1f);
        Assert.False(point.isWait);
    }
}
