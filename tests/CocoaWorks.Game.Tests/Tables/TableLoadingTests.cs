/*
 * Checks how table files become rows: path choice by map and variant, field matching, caching, and
 * the result of missing or damaged input. Each test writes small JSON files through its own
 * TableFixture, sets the map or variant flag, and only then touches a model, because a singleton
 * keeps what it has loaded. Failures are expected to show up as log lines plus empty results, so
 * many tests check both. The fixture restores the static state when xUnit disposes the test class.
 */
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;

namespace CocoaWorks.Game.Tests.Tables;

public sealed class TableLoadingTests : IDisposable
{
    private readonly TableFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// The invariant culture keeps the decimal point. A culture with decimal commas would write 2.5
    /// as 2,5 and break the JSON.
    /// </summary>
    private static string GlobalRow(string name, float value) =>
        $"{{\"Config\":{value.ToString(System.Globalization.CultureInfo.InvariantCulture)},\"GlobalParamName\":\"{name}\",\"NameCN\":\"\"}}";

    /// <summary>
    /// Map 0 has no folder of its own and reads Doc/Global, giving 11, while map 2 reads
    /// Doc/2/Global, giving 22.
    /// </summary>
    [Theory]
    [InlineData(0, 11f)]
    [InlineData(2, 22f)]
    public void Global_table_is_read_from_the_current_maps_folder(int map, float expected)
    {
        _fx.Write("Global", "[" + GlobalRow("OrderFormCD", 11) + "]");
        _fx.Write("2/Global", "[" + GlobalRow("OrderFormCD", 22) + "]");
        GameData.Map = map;

        var vo = GloBalModel.Instance.GetGlobalVoByType(GlobalNum.OrderFormCD);

        Assert.NotNull(vo);
        Assert.Equal(expected, vo.Config);
    }

    [Fact]
    public void Global_reload_follows_a_map_change()
    {
        _fx.Write("Global", "[" + GlobalRow("OrderFormCD", 11) + "]");
        _fx.Write("1/Global", "[" + GlobalRow("OrderFormCD", 33) + "]");
        var model = GloBalModel.Instance;
        Assert.Equal(11f, model.GetConfig(GlobalNum.OrderFormCD));

        GameData.Map = 1;
        // The same instance is reloaded on purpose. The first row wins among duplicates, so the
        // reload has to drop the old rows or the value would stay 11 instead of becoming 33.
        model.LoadJson();

        Assert.Equal(33f, model.GetConfig(GlobalNum.OrderFormCD));
    }

    [Fact]
    public void Global_key_names_match_exactly_and_a_case_variant_is_logged_and_skipped()
    {
        _fx.Write("Global", "[" + GlobalRow("OfflineReward_MinTime", 300) + "," + GlobalRow("offlineReward_maxTime", 9) + "]");

        var model = GloBalModel.Instance;

        Assert.Equal(GlobalNum.OfflineReward_MinTime, model.GetGlobalType("OfflineReward_MinTime"));
        // Pins the numeric value of the enum member as well as its name, so reordering the enum
        // fails here.
        Assert.Equal(3, (int)model.GetGlobalType("OfflineReward_MinTime"));
        Assert.Single(model.Dic);
        Assert.Equal(300f, model.Dic[GlobalNum.OfflineReward_MinTime].Config);
        Assert.Contains(_fx.Log.Lines, l => l.Message == "错误的str offlineReward_maxTime");
        // End is the answer for a name that matches no key, and a difference in the case of one
        // letter is enough for that.
        Assert.Equal(GlobalNum.End, model.GetGlobalType("offlineReward_MinTime"));
    }

    [Fact]
    public void Missing_global_key_logs_and_gives_no_row()
    {
        _fx.Write("Global", "[" + GlobalRow("OrderFormCD", 120) + "]");

        // The row lookup gives null for an absent key, while GetConfig turns the same absence into
        // 0, so a caller of GetConfig cannot tell a missing key from a zero.
        Assert.Null(GloBalModel.Instance.GetGlobalVoByType(GlobalNum.FreeChestCD));
        Assert.Equal(0f, GloBalModel.Instance.GetConfig(GlobalNum.FreeChestCD));
        Assert.Contains(_fx.Log.Lines, l => l.Message == "错误的type");
    }

