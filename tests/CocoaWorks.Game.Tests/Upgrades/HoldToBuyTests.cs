using CocoaWorks.Game.Data;
using CocoaWorks.Game.Features.Upgrades;
using CocoaWorks.Game.Pages;
using CocoaWorks.Game.Tests.Pages;

namespace CocoaWorks.Game.Tests.Upgrades;

/// <summary>Holding a row's buy button keeps buying, but never more than one purchase per tick and never past what the row allows.</summary>
public sealed class HoldToBuyTests : IDisposable
{
    private readonly PageFixture _f = new();

    public void Dispose() => _f.Dispose();

    private UpgradeItem Speed(double coins)
    {
        GameData.GameCoin = coins;
        return _f.OpenUpgrades("Plantation").items.Single(i => i._sheetName == "WorkerSpeed");
    }

    private int Level => GameData.GetLevelValue("WorkerSpeed");

    [Fact]
    public void A_long_press_buys_one_level_per_tick_and_its_release_adds_nothing()
    {
        var row = Speed(1000);
        var at = PageFixture.At(row.upgradeBtn!);
        _f.Input.Hold(at.X, at.Y, 38); // about 0.65 s: three ticks of 0.2 s
        _f.Run();
        Assert.Equal(3, Level);
        Assert.Equal(1000 - 5 - 6 - 7, GameData.GameCoin);
    }

    [Fact]
    public void A_quick_tap_after_a_long_press_buys_exactly_once()
    {
        var row = Speed(1000);
        var at = PageFixture.At(row.upgradeBtn!);
        // One tick, then most of the way to the next one before letting go.
        _f.Input.Hold(at.X, at.Y, 22);
        _f.Run();
        Assert.Equal(1, Level);

        // A short tap: the count of the last press must not carry over into it.
        _f.Input.Move(at.X, at.Y).Press().Wait(1).Release();
        _f.Run();
        Assert.Equal(2, Level);
        Assert.Equal(1000 - 5 - 6, GameData.GameCoin);
        Assert.Equal(0, row.buttonEffect!.ticksThisPress); // the tap bought by its click, not by a leftover tick
    }

    [Fact]
    public void Holding_stops_at_the_top_of_the_stage()
    {
        var row = Speed(1000);
        var at = PageFixture.At(row.upgradeBtn!);
        _f.Input.Hold(at.X, at.Y, 240);
        _f.Run();
        Assert.Equal(4, Level); // the stage ends at 4
        Assert.Equal(1000 - 5 - 6 - 7 - 8, GameData.GameCoin);
        Assert.Equal(4, _f.LoadedValues.Count);
    }

    [Fact]
    public void Holding_stops_when_the_coins_run_out()
    {
        var row = Speed(10);
        var at = PageFixture.At(row.upgradeBtn!);
        _f.Input.Hold(at.X, at.Y, 120);
        _f.Run();
        Assert.Equal(1, Level);
        Assert.Equal(5, GameData.GameCoin);
        Assert.False(row.buttonEffect!.isDown);
    }

    [Fact]
    public void A_button_that_cannot_be_used_fires_no_ticks()
    {
        var row = Speed(1000);
        var at = PageFixture.At(row.upgradeBtn!);
        _f.Input.Move(at.X, at.Y).Press();
        _f.Frames(16); // one tick
        Assert.Equal(1, Level);
        row.upgradeBtn!.interactable = false;
        _f.Frames(60);
        Assert.Equal(1, Level);
        _f.Input.Release();
        _f.Run();
        Assert.Equal(1, Level);
    }

    [Fact]
    public void While_the_tutorial_guides_each_tap_holding_does_not_repeat()
    {
        PageHooks.GuideCount = static () => 2;
        var row = Speed(1000);
        var at = PageFixture.At(row.upgradeBtn!);
        _f.Input.Hold(at.X, at.Y, 60);
        _f.Run();
        Assert.Equal(1, Level); // the release's click only
    }
}
