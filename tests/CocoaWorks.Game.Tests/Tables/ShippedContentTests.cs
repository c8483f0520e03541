/*
 * Loads the tables map by map through ShippedTables and checks the rules that hold within and
 * between them: unbroken numbering, stages, prices, limits and references to other tables. Each
 * test creates its ShippedTables before it touches the model singletons, because those are then
 * read for that map, and disposes it when done. Many tests end by requiring t.Problems to be
 * empty, so anything recorded there during the test fails it too.
 */
using CocoaWorks.Engine;
using CocoaWorks.Game.Data.Tables;

namespace CocoaWorks.Game.Tests.Tables;

/// <summary>Checks over the tables the game ships, read through the game's own models.</summary>
public sealed class ShippedContentTests
{
    /// <summary>
    /// Serves both as the closed list of areas a row may name and as the list of areas that must
    /// have managers.
    /// </summary>
    private static readonly string[] AreaNames = { "Plantation", "Production", "Office", "Pasture", "MCProduction" };

    // Regrowth times fall as they are upgraded; every other sheet grows.
    private static bool Falls(string sheet) => sheet is "TreeRecovery" or "MC_CowRecovery";

    [Theory]
    [MemberData(nameof(ShippedTables.Maps), MemberType = typeof(ShippedTables))]
    public void Global_table_holds_every_key_once(int map)
    {
        using var t = new ShippedTables(map);
        var path = Path.Combine(ShippedTables.DocFolder, TableLoader.MapPath(map), "Global");
        var rows = TableLoader.LoadRows<GlobalVO>("Doc/" + TableLoader.MapPath(map) + "Global", "values");

        var names = rows.Select(r => r.GlobalParamName).ToList();
        // The table must follow the enum's own order, from 0 up to but not including End. A member
        // added before End therefore needs a row at the same position in each map's table.
        var expected = Enumerable.Range(0, (int)GlobalNum.End).Select(i => ((GlobalNum)i).ToString()).ToList();
        Assert.Equal(expected, names);
        for (var key = (GlobalNum)0; key < GlobalNum.End; key++)
            Assert.NotNull(GloBalModel.Instance.GetGlobalVoByType(key));
        Assert.Empty(t.Problems);
        Assert.True(File.Exists(path + ".json"));
    }

    [Theory]
    [MemberData(nameof(ShippedTables.Maps), MemberType = typeof(ShippedTables))]
    public void Milk_line_price_is_a_whole_number_the_unlock_page_can_show(int map)
    {
        using var t = new ShippedTables(map);

        var cost = GloBalModel.Instance.GetConfig(GlobalNum.UnlockMilkChocolateProductionLineCost);

        // The upper bound keeps the price within an int, and the next check rejects a fraction
        // such as 1500.5.
        Assert.InRange(cost, 1000, int.MaxValue);
        Assert.Equal(Math.Truncate(cost), cost);
    }

    [Theory]
    [MemberData(nameof(ShippedTables.Maps), MemberType = typeof(ShippedTables))]
    public void Area_table_names_each_known_sheet_once_under_a_known_area(int map)
    {
        using var t = new ShippedTables(map);
        var rows = AreaModel.Instance.Rows;

        // Sorting both sides makes the row order irrelevant, but a sheet that is listed twice or
        // left out still breaks the equality.
        Assert.Equal(SheetNames.All.OrderBy(n => n), rows.Select(r => r.SheetName).OrderBy(n => n));
        Assert.All(rows, r => Assert.Contains(r.Area, AreaNames));
        Assert.Equal(Enumerable.Range(1, rows.Count), rows.Select(r => r.ID));
        Assert.Contains(rows, r => r.Area == "Office" && r.SheetName == "ChocolateUnitPrice");
        Assert.Empty(t.Problems);
    }

