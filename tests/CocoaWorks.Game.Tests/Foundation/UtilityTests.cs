/*
 * Covers small helpers: weighted random choice, the pointer-over-UI probe, one-axis transform
 * setters and map lookup. The tests call them directly and share no instance state. The log sinks
 * and the probe are static, however, so the constructor installs an in-memory sink, and Dispose
 * runs after every case to reset hooks and sinks before the host is disposed.
 */
using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Game.Composition;
using CocoaWorks.Game.Foundation;

namespace CocoaWorks.Game.Tests.Foundation;

public sealed class UtilityTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly MemoryLogSink _log = new();

    public UtilityTests() => Debug.SetSinks(_log);

    public void Dispose()
    {
        GameRoot.ResetHooks();
        Debug.SetSinks(new ConsoleLogSink());
        _host.Dispose();
    }

    [Theory]
    [InlineData(new[] { 1f, 1f, 2f }, new[] { 0.25, 0.25, 0.5 })]
    [InlineData(new[] { 3f, 0f, 1f }, new[] { 0.75, 0.0, 0.25 })]
    [InlineData(new[] { 0f, 0f }, new[] { 0.5, 0.5 })] // nothing weighted: uniform
    [InlineData(new[] { 5f, -2f, float.NaN }, new[] { 1.0, 0.0, 0.0 })] // bad weights count as 0
    public void Weighted_choice_follows_the_weights(float[] weights, double[] expected)
    {
        // ToList hands over a copy, because WeightRandom rewrites its list in place; the fixed
        // seed makes the 40000 draws repeatable.
        var random = new WeightRandom(weights.ToList(), new Random(1234));
        const int draws = 40000;
        var counts = new int[weights.Length];
        for (var i = 0; i < draws; i++) counts[random.Next()]++;
        for (var i = 0; i < weights.Length; i++)
        {
            // A zero share must never be drawn. For a share of 0.5 the standard deviation over
            // 40000 draws is 0.0025, so a tolerance of 0.015 leaves six of them.
            if (expected[i] == 0) Assert.Equal(0, counts[i]);
            else Assert.InRange(counts[i] / (double)draws, expected[i] - 0.015, expected[i] + 0.015);
        }
    }

    [Fact]
    public void Weights_are_normalised_in_place_and_no_weights_give_no_index()
    {
        var weights = new List<float> { 1f, 3f };
        _ = new WeightRandom(weights);
        // The sum is 1 + 3 = 4, so the caller's own list becomes 0.25 and 0.75.
        Assert.Equal(new[] { 0.25f, 0.75f }, weights);
        Assert.Equal(-1, new WeightRandom(new List<float>()).Next());
    }

    [Fact]
    public void Pointer_over_ui_asks_the_installed_probe_and_is_false_without_one_or_when_it_fails()
    {
        // Has to run before a probe is installed, as PointerOverUI is static and keeps its last
        // value.
        Assert.False(InputUtil.CheckMouseOnUI());
        InputUtil.PointerOverUI = () => true;
        Assert.True(InputUtil.CheckMouseOnUI());
        InputUtil.PointerOverUI = () => throw new InvalidOperationException("no event system");
        Assert.False(InputUtil.CheckMouseOnUI());
        Assert.True(_log.Contains("[InputUtil]"));
    }

    [Fact]
    public void One_axis_setters_keep_the_other_components()
    {
        var t = new GameObject("t").transform;
        t.localPosition = new Vector3(1, 2, 3);
        t.localScale = new Vector3(4, 5, 6);
        t.SetLocalPosY(20);
        t.SetLocalPosZ(30);
        t.SetLocalScaleX(40);
        t.SetLocalScaleY(50);
        Assert.Equal(new Vector3(1, 20, 30), t.localPosition);
        Assert.Equal(new Vector3(40, 50, 6), t.localScale);
    }

    [Fact]
    public void Map_lookup_gives_an_empty_value_for_a_missing_key()
    {
        var map = new Dictionary<string, string> { ["a"] = "x" };
        Assert.Equal("x", DicTool.GetValue(map, "a"));
        Assert.Null(DicTool.GetValue(map, "b"));
        Assert.Equal(0, DicTool.GetValue(new Dictionary<int, int> { [1] = 9 }, 2));
        // The cast only gives type inference its key and value types. A null map yields the
        // default value, as a missing key does.
        Assert.Null(DicTool.GetValue((Dictionary<string, string>?)null, "a"));
    }
}
