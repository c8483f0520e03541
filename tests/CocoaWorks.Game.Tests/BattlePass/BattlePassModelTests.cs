/*
 * Tests the battle pass: claiming level rewards, saving the claims, the 30-day season and the
 * figures shown on its page. The constructor sets a controllable clock and a three-level table;
 * tests then set experience, call BattlePassRewards.Collect and compare the saved keys with the
 * player's balances. Model, save and clock are reached through statics, so Dispose resets hooks
 * and clock, and a test that changes saved data or the table calls ResetInstance before reading
 * the model again. A saved claim has the form id|free|pass with flags 0 or 1, and entries are
 * joined by commas.
 */
using CocoaWorks.Engine;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Features.BattlePass;
using CocoaWorks.Game.Foundation.Time;
using CocoaWorks.Game.Tests.Data;
using CocoaWorks.Game.Tests.Tables;
using CocoaWorks.Game.Timing;

namespace CocoaWorks.Game.Tests.BattlePass;

public sealed class BattlePassModelTests : IDisposable
{
    private readonly SaveFixture _save = new();
    private readonly TableFixture _fx = new();
    /// <summary>
    /// The current time in seconds. The clock hook reads this field on each call, so a test moves
    /// time by changing it.
    /// </summary>
    private long _now = 1_900_000_000;

    public BattlePassModelTests()
    {
        TimeHooks.Now = () => _now;
        // A season end is saved only on a confirmed clock, so the tests start with one; the test
        // of the unconfirmed clock undoes this.
        TrustedClock.Confirm(_now);
        // Three levels at 0, 3 and 8 experience: coins, diamonds, then contracts and a manager card.
        _fx.Write("BattlePass", "[" +
            "{\"ID\":1,\"Level\":1,\"Xp\":0,\"FreeRewardType\":\"money\",\"FreeRewardNum\":10,\"PassRewardType\":\"diamond\",\"PassRewardNum\":4}," +
            "{\"ID\":2,\"Level\":2,\"Xp\":3,\"FreeRewardType\":\"diamond\",\"FreeRewardNum\":5,\"PassRewardType\":\"money\",\"PassRewardNum\":20}," +
            "{\"ID\":3,\"Level\":3,\"Xp\":5,\"FreeRewardType\":\"constracts\",\"FreeRewardNum\":6,\"PassRewardType\":\"manager\",\"PassRewardNum\":2,\"ManagerID\":2001}]");
        _fx.Write("Manager", "[{\"CardID\":2001,\"ID\":1,\"ManagerCardPic\":\"ManagerCard_2001\",\"Area\":\"Plantation\"}]");
    }

    public void Dispose()
    {
        // Hooks and clock are static and outlive this object, so without the resets the next test
        // would start with this one's.
        BattlePassRewards.Reset();
        TimeHooks.Reset();
        TrustedClock.ResetForTests();
        _fx.Dispose();
        _save.Dispose();
    }

    /// <summary>
    /// Looks the instance up on every use, so a test that calls ResetInstance gets the new model
    /// and not a stale one.
    /// </summary>
    private static BattleActionModel Model => BattleActionModel.Instance;

    [Fact]
    public void The_pass_reward_first_then_the_free_one_fill_one_entry_each_exactly_once()
    {
        // Exactly the threshold of level 2, so reaching it is enough and level 3, at 8, stays
        // closed.
        Model.XP = 3;

        Assert.NotNull(BattlePassRewards.Collect(Model, 2, isFree: false, money: 40));
        Assert.Equal("2|0|1", SaveKeys.BattleCollected.Get());
        Assert.NotNull(BattlePassRewards.Collect(Model, 2, isFree: true, money: 0));
        Assert.Equal("2|1|1", SaveKeys.BattleCollected.Get());
        // A second tap on either is refused and pays nothing more.
        Assert.Null(BattlePassRewards.Collect(Model, 2, isFree: true, money: 0));
        Assert.Null(BattlePassRewards.Collect(Model, 2, isFree: false, money: 40));

        Assert.True(Model.GetClaimedStrById(2, out var free, out var pass));
        Assert.Equal((1, 1), (free, pass));
        Assert.Equal(5, GameData.GameDiam);
        // The coins paid are the 40 passed to Collect, not the 20 in the table; the 5 diamonds
        // above do come from the table.
        Assert.Equal(GameData.StartCoins(0) + 40, GameData.GameCoin);
        // Level 1 is reached too and still has both rewards; level 3 is not reached.
        Assert.True(Model.CheckCanClaim());
        Assert.Null(BattlePassRewards.Collect(Model, 3, isFree: true, money: 0));
    }

