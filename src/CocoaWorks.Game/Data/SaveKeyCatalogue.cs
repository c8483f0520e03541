using System.Globalization;
using System.Text.Json;

namespace CocoaWorks.Game.Data;

/// <summary>
/// Save keys by name, typed by <see cref="SaveKeys"/>: for review tools that set a key from a
/// file ("GuideCount": -1, "ManagerLevel2002": 3) and list every key with its current value.
/// </summary>
public static class SaveKeyCatalogue
{
    public readonly record struct Entry(string Name, SaveType Type, bool MapScoped);

    // "MissionCurrentLevel_" must be tried before "Mission".
    private static readonly SaveKeyFamily[] FamiliesBySpecificity =
        SaveKeys.Families.OrderByDescending(f => f.Prefix.Length + f.Suffix.Length).ToArray();

    /// <summary>The key of that name (without a map tag), or null when the game has none.</summary>
    public static Entry? Find(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        foreach (var key in SaveKeys.All)
            if (string.Equals(key.Name, name, StringComparison.Ordinal)) return new Entry(key.Name, key.Type, key.MapScoped);
        foreach (var family in FamiliesBySpecificity)
            if (family.Matches(name)) return new Entry(name, family.Type, family.MapScoped);
        return null;
    }

    /// <summary>
    /// Reads a JSON value as the key's type: whole numbers for Int and Long (in range), any finite
    /// number for Float and Double, text for String. False and a message naming the key otherwise.
    /// </summary>
    public static bool TryRead(Entry key, JsonElement value, out object typed, out string error)
    {
        typed = 0;
        error = "";
        switch (key.Type)
        {
            case SaveType.Int when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i):
                typed = i;
                return true;
            case SaveType.Long when value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out var l):
                typed = l;
                return true;
            case SaveType.Float when value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var f) && float.IsFinite((float)f):
                typed = (float)f;
                return true;
            case SaveType.Double when value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var d) && double.IsFinite(d):
                typed = d;
                return true;
            case SaveType.String when value.ValueKind == JsonValueKind.String:
                typed = value.GetString() ?? "";
                return true;
        }
        var wants = key.Type switch
        {
            SaveType.Int => "a whole number (Int)",
            SaveType.Long => "a whole number (Long)",
            SaveType.Float => "a number (Float)",
            SaveType.Double => "a number (Double)",
            _ => "a text (String)",
        };
        error = $"the save key '{key.Name}' holds {wants}, not {Shown(value)}";
        return false;
    }

    private static string Shown(JsonElement value)
    {
        var text = value.GetRawText();
        return text.Length > 40 ? text[..40] + "…" : text;
    }

    /// <summary>Writes the value under the key (on the current map when the key is per map).</summary>
    public static void Set(Entry key, object value)
    {
        switch (key.Type)
        {
            case SaveType.Int: PlayerPrefsSQL.SetInt(key.Name, (int)value, key.MapScoped); break;
            case SaveType.Long: PlayerPrefsSQL.SetLong(key.Name, (long)value, key.MapScoped); break;
            case SaveType.Float: PlayerPrefsSQL.SetFloat(key.Name, (float)value, key.MapScoped); break;
            case SaveType.Double: PlayerPrefsSQL.SetDouble(key.Name, (double)value, key.MapScoped); break;
            default: PlayerPrefsSQL.SetString(key.Name, (string)value, key.MapScoped); break;
        }
    }

    /// <summary>
    /// Every save key with its current value, by its stored name (map tag included): what the save
    /// holds, and each single key it does not hold yet with its default.
    /// </summary>
    public static SortedDictionary<string, object> Current()
    {
        var all = new SortedDictionary<string, object>(StringComparer.Ordinal);
        if (!PlayerPrefsSQL.IsOpen) return all;
        var doc = SaveDocument.Parse(PlayerPrefsSQL.BuildDocumentText());
        foreach (var (k, v) in doc.Strings) all[k] = v;
        foreach (var (k, v) in doc.Ints) all[k] = v;
        foreach (var (k, v) in doc.Floats) all[k] = v;
        foreach (var (k, v) in doc.Longs) all[k] = v;
        foreach (var (k, v) in doc.Doubles) all[k] = v;
        foreach (var key in SaveKeys.All)
        {
            var full = key.FullKey;
            if (all.ContainsKey(full)) continue;
            all[full] = key switch
            {
                IntKey i => i.Get(),
                FloatKey f => f.Get(),
                DoubleKey d => PlayerPrefsSQL.GetDouble(d.Name, d.Fallback, d.MapScoped),
                StringKey s => s.Get(),
                _ => Convert.ToString(key, CultureInfo.InvariantCulture) ?? "",
            };
        }
        return all;
    }
}