    [Theory]
    [MemberData(nameof(ShippedTables.Maps), MemberType = typeof(ShippedTables))]
    public void Every_sheet_runs_level_by_level_through_its_areas_stages(int map)
    {
        using var t = new ShippedTables(map);

        foreach (var area in AreaModel.Instance.Rows)
        {
            var rows = t.Sheet(area.SheetName);
            var top = AreaModel.TopLevel(area.Area);
            Assert.True(rows.Count > 1, area.SheetName);
            for (var i = 0; i < rows.Count; i++)
            {
                var r = rows[i];
                // The position in the list is the level, which is what lets other tests use a
                // level directly as an index.
                Assert.Equal(i, r.Level);
                Assert.Equal(map, r.Map);
                // A sheet may begin above stage 1, as GoodsCapacity2 does at stage 3, so the first
                // row is only held to the area's range.
                Assert.InRange(r.Stage, 1, top);
                Assert.True(r.Level <= r.StageMaxLevel, $"{area.SheetName} {i}: level above its stage's top");
                if (i > 0)
                {
                    // Take a stage 1 whose rows carry StageMaxLevel 10. Level 10 is its last row,
                    // since level 11 would exceed that top, and level 11 must then open stage 2
                    // with a top of its own.
                    var p = rows[i - 1];
                    Assert.True(r.Stage == p.Stage || r.Stage == p.Stage + 1, $"{area.SheetName} {i}: stage skipped");
                    Assert.True(r.Stage != p.Stage || r.StageMaxLevel == p.StageMaxLevel, $"{area.SheetName} {i}: stage top differs");
                    // A new stage starts right after the previous stage's top (level 0 shares level 1's stage).
                    if (r.Stage != p.Stage) Assert.Equal(p.StageMaxLevel + 1, r.Level);
                }
                Assert.False(string.IsNullOrEmpty(r.Name));
                Assert.False(string.IsNullOrEmpty(r.Des));
            }
            // The sheet has to reach the area's top stage and stop exactly at that stage's top
            // level, so no promised level is without a row.
            var last = rows[^1];
            Assert.Equal(top, last.Stage);
            Assert.Equal(last.Level, last.StageMaxLevel);
        }
        Assert.Empty(t.Problems);
    }

    [Theory]
    [MemberData(nameof(ShippedTables.Maps), MemberType = typeof(ShippedTables))]
    public void Upgrades_always_improve_and_always_cost_more(int map)
    {
        using var t = new ShippedTables(map);

        foreach (var sheet in SheetNames.All)
        {
            var rows = t.Sheet(sheet);
            // Starts with level 2 against level 1. Level 0 stays out of the comparison, so its
            // value is not bound to the direction of the sheet.
            for (var i = 2; i < rows.Count; i++)
            {
                if (Falls(sheet)) Assert.True(rows[i].Value < rows[i - 1].Value, $"{sheet} {i}: value does not fall");
                else Assert.True(rows[i].Value > rows[i - 1].Value, $"{sheet} {i}: value does not grow");
            }
            // The last row is left out because its cost must be 0, as checked below: there is no
            // further level to buy. With levels 0 to 3, only the costs of levels 1 and 2 are
            // compared here.
            for (var i = 2; i < rows.Count - 1; i++)
                Assert.True(rows[i].Cost > rows[i - 1].Cost, $"{sheet} {i}: cost does not grow");
            // Speed bonuses start at +0 %; everything else starts above zero.
            Assert.True(rows[1].Cost > 0 && (rows[1].Value > 0 || (sheet.EndsWith("Speed", StringComparison.Ordinal) && rows[1].Value == 0)), sheet);
            Assert.Equal(0f, rows[^1].Cost);
        }
    }

    [Theory]
    [MemberData(nameof(ShippedTables.Maps), MemberType = typeof(ShippedTables))]
    public void Extra_stores_start_closed_and_open_by_a_purchase_from_their_stage(int map)
    {
        using var t = new ShippedTables(map);

        foreach (var sheet in new[] { "GoodsCapacity2", "GoodsCapacity3" })
        {
            // Level 0 is the closed state: it holds nothing, but its cost is the price of opening
            // the store. A stage above 1 keeps that purchase from being on offer at the start.
            var closed = t.Sheet(sheet)[0];
            Assert.Equal(0f, closed.Value);
            Assert.True(closed.Cost > 0);
            Assert.True(closed.Stage > 1);
        }
        Assert.Equal(3, t.Sheet("GoodsCapacity2")[0].Stage);
        // The first store differs from the other two in that it already has room at level 0.
        Assert.True(t.Sheet("GoodsCapacity1")[0].Value > 0);
        Assert.Equal(1, t.Sheet("NumberOfWorkers")[1].Value);
    }

