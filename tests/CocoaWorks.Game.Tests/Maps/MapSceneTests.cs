/*
 * Opens maps 1 to 3 as whole scenes and compares their MapLayout data, so that each is a complete
 * and distinct place. The scene test picks the map, reloads the tables, opens the scene and lets
 * it run before it looks objects up by name. The layout test needs no opened scene and reads
 * MapLayout.For directly.
 */
using CocoaWorks.Engine;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Features.Maps;
using CocoaWorks.Game.Pages;
using CocoaWorks.Game.Scenes;

namespace CocoaWorks.Game.Tests.Maps;

public sealed class MapSceneTests : IDisposable
{
    private readonly MapFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_later_map_builds_its_own_place_around_a_whole_line(int map)
    {
        // The map is chosen before the tables reload, and both come before the scene opens, so the
        // scene starts with this map's index already set.
        GameData.Map = map;
        MapTables.ReloadAll();

        _f.Open(MapSwitch.SceneName(map));
        _f.Seconds(2f);

        Assert.Empty(_f.Problems);
        foreach (var part in new[] { "Plantation", "Factory", "Toll", "Trucks", "Forklifts", "Farmers", "MilkArea" })
            Assert.NotNull(GameObject.Find(part));
        Assert.NotNull(UIManager.Instance.mainPage);
        // Its own land and scenery, not map 0's.
        Assert.NotNull(GameObject.Find("Environment/Land"));
        Assert.Null(GameObject.Find("Environment/Island"));
        var decoration = GameObject.Find("Environment/Decoration")!.transform;
        Assert.True(decoration.childCount > 100, $"map {map} has {decoration.childCount} pieces of scenery");
        // Its camera looks over its own water.
        Assert.Equal(MapLayout.For(map)!.Water, Camera.main!.backgroundColor);
    }

    [Fact]
    public void The_layouts_are_different_places()
    {
        var layouts = new[] { MapLayout.For(1)!, MapLayout.For(2)!, MapLayout.For(3)! };
        // Map 0 has no layout, so callers of For must handle null there.
        Assert.Null(MapLayout.For(0));
        Assert.Equal(3, layouts.Select(l => l.Grass).Distinct().Count());
        Assert.Equal(3, layouts.Select(l => l.Water).Distinct().Count());
        Assert.Equal(3, layouts.Select(l => l.Canopy).Distinct().Count());
        // The four bounds are compared as one tuple: two maps may share an edge, but not all four.
        Assert.Equal(3, layouts.Select(l => (l.West, l.East, l.South, l.North)).Distinct().Count());
        Assert.All(layouts, l => Assert.NotNull(l.Terrain));
        // Scenery keeps off the line and the free-coin car's way on every map.
        foreach (var l in layouts)
            foreach (var (x, z) in new[] { (10f, 10f), (30f, -40f), (-3f, -100f), (0f, -40f) })
                Assert.True(l.Busy(x, z));
    }
}
