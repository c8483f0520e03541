/*
 * Plays the game in a 540x960 window from an input script. Each test writes its steps to a file in
 * the data folder, waits for the script's quit to end the process, and only then reads the JSON
 * dumps and screenshots the script left behind. Effects are therefore judged by comparing a dump
 * taken before a tap with one taken after it. CostOf supplies the expected price from the table
 * files beside the test assembly.
 */
using System.Text.Json;

namespace CocoaWorks.EndToEnd.Tests;

/// <summary>The real game in a real window, played through the way a person would.</summary>
public sealed class PlayTests : IDisposable
{
    private readonly GameProcess _game = new();
    public void Dispose() => _game.Dispose();

    [WindowFact]
    public void From_a_fresh_start_the_first_sale_pays_and_a_plantation_upgrade_adds_a_worker()
    {
        string P(string name) => _game.PathIn(name);
        var script = P("play.txt");
        // The raw string drops the indentation of its closing quotes, so each command starts at
        // column 0. The "before" dump comes directly ahead of the tap, with a delay of 0, to keep
        // other play out of the comparison.
        File.WriteAllText(script, $"""
            until coins>300 150 dump {P("sale.json")}
            after 0.5 tap-world Plantation
            after 2 screenshot {P("page.png")}
            after 0.3 dump {P("before.json")}
            after 0 tap-ui UpgradeBtn
            after 1 dump {P("after.json")}
            after 0.3 quit
            """);
        var (code, _, err) = _game.Run(TimeSpan.FromSeconds(240), "--window", "540x960", "--input-script", script);
        Assert.True(code == 0, err);

        var sale = Read(P("sale.json"));
        var before = Read(P("before.json"));
        var after = Read(P("after.json"));
        Assert.Equal("Map0", sale.GetProperty("scene").GetString());
        Assert.True(sale.GetProperty("coins").GetDouble() > 300, "the first truck sale should add to the 300 starting coins");

        // The plantation's page opened over the map: its cream panel fills the middle.
        var page = Png.Load(P("page.png"));
        // The region is 420 x 300 = 126,000 pixels, of which more than 37,800 must be near the
        // cream colour; the rest is left for whatever is drawn on the panel.
        Assert.True(page.FractionNear(60, 300, 420, 300, "#FFF8EC", 30) > 0.3, "the upgrades page did not open");

        var level = before.GetProperty("NumberOfWorkers").GetInt32();
        // The dump lists the open pages bottom first and every save key with its value.
        Assert.Equal(new[] { "MainPage" }, sale.GetProperty("pages").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal(new[] { "MainPage", "UpgradePage" }, before.GetProperty("pages").EnumerateArray().Select(e => e.GetString()));
        // The level is checked both as the live value and as the saved key, so an upgrade that
        // changes only one of them fails.
        Assert.Equal(level, before.GetProperty("keys").GetProperty("NumberOfWorkers_Level").GetInt32());
        Assert.Equal(level + 1, after.GetProperty("keys").GetProperty("NumberOfWorkers_Level").GetInt32());
        Assert.Equal(after.GetProperty("coins").GetDouble(), after.GetProperty("keys").GetProperty("GameCoinDouble").GetDouble(), 6);
        Assert.Equal(level + 1, after.GetProperty("NumberOfWorkers").GetInt32());
        Assert.Equal(before.GetProperty("workers").GetInt32() + 1, after.GetProperty("workers").GetInt32());
        // Uses the level from before the tap, since that row holds the price being paid.
        var cost = CostOf("NumberOfWorkers", level);
        var spent = before.GetProperty("coins").GetDouble() - after.GetProperty("coins").GetDouble();
        // Exactly the price, or less if a sale landed in between; never more.
        Assert.InRange(spent, 0.0001, cost + 1e-6);
    }

    [WindowFact]
    public void A_tap_on_a_moving_truck_where_it_is_drawn_starts_its_boost()
    {
        string P(string name) => _game.PathIn(name);
        var script = P("truck.txt");
        var lines = new List<string> { "after 6 move 270 600" };
        // Zoomed all the way out in short flicks, the line panned to the middle: the toll's road is in view.
        for (var j = 0; j < 10; j++)
        {
            // Ten rounds of six steps make 60 wheel steps, with a pause after each round.
            for (var i = 0; i < 6; i++) lines.Add("after 0.05 wheel -3");
            lines.Add("after 0.6 move 270 600");
        }
        lines.Add("after 0.5 down 420 600");
        // The drag goes in five steps from (398, 588) to (310, 540), the point where the button is
        // then released.
        for (var k = 1; k <= 5; k++) lines.Add($"after 0.03 move {420 - 22 * k} {600 - 12 * k}");
        lines.Add("after 0.3 up 310 540");
        // The first sale: the truck leaves the toll.
        lines.Add("until coins>300 200 dump " + P("sale.json"));
        // Taken just after the sale and just before the tap, to record the truck on the move and
        // not yet boosted.
        lines.Add("after 0.4 dump " + P("before.json"));
        lines.Add("after 0 tap-world Truck_0");
        lines.Add("after 0.3 dump " + P("after.json"));
        lines.Add("after 0 screenshot " + P("boost.png"));
        lines.Add("after 0.3 quit");
        File.WriteAllLines(script, lines);
        var (code, _, err) = _game.Run(TimeSpan.FromSeconds(300), "--window", "540x960", "--input-script", script);
        Assert.True(code == 0, err);

        var before = Read(P("before.json"));
        var after = Read(P("after.json"));
        // These two checks are the test's preconditions: the truck was moving, and it had no boost
        // that could be mistaken for the tap's.
        Assert.Contains("Truck_0", before.GetProperty("movingTrucks").EnumerateArray().Select(e => e.GetString()));
        Assert.False(before.GetProperty("tapBoosts").TryGetProperty("Truck_0", out _));
        var left = after.GetProperty("tapBoosts").GetProperty("Truck_0").GetDouble();
        // The dump follows the tap by about 0.3, and frame timing varies, so the remaining boost
        // is held to a range.
        Assert.InRange(left, 3.5, 5.0);
    }

    /// <summary>
    /// Clone detaches the element from its JsonDocument, so it can be used without keeping the
    /// document.
    /// </summary>
    private static JsonElement Read(string path) => JsonDocument.Parse(File.ReadAllText(path)).RootElement.Clone();

    /// <summary>
    /// The level serves as a zero-based row index: level 1 reads the second row, taken as the price
    /// of going from 1 to 2.
    /// </summary>
    private static double CostOf(string sheet, int level)
    {
        var rows = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "Doc", sheet + ".json"))).RootElement;
        return rows[level].GetProperty("Cost").GetDouble();
    }
}
