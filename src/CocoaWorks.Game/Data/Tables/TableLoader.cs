using CocoaWorks.Engine;

namespace CocoaWorks.Game.Data.Tables;

/// <summary>
/// Finds and reads the JSON tables under "Doc/". Per-map tables live in the map's folder
/// ("" for map 0, "N/" otherwise); tables with an A/B variant read "_1" when the old variant is on.
/// Nothing here throws: a missing or damaged table is logged once and reads as no rows.
/// </summary>
public static class TableLoader
{
    private static Func<bool> _isOldVersion = static () => false;

    /// <summary>The A/B flag isOldVersion == 1; the A/B layer points this at its configuration.</summary>
    public static Func<bool> IsOldVersion
    {
        get => _isOldVersion;
        set => _isOldVersion = value ?? (static () => false);
    }

    /// <summary>The table folder of a map: empty for map 0, else the number followed by "/".</summary>
    public static string MapPath(int map) => map == 0 ? "" : map + "/";

    /// <summary>The current map's table folder.</summary>
    public static string CurrentMapPath => GameData.MapPath;

    /// <summary>"Doc/" + the current map's folder + the table name.</summary>
    public static string MapTablePath(string name) => "Doc/" + CurrentMapPath + name;

    /// <summary>The path itself, or the path + "_1" while the old A/B variant is on.</summary>
    public static string VariantPath(string path) => UseOldVersion() ? path + "_1" : path;

    /// <summary>
    /// Reads a bare JSON array of rows: the text is wrapped as {"member": text} and the member's
    /// array is taken. Missing file, bad JSON or a missing member give an empty list (logged).
    /// </summary>
    public static List<T> LoadRows<T>(string path, string member) where T : class
    {
        var rows = new List<T>();
        var text = Resources.LoadText(path);
        if (text == null) return rows; // Resources has logged the missing path
        var wrapped = Wrap(member, text);
        if (!TableJson.TryRead<Dictionary<string, List<T?>?>>(wrapped, out var doc, out var error))
        {
            Debug.LogError($"[Tables] cannot read {path}: {error}");
            return rows;
        }
        if (doc == null || !doc.TryGetValue(member, out var list) || list == null)
        {
            Debug.LogError($"[Tables] cannot read {path}: no rows");
            return rows;
        }
        foreach (var row in list)
        {
            if (row != null) rows.Add(row);
        }
        return rows;
    }

    /// <summary>Reads a table that is a JSON object (not wrapped); null, logged, when missing or damaged.</summary>
    public static T? LoadObject<T>(string path) where T : class
    {
        var text = Resources.LoadText(path);
        if (text == null) return null;
        if (!TableJson.TryRead<T>(text, out var value, out var error) || value == null)
        {
            Debug.LogError($"[Tables] cannot read {path}: {(error.Length > 0 ? error : "empty")}");
            return null;
        }
        return value;
    }

    /// <summary>"{" + "\"member\":" + text + "}".</summary>
    internal static string Wrap(string member, string text) => "{\"" + member + "\":" + text + "}";

    private static bool UseOldVersion()
    {
        try { return _isOldVersion(); }
        catch (Exception e)
        {
            Debug.LogError($"[Tables] A/B flag failed: {e.Message}");
            return false;
        }
    }
}
