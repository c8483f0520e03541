/*
 * Checks how a manager is hired and raised, and that a refusal leaves the save as it was. Each
 * test builds a ManagerFixture, writes a level and some stock, calls ManagerUpgrade.LevelUp or
 * TopUp, and compares the result code with the level, cards, contracts and diamonds read back. The
 * level passed to those calls is the one the player was looking at; once the saved level has moved
 * on, the answer is Stale. The last test follows the red dot that card, contract and page changes
 * switch on and off.
 */
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Features.Managers;
using MagList = CocoaWorks.Game.Features.Managers.Manager;

namespace CocoaWorks.Game.Tests.Managers;

/// <summary>Hiring, levelling up with cards and contracts, and the diamond top-up, against the save.</summary>
public sealed class ManagerUpgradeTests
{
    /// <summary>
    /// The hiring card is used up: the count is 0 after it, while the next card arrives at level 1
    /// and stays in stock.
    /// </summary>
    [Fact]
    public void The_first_card_hires_and_a_second_one_is_kept()
    {
        using var f = new ManagerFixture();
        GameData.SetCardCount(2002, 1, "chest");
        Assert.Equal(1, GameData.GetManagerLevel(2002));
        Assert.Equal(0, GameData.GetCardCount(2002));
        GameData.SetCardCount(2002, 1, "chest");
        Assert.Equal(1, GameData.GetCardCount(2002));
        // The record follows the save: level 1's row asks 2 cards and 5 contracts.
        var m = MagList.Instance.GetMagItemByID(2002);
        Assert.Equal((1, 1, 2, 5), (m.level, m.CurrentCard, m.TargetCard, m.TargetContract));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(-50)]
    public void A_card_count_of_zero_or_less_never_hires(int amount)
    {
        using var f = new ManagerFixture();
        GameData.SetCardCount(2001, amount, "chest");
        Assert.Equal(0, GameData.GetManagerLevel(2001));
    }

    [Fact]
    public void A_level_up_reads_both_costs_from_the_current_row_spends_both_then_raises()
    {
        using var f = new ManagerFixture();
        ManagerFixture.SetLevel(2002, 3);
        GameData.SetCardCount(2002, 4, "chest");   // level 3 costs 4 cards and 15 contracts
        GameData.AddContract(15, "test");
        // The −1 values differ from the expected zeros, so the match below also proves that the
        // handler ran.
        var seenAtRaise = (cards: -1, contracts: -1);
        // Reads the stock at the moment the raise is announced. Both costs must be gone by then,
        // or a listener would see cards and contracts that are already spent.
        GameDataHooks.ManagerLevelRaised += _ => seenAtRaise = (GameData.GetCardCount(2002), GameData.GameContract);

        Assert.Equal(LevelUpResult.Raised, ManagerUpgrade.LevelUp(2002, shownLevel: 3));

        Assert.Equal(4, GameData.GetManagerLevel(2002));
        Assert.Equal((0, 0), (GameData.GetCardCount(2002), GameData.GameContract));
        Assert.Equal((0, 0), seenAtRaise);
        // One event is sent, carrying the level reached (4) and not the level paid from (3).
        var e = Assert.Single(f.Events);
        Assert.Equal("staff_upgrade", e.Name);
        Assert.Contains(("staff_level", "4"), e.Values);
        Assert.Contains(("staff_id", "manager_2002_name"), e.Values);
    }

    /// <summary>
    /// Level 2 asks 3 cards and 10 contracts, so the first two rows each miss a single item. The
    /// other rows hold plenty, which leaves the level as the reason; 14, beyond the top, is
    /// answered like 10.
    /// </summary>
    [Theory]
    // level, cards, contracts → result (nothing spent unless raised)
    [InlineData(2, 2, 10, LevelUpResult.Short)]
    [InlineData(2, 3, 9, LevelUpResult.Short)]
    [InlineData(0, 5, 50, LevelUpResult.NotHired)]
    [InlineData(10, 50, 500, LevelUpResult.AtTop)]
    [InlineData(14, 50, 500, LevelUpResult.AtTop)]
    public void A_level_up_that_cannot_happen_spends_nothing(int level, int cards, int contracts, LevelUpResult expected)
    {
        using var f = new ManagerFixture();
        ManagerFixture.SetLevel(2001, level);
        // Written straight to the save because SetCardCount would hire the manager in the level 0
        // case.
        SaveKeys.CardCount.SetInt(2001, cards);
        GameData.GameContract = contracts;

        Assert.Equal(expected, ManagerUpgrade.LevelUp(2001));
        Assert.Equal((level, cards, contracts), (GameData.GetManagerLevel(2001), GameData.GetCardCount(2001), GameData.GameContract));
        Assert.Empty(f.Events);
    }

