/*
 * Holds GameValue to its sheets: which row a stored level reads, which levels a full reload
 * raises, which changes are announced and how the boost ratios are set. The Fields table drives
 * the broad tests: WriteAllSheets writes five rows per entry and Expected computes what the field
 * must then show. LoadValue() reloads everything and raises stored zeros to 1, apart from the
 * extra stores and the locked milk sheets, while LoadValue(sheet) reads one sheet and leaves its
 * stored level alone. GameValue and GameData are static, so sheets, levels and the milk unlock
 * must be set before the load that is tested.
 */
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Production;

namespace CocoaWorks.Game.Tests.Production;

public sealed class GameValueTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new test class instance, and so a new fixture, for each test case; Dispose
    /// ends it before the next one uses the same static state.
    /// </summary>
    private readonly ProductionFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>Each sheet, the field it fills and whether that field is a count.</summary>
    private static readonly (string Sheet, Func<float> Field, bool IsCount)[] Fields =
    {
        ("TreeRecovery", () => GameValue.TreeRecovery, false),
        ("NumberOfWorkers", () => GameValue.NumberOfWorkers, true),
        ("EfficiencyOfWorkers", () => GameValue.EfficiencyOfWorkers, false),
        ("NumberOfFroklifts", () => GameValue.NumberOfFroklifts, true),
        ("CapacityOfForklift", () => GameValue.CapacityOfForklift, false),
        ("GoodsCapacity1", () => GameValue.GoodsCapacity1, false),
        ("GoodsCapacity2", () => GameValue.GoodsCapacity2, false),
        ("GoodsCapacity3", () => GameValue.GoodsCapacity3, false),
        ("NumberOfTrucks", () => GameValue.NumberOfTrucks, true),
        ("CapacityOfTrucks", () => GameValue.CapacityOfTrucks, false),
        ("ChocolateUnitPrice", () => GameValue.ChocolateUnitPrice, false),
        ("WorkerSpeed", () => GameValue.WorkerSpeed, false),
        ("ForkliftSpeed", () => GameValue.ForkliftSpeed, false),
        ("TruckSpeed", () => GameValue.TruckSpeed, false),
        ("MC_ChocolateUnitPrice", () => GameValue.MC_ChocolateUnitPrice, false),
        ("MC_CapacityOfPickups", () => GameValue.MC_CapacityOfPickups, false),
        ("MC_CapacityOfTrucks", () => GameValue.MC_CapacityOfTrucks, false),
        ("MC_ChocolateLiquorStorage", () => GameValue.MC_ChocolateLiquorStorage, false),
        ("MC_CowRecovery", () => GameValue.MC_CowRecovery, false),
        ("MC_EfficiencyOfWorkers", () => GameValue.MC_EfficiencyOfWorkers, false),
        ("MC_GoodsCapacity", () => GameValue.MC_GoodsCapacity, false),
        ("MC_MilkStorage", () => GameValue.MC_MilkStorage, false),
        ("MC_NumberOfPickups", () => GameValue.MC_NumberOfPickups, true),
        ("MC_NumberOfTrucks", () => GameValue.MC_NumberOfTrucks, true),
        ("MC_NumberOfWorkers", () => GameValue.MC_NumberOfWorkers, true),
        ("MC_PickupSpeed", () => GameValue.MC_PickupSpeed, false),
        ("MC_TruckSpeed", () => GameValue.MC_TruckSpeed, false),
        ("MC_WorkerSpeed", () => GameValue.MC_WorkerSpeed, false),
    };

    private const int Rows = 5; // levels 0..4

    /// <summary>Row value of a sheet at a level: distinct per sheet, with a fraction that counts cut off.</summary>
    private static float RowValue(int sheet, int level) => (sheet + 1) * 100 + level * 10 + 0.75f;

    /// <summary>
    /// Counts lose the 0.75, other fields keep it. At level 2, NumberOfWorkers (index 1) has row
    /// value 220.75 and must read 220, while EfficiencyOfWorkers (index 2) must read 320.75. The
    /// numbers are exact in a float, so the tests can compare without a tolerance.
    /// </summary>
    private static float Expected(int sheet, int level) =>
        Fields[sheet].IsCount ? (sheet + 1) * 100 + level * 10 : RowValue(sheet, level);

    private void WriteAllSheets()
    {
        for (var s = 0; s < Fields.Length; s++)
        {
            var values = new float[Rows];
            for (var l = 0; l < Rows; l++) values[l] = RowValue(s, l);
            _fx.WriteSheet(Fields[s].Sheet, values);
        }
    }

    /// <summary>The level a full reload gives a player who has none: 1, but 0 for the extra goods stores.</summary>
    private static int NewPlayerLevel(int sheet) => Fields[sheet].Sheet is "GoodsCapacity2" or "GoodsCapacity3" ? 0 : 1;

    /// <summary>
    /// Theories pass the sheet's name and look up its index here; a name that is not in Fields
    /// gives -1, which then fails as an array index.
    /// </summary>
    private static int IndexOf(string sheet) => Array.FindIndex(Fields, f => f.Sheet == sheet);

    public static TheoryData<string, int, int> SheetLevels()
    {
        // Four cases per sheet: first row, a middle row, last row, and a level past the end. The
        // third number is the row that must be read, so level 9 pairs with row 4.
        var data = new TheoryData<string, int, int>();
        foreach (var f in Fields)
        {
            data.Add(f.Sheet, 0, 0);
            data.Add(f.Sheet, 2, 2);
            data.Add(f.Sheet, 4, 4);  // the table's last row
            data.Add(f.Sheet, 9, 4);  // beyond the table: the last row is read
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(SheetLevels))]
    public void Reloading_one_sheet_reads_its_level_and_leaves_every_other_value_alone(string sheet, int level, int row)
    {
        WriteAllSheets();
        // Without the unlock, four of the milk sheets would stay at level 0 on the full reload,
        // and the check against NewPlayerLevel below would fail for them.
        GameData.IsUnlockMilk = true;
        GameValue.LoadValue();
        var before = Fields.Select(f => f.Field()).ToArray();
        var s = IndexOf(sheet);
        // Proves the starting values first, so that the later comparison with before is made
        // against known rows and not against fields that were never filled.
        for (var other = 0; other < Fields.Length; other++) Assert.Equal(Expected(other, NewPlayerLevel(other)), before[other]);

        GameData.SetLevelValue(sheet, level);
        GameValue.LoadValue(sheet);

        Assert.Equal(Expected(s, row), Fields[s].Field());
        for (var other = 0; other < Fields.Length; other++)
            if (other != s) Assert.Equal(before[other], Fields[other].Field());
        Assert.Equal(level, GameData.GetLevelValue(sheet)); // a single reload never changes the stored level
        // Checks both ways: the message must be there for level 9, which falls back to row 4, and
        // must be absent for levels 0, 2 and 4.
        Assert.Equal(level != row, _fx.Log.Contains($"[GameValue] {sheet} has no row for level {level}"));
    }

    [Fact]
    public void A_full_reload_reads_every_sheet_at_its_own_stored_level()
    {
        WriteAllSheets();
        GameData.IsUnlockMilk = true;
        // Levels cycle through 0 to 4 along the table, so neighbouring sheets differ and a value
        // read at another sheet's level shows up as a wrong row.
        for (var s = 0; s < Fields.Length; s++) GameData.SetLevelValue(Fields[s].Sheet, s % Rows);

        GameValue.LoadValue();

        for (var s = 0; s < Fields.Length; s++)
        {
            // Stored 0 becomes 1 except for the two extra goods stores.
            var level = s % Rows;
            var sheet = Fields[s].Sheet;
            if (level == 0 && sheet is not ("GoodsCapacity2" or "GoodsCapacity3")) level = 1;
            // Assert.True with a message is used so that a failure names the sheet, which a bare
            // comparison inside the loop would not.
            Assert.True(Expected(s, level) == Fields[s].Field(), $"{sheet}: {Fields[s].Field()} != {Expected(s, level)}");
            Assert.Equal(level, GameData.GetLevelValue(sheet));
        }
    }

    /// <summary>
    /// While milk is locked only the four listed milk sheets stay at 0; the other MC_ sheets go to
    /// level 1 all the same. With milk unlocked the list is empty and just the two extra stores
    /// stay at 0.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "MC_ChocolateUnitPrice", "MC_PickupSpeed", "MC_TruckSpeed", "MC_WorkerSpeed" })]
    [InlineData(true, new string[0])]
    public void A_new_player_gets_level_one_everywhere_but_the_extra_stores_and_the_locked_milk_sheets(bool milkUnlocked, string[] stayAtZero)
    {
        WriteAllSheets();
        if (milkUnlocked) GameData.IsUnlockMilk = true;

        GameValue.LoadValue();

        string[] zero = ["GoodsCapacity2", "GoodsCapacity3", .. stayAtZero];
        foreach (var (sheet, field, _) in Fields)
        {
            var level = zero.Contains(sheet) ? 0 : 1;
            Assert.True(level == GameData.GetLevelValue(sheet), sheet);
            Assert.Equal(Expected(IndexOf(sheet), level), field());
        }
    }

    [Fact]
    public void The_milk_speed_sheets_move_to_level_one_on_the_reload_after_the_unlock()
    {
        // The first reload runs with milk locked and leaves MC_WorkerSpeed at 0. Setting the
        // unlock changes no level by itself; the second LoadValue() is what raises the stored 0 to
        // 1 and reads that row.
        WriteAllSheets();
        GameValue.LoadValue();
        Assert.Equal(0, GameData.GetLevelValue("MC_WorkerSpeed"));
        Assert.Equal(1, GameData.GetLevelValue("MC_NumberOfWorkers"));

        GameData.IsUnlockMilk = true;
        GameValue.LoadValue();

        Assert.Equal(1, GameData.GetLevelValue("MC_WorkerSpeed"));
        Assert.Equal(Expected(IndexOf("MC_WorkerSpeed"), 1), GameValue.MC_WorkerSpeed);
    }

    /// <summary>
    /// The highest store built decides, not the number of stores: store 3 without store 2 gives 3
    /// lines, the same as both together.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(1, 0, 2)]
    [InlineData(0, 1, 3)]
    [InlineData(2, 1, 3)]
    public void Line_count_follows_the_extra_stores_that_are_built(int store2Level, int store3Level, int lines)
    {
        WriteAllSheets();
        // WriteAllSheets gives even level 0 a size above zero, such as 700.75 for GoodsCapacity2.
        // These two sheets replace it with 0, so that level 0 stands for a store without capacity.
        _fx.WriteSheet("GoodsCapacity2", 0f, 50f, 80f);
        _fx.WriteSheet("GoodsCapacity3", 0f, 70f);
        GameData.SetLevelValue("GoodsCapacity2", store2Level);
        GameData.SetLevelValue("GoodsCapacity3", store3Level);

        GameValue.LoadValue();

        Assert.Equal(lines, GameValue.LineCount);
    }

    /// <summary>
    /// Cut towards zero is not rounding down: -2.5 gives -2, not -3. A value beyond the int range,
    /// such as 3e9, must stop at int.MaxValue instead of wrapping.
    /// </summary>
    [Theory]
    [InlineData(3.9f, 3)]
    [InlineData(0.99f, 0)]
    [InlineData(-2.5f, -2)]
    [InlineData(3e9f, int.MaxValue)]
    public void Counts_take_the_row_value_cut_towards_zero(float value, int count)
    {
        _fx.WriteSheet("NumberOfWorkers", 0f, value);
        GameData.SetLevelValue("NumberOfWorkers", 1);

        GameValue.LoadValue("NumberOfWorkers");

        Assert.Equal(count, GameValue.NumberOfWorkers);
    }

    [Fact]
    public void A_negative_level_reads_the_first_row_and_a_missing_sheet_keeps_the_value()
    {
        // Level -3 must read row 0, which is 5. CapacityOfTrucks gets no sheet, so its reload has
        // nothing to read and must leave the 42 set by hand.
        _fx.WriteSheet("TruckSpeed", 5f, 15f);
        GameValue.CapacityOfTrucks = 42f;
        GameData.SetLevelValue("TruckSpeed", -3);

        GameValue.LoadValue("TruckSpeed");
        GameValue.LoadValue("CapacityOfTrucks");

        Assert.Equal(5f, GameValue.TruckSpeed);
        Assert.Equal(42f, GameValue.CapacityOfTrucks);
        Assert.True(_fx.Log.Contains("[GameValue] CapacityOfTrucks has no rows; the value stays 42"));
    }

    public static TheoryData<string, ProductionChange?> FollowUps()
    {
        var data = new TheoryData<string, ProductionChange?>
        {
            { "GoodsCapacity1", ProductionChange.GoodsCapacity1 },
            { "GoodsCapacity2", ProductionChange.GoodsCapacity2 },
            { "GoodsCapacity3", ProductionChange.GoodsCapacity3 },
            { "MC_GoodsCapacity", ProductionChange.MC_GoodsCapacity },
            { "NumberOfWorkers", ProductionChange.NumberOfWorkers },
            { "NumberOfFroklifts", ProductionChange.NumberOfFroklifts },
            { "NumberOfTrucks", ProductionChange.NumberOfTrucks },
            { "MC_NumberOfWorkers", ProductionChange.MC_NumberOfWorkers },
            { "MC_NumberOfPickups", ProductionChange.MC_NumberOfPickups },
            { "MC_NumberOfTrucks", ProductionChange.MC_NumberOfTrucks },
            { "Plantation", null },
            { "numberofworkers", null },
        };
        // Sheets named here already have a row above with the change they announce. The loop below
        // adds the remaining entries of Fields as silent ones, so a new field is tested as silent
        // unless it is listed in both places.
        string[] counted = ["GoodsCapacity1", "GoodsCapacity2", "GoodsCapacity3", "MC_GoodsCapacity", "NumberOfWorkers",
            "NumberOfFroklifts", "NumberOfTrucks", "MC_NumberOfWorkers", "MC_NumberOfPickups", "MC_NumberOfTrucks"];
        foreach (var f in Fields)
            if (!counted.Contains(f.Sheet)) data.Add(f.Sheet, null);
        return data;
    }

    [Theory]
    [MemberData(nameof(FollowUps))]
    public void Counts_and_store_sizes_are_announced_once_and_nothing_else_is(string sheet, ProductionChange? expected)
    {
        WriteAllSheets();
        GameValue.LoadValue();
        var heard = new List<ProductionChange>();
        // Subscribed only after the full reload, so the list holds just what the single reload
        // below announces.
        GameValue.Changed += heard.Add;

        GameValue.LoadValue(sheet);

        // Comparing the whole list catches a repeated announcement as well as a wrong one; null
        // stands for an empty list, as for the unknown sheet and the name in the wrong case.
        Assert.Equal(expected is { } change ? new[] { change } : Array.Empty<ProductionChange>(), heard);
    }

    [Fact]
    public void A_new_goods_line_is_counted_before_the_factory_hears_of_it()
    {
        _fx.WriteSheet("GoodsCapacity2", 0f, 50f);
        GameValue.LoadValue("GoodsCapacity2");
        Assert.Equal(1, GameValue.LineCount);
        var seen = new List<(float Size, int Lines)>();
        // The listener copies both values at the moment it is called. The pair (50, 2) therefore
        // needs the size and the line count to be set before Changed is raised; raising it earlier
        // would record old values.
        GameValue.Changed += c => seen.Add((GameValue.GoodsCapacity2, GameValue.LineCount));

        GameData.SetLevelValue("GoodsCapacity2", 1);
        GameValue.LoadValue("GoodsCapacity2");

        Assert.Equal(new[] { (50f, 2) }, seen);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_others_still_hear_and_a_removed_one_does_not()
    {
        _fx.WriteSheet("NumberOfTrucks", 1f, 2f);
        var heard = 0;
        var removed = 0;
        // A named local function, because -= needs a delegate equal to the one that was added.
        void Removed(ProductionChange _) => removed++;
        // The failing listener is added first, so the later one hears the change only if the
        // exception is caught for each listener separately.
        GameValue.Changed += _ => throw new InvalidOperationException("broken group");
        GameValue.Changed += Removed;
        GameValue.Changed += _ => heard++;
        GameValue.Changed -= Removed;

        GameValue.LoadValue("NumberOfTrucks");

        Assert.Equal(1, heard);
        Assert.Equal(0, removed);
        // The failing listener stays subscribed: it and the counting one make 2. A listener left
        // on the static event by another test would break this count.
        Assert.Equal(2, GameValue.ListenerCount);
        Assert.True(_fx.Log.Contains("[GameValue] a listener of NumberOfTrucks failed"));
    }

    [Theory]
    [InlineData(0, 0f, 0f, 1f, 1f, 2)]
    [InlineData(0, 5f, 0f, 2f, 1f, 2)]
    [InlineData(0, 0f, 30f, 1f, 1f, 4)]
    [InlineData(1, 5f, 30f, 1f, 1f, 2)] // the boosts run on map 0, not on map 1
    public void A_full_reload_sets_the_ratios_from_the_current_maps_boosts(int map, float workTime, float doubleIncome,
        float workRatio, float forkliftRatio, int earnings)
    {
        GameData.DoubleWorkTime[0] = workTime;
        // A negative time must count as no boost: the row for map 1 still expects a forklift ratio
        // of 1.
        GameData.DoubleForkliftTime[1] = -1f;
        GameData.DoubleEarningsTime = doubleIncome; // stored for map 0
        GameData.Map = map;
        // A stale value that no case expects, so the reload has to write the ratio even when no
        // boost runs.
        GameValue.WorkSpeeRatio = 7f;

        GameValue.LoadValue();

        Assert.Equal(workRatio, GameValue.WorkSpeeRatio);
        Assert.Equal(forkliftRatio, GameValue.ForkliftSpeedRatio);
        Assert.Equal(1f, GameValue.TruckSpeeRatio);
        Assert.Equal(1f, GameValue.MC_WorkSpeeRatio);
        Assert.Equal(earnings, GameValue.EarningsRatio);
    }

    /// <summary>
    /// The two factors multiply: double income alone gives 2, the CEO alone gives 2, both give 4.
    /// The full reload test above expects 2 without a boost, which matches the CEO row.
    /// </summary>
    [Theory]
    [InlineData(1f, true, 2)]
    [InlineData(2f, true, 4)]
    [InlineData(1f, false, 1)]
    [InlineData(2f, false, 2)]
    public void Earnings_ratio_doubles_for_double_income_and_again_for_the_ceo(float doubleRatio, bool ceo, int expected) =>
        Assert.Equal(expected, GameValue.EarningsRatioOf(doubleRatio, ceo));
}
