/*
 * Checks that rewards are booked into the save before the panel shows them, and that the panel
 * then only plays back what was booked. The booking tests open chests or call RewardBooking
 * directly, and count store flushes to prove that price and rewards become durable together. The
 * panel tests step the fixture's frames and tap through the cards, watching Current, Pending and
 * the closing. PlayerPrefsSQL, GameData and the unit price are static, so tests set the balances
 * they depend on and put back what they change.
 */
using CocoaWorks.Engine.Storage;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Features.Rewards;
using CocoaWorks.Game.Pages;
using RT = CocoaWorks.Game.Data.Tables.Enums.RewardType;

namespace CocoaWorks.Game.Tests.Rewards;

public sealed class RewardBookingTests : IDisposable
{
    private readonly RewardFixture _r = new();
    private Pages.PageFixture F => _r.Pages;

    public void Dispose() => _r.Dispose();

    /// <summary>
    /// Returns the payment as a delegate, so the balance is checked and charged when the chest
    /// calls it, not when the test builds it. False means nothing was taken.
    /// </summary>
    private static Func<bool> PayDiamonds(int price) => () =>
    {
        if (GameData.GameDiam < price) return false;
        GameData.CostDiam(price, "test chest");
        return true;
    };

    [Fact]
    public void A_paid_chest_is_booked_with_its_price_in_one_flush()
    {
        var store = new InMemoryKeyValueStore();
        PlayerPrefsSQL.Open(store);
        GameData.GameDiam = 120;
        // Read after the balance is set, so only flushes made by opening the chest are counted.
        var flushes = store.FlushCount;

        var booked = RewardPanel.OpenChest(RewardFixture.TestChest, "test chest", PayDiamonds(50));

        Assert.True(booked != null, string.Join("\n", F.Problems));
        Assert.Equal(flushes + 1, store.FlushCount);
        Assert.Equal(0, store.UnflushedChanges);
        Assert.Equal(70, GameData.GameDiam);
        // Five rewards are two cards of manager 2001 and three that may each be coins or
        // contracts. That split is drawn, so the contract total below is worked out from the
        // booked list.
        Assert.Equal(5, booked!.Count);
        Assert.Equal(2, booked.Count(b => b.type == RT.Manager && b.id == 2001));
        Assert.Equal(3, booked.Count(b => b.type is RT.Money or RT.Contract));
        var contracts = booked.Count(b => b.type == RT.Contract) * RewardFixture.ContractsEach;
        Assert.Equal(contracts, GameData.GameContract);
        Assert.Equal(new[] { RewardPanel.ChestMission }, F.Missions.Where(m => m == RewardPanel.ChestMission));
        // The chest mission is reported once for the whole chest, the card mission once for each
        // of the two cards.
        Assert.Equal(2, F.Missions.Count(m => m == RewardBooking.CardMission));
    }

