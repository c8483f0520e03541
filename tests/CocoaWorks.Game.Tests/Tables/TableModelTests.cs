/*
 * Exercises the lookups and rules that sit on top of the loaded tables: chest draws, orders,
 * missions, managers, the battle pass, maps and areas. Each test writes its table first and then
 * reads the model's singleton, which loads those rows. Random draws use seeded generators and many
 * repeats, so ranges and reachable outcomes can be checked with the same result on each run. Map
 * progress kept in the save data has a class of its own, because it needs a save fixture beside
 * the table fixture.
 */
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;

namespace CocoaWorks.Game.Tests.Tables;

public sealed class TableModelTests : IDisposable
{
    private readonly TableFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// The first three rows share chest 5001 and are merged into one chest, while the fourth
    /// carries a draw type the model does not know. The first two arguments are raw JSON arrays, so
    /// a test controls both the draw range and the card pool.
    /// </summary>
    private void WriteChest(string managerDraw, string items, int moneyDraws = 3)
    {
        _fx.Write("Chest",
            "[" +
            $"{{\"ID\":1,\"ChestID\":5001,\"DrawType\":\"manager\",\"DrawTimes\":{managerDraw},\"ItemsID\":{items}}}," +
            $"{{\"ID\":2,\"ChestID\":5001,\"DrawType\":\"money\",\"DrawTimes\":[{moneyDraws}],\"Num\":[10,20]}}," +
            "{\"ID\":3,\"ChestID\":5001,\"DrawType\":\"constracts\",\"DrawTimes\":[0],\"Num\":[2,4]}," +
            "{\"ID\":4,\"ChestID\":5002,\"DrawType\":\"gems\",\"DrawTimes\":[1]}" +
            "]");
    }

    /// <summary>
    /// Two numbers mean from the first up to but not including the second, so [1,3] gives 1 or 2
    /// cards. Equal numbers give exactly that count, and so does a single number.
    /// </summary>
    [Theory]
    [InlineData("[1,1]", 1, 1)]
    [InlineData("[1,3]", 1, 2)]
    [InlineData("[2]", 2, 2)]
    [InlineData("[0,0]", 0, 0)]
    public void Manager_draw_count_has_an_exclusive_upper_bound(string drawTimes, int min, int max)
    {
        WriteChest(drawTimes, "[2001,2002]");
        var model = ChestModel.Instance;
        var random = new Random(7);
        var seen = new HashSet<int>();

        for (var i = 0; i < 200; i++)
        {
            var cards = model.GetChestReward(5001, false, random).Count(r => r.rewardType == Enums.RewardType.Manager);
            Assert.InRange(cards, min, max);
            seen.Add(cards);
        }
        // Staying in range is not enough: for [1,3] both 1 and 2 must have turned up in the 200
        // draws, which makes 2 - 1 + 1 = 2 distinct counts.
        Assert.Equal(max - min + 1, seen.Count);
    }

    [Fact]
    public void Milk_line_cards_and_blanks_are_never_drawn_while_the_line_is_locked()
    {
        // The pool mixes blanks (-1), one ordinary card and two cards of the locked line. With the
        // second argument false only 2001 may appear. With it true 2301 and 2304 join, but the
        // blanks still do not.
        WriteChest("[3,4]", "[-1,2001,2301,2304,-1]");
        var model = ChestModel.Instance;
        var random = new Random(3);

        var locked = Enumerable.Range(0, 100).SelectMany(_ => model.GetChestReward(5001, false, random))
            .Where(r => r.rewardType == Enums.RewardType.Manager).Select(r => r.rewardId).Distinct().ToList();
        var open = Enumerable.Range(0, 100).SelectMany(_ => model.GetChestReward(5001, true, random))
            .Where(r => r.rewardType == Enums.RewardType.Manager).Select(r => r.rewardId).Distinct().OrderBy(x => x).ToList();

        Assert.Equal(new[] { 2001 }, locked);
        Assert.Equal(new[] { 2001, 2301, 2304 }, open);
        // Called with the card list alone, SplitMag filters as if the line were locked.
        Assert.Equal(new[] { 2001 }, model.SplitMag(model.chestDic[5001].Manager!));
    }

