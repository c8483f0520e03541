/*
 * Plays the manager pages as a player would: clicks go through PageFixture, simulated seconds let
 * page changes settle, and the top of the page stack tells where the player ended up. The
 * constructor puts the shipped upgrade and global tables into the fixture's content folder and
 * rebuilds what was read from the old ones, so expected prices are computed from table rows. The
 * longest test is one continuous walk, each step relying on the state left by the step before.
 */
using CocoaWorks.Engine;
using CocoaWorks.Game.Art.Audio;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Features.Managers;
using CocoaWorks.Game.Pages;
using CocoaWorks.Game.Tests.Pages;
using CocoaWorks.Game.Tests.Tables;

namespace CocoaWorks.Game.Tests.Managers;

/// <summary>The manager pages on the headless host: list, detail, top-up, as a player goes through them.</summary>
public sealed class ManagerPagesTests : IDisposable
{
    private readonly PageFixture _f = new();

    public ManagerPagesTests()
    {
        foreach (var shipped in new[] { "ManagerUpgrade", "Global" })
            File.Copy(Path.Combine(ShippedTables.DocFolder, shipped + ".json"), Path.Combine(_f.Root, "Doc", shipped + ".json"), overwrite: true);
        // Order matters: the files are replaced first, then the cached resources and the models
        // built from them are dropped, and only then is the manager singleton set up again.
        // Otherwise it could start on the earlier tables.
        Resources.ClearCache();
        ManagerUpgradeModel.ResetInstance();
        GloBalModel.ResetInstance();
        ManagerSkills.ResetLog();
        Features.Managers.Manager.ResetInstance();
        ManagerWiring.Install();
        Features.Managers.Manager.Instance.ManagerInit();
    }

    public void Dispose()
    {
        Features.Managers.Manager.ResetInstance();
        _f.Dispose();
    }

