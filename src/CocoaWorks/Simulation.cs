using System.Diagnostics;
using System.Text.Json;
using CocoaWorks.Engine;
using CocoaWorks.Game.Composition;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Production;

namespace CocoaWorks;

/// <summary>
/// The headless simulation: the first map with no window, as fast as the CPU allows, then one
/// JSON object on standard output. It plays nothing of its own; with a levels file it starts a
/// fresh data folder from those levels.
/// </summary>
internal static class Simulation
{
    public const float FrameSeconds = 1f / 30f;

    /// <summary>Reads a levels file: a JSON object of sheet or area name → level. Null and a message when it is bad.</summary>
    public static Dictionary<string, int>? ReadLevels(string path, out string error)
    {
        error = "";
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"cannot read the levels file '{path}': {e.Message}";
            return null;
        }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException e)
        {
            error = $"the levels file is not JSON: {e.Message}";
            return null;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = "the levels file must be a JSON object of sheet or area name to level";
                return null;
            }
            var known = new HashSet<string>(SheetNames.All, StringComparer.Ordinal);
            foreach (var (area, _) in AreaModel.Areas) known.Add(area);
            var levels = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // The time last seen playing: a Unix second, or 0 or less for that many seconds before now.
                if (p.Name == LastSeenKey)
                {
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var seen))
                    {
                        error = $"'{LastSeenKey}' must be a whole number of seconds";
                        return null;
                    }
                    levels[p.Name] = seen;
                    continue;
                }
                if (!known.Contains(p.Name) && !Game.Features.Managers.ManagerReport.TryParseLevelKey(p.Name, out _))
                {
                    error = $"unknown sheet or area '{p.Name}' in the levels file (a manager's level is ManagerLevel and the card id)";
                    return null;
                }
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var level) || level < 0 || level > 10_000)
                {
                    error = $"the level of '{p.Name}' must be a whole number from 0";
                    return null;
                }
                levels[p.Name] = level;
            }
            return levels;
        }
    }

    public const string LastSeenKey = "GameOnlineTime";

    public static void ApplyLevels(Dictionary<string, int> levels)
    {
        foreach (var (name, level) in levels)
        {
            if (name == LastSeenKey)
            {
                var at = level > 0 ? level : DateTimeOffset.UtcNow.ToUnixTimeSeconds() + level;
                SaveKeys.GameOnlineTime.Set((int)Math.Clamp(at, int.MinValue, int.MaxValue));
                // A player seen before has finished the first-run tutorial: absences count for them.
                SaveKeys.GuideCount.Set(-1);
                continue;
            }
            if (Game.Features.Managers.ManagerReport.TryParseLevelKey(name, out var manager)) Game.Features.Managers.ManagerReport.SetLevel(manager, level);
            else GameData.SetLevelValue(name, level);
        }
        GameValue.LoadValue();
    }

    /// <summary>Runs the loaded scene for <paramref name="seconds"/> of game time and returns the summary.</summary>
    public static Dictionary<string, object?> Run(EngineHost host, double seconds, bool autoOrders = false)
    {
        var wall = Stopwatch.StartNew();
        var coinsStart = GameData.GameCoin;
        var start = Time.timeAsDouble;
        var half = start + seconds / 2;
        var until = start + seconds;
        double truckIncome = 0;
        var watch = GameRoot.WatchCurrency(r =>
        {
            if (r.CurrencyType == VirtualCurrencyRecord.Coins && r.Behaviour == VirtualCurrencyRecord.Gained &&
                r.Pos == "truck income" && Time.timeAsDouble >= half)
                truckIncome += r.Num / Math.Max(1, GameValue.EarningsRatio);
        });
        var car = new FreeCoinCarWatch();
        var frames = 0;
        long allocStart = 0;
        var allocFrames = 0;
        var measuring = false;
        try
        {
            while (Time.timeAsDouble + 1e-9 < until && !host.QuitRequested)
            {
                // Managed allocation per frame over the second half, once the scene has settled.
                if (!measuring && Time.timeAsDouble >= half)
                {
                    measuring = true;
                    allocStart = GC.GetAllocatedBytesForCurrentThread();
                }
                host.Advance(FrameSeconds);
                if (autoOrders) Game.Features.Orders.OrderAutoPlayer.Step();
                car.Step(Time.timeAsDouble - start);
                frames++;
                if (measuring) allocFrames++;
            }
        }
        finally { watch.Dispose(); }
        var allocEnd = GC.GetAllocatedBytesForCurrentThread();

        var levels = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var sheet in SheetNames.All) levels[sheet] = GameData.GetLevelValue(sheet);
        foreach (var (area, _) in AreaModel.Areas) levels[area] = GameData.GetLevelValue(area);
        var measured = Math.Max(1e-9, until - half);
        var line = IncomeModel.ChocolateLine();
        var stages = new SortedDictionary<string, double>(StringComparer.Ordinal)
        {
            ["trees"] = Math.Round(line.Trees, 4),
            ["workers"] = Math.Round(line.Workers, 4),
            ["forklifts"] = Math.Round(line.Forklifts, 4),
            ["factory"] = Math.Round(line.Factory, 4),
            ["trucks"] = Math.Round(line.Trucks, 4),
            ["loading"] = Math.Round(line.Loading, 4),
        };
        return new Dictionary<string, object?>
        {
            ["simulatedSeconds"] = Math.Round(Time.timeAsDouble - start, 3),
            ["coinsStart"] = coinsStart,
            ["coinsEnd"] = GameData.GameCoin,
            ["truckIncomePerSecond"] = Math.Round(truckIncome / measured, 4),
            ["earningsRatio"] = GameValue.EarningsRatio,
            ["income"] = Math.Round(IncomeModel.GetIncome(), 4),
            ["levels"] = levels,
            ["stages"] = stages,
            ["bottleneck"] = Game.Features.Office.BottleneckMarker.AreaOf(line),
            ["managers"] = Game.Features.Managers.ManagerReport.Summary(),
            ["freeCoinCar"] = car.Summary(),
            ["scene"] = SceneManager.GetActiveScene().name,
            ["map"] = GameData.Map,
            ["frames"] = frames,
            ["allocatedBytesPerFrame"] = allocFrames == 0 ? 0 : Math.Round((allocEnd - allocStart) / (double)allocFrames, 1),
            ["wallSeconds"] = Math.Round(wall.Elapsed.TotalSeconds, 3),
            ["orders"] = Game.Features.Orders.OrderAutoPlayer.OrdersSection(),
            ["missions"] = Game.Features.Orders.OrderAutoPlayer.MissionsSection(),
        };
    }
}