    /// <summary>
    /// The money row's count of 3 is the total of coin and contract rewards, even though the
    /// contract row asks for 0 draws. How the 3 are split is random, so coins can number 0 to 3.
    /// </summary>
    [Fact]
    public void Coins_and_contracts_together_make_the_money_rows_count_in_order()
    {
        WriteChest("[1,1]", "[2001]", moneyDraws: 3);
        var model = ChestModel.Instance;
        var random = new Random(11);
        var coinCounts = new HashSet<int>();

        for (var i = 0; i < 300; i++)
        {
            var rewards = model.GetChestReward(5001, false, random);
            var kinds = rewards.Select(r => r.rewardType).ToList();
            Assert.Equal(Enums.RewardType.Manager, kinds[0]);
            var rest = kinds.Skip(1).ToList();
            Assert.Equal(3, rest.Count);
            // Sorting coins ahead of the rest must change nothing, which proves that no contract
            // comes before a coin.
            Assert.Equal(rest.OrderBy(k => k == Enums.RewardType.Money ? 0 : 1).ToList(), rest);
            foreach (var r in rewards.Where(r => r.rewardType == Enums.RewardType.Money)) Assert.InRange(r.rewardNum, 10, 20);
            foreach (var r in rewards.Where(r => r.rewardType == Enums.RewardType.Contract)) Assert.InRange(r.rewardNum, 2, 4);
            coinCounts.Add(rest.Count(k => k == Enums.RewardType.Money));
        }
        // The repeats must reach each possible split, including no coins at all and no contracts
        // at all.
        Assert.Equal(new[] { 0, 1, 2, 3 }, coinCounts.OrderBy(x => x));
    }

    [Fact]
    public void Unknown_draw_types_and_chest_ids_are_logged()
    {
        WriteChest("[1,1]", "[2001]");
        var model = ChestModel.Instance;

        // This line is logged while the table loads, before any chest is requested, and the
        // unknown row does not stop the load.
        Assert.Contains(_fx.Log.Lines, l => l.Message == "wrong drawTypegems");
        Assert.Null(model.GetChestByChestID(9999));
        Assert.Empty(model.GetChestReward(9999, false, new Random(1)));
        Assert.Contains(_fx.Log.Lines, l => l.Message == "wrong chestID9999");
    }

    /// <summary>
    /// An unknown ID logs and returns the first row, so ID 9 gives order 1. Callers get a usable
    /// order instead of null as long as the table has rows.
    /// </summary>
    [Fact]
    public void Order_lookup_by_id_falls_back_to_the_first_row()
    {
        _fx.Write("OrderForm", "[{\"ID\":1,\"Weight\":5},{\"ID\":2,\"VIPOrder\":true,\"CommodityType\":2}]");
        var model = OrderModel.Instance;

        Assert.True(model.GetOrderVoByID(2)!.VIPOrder);
        Assert.True(model.GetOrderVoByID(2)!.IsMilk);
        Assert.Equal(1, model.GetOrderVoByID(9)!.ID);
        Assert.Contains(_fx.Log.Lines, l => l.Message == "wrong id 9");
    }

    [Fact]
    public void Empty_order_table_logs_and_gives_no_row()
    {
        _fx.Write("OrderForm", "[]");

        // With no rows there is no first row to fall back to, so null is the result and callers
        // must be ready for it.
        Assert.Null(OrderModel.Instance.GetOrderVoByID(1));
        Assert.Contains(_fx.Log.Lines, l => l.Message == "orderList empty");
    }

