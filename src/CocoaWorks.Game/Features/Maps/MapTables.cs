using CocoaWorks.Engine;
using CocoaWorks.Game.Data.Tables;

namespace CocoaWorks.Game.Features.Maps;

/// <summary>
/// The per-map tables, in the order a map change reloads them. Each reads from the current
/// map's folder, so the map number is switched first. The world table and the battle pass are
/// the same on every map and are not among them.
/// </summary>
public static class MapTables
{
    public static readonly IReadOnlyList<(string Name, Action Reload)> ReloadOrder = new (string, Action)[]
    {
        ("value tables", static () => ValueModel.Instance.Clear()),
        ("areas", static () => AreaModel.Instance.LoadJson()),
        ("chests", static () => ChestModel.Instance.LoadJson()),
        ("global numbers", static () => GloBalModel.Instance.LoadJson()),
        ("managers", static () => ManagerModel.Instance.LoadJson()),
        ("manager levels", static () => ManagerUpgradeModel.Instance.LoadJson()),
        ("missions", static () => MissionsModel.Instance.LoadJson()),
        ("orders", static () => OrderModel.Instance.LoadJson()),
    };

    /// <summary>Reloads table <paramref name="index"/>; a failure is logged and the rest still load.</summary>
    public static void Reload(int index)
    {
        var (name, reload) = ReloadOrder[index];
        try { reload(); }
        catch (Exception e) { Debug.LogError($"[Maps] reloading the {name} failed: {e.Message}"); }
    }

    /// <summary>Reloads them all at once (a launch on a map other than the first).</summary>
    public static void ReloadAll()
    {
        for (var i = 0; i < ReloadOrder.Count; i++) Reload(i);
    }
}
