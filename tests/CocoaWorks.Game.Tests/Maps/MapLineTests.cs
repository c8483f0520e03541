using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Features.Maps;
using CocoaWorks.Game.Production;
using CocoaWorks.Game.Scenes;
using L = CocoaWorks.Game.Scenes.Map0Layout;

namespace CocoaWorks.Game.Tests.Maps;

/// <summary>
/// Each later map places the production line its own way: turned and moved as a whole, so every
/// trip keeps map 0's length (the tables' loop times are calibrated on it) while the line runs
/// another way under the camera; the actors' own offsets turn with it; taps and the camera's
/// edges follow.
/// </summary>
public sealed class MapLineTests : IDisposable
{
    private readonly MapFixture _f = new();
    private readonly ScriptedPointer _pointer = new();
    private readonly List<string> _pages = new();

    public void Dispose() => _f.Dispose();

    private static float Length(IReadOnlyList<Vector3> path)
    {
        var sum = 0f;
        for (var i = 1; i < path.Count; i++) sum += Vector3.Distance(path[i - 1], path[i]);
        return sum;
    }

    private static Vector3[] Points(Transform set)
    {
        var p = new Vector3[set.childCount];
        for (var i = 0; i < p.Length; i++) p[i] = set.GetChild(i).position;
        return p;
    }

    [Theory]
    [InlineData(0, 0f, 0f)]
    [InlineData(1, 0f, 0f)]
    [InlineData(2, 12f, -30f)]
    [InlineData(3, -40f, 5f)]
    [InlineData(-1, 3f, 3f)]
    [InlineData(6, 0f, 0f)]
    public void A_frame_turns_as_the_scene_turns_its_objects_and_keeps_every_distance(int turns, float ox, float oz)
    {
        var f = new LineFrame(new Vector3(ox, 0f, oz), turns);
        Assert.InRange(f.Turns, 0, 3);
        var road = L.BayRoad(2);
        foreach (var p in road)
        {
            Assert.True(Vector3.Distance(p, f.Local(f.P(p))) < 1e-4f, $"{p} back from turn {f.Turns}");
            // The engine's rotation of a child agrees with the frame's exact quarter turn.
            Assert.True(Vector3.Distance(Vector3.Transform(p, f.Rotation) + f.Origin, f.P(p)) < 1e-3f, $"{p} turned {f.Turns}");
        }
        Assert.Equal(Length(road), Length(road.Select(f.P).ToArray()), 4);
        // A heading of the line ("facing north") is the frame's yaw.
        var north = f.Dir(Vector3.UnitZ);
        Assert.Equal(f.Yaw % 360f, (PlantationRules.Yaw(north) + 360f) % 360f, 3);
    }

