using System.Text.Json;
using CocoaWorks.Engine;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Features.Maps;
using CocoaWorks.Game.Foundation.UIManagement;
using CocoaWorks.Game.Scenes;
using CocoaWorks.Game.Tests.Tables;

namespace CocoaWorks.Game.Tests.Maps;

[Collection("Scenes")]
public sealed class MapChangeTests : IDisposable
{
    private readonly MapFixture _f = new();

    public void Dispose() => _f.Dispose();

    // The milk line's price is set per map, so it tells which folder the global table came from.
    private static float ShippedMilkPrice(int map)
    {
        var file = Path.Combine(ShippedTables.DocFolder, TableLoader.MapPath(map), "Global.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        foreach (var row in doc.RootElement.EnumerateArray())
            if (row.GetProperty("GlobalParamName").GetString() == nameof(GlobalNum.UnlockMilkChocolateProductionLineCost))
                return row.GetProperty("Config").GetSingle();
        throw new InvalidOperationException("no milk price in map " + map);
    }

    private static float MilkPrice() => GloBalModel.Instance.GetGlobalVoByType(GlobalNum.UnlockMilkChocolateProductionLineCost)!.Config;

    [Fact]
    public void A_round_trip_to_map_1_and_back_reads_map_1s_own_tables_and_coins_and_keeps_map_0()
    {
        _f.Open(Map0Scene.Name);
        GameData.AddCoin(1234, "test");
        GameData.SetLevelValue("NumberOfWorkers", 3);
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
        Assert.NotEqual(GameData.StartCoins(0), GameData.StartCoins(1));
        Assert.NotEqual(3, GameData.GetLevelValue("NumberOfWorkers"));
        Assert.Equal(ShippedMilkPrice(1), MilkPrice());
        Assert.NotEqual(ShippedMilkPrice(0), ShippedMilkPrice(1));
        Assert.True(MapModel.Instance.IsEnteredMap(1));
        Assert.Equal(1, SaveKeys.LastMap.Get());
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
        Assert.Equal(GameData.StartCoins(1) + 50, PlayerPrefsSQL.GetDouble("M1GameCoinDouble", -1));
        Assert.Empty(_f.Problems);
    }
}
