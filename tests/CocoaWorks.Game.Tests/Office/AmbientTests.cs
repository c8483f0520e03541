/*
 * Covers the office surroundings: the bottleneck mark, the office model per level, walking figures
 * and their paths, and the hiding of instanced decoration. Pure rules such as AreaOf, LookFor and
 * Smooth are called directly. The component tests build small objects by hand, add the component
 * and run frames through PageFixture before they read its state. Paths builds the point hierarchy
 * that NpcParents reads, with positions that tell which path and point they came from.
 */
using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Features.Office;
using CocoaWorks.Game.Tests.Pages;

namespace CocoaWorks.Game.Tests.Office;

public sealed class AmbientTests : IDisposable
{
    private readonly PageFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// The lowest finite rate decides, and each stage maps to a building. NaN and infinity are
    /// passed over, so trucks at 4 win the row with both; when no finite rate is left the area is
    /// empty.
    /// </summary>
    [Theory]
    [InlineData(1f, 5f, 5f, 5f, 5f, 5f, "Plantation")]   // trees
    [InlineData(5f, 5f, 5f, 1f, 5f, 5f, "Office")]       // trucks
    [InlineData(5f, 5f, 2f, 5f, 5f, 5f, "Production")]   // forklifts
    [InlineData(5f, 5f, 5f, 5f, 0.5f, 5f, "Production")] // the factory's packing
    [InlineData(5f, 5f, 5f, 5f, 5f, 0.2f, "Plantation")] // loading at the submit points
    [InlineData(3f, 5f, 5f, 3f, 5f, 5f, "Plantation")]   // a tie: the first stage of the line
    [InlineData(float.NaN, 5f, 5f, 4f, float.PositiveInfinity, 5f, "Office")]
    [InlineData(float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity, "")]
    public void The_mark_goes_to_the_building_of_the_slowest_stage(float trees, float workers, float forklifts, float trucks, float factory, float loading, string area)
    {
        Assert.Equal(area, BottleneckMarker.AreaOf(new CocoaWorks.Game.Production.ChocolateLineRates(trees, workers, forklifts, trucks, factory, loading)));
    }

    /// <summary>
    /// Two levels share a look, (level + 1) / 2: 3 and 4 give 2, 7 gives 4. Levels outside 1 to 10,
    /// here -1, 0 and 11, fall back to look 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 2)]
    [InlineData(6, 3)]
    [InlineData(7, 4)]
    [InlineData(10, 5)]
    [InlineData(11, 1)]
    [InlineData(-1, 1)]
    public void The_office_look_follows_its_level(int level, int look)
    {
        Assert.Equal(look, OfficeScript.LookFor(level));
    }

    [Fact]
    public void The_office_shows_its_look_and_changes_it_after_an_upgrade_only()
    {
        GameData.SetLevelValue("Office", 6);
        var looks = new Prefab?[6];
        for (var i = 1; i <= 5; i++)
        {
            // The lambda needs its own copy: a for loop has one shared variable, so a look created
            // later would otherwise be named after the loop's final value, 6.
            var n = i;
            looks[i] = new Prefab("look" + n, p => new GameObject("look" + n, p));
        }
        var go = new GameObject("Office");
        var office = (OfficeScript)go.AddComponent(new OfficeScript { Fbx_L1 = looks[1], Fbx_L2 = looks[2], Fbx_L3 = looks[3], Fbx_L4 = looks[4], Fbx_L5 = looks[5] });
        _fx.Frames(2);
        Assert.Equal(3, office.ShownLook);
        Assert.Equal(1, go.transform.childCount);

        GameData.SetLevelValue("Office", 9);
        // Changing the saved level is followed by an explicit LoadFbx. Level 9 means look 5, and
        // the child count of 1 shows that look 3 was replaced, not covered.
        office.LoadFbx();
        _fx.Frames(1);
        Assert.Equal(5, office.ShownLook);
        Assert.Equal("look5", go.transform.GetChild(0).gameObject.name.Replace("(Clone)", "").Trim());
        Assert.Equal(1, go.transform.childCount);
    }

    /// <summary>A path root with the given point counts per path.</summary>
    private static Transform Paths(params int[] counts)
    {
        var root = new GameObject("Paths");
        for (var i = 0; i < counts.Length; i++)
        {
            var set = new GameObject("Path_" + i, root.transform);
            for (var j = 0; j < counts[i]; j++)
            {
                var p = new GameObject("P" + j, set.transform);
                // x is the path index and z grows by 3 per point, so point 6 of path 0 lies at (0,
                // 0, 18).
                p.transform.position = new Vector3(i, 0f, j * 3f);
            }
        }
        return root.transform;
    }

