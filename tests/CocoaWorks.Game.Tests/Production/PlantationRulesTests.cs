/*
 * Checks the static plantation rules with stub trees and points instead of a scene: layout, tree
 * search and regrowth, pick time, and how workers and forklifts choose a submit point. A test sets
 * up the stubs, calls one rule and changes a stub between calls to see the choice move. Trees and
 * points are split into a near and a far half, indexes 0-29 and 30-59 for trees and 0-3 and 4-7
 * for points, and a search stays within its half. An index of -1 means nothing was found.
 */
using System.Numerics;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Production;

namespace CocoaWorks.Game.Tests.Production;

public sealed class PlantationRulesTests
{
    /// <summary>
    /// Everything can be set freely, because the tree search writes isCut and the tests also preset
    /// it.
    /// </summary>
    private sealed class Tree : ITreePoint
    {
        public bool isCut { get; set; }
        public Enums.TreeState treeState { get; set; }
    }

    /// <summary>
    /// A new point is free: nobody waits, no forklift stands there and the queue is empty, so a
    /// test sets only what differs.
    /// </summary>
    private sealed class Point : ISubmitPoint
    {
        public bool isWait { get; set; }
        public bool ishaveForklift { get; set; }
        public bool hasForklift { get; set; }
        public int queueLength { get; set; }
        public float firstWaitTime { get; set; }
    }

    /// <summary>
    /// Select creates a separate object for each index, so changing one point leaves the others as
    /// they were.
    /// </summary>
    private static Point[] Points(int n) => Enumerable.Range(0, n).Select(_ => new Point()).ToArray();

    /// <summary>
    /// Five trees stand 6 apart along z, then the next column begins: index 29 is column 5, row 4,
    /// so (30, 24). The second block counts its columns downwards from x = 70: index 35 is its
    /// column 1, at 70 - 6 = 64, and index 59 its column 5, at 40.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(4, 0, 24)]
    [InlineData(5, 6, 0)]
    [InlineData(29, 30, 24)]
    [InlineData(30, 70, 0)]
    [InlineData(34, 70, 24)]
    [InlineData(35, 64, 0)]
    [InlineData(59, 40, 24)]
    public void Tree_points_form_two_blocks_of_six_by_five(int index, float x, float z) =>
        Assert.Equal(new Vector3(x, 0, z), PlantationRules.TreeLocalPosition(index));

    /// <summary>
    /// Indexes 7 and 8 are the two sides of the boundary, and spawn place and group must change
    /// together there.
    /// </summary>
    [Fact]
    public void Worker_eight_starts_eighty_units_along_and_belongs_to_the_far_group()
    {
        Assert.Equal(Vector3.Zero, PlantationRules.WorkerSpawn(7));
        Assert.False(PlantationRules.IsFarWorker(7));
        Assert.Equal(new Vector3(80, 0, 0), PlantationRules.WorkerSpawn(8));
        Assert.True(PlantationRules.IsFarWorker(8));
    }

    [Fact]
    public void A_tree_search_reserves_the_first_free_tree_of_its_own_half_only()
    {
        var trees = Enumerable.Range(0, 60).Select(_ => new Tree()).ToArray();
        // The search marks the tree it returns as cut, which is why the same call gives 0 and then
        // 1. Without that mark two workers would walk to one tree.
        Assert.Equal(0, PlantationRules.FindTree(trees, farGroup: false));
        Assert.Equal(1, PlantationRules.FindTree(trees, farGroup: false));
        Assert.Equal(30, PlantationRules.FindTree(trees, farGroup: true));
        Assert.True(trees[0].isCut && trees[1].isCut && trees[30].isCut);
        // With the near half used up the near search gives -1 and does not borrow from the far
        // half, where tree 31 is still free.
        for (var i = 0; i < 30; i++) trees[i].isCut = true;
        Assert.Equal(-1, PlantationRules.FindTree(trees, farGroup: false));
        Assert.Equal(31, PlantationRules.FindTree(trees, farGroup: true));
    }

    [Fact]
    public void A_tree_gives_two_loads_then_regrows_after_its_recovery_time()
    {
        var s = Enums.TreeState.complete;
        s = PlantationRules.Next(s);
        Assert.Equal(Enums.TreeState.half, s);
        s = PlantationRules.Next(s);
        Assert.Equal(Enums.TreeState.empty, s);
        var t = 0f;
        // The counter holds only the calls that returned false, so the call that regrows the tree
        // is number steps + 1.
        var steps = 0;
        while (!PlantationRules.Regrow(s, ref t, 0.02f, 10f)) steps++;
        // 10 s of 0.02 s steps: the 500th step regrows it (float sums land within a step).
        Assert.InRange(steps + 1, 499, 501);
        Assert.Equal(0f, t);
        Assert.Equal(Enums.TreeState.complete, PlantationRules.Next(s));
        var full = 0f;
        // Only an empty tree regrows: a half tree ignores even 100 s, and its timer stays at 0 so
        // no time is saved up for later.
        Assert.False(PlantationRules.Regrow(Enums.TreeState.half, ref full, 100f, 10f));
        Assert.Equal(0f, full);
    }