    [Fact]
    public void Killed_while_the_second_card_shows_a_restart_finds_every_reward_and_the_price_paid_once()
    {
        var file = _r.UseSqliteStore();
        GameData.GameDiam = 100;
        // Starts from zero, so the stored coin total can be compared with the chest's coins alone.
        GameData.GameCoin = 0;

        var booked = RewardPanel.OpenChest(RewardFixture.TestChest, "test chest", PayDiamonds(50))!;
        Assert.True(F.Pages.TopPanel is RewardPanel, string.Join("\n", F.Problems));
        var panel = (RewardPanel)F.Pages.TopPanel!;
        F.Frames(2);
        panel.OnTap();   // finishes the first card's pop
        panel.OnTap();   // the second card
        F.Frames(1);
        // Five rewards were booked and two have come up, so three still wait although all five are
        // already stored.
        Assert.Equal(3, panel.Pending.Count);

        // Another process opens the same file while this one still runs: what it sees is what a restart finds.
        using var restart = new SqliteKeyValueStore(file);
        Assert.Equal(50, restart.GetInt("GameDiam"));
        Assert.Equal(booked.Count(b => b.type == RT.Contract) * RewardFixture.ContractsEach, restart.GetInt("GameContract"));
        // The two cards of one manager land in different places: the first hires him at level 1,
        // the second is kept as one spare card.
        Assert.Equal(1, restart.GetInt("ManagerLevel2001"));
        Assert.Equal(1, restart.GetInt("CardCount2001"));
        var coins = booked.Where(b => b.type == RT.Money).Sum(b => b.amount);
        // Coins are stored as text, so they are parsed with the invariant culture; a machine with
        // a decimal comma would misread them otherwise.
        Assert.Equal(coins, double.Parse(restart.GetString("GameCoinDouble", "0"), System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Inside_a_held_save_not_even_a_file_save_makes_half_a_grant_durable()
    {
        var store = new InMemoryKeyValueStore();
        PlayerPrefsSQL.Open(store);
        var flushes = store.FlushCount;
        // Removes any file left from earlier, so its presence below can only come from this test.
        if (File.Exists(PlayerPrefsSQL.Path)) File.Delete(PlayerPrefsSQL.Path);
        using (PlayerPrefsSQL.HoldFlush())
        {
            GameData.AddDiam(5, "test");
            // Holds nest: disposing the inner one must not flush while the outer one is still
            // open.
            using (PlayerPrefsSQL.HoldFlush()) GameData.AddContract(2, "test");
            // Null shows that the save was not carried out, even when asked for explicitly.
            Assert.Null(PlayerPrefsSQL.Save(true));
            Assert.Equal(flushes, store.FlushCount);
            Assert.False(File.Exists(PlayerPrefsSQL.Path));
        }
        // Releasing the outer hold does all the held work: one flush for both grants, and the file
        // save asked for meanwhile.
        Assert.Equal(flushes + 1, store.FlushCount);
        Assert.Contains("GameDiam", File.ReadAllText(PlayerPrefsSQL.Path));
        Assert.False(PlayerPrefsSQL.IsFlushHeld);
    }

    [Fact]
    public void A_refused_payment_books_nothing_and_opens_nothing()
    {
        var store = new InMemoryKeyValueStore();
        PlayerPrefsSQL.Open(store);
        // One diamond short of the price of 50.
        GameData.GameDiam = 49;
        var flushes = store.FlushCount;

        Assert.Null(RewardPanel.OpenChest(RewardFixture.TestChest, "test chest", PayDiamonds(50)));
        // The price of 1 is affordable, so only the unknown chest id can refuse this one, and the
        // balance must still be 49 afterwards.
        Assert.Null(RewardPanel.OpenChest(12345, "unknown chest", PayDiamonds(1)));

        Assert.Equal(flushes, store.FlushCount);
        Assert.Equal(49, GameData.GameDiam);
        Assert.Equal(0, GameData.GameContract);
        Assert.Equal(0, GameData.GetManagerLevel(2001));
        Assert.DoesNotContain(RewardPanel.ChestMission, F.Missions);
        Assert.IsNotType<RewardPanel>(F.Pages.TopPanel);
    }

    // (reward, given, manager level before) → (booked type, amount, level after, newly hired)
    public static TheoryData<RT, int, int, bool, int, RT, double, int, bool> Cases => new()
    {
        { RT.Manager, 2001, 0, false, 0, RT.Manager, 1, 1, true },
        { RT.Manager, 2001, 0, false, 3, RT.Manager, 1, 3, false },
        { RT.Manager, 2001, 0, false, GameData.MangerMaxLevel, RT.Diamond, 2, GameData.MangerMaxLevel, false },
        { RT.Manager, 2001, 0, true, GameData.MangerMaxLevel, RT.Manager, 1, GameData.MangerMaxLevel, false },
        { RT.Manager, 2001, 3, true, 0, RT.Manager, 3, 1, true },
        { RT.Money, 0, 250, true, 0, RT.Money, 250, 0, false },
        { RT.Contract, 0, 7, false, 0, RT.Contract, 7, 0, false },
        { RT.Diamond, 0, 9, true, 0, RT.Diamond, 9, 0, false },
        { RT.Contract, 0, -5, true, 0, RT.Contract, 0, 0, false },
    };

    /// <summary>
    /// A drawn card for a manager at the top level turns into 2 diamonds, while a given one stays a
    /// card. Three given cards for an unhired manager book an amount of 3, raise him to level 1 and
    /// mark him as newly hired. A card with num 0 counts as one, and a negative amount books as 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_kind_of_reward_is_booked_as_it_is_shown(RT type, int id, int num, bool given, int levelBefore,
        RT bookedType, double amount, int levelAfter, bool hired)
    {
        // Each call raises the level by one, so three calls bring the manager to level 3.
        for (var i = 0; i < levelBefore; i++) GameData.SetManagerLevel(2001);
        GameData.GameCoin = 0;
        // Taken after the levels are set, so the check below sees only what the booking adds.
        var diamonds = GameData.GameDiam;

        var booked = Assert.Single(RewardBooking.Book(new[] { new RewardChestItem(type, id, num) }, null, given)!);

        Assert.Equal(bookedType, booked.type);
        Assert.Equal(amount, booked.amount);
        Assert.Equal(hired, booked.newlyHired);
        // Switches on the booked type, not the one asked for, because a manager card can be paid
        // out as diamonds.
        switch (bookedType)
        {
            case RT.Manager: Assert.Equal(levelAfter, GameData.GetManagerLevel(2001)); break;
            case RT.Money: Assert.Equal(amount, GameData.GameCoin); break;
            case RT.Contract: Assert.Equal(amount, GameData.GameContract); break;
            case RT.Diamond: Assert.Equal(diamonds + amount, GameData.GameDiam); break;
        }
    }

    [Fact]
    public void A_drawn_chests_coins_are_seconds_of_sales_and_never_nothing_on_a_line_that_sells_nothing()
    {
        // The unit price is static and shared with other tests, so it is kept here and put back in
        // the finally block even when an assertion fails.
        var price = CocoaWorks.Game.Production.GameValue.ChocolateUnitPrice;
        try
        {
            CocoaWorks.Game.Production.GameValue.ChocolateUnitPrice = 0f;   // no sales yet
            GameData.GameCoin = 0;
            // With given false the 30 stands for seconds of sales. At a unit price of zero that
            // would come to no coins, yet 30 must be booked.
            var booked = Assert.Single(RewardBooking.Book(new[] { new RewardChestItem(RT.Money, 0, 30) }, null, given: false)!);
            Assert.Equal(30, booked.amount);
            Assert.Equal(30, GameData.GameCoin);
        }
        finally { CocoaWorks.Game.Production.GameValue.ChocolateUnitPrice = price; }
    }

    [Fact]
    public void An_unknown_manager_card_is_skipped_not_booked_as_someone_else()
    {
        // The unknown card comes first, so the contracts after it show that one bad entry doesn't
        // stop the rest of the list.
        var booked = RewardBooking.Book(new[] { new RewardChestItem(RT.Manager, 4242, 0), new RewardChestItem(RT.Contract, 0, 3) }, "x", given: false)!;
        Assert.Equal(RT.Contract, Assert.Single(booked).type);
        // Goes through all managers to show that the card didn't fall to another one; the bad id
        // is reported as a problem instead.
        foreach (var m in ManagerModel.Instance.GetManagerArr()) Assert.Equal(0, GameData.GetManagerLevel(m.CardID));
        Assert.Contains(F.Problems, p => p.Message.Contains("4242"));
    }

    /// <summary>
    /// 3 of 4 fills 0.75 and 5 of 4 is held at 1. A need of zero or less, or a have that is not a
    /// number, gives an empty bar.
    /// </summary>
    [Theory]
    [InlineData(3, 4, 0.75f)]
    [InlineData(5, 4, 1f)]
    [InlineData(3, 0, 0f)]
    [InlineData(0, 0, 0f)]
    [InlineData(2, -1, 0f)]
    [InlineData(double.NaN, 4, 0f)]
    public void The_card_bar_never_divides_by_zero(double have, double need, float fill) =>
        Assert.Equal(fill, RewardItem.Fraction(have, need));
}

public sealed class RewardPanelTests : IDisposable
{
    private readonly RewardFixture _r = new();
    private Pages.PageFixture F => _r.Pages;

    public void Dispose() => _r.Dispose();

    /// <summary>
    /// Builds a new array on each read, so the slices taken from it in different tests share
    /// nothing.
    /// </summary>
    private static RewardChestItem[] Two => new[] { new RewardChestItem(RT.Contract, 0, 3), new RewardChestItem(RT.Diamond, 0, 2) };

    [Fact]
    public void Cards_come_one_per_tap_and_the_panel_closes_itself_after_the_last()
    {
        var closed = 0;
        // The callback only counts, so the check at the end catches both a missing call and a
        // second one.
        RewardPanel.ShowGiven(Two, "test", onClosed: () => closed++);
        var panel = Assert.IsType<RewardPanel>(F.Pages.TopPanel);
        Assert.Equal(3, GameData.GameContract);   // booked before anything shows

        F.Frames(1);
        Assert.Equal(RT.Contract, panel.Current!.reward!.type);
        Assert.True(panel.Current.IsPopping);
        Assert.Equal("x3", panel.Current.countText!.text);

        panel.OnTap();                              // finishes the pop, shows the hint
        Assert.False(panel.Current.IsPopping);
        Assert.True(panel.tapHint!.activeSelf);
        Assert.Equal(RT.Contract, panel.Current.reward!.type);

        panel.OnTap();                              // the last card
        Assert.Equal(RT.Diamond, panel.Current!.reward!.type);
        Assert.Empty(panel.Pending);
        // Half a second after the last card a tap must not close the panel; at 1.1 s CanClose is
        // true, and by 3.2 s the panel has closed with no further tap.
        F.Seconds(0.5f);
        panel.OnTap();                              // too early to close
        Assert.Same(panel, F.Pages.TopPanel);
        Assert.False(panel.CanClose);

        F.Seconds(0.6f);
        Assert.True(panel.CanClose);
        F.Seconds(2.1f);
        Assert.IsNotType<RewardPanel>(F.Pages.TopPanel);
        Assert.Equal(1, closed);
        Assert.Equal(2, GameData.GameDiam);
    }

    [Fact]
    public void Several_given_cards_of_one_manager_count_up_and_hold_the_taps_until_shown()
    {
        // The manager is already hired, so all three given cards go to the card count and none is
        // used up by hiring.
        GameData.SetManagerLevel(2001);
        RewardPanel.ShowGiven(new[] { new RewardChestItem(RT.Manager, 2001, 3), new RewardChestItem(RT.Contract, 0, 1) }, "pass");
        var panel = Assert.IsType<RewardPanel>(F.Pages.TopPanel);
        Assert.Equal(3, GameData.GetCardCount(2001));          // all booked at once
        F.Frames(1);
        var card = panel.Current!;
        // The bar starts at the first of the three cards, with two left to count up: 1/2, then
        // 2/2, then 3/2. The stored count is 3 from the start; only the display catches up.
        Assert.Equal(2, card.PendingCards);
        Assert.Equal("1/2", card.barText!.text);

        F.Seconds(0.45f);                                      // popped, first pulse
        Assert.Equal("2/2", card.barText.text);
        panel.OnTap();
        Assert.Same(card, panel.Current);                      // held while cards count up
        F.Seconds(0.3f);
        Assert.Equal(0, card.PendingCards);
        Assert.Equal("3/2", card.barText.text);
        // With no cards left to count, the same tap that was ignored before now moves on to the
        // contract.
        panel.OnTap();
        Assert.Equal(RT.Contract, panel.Current!.reward!.type);
    }

    [Fact]
    public void Rewards_booked_elsewhere_are_shown_without_being_booked_again()
    {
        // Books the level and the two cards by hand, as the caller of ShowAlreadyBooked must have
        // done before it.
        GameData.SetManagerLevel(2001);
        GameData.SetCardCount(2001, 2, "pass");
        RewardPanel.ShowAlreadyBooked(new[] { new RewardChestItem(RT.Manager, 2001, 2), new RewardChestItem(RT.Contract, 0, 4) });
        var panel = Assert.IsType<RewardPanel>(F.Pages.TopPanel);
        F.Frames(1);
        // Still two cards, and no contracts at all: the panel shows both rewards but adds neither
        // to the balances.
        Assert.Equal(2, GameData.GetCardCount(2001));
        Assert.Equal(0, GameData.GameContract);
        Assert.Equal("X2", panel.Current!.countText!.text);
        Assert.Equal("1/2", panel.Current.barText!.text);   // counts up to the two cards booked
    }

    [Fact]
    public void Rewards_given_while_a_panel_shows_are_shown_after_its_own()
    {
        RewardPanel.ShowGiven(Two[..1], "first");
        var panel = Assert.IsType<RewardPanel>(F.Pages.TopPanel);
        F.Frames(1);
        // Books the diamonds at once but opens no second panel; their card joins the Pending list
        // of the one already showing.
        RewardPanel.ShowGiven(Two[1..], "second");
        Assert.Same(panel, F.Pages.TopPanel);
        Assert.Single(panel.Pending);
        // Longer than the 3.2 s within which a panel on its last card closes itself, so the
        // waiting card is what keeps it open.
        F.Seconds(3.5f);                            // no auto-close while a card waits
        Assert.Same(panel, F.Pages.TopPanel);
        panel.OnTap();
        Assert.Equal(RT.Diamond, panel.Current!.reward!.type);
    }
}
