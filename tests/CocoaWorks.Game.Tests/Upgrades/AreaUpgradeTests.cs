/*
 * Checks raising an area, first by calling UpgradePurchase.UpgradeArea directly and then through
 * the upgrade page. An area goes up one level only when its rows stand at the top of their current
 * stage; the raise pays diamonds and opens the next stage of the rows. Tests seed levels through
 * GameData before opening the page, then read both the data and the widgets.
 */
using CocoaWorks.Game.Art.Audio;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Features.Upgrades;
using CocoaWorks.Game.Tests.Pages;

namespace CocoaWorks.Game.Tests.Upgrades;

public sealed class AreaUpgradeTests : IDisposable
{
    private readonly PageFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Sets the two values the result depends on here: the area's own level and the level of one of
    /// its rows.
    /// </summary>
    private static void Pasture(int area, int item)
    {
        GameData.SetLevelValue("Pasture", area);
        GameData.SetLevelValue("MC_CowRecovery", item);
    }

    /// <summary>
    /// With area and row both at 6 the raise gives level 7 and 5 diamonds. With the row at 5
    /// nothing changes and the refusal is logged, and at 7 the top is reported and nothing is paid.
    /// </summary>
    [Theory]
    [InlineData(6, 6, AreaResult.Raised, 7, 5)]
    [InlineData(7, 7, AreaResult.AtTop, 7, 0)]     // the pasture ends at 7, not 10
    [InlineData(6, 5, AreaResult.NotReady, 6, 0)]  // a row is still below the top of its stage
    public void The_pasture_goes_up_one_level_to_seven_and_pays_with_that_raise(int area, int item, AreaResult expected, int after, int diamonds)
    {
        Pasture(area, item);
        Assert.Equal(expected, UpgradePurchase.UpgradeArea("Pasture"));
        Assert.Equal(after, GameData.GetLevelValue("Pasture"));
        Assert.Equal(diamonds, GameData.GameDiam);
        if (expected == AreaResult.NotReady) Assert.True(_f.Log.Contains("无法升级"));
    }

    [Fact]
    public void Tapping_the_area_upgrade_twice_raises_once_and_pays_once()
    {
        Pasture(6, 6);
        var page = _f.OpenUpgrades("Pasture");
        Assert.True(page.advanceBtn!.gameObject.activeSelf);
        page.OnAdvanceClicked();
        // Comes with no frame in between, so the first call must already have taken full effect
        // for this one to do nothing.
        page.OnAdvanceClicked();
        // Gives a delayed second raise, sound or event time to show up before the counts are
        // checked.
        _f.Seconds(3f);

        Assert.Equal(7, GameData.GetLevelValue("Pasture"));
        Assert.Equal(UpgradePurchase.AreaRewardDiamonds, GameData.GameDiam);
        Assert.Equal(1, _f.Played(GameSounds.BuildingUpgrade));
        Assert.Single(_f.Events, e => e.Name == "build_upgrade");
        // At the top: only the grey twin, no reward badge.
        Assert.False(page.advanceBtn.gameObject.activeSelf);
        Assert.True(page.advanceDisabledBtn!.gameObject.activeSelf);
        Assert.False(page.rewardBadge!.gameObject.activeSelf);
        Assert.Equal("Lv. 7", page.levelText!.text!.text);
    }

    [Fact]
    public void A_raised_area_opens_the_next_stage_of_its_rows()
    {
        GameData.GameCoin = 1000;
        GameData.SetLevelValue("NumberOfWorkers", 2);
        GameData.SetLevelValue("WorkerSpeed", 4);
        var page = _f.OpenUpgrades("Plantation");
        var workers = page.items.Single(i => i._sheetName == "NumberOfWorkers");
        // isMax refers to the current stage, not to the row's final level, which is why raising
        // the area can clear it.
        Assert.True(workers.isMax);
        Assert.True(page.advanceBtn!.gameObject.activeSelf);
        Assert.Equal("100%", page.completionText!.text);

        page.OnAdvanceClicked();

        Assert.False(workers.isMax);
        // The level stays at 2 while the stage's top becomes 4, so the row can be bought again.
        // The area button goes, as the rows are no longer at their top.
        Assert.Equal("2/4", workers.progressText!.text);
        Assert.True(workers.upgradeBtn!.gameObject.activeSelf);
        Assert.False(page.advanceBtn.gameObject.activeSelf);
        // Raising the area costs no coins.
        Assert.Equal(1000, GameData.GameCoin);
    }
}
