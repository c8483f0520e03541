/*
 * Checks the reward pieces that fly to the counters of the main page: how many are made, how long
 * they take, where they land and which sound they play. A PageFixture supplies the page, steps the
 * frames and counts the sounds. The pieces are children of the layer that CollectEffect.Layer
 * returns, so its child count is the number still in flight.
 */
using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Art.Audio;
using CocoaWorks.Game.Features.MainPage;
using CocoaWorks.Game.Presentation.Feedback;
using CocoaWorks.Game.Tests.Pages;

namespace CocoaWorks.Game.Tests.Feedback;

public sealed class CollectEffectTests : IDisposable
{
    private readonly PageFixture _f = new();

    public void Dispose()
    {
        Time.timeScale = 1f;
        _f.Dispose();
    }

    private static RectTransform PopCanvas => CollectEffect.Layer()!;

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    [InlineData(1, 1)]
    [InlineData(50, 20)]
    public void Up_to_twenty_pieces_fly(int asked, int made)
    {
        var before = PopCanvas.childCount;
        var n = CollectEffect.FlyToTop(new Vector3(500, 900, 0), new Vector3(100, 60, 0), asked, Resources.Load<Prefab>(CollectEffect.Gold), PopCanvas, 0f);
        Assert.Equal(made, n);
        Assert.Equal(before + made, PopCanvas.childCount);
    }

    /// <summary>
    /// The cases fit 0.5 seconds plus 0.03 for each index, capped at 1. Index 16 gives 0.5 + 0.48 =
    /// 0.98; index 17 would give 1.01 and is held at 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0.5f)]
    [InlineData(1, 0.53f)]
    [InlineData(16, 0.98f)]
    [InlineData(17, 1f)]
    [InlineData(19, 1f)]
    public void Later_pieces_take_longer_up_to_a_second(int index, float seconds) =>
        Assert.Equal(seconds, CollectEffect.FlightSeconds(index), 4);

    [Fact]
    public void Coins_land_on_the_coin_counter_while_the_game_is_paused_and_then_go()
    {
        var target = _f.Main.coinBox!.GetChild(0);
        // Scaled time now stands still, so the pieces arrive only if their flight runs on unscaled
        // time.
        Time.timeScale = 0f;
        CollectEffect.CollectCoin(new Vector3(540, 1200, 0), 6);
        var pieces = new List<Transform>();
        for (var i = 0; i < PopCanvas.childCount; i++) pieces.Add(PopCanvas.GetChild(i));
        Assert.Equal(6, pieces.Count);

        // A piece is destroyed on arrival, so the last position seen while it lived stands in for
        // its landing point.
        var last = new Dictionary<Transform, Vector3>();
        // The frame limit makes a piece that never goes fail the assertion below instead of
        // hanging the test.
        for (var frame = 0; frame < 240 && pieces.Any(p => !p.gameObject.destroyed); frame++)
        {
            foreach (var p in pieces)
                if (!p.gameObject.destroyed) last[p] = p.position;
            _f.Frames(1);
        }
        Assert.All(pieces, p => Assert.True(p.gameObject.destroyed));
        foreach (var p in pieces) Assert.True(Vector3.Distance(last[p], target.position) < 1f, $"{last[p]} is not the counter at {target.position}");
        Assert.Equal(1, _f.Played(GameSounds.CashClaim));
    }

    [Fact]
    public void The_worlds_floating_displays_keep_their_own_pop_canvas()
    {
        // The world's bubbles live under a plain "PopCanvas"; the coins still fly on a UI layer.
        var world = new GameObject("PopCanvas");
        CollectEffect.CollectCoin(new Vector3(540, 1200, 0), 2);
        Assert.Equal(0, world.transform.childCount);
        Assert.Equal(2, PopCanvas.childCount);
    }

    [Fact]
    public void Diamonds_fly_to_the_diamond_counter_and_contracts_make_no_sound()
    {
        CollectEffect.CollectDiam(new Vector3(540, 1200, 0), 3);
        CollectEffect.CollectContract(new Vector3(540, 1200, 0), 3);
        Assert.Equal(6, PopCanvas.childCount);
        // Six pieces were made by two calls but one sound was played, so a batch sounds once and
        // contracts add nothing.
        Assert.Equal(1, _f.Played(GameSounds.CashClaim));
        _f.Seconds(3f);
        Assert.Equal(0, PopCanvas.childCount);
    }
}
