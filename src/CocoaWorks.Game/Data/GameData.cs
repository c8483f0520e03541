using System.Globalization;
using CocoaWorks.Engine;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Foundation;

namespace CocoaWorks.Game.Data;

/// <summary>
/// The player's wallet and progress: coins per map, diamonds, contracts, tickets, upgrade
/// levels, goods in stock, managers, free chests, counters, the current map and the running
/// boosts. Every value lives in the save store; each write flushes it, and wallet changes
/// send "ADDDiam" so pages refresh. Amounts must be finite: anything else is logged and
/// changes nothing.
/// </summary>
public static partial class GameData
{
    /// <summary>Maps 0–3 exist; caches and boost timers have one entry per map.</summary>
    public const int MapCount = 4;

    private static int _map;

    /// <summary>The current map number; selects map-scoped save keys and the map's table folder.</summary>
    public static int Map
    {
        get => _map;
        set
        {
            if ((uint)value >= MapCount)
            {
                Debug.LogError($"[GameData] there is no map {value}; staying on map {_map}");
                return;
            }
            _map = value;
        }
    }

    /// <summary>
    /// Coins a map's wallet starts with. Each map's prices are 2.5 times the previous map's, so
    /// its start grows with them and the first purchases take the same share of it on every map.
    /// </summary>
    public static readonly double[] MapStartCoins = { 300d, 750d, 1900d, 4700d };

    public static double StartCoins(int map) => (uint)map < MapCount ? MapStartCoins[map] : SaveKeys.GameCoinDouble.Default;

    /// <summary>Empty for map 0, else the map number and "/".</summary>
    public static string MapPath => _map == 0 ? "" : _map.ToString(CultureInfo.InvariantCulture) + "/";

    // ---- constants --------------------------------------------------------------------------
    public const int Forklift_EmojWaitTime = 15;
    public const int McPK_EmojWaitTime = 15;
    public const int Farmer_EmojWaitTime = 20;
    public const int MCFarmer_EmojWaitTime = 20;
    public const int ChocolateTruck_EmojWaitTime = 23;
    public const int MilkTruck_EmojWaitTime = 35;
    public const int ColcoFacWorker_EmojWaitTime = 23;
    public const int MilkFacWorker_EmojWaitTime = 35;
    public const int MaxFreeChest = 3;
    public const int MaxMissionNum = 3;
    public const int MaxOrderIcon = 6;
    /// <summary>The order deadline cap where an hour is meant: 3000 seconds, not 3600.</summary>
    public const int OneHourSeconds = 3000;
    public const int RewardPanelFnalDisplayTime = 1;
    public const int RewardItemPopHeight = 500;
    public const int MaxOrders = 3;
    public const int MangerMaxLevel = 10;

    // ---- boosts of each map (not saved) -----------------------------------------------------
    public static readonly float[] DoubleWorkTime = new float[MapCount];
    public static readonly float[] DoubleForkliftTime = new float[MapCount];
    public static readonly float[] DoubleTruckTime = new float[MapCount];
    public static readonly float[] DoublePKTime = new float[MapCount];
    public static readonly float[] DoubleMcTruckTime = new float[MapCount];
    public static readonly float[] DoubleMcWorkTime = new float[MapCount];
    public static readonly bool[] isWorkSpeed = new bool[MapCount];
    public static readonly bool[] isForkliftSpeed = new bool[MapCount];
    public static readonly bool[] isTruckSpeed = new bool[MapCount];

    // ---- coins --------------------------------------------------------------------------------

    /// <summary>Coins per map once read; a flag says which were read (coins may go negative).</summary>
    private static readonly double[] _gameCoins = { -1, -1, -1, -1 };
    private static readonly bool[] _coinsRead = new bool[MapCount];

    /// <summary>The coins of the current map.</summary>
    public static double GameCoin
    {
        get
        {
            var m = _map;
            if (!_coinsRead[m]) ReadCoins(m);
            return _gameCoins[m];
        }
        set
        {
            if (!double.IsFinite(value))
            {
                Debug.LogError($"[GameData] refused coins of {value}; the wallet keeps {GameCoin}");
                return;
            }
            var m = _map;
            _gameCoins[m] = value;
            _coinsRead[m] = true;
            SaveKeys.GameCoinDouble.Set(value);
            MessageCenter.Instance.Send(MessageName.WalletChanged);
        }
    }

    private static void ReadCoins(int m)
    {
        var legacy = SaveKeys.GameCoinLegacy.Get();
        if (!float.IsFinite(legacy))
        {
            Debug.LogError($"[GameData] the older coin value is {legacy}; ignored");
            legacy = 0f;
        }
        if (legacy < -100f) legacy = 100000f;
        var coins = PlayerPrefsSQL.GetDouble(SaveKeys.GameCoinDouble.Name, StartCoins(m), useMapKey: true) + legacy;
        _gameCoins[m] = coins;
        _coinsRead[m] = true;
        SaveKeys.GameCoinLegacy.Set(0f, flush: false);
        // Fold the older value in for good at once: zeroing it alone would lose it on a crash.
        if (legacy != 0f) SaveKeys.GameCoinDouble.Set(coins);
    }

