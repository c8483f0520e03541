/*
 * Drives map changes through the whole headless game. A test opens a scene on MapFixture, sets the
 * completed orders that decide which maps are open, and calls ChangeMapLoading.LoadScene, which
 * returns null when it refuses. RunChange then steps frames until the change is over, and the
 * scene, the saved map, the coins and the log are compared. The first class follows one trip to
 * map 1 and back; the second covers refusals, overlapping requests, a scene that fails to build
 * and the map chosen at launch.
 */
using System.Text.Json;
using CocoaWorks.Engine;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Features.Maps;
using CocoaWorks.Game.Pages;
using CocoaWorks.Game.Scenes;
using CocoaWorks.Game.Tests.Tables;

namespace CocoaWorks.Game.Tests.Maps;

public sealed class MapChangeTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one starts from a fresh
    /// fixture and Dispose resets the shared static state after it.
    /// </summary>
    private readonly MapFixture _f = new();

    public void Dispose() => _f.Dispose();

    // The milk line's price is set per map, so it tells which folder the global table came from.
    private static float ShippedMilkPrice(int map)
    {
        // Reads the shipped file directly, so the expected price does not pass through the table
        // model being tested.
        var file = Path.Combine(ShippedTables.DocFolder, TableLoader.MapPath(map), "Global.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        foreach (var row in doc.RootElement.EnumerateArray())
            if (row.GetProperty("GlobalParamName").GetString() == nameof(GlobalNum.UnlockMilkChocolateProductionLineCost))
                return row.GetProperty("Config").GetSingle();
        // A missing row has to fail loudly; a default price could make the comparisons below
        // meaningless.
        throw new InvalidOperationException("no milk price in map " + map);
    }

    private static float MilkPrice() => GloBalModel.Instance.GetGlobalVoByType(GlobalNum.UnlockMilkChocolateProductionLineCost)!.Config;

    [Fact]
    public void A_round_trip_to_map_1_and_back_reads_map_1s_own_tables_and_coins_and_keeps_map_0()
    {
        _f.Open(Map0Scene.Name);
        GameData.AddCoin(1234, "test");
        GameData.SetLevelValue("NumberOfWorkers", 3);
        // Map 1 opens at 18 completed orders, so 25 is enough.
        GameData.OrderCompletedCountGlobal = 25;
        var map0Coins = GameData.GameCoin;
        Assert.Equal(ShippedMilkPrice(0), MilkPrice());

        var loading = ChangeMapLoading.LoadScene(1);
        Assert.NotNull(loading);
        _f.RunChange();

        Assert.Equal("Map1", _f.Scene);
        Assert.Equal(1, GameData.Map);
        Assert.Equal(1, loading!.arrivedMap);
        Assert.Equal(1f, loading.progress);
        Assert.Equal(GameData.StartCoins(1), GameData.GameCoin);
        // The two start amounts must differ, or the equality above could not tell whose coins were
        // loaded. The milk prices are compared below for the same reason.
        Assert.NotEqual(GameData.StartCoins(0), GameData.StartCoins(1));
        // The worker level was raised on map 0 and must not carry over, since levels are kept per
        // map.
        Assert.NotEqual(3, GameData.GetLevelValue("NumberOfWorkers"));
        Assert.Equal(ShippedMilkPrice(1), MilkPrice());
        Assert.NotEqual(ShippedMilkPrice(0), ShippedMilkPrice(1));
        Assert.True(MapModel.Instance.IsEnteredMap(1));
        Assert.Equal(1, SaveKeys.LastMap.Get());
        // The main page of the new map already counts it as entered: no new-map dot.
        var main = (Features.MainPage.MainPage)UIManager.Instance.mainPage!;
        Assert.False(main.btnMap!.transform.GetChild(1).gameObject.activeSelf);
        Assert.NotNull(UIManager.Instance.mainPage);
        GameData.AddCoin(50, "test");

        Assert.NotNull(ChangeMapLoading.LoadScene(0));
        _f.RunChange();

        Assert.Equal("Map0", _f.Scene);
        Assert.Equal(0, GameData.Map);
        Assert.Equal(map0Coins, GameData.GameCoin);
        Assert.Equal(3, GameData.GetLevelValue("NumberOfWorkers"));
        Assert.Equal(ShippedMilkPrice(0), MilkPrice());
        Assert.Equal(0, SaveKeys.LastMap.Get());
        // Map 1's coins stay under their own key after the return, including the 50 earned there;
        // the −1 default would expose a missing key.
        Assert.Equal(GameData.StartCoins(1) + 50, PlayerPrefsSQL.GetDouble("M1GameCoinDouble", -1));
        Assert.Empty(_f.Problems);
    }
}