    /// <summary>
    /// A claim saved after its payment could be paid twice if the game stopped in between. The hook
    /// runs when the currency is paid and notes what the save holds at that moment.
    /// </summary>
    [Fact]
    public void A_claim_is_in_the_store_before_its_reward_is_paid()
    {
        string? seenWhenPaid = null;
        GameDataHooks.VirtualCurrency = _ => seenWhenPaid = SaveKeys.BattleCollected.Get();
        // The first call to RestTime saves the season end. Doing it here keeps that write out of
        // the flush count taken next.
        _ = Model.RestTime();
        var flushes = _save.Memory!.FlushCount;

        BattlePassRewards.Collect(Model, 1, isFree: true, money: 123);

        Assert.Equal("1|1|0", seenWhenPaid);
        // The claim and the coins reach the disk together, in one flush.
        Assert.Equal(flushes + 1, _save.Memory.FlushCount);
        Assert.Equal(0, _save.Memory.UnflushedChanges);
        // Restarting the save and dropping the model forces the claim to be read back from what
        // was stored.
        _save.Restart();
        BattleActionModel.ResetInstance();
        Assert.False(BattleActionModel.Instance.CanClaim(1, isFree: true));
        Assert.Equal(GameData.StartCoins(0) + 123, GameData.GameCoin);
    }

    /// <summary>
    /// Replaces the reward panel with a stand-alone handler that books first and records second, so
    /// the recorded number shows what the player owned when the cards came up.
    /// </summary>
    [Fact]
    public void Manager_cards_are_booked_before_the_reward_panel_shows_them()
    {
        Model.XP = 8;
        var shown = new List<(int Id, int Num, int BookedWhenShown, string Tag)>();
        // The reward panel's given mode: book with the claim as payment, then show.
        BattlePassRewards.ShowGivenRewards = (list, tag, pay) =>
        {
            var booked = BattlePassRewards.BookCards(list, tag, pay);
            // Card count and manager level are added, so the two cards must total 2 however they
            // are divided between them.
            foreach (var r in list) shown.Add((r.rewardId, r.rewardNum, GameData.GetCardCount(r.rewardId) + GameData.GetManagerLevel(r.rewardId), tag));
            return booked;
        };

        var grant = BattlePassRewards.Collect(Model, 3, isFree: false, money: 0);

        Assert.Equal(BattleActionVO.Manager, grant!.Value.Kind);
        Assert.Equal((2001, 2, 2, BattlePassRewards.ManagerTag), Assert.Single(shown));
        Assert.Equal("3|0|1", SaveKeys.BattleCollected.Get());
        // A second tap books nothing more.
        Assert.Null(BattlePassRewards.Collect(Model, 3, isFree: false, money: 0));
        // The refused claim must not reach the panel either, or the list would have grown.
        Assert.Single(shown);
    }