    [Theory]
    [MemberData(nameof(ShippedTables.Maps), MemberType = typeof(ShippedTables))]
    public void Actor_counts_stay_within_what_the_scenes_hold(int map)
    {
        using var t = new ShippedTables(map);

        // Four milk submit points, eight submit points for forklifts (the rest queue), sixty trees for sixteen pickers.
        Assert.Equal(4f, t.Sheet("MC_NumberOfPickups")[^1].Value);
        // Reading the last row is enough to cap the levels from 1 up, because
        // Upgrades_always_improve_and_always_cost_more requires these values to grow with the
        // level.
        Assert.InRange(t.Sheet("NumberOfFroklifts")[^1].Value, 1, 10);
        Assert.InRange(t.Sheet("NumberOfWorkers")[^1].Value, 1, 16);
        // Values are stored as floats, so a count such as 2.5 could be written in a table;
        // truncation must leave each one unchanged.
        foreach (var sheet in new[] { "NumberOfWorkers", "NumberOfFroklifts", "NumberOfTrucks", "MC_NumberOfWorkers", "MC_NumberOfPickups", "MC_NumberOfTrucks" })
            Assert.All(t.Sheet(sheet), r => Assert.Equal(Math.Truncate(r.Value), r.Value));
    }

    [Theory]
    [MemberData(nameof(ShippedTables.Maps), MemberType = typeof(ShippedTables))]
    public void Every_area_has_two_managers_with_a_level_row_from_0_to_10(int map)
    {
        using var t = new ShippedTables(map);
        var managers = ManagerModel.Instance.GetManagerArr();
        var upgrades = ManagerUpgradeModel.Instance;

        foreach (var area in AreaNames) Assert.True(ManagerModel.Instance.GetValueByArea(area).Count >= 2, area);
        // These card ids must exist on each map. Further managers are allowed, as long as they
        // meet the checks in the loop below.
        foreach (var id in new[] { 2001, 2002, 2003, 2004, 2101, 2102, 2301, 2302, 2303, 2304 })
            Assert.Contains(managers, m => m.CardID == id);
        foreach (var m in managers)
        {
            Assert.Contains(m.Area, AreaNames);
            Assert.Contains(m.Rarity, new[] { 2, 3 });
            Assert.True(m.ManagerDiamonds > 0);
            for (var level = 0; level <= 10; level++)
            {
                var row = upgrades.GetValueByName(m.CardID, level);
                Assert.NotNull(row);
                // Math.Sign reduces the cost to 1 for a positive number and 0 for none. Levels 0
                // to 9 must therefore cost cards, while level 10 is the end and costs nothing.
                Assert.Equal(level == 10 ? 0 : 1, Math.Sign(row.LevelupCardCost));
            }
        }
        Assert.All(upgrades.Rows, r => Assert.Contains(managers, m => m.CardID == r.CardID));
        // Levels 0 to 10 make 11 rows a manager, so 10 managers need 110. Since the loop found
        // each of those rows and the line above rules out unknown cards, the count leaves no room
        // for duplicates or levels past 10.
        Assert.Equal(managers.Count * 11, upgrades.Rows.Count);
        Assert.Empty(t.Problems);
    }

    /// <summary>
    /// The maps are written out here, so a further map needs its two pairs added by hand.
    /// </summary>
    public static readonly TheoryData<int, bool> MapsAndVariants = new()
    {
        { 0, false }, { 0, true }, { 1, false }, { 1, true }, { 2, false }, { 2, true }, { 3, false }, { 3, true },
    };

