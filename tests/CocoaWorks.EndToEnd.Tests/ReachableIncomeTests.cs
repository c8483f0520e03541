using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using Xunit.Abstractions;

namespace CocoaWorks.EndToEnd.Tests;

/// <summary>
/// The income figure against the line over level profiles drawn at random from those a player
/// can reach (a fixed seed, so a failure can be run again): each profile runs headless through
/// the exe's <c>--simulate</c>, and the trucks' sales over the run's second half must stay within
/// 10 % of the figure the main page shows, for the dark line and, where it is bought, the milk line.
/// </summary>
public sealed class ReachableIncomeTests(ITestOutputHelper output)
{
    public const int Seed = 20;
    public const int Count = 24;

    /// <summary>Game seconds per run; the second half is measured.</summary>
    public const int Seconds = 2400;

    /// <summary>
    /// Game seconds of a run with the milk line. Every tree starts full, so the plantation first
    /// works in waves (its trees picked one after another, then regrowing together) that take
    /// about an hour of play to spread out, and the milk line's small tanks take whole loads from
    /// a handful of vehicles: until then the liquor tank runs dry between waves, and a short run
    /// counts too few loads. The dark line's stores ride the waves out.
    /// </summary>
    public const int MilkSeconds = 7200;

    [Fact]
    public void The_income_figure_is_what_the_trucks_earn_on_reachable_level_profiles()
    {
        var profiles = ReachableProfiles.Draw(Seed, Count);
        var results = new ConcurrentDictionary<int, string>();
        var failures = new ConcurrentBag<string>();
        var parallel = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 1, 8) };
        Parallel.For(0, profiles.Count, parallel, i =>
        {
            using var game = new GameProcess();
            var levels = game.PathIn("levels.json");
            File.WriteAllText(levels, profiles[i].ToJsonString());
            var seconds = profiles[i].ContainsKey("IsUnlockMilk") ? MilkSeconds : Seconds;
            var (code, stdout, stderr) = game.Run(TimeSpan.FromSeconds(600), "--simulate", seconds.ToString(CultureInfo.InvariantCulture), "--levels", levels);
            if (code != 0)
            {
                failures.Add($"profile {i}: exit {code}: {stderr}");
                return;
            }
            using var doc = JsonDocument.Parse(stdout.Trim().Split('\n')[^1]);
            var root = doc.RootElement;
            var milk = root.GetProperty("milk");
            var bought = milk.GetProperty("unlocked").GetBoolean();
            var milkFigure = bought ? milk.GetProperty("income").GetDouble() : 0;
            var darkFigure = root.GetProperty("income").GetDouble() - milkFigure;
            var dark = root.GetProperty("truckIncomePerSecond").GetDouble();
            var line = $"profile {i,2} ({seconds} s): dark figure {darkFigure,12:G5} earned {dark,12:G5} {Percent(dark, darkFigure),7}  {Stages(root.GetProperty("stages"))}";
            if (!Within(dark, darkFigure)) failures.Add(line + " " + profiles[i].ToJsonString());
            if (bought)
            {
                var earned = milk.GetProperty("milkTruckIncomePerSecond").GetDouble();
                var milkLine = $"milk figure {milkFigure,12:G5} earned {earned,12:G5} {Percent(earned, milkFigure),7}  {Stages(milk.GetProperty("stages"))}";
                line += "\n            " + milkLine;
                if (!Within(earned, milkFigure)) failures.Add($"profile {i,2}: " + milkLine + " " + profiles[i].ToJsonString());
            }
            results[i] = line;
        });
        foreach (var (_, line) in results.OrderBy(r => r.Key)) output.WriteLine(line);
        Assert.True(failures.IsEmpty, string.Join("\n", failures));
    }

    private static string Stages(JsonElement stages) =>
        string.Join(" ", stages.EnumerateObject().Select(p => p.Name + " " + p.Value.GetDouble().ToString("G3", CultureInfo.InvariantCulture)));

    private static bool Within(double measured, double figure) => figure > 0 && Math.Abs(measured - figure) <= 0.1 * figure;

    private static string Percent(double measured, double figure) =>
        figure > 0 ? ((measured / figure - 1) * 100).ToString("+0.0;-0.0;0.0", CultureInfo.InvariantCulture) + " %" : "n/a";
}