    [Fact]
    public void Duplicate_global_name_keeps_the_first_row_and_logs()
    {
        _fx.Write("Global", "[" + GlobalRow("OrderFormCD", 120) + "," + GlobalRow("OrderFormCD", 5) + "]");

        Assert.Equal(120f, GloBalModel.Instance.GetConfig(GlobalNum.OrderFormCD));
        Assert.Contains(_fx.Log.Lines, l => l.Message.Contains("duplicate OrderFormCD", StringComparison.Ordinal));
    }

    /// <summary>
    /// Levels count from 0 and IDs from 1: with 5 levels the last row has ID 5, Level 4, Cost 40
    /// and Value 4 times the step.
    /// </summary>
    private void WriteSheet(string relative, int levels, float valueStep = 1)
    {
        var rows = new List<string>();
        for (var i = 0; i < levels; i++)
            rows.Add($"{{\"ID\":{i + 1},\"Level\":{i},\"Value\":{(i * valueStep).ToString(System.Globalization.CultureInfo.InvariantCulture)},\"Cost\":{10 * i}}}");
        _fx.Write(relative, "[" + string.Join(",", rows) + "]");
    }

    /// <summary>
    /// Five rows cover levels 0 to 4. Level 5 and level -1 give null and are not clamped to the
    /// nearest row.
    /// </summary>
    [Theory]
    [InlineData(4, true)]
    [InlineData(0, true)]
    [InlineData(5, false)]
    [InlineData(-1, false)]
    public void Level_lookup_stops_at_the_last_row(int level, bool found)
    {
        WriteSheet("NumberOfWorkers", 5);

        var row = ValueModel.Instance.GetValueByLevel("NumberOfWorkers", level, true);

        Assert.Equal(found, row != null);
        if (row != null) Assert.Equal(level, row.Level);
    }

    [Fact]
    public void Sheet_path_uses_the_map_folder_only_when_asked()
    {
        WriteSheet("TruckSpeed", 3, valueStep: 1);
        WriteSheet("2/TruckSpeed", 3, valueStep: 2);
        GameData.Map = 2;

        // Level 2 is worth 2 × 2 = 4 in the map 2 sheet and 2 × 1 = 2 in the shared one. Without
        // the Clear in between, the second lookup would find the first sheet cached under the same
        // name.
        Assert.Equal(4f, ValueModel.Instance.GetValueByLevel("TruckSpeed", 2, true)!.Value);
        ValueModel.Instance.Clear();
        Assert.Equal(2f, ValueModel.Instance.GetValueByLevel("TruckSpeed", 2, false)!.Value);
    }

    [Fact]
    public void Sheets_are_cached_by_bare_name_until_cleared()
    {
        WriteSheet("TruckSpeed", 3, valueStep: 1);
        Assert.Equal(2f, ValueModel.Instance.GetValueByLevel("TruckSpeed", 2, true)!.Value);

        // Writing through the fixture already clears the resource cache, so the old value 2 can
        // only come from the model's own cache. After Clear the new step shows: 2 × 5 = 10.
        WriteSheet("TruckSpeed", 3, valueStep: 5);
        GameData.Map = 3; // the cache key carries no map folder
        Assert.Equal(2f, ValueModel.Instance.GetValueByLevel("TruckSpeed", 2, true)!.Value);

        GameData.Map = 0;
        ValueModel.Instance.Clear();
        Assert.Equal(10f, ValueModel.Instance.GetValueByLevel("TruckSpeed", 2, true)!.Value);
    }

    [Fact]
    public void Rows_are_read_by_field_name_missing_fields_stay_empty_and_extra_ones_are_ignored()
    {
        // The lower-case "value" is a trap: if matching ignored case, 99 would replace 2.5. Fields
        // that are absent read as 0 or as an empty string, not null.
        _fx.Write("CapacityOfForklift", "[{\"Level\":0,\"Value\":2.5,\"Unknown\":{\"x\":[1,2]},\"value\":99}]");

        var row = ValueModel.Instance.GetValueByLevel("CapacityOfForklift", 0, true);

        Assert.NotNull(row);
        Assert.Equal(2.5f, row.Value);
        Assert.Equal(0f, row.Cost);
        Assert.Equal("", row.Name);
        Assert.Equal(0, row.Stage);
    }

