namespace CocoaWorks.Game.Data;

/// <summary>
/// Every key the game saves, with its type, default and map scope. Map-scoped keys carry the
/// current map's tag ("M" + map number, nothing for map 0) in front. Owners read and write
/// through these descriptors so a key's spelling, type and default live in one place.
/// </summary>
public static class SaveKeys
{
    // ---- wallet, counters and flags of the player ---------------------------------------
    public static readonly DoubleKey GameCoinDouble = new("GameCoinDouble", 300d, mapScoped: true, mapDefault: () => GameData.StartCoins(GameData.Map));
    /// <summary>Older coin value; folded into the coins on first read, then set to 0.</summary>
    public static readonly FloatKey GameCoinLegacy = new("GameCoin", 0f, mapScoped: true);
    public static readonly IntKey GameDiam = new("GameDiam", 0, mapScoped: false);
    public static readonly IntKey GameContract = new("GameContract", 0, mapScoped: false);
    public static readonly IntKey GameTickets = new("GameTickets", 0, mapScoped: false);
    /// <summary>"HeapCapacity" + store number 1–4: goods in stock.</summary>
    public static readonly SaveKeyFamily HeapCapacity = new("HeapCapacity", "", SaveType.Float, mapScoped: true, 0f);
    /// <summary>Sheet or area name + "_Level": upgrade level.</summary>
    public static readonly SaveKeyFamily Level = new("", "_Level", SaveType.Int, mapScoped: true, 0);
    public static readonly FloatKey DoubleEarningsTime = new("DoubleEarningsTime", 0f, mapScoped: true);
    public static readonly SaveKeyFamily ManagerLevel = new("ManagerLevel", "", SaveType.Int, mapScoped: true, 0);
    public static readonly SaveKeyFamily CardCount = new("CardCount", "", SaveType.Int, mapScoped: true, 0);
    public static readonly IntKey IsUnlockMilk = new("IsUnlockMilk", 0, mapScoped: true);
    public static readonly IntKey FreeChestCount = new("FreeChestCount", 5, mapScoped: false);
    public static readonly IntKey FreeChestTime = new("FreeChestTime", 0, mapScoped: false);
    public static readonly StringKey FreeChestDay = new("FreeChestDay", "", mapScoped: false);
    public static readonly IntKey OrderCompletedCountGlobal = new("OrderCompletedCountGlobal", 0, mapScoped: false);
    public static readonly IntKey OrderAcceptCountGlobal = new("OrderAcceptCountGlobal", 0, mapScoped: false);
    /// <summary>The map the player was last moved to; a launch resumes there.</summary>
    public static readonly IntKey LastMap = new("LastMap", 0, mapScoped: false);

    // ---- time and boosts ------------------------------------------------------------------
    public static readonly IntKey GameOnlineTime = new("GameOnlineTime", 0, mapScoped: true);
    public static readonly IntKey DoubleRewardsExtraVideoCount = new("DoubleRewardsExtra_Video_Count", 0, mapScoped: true);
    /// <summary>Present only during the extra reward's cool-down: test <see cref="SaveKey.Exists"/>.</summary>
    public static readonly IntKey DoubleRewardsExtraCDTime = new("DoubleRewardsExtra_CD_Time", 0, mapScoped: true);