public sealed class MapChangeFaultTests : IDisposable
{
    private readonly MapFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// 17 and 18 orders sit on either side of map 1's limit. The refusals with 999 orders show that
    /// the count alone does not open a map.
    /// </summary>
    [Theory]
    [InlineData(1, 17, false, false)] // orders short
    [InlineData(0, 999, false, false)] // the current map
    [InlineData(2, 999, true, false)] // not available
    [InlineData(7, 999, false, false)] // no such map
    [InlineData(1, 18, false, true)]
    public void A_change_starts_only_for_a_map_that_is_open_now(int map, int orders, bool makeUnavailable, bool starts)
    {
        _f.Open(Map0Scene.Name);
        GameData.OrderCompletedCountGlobal = orders;
        if (makeUnavailable) MapSwitch.Row(map)!.Available = false;

        var started = ChangeMapLoading.LoadScene(map) is not null;
        // Also run after a refusal, where it only steps its three closing frames, to show that no
        // change begins late.
        _f.RunChange();

        Assert.Equal(starts, started);
        Assert.Equal(starts ? "Map" + map : "Map0", _f.Scene);
        Assert.Equal(starts ? map : 0, GameData.Map);
    }

    [Fact]
    public void A_second_change_while_one_runs_is_ignored()
    {
        _f.Open(Map0Scene.Name);
        // Map 2 is already open at 70 orders, so the second request can only be refused because
        // the first is still running.
        GameData.OrderCompletedCountGlobal = 200;

        var first = ChangeMapLoading.LoadScene(1);
        _f.Frames(2);
        var second = ChangeMapLoading.LoadScene(2);
        _f.RunChange();

        Assert.NotNull(first);
        Assert.Null(second);
        Assert.Equal("Map1", _f.Scene);
        Assert.False(MapModel.Instance.IsEnteredMap(2));
    }

    [Fact]
    public void A_map_whose_scene_cannot_be_built_sends_the_player_back_with_one_log_line()
    {
        // Registered after the fixture's own scenes and before any is opened, so this failing
        // builder stands in for Map2's real one.
        SceneManager.RegisterScene("Map2", MapSceneGuard.Guard("Map2", _ => throw new InvalidOperationException("broken layout")));
        _f.Open(Map0Scene.Name);
        GameData.AddCoin(100, "test");
        var coins = GameData.GameCoin;
        GameData.OrderCompletedCountGlobal = 70;

        var loading = ChangeMapLoading.LoadScene(2);
        _f.RunChange();

        Assert.Equal(0, loading!.arrivedMap);
        Assert.Equal("Map0", _f.Scene);
        Assert.Equal(0, GameData.Map);
        // The last map must be the one the player was returned to, or the next launch would try
        // the broken scene again.
        Assert.Equal(0, SaveKeys.LastMap.Get());
        Assert.Equal(coins, GameData.GameCoin);
        Assert.False(MapModel.Instance.IsEnteredMap(2));
        Assert.NotNull(UIManager.Instance.mainPage);
        var problem = Assert.Single(_f.Problems);
        Assert.Contains("Map2", problem.Message);
    }

    [Theory]
    [InlineData(0, 0, "Map0", false)]
    [InlineData(2, 70, "Map2", false)]
    [InlineData(2, 10, "Map0", true)] // the save says map 2, the orders do not open it
    [InlineData(9, 999, "Map0", true)]
    [InlineData(-3, 999, "Map0", true)]
    public void A_launch_resumes_on_the_last_map_when_it_can_still_be_played(int saved, int orders, string scene, bool logged)
    {
        SaveKeys.LastMap.Set(saved);
        GameData.OrderCompletedCountGlobal = orders;

        // Runs before any scene is open, as at a launch: it picks the map, sets GameData.Map and
        // returns the scene name to load.
        var resumed = MapSwitch.Resume();

        Assert.Equal(scene, resumed);
        Assert.Equal(scene == "Map0" ? 0 : saved, GameData.Map);
        Assert.Equal(logged ? 1 : 0, _f.Problems.Count);
        // The tables of the resumed map are loaded before its scene is built.
        Assert.Equal(GameData.Map == 0 ? "" : GameData.Map + "/", TableLoader.CurrentMapPath);
        _f.Open(resumed);
        Assert.Equal(scene, _f.Scene);
        // The save is new, so the resumed map shows its own starting coins.
        Assert.Equal(GameData.StartCoins(GameData.Map), GameData.GameCoin);
    }
}
