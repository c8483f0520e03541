using CocoaWorks.Engine;
using CocoaWorks.Game.Foundation;

namespace CocoaWorks.Game.Data.Tables;

/// <summary>The manager table of the current map.</summary>
public sealed class ManagerModel : Singleton<ManagerModel>
{
    public const string TableName = "Manager";

    private List<ManagerVO> _managers = new();

    public ManagerModel()
    {
        LoadJson();
    }

    /// <summary>(Re)reads the current map's manager table.</summary>
    public void LoadJson()
    {
        _managers = TableLoader.LoadRows<ManagerVO>(TableLoader.MapTablePath(TableName), "managers");
    }

    /// <summary>All rows in table order.</summary>
    public IReadOnlyList<ManagerVO> GetManagerArr() => _managers;

    /// <summary>The rows whose Area equals the name, in table order.</summary>
    public List<ManagerVO> GetValueByArea(string areaName)
    {
        var rows = new List<ManagerVO>();
        foreach (var m in _managers)
        {
            if (string.Equals(m.Area, areaName, StringComparison.Ordinal)) rows.Add(m);
        }
        return rows;
    }

    /// <summary>The card picture of a manager; an unknown id logs "错误的ID " + id and gives the first row's picture.</summary>
    public string GetMagPic(int id)
    {
        var row = Find(id);
        if (row != null) return row.ManagerCardPic;
        Debug.LogError("错误的ID " + id);
        return _managers.Count > 0 ? _managers[0].ManagerCardPic : "";
    }

    /// <summary>The row of a manager; an unknown id logs "wrong id " + id and gives the first row (null for an empty table).</summary>
    public ManagerVO? GetVOByID(int id)
    {
        var row = Find(id);
        if (row != null) return row;
        Debug.LogError("wrong id " + id);
        return _managers.Count > 0 ? _managers[0] : null;
    }

    private ManagerVO? Find(int id)
    {
        foreach (var m in _managers)
        {
            if (m.CardID == id) return m;
        }
        return null;
    }
}

/// <summary>The manager level table of the current map.</summary>
public sealed class ManagerUpgradeModel : Singleton<ManagerUpgradeModel>
{
    public const string TableName = "ManagerUpgrade";

    private List<ManagerUpgradeVO> _rows = new();

    public ManagerUpgradeModel()
    {
        LoadJson();
    }

    /// <summary>(Re)reads the current map's manager level table.</summary>
    public void LoadJson()
    {
        _rows = TableLoader.LoadRows<ManagerUpgradeVO>(TableLoader.MapTablePath(TableName), "ManagerUpgrades");
    }

    /// <summary>All rows in table order.</summary>
    public IReadOnlyList<ManagerUpgradeVO> Rows => _rows;

    /// <summary>The first row of that card and level, or null.</summary>
    public ManagerUpgradeVO? GetValueByName(int id, int cardLevel)
    {
        foreach (var r in _rows)
        {
            if (r.CardID == id && r.CardLevel == cardLevel) return r;
        }
        return null;
    }
}