    private LineFrame OpenMap(int map, bool milk)
    {
        GameData.Map = map;
        MapTables.ReloadAll();
        if (milk) SaveKeys.IsUnlockMilk.Set(1);
        _f.Open(MapSwitch.SceneName(map));
        _f.Seconds(1f);
        Assert.Empty(_f.Problems);
        return MapLayout.For(map)?.Line ?? LineFrame.Identity;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_later_map_turns_its_line_and_keeps_every_trip_as_long_as_on_map_0(int map)
    {
        var f = OpenMap(map, milk: true);
        Assert.NotEqual(0, f.Turns);
        // Not map 0's place: the factory and the toll stand elsewhere, turned with the line.
        var factory = FactoryScript.Instance!.transform;
        Assert.True(Vector3.Distance(factory.position, L.Factory) > 20f, $"map {map}'s factory at {factory.position}");
        Assert.True(Vector3.Distance(factory.position, f.P(L.Factory)) < 1e-3f);
        Assert.True(Vector3.Distance(GameObject.Find("Toll")!.transform.position, f.P(L.Toll)) < 1e-3f);

        // The forklifts' roads and the trucks' bay roads as long as map 0's.
        var forklifts = ForkliftParents.Instance!;
        Assert.Equal(Length(L.NearMove), Length(forklifts.MovePath(1)), 2);
        Assert.Equal(Length(L.FarMove), Length(forklifts.MovePath(2)), 2);
        Assert.Equal(Length(L.NearBack), Length(forklifts.BackPath(1)), 2);
        Assert.Equal(Length(L.FarBack), Length(forklifts.BackPath(2)), 2);
        var bays = GameObject.Find("BayRoads")!.transform;
        for (var bay = 1; bay <= 3; bay++)
            Assert.Equal(Length(L.BayRoad(bay)), Length(Points(bays.GetChild(bay - 1))), 2);

        // The farmers' walks: every tree to every submit point, as on map 0.
        var trees = TreeParents.Instance!.treePointArr;
        var submits = Points(GameObject.Find("SubmitPoints")!.transform);
        for (var t = 0; t < trees.Length; t += 7)
            for (var s = 0; s < submits.Length; s++)
                Assert.Equal(Vector3.Distance(L.Plantation + PlantationRules.TreeLocalPosition(t), L.SubmitPoints[s]),
                             Vector3.Distance(trees[t].transform.position, submits[s]), 2);

        // A forklift parks beside its point on the same side of the lane as on map 0.
        for (var group = 1; group <= 2; group++)
        {
            var parked = f.Local(submits[0] + DarkLine.Forklift.ParkingOffset(group));
            var map0 = L.SubmitPoints[0] + (group == 1 ? new Vector3(2.5f, 0f, -1f) : new Vector3(-2.5f, 0f, -1f));
            Assert.True(Vector3.Distance(parked, map0) < 1e-3f, $"group {group} parks at {parked}");
        }

        // The milk line: the pickups' lanes, the milk trucks' road, the cows to the milk submit points.
        var pickups = McPkParents.Instance!;
        Assert.Equal(Length(L.PickupMove), Length(pickups.move_1Path), 2);
        Assert.Equal(Length(L.PickupBack), Length(pickups.back_1Path), 2);
        Assert.Equal(Length(L.MilkBayRoad()), Length(Points(GameObject.Find("MilkLine/MilkBayRoad")!.transform.GetChild(0))), 2);
        var milk = MapLayout.For(map)!.Milk;
        var milkPoints = Points(GameObject.Find("MilkLine/MilkSubmitPoints")!.transform);
        Assert.True(Vector3.Distance(milkPoints[2], milk.P(L.MilkSubmitPoints[2])) < 1e-3f);
        Assert.Equal(Vector3.Distance(L.CowHome(5), L.MilkSubmitPoints[2]), Vector3.Distance(milk.P(L.CowHome(5)), milkPoints[2]), 2);
        var parkedPickup = milk.Local(milkPoints[0] + MilkLine.Pickup.ParkingOffset(1));
        Assert.True(Vector3.Distance(parkedPickup, L.MilkSubmitPoints[0] + new Vector3(-1f, 0f, -1f)) < 1e-3f, $"pickup parks at {parkedPickup}");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Scenery_keeps_clear_of_the_turned_line(int map)
    {
        OpenMap(map, milk: false);
        var line = new List<Vector3>();
        line.AddRange(Points(GameObject.Find("SubmitPoints")!.transform));
        foreach (var tree in TreeParents.Instance!.treePointArr) line.Add(tree.transform.position);
        var bays = GameObject.Find("BayRoads")!.transform;
        for (var bay = 0; bay < bays.childCount; bay++) line.AddRange(Points(bays.GetChild(bay)));
        line.AddRange(ForkliftParents.Instance!.MovePath(1));
        line.AddRange(ForkliftParents.Instance!.MovePath(2));
        line.Add(GameObject.Find("Office")!.transform.position);
        // The milk line's ground, locked or not: its pasture and its factory's plot.
        var milk = MapLayout.For(map)!.Milk;
        for (var x = 8f; x <= 72f; x += 8f)
            for (var z = -64f; z >= -128f; z -= 8f)
                line.Add(milk.P(new Vector3(x, 0f, z)));
        var deco = GameObject.Find("Environment/Decoration")!.transform;
        for (var i = 0; i < deco.childCount; i++)
        {
            var piece = deco.GetChild(i);
            var at = piece.position;
            var nearest = line.Min(p => Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(at.X, at.Z)));
            Assert.True(nearest > 1.5f, $"map {map}: {piece.name} at {at} stands {nearest:0.0} from the line");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Taps_find_the_buildings_and_the_camera_reaches_the_whole_line(int map)
    {
        OpenMap(map, milk: true);
        CameraController.pointer = _pointer;
        ProductionHooks.OpenUpgradePage = _pages.Add;
        var rig = CameraController.Instance!;
        var cam = rig.cam!;

        // The edge markers enclose the line's buildings, seen along the camera's axes.
        var inverse = Quaternion.Inverse(rig.transform.rotation);
        Vector2 Axes(Vector3 w)
        {
            var l = Vector3.Transform(w, inverse);
            return new Vector2(l.X, l.Z);
        }
        var edges = new[] { rig.left!.position, rig.right!.position, rig.up!.position, rig.down!.position }.Select(Axes).ToArray();
        Assert.Equal(edges.Min(e => e.X), Axes(rig.left!.position).X);
        Assert.Equal(edges.Max(e => e.X), Axes(rig.right!.position).X);
        var buildings = new[] { "Plantation", "Factory", "Toll", "Office", "MilkLine/MilkFactory", "MilkLine/Pasture" };
        foreach (var name in buildings)
        {
            var at = Axes(GameObject.Find(name)!.transform.position);
            Assert.InRange(at.X, edges.Min(e => e.X), edges.Max(e => e.X));
            Assert.InRange(at.Y, edges.Min(e => e.Y), edges.Max(e => e.Y));
        }

        // A tap in the middle of a building opens its page.
        foreach (var (name, page) in new[] { ("Factory", "Production"), ("Plantation", "Plantation"), ("MilkLine/MilkFactory", "MCProduction") })
        {
            var building = GameObject.Find(name)!;
            var box = building.GetComponent<BoxCollider>()!;
            var centre = Vector3.Transform(box.center, building.transform.rotation) + building.transform.position;
            rig.Focus(centre, 18f, L.FocusOffset, null, 0.01f);
            _f.Frames(10);
            _pages.Clear();
            var s = cam.WorldToScreenPoint(centre);
            _pointer.Press(new Vector2(s.X, s.Y));
            _f.Frames(2);
            _pointer.Release();
            _f.Frames(3);
            Assert.Equal(new[] { page }, _pages);
        }
    }
}