    // ---- features -------------------------------------------------------------------------
    public static readonly IntKey GuideCount = new("GuideCount", 0, mapScoped: false);
    public static readonly IntKey IsClickForklift = new("IsClickForklift", 0, mapScoped: false);
    public static readonly IntKey IsClickTruck = new("IsClickTruck", 0, mapScoped: false);
    public static readonly IntKey SoundEnable = new("SoundEnable", 1, mapScoped: false);
    /// <summary>The desktop window: its size (0 = as started), full screen (1) and the UI scale in percent.</summary>
    public static readonly IntKey WindowWidth = new("WindowWidth", 0, mapScoped: false);
    public static readonly IntKey WindowHeight = new("WindowHeight", 0, mapScoped: false);
    public static readonly IntKey FullScreen = new("FullScreen", 0, mapScoped: false);
    public static readonly IntKey UiScale = new("UiScale", 100, mapScoped: false);
    public static readonly IntKey BoughtRareChest = new("BoughtRareChest", 0, mapScoped: false);
    /// <summary>"buy_cash" + pack 1–3.</summary>
    public static readonly SaveKeyFamily BuyCash = new("buy_cash", "", SaveType.Int, mapScoped: false, 0);
    /// <summary>"Enter_Map_" + map id.</summary>
    public static readonly SaveKeyFamily EnterMap = new("Enter_Map_", "", SaveType.Int, mapScoped: false, 0);
    /// <summary>Manager id + "unlocked".</summary>
    public static readonly SaveKeyFamily ManagerUnlocked = new("", "unlocked", SaveType.Int, mapScoped: true, 0);
    /// <summary>"Mission" + slot index: JSON of one mission's progress; empty when never saved.</summary>
    public static readonly SaveKeyFamily Mission = new("Mission", "", SaveType.String, mapScoped: true, "");
    public static readonly IntKey IsMissionFinished = new("IsMissionFinished", 0, mapScoped: true);
    public static readonly IntKey CurrentMissionIndex = new("CurrentMissionIndex", 0, mapScoped: true);
    /// <summary>"MissionCurrentLevel_" + mission kind.</summary>
    public static readonly SaveKeyFamily MissionCurrentLevel = new("MissionCurrentLevel_", "", SaveType.Int, mapScoped: true, 0);
    public static readonly IntKey OrderChoosed = new("OrderChoosed", 0, mapScoped: true);
    public static readonly IntKey OrderCurrentState = new("OrderCurrentState", 0, mapScoped: true);
    /// <summary>Default is "now": read with <see cref="IntKey.Get(int)"/>.</summary>
    public static readonly IntKey AcceptOrderTime = new("accept_order_time", 0, mapScoped: true);
    public static readonly FloatKey RecordChocolateNum = new("RecordChocolateNum", 0f, mapScoped: true);
    public static readonly FloatKey TargetChocolateNum = new("TargetChocolateNum", 0f, mapScoped: true);
    public static readonly IntKey OrderChocolateType = new("OrderChocolateType", 0, mapScoped: true);
    public static readonly IntKey OrderIDInProgress = new("OrderIDInProgress", 0, mapScoped: true);
    public static readonly IntKey OrderCDFinishTime = new("OrderCDFinishTime", 0, mapScoped: true);
    public static readonly IntKey OrderFinishTime = new("OrderFinishTime", 0, mapScoped: true);
    public static readonly IntKey SetOrderCDTotalFinishTime = new("SetOrderCDTotalFinishTime", 0, mapScoped: true);
    public static readonly IntKey OrderFinishedTimes = new("OrderFinishedTimes", 0, mapScoped: true);
    public static readonly FloatKey OrderFinishMoney = new("OrderFinishMoney", 0f, mapScoped: true);
    public static readonly IntKey OrderRedotShow = new("OrderRedotShow", 0, mapScoped: true);
    /// <summary>"OrderRedotShow" + order icon index.</summary>
    public static readonly SaveKeyFamily OrderRedotShowIcon = new("OrderRedotShow", "", SaveType.Int, mapScoped: true, 1);
    public static readonly IntKey RefusedOrder = new("RefusedOrder", 0, mapScoped: true);
    public static readonly IntKey IsDoubleOrderReward = new("IsDoubleOrderReward", 1, mapScoped: true);
    public static readonly StringKey OrderReady = new("OrderReady", "", mapScoped: true);
    /// <summary>Set on first read by the battle pass: read with <see cref="IntKey.Get(int)"/> or test <see cref="SaveKey.Exists"/>.</summary>
    public static readonly IntKey BattleExpiredTime = new("battleExpiredTime", 0, mapScoped: false);
    public static readonly IntKey BattleXp = new("battle_xp", 0, mapScoped: false);
    public static readonly StringKey BattleCollected = new("battle_collected", "", mapScoped: false);
    /// <summary>Default is "now": written on the first login.</summary>
    public static readonly IntKey CreateRoleTime = new("CreateRoleTime", 0, mapScoped: false);
    public static readonly StringKey TovanGameTodayTime = new("TovanGameTodayTime", "", mapScoped: false);

