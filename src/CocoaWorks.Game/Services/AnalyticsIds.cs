using System.Globalization;

namespace CocoaWorks.Game.Services;

/// <summary>
/// The analytics catalogue: counted event ids (sent with <see cref="PluginManager.UMEvent"/>,
/// each carrying "scene_id"), custom event names and keys (<see cref="InternalSDK.SendTovanCustomEvent"/>)
/// and attribution events (<see cref="InternalSDK.SendAppsflyerEvent"/>).
/// </summary>
public static class AnalyticsIds
{
    // ---- counted events ---------------------------------------------------------------------
    public const string SceneIdKey = "scene_id";

    public const string LaunchStarted = "dot_10001";
    public const string AdSdkReady = "dot_10002";
    public const string LoginSucceeded = "dot_10003";
    public const string TutorialOver = "dot_11999";
    public const string ShopOpened = "dot_13001";
    public const string WorkerSpeedUpNoTicket = "dot_14004";
    public const string ForkliftSpeedUpNoTicket = "dot_14007";
    public const string TruckSpeedUpNoTicket = "dot_14010";
    public const string FreeCoinNoTicket = "dot_14013";
    public const string FreeCoinOpenedInTutorial = "dot_11404";
    public const string FreeCoinCollectedInTutorial = "dot_11405";

    /// <summary>"dot_" and a five-digit step id, for the tutorial's steps ("dot_11101").</summary>
    public static string Dot(int id) => "dot_" + id.ToString(CultureInfo.InvariantCulture);

    /// <summary>A mission reward was collected: "dot_" + (12000 + mission id).</summary>
    public static string MissionReward(int missionId) => Dot(12000 + missionId);

    // ---- custom events ----------------------------------------------------------------------
    public const string Init = "init";
    public const string InitId = "init_id";
    public const string InitDesc = "init_desc";

    public const string Login = "login";
    public const string LoginType = "login_type";
    public const string LoginResult = "login_result";
    public const string GuestLogin = "游客";

    public const string Guide = "guide";
    public const string GuideId = "guide_id";

    public const string VirtualCurrency = "virtual_currency";
    public const string Store = "store";
    public const string BattlePass = "battle_pass";
    public const string StaffUpgrade = "staff_upgrade";
    public const string SceneUnlock = "scene_unlock";
    public const string MainlineTask = "mainline_task";
    public const string OrderTask = "order_task";
    public const string EquipmentUpgrade = "equipment_upgrade";
    public const string BuildUpgrade = "build_upgrade";

    // ---- attribution events -----------------------------------------------------------------
    public const string DailyLogin = "af_login";
    public const string TutorialComplete = "af_complete_tutorial";
}
