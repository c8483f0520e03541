/*
 * Drives upgrade purchases from the tap on a row down to the stored level. A test puts coins, and
 * where needed levels, into the static GameData, opens an area's page through the fixture or calls
 * UpgradePurchase directly, then reads back the wallet, level, reloaded values, messages and
 * button faces. xUnit builds a new instance for each test case, so the fixture and the message
 * count start afresh, and Dispose ends the fixture after it.
 */
using CocoaWorks.Game.Art.Audio;
using CocoaWorks.Game.Composition;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Features.Upgrades;
using CocoaWorks.Game.Foundation;
using CocoaWorks.Game.Pages;
using CocoaWorks.Game.Production;
using CocoaWorks.Game.Tests.Pages;

namespace CocoaWorks.Game.Tests.Upgrades;

public sealed class UpgradeBuyingTests : IDisposable
{
    private readonly PageFixture _f = new();
    private int _upgradeMessages;

    /// <summary>
    /// Field initialisers run before this body, so the fixture already exists when the handler is
    /// registered.
    /// </summary>
    public UpgradeBuyingTests() =>
        MessageCenter.Instance.Register(MessageName.UpGrade_Item, () => _upgradeMessages++);

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Single throws when no row or more than one carries the sheet name, so each lookup also
    /// checks that the page lists it exactly once.
    /// </summary>
    private UpgradeItem Row(UpgradePage page, string sheet) => page.items.Single(i => i._sheetName == sheet);

    [Fact]
    public void A_tap_spends_the_price_once_raises_the_level_and_reloads_that_value()
    {
        // The first level costs 10, so one purchase leaves 90; a double charge would show in the
        // balance.
        GameData.GameCoin = 100;
        var page = _f.OpenUpgrades("Plantation");
        var row = Row(page, "NumberOfWorkers");
        Assert.True(row.upgradeBtn!.gameObject.activeInHierarchy);

        _f.Click(row.upgradeBtn);

        Assert.Equal(90, GameData.GameCoin);
        Assert.Equal(1, GameData.GetLevelValue("NumberOfWorkers"));
        // Comparing the whole list proves one reload and no reload of another value.
        Assert.Equal(new[] { "NumberOfWorkers" }, _f.LoadedValues);
        Assert.Equal(new[] { "NumberOfWorkers" }, _f.Missions);
        Assert.Equal(1, _upgradeMessages);
        Assert.Equal(1, _f.Played(GameSounds.Upgrade));
        var ev = Assert.Single(_f.Events, e => e.Name == "equipment_upgrade");
        Assert.Contains(("equipment_level", "1"), ev.Values);
        Assert.Contains(("room_id", "Plantation"), ev.Values);
        // Level 1 bought, measured against 2, the top of the stage.
        Assert.Equal("1/2", row.progressText!.text);
    }

    [Fact]
    public void Wired_to_the_game_a_building_tap_opens_its_page_and_a_purchase_changes_the_production_value()
    {
        // Connects the real game hooks in place of the test's own; they are static, so the finally
        // block must undo them even when an assertion fails.
        GameRoot.Install();
        try
        {
            GameData.GameCoin = 100;
            GameData.SetLevelValue("NumberOfWorkers", 1);
            // Setting a level does not stand in for loading: the value is loaded here to get a
            // known start of 2 at level 1, while the purchase below must bring it to 3 without
            // help from the test.
            GameValue.LoadValue("NumberOfWorkers");
            Assert.Equal(2, GameValue.NumberOfWorkers);

            ProductionHooks.OpenUpgradePage("Plantation");
            // Gives the page half a second of game time to open before the top panel is read.
            _f.Seconds(0.5f);
            var page = Assert.IsType<UpgradePage>(_f.Pages.TopPanel);
            Assert.Equal("Plantation", page.type);

            _f.Click(Row(page, "NumberOfWorkers").upgradeBtn!);
            Assert.Equal(2, GameData.GetLevelValue("NumberOfWorkers"));
            Assert.Equal(3, GameValue.NumberOfWorkers);
        }
        finally
        {
            GameRoot.ResetHooks();
            GameValue.Reset();
        }
    }

    [Fact]
    public void The_exact_price_buys_and_leaves_nothing()
    {
        // Price and wallet are both 10, the boundary where the check must accept equality.
        GameData.GameCoin = 10;
        Assert.Equal(BuyResult.Bought, UpgradePurchase.BuyItem("NumberOfWorkers", "Plantation"));
        Assert.Equal(0, GameData.GameCoin);
    }

    [Fact]
    public void A_row_that_cannot_be_paid_shows_its_price_greyed_and_a_tap_spends_nothing()
    {
        GameData.GameCoin = 5;
        var page = _f.OpenUpgrades("Plantation");
        var row = Row(page, "NumberOfWorkers");
        Assert.False(row.upgradeBtn!.gameObject.activeInHierarchy);
        Assert.True(row.disabledBtn!.gameObject.activeInHierarchy);
        Assert.Equal("10", row.disabledText!.text);

        // The first tap lands on the grey button; the next line calls the buy handler directly,
        // past the hidden button, so the refusal has to come from the purchase itself and not from
        // the row's looks.
        _f.Click(row.disabledBtn);
        row.OnUpdataClicked(); // a stale buy button must not buy either

        Assert.Equal(5, GameData.GameCoin);
        Assert.Equal(0, GameData.GetLevelValue("NumberOfWorkers"));
        Assert.Empty(_f.LoadedValues);
        // Assert.All passes on an empty list, so the NotEmpty check after it is what proves that
        // the refused tap was reported at all.
        Assert.All(_f.Events, e => Assert.Contains(("equipment_level", "0"), e.Values));
        Assert.NotEmpty(_f.Events);
        var tip = Engine.Object.FindObjectOfType<Presentation.Feedback.GlobalGameTip>();
        // The log lines serve as the failure message, to show why no tip appeared.
        Assert.True(tip != null, string.Join("\n", _f.Log.Lines.Select(l => l.Message)));
        Assert.Equal("Not enough coins!", tip!.txtInfo!.text);
    }