    /// <summary>
    /// The time is capacity / 2 / efficiency: 20 / 2 / 5 = 2 s and 60 / 2 / 10 = 3 s.
    /// </summary>
    [Theory]
    [InlineData(20f, 5f, 2f)]
    [InlineData(10f, 2.5f, 2f)]
    [InlineData(60f, 10f, 3f)]
    public void A_pick_lasts_half_a_forklift_load_at_the_workers_efficiency(float capacity, float efficiency, float seconds) =>
        Assert.Equal(seconds, PlantationRules.PickSeconds(capacity, efficiency), 4);

    [Fact]
    public void A_worker_goes_first_to_a_free_point_with_a_forklift_then_any_free_point()
    {
        var p = Points(8);
        p[0].isWait = true;
        p[0].queueLength = 1;
        // Point 1 is free and comes earlier, so picking 2 shows that a forklift on the spot
        // outweighs the lower index. The out value tells whether the worker will be first in the
        // queue.
        p[2].ishaveForklift = true;
        Assert.Equal(2, PlantationRules.ChooseSubmitPoint(p, false, 4, out var first));
        Assert.True(first);
        p[2].ishaveForklift = false;
        Assert.Equal(1, PlantationRules.ChooseSubmitPoint(p, false, 4, out first));
        Assert.True(first);
    }

    [Fact]
    public void A_point_takes_two_workers_and_a_third_goes_elsewhere_or_nowhere()
    {
        var p = Points(8);
        p[0].isWait = true;
        p[0].queueLength = 1;
        // One forklift: only point 0 is a candidate; the second worker queues behind the first.
        Assert.Equal(0, PlantationRules.ChooseSubmitPoint(p, false, 1, out var first));
        Assert.False(first);
        // Two in the queue is the limit. With a single forklift there is no other candidate, so
        // the result is -1.
        p[0].queueLength = 2;
        Assert.Equal(-1, PlantationRules.ChooseSubmitPoint(p, false, 1, out _));
        // With a second forklift the third worker is sent to point 1 instead.
        Assert.Equal(1, PlantationRules.ChooseSubmitPoint(p, false, 2, out first));
        Assert.True(first);
    }

    /// <summary>
    /// The forklift count opens the points one by one, so far point 4 needs five forklifts. With
    /// ten, several far points are open and the lowest is still taken.
    /// </summary>
    [Theory]
    [InlineData(4, -1)]
    [InlineData(5, 4)]
    [InlineData(10, 4)]
    public void The_far_group_works_only_with_a_fifth_forklift(int forklifts, int expected)
    {
        var p = Points(8);
        Assert.Equal(expected, PlantationRules.ChooseSubmitPoint(p, true, forklifts, out _));
        // Near workers never use the far points, whatever the count.
        for (var i = 0; i < 4; i++) { p[i].isWait = true; p[i].queueLength = 2; }
        Assert.Equal(-1, PlantationRules.ChooseSubmitPoint(p, false, forklifts, out _));
    }

    [Fact]
    public void A_forklift_takes_the_free_point_whose_first_worker_waited_longest()
    {
        var p = Points(8);
        p[1].queueLength = 1;
        p[1].firstWaitTime = 3f;
        Assert.Equal(1, PlantationRules.ChooseForkliftPoint(p, farGroup: false));
        // The value is a length of waiting, not a moment: 5 beats 3, so the larger number wins.
        p[3].queueLength = 1;
        p[3].firstWaitTime = 5f;
        Assert.Equal(3, PlantationRules.ChooseForkliftPoint(p, farGroup: false));
        p[3].hasForklift = true;
        Assert.Equal(1, PlantationRules.ChooseForkliftPoint(p, farGroup: false));
        // A tie keeps the lower point; no waiting worker at all keeps the first free point.
        p[2].queueLength = 1;
        p[2].firstWaitTime = 3f;
        Assert.Equal(1, PlantationRules.ChooseForkliftPoint(p, farGroup: false));
        var q = Points(8);
        // No worker waits anywhere in this set, so the choice falls to the lowest point without a
        // forklift in each half: 1 near, 4 far.
        q[0].hasForklift = true;
        Assert.Equal(1, PlantationRules.ChooseForkliftPoint(q, farGroup: false));
        Assert.Equal(4, PlantationRules.ChooseForkliftPoint(q, farGroup: true));
        foreach (var x in q) x.hasForklift = true;
        Assert.Equal(-1, PlantationRules.ChooseForkliftPoint(q, farGroup: true));
    }
}
