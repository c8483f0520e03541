/*
 * Drives the world camera on map 0 with a scripted pointer and checks taps, drags, zoom, map
 * limits and focus moves. The constructor sends mission messages and page requests into two lists,
 * so a test can tell what a tap caused without any page being built. Most tests place the view
 * with Rig.Focus or by moving the camera, run frames so that the controller acts, then read the
 * camera size, the ground centre or the lists. Nothing changes between frames, so each pointer
 * step must be followed by at least one.
 */
using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Foundation;
using CocoaWorks.Game.Production;
using CocoaWorks.Game.Scenes;

namespace CocoaWorks.Game.Tests.Production;

/// <summary>The world camera on map 0: taps pick actors and buildings, drags pan, wheel and pinch zoom, all within limits.</summary>
public sealed class CameraSceneTests : IDisposable
{
    private readonly LineFixture _f = new();
    private readonly ScriptedPointer _pointer = new();
    /// <summary>
    /// Filled through the static production hooks; an empty list proves that a gesture was not
    /// taken for a tap.
    /// </summary>
    private readonly List<string> _missions = new();
    private readonly List<string> _pages = new();

    public CameraSceneTests()
    {
        CameraController.pointer = _pointer;
        ProductionHooks.MissionMessage = _missions.Add;
        ProductionHooks.OpenUpgradePage = _pages.Add;
        _f.Run(1f);
    }

    public void Dispose() => _f.Dispose();

    private static CameraController Rig => CameraController.Instance!;
    private static Camera Cam => Rig.cam!;

