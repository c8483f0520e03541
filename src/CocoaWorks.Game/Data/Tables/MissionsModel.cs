using CocoaWorks.Engine;
using CocoaWorks.Game.Foundation;

namespace CocoaWorks.Game.Data.Tables;

/// <summary>
/// The mission table of the current map. (The saved mission slots and the handing out of
/// batches build on the save store and are added beside this table part.)
/// </summary>
public sealed partial class MissionsModel : Singleton<MissionsModel>
{
    public const string TableName = "Missions";

    /// <summary>The nine mission types that count events rather than upgrade levels.</summary>
    private static readonly string[] EventTypes =
    {
        nameof(Enums.MissionType.GetManagerCard),
        nameof(Enums.MissionType.ClaimOfflineReward),
        nameof(Enums.MissionType.TapCarToSpeedUp),
        nameof(Enums.MissionType.FinishNormalOrder),
        nameof(Enums.MissionType.FinishVIPOrder),
        nameof(Enums.MissionType.ClaimInvestment),
        nameof(Enums.MissionType.ActiveSpeedUp),
        nameof(Enums.MissionType.OpenChest),
        nameof(Enums.MissionType.ActiveDoubleIncome),
    };

    /// <summary>The rows in table order.</summary>
    public List<MissionsVO> missionList = new();

    public MissionsModel()
    {
        LoadJson();
    }

    /// <summary>(Re)reads the current map's mission table.</summary>
    public void LoadJson()
    {
        missionList = TableLoader.LoadRows<MissionsVO>(TableLoader.MapTablePath(TableName), "values");
    }

    /// <summary>Row ID − 1 after clamping ID to 1..count; null (logged) for an empty table.</summary>
    public MissionsVO? GetVOByID(int ID)
    {
        if (missionList.Count == 0)
        {
            Debug.LogError("[Tables] mission table is empty");
            return null;
        }
        var id = Math.Clamp(ID, 1, missionList.Count);
        return missionList[id - 1];
    }

    /// <summary>False for the nine event types, true for the upgrade-level types.</summary>
    public bool IfRecordLevel(string type)
    {
        foreach (var e in EventTypes)
        {
            if (string.Equals(e, type, StringComparison.Ordinal)) return false;
        }
        return true;
    }
}