    [Fact]
    public void From_the_main_page_to_a_topped_up_level()
    {
        GameData.SetCardCount(ManagerIds.Forklift, 1, "chest");        // hired at level 1
        Assert.True(_f.Main.ManagerRedDot!.activeSelf);                // never looked at

        _f.Click(_f.Main.managerBtn!);
        _f.Seconds(0.5f);
        var list = Assert.IsType<ManagerPanel>(_f.Pages.TopPanel);
        var item = list.items.Single(i => i.ManagerId == ManagerIds.Forklift);
        Assert.Equal(list.items.Count, ManagerModel.Instance.GetManagerArr().Count);
        // The card that hired him is not counted toward the next level, so the bar starts at 0 of
        // the 2 cards needed.
        Assert.Equal("0/2", item.barText!.text);
        Assert.Equal(0f, item.barFill!.fillAmount);
        Assert.True(item.redDot!.activeSelf);
        Assert.False(item.mask!.activeSelf);
        // The mask covers managers who are not hired: it is off for the forklift manager and on
        // for the worker manager.
        Assert.True(list.items.Single(i => i.ManagerId == ManagerIds.Worker).mask!.activeSelf);

        _f.Click(item.button!);
        _f.Seconds(0.5f);
        var page = Assert.IsType<ManagerPage>(_f.Pages.TopPanel);
        // Opening the detail page is what records him as looked at.
        Assert.Equal(1, SaveKeys.ManagerUnlocked.GetInt(ManagerIds.Forklift));
        Assert.True(page.upgradeBtn!.gameObject.activeSelf);
        Assert.False(page.getBtn!.gameObject.activeSelf || page.maxBtn!.gameObject.activeSelf);
        // The coloured bracket is the gain the next level would bring; at level ten it must be
        // absent, as the next test checks.
        Assert.Contains("<color=#45b713>(", page.skillText!.text);

        // Too few cards and contracts: the upgrade opens the top-up instead and spends nothing.
        _f.Click(page.upgradeBtn);
        _f.Seconds(0.5f);
        var buy = Assert.IsType<BuyItemPage>(_f.Pages.TopPanel);
        var row = ManagerUpgradeModel.Instance.GetValueByName(ManagerIds.Forklift, 1)!;
        // The player holds no spare cards or contracts, so the whole row is missing and is priced
        // in diamonds. With 2 cards at 10 diamonds and 5 contracts at 2, for instance, the price
        // would be 2 × 10 + 5 × 2 = 30.
        var price = row.LevelupCardCost * ManagerModel.Instance.GetVOByID(ManagerIds.Forklift)!.ManagerDiamonds +
                    row.LevelupContractCost * (int)GloBalModel.Instance.GetConfig(GlobalNum.ManagerContractDiamonds);
        Assert.Equal(price, buy.cost);
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), buy.priceText!.text);
        Assert.Equal(1, GameData.GetManagerLevel(ManagerIds.Forklift));

        // Short of diamonds: a tip, nothing changes, the page stays.
        GameData.GameDiam = price - 1;
        buy.OnBuyClicked();
        Assert.Same(buy, _f.Pages.TopPanel);
        Assert.Equal((1, price - 1), (GameData.GetManagerLevel(ManagerIds.Forklift), GameData.GameDiam));

        // Exactly enough, tapped twice: one level, no diamonds left.
        GameData.GameDiam = price;
        buy.OnBuyClicked();
        // The second tap comes before any time has passed. It must not buy again, which the single
        // sound and the single event below confirm as well.
        buy.OnBuyClicked();
        _f.Seconds(0.5f);
        Assert.Equal((2, 0), (GameData.GetManagerLevel(ManagerIds.Forklift), GameData.GameDiam));
        // Same, not merely the same type: the detail page opened earlier comes back and has to
        // refresh itself to level 2.
        Assert.Same(page, _f.Pages.TopPanel);
        Assert.Equal(2, page.shownLevel);
        Assert.True(page.gameObject.activeSelf);
        Assert.Equal(1, _f.Played(GameSounds.ManagerUpgrade));
        Assert.Single(_f.Events, e => e.Name == "staff_upgrade");

        // Back on the list the item follows the new level.
        _f.Click(page.closeBtn!);
        _f.Seconds(0.5f);
        Assert.Same(list, _f.Pages.TopPanel);
        Assert.Equal("0/" + ManagerUpgradeModel.Instance.GetValueByName(ManagerIds.Forklift, 2)!.LevelupCardCost, item.barText.text);
        Assert.False(item.redDot.activeSelf);
    }

    [Fact]
    public void A_manager_at_level_ten_shows_the_top_and_no_gains()
    {
        SaveKeys.ManagerLevel.SetInt(ManagerIds.Truck, 10);
        var page = ManagerPage.Open(ManagerModel.Instance.GetVOByID(ManagerIds.Truck)!)!;
        _f.Seconds(0.5f);
        Assert.True(page.maxBtn!.gameObject.activeSelf);
        Assert.False(page.upgradeBtn!.gameObject.activeSelf);
        Assert.False(page.progress!.activeSelf);
        Assert.DoesNotContain("<color", page.skillText!.text);
        // Called directly because the button is hidden at the top level; even so, it must neither
        // raise the level nor open the top-up.
        page.OnUpgradeClicked();
        Assert.Equal(10, GameData.GetManagerLevel(ManagerIds.Truck));
        Assert.Same(page, _f.Pages.TopPanel);
    }
    /// <summary>
    /// A guide step of -1 stands for a finished tutorial; at step 3 it is still running and the
    /// click must not open the manager.
    /// </summary>
    [Theory]
    [InlineData(-1, true)]
    [InlineData(3, false)]
    public void A_manager_card_on_the_upgrades_page_opens_the_manager_once_the_tutorial_is_over(int guideStep, bool opens)
    {
        GameData.SetCardCount(ManagerIds.Worker, 1, "chest");
        var row = ManagerUpgradeModel.Instance.GetValueByName(ManagerIds.Worker, 1)!;
        // Written straight to the save after the hire, so only the card count changes and he stays
        // at level 1, the level whose row is used here.
        SaveKeys.CardCount.SetInt(ManagerIds.Worker, row.LevelupCardCost + 1);
        GameData.GameContract = row.LevelupContractCost + 1;
        PageHooks.GuideCount = () => guideStep;
        var upgrades = _f.OpenUpgrades("Plantation");
        var card = upgrades.managerCard1!;
        Assert.Equal(ManagerIds.Worker, card.manager!.CardID);
        Assert.False(card.mask!.activeSelf);
        Assert.True(card.redDot!.activeSelf);                       // strictly more than the price of both
        Assert.True(upgrades.managerCard2!.mask!.activeSelf);        // the HR manager is not hired
        Assert.False(upgrades.managerCard2.redDot!.activeSelf);

        _f.Click(card.button!);
        _f.Seconds(0.5f);
        Assert.Equal(opens, _f.Pages.TopPanel is ManagerPage);
    }
}