    [Theory]
    [MemberData(nameof(MapsAndVariants))]
    public void Every_chest_the_game_opens_has_three_draw_rows_and_dark_cards(int map, bool oldVariant)
    {
        using var t = new ShippedTables(map);
        // This switch is static and outlives the test. It is set before ChestModel is first used
        // here, and the finally block resets it even when an assertion fails, so that later tests
        // don't run with the old variant.
        TableLoader.IsOldVersion = () => oldVariant;
        try
        {
            var chests = ChestModel.Instance;
            var managers = ManagerModel.Instance.GetManagerArr();

            foreach (var id in new[] { 5001, 5002, 5003, 6001, 6002 })
            {
                var pack = chests.GetChestByChestID(id);
                Assert.NotNull(pack);
                Assert.NotNull(pack.Manager);
                Assert.NotNull(pack.Money);
                Assert.NotNull(pack.Constracts);
                Assert.NotEmpty(chests.SplitMag(pack.Manager));
                // Apart from -1, each entry must be the card of a manager on this map.
                Assert.All(pack.Manager.ItemsID, c => Assert.True(c == -1 || managers.Any(m => m.CardID == c)));
                // Num is a pair with the lower amount first. Equal amounts pass, so [5,5] is fine
                // and [6,5] is not.
                Assert.Equal(2, pack.Money.Num.Length);
                Assert.True(pack.Money.Num[0] <= pack.Money.Num[1]);
                Assert.True(pack.Money.DrawTimes[0] > 0);
            }
            Assert.Empty(t.Problems);
        }
        finally
        {
            TableLoader.IsOldVersion = static () => false;
        }
    }

    [Theory]
    [MemberData(nameof(ShippedTables.Maps), MemberType = typeof(ShippedTables))]
    public void Orders_and_missions_are_numbered_rows_of_known_kinds(int map)
    {
        using var t = new ShippedTables(map);
        var orders = OrderModel.Instance.orderList;
        var missions = MissionsModel.Instance.missionList;
        var types = Enum.GetNames<Enums.MissionType>();

        Assert.Equal(Enumerable.Range(1, orders.Count), orders.Select(o => o.ID));
        // Each of the three kinds needs at least one row: VIP without milk, ordinary without milk,
        // and milk, where the VIP flag doesn't matter.
        Assert.Contains(orders, o => o.VIPOrder && !o.IsMilk);
        Assert.Contains(orders, o => !o.VIPOrder && !o.IsMilk);
        Assert.Contains(orders, o => o.IsMilk);
        // The limit must be strictly above the quantity, so an order for 30 needs a limit of more
        // than 30.
        Assert.All(orders, o => Assert.True(o.OrderTimeLimit > o.OrderQuantityDemanded && o.Weight > 0));

        Assert.Equal(Enumerable.Range(1, missions.Count), missions.Select(m => m.ID));
        // Compares the two sets of names, so a mission type without a row fails just like a row
        // with an unknown type.
        Assert.Equal(types.OrderBy(x => x), missions.Select(m => m.Type).Distinct().OrderBy(x => x));
        foreach (var m in missions)
        {
            Assert.True(m.Param > 0 && m.Reward > 0, m.NameCN);
            // For these missions the type is also a sheet name and Param is a level. A sheet of 51
            // rows ends at level 50, so Param 50 can be reached and 51 can't.
            if (MissionsModel.Instance.IfRecordLevel(m.Type))
                Assert.True(m.Param < t.Sheet(m.Type).Count, $"mission {m.ID} asks for a level the sheet lacks");
        }
        Assert.Empty(t.Problems);
    }

    [Fact]
    public void World_table_lists_every_map_folder_in_order()
    {
        using var t = new ShippedTables(0);
        var maps = MapModel.Instance.Maps;

        // Map ids start at 0 and match their position, which the comparison of neighbours below
        // relies on.
        Assert.Equal(Enumerable.Range(0, ShippedTables.MapCount), maps.Select(m => m.ID));
        Assert.Equal(0, maps[0].OrderRequirement);
        for (var i = 1; i < maps.Count; i++) Assert.True(maps[i].OrderRequirement > maps[i - 1].OrderRequirement);
        // A map listed here without its own Global table would have no settings to load.
        Assert.All(maps, m => Assert.True(File.Exists(Path.Combine(ShippedTables.DocFolder, TableLoader.MapPath(m.ID), "Global.json"))));
        Assert.Empty(t.Problems);
    }