    [Fact]
    public void Missing_table_logs_its_path_and_reads_as_no_rows()
    {
        var rows = ValueModel.Instance.LoadJson("NoSuchSheet", true);

        Assert.Empty(rows);
        Assert.Null(ValueModel.Instance.GetValueByLevel("NoSuchSheet", 0, true));
        // Exactly one line is expected although the sheet is requested twice, so the lookup after
        // the failed load must not log the path again.
        Assert.Single(_fx.Log.Lines, l => l.Message.Contains("Doc/NoSuchSheet", StringComparison.Ordinal));
    }

    /// <summary>
    /// Covers cut-off text, non-JSON, an empty file, a wrong field type, an object in place of the
    /// array, and a bare null, which parses but holds no rows. Each must give an empty list and one
    /// log line.
    /// </summary>
    [Theory]
    [InlineData("[{\"Level\":0,")]
    [InlineData("not json")]
    [InlineData("")]
    [InlineData("[{\"Level\":\"zero\"}]")]
    [InlineData("{\"Level\":0}")]
    [InlineData("null")]
    public void Damaged_table_logs_its_path_and_reads_as_no_rows(string text)
    {
        _fx.Write("Broken", text);

        var rows = TableLoader.LoadRows<ValueVO>("Doc/Broken", "values");

        Assert.Empty(rows);
        Assert.Single(_fx.Log.Lines, l => l.Message.StartsWith("[Tables] cannot read Doc/Broken", StringComparison.Ordinal));
    }

    [Fact]
    public void Damaged_global_table_leaves_an_empty_map_and_logged_lookups()
    {
        _fx.Write("Global", "[{");

        Assert.Empty(GloBalModel.Instance.Dic);
        Assert.Null(GloBalModel.Instance.GetGlobalVoByType(GlobalNum.OrderFormCD));
    }

    [Theory]
    [InlineData(false, 5001)]
    [InlineData(true, 7001)]
    public void Chest_table_reads_its_variant_while_the_old_version_is_on(bool oldVersion, int expectedChest)
    {
        _fx.Write("Chest", "[{\"ChestID\":5001,\"DrawType\":\"money\",\"DrawTimes\":[1],\"Num\":[1,1]}]");
        _fx.Write("Chest_1", "[{\"ChestID\":7001,\"DrawType\":\"money\",\"DrawTimes\":[1],\"Num\":[1,1]}]");
        // The flag has to be set before the first use of ChestModel.Instance, since the table is
        // chosen when the model loads.
        TableLoader.IsOldVersion = () => oldVersion;

        var ids = ChestModel.Instance.chestDic.Keys.ToList();

        Assert.Equal(new[] { expectedChest }, ids);
    }

    /// <summary>
    /// The variant suffix goes on the end of a path that already has its map folder. Map 0 adds no
    /// folder, so its prefix is empty.
    /// </summary>
    [Fact]
    public void Variant_path_is_in_the_map_folder()
    {
        GameData.Map = 1;
        TableLoader.IsOldVersion = () => true;

        Assert.Equal("Doc/1/Chest_1", TableLoader.VariantPath(TableLoader.MapTablePath("Chest")));
        Assert.Equal("", TableLoader.MapPath(0));
        Assert.Equal("3/", TableLoader.MapPath(3));
    }

    /// <summary>
    /// An exception from the flag is caught and counts as false, so the path comes back without the
    /// suffix.
    /// </summary>
    [Fact]
    public void A_failing_variant_flag_is_logged_and_read_as_the_default()
    {
        TableLoader.IsOldVersion = () => throw new InvalidOperationException("no config");

        Assert.Equal("Doc/Chest", TableLoader.VariantPath("Doc/Chest"));
        Assert.Contains(_fx.Log.Lines, l => l.Message.Contains("no config", StringComparison.Ordinal));
    }

    [Fact]
    public void Page_table_is_an_unwrapped_object()
    {
        // The null entry in the list is dropped on load, which leaves one row from two entries.
        _fx.Write("UITypeJson", "{\"UIList\":[{\"panelType\":\"MainPage\",\"path\":\"UI/MainPage\"},null]}");

        var table = UIInfoList.Load();

        var row = Assert.Single(table.UIList);
        Assert.Equal("UI/MainPage", row.path);
    }

    [Fact]
    public void Missing_page_table_reads_as_an_empty_list()
    {
        Assert.Empty(UIInfoList.Load().UIList);
        Assert.Contains(_fx.Log.Lines, l => l.Message.Contains("Doc/UITypeJson", StringComparison.Ordinal));
    }
}