    /// <summary>
    /// IDs outside the table move to the nearest end: 0 gives mission 1, and 7 gives mission 3, the
    /// last of three.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 2)]
    [InlineData(7, 3)]
    public void Mission_lookup_clamps_the_id(int id, int expected)
    {
        _fx.Write("Missions", "[{\"ID\":1},{\"ID\":2},{\"ID\":3,\"RewardType\":\"money\"}]");

        Assert.Equal(expected, MissionsModel.Instance.GetVOByID(id)!.ID);
        Assert.True(MissionsModel.Instance.GetVOByID(3)!.PaysCoins);
    }

    [Theory]
    [InlineData("FinishVIPOrder", false)]
    [InlineData("ActiveDoubleIncome", false)]
    [InlineData("GetManagerCard", false)]
    [InlineData("NumberOfWorkers", true)]
    [InlineData("MC_NumberOfTrucks", true)]
    public void Event_missions_count_events_and_the_others_count_levels(string type, bool recordsLevel)
    {
        // The table is empty because the answer depends on the type name alone, not on any row.
        _fx.Write("Missions", "[]");

        Assert.Equal(recordsLevel, MissionsModel.Instance.IfRecordLevel(type));
    }

    /// <summary>
    /// Unknown card IDs return the first manager, but an upgrade lookup does not fall back: level 2
    /// of card 2001 gives null. Where two upgrade rows share card and level, the first wins, so
    /// SkillParam1 is 25 and not 1.
    /// </summary>
    [Fact]
    public void Manager_lookups_fall_back_to_the_first_row_with_their_log_lines()
    {
        _fx.Write("Manager", "[{\"CardID\":2001,\"Area\":\"Plantation\",\"ManagerCardPic\":\"a\"},{\"CardID\":2101,\"Area\":\"Plantation\",\"ManagerCardPic\":\"b\"},{\"CardID\":2002,\"Area\":\"Production\",\"ManagerCardPic\":\"c\"}]");
        _fx.Write("ManagerUpgrade", "[{\"CardID\":2001,\"CardLevel\":0,\"SkillParam1\":30},{\"CardID\":2001,\"CardLevel\":1,\"SkillParam1\":25},{\"CardID\":2001,\"CardLevel\":1,\"SkillParam1\":1}]");
        var managers = ManagerModel.Instance;

        Assert.Equal(new[] { 2001, 2101 }, managers.GetValueByArea("Plantation").Select(m => m.CardID));
        Assert.Equal("c", managers.GetMagPic(2002));
        Assert.Equal("a", managers.GetMagPic(42));
        Assert.Contains(_fx.Log.Lines, l => l.Message == "错误的ID 42");
        Assert.Equal(2001, managers.GetVOByID(43)!.CardID);
        Assert.Contains(_fx.Log.Lines, l => l.Message == "wrong id 43");
        Assert.Equal(25f, ManagerUpgradeModel.Instance.GetValueByName(2001, 1)!.SkillParam1);
        Assert.Null(ManagerUpgradeModel.Instance.GetValueByName(2001, 2));
    }

    /// <summary>
    /// The Xp column holds the cost of each step, and loading adds it up: 0, 3, 5 become thresholds
    /// 0, 3 and 8. So 2 points stay at level 1, 3 points reach level 2, and 8 or more reach level
    /// 3, after which there is no next level.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(8, 3)]
    [InlineData(100, 3)]
    public void Battle_pass_experience_is_summed_into_level_thresholds(int xp, int level)
    {
        _fx.Write("BattlePass", "[{\"ID\":1,\"Level\":1,\"Xp\":0},{\"ID\":2,\"Level\":2,\"Xp\":3},{\"ID\":3,\"Level\":3,\"Xp\":5}]");
        var pass = BattleActionModel.Instance;

        pass.LoadLevel(xp);

        Assert.Equal(level, pass.CurrentLevel!.Level);
        Assert.Equal(level == 3 ? null : level + 1, pass.NextLevel?.Level);
        Assert.Equal(8, pass.GetBattleVO(3)!.Xp);
        Assert.Null(pass.GetBattleVO(4));
    }

