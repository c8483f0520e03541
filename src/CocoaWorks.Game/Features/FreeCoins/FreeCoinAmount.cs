using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;

namespace CocoaWorks.Game.Features.FreeCoins;

/// <summary>
/// The free-coin offer: the dearest eligible upgrade the player can see, times the global multiple.
/// Computed in doubles; an amount that is not finite or not above 0 is no offer at all.
/// </summary>
public static class FreeCoinAmount
{
    /// <summary>The coins offered now; 0 when there is no offer.</summary>
    public static double Compute()
    {
        double value = 0;
        var production = GameData.GetLevelValue("Production");
        foreach (var row in Rows("Production"))
            if (row.ADCoinEnable == 1 && production >= row.Stage && row.Cost > value) value = row.Cost;
        foreach (var area in AreaModel.Instance.GetValueByName("Office"))
        {
            if (GameData.GetLevelValue(area.SheetName) == 0) continue;
            var row = RowOf(area.SheetName);
            if (row != null && row.ADCoinEnable == 1 && row.Cost > value) value = row.Cost;
        }
        foreach (var row in Rows("Plantation"))
            if (row.ADCoinEnable == 1 && row.Cost > value) value = row.Cost;
        var multiple = (double)GloBalModel.Instance.GetConfig(GlobalNum.ADCoins_MultipleOfAmount);
        return Offer(value, multiple);
    }

    /// <summary>value × multiple, or 0 when that is not a finite positive amount.</summary>
    public static double Offer(double value, double multiple)
    {
        var amount = value * multiple;
        return double.IsFinite(amount) && amount > 0 ? amount : 0;
    }

    private static IEnumerable<ValueVO> Rows(string area)
    {
        foreach (var a in AreaModel.Instance.GetValueByName(area))
        {
            var row = RowOf(a.SheetName);
            if (row != null) yield return row;
        }
    }

    private static ValueVO? RowOf(string sheet) =>
        ValueModel.Instance.GetValueByLevel(sheet, GameData.GetLevelValue(sheet), true);
}
