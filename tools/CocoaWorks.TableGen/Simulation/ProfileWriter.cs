/*
 * Plays map 0 once with its planned tables and saves, for each requested minute, a JSON file of
 * the highest dark-line level that each sheet and area had reached by then. The whole list is
 * parsed before the play starts, so a bad entry returns 0 with nothing written. Otherwise the
 * result is the number of moments handled.
 */
using System.Globalization;
using System.Text.Json;
using CocoaWorks.TableGen.Rules;

namespace CocoaWorks.TableGen.Simulation;

/// <summary>Writes the simulated player's dark-line levels at moments of play as levels files.</summary>
public static class ProfileWriter
{
    public static int Write(string folder, string minutesList)
    {
        var minutes = new List<double>();
        foreach (var part in minutesList.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!double.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out var m) || m < 0)
            {
                Console.Error.WriteLine($"not a number of minutes: '{part}'");
                return 0;
            }
            minutes.Add(m);
        }
        var play = Planner.Play(Planner.Plan(0));
        Directory.CreateDirectory(folder);
        foreach (var m in minutes)
        {
            var t = m * 60;
            var levels = new SortedDictionary<string, int>(StringComparer.Ordinal);
            foreach (var ((sheet, level), when) in play.LevelTimes)
            {
                // Keeping the larger level makes the order of LevelTimes irrelevant; a sheet with
                // no entry by this moment is left out of the file.
                if (when > t || Economy.IsMilkArea(Economy.Sheet(sheet).Area)) continue;
                if (!levels.TryGetValue(sheet, out var had) || level > had) levels[sheet] = level;
            }
            foreach (var ((area, level), when) in play.AreaTimes)
            {
                if (when > t || Economy.IsMilkArea(area)) continue;
                if (!levels.TryGetValue(area, out var had) || level > had) levels[area] = level;
            }
            // The invariant culture keeps a point in the name: 7.5 gives played-7.5min.json on any
            // machine.
            var name = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"played-{m:0.#}min.json"));
            File.WriteAllText(name, JsonSerializer.Serialize(levels, new JsonSerializerOptions { WriteIndented = true }));
        }
        return minutes.Count;
    }
}
