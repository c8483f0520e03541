/*
 * Runs the game as a separate process and judges it by what a caller sees: exit code, standard
 * error and standard output. Bad switches and bad levels files must end with code 2 and a message
 * that names the problem. The simulation tests start a run with --simulate, often from a levels
 * file, and parse the last output line as the JSON summary that Simulation.Run builds. Their
 * checks rest on how that summary is measured: coins over the whole run, truck income and
 * allocations over its second half only.
 */
using System.Text.Json;

namespace CocoaWorks.EndToEnd.Tests;

public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each row gets its own game
    /// process helper, disposed after it.
    /// </summary>
    private readonly GameProcess _game = new();
    public void Dispose() => _game.Dispose();

    /// <summary>
    /// A row may hold two switches parted by a space, for checks that need a valid --simulate
    /// first: "--simulate=5 --map=4" is passed as two arguments. The --frame rows sit on both sides
    /// of the range, and NaN has its own row because comparisons with it are false, so a plain "too
    /// small or too large" test would let it through.
    /// </summary>
    [Theory]
    [InlineData("--frobnicate", "unknown option")]
    [InlineData("--window", "needs a value")]
    [InlineData("--window=12by34", "WIDTHxHEIGHT")]
    [InlineData("--simulate=-5", "number of seconds")]
    [InlineData("--language=klingon", "unknown language")]
    [InlineData("--after=2", "goes with --screenshot")]
    [InlineData("--levels=levels.json", "--levels goes with")]
    [InlineData("--auto-orders", "--auto-orders goes with --simulate")]
    [InlineData("--map=2", "--map goes with")]
    [InlineData("--simulate=5 --map=4", "map number from 0 to 3")]
    [InlineData("--frame=0.1", "--frame goes with --simulate")]
    [InlineData("--simulate=5 --frame=0", "above 0 and at most 1/3")]
    [InlineData("--simulate=5 --frame=0.5", "above 0 and at most 1/3")]
    [InlineData("--simulate=5 --frame=NaN", "above 0 and at most 1/3")]
    public void A_bad_switch_exits_non_zero_with_a_clear_message(string arg, string expected)
    {
        var (code, _, err) = _game.Run(TimeSpan.FromSeconds(60), arg.Split(' '));
        // Main returns 2 when parsing or loading the settings throws, before any runner starts.
        Assert.Equal(2, code);
        Assert.Contains(expected, err);
    }

    [Fact]
    public void Help_lists_the_switches()
    {
        // Help goes to standard output with code 0, unlike the errors above, which go to standard
        // error.
        var (code, output, _) = _game.Run(TimeSpan.FromSeconds(60), "--help");
        Assert.Equal(0, code);
        foreach (var s in new[] { "--data-dir", "--window", "--headless", "--simulate", "--screenshot", "--language", "--server" })
            Assert.Contains(s, output);
    }

    [Fact]
    public void A_simulation_from_levels_prints_a_json_summary_with_those_levels()
    {
        var levels = _game.PathIn("levels.json");
        File.WriteAllText(levels, """{"NumberOfWorkers": 3, "Plantation": 2, "GameCoinDouble": 1e6, "GuideCount": -1}""");
        var (code, output, err) = _game.Run(TimeSpan.FromSeconds(120), "--simulate", "120", "--levels", levels);
        Assert.True(code == 0, err);
        // Only the last line is parsed, so anything printed before the summary does no harm; Trim
        // drops the final newline, which would otherwise make the last piece empty.
        using var doc = System.Text.Json.JsonDocument.Parse(output.Trim().Split('\n')[^1]);
        var root = doc.RootElement;
        // The loop ends once game time is within 1e-9 s of the target or past it, so a lower
        // figure means the run quit early.
        Assert.True(root.GetProperty("simulatedSeconds").GetDouble() >= 119.99);
        foreach (var field in new[] { "coinsStart", "coinsEnd", "truckIncomePerSecond", "earningsRatio", "income" })
            Assert.Equal(System.Text.Json.JsonValueKind.Number, root.GetProperty(field).ValueKind);
        Assert.Equal(3, root.GetProperty("levels").GetProperty("NumberOfWorkers").GetInt32());
        Assert.Equal(2, root.GetProperty("levels").GetProperty("Plantation").GetInt32());
        // The starting coins are read after the levels are applied and before the first frame, so
        // they equal the file's value exactly.
        Assert.Equal(1e6, root.GetProperty("coinsStart").GetDouble());
        // The features' own sections ride in the same object.
        Assert.True(root.GetProperty("currency").GetProperty("gained").GetProperty("truck income").GetDouble() > 0, output);
        // The runner switches to a temporary folder before its session starts. Main has already
        // put the lock and the log in the given folder by then, so the check is for the save store
        // and not for an empty folder.
        Assert.False(File.Exists(Path.Combine(_game.DataDir, "savedata.db")), "a levels run must not touch the given data folder");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_simulation_of_a_later_map_plays_that_map_from_its_own_start(int map)
    {
        // No levels file here: --map alone picks the scene and reloads the tables for that map
        // before the scene loads.
        var (code, output, err) = _game.Run(TimeSpan.FromSeconds(120), "--simulate", "20", "--map", map.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(code == 0, err);
        using var doc = System.Text.Json.JsonDocument.Parse(output.Trim().Split('\n')[^1]);
        var root = doc.RootElement;
        Assert.Equal("Map" + map, root.GetProperty("scene").GetString());
        Assert.Equal(map, root.GetProperty("map").GetInt32());
        // The expected coins come from the game's own StartCoins, called in the test process, so a
        // change to the start values needs no edit here.
        Assert.Equal(CocoaWorks.Game.Data.GameData.StartCoins(map), root.GetProperty("coinsStart").GetDouble());
        Assert.Equal(map, root.GetProperty("maps").GetProperty("current").GetInt32());
        Assert.Equal(1, root.GetProperty("battlePass").GetProperty("level").GetInt32());
    }

    // Two of the calibration's profiles: the figure the main page shows is what the trucks earn.
    [Theory]
    [InlineData("fresh-start")]                 // one worker and one forklift waiting for each other
    [InlineData("two-workers-one-forklift")]    // the forklift is the slowest stage
    public void A_steady_run_earns_what_the_income_figure_says(string profile)
    {
        var levels = Path.Combine(AppContext.BaseDirectory, "profiles", profile + ".json");
        var (code, output, err) = _game.Run(TimeSpan.FromSeconds(300), "--simulate", "900", "--levels", levels);
        Assert.True(code == 0, err);
        using var doc = System.Text.Json.JsonDocument.Parse(output.Trim().Split('\n')[^1]);
        // Coins the trucks earned from 450 s to 900 s, divided by those 450 s, with each payment
        // first divided by the earnings ratio in force. The warm-up half does not count.
        var measured = doc.RootElement.GetProperty("truckIncomePerSecond").GetDouble();
        var figure = doc.RootElement.GetProperty("income").GetDouble();
        // Without this, two zeros would pass the comparison below.
        Assert.True(figure > 0, output);
        // The tolerance is 10 % of the figure: for a figure of 20 coins/s, 18 to 22 passes.
        Assert.True(Math.Abs(measured - figure) <= 0.1 * figure, $"{profile}: measured {measured} coins/s, figure {figure}");
    }

    // Once warm (the first half), the whole game's frames allocate nothing: the line, every feature's
    // per-frame work, the unconfirmed clock, the free-coin car's visits and the pages and coin flights
    // its simulated taps start. The taps themselves (a page is built then) are counted apart.
    // A short run measures from 300 s on, when first-time things (the first 1,000 coins, a forklift's
    // first half load) still happen; a long one from 900 s on.
    [Theory]
    [InlineData("fresh-start", 1800, true)]
    [InlineData("fresh-start", 600, true)]
    [InlineData("played-0min", 1800, true)]
    [InlineData("played-180min", 600, true)]
    [InlineData("biggest", 1800, false)]
    [InlineData("milk-biggest", 1800, false)]
    public void A_warm_simulation_of_the_whole_game_allocates_nothing_per_frame(string profile, int seconds, bool carGrants)
    {
        var levels = Path.Combine(AppContext.BaseDirectory, "profiles", profile + ".json");
        var (code, output, err) = _game.Run(TimeSpan.FromSeconds(300), "--simulate", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--levels", levels);
        Assert.True(code == 0, err);
        using var doc = System.Text.Json.JsonDocument.Parse(output.Trim().Split('\n')[^1]);
        var root = doc.RootElement;
        // Frames of 0.1 s (the simulation's frame).
        Assert.Equal(seconds * 10, root.GetProperty("frames").GetInt32());
        // The exact total is checked as well as the average, which is rounded to one decimal and
        // could hide a few stray bytes.
        Assert.True(root.GetProperty("frameAllocatedBytes").GetInt64() == 0, output);
        Assert.Equal(0d, root.GetProperty("allocatedBytesPerFrame").GetDouble());
        // Grants show that the car's visits really happened during the run, and the player's bytes
        // show that the separate count works; a zero above would prove little if nothing had been
        // tapped.
        if (carGrants)
        {
            Assert.True(root.GetProperty("freeCoinCar").GetProperty("grants").GetInt32() > 0, output);
            Assert.True(root.GetProperty("playerAllocatedBytes").GetInt64() > 0, output);
        }
    }

    [Fact]
    public void A_steady_order_player_collects_an_order_within_half_an_hour_of_a_fresh_start()
    {
        // With --auto-orders the simulated order player takes a step after each frame; 1800 s is
        // the half hour of the test's name.
        var (code, output, err) = _game.Run(TimeSpan.FromSeconds(300), "--simulate", "1800", "--auto-orders");
        Assert.True(code == 0, err);
        using var doc = System.Text.Json.JsonDocument.Parse(output.Trim().Split('\n')[^1]);
        var orders = doc.RootElement.GetProperty("orders");
        Assert.True(orders.GetProperty("collected").GetInt32() >= 1, output);
        Assert.True(orders.GetProperty("coinsPaid").GetDouble() > 0, output);
        // At least, not equal: an order still open when the run ends counts as accepted only.
        Assert.True(orders.GetProperty("accepted").GetInt32() >= orders.GetProperty("collected").GetInt32() + orders.GetProperty("failed").GetInt32());
        foreach (var field in new[] { "completed", "collected" })
            Assert.Equal(System.Text.Json.JsonValueKind.Number, doc.RootElement.GetProperty("missions").GetProperty(field).ValueKind);
    }

    // The forklift is the slowest stage of this profile: its manager's auto-taps show in the income.
    [Fact]
    public void A_hired_forklift_manager_taps_once_per_interval_and_earns_more()
    {
        const int seconds = 600;
        (double Income, JsonElement Manager) Run(bool hired)
        {
            // Both runs start from the same profile and differ only in the manager's level, so a
            // difference in income comes from the manager.
            var profile = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "profiles", "two-workers-one-forklift.json")))!.AsObject();
            if (hired) profile["ManagerLevel2002"] = 1;
            var levels = _game.PathIn(hired ? "with-manager.json" : "without-manager.json");
            File.WriteAllText(levels, profile.ToJsonString());
            var (code, output, err) = _game.Run(TimeSpan.FromSeconds(300), "--simulate", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--levels", levels);
            Assert.True(code == 0, err);
            using var doc = JsonDocument.Parse(output.Trim().Split('\n')[^1]);
            var root = doc.RootElement;
            // The clone outlives the document, which is disposed on return and would take the
            // element's memory with it. Income here is the change in coins over the whole run, not
            // the second-half truck figure.
            return (root.GetProperty("coinsEnd").GetDouble() - root.GetProperty("coinsStart").GetDouble(), root.GetProperty("managers").GetProperty("2002").Clone());
        }

        var without = Run(false);
        var with = Run(true);
        Assert.Equal(0, without.Manager.GetProperty("uses").GetInt32());
        Assert.False(without.Manager.GetProperty("owned").GetBoolean());
        var interval = with.Manager.GetProperty("interval").GetDouble();
        Assert.True(interval > 0, with.Manager.ToString());
        // The cast rounds down: an interval of 90 s gives 600 / 90 = 6.67, so 6, and 5 or 6 uses
        // pass. The one fewer leaves room for a first tap that comes late.
        var expected = (int)(seconds / interval);
        Assert.InRange(with.Manager.GetProperty("uses").GetInt32(), expected - 1, expected);
        Assert.True(with.Income > without.Income, $"with the manager {with.Income}, without {without.Income}");
    }

    /// <summary>
    /// The rows cover unknown names, values of the wrong type for a save key, levels that are
    /// negative or fractional, a document that is not an object, and text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("{\"Nope\": 3}", "unknown sheet, area or save key 'Nope'")]
    [InlineData("{\"GuideCount\": 1.5}", "'GuideCount' holds a whole number (Int), not 1.5")]
    [InlineData("{\"FreeChestDay\": 3}", "'FreeChestDay' holds a text (String)")]
    [InlineData("{\"GameCoinDouble\": \"lots\"}", "'GameCoinDouble' holds a number (Double)")]
    [InlineData("{\"ManagerLevel9999\": 3}", "unknown sheet, area or save key 'ManagerLevel9999'")]
    [InlineData("{\"NumberOfWorkers\": -1}", "whole number")]
    [InlineData("{\"NumberOfWorkers\": 1.5}", "whole number")]
    [InlineData("[1, 2]", "JSON object")]
    [InlineData("{not json", "not JSON")]
    public void A_bad_levels_file_exits_with_code_2(string content, string expected)
    {
        var levels = _game.PathIn("bad-levels.json");
        File.WriteAllText(levels, content);
        // The levels file is read before the session starts, so the five seconds are never
        // simulated; the reader's message reaches standard error and the runner returns 2.
        var (code, _, err) = _game.Run(TimeSpan.FromSeconds(60), "--simulate", "5", "--levels", levels);
        Assert.Equal(2, code);
        Assert.Contains(expected, err);
    }
}
