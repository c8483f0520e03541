using System.Text.Json.Nodes;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Features.Upgrades;

namespace CocoaWorks.EndToEnd.Tests;

/// <summary>
/// Level profiles a player can really reach, drawn at random: a walk of purchases from a fresh
/// start where every step is one the upgrades page allows at that moment (its own rules decide:
/// a level of an item's stage up to the area's level, an area raised only with every item at its
/// stage top, the extra stores from their opening stage, the milk rows after the line is bought).
/// Each walk favours some areas and items over others, so lopsided profiles (a big factory on a
/// small plantation, large stores with few trucks) come up as well as even ones.
/// </summary>
public static class ReachableProfiles
{
    /// <summary>The areas in upgrade-page order with their items; the milk areas only once the line is bought.</summary>
    private static readonly string[] DarkAreas = { "Plantation", "Production", "Office" };
    private static readonly string[] MilkAreas = { "Pasture", "MCProduction" };

    /// <summary>The stores that start closed (level 0) and open from a later stage.</summary>
    private static bool StartsClosed(string sheet) => sheet is "GoodsCapacity2" or "GoodsCapacity3";

    /// <summary>
    /// <paramref name="count"/> profiles from <paramref name="seed"/>, each a levels-file object
    /// (every sheet and area of the walk, and "IsUnlockMilk" when the milk line was bought).
    /// </summary>
    /// <param name="milkShare">the share of walks that buy the milk line first (1: every walk draws milk levels too)</param>
    public static List<JsonObject> Draw(int seed, int count, int maxSteps = 700, double milkShare = 0.4)
    {
        var random = new Random(seed);
        var list = new List<JsonObject>(count);
        for (var i = 0; i < count; i++) list.Add(Walk(random, maxSteps, milkShare));
        return list;
    }

    private static JsonObject Walk(Random random, int maxSteps, double milkShare)
    {
        var milk = random.NextDouble() < milkShare;
        var areas = milk ? DarkAreas.Concat(MilkAreas).ToArray() : DarkAreas;
        var items = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var area in areas)
            items[area] = AreaModel.Instance.GetValueByName(area).Select(r => r.SheetName).ToList();
        var levels = new Dictionary<string, int>(StringComparer.Ordinal);
        var weights = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (var area in areas)
        {
            levels[area] = 1;
            weights[area] = Skewed(random);
            foreach (var sheet in items[area])
            {
                levels[sheet] = StartsClosed(sheet) ? 0 : 1;
                weights[sheet] = Skewed(random);
            }
        }

        var steps = random.Next(maxSteps + 1);
        var choices = new List<(string Area, string? Sheet, double Weight)>();
        for (var step = 0; step < steps; step++)
        {
            choices.Clear();
            foreach (var area in areas)
            {
                var states = items[area]
                    .Select(s => UpgradeRules.Evaluate(s, levels[s], levels[area], milk, ValueModel.Instance.LoadJson(s, true)))
                    .ToList();
                foreach (var s in states)
                    if (s.face == ItemFace.Upgradable && s.next != null) choices.Add((area, s.sheet, weights[area] * weights[s.sheet]));
                if (UpgradeRules.CanRaiseArea(area, levels[area], states)) choices.Add((area, null, weights[area]));
            }
            if (choices.Count == 0) break;
            var pick = Pick(random, choices);
            levels[pick.Sheet ?? pick.Area]++;
        }

        var profile = new JsonObject();
        foreach (var (name, level) in levels.OrderBy(p => p.Key, StringComparer.Ordinal)) profile[name] = level;
        if (milk) profile["IsUnlockMilk"] = 1;
        return profile;
    }

    // Squared uniform draws: most weights small, a few large, so a walk leans on a few items.
    private static double Skewed(Random random)
    {
        var u = 0.05 + 0.95 * random.NextDouble();
        return u * u;
    }

    private static (string Area, string? Sheet, double Weight) Pick(Random random, List<(string Area, string? Sheet, double Weight)> choices)
    {
        var total = choices.Sum(c => c.Weight);
        var x = random.NextDouble() * total;
        foreach (var c in choices)
        {
            x -= c.Weight;
            if (x <= 0) return c;
        }
        return choices[^1];
    }
}