    [Fact]
    public void Battle_pass_has_thirty_levels_from_zero_experience_with_known_rewards()
    {
        using var t = new ShippedTables(0);
        var pass = BattleActionModel.Instance;
        var managers = ManagerModel.Instance.GetManagerArr();
        var kinds = new[] { BattleActionVO.Money, BattleActionVO.Diamond, BattleActionVO.Contracts };

        Assert.Equal(30, pass.BattleActions.Count);
        Assert.Equal(Enumerable.Range(1, 30), pass.BattleActions.Select(r => r.ID));
        Assert.Equal(0, pass.BattleActions[0].Xp);
        // Strictly rising thresholds mean that no two levels share the same experience.
        for (var i = 1; i < 30; i++) Assert.True(pass.BattleActions[i].Xp > pass.BattleActions[i - 1].Xp);
        foreach (var r in pass.BattleActions)
        {
            Assert.Contains(r.FreeRewardType, kinds);
            Assert.True(r.FreeRewardNum > 0 && r.PassRewardNum > 0);
            // Only the pass side may give a manager, and then ManagerID must name an existing
            // card. Free rewards are held to the three plain kinds above.
            if (r.PassRewardType == BattleActionVO.Manager) Assert.Contains(managers, m => m.CardID == r.ManagerID);
            else Assert.Contains(r.PassRewardType, kinds);
        }
        pass.LoadLevel(0);
        // Starting from 0 must give level 1, in line with row ids that begin at 1.
        Assert.Equal(1, pass.CurrentLevel!.Level);
    }

    [Fact]
    public void Page_table_has_one_row_per_page_type()
    {
        using var t = new ShippedTables(0);

        var rows = UIInfoList.Load().UIList;

        // Compared as a sequence, so the rows must also stand in the order of UIType.All, with
        // none missing or doubled.
        Assert.Equal(UIType.All, rows.Select(r => r.panelType));
        Assert.All(rows, r => Assert.StartsWith("UI/", r.path, StringComparison.Ordinal));
        Assert.Empty(t.Problems);
    }

    [Fact]
    public void Text_ids_list_is_exactly_the_ids_the_tables_use()
    {
        // Gathers ids over all maps; an id used by several of them is kept once.
        var used = new SortedSet<string>(StringComparer.Ordinal);
        for (var map = 0; map < ShippedTables.MapCount; map++)
        {
            // Disposed at the end of each pass, before the next map's tables are opened.
            using var t = new ShippedTables(map);
            foreach (var area in AreaModel.Instance.Rows)
            {
                used.Add(area.Area);
                foreach (var r in t.Sheet(area.SheetName)) { used.Add(r.Name); used.Add(r.Des); }
            }
            foreach (var m in ManagerModel.Instance.GetManagerArr()) { used.Add(m.ManagerName); used.Add(m.ManagerCategory); }
            foreach (var r in ManagerUpgradeModel.Instance.Rows) used.Add(r.SkillDes);
            foreach (var m in MissionsModel.Instance.missionList) used.Add(m.Name);
            foreach (var m in MapModel.Instance.Maps) { used.Add(m.Name); used.Add(m.Des); }
        }
        var listed = File.ReadAllLines(Path.Combine(ShippedTables.RepoRoot, "docs", "text-ids.txt"))
            .Where(l => l.Length > 0).ToList();

        // Has to come before the set comparison, because putting the lines into a set would hide a
        // repeated id.
        Assert.Equal(listed.Count, listed.Distinct().Count());
        // Fails both for an id the tables use but the list lacks and for a listed id that is no
        // longer used.
        Assert.Equal(used, new SortedSet<string>(listed, StringComparer.Ordinal));
    }
}

public sealed class ShippedMilkContentTests
{
    [Theory]
    [MemberData(nameof(ShippedTables.Maps), MemberType = typeof(ShippedTables))]
    public void No_level_has_more_pickups_than_the_pasture_has_milk_submit_points(int map)
    {
        using var t = new ShippedTables(map);
        // Holds for each row, level 0 included, so there is at least one pickup from the start.
        // The upper limit is the game's own constant, so a change to it is followed here.
        Assert.All(t.Sheet("MC_NumberOfPickups"), r => Assert.InRange(r.Value, 1f, CocoaWorks.Game.Production.MilkLine.SubmitPoints));
    }
}
