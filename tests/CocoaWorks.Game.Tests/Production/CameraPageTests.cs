/*
 * Runs map 0 together with its real pages and checks how the world camera and the upgrades page
 * affect each other, and whether objects can be seen and tapped at given zooms. The constructor
 * clears static state, builds the production line, swaps in a scripted pointer, builds the UI and
 * then links building taps to UpgradePage.Open. Tests turn world points into window points through
 * the rig's camera, press there and advance the host so that the controller can react. Pick and
 * PickAt cast the ray themselves to tell what lies under a point without tapping it.
 */
using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Game.Composition;
using CocoaWorks.Game.Features.Upgrades;
using CocoaWorks.Game.Pages;
using CocoaWorks.Game.Production;
using CocoaWorks.Game.Scenes;
using Object = CocoaWorks.Engine.Object;

namespace CocoaWorks.Game.Tests.Production;

/// <summary>Map 0 with its pages: a building's upgrades page gives the view back when it closes.</summary>
public sealed class CameraPageTests : IDisposable
{
    private readonly LineFixture _f;
    private readonly ScriptedPointer _pointer = new();

    public CameraPageTests()
    {
        // The page tables (areas, upgrade sheets) as shipped, not as an earlier test left them.
        CocoaWorks.Game.Tests.Tables.TableFixture.ResetModels();
        // The manager is a static singleton, so an instance left by an earlier test has to go
        // before the scene UI is built.
        UIManager.ResetInstance();
        _f = new LineFixture(shippedTables: true);
        CameraController.pointer = _pointer;
        UIArt.BuildSceneUI();
        // Joins the two halves under test: a tap on a building reports its area through this hook,
        // and the real page opens for it.
        ProductionHooks.OpenUpgradePage = static area => UpgradePage.Open(area);
        _f.Run(1f);
    }

    public void Dispose()
    {
        UIManager.ResetInstance();
        _f.Dispose();
    }

    private static CameraController Rig => CameraController.Instance!;

    private void Tap(Vector3 world)
    {
        // Press and release are each followed by about three frames, so the controller sees both.
        // The short hold matters, since a press of 0.6 s no longer counts as a tap.
        var s = Rig.cam!.WorldToScreenPoint(world);
        _pointer.Press(new Vector2(s.X, s.Y));
        _f.Host.AdvanceBy(0.05f, 1f / 60f);
        _pointer.Release();
        _f.Host.AdvanceBy(0.05f, 1f / 60f);
    }

    [Theory]
    [InlineData("Production")]
    [InlineData("Plantation")]
    public void Closing_a_buildings_upgrades_page_restores_the_camera_it_opened_from(string area)
    {
        var cam = Rig.cam!;
        cam.orthographicSize = 26f;
        _f.Host.AdvanceBy(0.1f, 1f / 60f);
        // Size and centre are read after the frames above, so they are what the controller settled
        // on, not just the 26 that was set.
        var size = cam.orthographicSize;
        var centre = Rig.GroundCentre();

        var building = area == "Production" ? FactoryScript.Instance!.gameObject : TreeParents.Instance!.gameObject;
        var at = area == "Production" ? building.transform.position + new Vector3(-8f, 0.2f, 2f) : building.transform.position;
        // A vehicle passing over the spot would take the tap: wait until the building is what a tap there picks.
        for (var i = 0; i < 50 && !ReferenceEquals(PickAt(at), building); i++) _f.Host.AdvanceBy(0.1f, 1f / 60f);
        Tap(at);
        // 0.6 s gives the zoom onto the building time to show before the size is compared.
        _f.Run(0.6f);
        var page = Assert.IsType<UpgradePage>(UIManager.Instance.TopPanel);
        Assert.Equal(area, page.type);
        Assert.True(cam.orthographicSize < size - 2f, $"the tap should zoom in: {cam.orthographicSize}");

        page.OnCloseClicked();
        // The wait covers the camera's way back. The size must then match to two decimals and the
        // centre to within 0.1 units.
        _f.Run(0.8f);
        Assert.IsNotType<UpgradePage>(UIManager.Instance.TopPanel);
        Assert.Equal(size, cam.orthographicSize, 2);
        Assert.True(Vector3.Distance(centre, Rig.GroundCentre()) < 0.1f, $"{centre} -> {Rig.GroundCentre()}");
    }

    /// <summary>What a tap at a window point would pick.</summary>
    private static GameObject? Pick(Vector2 at)
    {
        var ray = Rig.cam!.ScreenPointToRay(at);
        // Only colliders on the clickable layer count, within 1000 units; with no hit the result
        // is null.
        return Physics.Raycast(ray, out var hit, 1000f, Rig.clickableLayer) ? hit.gameObject : null;
    }

    [Fact]
    public void Every_vehicle_and_building_takes_a_tap_anywhere_in_a_44_pixel_square_at_the_default_zoom()
    {
        // The offsets below are in pixels, so the result holds only for this window size.
        Assert.Equal(540, Screen.width);
        Assert.Equal(960, Screen.height);
        var targets = new List<(string Name, GameObject Go)>();
        foreach (var t in _f.Trucks()) targets.Add(("truck", t.gameObject));
        foreach (var k in _f.Forklifts()) targets.Add(("forklift", k.gameObject));
        targets.Add(("plantation", TreeParents.Instance!.gameObject));
        targets.Add(("factory", FactoryScript.Instance!.gameObject));
        var small = new List<string>();
        foreach (var (name, go) in targets)
        {
            var box = go.GetComponent<BoxCollider>()!;
            // Look at the object at the zoom a fresh start opens with.
            var max = Rig.maxSize;
            // The limit is passed by ref, so a local copy is handed over and Rig.maxSize keeps its
            // value. No frame runs between here and the picks, so the vehicles stand still
            // meanwhile.
            Rig.cam!.orthographicSize = CameraRules.StartSize(Screen.width, Screen.height, Rig.iphon6Size, Rig.iphoneXSize, Rig.ipadSize, ref max);
            var centre = Rig.cam!.WorldToScreenPoint(go.transform.TransformPoint(box.center));
            var c = new Vector2(centre.X, centre.Y);
            // The centre and four corners 22 pixels away span the 44-pixel square: around (270,
            // 480) they reach from (248, 458) to (292, 502). Misses are collected so that one run
            // names them all.
            foreach (var d in new[] { Vector2.Zero, new Vector2(-22, -22), new Vector2(22, -22), new Vector2(-22, 22), new Vector2(22, 22) })
                if (!ReferenceEquals(Pick(c + d), go)) small.Add($"{name} at {c + d}");
        }
        Assert.Empty(small);
    }

