using CocoaWorks.Engine;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;

namespace CocoaWorks.Game.Production;

/// <summary>
/// The production values the dark line's actors read on every use: counts, capacities, speeds,
/// store sizes and the boost ratios, under the names of the value loader (<c>GameValue</c>).
/// The actors only ever go through here, so the loader can be swapped in behind these members
/// without touching them. Until it is, <see cref="LoadFromTables"/> reads the rows of the
/// current levels itself (it never writes a level). <see cref="SheetReloaded"/> is the
/// notification after one sheet was reloaded: the actor parents add actors and resize stores.
/// </summary>
public static class ProductionValues
{
    public static float TreeRecovery = 300f;
    public static int NumberOfWorkers = 1;
    public static float EfficiencyOfWorkers = 2.5f;
    public static int NumberOfFroklifts = 1;
    public static float CapacityOfForklift = 10f;
    public static float GoodsCapacity1 = 24f;
    public static float GoodsCapacity2;
    public static float GoodsCapacity3;
    public static int NumberOfTrucks = 1;
    public static float CapacityOfTrucks = 20f;
    public static float ChocolateUnitPrice = 2f;
    public static float WorkerSpeed;
    public static float ForkliftSpeed;
    public static float TruckSpeed;
    public static int LineCount = 1;

    public static float WorkSpeeRatio = 1f;
    public static float ForkliftSpeedRatio = 1f;
    public static float TruckSpeeRatio = 1f;
    public static int EarningsRatio = 1;

    /// <summary>Raised with the sheet's name after <see cref="Reload(string)"/>.</summary>
    public static event Action<string>? SheetReloaded;

    /// <summary>The dark line's sheets, in load order.</summary>
    public static readonly string[] Sheets =
    {
        "TreeRecovery", "NumberOfWorkers", "EfficiencyOfWorkers", "NumberOfFroklifts", "CapacityOfForklift",
        "GoodsCapacity1", "GoodsCapacity2", "GoodsCapacity3", "NumberOfTrucks", "CapacityOfTrucks",
        "ChocolateUnitPrice", "WorkerSpeed", "ForkliftSpeed", "TruckSpeed",
    };

    /// <summary>Reads every dark-line value from the rows of the stored levels.</summary>
    public static void LoadFromTables()
    {
        foreach (var sheet in Sheets) ReadSheet(sheet);
        LineCount = CountLines(GoodsCapacity2, GoodsCapacity3);
    }

    /// <summary>Re-reads one sheet at its stored level and tells the scene.</summary>
    public static void Reload(string sheet)
    {
        ReadSheet(sheet);
        LineCount = CountLines(GoodsCapacity2, GoodsCapacity3);
        NotifyReloaded(sheet);
    }

    /// <summary>Tells the actor parents that one sheet's value changed (the loader calls this after its reload).</summary>
    public static void NotifyReloaded(string sheet)
    {
        var handlers = SheetReloaded;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<string>)d)(sheet); }
            catch (Exception e) { Debug.LogError($"[ProductionValues] reacting to {sheet} failed: {e}"); }
        }
    }

    /// <summary>3 when store 3 is open, else 2 when store 2 is, else 1.</summary>
    public static int CountLines(float goodsCapacity2, float goodsCapacity3) =>
        goodsCapacity3 != 0f ? 3 : goodsCapacity2 != 0f ? 2 : 1;

    /// <summary>The capacity of goods store 1..3 (0 for any other number).</summary>
    public static float GoodsCapacity(int store) => store switch
    {
        1 => GoodsCapacity1,
        2 => GoodsCapacity2,
        3 => GoodsCapacity3,
        _ => 0f,
    };

    /// <summary>Back to the level-1 values of a new player (tests).</summary>
    public static void ResetToDefaults()
    {
        TreeRecovery = 300f;
        NumberOfWorkers = 1;
        EfficiencyOfWorkers = 2.5f;
        NumberOfFroklifts = 1;
        CapacityOfForklift = 10f;
        GoodsCapacity1 = 24f;
        GoodsCapacity2 = 0f;
        GoodsCapacity3 = 0f;
        NumberOfTrucks = 1;
        CapacityOfTrucks = 20f;
        ChocolateUnitPrice = 2f;
        WorkerSpeed = ForkliftSpeed = TruckSpeed = 0f;
        LineCount = 1;
        WorkSpeeRatio = ForkliftSpeedRatio = TruckSpeeRatio = 1f;
        EarningsRatio = 1;
        SheetReloaded = null;
    }

    private static void ReadSheet(string sheet)
    {
        var row = ValueModel.Instance.GetValueByLevel(sheet, GameData.GetLevelValue(sheet), true);
        if (row == null)
        {
            Debug.LogError($"[ProductionValues] no row of {sheet} at level {GameData.GetLevelValue(sheet)}; the value is kept");
            return;
        }
        var v = row.Value;
        switch (sheet)
        {
            case "TreeRecovery": TreeRecovery = v; break;
            case "NumberOfWorkers": NumberOfWorkers = (int)v; break;
            case "EfficiencyOfWorkers": EfficiencyOfWorkers = v; break;
            case "NumberOfFroklifts": NumberOfFroklifts = (int)v; break;
            case "CapacityOfForklift": CapacityOfForklift = v; break;
            case "GoodsCapacity1": GoodsCapacity1 = v; break;
            case "GoodsCapacity2": GoodsCapacity2 = v; break;
            case "GoodsCapacity3": GoodsCapacity3 = v; break;
            case "NumberOfTrucks": NumberOfTrucks = (int)v; break;
            case "CapacityOfTrucks": CapacityOfTrucks = v; break;
            case "ChocolateUnitPrice": ChocolateUnitPrice = v; break;
            case "WorkerSpeed": WorkerSpeed = v; break;
            case "ForkliftSpeed": ForkliftSpeed = v; break;
            case "TruckSpeed": TruckSpeed = v; break;
        }
    }
}
