/*
 * Checks path tweens against geometry worked out here. For curves, Reference evaluates the spline,
 * DenseCurve samples it finely and DistanceToCurve measures how far the traveller strays from
 * those samples; straight paths are checked by hand-worked distances. The other tests cover
 * facing, waypoint callbacks, loops, closed paths, time scale and paths in a parent's space. Where
 * the object starts matters: off the first point, its own position becomes waypoint 0 and adds a
 * leg.
 */
using System.Numerics;
using CocoaWorks.Engine.Tweening;

namespace CocoaWorks.Engine.Tests.Tweening;

public sealed class PathTweenTests : TweenTestBase
{
    // A bendy road with a climb: tight and wide turns, uneven point spacing.
    private static readonly Vector3[] Road =
    {
        new(6, 0, 0), new(8, 0, 6), new(2, 2, 9), new(-1, 0, 4), new(-8, 0, 5), new(-8, 3, -4),
    };

    /// <summary>The same curve, written out independently: uniform Catmull-Rom, ends mirrored.</summary>
    private static Vector3 Reference(Vector3[] p, int seg, float u)
    {
        // Points beyond either end are the neighbour mirrored through the end point: before (6, 0,
        // 0) and (8, 0, 6) comes (4, 0, -6).
        Vector3 P(int i) => i < 0 ? 2 * p[0] - p[1] : i >= p.Length ? 2 * p[^1] - p[^2] : p[i];
        Vector3 p0 = P(seg - 1), p1 = P(seg), p2 = P(seg + 1), p3 = P(seg + 2);
        var a = -0.5f * p0 + 1.5f * p1 - 1.5f * p2 + 0.5f * p3;
        var b = p0 - 2.5f * p1 + 2f * p2 - 0.5f * p3;
        var c = -0.5f * p0 + 0.5f * p2;
        // At u = 0 this gives p1 and at u = 1 the coefficients add up to p2, so the curve passes
        // through the points themselves.
        return ((a * u + b) * u + c) * u + p1;
    }

    private static List<Vector3> DenseCurve(Vector3[] p, int perSegment = 4000)
    {
        var pts = new List<Vector3>();
        // Each segment stops just short of u = 1, because the next one begins with that point.
        // Only the very last point has to be added by hand: 5 segments of Road give 20,001 points.
        for (var s = 0; s < p.Length - 1; s++)
            for (var k = 0; k < perSegment; k++) pts.Add(Reference(p, s, k / (float)perSegment));
        pts.Add(p[^1]);
        return pts;
    }

    private static float DistanceToCurve(List<Vector3> curve, Vector3 x)
    {
        // Compares squared distances and takes one root at the end. The nearest sample is never
        // closer than the curve itself, so a small result is proof enough.
        var best = float.MaxValue;
        foreach (var c in curve) best = MathF.Min(best, Vector3.DistanceSquared(c, x));
        return MathF.Sqrt(best);
    }

    [Fact]
    public void A_constant_speed_curve_covers_equal_arc_in_equal_time()
    {
        // Starts on the first point, so the path gets no extra leg and matches the reference
        // curve.
        var t = NewObject(position: Road[0]);
        const float speed = 4f;
        var tween = t.DOPath(Road, speed).SetSpeedBased();
        var curve = DenseCurve(Road);
        var trueLength = 0f;
        for (var i = 1; i < curve.Count; i++) trueLength += Vector3.Distance(curve[i - 1], curve[i]);

        // Many tiny frames; each window's chord sum is its arc length along the true curve.
        const float dt = 1f / 1000f;
        var positions = new List<Vector3> { t.position };
        // The path's tables are built when the tween starts up on its first frame, so the length
        // is read only after it.
        host.Advance(dt);
        positions.Add(t.position);
        var length = tween.PathLength();
        // The cap ends the loop if the tween never finishes; it allows about 100 s of game time.
        while (tween.IsActive() && positions.Count < 100_000)
        {
            host.Advance(dt);
            positions.Add(t.position);
        }
        Assert.Equal(trueLength, length, trueLength * 0.001f);
        Assert.Equal(trueLength / speed, (positions.Count - 1) * dt, 0.01f);

        const int windows = 20;
        // Whole frames only: up to 19 frames left over at the end belong to no window.
        var perWindow = (positions.Count - 1) / windows;
        var expected = speed * dt * perWindow;
        for (var w = 0; w < windows; w++)
        {
            var covered = 0f;
            // Step i joins positions i - 1 and i, so starting one past the window's first position
            // counts each step in one window only.
            for (var i = w * perWindow + 1; i <= (w + 1) * perWindow; i++) covered += Vector3.Distance(positions[i - 1], positions[i]);
            Assert.True(MathF.Abs(covered - expected) <= expected * 0.01f, $"window {w}: {covered} instead of {expected}");
        }
        // And the traveller stays on the curve and ends on the last point.
        for (var i = 0; i < positions.Count; i += 97) Assert.True(DistanceToCurve(curve, positions[i]) < 0.01f);
        Near(Road[^1], t.position, 1e-4f);
    }

