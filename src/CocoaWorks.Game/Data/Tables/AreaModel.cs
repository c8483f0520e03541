using CocoaWorks.Game.Foundation;

namespace CocoaWorks.Game.Data.Tables;

/// <summary>The building-area table of the current map.</summary>
public sealed class AreaModel : Singleton<AreaModel>
{
    public const string TableName = "AreaMap";

    /// <summary>The upgrade areas with their top levels.</summary>
    public static readonly IReadOnlyList<(string Area, int TopLevel)> Areas = new[]
    {
        ("Plantation", 10), ("Production", 10), ("Office", 10), ("Pasture", 7), ("MCProduction", 7),
    };

    private List<AreaVO> _rows = new();

    public AreaModel()
    {
        LoadJson();
    }

    /// <summary>(Re)reads the current map's area table.</summary>
    public void LoadJson()
    {
        _rows = TableLoader.LoadRows<AreaVO>(TableLoader.MapTablePath(TableName), "areas");
    }

    /// <summary>All rows in table order.</summary>
    public IReadOnlyList<AreaVO> Rows => _rows;

    /// <summary>The rows of one area, in table order.</summary>
    public List<AreaVO> GetValueByName(string name)
    {
        var rows = new List<AreaVO>();
        foreach (var r in _rows)
        {
            if (string.Equals(r.Area, name, StringComparison.Ordinal)) rows.Add(r);
        }
        return rows;
    }

    /// <summary>The top level of an area (10, or 7 for the milk line's areas); 0 for an unknown name.</summary>
    public static int TopLevel(string area)
    {
        foreach (var (name, top) in Areas)
        {
            if (string.Equals(name, area, StringComparison.Ordinal)) return top;
        }
        return 0;
    }
}
