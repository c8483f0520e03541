/*
 * Plays the tutorial in the running game through input scripts, then judges it from the JSON dumps
 * those scripts write. One test taps through to the end and then opens and closes each main page
 * button's page. The other quits partway and checks that the next start drops the tutorial and
 * leaves the game usable. Taps builds the tapping part of a script, while Read, Pages and
 * Analytics turn the files left behind into values to assert on.
 */
using System.Text.Json;

namespace CocoaWorks.EndToEnd.Tests;

/// <summary>The first-run tutorial in the real window, played by tapping where its pointer points.</summary>
public sealed class TutorialTests : IDisposable
{
    private readonly GameProcess _game = new();
    public void Dispose() => _game.Dispose();

    private string P(string name) => _game.PathIn(name);

    /// <summary>The main page's buttons and the page each opens.</summary>
    private static readonly (string Button, string Page)[] MainButtons =
    {
        ("SetBtn", "SettingPage"), ("DoubleBtn", "DoublePlane"), ("TruckSpeedBtn", "SpeedPlane"),
        ("MallBtn", "MallPage"), ("ManagerBtn", "ManagerPanel"), ("OrderBtn", "OrderPage"),
        ("MissionBtn", "MissionPage"), ("BtnMap", "MapPage"), ("BtnBattleAction", "BattleActionPage"),
    };

    /// <summary>
    /// Both ends are included, so Taps(0, 18) gives nineteen taps and Taps(0, 4) gives five. Only
    /// index 0 gets an absolute start time, so a range has to begin at 0 to open a script. With a
    /// prefix, each tap is followed 0.7 seconds later by a dump numbered after it, which leaves the
    /// step time to settle.
    /// </summary>
    private static string Taps(int from, int to, string? dumpPrefix = null) =>
        string.Join('\n', Enumerable.Range(from, to - from + 1).Select(i =>
            (i == 0 ? "at 3 tap-guide" : "after 0.6 tap-guide") + (dumpPrefix == null ? "" : $"\nafter 0.7 dump {dumpPrefix}{i}.json")));

    [WindowFact]
    public void A_fresh_start_plays_the_whole_tutorial_and_hands_over_a_whole_game()
    {
        // Each button yields four lines: tap, dump, Escape, dump. Escape has to close the page
        // before the next tap, or the pages would pile up and the later page lists would not
        // match.
        var buttons = string.Join('\n', MainButtons.Select(b =>
            $"after 0.8 tap-ui {b.Button}\nafter 1.2 dump {P("open-" + b.Button + ".json")}\nafter 0.1 key Escape\nafter 0.8 dump {P("closed-" + b.Button + ".json")}"));
        var script = P("tutorial.txt");
        // The delays add up to about 55 seconds: 27.1 for taps and step dumps, 1.5 to the end
        // dump, 26.1 for nine buttons and 0.2 to the quit. The 150 second limit leaves the rest
        // for startup and slow machines, so raise it when adding many steps.
        File.WriteAllText(script, $"""
            {Taps(0, 18, P("step-"))}
            after 1.5 dump {P("end.json")}
            {buttons}
            after 0.2 quit
            """);
        var (code, _, err) = _game.Run(TimeSpan.FromSeconds(150), "--window", "540x960", "--tutorial", "--input-script", script);
        Assert.True(code == 0, err);

        // Each tap moved the tutorial one step on: dialogs, buildings, upgrade and close buttons, the car, collect.
        for (var i = 0; i < 18; i++)
        {
            // Dump i is taken after tap i, so the guide already stands at i + 1. The loop stops at
            // 17 because the nineteenth tap ends the tutorial, and that state is checked from
            // end.json.
            var d = Read(P($"step-{i}.json"));
            Assert.Equal(i + 1, d.GetProperty("guide").GetInt32());
            Assert.True(d.GetProperty("cameraLocked").GetBoolean(), $"step {i + 1}: the camera is held while the tutorial runs");
            Assert.False(d.GetProperty("orderButton").GetBoolean(), $"step {i + 1}: the order button waits");
        }
        // Pages are listed back to front, so MainPage comes first and the page opened over it
        // last.
        Assert.Equal(new[] { "MainPage", "UpgradePage" }, Pages(Read(P("step-2.json"))));
        Assert.Equal(new[] { "MainPage", "FreeCoinPlane" }, Pages(Read(P("step-17.json"))));
        var s2 = Read(P("step-2.json")).GetProperty("keys");
        var s3 = Read(P("step-3.json")).GetProperty("keys");
        // The tap between these two dumps buys exactly one level.
        Assert.Equal(s2.GetProperty("EfficiencyOfWorkers_Level").GetInt32() + 1, s3.GetProperty("EfficiencyOfWorkers_Level").GetInt32());

        var end = Read(P("end.json"));
        Assert.Equal(-1, end.GetProperty("guide").GetInt32());
        Assert.Equal(-1, end.GetProperty("keys").GetProperty("GuideCount").GetInt32());
        Assert.False(end.GetProperty("cameraLocked").GetBoolean());
        Assert.False(end.GetProperty("guideShown").GetBoolean());
        Assert.True(end.GetProperty("mainPageShown").GetBoolean());
        Assert.True(end.GetProperty("orderButton").GetBoolean());
        Assert.NotEqual(0, end.GetProperty("orderState").GetInt32());
        Assert.True(end.GetProperty("coins").GetDouble() > Read(P("step-17.json")).GetProperty("coins").GetDouble(), "the investor's coins were paid");

        foreach (var (button, page) in MainButtons)
        {
            // Exact lists are compared, so a page left open under or over the expected one fails
            // too.
            Assert.Equal(new[] { "MainPage", page }, Pages(Read(P("open-" + button + ".json"))));
            Assert.Equal(new[] { "MainPage" }, Pages(Read(P("closed-" + button + ".json"))));
        }

        // "Tutorial over" went out once, at the end.
        Assert.Equal(1, Analytics().Count(n => n == "dot_11999"));
        Assert.Equal(1, Analytics().Count(n => n == "af_complete_tutorial"));
    }

