/*
 * Checks Physics.Raycast and RaycastAll on boxes and spheres whose surfaces can be worked out by
 * hand, covering hit point, distance, normal, order, filtering and limits. Each test places
 * colliders in a fresh EngineHost, casts rays at them and compares the results through AssertNear,
 * which allows for rounding; Dispose then ends the host. Physics is written with its full global
 * name because this namespace also ends in Physics, and the short name would find the namespace
 * instead of the class.
 */
using System.Numerics;
using CocoaWorks.Engine;

namespace CocoaWorks.Engine.Tests.Physics;

public sealed class RaycastTests : IDisposable
{
    private readonly EngineHost _host = new();

    /// <summary>
    /// Screen is static, so it is reset to keep the pixel arithmetic from depending on an earlier
    /// test.
    /// </summary>
    public RaycastTests() => Screen.Reset();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Position and size are both local: under a parent, or once the box itself is scaled, the
    /// world shape differs from these numbers.
    /// </summary>
    private static BoxCollider Box(string name, Vector3 position, Vector3 size, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    /// <summary>
    /// The ray starts at y = 50 with a unit direction, so a hit distance is 50 minus the height of
    /// the surface: a top at y = 1 gives 49.
    /// </summary>
    private static Ray Down(float x, float z) => new(new Vector3(x, 50, z), -Vector3.UnitY);

    [Fact]
    public void Screen_ray_hits_the_box_under_the_cursor_and_misses_beside_it()
    {
        var camGo = new GameObject("cam");
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 15f;
        camGo.transform.rotation = VectorMath.Euler(50, 45, 0);
        // Backs the camera 80 units away along its own view direction, which leaves the world
        // origin in the centre of the view and the target in front of it.
        camGo.transform.position = new Vector3(0, 0, 0) - camGo.transform.forward * 80f;
        var target = Box("factory", new Vector3(6, 1, -4), new Vector3(2, 2, 2));

        // Projects the centre of the box to a pixel and casts back through that pixel, so the two
        // camera conversions have to undo each other.
        var cursor = cam.WorldToScreenPoint(target.transform.position);
        Assert.True(global::CocoaWorks.Engine.Physics.Raycast(cam.ScreenPointToRay(cursor), out var hit, 1000f));
        Assert.Same(target, hit.collider);
        Assert.Same(target.gameObject, hit.gameObject);
        Assert.True(target.bounds.Contains(hit.point));

        // 80 px to the side is 2.5 units along the view at this zoom: past the box's 1.41 half-diagonal.
        var beside = cursor + new Vector3(80, 0, 0);
        Assert.False(global::CocoaWorks.Engine.Physics.Raycast(cam.ScreenPointToRay(beside), out _, 1000f));
    }

    [Fact]
    public void Rotated_and_scaled_box_is_hit_where_its_world_shape_is()
    {
        // A 1×1×1 box scaled to 6 long on X, then turned 90° about Y: its local +X now points to world −Z.
        var parent = new GameObject("parent");
        // The parent stretches only Y, the axis the beam turns about, so scale and rotation
        // combine without skew and the beam ends up 2 high.
        parent.transform.localScale = new Vector3(1, 2, 1);
        var box = Box("beam", new Vector3(0, 0, 0), Vector3.One, parent.transform);
        box.transform.localScale = new Vector3(6, 1, 1);
        box.transform.localRotation = VectorMath.Euler(0, 90, 0);
        // The offset is 0.25 × 6 = 1.5, and since local +X points to world −Z the centre sits at z
        // = −1.5, with a half length of 3 to either side.
        box.center = new Vector3(0.25f, 0, 0); // 1.5 world units along the beam: it spans z = −4.5 .. 1.5
        AssertNear(-Vector3.UnitZ, box.transform.TransformDirection(Vector3.UnitX));

        Assert.True(global::CocoaWorks.Engine.Physics.Raycast(Down(0, -4), out var hit, 100f));
        AssertNear(new Vector3(0, 1, -4), hit.point);   // top at y = 0.5 × parent scale 2
        AssertNear(49f, hit.distance);
        AssertNear(Vector3.UnitY, hit.normal);
        Assert.False(global::CocoaWorks.Engine.Physics.Raycast(Down(2, 0), out _, 100f)); // it no longer runs along X
        Assert.False(global::CocoaWorks.Engine.Physics.Raycast(Down(0, 2), out _, 100f)); // shifted centre: ends at z = 1.5
        // 1.4 lies just inside the end at 1.5, and −4.6 just outside the one at −4.5, so even a
        // small error in placing the beam shows.
        Assert.True(global::CocoaWorks.Engine.Physics.Raycast(Down(0, 1.4f), out _, 100f));
        Assert.False(global::CocoaWorks.Engine.Physics.Raycast(Down(0, -4.6f), out _, 100f));

        // Sideways along X into the beam's side.
        Assert.True(global::CocoaWorks.Engine.Physics.Raycast(new Ray(new Vector3(-10, 0, 0), Vector3.UnitX), out var side));
        // After the turn the beam's extent along X is its unscaled depth of 1, so its side is at x
        // = −0.5.
        AssertNear(new Vector3(-0.5f, 0, 0), side.point);
        AssertNear(-Vector3.UnitX, side.normal);
    }

    [Fact]
    public void Nearest_of_two_hits_wins_and_all_hits_come_sorted()
    {
        // The colliders are created in the reverse of the expected hit order, so returning them in
        // creation order would fail. Their tops are at y = 1, 11 and 21, which gives distances of
        // 49, 39 and 29.
        var low = Box("low", new Vector3(0, 0, 0), new Vector3(2, 2, 2));
        var high = Box("high", new Vector3(0, 10, 0), new Vector3(2, 2, 2));
        var sphere = new GameObject("ball").AddComponent<SphereCollider>();
        sphere.transform.position = new Vector3(0, 20, 0);
        sphere.radius = 1f;

        Assert.True(global::CocoaWorks.Engine.Physics.Raycast(Down(0, 0), out var hit));
        Assert.Same(sphere, hit.collider);
        AssertNear(29f, hit.distance);

        var all = global::CocoaWorks.Engine.Physics.RaycastAll(Down(0, 0));
        Assert.Equal(new Collider[] { sphere, high, low }, all.Select(h => h.collider!).ToArray());
        AssertNear(39f, all[1].distance);
        AssertNear(49f, all[2].distance);

        // From y = 5 upwards the low box is behind the ray, and the underside of the high box at y
        // = 9 comes before the ball, which starts at y = 19.
        Assert.True(global::CocoaWorks.Engine.Physics.Raycast(new Ray(new Vector3(0, 5, 0), Vector3.UnitY), out var up));
        Assert.Same(high, up.collider);
    }

    [Theory]
    [InlineData("inactive")]
    [InlineData("disabled")]
    [InlineData("destroyed")]
    [InlineData("layer")]
    public void Colliders_that_should_not_count_are_skipped(string how)
    {
        // Each case takes this box out of play in one way, so the ray has to pass through its
        // place and hit the far box below.
        var near = Box("near", new Vector3(0, 10, 0), Vector3.One);
        var far = Box("far", new Vector3(0, 0, 0), Vector3.One);
        var mask = LayerMask.Everything;
        switch (how)
        {
            case "inactive": near.gameObject.SetActive(false); break;
            case "disabled": near.enabled = false; break;
            // The host advances one frame after Destroy, so that the removal has been carried out
            // before the ray is cast.
            case "destroyed": Object.Destroy(near.gameObject); _host.Advance(0.01f); break;
            case "layer": near.gameObject.layer = 8; mask = ~LayerMask.Of(8); break;
        }
        Assert.True(global::CocoaWorks.Engine.Physics.Raycast(Down(0, 0), out var hit, 1000f, mask));
        Assert.Same(far, hit.collider);
        // Skipping an inactive object must not be permanent: once active again, it is the nearest
        // hit.
        if (how == "inactive")
        {
            near.gameObject.SetActive(true);
            Assert.True(global::CocoaWorks.Engine.Physics.Raycast(Down(0, 0), out hit));
            Assert.Same(near, hit.collider);
        }
    }

    [Fact]
    public void Max_distance_and_rays_pointing_away_miss()
    {
        Box("b", Vector3.Zero, Vector3.One);
        // The top of the box is at y = 0.5, which is 49.5 away, so a limit of 49 falls short and
        // one of 49.6 reaches it.
        Assert.False(global::CocoaWorks.Engine.Physics.Raycast(Down(0, 0), out _, 49f));
        Assert.True(global::CocoaWorks.Engine.Physics.Raycast(Down(0, 0), out _, 49.6f));
        Assert.False(global::CocoaWorks.Engine.Physics.Raycast(new Ray(new Vector3(0, 5, 0), Vector3.UnitY), out _));
        // No distance compares as within NaN, and such a limit has to count as a miss.
        Assert.False(global::CocoaWorks.Engine.Physics.Raycast(Down(0, 0), out _, float.NaN));
    }

    [Fact]
    public void Ray_starting_inside_a_shape_hits_at_its_origin()
    {
        Box("b", Vector3.Zero, new Vector3(4, 4, 4));
        // The origin (1, 1, 1) is inside a box that spans −2 to 2, so the hit is expected at
        // distance 0 and not at the exit face at x = 2.
        Assert.True(global::CocoaWorks.Engine.Physics.Raycast(new Ray(Vector3.One, Vector3.UnitX), out var hit));
        AssertNear(0f, hit.distance);
        AssertNear(Vector3.One, hit.point);
    }

    [Fact]
    public void Scaled_sphere_uses_its_largest_axis()
    {
        var s = new GameObject("s").AddComponent<SphereCollider>();
        s.radius = 1f;
        s.center = new Vector3(0, 0, 1);
        s.transform.localScale = new Vector3(1, 3, 2);
        // Centre in world: (0, 0, 2); radius 3.
        Assert.True(global::CocoaWorks.Engine.Physics.Raycast(new Ray(new Vector3(-10, 0, 2), Vector3.UnitX), out var hit));
        AssertNear(new Vector3(-3, 0, 2), hit.point);
        AssertNear(-Vector3.UnitX, hit.normal);
        // At y = 3.1 the ray passes 0.1 above the scaled sphere, so a radius that came out too
        // large would be noticed.
        Assert.False(global::CocoaWorks.Engine.Physics.Raycast(new Ray(new Vector3(-10, 3.1f, 2), Vector3.UnitX), out _));
    }

    /// <summary>
    /// A comparison with NaN is false, so a NaN result fails here instead of slipping through.
    /// </summary>
    private static void AssertNear(float expected, float actual, float tol = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// The tolerance bounds the straight-line distance between the points, not each component.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
}