    [Fact]
    public void Paths_are_as_long_as_the_scene_has_points_even_beyond_the_usual_counts()
    {
        AmbientModels.Register();
        // Only eleven paths are built; the two that the scene lacks must come out empty instead of
        // failing.
        var parents = (NpcParents)new GameObject("Npcs").AddComponent(new NpcParents { submitPoint = Paths(7, 1, 0, 9, 2, 2, 3, 2, 2, 4, 2) });
        _fx.Frames(2);

        Assert.Equal(new[] { 7, 1, 0, 9, 2, 2, 3, 2, 2, 4, 2, 0, 0 }, parents.paths.Select(p => p.Length).ToArray());
        Assert.Equal(new Vector3(0f, 0f, 18f), parents.paths[0][6]);
        // Visitor 1 walks path 3, which has no points here: only visitor 0 comes.
        Assert.Single(parents.visitors);
        Assert.Empty(_fx.Problems);
    }

    [Fact]
    public void A_manager_hired_during_play_gets_one_figure_on_its_path_at_once()
    {
        AmbientModels.Register();
        var parents = (NpcParents)new GameObject("Npcs").AddComponent(new NpcParents { submitPoint = Paths(3, 3, 3, 4, 2, 2, 3, 2, 2, 4, 2, 2, 2) });
        _fx.Frames(2);
        Assert.Empty(parents.figures);

        // The level is saved first because AddNpc has to see the manager as hired. The second call
        // must find the figure already there and add none.
        SaveKeys.ManagerLevel.SetInt(2004, 1); // the truck manager
        parents.AddNpc();
        parents.AddNpc();

        var figure = Assert.Single(parents.figures);
        Assert.Equal(2004, figure.Key);
        Assert.True(parents.isTruck);
        Assert.Equal(parents.paths[7][0], figure.Value.transform.position);
        Assert.Equal(parents.paths[7], figure.Value.path);
    }

    [Fact]
    public void Smoothing_keeps_short_paths_and_runs_through_every_point()
    {
        var two = new[] { Vector3.Zero, new Vector3(4, 0, 0) };
        Assert.Equal(two, PathCollect.Smooth(two, closed: false));

        var pts = new[] { Vector3.Zero, new Vector3(4, 0, 0), new Vector3(4, 0, 4), new Vector3(0, 0, 9) };
        var open = PathCollect.Smooth(pts, closed: false);
        // Four points make three open spans, each giving SamplesPerSpan points. Closing the loop
        // adds a fourth span from the last point back to the first, which starts at pts[3].
        Assert.Equal(3 * PathCollect.SamplesPerSpan, open.Length);
        for (var i = 0; i < 3; i++)
            Assert.True(Vector3.Distance(pts[i], open[i * PathCollect.SamplesPerSpan]) < 1e-3f, $"span {i} does not start at its point");
        Assert.All(open, p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Z)));

        var closed = PathCollect.Smooth(pts, closed: true);
        Assert.Equal(4 * PathCollect.SamplesPerSpan, closed.Length);
        Assert.True(Vector3.Distance(pts[3], closed[3 * PathCollect.SamplesPerSpan]) < 1e-3f);

        // Coinciding points give spans of zero length, where a division by distance would produce
        // NaN.
        var repeated = PathCollect.Smooth(new[] { Vector3.One, Vector3.One, Vector3.One }, closed: false);
        Assert.All(repeated, p => Assert.False(float.IsNaN(p.X)));
    }

    /// <summary>
    /// With four beds, block b covers copies 2b and 2b + 1. Block 1 hides copy 2 first, then copy 3
    /// once 2 is no longer full, and returns false when neither is.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0, 1, 1, 1 }, true, new[] { 0, 0, 1, 1 })]
    [InlineData(1, new[] { 1, 1, 1, 1 }, true, new[] { 1, 1, 0, 1 })]
    [InlineData(1, new[] { 1, 1, 0, 1 }, true, new[] { 1, 1, 0, 0 })]
    [InlineData(1, new[] { 1, 1, 0, 0 }, false, new[] { 1, 1, 0, 0 })]
    [InlineData(2, new[] { 1, 1, 1, 1 }, false, new[] { 1, 1, 1, 1 })] // no such block
    [InlineData(-1, new[] { 1, 1, 1, 1 }, false, new[] { 1, 1, 1, 1 })]
    public void Hiding_takes_the_first_full_copy_of_a_block(int block, int[] before, bool hidden, int[] after)
    {
        var go = new GameObject("Beds");
        for (var i = 0; i < before.Length; i++) new GameObject("Bed_" + i, go.transform);
        var deco = (DrawInstance)go.AddComponent(new DrawInstance { instanceMesh = AmbientModels.FlowerBed });
        _fx.Frames(1);
        // Full copies get 1 and the others 0.5, a partial value, so the test can tell a copy that
        // was hidden now, set to 0, from one that was merely not full and must be left alone.
        for (var i = 0; i < before.Length; i++) deco.states[i] = before[i] == 1 ? 1f : 0.5f;

        Assert.Equal(hidden, deco.Hidden(block));
        var expected = after.Select((a, i) => a == 1 ? 1f : before[i] == 1 ? 0f : 0.5f).ToArray();
        Assert.Equal(expected, deco.states);
    }
}
