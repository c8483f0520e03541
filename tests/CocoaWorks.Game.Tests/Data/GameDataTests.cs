/*
 * Exercises the static GameData wallet, cards, managers and per-map values against a SaveFixture
 * whose store can be read and written directly. xUnit builds a new instance of the class per test,
 * so the constructor hooks a fresh record list and message counter into GameData before the test
 * body runs. A test then acts on GameData and compares several outputs of one call: the value read
 * back, the raw text or number under the store key, the currency records and the wallet messages.
 * GameData.Map is shared static state, and it decides which keys the later calls read and write.
 */
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Foundation;

namespace CocoaWorks.Game.Tests.Data;

public sealed class GameDataTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the fixture exists before the hook
    /// and the message handler are attached.
    /// </summary>
    private readonly SaveFixture _f = new();
    private readonly List<VirtualCurrencyRecord> _records = new();
    /// <summary>
    /// Counts ADD_Diam messages. Coins and contracts raise this message as well as diamonds, so the
    /// tests use it as a general wallet signal.
    /// </summary>
    private int _walletMessages;

    public GameDataTests()
    {
        GameDataHooks.VirtualCurrency = _records.Add;
        MessageCenter.Instance.Register(MessageName.ADD_Diam, OnWallet);
    }

    private void OnWallet() => _walletMessages++;

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Coins_of_each_map_start_at_that_maps_own_start_and_are_independent()
    {
        // Map 0 goes 300 + 50 = 350 and map 1 goes 750 - 100 = 650. Returning to map 0 has to give
        // 350 again, which fails if the two maps share a balance or a cache.
        Assert.Equal(300d, GameData.GameCoin);
        GameData.AddCoin(50, "truck income");
        GameData.Map = 1;
        Assert.Equal(750d, GameData.GameCoin);
        GameData.CostCoin(100, "upgrade");
        Assert.Equal(650d, GameData.GameCoin);
        GameData.Map = 0;
        Assert.Equal(350d, GameData.GameCoin);

        // Map 0 uses the bare key and map 1 the same key with M1 in front. The balances are held
        // as text, not as numbers.
        Assert.Equal("350", _f.Store.GetString("GameCoinDouble"));
        Assert.Equal("650", _f.Store.GetString("M1GameCoinDouble"));
        // With the cache reset, the 650 must be found again without relying on the amount
        // remembered from the spend.
        GameData.ResetCoinCache();
        GameData.Map = 1;
        Assert.Equal(650d, GameData.GameCoin);
        // Each later map starts richer, in step with its prices.
        for (var m = 1; m < GameData.MapCount; m++) Assert.True(GameData.StartCoins(m) > GameData.StartCoins(m - 1));
    }

    [Fact]
    public void Adding_nothing_changes_nothing_and_an_unlabelled_gain_sends_no_record()
    {
        // A zero or negative gain is dropped whole: -3 does not act as a spend, and neither call
        // sends a message.
        GameData.AddCoin(0, "truck income");
        GameData.AddCoin(-3, "truck income");
        Assert.Equal(300d, GameData.GameCoin);
        Assert.Empty(_records);
        Assert.Equal(0, _walletMessages);

        // A null label suppresses the record alone. The balance still moves from 300 to 305 and
        // the pages still get their message.
        GameData.AddCoin(5, null);
        Assert.Equal(305d, GameData.GameCoin);
        Assert.Empty(_records);
        Assert.Equal(1, _walletMessages);
    }

    /// <summary>
    /// The changes are delegates, so building the rows does not touch the wallet; each runs inside
    /// the test, after the fixture is ready. The name is more than a label, because the test picks
    /// the starting balance from it.
    /// </summary>
    public static TheoryData<string, Action> BadCoinAmounts => new()
    {
        { "add NaN", () => GameData.AddCoin(double.NaN, "x") },
        { "add +inf", () => GameData.AddCoin(double.PositiveInfinity, "x") },
        { "add -inf", () => GameData.AddCoin(double.NegativeInfinity, "x") },
        { "spend NaN", () => GameData.CostCoin(double.NaN, "x") },
        { "spend +inf", () => GameData.CostCoin(double.PositiveInfinity, "x") },
        { "set NaN", () => GameData.GameCoin = double.NaN },
        { "set -inf", () => GameData.GameCoin = double.NegativeInfinity },
        { "add past the largest double", () => GameData.AddCoin(double.MaxValue, "x") },
    };

    [Theory]
    [MemberData(nameof(BadCoinAmounts))]
    public void The_wallet_refuses_amounts_that_are_not_finite(string name, Action change)
    {
        // Adding double.MaxValue to 1000 rounds back to double.MaxValue, which is finite and would
        // be accepted. Only a start at double.MaxValue makes the sum overflow to infinity, so that
        // row needs its own balance.
        GameData.GameCoin = name.Contains("largest") ? double.MaxValue : 1000;
        var stored = _f.Store.GetString("GameCoinDouble");
        // Cleared after the setup assignment, so that the count below belongs to the refused
        // change alone.
        _walletMessages = 0;

        change();

        Assert.Equal(stored, _f.Store.GetString("GameCoinDouble"));
        Assert.True(double.IsFinite(GameData.GameCoin));
        Assert.Equal(PlayerPrefsSQL.GetDouble("GameCoinDouble"), GameData.GameCoin);
        // 300 is the starting balance of map 0. A refusal must keep the old amount and not fall
        // back to that default.
        Assert.NotEqual(300d, GameData.GameCoin);
        Assert.Empty(_records);
        Assert.Equal(0, _walletMessages);
        Assert.True(_f.Log.Contains("[GameData]"));
        // The document is checked as well as the store, since a NaN or infinity held there would
        // spoil the next save.
        var saved = PlayerPrefsSQL.Save(true);
        Assert.NotNull(saved);
        Assert.Equal(GameData.GameCoin, SaveDocument.Parse(saved).Doubles["GameCoinDouble"]);
    }

    [Fact]
    public void The_older_coin_value_is_folded_in_once_and_saved_at_once()
    {
        // The old value is added to the starting coins: 50 + 300 = 350. The old key then reads 0,
        // which stops it from being added again.
        _f.Store.SetFloat("GameCoin", 50f);
        _f.Store.SetFloat("M1GameCoin", -500f); // damaged: treated as 100000
        Assert.Equal(350d, GameData.GameCoin);
        Assert.Equal(0f, _f.Store.GetFloat("GameCoin"));
        Assert.Equal("350", _f.Store.GetString("GameCoinDouble"));
        GameData.Map = 1;
        // The damaged -500 counts as 100000, and the start of map 1 comes on top of it.
        Assert.Equal(100000d + GameData.StartCoins(1), GameData.GameCoin);

        // There is no explicit save before the restart. A result of 300 would mean the merge was
        // lost, and 400 that it ran twice.
        _f.Restart();
        Assert.Equal(350d, GameData.GameCoin);
    }

    [Fact]
    public void Negative_coins_stay_cached()
    {
        // 300 - 400 = -100: a spend larger than the balance is carried out, not refused.
        GameData.CostCoin(400, "upgrade");
        Assert.Equal(-100d, GameData.GameCoin);
        // If the cache took a negative amount to mean "not loaded yet", this read would go to the
        // store and return 5.
        _f.Store.SetString("GameCoinDouble", "5"); // behind the wallet's back
        Assert.Equal(-100d, GameData.GameCoin);
    }

    /// <summary>
    /// Balances are passed as functions so that they are read after the changes, and the method
    /// groups let one test body drive both currencies.
    /// </summary>
    public static TheoryData<int, Func<int>, Action<int, string?>, Action<int, string?>> Currencies => new()
    {
        { VirtualCurrencyRecord.Diamonds, () => GameData.GameDiam, GameData.AddDiam, GameData.CostDiam },
        { VirtualCurrencyRecord.Contracts, () => GameData.GameContract, GameData.AddContract, GameData.CostContract },
    };

    [Theory]
    [MemberData(nameof(Currencies))]
    public void Diamonds_and_contracts_record_gains_and_spends_and_refresh_the_pages(
        int currency, Func<int> balance, Action<int, string?> add, Action<int, string?> cost)
    {
        var contractChecks = 0;
        GameDataHooks.ContractsChanged = () => contractChecks++;

        // 30 - 12 = 18. The zero gain and the negative spend are ignored, so two records and two
        // messages are expected from four calls.
        add(30, "order reward");
        cost(12, "store buy cash1");
        add(0, "ignored");
        cost(-1, "ignored");

        Assert.Equal(18, balance());
        Assert.Equal(new[]
        {
            new VirtualCurrencyRecord(currency, "order reward", VirtualCurrencyRecord.Gained, 30),
            new VirtualCurrencyRecord(currency, "store buy cash1", VirtualCurrencyRecord.Spent, 12),
        }, _records);
        Assert.Equal(2, _walletMessages);
        // The contract hook runs once per accepted change of contracts and stays silent for
        // diamonds.
        Assert.Equal(currency == VirtualCurrencyRecord.Contracts ? 2 : 0, contractChecks);
        // No Save call is needed here: the accepted changes have already been flushed to the
        // store.
        Assert.Equal(0, _f.Memory!.UnflushedChanges);
    }

    [Fact]
    public void Whole_currencies_saturate_instead_of_wrapping()
    {
        // Wrapping would turn int.MaxValue - 10 + 100 into a large negative number. The upper stop
        // is int.MaxValue - 1, the same ceiling PlayerPrefsSQL.SetInt keeps, while the lower stop
        // is int.MinValue itself.
        GameData.GameDiam = int.MaxValue - 10;
        GameData.AddDiam(100, "gift");
        Assert.Equal(int.MaxValue - 1, GameData.GameDiam);
        GameData.GameContract = int.MinValue + 5;
        GameData.CostContract(100, "hire");
        Assert.Equal(int.MinValue, GameData.GameContract);
    }

    [Fact]
    public void A_coin_record_carries_the_double_amount()
    {
        // The fraction must reach the record unrounded, so the amount is not a whole number.
        GameData.AddCoin(12.75, "truck income");
        var record = Assert.Single(_records);
        Assert.Equal(new VirtualCurrencyRecord(VirtualCurrencyRecord.Coins, "truck income", VirtualCurrencyRecord.Gained, 12.75), record);
        Assert.False(record.IsWholeNumber);
    }

    [Fact]
    public void Tickets_flush_without_a_message()
    {
        GameData.GameTickets = 4;
        Assert.Equal(4, GameData.GameTickets);
        Assert.Equal(0, _walletMessages);
        Assert.Equal(0, _f.Memory!.UnflushedChanges);
    }

    /// <summary>
    /// The rows cover a time below the cap, one above it, and infinity, which ends at the cap
    /// instead of being refused as it is for coins.
    /// </summary>
    [Theory]
    [InlineData(100f, 7200f, 100f)]
    [InlineData(9000f, 7200f, 7200f)]
    [InlineData(float.PositiveInfinity, 7200f, 7200f)]
    public void Double_income_time_is_capped_at_the_table_maximum(float set, float max, float stored)
    {
        GameDataHooks.DoubleOutputMaxTime = () => max;
        // A map other than 0 shows that the time is kept per map, under the M3 key.
        GameData.Map = 3;
        GameData.DoubleEarningsTime = set;
        Assert.Equal(stored, GameData.DoubleEarningsTime);
        Assert.Equal(stored, _f.Store.GetFloat("M3DoubleEarningsTime"));
    }

    [Fact]
    public void Without_a_hook_the_global_table_caps_double_income_and_a_missing_row_caps_nothing()
    {
        // The table model is a shared instance that this test edits. It is reset before the edits
        // for a known start, and again in the finally block so that a failed assertion cannot leak
        // the changed row into other tests.
        GloBalModel.ResetInstance();
        try
        {
            GloBalModel.Instance.Dic.Remove(GlobalNum.DoubleOutputMaxTime);
            GameData.DoubleEarningsTime = 99999f;
            Assert.Equal(99999f, GameData.DoubleEarningsTime);

            GloBalModel.Instance.Dic[GlobalNum.DoubleOutputMaxTime] = new GlobalVO { Config = 7200f };
            GameData.DoubleEarningsTime = 99999f;
            Assert.Equal(7200f, GameData.DoubleEarningsTime);
        }
        finally { GloBalModel.ResetInstance(); }
    }

    [Fact]
    public void The_first_card_hires_the_manager_and_is_used_up()
    {
        var events = new List<string>();
        // The three hooks write into one list, so their relative order can be checked and not just
        // that they ran.
        GameDataHooks.ManagerLevelRaised = id => events.Add("buffs " + id);
        GameDataHooks.ManagerHired = id => events.Add("visitor " + id);
        GameDataHooks.ManagerChanged = id => events.Add("refresh " + id);

        // Level 0 plus 3 cards gives level 1 with 2 cards left, because hiring consumes one card.
        GameData.SetCardCount(2001, 3, "chest");

        Assert.Equal(1, GameData.GetManagerLevel(2001));
        Assert.Equal(2, GameData.GetCardCount(2001));
        // The record holds the 3 cards gained, not the 2 that remain after hiring.
        Assert.Equal(new VirtualCurrencyRecord(VirtualCurrencyRecord.Cards, "chest", VirtualCurrencyRecord.Gained, 3), Assert.Single(_records));
        // The refresh hook runs twice, once after the buffs and once after the visitor, so code
        // attached to it must tolerate being repeated.
        Assert.Equal(new[] { "buffs 2001", "refresh 2001", "visitor 2001", "refresh 2001" }, events);

        GameData.SetCardCount(2001, -2, "upgrade");
        Assert.Equal(0, GameData.GetCardCount(2001));
        Assert.Equal(1, GameData.GetManagerLevel(2001));
        Assert.Equal(VirtualCurrencyRecord.Spent, _records[^1].Behaviour);
        // Card records keep the sign of the change, so a spend is -2 here, whereas spending
        // diamonds or contracts records a positive amount.
        Assert.Equal(-2, _records[^1].Num);
    }

    [Fact]
    public void Taking_cards_from_a_manager_never_hired_does_not_hire_it()
    {
        // The count goes to -1 and is not clamped at 0. Hiring needs a gain of cards, so the level
        // stays 0.
        GameData.SetCardCount(2002, -1, null);
        Assert.Equal(0, GameData.GetManagerLevel(2002));
        Assert.Equal(-1, GameData.GetCardCount(2002));
        Assert.Empty(_records);
    }

    [Fact]
    public void Managers_levels_and_stores_are_kept_per_map()
    {
        // Called without a level, SetManagerLevel brings a manager at 0 to level 1.
        GameData.SetManagerLevel(2004);
        GameData.SetLevelValue("NumberOfTrucks", 3);
        GameData.SetHeapCapacity(4, 12.5f);
        GameData.Map = 1;
        Assert.Equal(0, GameData.GetManagerLevel(2004));
        Assert.Equal(0, GameData.GetLevelValue("NumberOfTrucks"));
        Assert.Equal(0f, GameData.GetHeapCapacity(4));
        GameData.Map = 0;
        Assert.Equal(1, GameData.GetManagerLevel(2004));
        Assert.Equal(3, GameData.GetLevelValue("NumberOfTrucks"));
        Assert.Equal(12.5f, GameData.GetHeapCapacity(4));
        // Map 0 keys have no map tag. These names are the stored save format, so renaming one
        // would orphan existing values.
        Assert.Equal(1, _f.Store.GetInt("ManagerLevel2004"));
        Assert.Equal(3, _f.Store.GetInt("NumberOfTrucks_Level"));
        Assert.Equal(12.5f, _f.Store.GetFloat("HeapCapacity4"));
    }

    [Fact]
    public void The_milk_line_cannot_be_locked_again()
    {
        Assert.False(GameData.IsUnlockMilk);
        // Assigning false to a locked line reads back as true and stores 1, so the assignment
        // itself unlocks.
        GameData.IsUnlockMilk = false;
        Assert.True(GameData.IsUnlockMilk);
        Assert.Equal(1, _f.Store.GetInt("IsUnlockMilk"));
    }

    [Fact]
    public void Chests_and_counters_round_trip_through_their_keys()
    {
        // The five values all differ, so two properties with swapped keys would fail the
        // comparison.
        GameData.FreeChestCount = 2;
        GameData.FreeChestTime = 1700000000;
        GameData.FreeChestDay = "2025-03-01";
        GameData.OrderCompletedCountGlobal = 8;
        GameData.OrderAcceptCountGlobal = 9;
        Assert.Equal((2, 1700000000, "2025-03-01", 8, 9),
            (_f.Store.GetInt("FreeChestCount"), _f.Store.GetInt("FreeChestTime"), _f.Store.GetString("FreeChestDay"),
             _f.Store.GetInt("OrderCompletedCountGlobal"), _f.Store.GetInt("OrderAcceptCountGlobal")));
    }

    /// <summary>
    /// Map 0 has no folder, just as its keys have no tag; other maps use their number and a slash.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "1/")]
    [InlineData(3, "3/")]
    public void The_map_path_names_the_map_folder(int map, string path)
    {
        GameData.Map = map;
        Assert.Equal(path, GameData.MapPath);
    }

    /// <summary>
    /// The values lie just outside the accepted range 0 to 3.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void A_map_that_does_not_exist_is_refused(int map)
    {
        // Starting from map 2 separates "keeps the current map" from a fallback to map 0.
        GameData.Map = 2;
        GameData.Map = map;
        Assert.Equal(2, GameData.Map);
        Assert.True(_f.Log.Contains("no map"));
    }
}
