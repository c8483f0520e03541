using CocoaWorks.Game.Data;
using CocoaWorks.Game.Production;
using CocoaWorks.Game.Tests.Data;
using CocoaWorks.TableGen.Rules;
using CocoaWorks.TableGen.Simulation;

namespace CocoaWorks.Game.Tests.Tables;

/// <summary>
/// The generator balances the tables on the income figure the main page shows; its copy of that
/// figure must be the game's own on any level profile, or the balance would be weighed on a
/// different figure from the one players see.
/// </summary>
public sealed class GeneratorFigureTests
{
    public static TheoryData<int> Maps => ShippedTables.Maps;

    [Theory]
    [MemberData(nameof(Maps))]
    public void The_generators_shown_income_is_the_games_figure_on_random_profiles(int map)
    {
        using var save = new SaveFixture();
        using var tables = new ShippedTables(map);
        var random = new Random(31 + map);
        for (var round = 0; round < 40; round++)
        {
            GameValue.Reset();
            IncomeModel.ResetWarnings();
            var milk = round % 2 == 1;
            GameData.IsUnlockMilk = milk;
            var levels = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var sheet in GameValue.ValueSheets)
            {
                var top = tables.Sheet(sheet).Count - 1;
                levels[sheet] = random.Next(sheet.StartsWith("MC_", StringComparison.Ordinal) && !milk ? 0 : 1, top + 1);
                GameData.SetLevelValue(sheet, levels[sheet]);
            }
            var plantation = random.Next(1, 11);
            GameData.SetLevelValue(IncomeModel.PlantationArea, plantation);
            GameValue.LoadValue();

            // The values the game loaded for these levels, read by name as the generator reads its rows.
            var rows = new Dictionary<string, float>(StringComparer.Ordinal);
            foreach (var sheet in GameValue.ValueSheets)
                rows[sheet] = Convert.ToSingle(typeof(GameValue).GetField(sheet)!.GetValue(null), System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(tables.Sheet("ChocolateUnitPrice")[levels["ChocolateUnitPrice"]].Value, rows["ChocolateUnitPrice"]);
            // The game decides whether the milk line counts; the generator is told the same.
            var generator = ShownIncome.Total(s => rows[s], plantation, GameData.IsUnlockMilk, Calibration.Maps[map]);
            var game = IncomeModel.GetIncome();

            Assert.True(Math.Abs(generator - game) <= 1e-4 * Math.Max(1, game),
                $"map {map} round {round}: generator {generator}, game {game}");
        }
        GameValue.Reset();
    }
}
