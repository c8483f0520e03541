using CocoaWorks.Game.Foundation;

namespace CocoaWorks.Game.Data.Tables;

/// <summary>
/// The world table "Doc/WorldFactory", the same for every map and read once. (The entered-map
/// flags build on the save store and are added beside this table part.)
/// </summary>
public sealed partial class MapModel : Singleton<MapModel>
{
    public const string TablePath = "Doc/WorldFactory";

    private readonly List<MapVO> _maps;

    public MapModel()
    {
        _maps = TableLoader.LoadRows<MapVO>(TablePath, "list");
    }

    /// <summary>All maps in table order.</summary>
    public IReadOnlyList<MapVO> Maps => _maps;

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
