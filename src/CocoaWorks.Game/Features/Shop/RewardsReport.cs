/*
 * Gathers the shop and boost state into one nested dictionary with string keys. Pack amounts and
 * chest prices come from ShopRules, the same source the shop page draws from, so the report and
 * the page follow the same rules; the remaining values are read from GameData and DoubleIncome at
 * the moment of the call.
 */
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Features.Boosts;

namespace CocoaWorks.Game.Features.Shop;

/// <summary>The boosts, free chests and shop offers as a run ends: the simulation's "rewards" section.</summary>
public static class RewardsReport
{
    public static Dictionary<string, object?> Summary()
    {
        var packs = new List<Dictionary<string, object?>>();
        foreach (var p in ShopRules.OfferedPacks(Services.MagicABTest.IsOldVersion))
        {
            // With no income this is 0 and "offered" turns false, matching the page, which
            // disables such a pack.
            var coins = ShopRules.PackCoins(p.Minutes);
            packs.Add(new Dictionary<string, object?>
            {
                ["pack"] = p.Number,
                ["minutes"] = p.Minutes,
                ["price"] = p.Price,
                ["coins"] = coins,
                ["offered"] = coins > 0,
            });
        }
        // Speed-up times are kept per map, so only those of the current map are reported.
        var m = GameData.Map;
        return new Dictionary<string, object?>
        {
            ["doubleIncomeSeconds"] = Math.Round(GameData.DoubleEarningsTime, 2),
            ["doubleExtraCount"] = DoubleIncome.Count,
            ["doubleExtraCoolDownEnds"] = DoubleIncome.CoolDownEnd(out var end) ? end : null,
            ["speedUpSecondsLeft"] = new Dictionary<string, object?>
            {
                ["worker"] = Math.Round(GameData.DoubleWorkTime[m], 2),
                ["forklift"] = Math.Round(GameData.DoubleForkliftTime[m], 2),
                ["truck"] = Math.Round(GameData.DoubleTruckTime[m], 2),
            },
            ["freeChestsLeft"] = GameData.FreeChestCount,
            ["freeChestNextTime"] = GameData.FreeChestTime,
            ["freeChestDay"] = GameData.FreeChestDay,
            ["rareChestPrice"] = ShopRules.RareChestPrice,
            ["classChestPrice"] = ShopRules.ClassChestPrice,
            ["coinPacks"] = packs,
        };
    }
}
