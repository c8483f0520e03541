using System.Globalization;
using CocoaWorks.Engine;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;

namespace CocoaWorks.Game.Features.Maps;

/// <summary>
/// Which maps the player may move to and where a launch resumes. A map can be entered when its
/// row is available, the collected orders (all maps together) meet its requirement, its scene
/// exists and it is not the map the player is on. The map the player was last moved to is saved,
/// so a launch opens that map instead of sending the player back to the first factory.
/// </summary>
public static class MapSwitch
{
    public const string ScenePrefix = "Map";

    /// <summary>The scene a map change passes through.</summary>
    public const string EmptyScene = "EmptyScene";

    /// <summary>Whether a scene of that name can be loaded (the game's scenes are registered at start).</summary>
    public static Func<string, bool> SceneExists = static name => EngineHost.Current.Scenes.IsRegistered(name);

    public static string SceneName(int map) => ScenePrefix + map.ToString(CultureInfo.InvariantCulture);

    /// <summary>The map's row, or null.</summary>
    public static MapVO? Row(int map)
    {
        foreach (var m in MapModel.Instance.Maps)
            if (m.ID == map) return m;
        return null;
    }

    /// <summary>Whether the row is open to the player: available and its orders met.</summary>
    public static bool IsOpen(MapVO row, int collectedOrders) => row.Available && collectedOrders >= row.OrderRequirement;

    /// <summary>Whether the player may move to the map now; the reason when not.</summary>
    public static bool CanGo(int map, out string why) => CanGo(map, out why, checkOrders: true);

    internal static bool CanGo(int map, out string why, bool checkOrders)
    {
        var row = Row(map);
        if (row == null) why = $"there is no map {map}";
        else if ((uint)map >= GameData.MapCount) why = $"map {map} is beyond the maps the save keeps";
        else if (!row.Available) why = $"map {map} is not available";
        else if (checkOrders && GameData.OrderCompletedCountGlobal < row.OrderRequirement) why = $"map {map} needs {row.OrderRequirement} collected orders";
        else if (map == GameData.Map) why = $"map {map} is the current map";
        else if (!SceneExists(SceneName(map))) why = $"map {map} has no scene";
        else
        {
            why = "";
            return true;
        }
        return false;
    }

    /// <summary>Makes the map current and remembers it for the next launch.</summary>
    public static void SetCurrent(int map)
    {
        GameData.Map = map;
        SaveKeys.LastMap.Set(GameData.Map);
    }

    /// <summary>
    /// The map a launch opens: the saved last map when it still can be played (a known row, open,
    /// with a scene), else map 0 with one log line. Makes it current and loads its tables.
    /// </summary>
    public static string Resume()
    {
        var saved = SaveKeys.LastMap.Get();
        var map = 0;
        if (saved != 0)
        {
            var row = Row(saved);
            if (row != null && (uint)saved < GameData.MapCount && IsOpen(row, GameData.OrderCompletedCountGlobal) && SceneExists(SceneName(saved)))
                map = saved;
            else Debug.LogError($"[Maps] the saved map {saved} cannot be opened; starting on map 0");
        }
        GameData.Map = map;
        if (map != 0) MapTables.ReloadAll();
        return SceneName(map);
    }
}
