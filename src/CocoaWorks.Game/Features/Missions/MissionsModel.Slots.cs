using CocoaWorks.Engine;
using CocoaWorks.Game.Features.Missions;

namespace CocoaWorks.Game.Data.Tables;

/// <summary>The saved mission slots of the current map and the handing out of batches.</summary>
public sealed partial class MissionsModel
{
    /// <summary>The row of an id when the table has it, else null (no clamped stand-in).</summary>
    public MissionsVO? TryGetRow(int id) => id >= 1 && id <= missionList.Count ? missionList[id - 1] : null;

    /// <summary>
    /// A slot as saved; null when it was never saved. A damaged slot (unreadable, another slot's
    /// index, a row the table lacks) is logged and comes back as null too, so it is handed out afresh.
    /// </summary>
    public MissionSave? GetMissionSaveByIndex(int index, out bool damaged)
    {
        damaged = false;
        var key = SaveKeys.Mission;
        if (!PlayerPrefsSQL.HasKey(key.NameFor(index), key.MapScoped)) return null;
        var save = MissionSave.Parse(key.GetString(index));
        if (save == null || save.DispalyIndex != index || (!save.isEmpty && TryGetRow(save.ID) == null))
        {
            Debug.LogError($"[Mission] slot {index} is damaged; it is handed out again");
            damaged = true;
            return null;
        }
        return save;
    }

    public void SetMissionSave(MissionSave save, bool flush = true) =>
        SaveKeys.Mission.SetString(Math.Clamp(save.DispalyIndex, 0, GameData.MaxMissionNum - 1), save.ToJson(), flush);

    /// <summary>A new slot for table row <paramref name="id"/>: level missions start at the item's level.</summary>
    public MissionSave NewSlot(int slot, int id)
    {
        var row = TryGetRow(id);
        var start = row != null && IfRecordLevel(row.Type) ? GameData.GetLevelValue(row.Type) : 0;
        return new MissionSave { ID = id, DispalyIndex = slot, CurrentVal = start };
    }

    /// <summary>Hands out the next three rows; false when missions are finished or the table has run out.</summary>
    public bool GenerateMissions()
    {
        if (SaveKeys.IsMissionFinished.Get() != 0) return false;
        var a = Math.Max(0, SaveKeys.CurrentMissionIndex.Get());
        var b = Math.Clamp(missionList.Count - a, 0, GameData.MaxMissionNum);
        if (b == 0) return false;
        for (var i = 0; i < GameData.MaxMissionNum; i++)
            SetMissionSave(i < b ? NewSlot(i, a + i + 1) : MissionSave.Empty(i), flush: false);
        SaveKeys.CurrentMissionIndex.Set(a + GameData.MaxMissionNum);
        return true;
    }
}
