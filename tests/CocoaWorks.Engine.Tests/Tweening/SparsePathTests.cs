/*
 * Checks path drives that may skip transform writes while the host is unseen. Drive runs one trip
 * along Belt and records the waypoint calls, the arrival frame and the place after each frame;
 * Moves then counts how often the place changed. The comparing tests run the trip once normally
 * and once sparse on a second, unseen host, and expect the same frames for waypoints and arrival
 * but far fewer changes of place. A separate test stops a sparse drive part way and checks that
 * its transform catches up.
 */
using System.Numerics;
using CocoaWorks.Engine.Tweening;

namespace CocoaWorks.Engine.Tests.Tweening;

/// <summary>A drive marked sparse skips, with an unseen host, the in-between writes nobody sees, and nothing else.</summary>
public sealed class SparsePathTests : TweenTestBase
{
    /// <summary>
    /// The legs are 4, 3 and 6 units long, 13 in total, so at 2 units/s the trip takes 6.5 s. The
    /// traveller starts on the first point, which counts as waypoint 0.
    /// </summary>
    private static readonly Vector3[] Belt = { new(0, 0, 0), new(4, 0, 0), new(4, 0, 3), new(10, 0, 3) };

    /// <summary>
    /// BetweenWaypoints skips the writes on the way but keeps those at waypoints; WaypointsToo
    /// passes atWaypoints: false, so those may be skipped as well.
    /// </summary>
    private enum Sparse { No, BetweenWaypoints, WaypointsToo }

    /// <summary>Frame, waypoint and the traveller's place when it fired; then the arrival frame and the place after each frame.</summary>
    private static (List<(int Frame, int Waypoint, Vector3 At)> Waypoints, int Arrived, List<Vector3> Places) Drive(
        EngineHost on, Sparse sparse, float speed, float dt, float boost = 1f, bool listen = true)
    {
        var t = NewObject(position: Belt[0]);
        var frame = 0;
        var waypoints = new List<(int, int, Vector3)>();
        var arrived = -1;
        var tween = t.DOPath(Belt, speed, PathType.Linear).SetSpeedBased().SetEase(Ease.Linear);
        // The lambda reads frame when it fires. The counter is raised before Advance, so the first
        // frame is recorded as 1.
        if (listen) tween.OnWaypointChange(i => waypoints.Add((frame, i, t.position)));
        if (sparse != Sparse.No) tween.SetSparseWhenUnseen(atWaypoints: sparse == Sparse.BetweenWaypoints);
        tween.OnComplete(() => arrived = frame);
        var places = new List<Vector3>();
        // The frame limit ends the loop if the drive doesn't arrive; arrived then stays -1.
        while (arrived < 0 && frame < 10_000)
        {
            frame++;
            // The speed change is set before the seventh Advance, so that frame already runs at
            // the new rate.
            if (frame == 7) tween.timeScale = boost;
            on.Advance(dt);
            places.Add(t.position);
        }
        return (waypoints, arrived, places);
    }

    /// <summary>
    /// Compares neighbouring places, so n recorded frames give at most n - 1 moves, and the first
    /// frame has nothing before it to be compared with.
    /// </summary>
    private static int Moves(List<Vector3> places)
    {
        var moved = 0;
        for (var i = 1; i < places.Count; i++)
            if (places[i] != places[i - 1]) moved++;
        return moved;
    }