    // Rows used to announce a wallet change each time one was drawn (with a payload nobody read),
    // so every open page rebuilt itself once per row; the wallet's message now means the wallet.
    [Fact]
    public void Drawing_the_rows_announces_no_wallet_change_and_a_purchase_announces_one()
    {
        var wallet = 0;
        MessageCenter.Instance.Register(MessageName.WalletChanged, () => wallet++);
        // 15 pays the workers' 10 and leaves 5, exactly the speed row's first price.
        GameData.GameCoin = 15;
        // Filling the wallet may count as a change, so the counter restarts here and covers only
        // the drawing of the page.
        wallet = 0;
        var page = _f.OpenUpgrades("Plantation");
        Assert.Equal(0, wallet);
        var workers = Row(page, "NumberOfWorkers");
        var speed = Row(page, "WorkerSpeed");

        _f.Click(workers.upgradeBtn!);

        Assert.Equal(1, wallet);
        Assert.Equal(5, GameData.GameCoin);
        // The bought row's next level (20) is out of reach; the speed row's 5 still is.
        Assert.True(workers.disabledBtn!.gameObject.activeSelf);
        Assert.False(workers.upgradeBtn!.gameObject.activeSelf);
        Assert.True(speed.upgradeBtn!.gameObject.activeSelf);
    }

    [Fact]
    public void Coins_that_arrive_later_turn_the_grey_price_into_the_buy_button()
    {
        GameData.GameCoin = 5;
        var row = Row(_f.OpenUpgrades("Plantation"), "NumberOfWorkers");
        // 5 + 5 reaches the price of 10 exactly, and the page is not reopened, so the open row has
        // to refresh itself.
        GameData.AddCoin(5, "test");
        Assert.True(row.upgradeBtn!.gameObject.activeSelf);
        Assert.False(row.disabledBtn!.gameObject.activeSelf);
    }

    [Fact]
    public void Many_taps_in_one_frame_buy_only_what_the_stage_and_the_wallet_allow()
    {
        GameData.GameCoin = 1000;
        var row = Row(_f.OpenUpgrades("Plantation"), "NumberOfWorkers");
        // No frame runs between the calls, so each one must see the level and wallet left by the
        // call before. Two succeed, for 10 and 20, and the other eight must change nothing.
        for (var i = 0; i < 10; i++) row.OnUpdataClicked();
        Assert.Equal(2, GameData.GetLevelValue("NumberOfWorkers")); // the top of stage 1
        Assert.Equal(1000 - 10 - 20, GameData.GameCoin);
        Assert.Equal(2, _f.LoadedValues.Count);

        // Here the wallet is the limit, not the stage: 25 - 18 leaves 7, one short of the next
        // price.
        GameData.GameCoin = 25;
        var speed = Row(_f.OpenUpgrades("Plantation"), "WorkerSpeed");
        for (var i = 0; i < 10; i++) speed.OnUpdataClicked();
        Assert.Equal(3, GameData.GetLevelValue("WorkerSpeed")); // 5 + 6 + 7 = 18; the 8 no longer fits
        Assert.Equal(7, GameData.GameCoin);
    }

    /// <summary>
    /// One case per refusal: level 2 is the top while the area is at 1, the second store waits for
    /// area level 2, the milk row waits for its line, and level 9 has no table row.
    /// </summary>
    [Theory]
    [InlineData("NumberOfWorkers", 2, "Plantation", 1, BuyResult.AtMax)]
    [InlineData("GoodsCapacity2", 0, "Plantation", 1, BuyResult.Locked)]
    [InlineData("MC_WorkerSpeed", 0, "Pasture", 1, BuyResult.MilkLocked)]
    [InlineData("NumberOfWorkers", 9, "Plantation", 2, BuyResult.NoRow)]
    public void A_row_at_its_stage_top_locked_or_behind_the_milk_line_buys_nothing(string sheet, int level, string area, int areaLevel, BuyResult expected)
    {
        // A million coins rule out the price as the reason for a refusal.
        GameData.GameCoin = 1e6;
        GameData.SetLevelValue(sheet, level);
        GameData.SetLevelValue(area, areaLevel);
        Assert.Equal(expected, UpgradePurchase.BuyItem(sheet, area));
        Assert.Equal(1e6, GameData.GameCoin);
        Assert.Equal(level, GameData.GetLevelValue(sheet));
        Assert.Empty(_f.LoadedValues);
    }

    [Fact]
    public void Locked_rows_show_their_stage_and_no_buttons()
    {
        var row = Row(_f.OpenUpgrades("Plantation"), "GoodsCapacity2");
        Assert.True(row.lockFace!.activeSelf);
        Assert.False(row.progressBg!.activeSelf);
        Assert.False(row.upgradeBtn!.gameObject.activeSelf);
        Assert.False(row.disabledBtn!.gameObject.activeSelf);
        Assert.Equal("Unlocks at building level 2", row.desText!.text!.text);
    }

    [Fact]
    public void An_area_whose_rows_are_all_locked_shows_zero_percent()
    {
        // With every row locked there is nothing to count, so the share must come out as zero and
        // not as the result of dividing by zero.
        var page = _f.OpenUpgrades("Office");
        Assert.Equal("0%", page.completionText!.text);
        Assert.Equal(0f, page.completionFill!.fillAmount);
    }
}
