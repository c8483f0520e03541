using CocoaWorks.Engine;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Timing;
using SpeedType = CocoaWorks.Game.Data.Tables.Enums.SpeedType;

namespace CocoaWorks.Game.Features.Boosts;

/// <summary>
/// The speed-up offers: 100 seconds of double speed for one kind of vehicle on both lines of the
/// current map. Their icon and text switch to the milk-line pair once that line is unlocked.
/// </summary>
public static class SpeedUp
{
    public const float Seconds = 100f;

    /// <summary>The icon, the description text and the counted event (sent when the player has no tickets) of a kind.</summary>
    public static (string Icon, string Description, string NoTicketEvent) Look(SpeedType type, bool milkUnlocked) => type switch
    {
        SpeedType.worker => milkUnlocked ? ("Mc_WorkerSpeedAdd", "ui_speedup_mc_worker", "dot_14004") : ("WorkerSpeedAdd", "ui_speedup_workerefficiency", "dot_14004"),
        SpeedType.forklift => milkUnlocked ? ("Mc_ForkliftSpeedAdd", "ui_speedup_mc_pickup", "dot_14007") : ("ForkliftSpeedAdd", "ui_speedup_forkliftspeed", "dot_14007"),
        _ => milkUnlocked ? ("Mc_TruckSpeedAdd", "ui_speedup_mc_van", "dot_14010") : ("TruckSpeedAdd", "ui_speedup_truckspeed", "dot_14010"),
    };

    /// <summary>The kind a main-page button names ("worker", "forklift", "truck"); false for anything else.</summary>
    public static bool TryParse(string? kind, out SpeedType type)
    {
        switch (kind)
        {
            case "worker": type = SpeedType.worker; return true;
            case "forklift": type = SpeedType.forklift; return true;
            case "truck": type = SpeedType.truck; return true;
            default: type = SpeedType.worker; return false;
        }
    }

    /// <summary>Adds the boost to both timers of the kind on the current map (these live in memory only).</summary>
    public static void Grant(SpeedType type)
    {
        var m = GameData.Map;
        switch (type)
        {
            case SpeedType.worker:
                GameData.DoubleWorkTime[m] = Add(GameData.DoubleWorkTime[m]);
                GameData.DoubleMcWorkTime[m] = Add(GameData.DoubleMcWorkTime[m]);
                break;
            case SpeedType.forklift:
                GameData.DoubleForkliftTime[m] = Add(GameData.DoubleForkliftTime[m]);
                GameData.DoublePKTime[m] = Add(GameData.DoublePKTime[m]);
                break;
            default:
                GameData.DoubleTruckTime[m] = Add(GameData.DoubleTruckTime[m]);
                GameData.DoubleMcTruckTime[m] = Add(GameData.DoubleMcTruckTime[m]);
                break;
        }
    }

    private static float Add(float left) => (float.IsFinite(left) && left > 0f ? left : 0f) + Seconds;

    /// <summary>Hides the main page's offer of the kind for a while, whether or not it was taken.</summary>
    public static void HideOffer(SpeedType type)
    {
        var seconds = DoubleIncome.Global(GlobalNum.NoadsBuffCdTime, 120f);
        var time = TimeManager.Instance;
        switch (type)
        {
            case SpeedType.worker: time.CloseWorkSpeed(seconds); break;
            case SpeedType.forklift: time.CloseForkliftSpeed(seconds); break;
            default: time.CloseTruckSpeed(seconds); break;
        }
    }

    /// <summary>Sends a counted analytics event; analytics never stops the page.</summary>
    internal static void Counted(string id)
    {
        try { Services.InternalSDK.SendUMEvent(id); }
        catch (Exception e) { Debug.LogError($"[Boosts] the event {id} failed: {e.Message}"); }
    }
}