    /// <summary>
    /// An entry needs three fields, a positive numeric id and flags of 0 or 1; one that fails is
    /// dropped and the good ones stay. Empty pieces between commas are skipped without a log line,
    /// and several bad entries in one text give a single line: "abc,1|1" has two and logs once.
    /// </summary>
    [Theory]
    [InlineData("", 0, new int[0])]
    [InlineData("1|1|0,2|0|1", 0, new[] { 1, 2 })]
    [InlineData("1|1|0,,2|0|1,", 0, new[] { 1, 2 })]
    [InlineData("abc,1|1", 1, new int[0])]
    [InlineData("x|1|0,2|2|0,3|1|1", 1, new[] { 3 })]
    [InlineData("-1|1|1,1|1|0|9,2|1|0", 1, new[] { 2 })]
    public void Damaged_saved_claims_are_logged_once_and_count_as_not_collected(string saved, int logged, int[] kept)
    {
        SaveKeys.BattleCollected.Set(saved);
        // The saved text is read when the model is created, so the model is dropped after the key
        // is set.
        BattleActionModel.ResetInstance();

        var model = BattleActionModel.Instance;

        Assert.Equal(kept, model._battleList.Select(c => c.ID));
        Assert.Equal(logged, _save.Log.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("saved claims")));
        for (var id = 1; id <= 3; id++)
            Assert.Equal(kept.Contains(id), model.GetClaimedStrById(id, out _, out _));
    }

    /// <summary>
    /// With a first step of 2 no level would be open at 0 experience. The whole table is refused,
    /// leaving no levels, and the three uses of the model below still log just once.
    /// </summary>
    [Fact]
    public void A_table_whose_first_level_needs_experience_is_refused_with_one_log_line()
    {
        _fx.Write("BattlePass", "[{\"ID\":1,\"Level\":1,\"Xp\":2,\"FreeRewardType\":\"money\",\"FreeRewardNum\":1,\"PassRewardType\":\"money\",\"PassRewardNum\":1}]");
        BattleActionModel.ResetInstance();

        var model = BattleActionModel.Instance;

        Assert.Empty(model.BattleActions);
        Assert.False(model.CheckCanClaim());
        Assert.Null(BattlePassRewards.Collect(model, 1, isFree: true, money: 5));
        Assert.Single(_fx.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("BattlePass"));
    }

    /// <summary>
    /// The end is fixed by the first question, not by creating the save, and then stays put: a
    /// second before it experience still counts, and at the exact second it no longer does.
    /// </summary>
    [Fact]
    public void The_season_ends_30_days_after_it_is_first_asked_for_on_the_trusted_clock()
    {
        Assert.False(SaveKeys.BattleExpiredTime.Exists);
        Assert.Equal(30L * 86400, Model.RestTime());
        Assert.Equal(_now + 30L * 86400, SaveKeys.BattleExpiredTime.Get());

        // One second of the season is left here.
        _now += 30L * 86400 - 1;
        Model.XP = 2;
        Assert.Equal(2, Model.XP);

        // Once the clock reaches the end, new orders add nothing.
        _now += 1;
        Model.XP = 5;
        Assert.Equal(0, Model.RestTime());
        Assert.Equal(2, Model.XP);
    }

    /// <summary>
    /// The key holds an int, hence the casts. Zero and negative cases are stored as they are, the
    /// last one as an offset from now; 31 days ahead is more than the 30 a season lasts. All three
    /// are replaced by a fresh end.
    /// </summary>
    [Theory]
    [InlineData(0L)]
    [InlineData(-5L)]
    [InlineData(31L * 86400)] // further away than a season can be
    public void A_damaged_saved_season_end_is_logged_and_the_season_starts_now(long fromNow)
    {
        SaveKeys.BattleExpiredTime.Set(fromNow <= 0 ? (int)fromNow : (int)(_now + fromNow));

        Assert.Equal(30L * 86400, Model.RestTime());
        Assert.Equal(_now + 30L * 86400, SaveKeys.BattleExpiredTime.Get());
        Assert.Single(_save.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("season end"));
    }

    /// <summary>
    /// An end based on an unconfirmed clock could be wrong for good once saved, so it is shown but
    /// not stored. The season then runs from the first question after confirmation, here 100
    /// seconds later.
    /// </summary>
    [Fact]
    public void Before_the_clock_is_confirmed_the_season_shows_in_full_but_its_end_is_not_saved()
    {
        TrustedClock.ResetForTests();

        Assert.Equal(30L * 86400, Model.RestTime());
        Assert.False(SaveKeys.BattleExpiredTime.Exists);

        TrustedClock.Confirm(_now);
        _now += 100;
        Assert.Equal(30L * 86400, Model.RestTime());
        Assert.Equal(_now + 30L * 86400, SaveKeys.BattleExpiredTime.Get());
    }

    /// <summary>
    /// The test raises the order hook and leaves the link to the model to the game code. It does
    /// not call RestTime, so the season must have begun by the time experience is first read;
    /// otherwise the jump of 30 days would not end it.
    /// </summary>
    [Fact]
    public void A_collected_order_adds_one_experience_until_the_season_ends()
    {
        Features.Orders.OrderHooks.OrderCollected();
        Features.Orders.OrderHooks.OrderCollected();
        Assert.Equal(2, Model.XP);

        _now += 30L * 86400;
        Features.Orders.OrderHooks.OrderCollected();
        Assert.Equal(2, Model.XP);
    }

    /// <summary>
    /// Hours are what remains after whole days, and leftover seconds are dropped: 277,259 seconds
    /// give 3 days and 5 hours. A season already over shows zeros, not negative numbers.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(-500, 0, 0)]
    [InlineData(3 * 86400 + 5 * 3600 + 59, 3, 5)]
    public void The_season_text_shows_whole_days_and_the_hours_left(long seconds, long days, long hours)
    {
        Assert.Equal((days, hours), BattleActionPage.SeasonLeft(seconds));
    }

    /// <summary>
    /// Progress is counted within the level: 4 experience is 1 past the threshold of 3, and the
    /// next step takes 5, so the bar reads 1/5 and fills 0.2. Experience beyond the top level
    /// changes nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, "0/3")]
    [InlineData(4, 0.2f, "1/5")]
    [InlineData(8, 1f, "")] // the top level: a full bar and no text
    [InlineData(50, 1f, "")]
    public void The_next_level_bar_counts_from_the_current_level(int xp, float fill, string text)
    {
        Model.XP = xp;

        var bar = BattleActionPage.NextBar(Model, Model.XP);

        Assert.Equal(fill, bar.Fill, 3);
        Assert.Equal(text, bar.Text);
    }
}