    [Theory]
    [InlineData(2f, 1f / 30f, 1f)]
    [InlineData(3.7f, 1f / 60f, 1f)]
    [InlineData(11f, 0.1f, 1f)]
    [InlineData(2f, 1f / 30f, 1.5f)]   // a speed-up on the way (a boost)
    [InlineData(3.7f, 1f / 60f, 0.37f)]
    public void Waypoints_and_arrival_come_on_the_same_frames_and_places(float speed, float dt, float boost)
    {
        var seen = Drive(host, Sparse.No, speed, dt, boost);
        // Objects and tweens are created without naming a host, so the first one is disposed
        // before the second is made. The base class disposes it again after the test, which
        // Dispose has to tolerate.
        host.Dispose();
        using var other = new EngineHost { Unseen = true };
        var sparse = Drive(other, Sparse.BetweenWaypoints, speed, dt, boost);

        Assert.Equal(4, seen.Waypoints.Count);
        Assert.Equal(seen.Arrived, sparse.Arrived);
        Assert.Equal(seen.Waypoints.Select(w => (w.Frame, w.Waypoint)), sparse.Waypoints.Select(w => (w.Frame, w.Waypoint)));
        // Places are compared with a small tolerance, while frame numbers and waypoint indices
        // must match exactly.
        for (var i = 0; i < seen.Waypoints.Count; i++) Near(seen.Waypoints[i].At, sparse.Waypoints[i].At);
        Near(Belt[^1], sparse.Places[^1]);
        // In between, the sparse traveller stays where its last waypoint wrote it.
        var moved = Moves(sparse.Places);
        Assert.True(moved <= 4, $"the sparse drive wrote {moved} changed places");
    }

    [Theory]
    [InlineData(false, true)]  // seen host: every frame writes
    [InlineData(true, false)]  // sparse with an unseen host: only waypoints write
    public void Only_a_sparse_drive_with_an_unseen_host_leaves_frames_unwritten(bool unseen, bool expectEveryFrame)
    {
        // Both rows mark the drive sparse; only the host's Unseen flag differs, so the flag alone
        // decides whether frames are skipped.
        host.Unseen = unseen;
        var run = Drive(host, Sparse.BetweenWaypoints, speed: 2f, dt: 1f / 30f);
        var changed = Moves(run.Places);
        if (expectEveryFrame) Assert.Equal(run.Places.Count - 1, changed);
        else Assert.InRange(changed, 1, 4);
    }

    [Theory]
    [InlineData("kill")]
    [InlineData("pause")]
    public void Stopping_or_pausing_a_sparse_drive_puts_the_traveller_where_it_is(string how)
    {
        host.Unseen = true;
        var t = NewObject(position: Belt[0]);
        var tween = t.DOPath(Belt, 2f, PathType.Linear).SetSpeedBased().SetEase(Ease.Linear).SetSparseWhenUnseen();
        Run(30, 1f / 30f); // 1 s at 2 units/s: halfway along the first leg, no waypoint since the first frame
        // X is still near 0 although the drive is 2 units along, which shows that the frames
        // really were skipped before the stop is tested.
        Assert.True(t.position.X < 0.1f, $"the skipped frames wrote {t.position}");
        // Either call has to write the current place, because no later frame will do it while the
        // tween is stopped.
        if (how == "kill") tween.Kill();
        else tween.Pause();
        Near(new Vector3(2, 0, 0), t.position, 1e-3f);
    }

    [Theory]
    [InlineData(2f, 1f / 30f, 1f, false)]
    [InlineData(11f, 0.1f, 1.5f, false)]
    [InlineData(3.7f, 1f / 60f, 0.37f, false)]
    [InlineData(11f, 0.1f, 1f, true)]   // a waypoint callback keeps its waypoints
    public void A_drive_sparse_at_its_waypoints_too_writes_only_its_end_and_arrives_on_the_same_frame(float speed, float dt, float boost, bool callback)
    {
        var seen = Drive(host, Sparse.No, speed, dt, boost);
        host.Dispose();
        using var other = new EngineHost { Unseen = true };
        // Listening decides the outcome here: with a waypoint callback the waypoint writes are
        // kept, so the callback sees a current place. Without one the single change of place is
        // the arrival.
        var run = Drive(other, Sparse.WaypointsToo, speed, dt, boost, listen: callback);
        Assert.Equal(seen.Arrived, run.Arrived);
        Assert.Equal(seen.Places[^1], run.Places[^1]);
        var moved = Moves(run.Places);
        if (callback)
        {
            Assert.Equal(seen.Waypoints.Select(w => (w.Frame, w.Waypoint)), run.Waypoints.Select(w => (w.Frame, w.Waypoint)));
            Assert.InRange(moved, 2, 4);
        }
        else Assert.Equal(1, moved);
    }
}