    [Fact]
    public void Level_ten_is_the_top_for_every_path()
    {
        using var f = new ManagerFixture();
        ManagerFixture.SetLevel(2003, 10);
        // Called with the id alone at the top level, this must leave the level at 10, so the cap
        // holds below ManagerUpgrade too.
        GameData.SetManagerLevel(2003);
        Assert.Equal(10, GameData.GetManagerLevel(2003));
        GameData.GameDiam = 10_000;
        Assert.Equal(LevelUpResult.AtTop, ManagerUpgrade.TopUp(2003, 10, out _));
        Assert.Equal((10, 10_000), (GameData.GetManagerLevel(2003), GameData.GameDiam));
    }

    /// <summary>
    /// Level 1 costs 2 cards and 5 contracts, leaving 98 and 95. The stock could pay for level 2 as
    /// well, so only the outdated shown level stops the second tap.
    /// </summary>
    [Fact]
    public void A_second_tap_on_the_same_shown_level_levels_up_once()
    {
        using var f = new ManagerFixture();
        ManagerFixture.SetLevel(2004, 1);
        SaveKeys.CardCount.SetInt(2004, 100);
        GameData.GameContract = 100;
        Assert.Equal(LevelUpResult.Raised, ManagerUpgrade.LevelUp(2004, shownLevel: 1));
        Assert.Equal(LevelUpResult.Stale, ManagerUpgrade.LevelUp(2004, shownLevel: 1));
        Assert.Equal(2, GameData.GetManagerLevel(2004));
        Assert.Equal(98, GameData.GetCardCount(2004));
        Assert.Equal(95, GameData.GameContract);
    }

    [Fact]
    public void The_top_up_spends_the_held_items_and_diamonds_for_the_shortfall_only()
    {
        using var f = new ManagerFixture();
        ManagerFixture.SetLevel(2001, 4);       // level 4 costs 5 cards and 20 contracts
        SaveKeys.CardCount.SetInt(2001, 2);
        GameData.GameContract = 15;
        // Level 4 is short of 5 − 2 = 3 cards and 20 − 15 = 5 contracts; only these are charged in
        // diamonds.
        var price = 3 * ManagerFixture.PerCard + 5 * ManagerFixture.PerContract;
        GameData.GameDiam = price;              // exactly the price

        Assert.Equal(price, ManagerUpgrade.Quote(2001).Diamonds);
        Assert.Equal(LevelUpResult.Raised, ManagerUpgrade.TopUp(2001, 4, out var paid));

        Assert.Equal(price, paid.Diamonds);
        Assert.Equal(5, GameData.GetManagerLevel(2001));
        // The held cards and contracts went in: they cannot pay for another level.
        Assert.Equal((0, 0, 0), (GameData.GetCardCount(2001), GameData.GameContract, GameData.GameDiam));
    }

    [Fact]
    public void The_top_up_price_is_worked_out_again_at_the_moment_of_buying()
    {
        using var f = new ManagerFixture();
        ManagerFixture.SetLevel(2002, 2);       // 3 cards, 10 contracts
        GameData.GameDiam = 1000;
        var shown = ManagerUpgrade.Quote(2002).Diamonds;
        Assert.Equal(3 * ManagerFixture.PerCard + 10 * ManagerFixture.PerContract, shown);
        // Contracts spent elsewhere and a card won while the page was open.
        GameData.AddContract(4, "order");
        GameData.SetCardCount(2002, 1, "chest");

        Assert.Equal(LevelUpResult.Raised, ManagerUpgrade.TopUp(2002, 2, out var paid));
        // With 1 card and 4 contracts now held, 3 − 1 = 2 cards and 10 − 4 = 6 contracts are
        // missing. The payment follows these numbers and not the quote shown earlier.
        Assert.Equal(2 * ManagerFixture.PerCard + 6 * ManagerFixture.PerContract, paid.Diamonds);
        Assert.Equal(1000 - paid.Diamonds, GameData.GameDiam);
    }