    [WindowFact]
    public void A_tutorial_left_by_a_quit_ends_at_the_next_start_with_the_game_whole()
    {
        var first = P("first.txt");
        File.WriteAllText(first, $"""
            {Taps(0, 4)}
            after 0.5 dump {P("left.json")}
            after 0.1 quit
            """);
        // Quitting must return exit code 0 even in the middle of the tutorial.
        var (code, _, err) = _game.Run(TimeSpan.FromSeconds(90), "--window", "540x960", "--tutorial", "--input-script", first);
        Assert.True(code == 0, err);
        // Five taps from the start leave the guide at 5, which proves the quit came before the
        // end.
        Assert.Equal(5, Read(P("left.json")).GetProperty("guide").GetInt32());

        // The second start leaves out --tutorial, so the guide value of -1 must come from how the
        // game treats the unfinished run. Opening the order page then shows that the buttons work
        // again.
        var second = P("second.txt");
        File.WriteAllText(second, $"""
            at 5 dump {P("next.json")}
            after 0.2 tap-ui OrderBtn
            after 1.2 dump {P("orders.json")}
            after 0.2 quit
            """);
        (code, _, err) = _game.Run(TimeSpan.FromSeconds(90), "--window", "540x960", "--input-script", second);
        Assert.True(code == 0, err);
        var next = Read(P("next.json"));
        Assert.Equal(-1, next.GetProperty("guide").GetInt32());
        Assert.False(next.GetProperty("guideShown").GetBoolean());
        Assert.False(next.GetProperty("cameraLocked").GetBoolean());
        Assert.True(next.GetProperty("mainPageShown").GetBoolean());
        Assert.True(next.GetProperty("orderButton").GetBoolean());
        Assert.NotEqual(0, next.GetProperty("orderState").GetInt32());
        Assert.Equal(new[] { "MainPage", "OrderPage" }, Pages(Read(P("orders.json"))));
        // Left, not finished: no "tutorial over" report.
        Assert.Equal(0, Analytics().Count(n => n == "dot_11999"));
    }

    /// <summary>
    /// The log holds one JSON object per line. Empty lines are skipped because they would not
    /// parse, and repeated names are kept so that callers can count them.
    /// </summary>
    private List<string> Analytics() =>
        File.ReadAllLines(P("analytics.jsonl")).Where(l => l.Length > 0)
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()!).ToList();

    private static string[] Pages(JsonElement dump) => dump.GetProperty("pages").EnumerateArray().Select(e => e.GetString()!).ToArray();

    /// <summary>
    /// Clone lets the element outlive the document it was parsed from.
    /// </summary>
    private static JsonElement Read(string path) => JsonDocument.Parse(File.ReadAllText(path)).RootElement.Clone();
}
