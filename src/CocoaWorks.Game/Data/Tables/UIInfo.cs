namespace CocoaWorks.Game.Data.Tables;

/// <summary>One row of the page table: a page type and the resource path of its template.</summary>
public sealed class UIInfo
{
    public string panelType = "";
    public string path = "";
}

/// <summary>The page table "Doc/UITypeJson": an object whose member "UIList" holds the rows.</summary>
public sealed class UIInfoList
{
    public const string TablePath = "Doc/UITypeJson";

    public List<UIInfo> UIList = new();

    /// <summary>Reads the page table; an empty list (logged) when it is missing or damaged.</summary>
    public static UIInfoList Load()
    {
        var table = TableLoader.LoadObject<UIInfoList>(TablePath) ?? new UIInfoList();
        table.UIList ??= new List<UIInfo>();
        table.UIList.RemoveAll(static row => row == null);
        return table;
    }
}

/// <summary>The page type names; each has a row in "Doc/UITypeJson".</summary>
public static class UIType
{
    public const string MainPage = "MainPage";
    public const string UpgradePage = "UpgradePage";
    public const string OfflinePage = "OfflinePage";
    public const string SettingPage = "SettingPage";
    public const string FreeCoinPlane = "FreeCoinPlane";
    public const string SpeedPlane = "SpeedPlane";
    public const string DoublePlane = "DoublePlane";
    public const string OrderPage = "OrderPage";
    public const string RewardPanel = "RewardPanel";
    public const string ManagerPage = "ManagerPage";
    public const string MallPage = "MallPage";
    public const string BuyItemPage = "BuyItemPage";
    public const string MissionPage = "MissionPage";
    public const string ManagerPanel = "ManagerPanel";
    public const string UnLockMCPage = "UnLockMCPage";
    public const string MapPage = "MapPage";
    public const string BattleActionPage = "BattleActionPage";

    /// <summary>Every page type, in table order.</summary>
    public static readonly IReadOnlyList<string> All = new[]
    {
        MainPage, UpgradePage, OfflinePage, SettingPage, FreeCoinPlane, SpeedPlane, DoublePlane,
        OrderPage, RewardPanel, ManagerPage, MallPage, BuyItemPage, MissionPage, ManagerPanel,
        UnLockMCPage, MapPage, BattleActionPage,
    };
}