    public static void AddCoin(double amount, string? label = null)
    {
        if (!double.IsFinite(amount))
        {
            Debug.LogError($"[GameData] refused to add {amount} coins ({label})");
            return;
        }
        if (amount <= 0) return;
        var next = GameCoin + amount;
        if (!double.IsFinite(next))
        {
            Debug.LogError($"[GameData] adding {amount} coins ({label}) overflows; the wallet is kept");
            return;
        }
        GameCoin = next;
        Report(VirtualCurrencyRecord.Coins, label, VirtualCurrencyRecord.Gained, amount);
    }

    public static void CostCoin(double amount, string? label = null)
    {
        if (!double.IsFinite(amount))
        {
            Debug.LogError($"[GameData] refused to spend {amount} coins ({label})");
            return;
        }
        if (amount <= 0) return;
        var next = GameCoin - amount;
        if (!double.IsFinite(next))
        {
            Debug.LogError($"[GameData] spending {amount} coins ({label}) overflows; the wallet is kept");
            return;
        }
        GameCoin = next;
        Report(VirtualCurrencyRecord.Coins, label, VirtualCurrencyRecord.Spent, amount);
    }

    /// <summary>Forgets the cached coins so the next read comes from the store (after the store changed underneath).</summary>
    public static void ResetCoinCache()
    {
        for (var i = 0; i < MapCount; i++)
        {
            _gameCoins[i] = -1;
            _coinsRead[i] = false;
        }
    }

    /// <summary>Map 0, no cached coins, no boosts (tests, a fresh start).</summary>
    public static void ResetRuntimeState()
    {
        _map = 0;
        ResetCoinCache();
        Array.Clear(DoubleWorkTime);
        Array.Clear(DoubleForkliftTime);
        Array.Clear(DoubleTruckTime);
        Array.Clear(DoublePKTime);
        Array.Clear(DoubleMcTruckTime);
        Array.Clear(DoubleMcWorkTime);
        Array.Clear(isWorkSpeed);
        Array.Clear(isForkliftSpeed);
        Array.Clear(isTruckSpeed);
    }

    // ---- diamonds, contracts, tickets --------------------------------------------------------

    public static int GameDiam
    {
        get => SaveKeys.GameDiam.Get();
        set
        {
            SaveKeys.GameDiam.Set(value);
            MessageCenter.Instance.Send(MessageName.WalletChanged);
        }
    }

    public static void AddDiam(int amount, string? label = null)
    {
        if (amount <= 0) return;
        GameDiam = Saturate((long)GameDiam + amount);
        Report(VirtualCurrencyRecord.Diamonds, label, VirtualCurrencyRecord.Gained, amount);
    }

    public static void CostDiam(int amount, string? label = null)
    {
        if (amount <= 0) return;
        GameDiam = Saturate((long)GameDiam - amount);
        Report(VirtualCurrencyRecord.Diamonds, label, VirtualCurrencyRecord.Spent, amount);
    }

    public static int GameContract
    {
        get => SaveKeys.GameContract.Get();
        set
        {
            SaveKeys.GameContract.Set(value);
            MessageCenter.Instance.Send(MessageName.WalletChanged);
            GameDataHooks.Run(GameDataHooks.ContractsChanged, "the manager red-dot check");
        }
    }

    public static void AddContract(int amount, string? label = null)
    {
        if (amount <= 0) return;
        GameContract = Saturate((long)GameContract + amount);
        Report(VirtualCurrencyRecord.Contracts, label, VirtualCurrencyRecord.Gained, amount);
    }

    public static void CostContract(int amount, string? label = null)
    {
        if (amount <= 0) return;
        GameContract = Saturate((long)GameContract - amount);
        Report(VirtualCurrencyRecord.Contracts, label, VirtualCurrencyRecord.Spent, amount);
    }

    /// <summary>Tickets; the setter flushes and sends no message.</summary>
    public static int GameTickets
    {
        get => SaveKeys.GameTickets.Get();
        set => SaveKeys.GameTickets.Set(value);
    }

    // ---- levels, stores, double income ----------------------------------------------------------

    public static int GetLevelValue(string name) => SaveKeys.Level.GetInt(name);

    public static void SetLevelValue(string name, int level) => SaveKeys.Level.SetInt(name, level);

    /// <summary>Goods in store 1–4 (1–3 the chocolate stores, 4 the milk-chocolate store).</summary>
    public static float GetHeapCapacity(int index) => SaveKeys.HeapCapacity.GetFloat(index);

