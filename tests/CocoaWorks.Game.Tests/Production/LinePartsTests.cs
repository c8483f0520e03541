/*
 * Checks three small building blocks of the production line without starting a scene: the tap
 * speed-up timer, the plantation's picking progress and the reader that splits a set of road
 * points into a bay's roads. Each test calls the block directly and shares no state with the
 * others.
 */
using CocoaWorks.Engine;
using CocoaWorks.Game.Production;

namespace CocoaWorks.Game.Tests.Production;

public sealed class LinePartsTests
{
    [Theory]
    [InlineData(0f, 0.03f, false, 0f)]
    [InlineData(-1f, 0.03f, false, -1f)]
    [InlineData(0.02f, 0.03f, true, -0.01f)]
    [InlineData(5f, 0.02f, true, 4.98f)]
    public void A_tap_speed_up_counts_for_the_step_it_was_running_at(float time, float step, bool counts, float left)
    {
        // Tick judges the time left before it subtracts the step, so 0.02 s still counts for a
        // 0.03 s step and ends at -0.01. A timer already at or below zero is left as it is.
        var tap = new TapSpeedUp { time = time, value = 1f };
        Assert.Equal(counts, tap.Tick(step));
        Assert.Equal(left, tap.time, 5);
    }

    [Theory]
    [InlineData(5f, 5f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(-3f, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    public void A_tap_takes_only_a_sound_number_of_seconds(float seconds, float expected)
    {
        var tap = new TapSpeedUp();
        tap.Tap(seconds);
        Assert.Equal(expected, tap.time);
    }

    [Theory]
    [InlineData(1.5f, 3f, 0.5f)]
    [InlineData(4f, 3f, 1f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(1f, float.NaN, 1f)]
    [InlineData(1f, float.PositiveInfinity, 0f)]
    public void Picking_progress_never_divides_by_zero(float picked, float total, float fill)
    {
        var f = PlantationRules.PickProgress(picked, total);
        Assert.Equal(fill, f, 5);
    }

    [Fact]
    public void A_bay_road_with_too_few_points_is_refused_and_keeps_its_roads()
    {
        // The four sizes add up to 2 + 1 + 2 + 1 = 6 points, so five children are one short.
        var road = new BayRoads(2, 1, 2, 1);
        var set = new GameObject("Set");
        for (var i = 0; i < 5; i++) new GameObject("P" + i, set.transform).transform.position = new System.Numerics.Vector3(i, 0, 0);
        Assert.False(road.Read(set.transform));
        Assert.Equal(System.Numerics.Vector3.Zero, road.back[0]);
        new GameObject("P5", set.transform).transform.position = new System.Numerics.Vector3(5, 0, 0);
        Assert.True(road.Read(set.transform));
        // The children are dealt out in order: 0 and 1 to enterFac, 2 to enter, 3 and 4 to box, 5
        // to back.
        Assert.Equal((1f, 2f, 4f, 5f), (road.enterFac[1].X, road.enter[0].X, road.box[1].X, road.back[0].X));
    }
}
