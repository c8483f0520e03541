using System.Text.Json;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Production;

namespace CocoaWorks.Game.Composition;

/// <summary>
/// A levels file for the review tools: one JSON object whose members are sheet or area names
/// with their level (<c>"NumberOfWorkers": 8</c>), or save keys by name with a value of the key's
/// type (<c>"GuideCount": -1, "IsUnlockMilk": 1, "ManagerLevel2002": 3, "GameCoinDouble": 1e6</c>).
/// </summary>
public sealed class LevelsFile
{
    public const int MaxLevel = 10_000;

    public Dictionary<string, int> Levels { get; } = new(StringComparer.Ordinal);
    public List<(SaveKeyCatalogue.Entry Key, object Value)> Keys { get; } = new();

    /// <summary>Manager card id → level ("ManagerLevel2002": 3), for managers the table knows.</summary>
    public Dictionary<int, int> Managers { get; } = new();

    /// <summary>Reads the file; null and a message that names the bad member when it is not right.</summary>
    public static LevelsFile? Read(string path, out string error)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot read the levels file '{path}': {e.Message}";
            return null;
        }
        return Parse(text, out error);
    }

    public static LevelsFile? Parse(string text, out string error)
    {
        error = "";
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
                error = "the levels file must be a JSON object of sheet or area name to level, or save key name to value";
                return null;
            }
            var sheets = new HashSet<string>(SheetNames.All, StringComparer.Ordinal);
            foreach (var (area, _) in AreaModel.Areas) sheets.Add(area);
            var file = new LevelsFile();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (sheets.Contains(p.Name))
                {
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var level) || level < 0 || level > MaxLevel)
                    {
                        error = $"the level of '{p.Name}' must be a whole number from 0 to {MaxLevel}";
                        return null;
                    }
                    file.Levels[p.Name] = level;
                    continue;
                }
                if (p.Name.StartsWith(Features.Managers.ManagerReport.LevelPrefix, StringComparison.Ordinal))
                {
                    if (!Features.Managers.ManagerReport.TryParseLevelKey(p.Name, out var manager))
                    {
                        error = $"unknown sheet, area or save key '{p.Name}' in the levels file (a manager's level is ManagerLevel and a card id of the manager table)";
                        return null;
                    }
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var managerLevel) || managerLevel < 0 || managerLevel > MaxLevel)
                    {
                        error = $"the level of '{p.Name}' must be a whole number from 0 to {MaxLevel}";
                        return null;
                    }
                    file.Managers[manager] = managerLevel;
                    continue;
                }
                if (SaveKeyCatalogue.Find(p.Name) is not { } key)
                {
                    error = $"unknown sheet, area or save key '{p.Name}' in the levels file";
                    return null;
                }
                if (!SaveKeyCatalogue.TryRead(key, p.Value, out var value, out error)) return null;
                file.Keys.Add((key, value));
            }
            return file;
        }
    }

    /// <summary>Writes the keys, then the levels, and loads the production values they give.</summary>
    public void Apply()
    {
        foreach (var (key, value) in Keys)
        {
            if (key.Name == "GameOnlineTime" && value is int seen && seen <= 0)
            {
                // 0 or less: that many seconds before now, for a player seen before; such a player has
                // finished the first-run tutorial, so the absence counts unless the file says otherwise.
                var at = DateTimeOffset.UtcNow.ToUnixTimeSeconds() + seen;
                SaveKeyCatalogue.Set(key, (int)Math.Clamp(at, int.MinValue, int.MaxValue));
                if (!Keys.Exists(k => k.Key.Name == "GuideCount")) SaveKeys.GuideCount.Set(-1);
                continue;
            }
            SaveKeyCatalogue.Set(key, value);
        }
        foreach (var (name, level) in Levels) GameData.SetLevelValue(name, level);
        foreach (var (manager, level) in Managers) Features.Managers.ManagerReport.SetLevel(manager, level);
        PlayerPrefsSQL.Save(false);
        GameValue.LoadValue();
    }
}