    /// <summary>
    /// A map counts as reached when the orders equal its requirement. With 10 orders map 1 is
    /// reached and map 2, which needs 20, is next. With 50 each requirement is met, so nothing is
    /// left to show.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(10, 2)]
    [InlineData(50, null)]
    public void Map_progress_is_the_first_available_map_still_out_of_reach(int orders, int? expected)
    {
        _fx.Write("WorldFactory", "[{\"ID\":0,\"OrderRequirement\":0,\"Available\":true},{\"ID\":1,\"OrderRequirement\":10,\"Available\":true},{\"ID\":2,\"OrderRequirement\":20,\"Available\":true},{\"ID\":3,\"OrderRequirement\":40,\"Available\":false}]");

        Assert.Equal(expected, MapModel.Instance.CurrProgressMapVO(orders)?.ID);
    }

    [Fact]
    public void New_map_dot_ignores_the_first_map_and_entered_maps()
    {
        _fx.Write("WorldFactory", "[{\"ID\":0,\"OrderRequirement\":0,\"Available\":true},{\"ID\":1,\"OrderRequirement\":10,\"Available\":true}]");
        var maps = MapModel.Instance;

        // Map 0 is already reached and reported as not entered here, yet gives no dot, so it must
        // be skipped. Map 1 raises the dot from 10 orders on, until the callback says it was
        // entered.
        Assert.False(maps.HaveNewMapNotEnter(5, _ => false));
        Assert.True(maps.HaveNewMapNotEnter(10, _ => false));
        Assert.False(maps.HaveNewMapNotEnter(10, id => id == 1));
    }

    /// <summary>
    /// Rows of one area are returned in file order even when another area's row sits between them.
    /// </summary>
    [Fact]
    public void Area_rows_keep_table_order()
    {
        _fx.Write("AreaMap", "[{\"Area\":\"Office\",\"SheetName\":\"B\"},{\"Area\":\"Plantation\",\"SheetName\":\"A\"},{\"Area\":\"Office\",\"SheetName\":\"C\",\"Percentage\":1}]");

        var rows = AreaModel.Instance.GetValueByName("Office");

        Assert.Equal(new[] { "B", "C" }, rows.Select(r => r.SheetName));
        Assert.Equal(1, rows[1].Percentage);
        Assert.Equal(7, AreaModel.TopLevel("Pasture"));
        Assert.Equal(10, AreaModel.TopLevel("Office"));
    }
}

/// <summary>
/// The save fixture is created first and disposed last, so the table fixture sets up and cleans up
/// while the save fixture is still in place.
/// </summary>
public sealed class MapProgressTests : IDisposable
{
    private readonly Data.SaveFixture _save = new();
    private readonly TableFixture _fx = new();

    public void Dispose()
    {
        _fx.Dispose();
        _save.Dispose();
    }

    [Fact]
    public void Entered_maps_are_remembered_and_silence_the_new_map_dot()
    {
        _fx.Write("WorldFactory", "[{\"ID\":0,\"OrderRequirement\":0,\"Available\":true},{\"ID\":1,\"OrderRequirement\":10,\"Available\":true},{\"ID\":2,\"OrderRequirement\":30,\"Available\":true}]");
        var maps = MapModel.Instance;
        // The overloads without arguments take the order count from here. With 12 orders map 1
        // (10) is reached and not yet entered, and map 2 (30) is the next goal.
        GameData.OrderCompletedCountGlobal = 12;

        Assert.Equal(2, maps.CurrProgressMapVO()!.ID);
        Assert.False(maps.IsEnteredMap(1));
        Assert.True(maps.HaveNewMapNotEnter());

        maps.SaveEnterMap(1);

        Assert.True(maps.IsEnteredMap(1));
        Assert.False(maps.HaveNewMapNotEnter());
        GameData.Map = 2; // the flag is global, not per map
        Assert.True(maps.IsEnteredMap(1));
    }
}
