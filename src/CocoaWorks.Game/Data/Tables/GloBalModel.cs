using CocoaWorks.Engine;
using CocoaWorks.Game.Foundation;

namespace CocoaWorks.Game.Data.Tables;

/// <summary>The global numbers of the current map, keyed by <see cref="GlobalNum"/>.</summary>
public sealed class GloBalModel : Singleton<GloBalModel>
{
    public const string TableName = "Global";

    private static readonly string[] KeyNames = BuildKeyNames();

    private readonly Dictionary<GlobalNum, GlobalVO> _dic = new();

    public GloBalModel()
    {
        LoadJson();
    }

    /// <summary>The rows by key.</summary>
    public Dictionary<GlobalNum, GlobalVO> Dic => _dic;

    /// <summary>(Re)reads the current map's global table.</summary>
    public void LoadJson()
    {
        var path = TableLoader.MapTablePath(TableName);
        var rows = TableLoader.LoadRows<GlobalVO>(path, "values");
        _dic.Clear();
        foreach (var row in rows)
        {
            var key = GetGlobalType(row.GlobalParamName);
            if (key == GlobalNum.End) continue;
            // A second row of the same name is a table fault; keep the first so the game goes on.
            if (!_dic.TryAdd(key, row))
                Debug.LogError($"[Tables] {path}: duplicate {row.GlobalParamName}, later row ignored");
        }
    }

    /// <summary>The key whose name equals <paramref name="name"/> exactly, or <see cref="GlobalNum.End"/> (logged).</summary>
    public GlobalNum GetGlobalType(string? name)
    {
        if (name != null)
        {
            for (var i = 0; i < KeyNames.Length; i++)
            {
                if (string.Equals(KeyNames[i], name, StringComparison.Ordinal)) return (GlobalNum)i;
            }
        }
        Debug.LogError("错误的str " + name);
        return GlobalNum.End;
    }

    /// <summary>The row of a key, or null (logged) when the table has none.</summary>
    public GlobalVO? GetGlobalVoByType(GlobalNum key)
    {
        if (_dic.TryGetValue(key, out var row)) return row;
        Debug.LogError("错误的type");
        return null;
    }

    /// <summary>The value of a key; 0 (logged) when the table has no such row.</summary>
    public float GetConfig(GlobalNum key) => GetGlobalVoByType(key)?.Config ?? 0f;

    private static string[] BuildKeyNames()
    {
        var names = new string[(int)GlobalNum.End];
        for (var i = 0; i < names.Length; i++) names[i] = ((GlobalNum)i).ToString();
        return names;
    }
}