    [Fact]
    public void A_tap_on_a_moving_truck_where_it_is_drawn_starts_its_boost_and_shows_the_seconds_left()
    {
        var badges = Object.FindObjectOfType<Presentation.Feedback.SpeedUpBadges>();
        Assert.NotNull(badges);
        // Look at the trucks' road at the default zoom and wait for one on its way.
        Rig.Focus(Map0Layout.Toll, 20f, Map0Layout.FocusOffset, null, 0.01f);
        TruckScript? moving = null;
        // Waits up to 2400 × 0.1 = 240 s of game time for a truck that is driving, has no boost
        // yet and is well inside the 540 × 960 window. If several match in one pass, the last one
        // is taken.
        for (var i = 0; i < 2400 && moving == null; i++)
        {
            _f.Run(0.1f);
            foreach (var t in _f.Trucks())
            {
                var s = Rig.cam!.WorldToScreenPoint(t.transform.position);
                if (t.addSpeedTime <= 0f && !t.stopMove && s.X > 40 && s.X < 500 && s.Y > 200 && s.Y < 900) moving = t;
            }
        }
        Assert.NotNull(moving);
        Assert.Empty(badges!.Showing);

        Tap(moving!.transform.TransformPoint(moving.GetComponent<BoxCollider>()!.center));
        // The bound is 4, not 5, because the boost already runs down during the frames inside Tap.
        Assert.True(moving.addSpeedTime > 4f, $"boost {moving.addSpeedTime}");
        var chip = Assert.Single(badges.Showing);
        Assert.Same(moving.transform, chip.vehicle);
        Assert.Equal("5 s", chip.time.text);

        _f.Run(2.2f);
        Assert.Equal("3 s", Assert.Single(badges.Showing).time.text);
        // This makes 2.2 + 3.5 = 5.7 s since the tap, longer than the 5 s first shown, so the
        // badge must be gone.
        _f.Run(3.5f);
        Assert.Empty(badges.Showing);
    }

    [Fact]
    public void Zoomed_all_the_way_out_the_default_window_shows_the_whole_line()
    {
        var cam = Rig.cam!;
        // The line's ends: the submit points in front of the trees with their nearest trees, the factory, the toll.
        var trees = TreeParents.Instance!.GetComponentsInChildren<TreeScript>().Select(t => t.transform.position).ToList();
        var points = new List<Vector3>();
        foreach (var sp in Object.FindObjectsOfType<SubmitPointScript>())
        {
            points.Add(sp.transform.position);
            // Sorts the trees by distance to this submit point and adds the nearest.
            points.Add(trees.OrderBy(t => Vector3.Distance(t, sp.transform.position)).First());
        }
        var factory = FactoryScript.Instance!.GetComponent<BoxCollider>()!.bounds;
        points.Add(factory.min);
        points.Add(factory.max);
        points.Add(Map0Layout.Toll);
        // The mean of the collected points, so a place with more points pulls the middle towards
        // itself.
        var middle = points.Aggregate(Vector3.Zero, (a, p) => a + p) / points.Count;

        // The player zooms out with the wheel and pans the line to the middle of the window.
        for (var i = 0; i < 200; i++)
        {
            // 200 steps are meant to run well into the limit; the exact comparison below shows
            // that the zoom stops right on it.
            _pointer.Wheel(-3f);
            _f.Host.Advance(1f / 60f);
        }
        Assert.Equal(Rig.maxSize, cam.orthographicSize);
        var shift = middle - Rig.GroundCentre();
        // The camera's localPosition is in the rig's axes, so the world shift is turned by the
        // inverse of the rig's rotation first. Its Y is left at 0 to move along the ground only.
        cam.transform.localPosition += Vector3.Transform(new Vector3(shift.X, 0f, shift.Z), Quaternion.Inverse(Rig.transform.rotation));
        _f.Host.Advance(1f / 60f);

        // Between the top bar and the bottom buttons, every end of the line is in view.
        var outside = new List<string>();
        foreach (var p in points)
        {
            var s = cam.WorldToScreenPoint(p);
            // A tenth of the height is kept free at both ends: on a 960-pixel window Y must lie
            // between 96 and 864.
            if (s.X < 0 || s.X > Screen.width || s.Y < Screen.height * 0.1f || s.Y > Screen.height * 0.9f) outside.Add($"{p} at {s}");
        }
        Assert.Empty(outside);
    }

    private static GameObject? PickAt(Vector3 world)
    {
        // Projects the point and casts back through that pixel, so an object in front of it is
        // returned instead, just as for a tap.
        var s = Rig.cam!.WorldToScreenPoint(world);
        var ray = Rig.cam.ScreenPointToRay(new Vector2(s.X, s.Y));
        return Physics.Raycast(ray, out var hit, 1000f, Rig.clickableLayer) ? hit.gameObject : null;
    }
}