    [Fact]
    public void A_linear_path_runs_straight_segments_at_constant_speed()
    {
        var t = NewObject();
        var path = new[] { new Vector3(3, 0, 0), new Vector3(3, 0, 4), new Vector3(3, 6, 4) };
        var tween = t.DOPath(path, 13f / 2f, PathType.Linear); // 3 + 4 + 6 = 13 units in 6.5 s: 2 per second
        Run(4, 0.25f);
        // One second covers 2 units. The later stops follow the same way: 4 units is 1 into the
        // second leg, 10 units is 3 into the third, and 7 s is past the end, where the last point
        // must be hit exactly.
        Near(new Vector3(2, 0, 0), t.position);
        Assert.Equal(13f, tween.PathLength(), 4);
        Run(4, 0.25f);
        Near(new Vector3(3, 0, 1), t.position);
        Run(12, 0.25f);
        Near(new Vector3(3, 3, 4), t.position);
        Run(8, 0.25f);
        Assert.Equal(path[2], t.position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Facing_follows_the_direction_of_travel_or_its_reverse(bool backwards)
    {
        var t = NewObject(position: Road[0]);
        t.DOPath(Road, 3f).SetSpeedBased().SetLookAlongPath(faceBackwards: backwards);
        var last = t.position;
        for (var i = 0; i < 400; i++)
        {
            host.Advance(1f / 60f);
            var travel = t.position - last;
            last = t.position;
            // A step this short has no dependable direction. At 3 units per second a normal frame
            // covers about 0.05.
            if (travel.Length() < 1e-3f) continue;
            var expected = Vector3.Normalize(travel) * (backwards ? -1f : 1f);
            // Rounding can push the dot product slightly past 1, where Acos would return NaN and
            // fail the check below.
            var angle = MathF.Acos(Math.Clamp(Vector3.Dot(expected, t.forward), -1f, 1f)) * Mathf.Rad2Deg;
            Assert.True(angle < 3f, $"frame {i}: facing {t.forward}, travelling {expected}");
        }
    }

    [Fact]
    public void Waypoints_fire_in_order_once_each_counting_the_start_as_zero()
    {
        var t = NewObject(position: new Vector3(0, 0, -5)); // not on the first point: it becomes waypoint 0
        var seen = new List<(int Index, Vector3 At)>();
        t.DOPath(Road, 2f).OnWaypointChange(i => seen.Add((i, t.position)));
        Run(30, 0.1f);
        // The start adds one index, so index i stands for Road[i - 1] and the last is 6.
        Assert.Equal(Enumerable.Range(0, Road.Length + 1), seen.Select(s => s.Index));
        // Reported as each point is reached (within a frame's travel of it).
        for (var i = 1; i < seen.Count; i++) Assert.True(Vector3.Distance(seen[i].At, Road[i - 1]) < 3f);

        var u = NewObject("u", Road[0]); // already on the first point: indices are the path's own
        var fromStart = new List<int>();
        u.DOPath(Road, 2f).OnWaypointChange(fromStart.Add);
        Run(30, 0.1f);
        Assert.Equal(Enumerable.Range(0, Road.Length), fromStart);
    }

    [Fact]
    public void Looping_paths_pass_their_waypoints_again_each_loop()
    {
        var t = NewObject();
        var seen = new List<int>();
        var path = new[] { new Vector3(2, 0, 0), new Vector3(2, 0, 2) };
        t.DOPath(path, 1f, PathType.Linear).SetLoops(2, LoopType.Yoyo).OnWaypointChange(seen.Add);
        Run(12, 0.25f);
        // The turning point 2 is reported once, although one loop ends and the next begins there.
        Assert.Equal(new[] { 0, 1, 2, 1, 0 }, seen);
        Assert.Equal(Vector3.Zero, t.position);
    }

    [Fact]
    public void Raising_the_time_scale_while_driving_speeds_it_up()
    {
        var t = NewObject();
        var path = new[] { new Vector3(100, 0, 0) };
        var tween = t.DOPath(path, 2f, PathType.Linear).SetSpeedBased();
        Run(2, 0.25f);
        Assert.Equal(1f, t.position.X, 4);
        tween.timeScale = 2.5f;
        Run(2, 0.25f);
        // Half a second at 2 * 2.5 = 5 units per second adds 2.5 to the 1 already driven.
        Assert.Equal(3.5f, t.position.X, 4);
    }

    [Fact]
    public void A_closed_path_comes_back_to_its_start()
    {
        var t = NewObject(position: new Vector3(0, 0, 0));
        var seen = new List<int>();
        var tween = t.DOPath(new[] { new Vector3(4, 0, 0), new Vector3(4, 0, 4), new Vector3(0, 0, 4) }, 1f)
            .SetClosed().OnWaypointChange(seen.Add);
        Run(2, 0.25f);
        Assert.True(t.position.Length() > 1f);
        Run(2, 0.25f);
        Near(Vector3.Zero, t.position);
        // The start is 0 and the three points are 1 to 3; arriving back at the start counts as a
        // waypoint of its own, 4.
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, seen);
        Assert.False(tween.IsActive());
    }

    [Fact]
    public void A_local_path_moves_in_the_parents_space()
    {
        var parent = NewObject("p", new Vector3(10, 0, 0));
        // The parent is both moved and turned, so mixing up local and world space would show in
        // the position as well as in the facing.
        parent.rotation = VectorMath.Euler(0, 90, 0);
        var child = new GameObject("c", parent).transform;
        child.DOLocalPath(new[] { new Vector3(0, 0, 2), new Vector3(0, 0, 5) }, 1f).SetLookAlongPath();
        Run(4, 0.25f);
        Near(new Vector3(0, 0, 5), child.localPosition);
        Near(parent.TransformPoint(new Vector3(0, 0, 5)), child.position);
        // The path runs along local +Z, so the local rotation stays at identity; a facing worked
        // out in world space would be a quarter turn off.
        Near(Quaternion.Identity, child.localRotation, 0.5f); // faced along local +Z
    }
}
