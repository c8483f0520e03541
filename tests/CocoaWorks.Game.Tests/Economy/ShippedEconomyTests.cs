/*
 * Loads the game's tables for one map at a time and checks the production values and income that
 * come out, first on a fresh save and then with the upgrades raised. Each test opens a save
 * fixture and the map's tables, clears the static state of GameValue and IncomeModel, loads the
 * values, and only then reads the income. Because that state is static, the resets at both ends
 * keep one map's figures out of the next run.
 */
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Foundation.Numbers;
using CocoaWorks.Game.Production;
using CocoaWorks.Game.Tests.Data;
using CocoaWorks.Game.Tests.Tables;

namespace CocoaWorks.Game.Tests.Economy;

/// <summary>The production values and the income on the tables the game ships, for every map.</summary>
public sealed class ShippedEconomyTests
{
    public static TheoryData<int> Maps => ShippedTables.Maps;

    [Theory]
    [MemberData(nameof(Maps))]
    public void A_new_player_reads_every_sheet_cleanly_and_earns_from_the_start(int map)
    {
        using var save = new SaveFixture();
        using var tables = new ShippedTables(map);
        GameValue.Reset();
        IncomeModel.ResetWarnings();

        GameValue.LoadValue();
        var income = IncomeModel.GetIncome();

        Assert.Empty(tables.Problems);
        Assert.Equal(1, GameValue.LineCount);
        Assert.True(GameValue.NumberOfWorkers >= 1 && GameValue.NumberOfFroklifts >= 1 && GameValue.NumberOfTrucks >= 1);
        Assert.True(double.IsFinite(income) && income > 0, $"income {income}");
        GameValue.Reset();
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void A_player_at_every_last_level_with_the_milk_line_earns_more_and_opens_every_line(int map)
    {
        using var save = new SaveFixture();
        using var tables = new ShippedTables(map);
        GameValue.Reset();
        IncomeModel.ResetWarnings();
        GameValue.LoadValue();
        var start = IncomeModel.GetIncome();

        GameData.IsUnlockMilk = true;
        // The level is set as a zero-based row index, so a sheet of 50 rows goes to level 49.
        foreach (var sheet in GameValue.ValueSheets) GameData.SetLevelValue(sheet, tables.Sheet(sheet).Count - 1);
        GameData.SetLevelValue(IncomeModel.PlantationArea, 10);
        // The levels and the milk unlock changed after the first load, so the values are loaded
        // again before the income is compared with the starting one.
        GameValue.LoadValue();
        var top = IncomeModel.GetIncome();

        Assert.Empty(tables.Problems);
        Assert.Equal(3, GameValue.LineCount);
        Assert.True(IncomeModel.MilkChocolateProducePerSecond() > 0f);
        Assert.True(double.IsFinite(top) && top > start, $"income {start} at the start, {top} at the top");
        GameValue.Reset();
    }
}
