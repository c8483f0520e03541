/*
 * Gathers map progress and battle pass state from the shared models into two independent
 * dictionaries, each built anew on every call.
 */
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;

namespace CocoaWorks.Game.Features.Maps;

/// <summary>The maps' and the battle pass's sections of the simulation summary.</summary>
public static class MapReport
{
    public static Dictionary<string, object?> MapsSection()
    {
        var model = MapModel.Instance;
        var entered = new List<int>();
        // Keeps the table's order; with no map entered the list is empty, not null.
        foreach (var m in model.Maps)
            if (model.IsEnteredMap(m.ID)) entered.Add(m.ID);
        // The two map numbers can differ: when MapSwitch.Resume rejects saved map 3, it sets the
        // current map to 0 without itself writing LastMap.
        return new Dictionary<string, object?>
        {
            ["current"] = GameData.Map,
            ["lastMap"] = SaveKeys.LastMap.Get(),
            ["startCoins"] = GameData.StartCoins(GameData.Map),
            ["collectedOrders"] = GameData.OrderCompletedCountGlobal,
            ["workingTowards"] = model.CurrProgressMapVO()?.ID,
            ["newMapWaiting"] = model.HaveNewMapNotEnter(),
            ["entered"] = entered,
        };
    }

    public static Dictionary<string, object?> BattlePassSection()
    {
        var pass = BattleActionModel.Instance;
        // Must come before the reads below, so they reflect the loaded level.
        pass.LoadLevel();
        // The level is null when there is no current one; a rest time of -5 is reported as 0.
        return new Dictionary<string, object?>
        {
            ["xp"] = pass.XP,
            ["level"] = pass.CurrentLevel?.Level,
            ["claimable"] = pass.CheckCanClaim(),
            ["collectedLevels"] = pass._battleList.Count,
            ["secondsLeft"] = Math.Max(0, pass.RestTime()),
        };
    }
}