    /// <summary>
    /// The first two rows have diamonds to spare, so the level alone refuses them. The third turns
    /// on the price: level 3 asks 4 cards and 15 contracts, and with 1 contract held, 4 cards and
    /// 14 contracts would have to be bought with 5 diamonds.
    /// </summary>
    [Theory]
    [InlineData(0, 999, LevelUpResult.NotHired)]
    [InlineData(10, 999, LevelUpResult.AtTop)]
    [InlineData(3, 5, LevelUpResult.NeedDiamonds)]
    public void The_top_up_refuses_and_changes_nothing(int level, int diamonds, LevelUpResult expected)
    {
        using var f = new ManagerFixture();
        ManagerFixture.SetLevel(2102, level);
        GameData.GameDiam = diamonds;
        // One held contract makes it visible if a refused top-up were to spend the stock anyway.
        GameData.GameContract = 1;
        Assert.Equal(expected, ManagerUpgrade.TopUp(2102, level, out _));
        Assert.Equal((level, diamonds, 1), (GameData.GetManagerLevel(2102), GameData.GameDiam, GameData.GameContract));
    }

    [Fact]
    public void Without_a_contract_price_the_top_up_gives_nothing_away()
    {
        using var f = new ManagerFixture();
        f.Tables.Write("Global", "[]");
        // The model is dropped so that the next read takes the empty table and not rows loaded
        // earlier.
        CocoaWorks.Game.Data.Tables.GloBalModel.ResetInstance();
        ManagerFixture.SetLevel(2002, 2);
        SaveKeys.CardCount.SetInt(2002, 3);  // cards enough, contracts missing
        GameData.GameDiam = 100;
        Assert.Equal(LevelUpResult.NoPrice, ManagerUpgrade.TopUp(2002, 2, out _));
        Assert.Equal((2, 3, 100), (GameData.GetManagerLevel(2002), GameData.GetCardCount(2002), GameData.GameDiam));
    }

    [Fact]
    public void A_double_tap_on_the_top_up_buys_one_level()
    {
        using var f = new ManagerFixture();
        ManagerFixture.SetLevel(2101, 1);
        // Enough for several levels, so the second call is refused for its shown level and not for
        // lack of diamonds.
        GameData.GameDiam = 10_000;
        Assert.Equal(LevelUpResult.Raised, ManagerUpgrade.TopUp(2101, 1, out var first));
        Assert.Equal(LevelUpResult.Stale, ManagerUpgrade.TopUp(2101, 1, out _));
        Assert.Equal(2, GameData.GetManagerLevel(2101));
        Assert.Equal(10_000 - first.Diamonds, GameData.GameDiam);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_level_without_a_row_or_with_a_negative_price_is_refused_and_costs_nothing(bool negative)
    {
        // Only manager 2003's level 5 row is touched: its third value becomes −4, or the row is
        // left out. Both cases must end in NoRow.
        var rows = negative
            ? ManagerFixture.StandardRows().Select(r => r.Item1 == 2003 && r.Item2 == 5 ? (r.Item1, r.Item2, -4, r.Item4, r.Item5) : r)
            : ManagerFixture.StandardRows().Where(r => !(r.Item1 == 2003 && r.Item2 == 5));
        using var f = new ManagerFixture(rows);
        ManagerFixture.SetLevel(2003, 5);
        // Cards, contracts and diamonds are all plentiful, so the row is the only possible reason
        // to refuse.
        SaveKeys.CardCount.SetInt(2003, 50);
        GameData.GameContract = 500;
        GameData.GameDiam = 500;
        Assert.Equal(LevelUpResult.NoRow, ManagerUpgrade.LevelUp(2003));
        Assert.Equal(LevelUpResult.NoRow, ManagerUpgrade.TopUp(2003, 5, out _));
        Assert.Equal((5, 50, 500, 500), (GameData.GetManagerLevel(2003), GameData.GetCardCount(2003), GameData.GameContract, GameData.GameDiam));
    }

    [Fact]
    public void The_main_dot_follows_cards_contracts_and_the_opened_page()
    {
        using var f = new ManagerFixture();
        Assert.False(f.RedDot);
        GameData.SetCardCount(2001, 1, "chest");        // hired, never looked at
        Assert.True(f.RedDot);
        MagList.SetManagerUnlocked(2001);
        // Marking the page as opened is followed by an explicit check here, while the card and
        // contract changes below move the dot without one.
        MagList.Instance.CheckManager();
        Assert.False(f.RedDot);                         // level 1 needs 2 cards and 5 contracts
        GameData.SetCardCount(2001, 2, "chest");
        // Two cards meet the card target, but with no contracts the dot stays off: both targets
        // have to be met.
        Assert.False(f.RedDot);
        GameData.AddContract(5, "order");               // exactly enough
        Assert.True(f.RedDot);
        Assert.Equal(1, SaveKeys.ManagerUnlocked.GetInt(2001));
        // Pins the stored key in its literal form, the id followed by the word. A changed format
        // would lose the flags in existing saves.
        Assert.True(PlayerPrefsSQL.HasKey("2001unlocked", true));
    }
}
