using CocoaWorks.Game.Foundation;

namespace CocoaWorks.Game.Data.Tables;

/// <summary>The world table "Doc/WorldFactory", the same for every map and read once, and the entered-map flags.</summary>
public sealed class MapModel : Singleton<MapModel>
{
    public const string TablePath = "Doc/WorldFactory";

    private readonly List<MapVO> _maps;

    public MapModel()
    {
        _maps = TableLoader.LoadRows<MapVO>(TablePath, "list");
    }

    /// <summary>All maps in table order.</summary>
    public IReadOnlyList<MapVO> Maps => _maps;

    /// <summary>Whether the player has been moved to the map ("Enter_Map_" + ID is 1).</summary>
    public bool IsEnteredMap(int ID) => SaveKeys.EnterMap.GetInt(ID) == 1;

    /// <summary>Marks the map entered.</summary>
    public void SaveEnterMap(int ID) => SaveKeys.EnterMap.SetInt(ID, 1);

    /// <summary>The map the collected orders are heading for (<see cref="CurrProgressMapVO(int)"/> with the player's count).</summary>
    public MapVO? CurrProgressMapVO() => CurrProgressMapVO(GameData.OrderCompletedCountGlobal);

    /// <summary>Whether a map after the first is open to the player but not yet entered.</summary>
    public bool HaveNewMapNotEnter() => HaveNewMapNotEnter(GameData.OrderCompletedCountGlobal, IsEnteredMap);

    /// <summary>The first available map whose requirement is above the collected-orders count, or null.</summary>
    public MapVO? CurrProgressMapVO(int collectedOrders)
    {
        foreach (var m in _maps)
        {
            if (m.Available && m.OrderRequirement > collectedOrders) return m;
        }
        return null;
    }

    /// <summary>True when some map after the first is available, has its requirement met and has not been entered.</summary>
    public bool HaveNewMapNotEnter(int collectedOrders, Func<int, bool> isEntered)
    {
        for (var i = 1; i < _maps.Count; i++)
        {
            var m = _maps[i];
            if (m.Available && m.OrderRequirement <= collectedOrders && !isEntered(m.ID)) return true;
        }
        return false;
    }
}
