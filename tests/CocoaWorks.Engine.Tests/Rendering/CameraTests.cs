/*
 * Checks the camera's conversions between world, viewport and screen space, in orthographic and
 * perspective projection. The constructor builds an engine host and one tagged camera that looks
 * at LookPoint from 60 units away, and the tests change that camera or the screen size and compare
 * the results within a tolerance. xUnit creates a new instance for each test case, so changes to
 * the camera don't leak. The screen is static, which is why it is reset both before and after a
 * test.
 */
using System.Numerics;
using CocoaWorks.Engine;

namespace CocoaWorks.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private static readonly Vector3 LookPoint = new(10, 0, 20);
    private readonly EngineHost _host = new();
    private readonly Camera _cam;

    public CameraTests()
    {
        // The pixel numbers below need the default 540 × 960 screen, whose centre is (270, 480),
        // whatever size an earlier test left behind.
        Screen.Reset();
        // The game's view: pitched 50° down, turned 45°, looking at a point on the ground from 60 units away.
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        _cam = go.AddComponent<Camera>();
        _cam.orthographicSize = 20f;
        // The rotation must be set before the position, because the next line reads the forward
        // axis that it produces.
        go.transform.rotation = VectorMath.Euler(50, 45, 0);
        go.transform.position = LookPoint - go.transform.forward * 60f;
    }

    public void Dispose()
    {
        _host.Dispose();
        Screen.Reset();
    }

    [Fact]
    public void Main_camera_is_the_active_tagged_one()
    {
        // This camera carries no MainCamera tag, so it becomes main only once the tagged one is
        // inactive; disabling the component then rules it out too.
        var other = new GameObject("other").AddComponent<Camera>();
        Assert.Same(_cam, Camera.main);
        _cam.gameObject.SetActive(false);
        Assert.Same(other, Camera.main);
        other.enabled = false;
        Assert.Null(Camera.main);
    }

    [Fact]
    public void Centre_of_the_screen_is_the_look_point()
    {
        var s = _cam.WorldToScreenPoint(LookPoint);
        // The z of a screen point is the distance along the camera's forward axis, here the 60
        // units of the set-up, and the inverse conversion needs it to recover the depth.
        AssertNear(new Vector3(270, 480, 60), s);
        AssertNear(LookPoint, _cam.ScreenToWorldPoint(new Vector3(270, 480, 60)));
        AssertNear(new Vector3(0.5f, 0.5f, 60), _cam.WorldToViewportPoint(LookPoint));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(15f, 3f, -4f)]
    [InlineData(-30f, 10f, 50f)]
    [InlineData(100f, -2f, 7f)]
    public void World_to_screen_to_world_round_trips(float x, float y, float z)
    {
        var w = new Vector3(x, y, z);
        var s = _cam.WorldToScreenPoint(w);
        AssertNear(w, _cam.ScreenToWorldPoint(s), 1e-3f);
        var v = _cam.WorldToViewportPoint(w);
        AssertNear(w, _cam.ViewportToWorldPoint(v), 1e-3f);
        AssertNear(s, _cam.ViewportToScreenPoint(v), 1e-2f);
    }

    [Fact]
    public void Screen_y_grows_downwards_and_x_to_the_right()
    {
        var centre = _cam.WorldToScreenPoint(LookPoint);
        // World up has no part along the camera's right because the view has no roll, so only y
        // moves. At 24 pixels per unit, 5 units up shift the point by about 5 × cos 50° × 24 = 77
        // pixels.
        var above = _cam.WorldToScreenPoint(LookPoint + Vector3.UnitY * 5);
        var right = _cam.WorldToScreenPoint(LookPoint + _cam.transform.right * 5);
        Assert.True(above.Y < centre.Y - 1f);
        AssertNear(centre.X, above.X, 1e-2f);
        Assert.True(right.X > centre.X + 1f);
        // Orthographic: 5 units along the camera's right are 5 / (2 × size) of the screen's height in pixels.
        AssertNear(5f / 40f * 960f, right.X - centre.X, 1e-2f);
    }

    [Fact]
    public void Doubling_the_orthographic_size_halves_screen_distances()
    {
        var a = new Vector3(0, 0, 0);
        var b = new Vector3(8, 0, -3);
        var d1 = Vector2.Distance(Flat(_cam.WorldToScreenPoint(a)), Flat(_cam.WorldToScreenPoint(b)));
        _cam.orthographicSize = 40f;
        var d2 = Vector2.Distance(Flat(_cam.WorldToScreenPoint(a)), Flat(_cam.WorldToScreenPoint(b)));
        // Without this floor, two distances of zero would satisfy the halving check below.
        Assert.True(d1 > 10f);
        AssertNear(d1 / 2f, d2, 1e-2f);
    }

    [Fact]
    public void Screen_size_changes_keep_the_view_height_and_widen_the_view()
    {
        Screen.SetSize(1080, 960);
        AssertNear(new Vector3(540, 480, 60), _cam.WorldToScreenPoint(LookPoint));
        var right = _cam.WorldToScreenPoint(LookPoint + _cam.transform.right * 5);
        // Still 120 pixels, as on the narrow screen: the scale comes from the height of 960 alone,
        // so doubling the width shows more world instead of stretching it.
        AssertNear(5f / 40f * 960f, right.X - 540f, 1e-2f);
        Assert.Equal(1080, _cam.pixelWidth);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void View_projection_matrices_agree_with_the_conversions(bool orthographic)
    {
        _cam.orthographic = orthographic;
        _cam.fieldOfView = 30f;
        // Read after the projection settings above, so that the matrix reflects them.
        var vp = _cam.viewProjectionMatrix;
        foreach (var w in new[] { LookPoint, new Vector3(3, 2, 1), new Vector3(20, 0, 30) })
        {
            var clip = Vector4.Transform(new Vector4(w, 1f), vp);
            // The divide by w matters for perspective; in orthographic projection w stays 1.
            var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
            var v = _cam.WorldToViewportPoint(w);
            // Clip space runs from −1 to 1 and the viewport from 0 to 1, both with y upwards, so y
            // needs no flip here although screen y grows downwards.
            AssertNear(v.X, (ndc.X + 1f) * 0.5f, 1e-3f);
            AssertNear(v.Y, (ndc.Y + 1f) * 0.5f, 1e-3f);
            // Depth is expected in 0 to 1, not −1 to 1; a projection built for the other range
            // would put near points below zero.
            Assert.InRange(ndc.Z, 0f, 1f);
            // The view space is right-handed: in front of the camera means negative z.
            var view = Vector3.Transform(w, _cam.viewMatrix);
            AssertNear(-v.Z, view.Z, 1e-2f);
        }
    }

    [Fact]
    public void Perspective_round_trips_and_far_things_look_smaller()
    {
        _cam.orthographic = false;
        _cam.fieldOfView = 40f;
        var w = new Vector3(12, 1, 18);
        AssertNear(w, _cam.ScreenToWorldPoint(_cam.WorldToScreenPoint(w)), 1e-3f);
        var fwd = _cam.transform.forward;
        var r = _cam.transform.right;
        // The camera is 60 units from LookPoint, so this pair lies at depth 30 and the next at
        // depth 60. The same one-unit offset must look 60 / 30 = 2 times as wide up close.
        var near = _cam.WorldToScreenPoint(LookPoint - fwd * 30 + r).X - _cam.WorldToScreenPoint(LookPoint - fwd * 30).X;
        var far = _cam.WorldToScreenPoint(LookPoint + r).X - _cam.WorldToScreenPoint(LookPoint).X;
        AssertNear(2f, near / far, 1e-3f);
    }

    [Fact]
    public void Screen_ray_through_a_point_passes_through_its_world_position()
    {
        var w = new Vector3(4, 0, 9);
        var s = _cam.WorldToScreenPoint(w);
        var ray = _cam.ScreenPointToRay(new Vector2(s.X, s.Y));
        // In orthographic projection the rays are parallel to the view direction, and what changes
        // from pixel to pixel is the origin.
        AssertNear(_cam.transform.forward, ray.direction);
        // Projecting onto the unit direction gives the point of the ray nearest to w; if that
        // point equals w, the ray passes through it.
        var t = Vector3.Dot(w - ray.origin, ray.direction);
        AssertNear(w, ray.GetPoint(t), 1e-3f);
        // w has y = 0, so where the ray meets the ground plane is w again.
        Assert.True(PlaneExtensions.PlaneFrom(Vector3.UnitY, Vector3.Zero).Raycast(ray, out var enter));
        AssertNear(w, ray.GetPoint(enter), 1e-3f);
    }

    [Fact]
    public void Faces_towards_the_camera_come_out_clockwise_in_clip_space()
    {
        // The backend relies on this to cull the right faces.
        var box = MeshBuilder.Box(new Vector3(2, 2, 2), Color.white);
        // System.Numerics multiplies row vectors from the left, so the box is moved to LookPoint
        // first and projected second.
        var vp = Matrix4x4.CreateTranslation(LookPoint) * _cam.viewProjectionMatrix;
        var toCamera = -_cam.transform.forward;
        var checkedFaces = 0;
        var q = new Vector2[3];
        for (var t = 0; t < box.indices.Length; t += 3)
        {
            var n = box.normals[box.indices[t]];
            var facing = Vector3.Dot(n, toCamera);
            // Faces seen nearly edge-on project to slivers whose area has no dependable sign.
            if (MathF.Abs(facing) < 0.1f) continue;
            for (var k = 0; k < 3; k++)
            {
                var c = Vector4.Transform(new Vector4(box.positions[box.indices[t + k]], 1f), vp);
                q[k] = new Vector2(c.X / c.W, c.Y / c.W);
            }
            // Twice the signed area of the projected triangle. With y upwards, negative means
            // clockwise, which is expected where the normal points towards the camera; faces
            // turned away must give the opposite sign.
            var area = (q[1].X - q[0].X) * (q[2].Y - q[0].Y) - (q[2].X - q[0].X) * (q[1].Y - q[0].Y);
            Assert.True(facing > 0 ? area < 0 : area > 0, $"triangle {t / 3}: facing {facing}, area {area}");
            checkedFaces++;
        }
        // Guards against a loop that skipped its triangles and so proved nothing. The count is of
        // triangles, two to a side of the box.
        Assert.True(checkedFaces >= 6);
    }

    [Fact]
    public void Orthographic_size_rejects_nonsense()
    {
        // NaN must leave the earlier 20 in place, while a negative size may become any positive
        // value.
        _cam.orthographicSize = float.NaN;
        Assert.Equal(20f, _cam.orthographicSize);
        _cam.orthographicSize = -3f;
        Assert.True(_cam.orthographicSize > 0f);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// A NaN result fails too, since its comparison with the tolerance is false.
    /// </summary>
    private static void AssertNear(float expected, float actual, float tol = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tol, $"expected {expected}, got {actual}");

    private static void AssertNear(Vector3 expected, Vector3 actual, float tol = 1e-2f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
}