    public static void SetHeapCapacity(int index, float amount) => SaveKeys.HeapCapacity.SetFloat(index, amount);

    /// <summary>Seconds of double income left on this map; writes are capped at the table's maximum.</summary>
    public static float DoubleEarningsTime
    {
        get => SaveKeys.DoubleEarningsTime.Get();
        set
        {
            if (DoubleIncomeCap(out var max) && value > max) value = max;
            SaveKeys.DoubleEarningsTime.Set(value);
        }
    }

    // The hook when installed, else the global table; a table without the row caps nothing
    // (a cap of 0 would wipe the player's double income).
    private static bool DoubleIncomeCap(out float max)
    {
        var hook = GameDataHooks.DoubleOutputMaxTime;
        if (hook != null)
        {
            max = hook();
            return true;
        }
        if (GloBalModel.Instance.Dic.TryGetValue(GlobalNum.DoubleOutputMaxTime, out var row))
        {
            max = row.Config;
            return true;
        }
        max = 0f;
        return false;
    }

    // ---- managers -------------------------------------------------------------------------------

    public static int GetManagerLevel(int id) => SaveKeys.ManagerLevel.GetInt(id);

    /// <summary>Raises the manager's level by one, then rebuilds the speed-up buffs and redraws the manager.</summary>
    public static void SetManagerLevel(int id)
    {
        var level = GetManagerLevel(id);
        if (level >= MangerMaxLevel)
        {
            // Level 10 is the top; whatever asks for more gets nothing.
            Debug.LogError($"[GameData] manager {id} is at level {level}; not raised");
            return;
        }
        SaveKeys.ManagerLevel.SetInt(id, Math.Max(0, level) + 1);
        GameDataHooks.Run(GameDataHooks.ManagerLevelRaised, id, "rebuilding the manager buffs");
        GameDataHooks.Run(GameDataHooks.ManagerChanged, id, "refreshing the manager");
    }

    public static int GetCardCount(int id) => SaveKeys.CardCount.GetInt(id);

    /// <summary>
    /// Adds (or, negative, takes) cards of a manager. The first card of a manager not yet hired
    /// hires it (level 1, one visitor) and is used up doing so.
    /// </summary>
    public static void SetCardCount(int id, int amount, string? label = null)
    {
        if (amount != 0)
            Report(VirtualCurrencyRecord.Cards, label, amount <= 0 ? VirtualCurrencyRecord.Spent : VirtualCurrencyRecord.Gained, amount);
        // Only a gain can hire: taking cards from a manager never hired must not hire it.
        if (amount > 0 && GetManagerLevel(id) == 0)
        {
            SetManagerLevel(id);
            GameDataHooks.Run(GameDataHooks.ManagerHired, id, "adding a visitor");
            amount -= 1;
        }
        SaveKeys.CardCount.SetInt(id, Saturate((long)GetCardCount(id) + amount));
        GameDataHooks.Run(GameDataHooks.ManagerChanged, id, "refreshing the manager");
    }

    // ---- free chests, milk line, counters ---------------------------------------------------------

    public static int FreeChestCount
    {
        get => SaveKeys.FreeChestCount.Get();
        set => SaveKeys.FreeChestCount.Set(value);
    }

    /// <summary>Unix seconds from which the next free chest may be taken.</summary>
    public static int FreeChestTime
    {
        get => SaveKeys.FreeChestTime.Get();
        set => SaveKeys.FreeChestTime.Set(value);
    }

    /// <summary>Date ("yyyy-MM-dd") of the last daily refill.</summary>
    public static string FreeChestDay
    {
        get => SaveKeys.FreeChestDay.Get();
        set => SaveKeys.FreeChestDay.Set(value ?? "");
    }

    /// <summary>Whether the milk-chocolate line is bought on this map. It cannot be locked again: any write stores 1.</summary>
    public static bool IsUnlockMilk
    {
        get => SaveKeys.IsUnlockMilk.Get() == 1;
        set
        {
            _ = value;
            SaveKeys.IsUnlockMilk.Set(1);
        }
    }

    public static int OrderCompletedCountGlobal
    {
        get => SaveKeys.OrderCompletedCountGlobal.Get();
        set => SaveKeys.OrderCompletedCountGlobal.Set(value);
    }

    public static int OrderAcceptCountGlobal
    {
        get => SaveKeys.OrderAcceptCountGlobal.Get();
        set => SaveKeys.OrderAcceptCountGlobal.Set(value);
    }

    // ---- helpers ------------------------------------------------------------------------------

    private static int Saturate(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    private static void Report(int currency, string? label, int behaviour, double amount)
    {
        if (string.IsNullOrEmpty(label)) return;
        GameDataHooks.Run(GameDataHooks.VirtualCurrency, new VirtualCurrencyRecord(currency, label, behaviour, amount), "the currency record");
    }
}