    private static Vector2 ScreenOf(Vector3 world)
    {
        var s = Cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    private void Frame() => _f.Host.Advance(1f / 60f);

    /// <summary>
    /// The press gets a frame of its own before the hold, so the real press lasts slightly longer
    /// than the hold value. Two frames follow the release so that its effects are in place on
    /// return.
    /// </summary>
    private void Tap(Vector2 at, float hold = 0.05f)
    {
        _pointer.Press(at);
        Frame();
        _f.Host.AdvanceBy(hold, 1f / 60f);
        _pointer.Release();
        Frame();
        Frame();
    }

    [Fact]
    public void A_tap_on_a_forklift_speeds_it_up_and_counts_for_the_tap_mission()
    {
        var forklift = _f.Forklifts()[0];
        // A focus of 0.01 s is shorter than one frame of about 0.017 s, so the view is in place
        // well before the 0.2 s below are over.
        Rig.Focus(forklift.transform.position, 14f, Map0Layout.FocusOffset, null, 0.01f);
        _f.Host.AdvanceBy(0.2f, 1f / 60f);
        Assert.Equal(0f, forklift.addSpeedTime);
        // Aims one unit above the forklift's origin, at its body and not at the ground.
        Tap(ScreenOf(forklift.transform.position + new Vector3(0, 1f, 0)));
        // The bound leaves room for the boost time that already runs off inside Tap.
        Assert.True(forklift.addSpeedTime > 4.5f, $"speed-up {forklift.addSpeedTime}");
        Assert.Equal(new[] { "TapCarToSpeedUp" }, _missions);
        // The tap hint of the first forklift is gone for good.
        Assert.Null(forklift.bubbles.clickMe);
        Assert.Equal(1, SaveKeys.IsClickForklift.Get());
        // The speed-up runs on physics steps and ends.
        _f.Run(6f);
        Assert.True(forklift.addSpeedTime <= 0f);
    }

    [Fact]
    public void A_tap_on_the_factory_zooms_onto_it_and_opens_its_upgrades()
    {
        var factory = FactoryScript.Instance!;
        Rig.Focus(factory.transform.position, 20f, Map0Layout.FocusOffset, null, 0.01f);
        _f.Host.AdvanceBy(0.2f, 1f / 60f);
        Tap(ScreenOf(factory.transform.position + new Vector3(-8f, 0.2f, 2f)));
        Assert.Equal(new[] { "Production" }, _pages);
        _f.Host.AdvanceBy(0.5f, 1f / 60f);
        // The tap's own focus ends at size 15, while curSize below still holds 20, the size in use
        // before the tap.
        Assert.Equal(15f, Cam.orthographicSize, 2);
        var centre = Rig.GroundCentre();
        Assert.True(Vector3.Distance(centre, Map0Layout.FactoryFocus) < 0.5f, $"looks at {centre}");
        Assert.Equal(20f, Rig.curSize);
    }

    /// <summary>
    /// Both holds lie far above the 0.05 s that Tap uses by default, which does count as a tap.
    /// </summary>
    [Theory]
    [InlineData(0.6f)]
    [InlineData(1.0f)]
    public void A_long_press_is_not_a_tap(float hold)
    {
        var factory = FactoryScript.Instance!;
        Tap(ScreenOf(factory.transform.position), hold);
        Assert.Empty(_pages);
    }

    [Fact]
    public void A_drag_pans_the_view_and_is_not_a_tap()
    {
        var factory = FactoryScript.Instance!;
        var from = ScreenOf(factory.transform.position);
        var before = Rig.GroundCentre();
        _pointer.Press(from);
        Frame();
        // Ten steps of 12 pixels move the finger 120 pixels in all, one step per frame, so the
        // controller sees a steady drag and not a jump.
        for (var i = 1; i <= 10; i++)
        {
            _pointer.MoveTo(from + new Vector2(0, 12f * i));
            Frame();
        }
        _pointer.Release();
        Frame();
        Assert.Empty(_pages);
        // The ground under the finger followed it: the view moved back towards the far side.
        var after = Rig.GroundCentre();
        Assert.True(Vector3.Distance(before, after) > 3f, $"moved {Vector3.Distance(before, after)}");
    }

    [Fact]
    public void A_tap_over_the_interface_does_not_reach_the_world()
    {
        // Set before the presses, as the controller has to find the pointer over the interface
        // while it handles them. A forklift and a building are both tried because their taps end
        // in different places.
        InputUtil.PointerOverUI = static () => true;
        var forklift = _f.Forklifts()[0];
        Rig.Focus(forklift.transform.position, 14f, Map0Layout.FocusOffset, null, 0.01f);
        _f.Host.AdvanceBy(0.2f, 1f / 60f);
        Tap(ScreenOf(forklift.transform.position + new Vector3(0, 1f, 0)));
        Tap(ScreenOf(FactoryScript.Instance!.transform.position));
        Assert.Equal(0f, forklift.addSpeedTime);
        Assert.Empty(_missions);
        Assert.Empty(_pages);
    }

    [Fact]
    public void Zoom_stays_within_its_limits()
    {
        for (var i = 0; i < 40; i++)
        {
            _pointer.Wheel(-3f);
            Frame();
        }
        // Exact equality is intended: the zoom has to stop on the limit itself, not near it. The
        // same goes for the lower limit below.
        Assert.Equal(Rig.maxSize, Cam.orthographicSize);
        for (var i = 0; i < 40; i++)
        {
            _pointer.Wheel(3f);
            Frame();
        }
        Assert.Equal(Rig.minSize, Cam.orthographicSize);
        // Focus sets a size by another way than the wheel, so it is asked for 40 more than allowed
        // and must end on the same limit.
        Rig.Focus(Map0Layout.PlantationFocus, Rig.maxSize + 40f, Map0Layout.FocusOffset, null, 0.1f);
        _f.Host.AdvanceBy(0.5f, 1f / 60f);
        Assert.Equal(Rig.maxSize, Cam.orthographicSize);
    }

    [Fact]
    public void Pinching_the_fingers_together_zooms_out()
    {
        var before = Cam.orthographicSize;
        var c = new Vector2(270, 480);
        _pointer.Press(c - new Vector2(150, 0));
        _pointer.SecondFinger(c + new Vector2(150, 0));
        Frame();
        // The fingers start 300 pixels apart, at x 120 and 420. Each moves 6 pixels a step, so
        // after 20 steps they are at 240 and 300, only 60 apart.
        for (var i = 1; i <= 20; i++)
        {
            _pointer.MoveTo(c - new Vector2(150 - 6 * i, 0));
            _pointer.SecondFinger(c + new Vector2(150 - 6 * i, 0));
            Frame();
        }
        Assert.True(Cam.orthographicSize > before + 0.5f, $"{before} -> {Cam.orthographicSize}");
        Assert.True(Cam.orthographicSize <= Rig.maxSize);
    }

    [Fact]
    public void The_view_is_pushed_back_inside_the_edge_markers()
    {
        // Throw the view far past the west corner of the map.
        var rig = Rig;
        var cam = Cam;
        cam.transform.localPosition += new Vector3(-120f, 0f, 0f);
        // Viewport X runs from 0 at the left edge to 1 at the right. Above 0.5 the left marker has
        // passed the middle of the view, which confirms that the throw left the map.
        Assert.True(cam.WorldToViewportPoint(rig.left!.position).X > 0.5f);
        _f.Run(6f);
        // At the end the left marker lies on or beyond the left edge, with 0.01 of slack, and the
        // right marker on or beyond the right one, so the view is between them.
        Assert.True(cam.WorldToViewportPoint(rig.left!.position).X <= 0.01f, $"left marker at {cam.WorldToViewportPoint(rig.left!.position).X}");
        Assert.True(cam.WorldToViewportPoint(rig.right!.position).X >= 1f);
    }

    /// <summary>The ground point in the middle of the view, in the rig's axes, and the rectangle of the edge markers.</summary>
    private static (Vector2 Centre, Vector2 Min, Vector2 Max) CentreAndBounds()
    {
        var rig = Rig;
        var inverse = Quaternion.Inverse(rig.transform.rotation);
        // Takes a world point into the rig's axes by subtracting its position and undoing its
        // rotation. Height is dropped, so the Y of the result holds the rig's Z.
        Vector2 L(Vector3 w)
        {
            var l = Vector3.Transform(w - rig.transform.position, inverse);
            return new Vector2(l.X, l.Z);
        }
        var pts = new[] { L(rig.left!.position), L(rig.right!.position), L(rig.up!.position), L(rig.down!.position) };
        // The markers form a rectangle only in the rig's axes, so the smallest and largest values
        // are taken after the conversion.
        var min = new Vector2(pts.Min(p => p.X), pts.Min(p => p.Y));
        var max = new Vector2(pts.Max(p => p.X), pts.Max(p => p.Y));
        return (L(rig.GroundCentre()), min, max);
    }

    /// <summary>
    /// The rows throw the view both ways along the first axis, one way along the second, and
    /// diagonally, at sizes from 10 to 30.
    /// </summary>
    [Theory]
    [InlineData(10f, -400f, 0f)]
    [InlineData(20f, 400f, 0f)]
    [InlineData(30f, 0f, -400f)]
    [InlineData(30f, 300f, 300f)]
    [InlineData(10f, -300f, 300f)]
    public void At_every_zoom_the_middle_of_the_view_stays_on_the_map(float size, float dx, float dz)
    {
        Cam.orthographicSize = size;
        Frame();
        // Thrown far out over the water in one go, as a fast drag with inertia would.
        Cam.transform.localPosition += new Vector3(dx, 0f, dz);
        // Only one frame is allowed, so the limit has to act at once and not ease the view back
        // over time.
        Frame();
        var (centre, min, max) = CentreAndBounds();
        Assert.InRange(centre.X, min.X - 0.01f, max.X + 0.01f);
        Assert.InRange(centre.Y, min.Y - 0.01f, max.Y + 0.01f);
        // The view must be brought back by moving it; the zoom may not change to make it fit.
        Assert.Equal(size, Cam.orthographicSize, 3);
    }

    [Fact]
    public void Returning_from_a_focus_brings_back_the_view_before_it_and_only_once()
    {
        // The player has panned and zoomed out a little.
        Cam.orthographicSize = 24f;
        Cam.transform.localPosition += new Vector3(6f, 0f, -4f);
        Frame();
        // Read after a frame, so the limits have already been applied and the pose is one the
        // camera can return to.
        var size = Cam.orthographicSize;
        var centre = Rig.GroundCentre();

        Rig.Focus(Map0Layout.FactoryFocus, 15f, Map0Layout.FocusOffset, null, 0.3f);
        // Stops the first focus after 0.1 of its 0.3 s, so the second call starts from a view that
        // is neither the old pose nor the first target.
        _f.Host.AdvanceBy(0.1f, 1f / 60f);
        // A second focus while the first runs keeps the first pose to return to.
        Rig.Focus(Map0Layout.PlantationFocus, 14f, Map0Layout.FocusOffset, null, 0.3f);
        _f.Host.AdvanceBy(0.5f, 1f / 60f);
        Assert.Equal(14f, Cam.orthographicSize, 2);

        Rig.ReturnFromFocus();
        _f.Host.AdvanceBy(0.5f, 1f / 60f);
        Assert.Equal(size, Cam.orthographicSize, 2);
        Assert.True(Vector3.Distance(centre, Rig.GroundCentre()) < 0.05f, $"{centre} -> {Rig.GroundCentre()}");
        // The stored pose is used up by the return, which is why the second call below has nothing
        // to go back to.
        Assert.Null(Rig.ReturnPose);

        // Nothing to return from: the view stays.
        Cam.transform.localPosition += new Vector3(-3f, 0f, 0f);
        Frame();
        // Taken after the new pan, to show that the second return does not jump to the old pose.
        var here = Rig.GroundCentre();
        Rig.ReturnFromFocus();
        _f.Host.AdvanceBy(0.5f, 1f / 60f);
        Assert.True(Vector3.Distance(here, Rig.GroundCentre()) < 0.05f);
    }

    [Fact]
    public void A_vehicle_that_drives_from_under_the_finger_before_the_release_still_takes_the_tap()
    {
        var forklift = _f.Forklifts()[0];
        Rig.Focus(forklift.transform.position, 14f, Map0Layout.FocusOffset, null, 0.01f);
        _f.Host.AdvanceBy(0.2f, 1f / 60f);
        var at = ScreenOf(forklift.transform.position + new Vector3(0, 1f, 0));
        _pointer.Press(at);
        // This frame lets the controller see the press while the forklift is still under the
        // finger. The target has to be remembered from here, since the forklift is moved 12 units
        // away before the release.
        Frame();
        // Gone from under the finger by the release, and nothing else is there.
        forklift.transform.position += new Vector3(0f, 0f, 12f);
        _f.Host.AdvanceBy(0.05f, 1f / 60f);
        _pointer.Release();
        Frame();
        Assert.True(forklift.addSpeedTime > 4.5f, $"speed-up {forklift.addSpeedTime}");
    }
}
