/*
 * Covers three tools used to inspect and set up a game: the levels file, the save key listing and
 * the simulation report. Parse only reads and checks the text, and Apply then writes the result
 * into the save, from where SaveKeyCatalogue.Current lists it. The report collects named sections,
 * which Begin prepares and WriteInto runs and adds to a summary.
 */
using CocoaWorks.Game.Composition;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Foundation;
using CocoaWorks.Game.Tests.Data;

namespace CocoaWorks.Game.Tests.Composition;

/// <summary>The levels file with save keys, the key listing of the dump, and the simulation's sections.</summary>
public sealed class ReviewToolTests : IDisposable
{
    private readonly SaveFixture _save = new();

    public void Dispose()
    {
        // Sections are registered statically and would otherwise show up in the next test's
        // report.
        SimulationReport.Clear();
        _save.Dispose();
    }

    [Fact]
    public void Levels_and_save_keys_are_read_with_the_type_the_catalogue_gives_them()
    {
        var file = LevelsFile.Parse("""{"NumberOfWorkers": 8, "GuideCount": -1, "IsUnlockMilk": 1, "ManagerLevel2002": 3, "GameCoinDouble": 1e6, "FreeChestDay": "2026-12-25", "RecordChocolateNum": 2.5}""", out var error);
        Assert.True(file != null, error);
        // One flat object is split three ways: areas go to Levels, manager levels to Managers and
        // other save keys to Keys.
        Assert.Equal(8, file!.Levels["NumberOfWorkers"]);
        var keys = file.Keys.ToDictionary(k => k.Key.Name, k => k.Value);
        Assert.Equal(-1, Assert.IsType<int>(keys["GuideCount"]));
        Assert.Equal(1, Assert.IsType<int>(keys["IsUnlockMilk"]));
        // A manager's level goes through the managers, for a card the manager table knows.
        Assert.Equal(3, file.Managers[2002]);
        Assert.Equal(1e6, Assert.IsType<double>(keys["GameCoinDouble"]));
        Assert.Equal("2026-12-25", Assert.IsType<string>(keys["FreeChestDay"]));
        // IsType is exact, so the JSON number has to arrive as the key's own type, here a float
        // and not a double.
        Assert.Equal(2.5f, Assert.IsType<float>(keys["RecordChocolateNum"]));

        file.Apply();
        Assert.Equal(-1, SaveKeys.GuideCount.Get());
        Assert.Equal(3, SaveKeys.ManagerLevel.GetInt(2002));
        Assert.Equal(1e6, GameData.GameCoin);
        Assert.Equal(8, GameData.GetLevelValue("NumberOfWorkers"));

        // The dump's listing shows them under their stored names, and the keys not yet saved with their defaults.
        var current = SaveKeyCatalogue.Current();
        Assert.Equal(-1, current["GuideCount"]);
        Assert.Equal(3, current["ManagerLevel2002"]);
        Assert.Equal(8, current["NumberOfWorkers_Level"]);
        // This key was neither in the file nor saved, so 5 is its default.
        Assert.Equal(5, current["FreeChestCount"]);
    }

    [Fact]
    public void The_dump_shows_an_unsaved_maps_coins_as_that_maps_start_coins()
    {
        GameData.Map = 2;
        try
        {
            var current = SaveKeyCatalogue.Current();
            // The map is set before the listing because coins are kept per map; both the full key
            // and the start coins have to be those of map 2.
            Assert.Equal(GameData.StartCoins(2), current[SaveKeys.GameCoinDouble.FullKey]);
            Assert.Equal(GameData.GameCoin, current[SaveKeys.GameCoinDouble.FullKey]);
        }
        finally { GameData.Map = 0; }
    }

    /// <summary>
    /// The cases sit on the edges of the checks: 3000000000 is whole but above the Int limit of
    /// 2147483647, 10001 is one above the highest level, and 9999 has the form of a manager key but
    /// no such card, so it is reported as unknown.
    /// </summary>
    [Theory]
    [InlineData("""{"Nope": 1}""", "unknown sheet, area or save key 'Nope'")]
    [InlineData("""{"GuideCount": 1.5}""", "'GuideCount' holds a whole number (Int), not 1.5")]
    [InlineData("""{"GuideCount": "one"}""", "'GuideCount' holds a whole number (Int), not \"one\"")]
    [InlineData("""{"GuideCount": 3000000000}""", "'GuideCount' holds a whole number (Int)")]
    [InlineData("""{"FreeChestDay": 3}""", "'FreeChestDay' holds a text (String), not 3")]
    [InlineData("""{"GameCoinDouble": true}""", "'GameCoinDouble' holds a number (Double), not true")]
    [InlineData("""{"ManagerLevel2002": null}""", "the level of 'ManagerLevel2002' must be a whole number")]
    [InlineData("""{"ManagerLevel9999": 1}""", "unknown sheet, area or save key 'ManagerLevel9999'")]
    [InlineData("""{"NumberOfWorkers": 10001}""", "level of 'NumberOfWorkers' must be a whole number from 0 to 10000")]
    [InlineData("""[1]""", "must be a JSON object")]
    [InlineData("""{"GuideCount": """, "not JSON")]
    public void A_wrong_name_or_type_is_refused_with_a_message_that_names_it(string text, string expected)
    {
        // The 42 is a marker: a refused file has to leave the save as it was.
        GameData.GameCoin = 42;
        Assert.Null(LevelsFile.Parse(text, out var error));
        Assert.Contains(expected, error);
        Assert.Equal(42, GameData.GameCoin);
    }

    [Fact]
    public void Each_section_lands_under_its_name_and_a_failing_one_says_so_without_stopping_the_others()
    {
        var begun = 0;
        SimulationReport.Add("orders", run => new { completed = 3, seconds = run.SimulatedSeconds }, begin: () => begun++);
        SimulationReport.Add("broken", _ => throw new InvalidOperationException("no table"));
        SimulationReport.Add("managers", _ => new Dictionary<string, int> { ["hired"] = 1 });
        SimulationReport.Add("orders", _ => new { completed = 4 }, begin: () => begun += 10); // a second registration replaces the first

        SimulationReport.Begin();
        var summary = new Dictionary<string, object?> { ["simulatedSeconds"] = 60.0 };
        SimulationReport.WriteInto(summary, new SimulationRun(0, 60, 60));

        // Only the second begin callback may run: 1 would mean the first was kept, and 11 that
        // both ran.
        Assert.Equal(10, begun);
        Assert.Equal(new[] { "broken", "managers", "orders" }, SimulationReport.Names.Order(StringComparer.Ordinal));
        var json = System.Text.Json.JsonSerializer.Serialize(summary);
        // The failing section becomes an object with its exception message and the later ones
        // still run. Values already in the summary stay in front, and orders comes last although
        // it was registered first.
        Assert.Equal("""{"simulatedSeconds":60,"broken":{"error":"no table"},"managers":{"hired":1},"orders":{"completed":4}}""", json);
        // Some names are refused at registration, and income is one of them.
        Assert.Throws<ArgumentException>(() => SimulationReport.Add("income", _ => 1));
    }
}
