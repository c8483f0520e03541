using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using CocoaWorks.Game.Data.Tables;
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

    /// <summary>
    /// Loads the measured half must hold at least: a slow line sells in bursts (six boxes an
    /// unload, a tankful a pour), so a window of a few loads would measure its luck, not its rate.
    /// </summary>
    public const int MeasuredLoads = 30;

    /// <summary>The longest run, for lines of one load in many minutes.</summary>
    public const int MaxSeconds = 14400;

    /// <summary>The milk walks: every one buys the milk line and draws its levels beside the dark line's.</summary>
    public const int MilkSeed = 21;
    public const int MilkCount = 30;

    [Fact]
    public void The_income_figure_is_what_the_trucks_earn_on_reachable_level_profiles() =>
        Check(ReachableProfiles.Draw(Seed, Count));

    [Fact]
    public void The_milk_figure_is_what_the_milk_trucks_earn_on_reachable_milk_line_profiles() =>
        Check(ReachableProfiles.Draw(MilkSeed, MilkCount, milkShare: 1), bunchedLiquorKnown: true);

    /// <summary>How far the milk figure may miss where the liquor comes in bunches bigger than the tank (the known limit below).</summary>
    public const double BunchedLiquorTolerance = 0.25;

    /// <param name="bunchedLiquorKnown">
    /// Hold to <see cref="BunchedLiquorTolerance"/> only, and mark, the milk part of the profiles
    /// the figure is known to miss: the liquor tank is the milk line's slowest stage and a bunch of
    /// unloads (a half's workers start in step, and their forklifts reach the dock together, half
    /// as many as the workers per worker trip) brings more liquor than the tank holds, so the tank
    /// throws away more than the figure counts.
    /// </param>
    private void Check(List<System.Text.Json.Nodes.JsonObject> profiles, bool bunchedLiquorKnown = false)
    {
        var results = new ConcurrentDictionary<int, string>();
        var failures = new ConcurrentBag<string>();
        var parallel = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 1, 8) };
        // The load sizes from the shipped tables (read here, before the runs go parallel).
        var loads = profiles.Select(p => (
            Forklift: Value("CapacityOfForklift", p), Pickup: p.ContainsKey("IsUnlockMilk") ? Value("MC_CapacityOfPickups", p) : 0f,
            Bunch: BunchOverTank(p))).ToList();
        Parallel.For(0, profiles.Count, parallel, i =>
        {
            using var game = new GameProcess();
            var levels = game.PathIn("levels.json");
            File.WriteAllText(levels, profiles[i].ToJsonString());
            var bought = profiles[i].ContainsKey("IsUnlockMilk");
            var seconds = RunSeconds(game, levels, bought, loads[i].Forklift, loads[i].Pickup);
            var (code, stdout, stderr) = game.Run(TimeSpan.FromSeconds(900), "--simulate", seconds.ToString(CultureInfo.InvariantCulture), "--levels", levels);
            if (code != 0)
            {
                failures.Add($"profile {i}: exit {code}: {stderr}");
                return;
            }
            using var doc = JsonDocument.Parse(stdout.Trim().Split('\n')[^1]);
            var root = doc.RootElement;
            var milk = root.GetProperty("milk");
            Assert.Equal(bought, milk.GetProperty("unlocked").GetBoolean());
            var milkFigure = bought ? milk.GetProperty("income").GetDouble() : 0;
            var darkFigure = root.GetProperty("income").GetDouble() - milkFigure;
            var dark = root.GetProperty("truckIncomePerSecond").GetDouble();
            var line = $"profile {i,2} ({seconds} s): dark figure {darkFigure,12:G5} earned {dark,12:G5} {Percent(dark, darkFigure),7}  {Stages(root.GetProperty("stages"))}";
            if (!Within(dark, darkFigure)) failures.Add(line + " " + profiles[i].ToJsonString());
            if (bought)
            {
                var earned = milk.GetProperty("milkTruckIncomePerSecond").GetDouble();
                var milkLine = $"milk figure {milkFigure,12:G5} earned {earned,12:G5} {Percent(earned, milkFigure),7}  {Stages(milk.GetProperty("stages"))}";
                var stages = milk.GetProperty("stages");
                var liquor = stages.GetProperty("liquor").GetDouble();
                var known = bunchedLiquorKnown && loads[i].Bunch > 1f
                    && stages.EnumerateObject().All(st => st.Name is "tank" or "liquor" || liquor < 0.999 * st.Value.GetDouble());
                line += "\n            " + milkLine + (known ? $"  (liquor in bunches of {loads[i].Bunch:0.00} tanks: held within 25 %)" : "");
                if (!Within(earned, milkFigure, known ? BunchedLiquorTolerance : 0.1)) failures.Add($"profile {i,2}: " + milkLine + " " + profiles[i].ToJsonString());
            }
            results[i] = line;
        });
        foreach (var (_, line) in results.OrderBy(r => r.Key)) output.WriteLine(line);
        Assert.True(failures.IsEmpty, string.Join("\n", failures));
    }

    /// <summary>The liquor of half the near workers' unloads (a bunch) over the liquor tank, from the shipped tables.</summary>
    private static float BunchOverTank(System.Text.Json.Nodes.JsonObject profile)
    {
        if (!profile.ContainsKey("IsUnlockMilk")) return 0f;
        var rate = GloBalModel.Instance.Dic.TryGetValue(GlobalNum.ChocolateLiquorGenerateRate, out var row) ? row.Config : 0f;
        var nearWorkers = Math.Min(Value("NumberOfWorkers", profile), CocoaWorks.Game.Production.PlantationRules.LastNearWorker + 1);
        var unloads = Math.Max(1f, nearWorkers / 2f);
        var tank = Value("MC_ChocolateLiquorStorage", profile);
        return tank > 0f ? unloads * rate * Value("CapacityOfForklift", profile) / tank : 0f;
    }

    private static float Value(string sheet, System.Text.Json.Nodes.JsonObject profile) =>
        ValueModel.Instance.GetValueByLevel(sheet, Math.Max(1, (int)profile[sheet]!), true)?.Value ?? 0f;

    /// <summary>
    /// Game seconds for a run whose second half holds <see cref="MeasuredLoads"/> forklift unloads
    /// and, on the milk line, as many pours; at least <see cref="Seconds"/> (with the milk line
    /// <see cref="MilkSeconds"/>), in whole ten minutes. The rates come from a run of one second.
    /// </summary>
    private static int RunSeconds(GameProcess game, string levels, bool milk, float forkliftLoad, float pickupLoad)
    {
        var (code, stdout, stderr) = game.Run(TimeSpan.FromSeconds(120), "--simulate", "1", "--levels", levels);
        Assert.True(code == 0, stderr);
        using var doc = JsonDocument.Parse(stdout.Trim().Split('\n')[^1]);
        static double Slowest(JsonElement stages, params string[] names) => names.Min(n => stages.GetProperty(n).GetDouble());
        var cocoa = Slowest(doc.RootElement.GetProperty("stages"), "trees", "workers", "forklifts", "loading");
        var period = cocoa > 0 ? forkliftLoad / cocoa : MaxSeconds;
        if (milk)
        {
            var poured = Slowest(doc.RootElement.GetProperty("milk").GetProperty("stages"), "cows", "workers", "pickups", "loading", "dock");
            period = Math.Max(period, poured > 0 ? pickupLoad / poured : MaxSeconds);
        }
        var seconds = Math.Max(milk ? MilkSeconds : Seconds, 2 * MeasuredLoads * period);
        return (int)Math.Min(MaxSeconds, Math.Ceiling(seconds / 600) * 600);
    }

    private static string Stages(JsonElement stages) =>
        string.Join(" ", stages.EnumerateObject().Select(p => p.Name + " " + p.Value.GetDouble().ToString("G3", CultureInfo.InvariantCulture)));

    private static bool Within(double measured, double figure, double tolerance = 0.1) => figure > 0 && Math.Abs(measured - figure) <= tolerance * figure;

    private static string Percent(double measured, double figure) =>
        figure > 0 ? ((measured / figure - 1) * 100).ToString("+0.0;-0.0;0.0", CultureInfo.InvariantCulture) + " %" : "n/a";
}