    // ---- store only (never mirrored, never in the save document) ----------------------------
    public const string Version = "__version__";
    public const string Localization = "_LOCALIZATION_";

    /// <summary>Keys that live in the key-value store only.</summary>
    public static bool IsStoreOnly(string fullKey) =>
        string.Equals(fullKey, Version, StringComparison.Ordinal) || string.Equals(fullKey, Localization, StringComparison.Ordinal);

    /// <summary>Every single key above, in the order listed.</summary>
    public static IReadOnlyList<SaveKey> All { get; } = new SaveKey[]
    {
        GameCoinDouble, GameCoinLegacy, GameDiam, GameContract, GameTickets, DoubleEarningsTime, IsUnlockMilk,
        FreeChestCount, FreeChestTime, FreeChestDay, OrderCompletedCountGlobal, OrderAcceptCountGlobal,
        GameOnlineTime, DoubleRewardsExtraVideoCount, DoubleRewardsExtraCDTime,
        GuideCount, IsClickForklift, IsClickTruck, SoundEnable, WindowWidth, WindowHeight, FullScreen, UiScale, BoughtRareChest,
        IsMissionFinished, CurrentMissionIndex, OrderChoosed, OrderCurrentState, AcceptOrderTime,
        RecordChocolateNum, TargetChocolateNum, OrderChocolateType, OrderIDInProgress, OrderCDFinishTime,
        OrderFinishTime, SetOrderCDTotalFinishTime, OrderFinishedTimes, OrderFinishMoney, OrderRedotShow,
        RefusedOrder, IsDoubleOrderReward, OrderReady, BattleExpiredTime, BattleXp, BattleCollected,
        CreateRoleTime, TovanGameTodayTime, LastMap,
    };

    /// <summary>Every key family above.</summary>
    public static IReadOnlyList<SaveKeyFamily> Families { get; } = new[]
    {
        HeapCapacity, Level, ManagerLevel, CardCount, BuyCash, EnterMap, ManagerUnlocked, Mission,
        MissionCurrentLevel, OrderRedotShowIcon,
    };

    /// <summary>
    /// The declared type of a stored key (map tag included), or null when the key is not one
    /// of ours. The store holds longs and doubles as text, so this is how a string entry is
    /// known to be a number.
    /// </summary>
    public static SaveType? TypeOfKey(string fullKey)
    {
        if (string.IsNullOrEmpty(fullKey)) return null;
        var direct = TypeOfName(fullKey);
        if (direct != null) return direct;
        // A map tag is "M" and digits; a key may itself start with digits ("M2" + "2001unlocked"), so try each split.
        if (fullKey[0] != 'M') return null;
        for (var i = 1; i < fullKey.Length && char.IsAsciiDigit(fullKey[i]); i++)
        {
            var found = TypeOfName(fullKey[(i + 1)..]);
            if (found != null) return found;
        }
        return null;
    }

    private static SaveType? TypeOfName(string name)
    {
        if (name.Length == 0) return null;
        foreach (var key in All)
            if (string.Equals(key.Name, name, StringComparison.Ordinal)) return key.Type;
        foreach (var family in FamiliesBySpecificity)
            if (family.Matches(name)) return family.Type;
        return null;
    }

    // "MissionCurrentLevel_" must be tried before "Mission".
    private static readonly SaveKeyFamily[] FamiliesBySpecificity =
        Families.OrderByDescending(f => f.Prefix.Length + f.Suffix.Length).ToArray();
}
