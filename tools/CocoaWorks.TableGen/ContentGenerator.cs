/*
 * Builds the JSON text of the game tables in memory and writes it to disk. Generate plans each
 * map, simulates play on that plan, and turns both into rows keyed by relative path; three tables
 * shared by all maps follow at the root. WriteTo calls Generate and saves each entry as a .json
 * file.
 */
using CocoaWorks.TableGen.Rules;
using CocoaWorks.TableGen.Simulation;
using CocoaWorks.TableGen.Tables;

namespace CocoaWorks.TableGen;

/// <summary>
/// Produces every generated table: path under Doc/ without extension ("Global", "2/Global") →
/// JSON text. Deterministic: the same rules always give the same bytes.
/// </summary>
public static class ContentGenerator
{
    /// <summary>
    /// The length of the target array sets the number of maps: four entries give maps 0 to 3.
    /// </summary>
    public static int MapCount => Economy.MilkLineMinutes.Length;

    public static SortedDictionary<string, string> Generate()
    {
        // Ordinal order keeps the sequence independent of the machine's culture.
        var tables = new SortedDictionary<string, string>(StringComparer.Ordinal);
        for (var map = 0; map < MapCount; map++)
        {
            var folder = map == 0 ? "" : map + "/";
            var plan = Planner.Plan(map);
            // Play needs the finished plan, and only Missions uses its result.
            var play = Planner.Play(plan);
            tables[folder + "Global"] = JsonOut.Rows(GlobalTable.Build(plan));
            foreach (var (sheet, rows) in LevelSheets.Build(plan)) tables[folder + sheet] = JsonOut.Rows(rows);
            tables[folder + "AreaMap"] = JsonOut.Rows(FeatureTables.Areas());
            tables[folder + "OrderForm"] = JsonOut.Rows(FeatureTables.Orders());
            tables[folder + "Missions"] = JsonOut.Rows(FeatureTables.Missions(play));
            tables[folder + "Chest"] = JsonOut.Rows(FeatureTables.Chests(false));
            tables[folder + "Chest_1"] = JsonOut.Rows(FeatureTables.Chests(true));
            tables[folder + "Manager"] = JsonOut.Rows(FeatureTables.Managers());
            tables[folder + "ManagerUpgrade"] = JsonOut.Rows(FeatureTables.ManagerUpgrades());
        }
        tables["WorldFactory"] = JsonOut.Rows(FeatureTables.Maps());
        tables["BattlePass"] = JsonOut.Rows(FeatureTables.BattlePass());
        tables["UITypeJson"] = JsonOut.Object("UIList", FeatureTables.Pages());
        return tables;
    }

    /// <summary>Writes the tables under a Doc folder (the hand-written localization tables are left alone).</summary>
    public static int WriteTo(string docFolder)
    {
        // Generation finishes before the first write, so an exception in it leaves the folder
        // untouched.
        var tables = Generate();
        foreach (var (relative, text) in tables)
        {
            var file = Path.Combine(docFolder, relative + ".json");
            // WriteAllText creates no folders, so a key like "2/Global" needs its "2" folder
            // first.
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, text);
        }
        return tables.Count;
    }
}
