using CocoaWorks.Engine;
using CocoaWorks.Game.Foundation;

namespace CocoaWorks.Game.Data.Tables;

/// <summary>The upgrade level tables ("sheets"), read on first use and cached by bare sheet name.</summary>
public sealed class ValueModel : Singleton<ValueModel>
{
    private static readonly IReadOnlyList<ValueVO> NoRows = Array.Empty<ValueVO>();

    private readonly Dictionary<string, List<ValueVO>> _cache = new(StringComparer.Ordinal);

    /// <summary>The sheet's rows, from the cache or read now ("Doc/" + map folder + sheet when <paramref name="useMapPath"/>).</summary>
    public IReadOnlyList<ValueVO> LoadJson(string sheet, bool useMapPath)
    {
        if (string.IsNullOrEmpty(sheet))
        {
            Debug.LogError("[Tables] empty sheet name");
            return NoRows;
        }
        if (_cache.TryGetValue(sheet, out var cached)) return cached;
        var path = "Doc/" + (useMapPath ? TableLoader.CurrentMapPath + sheet : sheet);
        var rows = TableLoader.LoadRows<ValueVO>(path, "values");
        // A missing sheet is cached too, so a bad name is logged once rather than on every look-up.
        _cache[sheet] = rows;
        return rows;
    }

    /// <summary>The row of a level, or null when the level is negative or beyond the sheet's last row.</summary>
    public ValueVO? GetValueByLevel(string sheet, int level, bool useMapPath)
    {
        var rows = LoadJson(sheet, useMapPath);
        if (level < 0 || rows.Count == 0) return null;
        if (rows[rows.Count - 1].Level < level) return null;
        // Level numbers are expected to equal row indices; a table that breaks that must not crash.
        if (level >= rows.Count)
        {
            Debug.LogError($"[Tables] sheet {sheet} has no row {level}");
            return null;
        }
        return rows[level];
    }

    /// <summary>Forgets every cached sheet, so the next look-up reads the file again.</summary>
    public void Clear() => _cache.Clear();
}
