using CocoaWorks.Engine;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;

namespace CocoaWorks.Game.Production;

/// <summary>
/// The current production parameters of both lines, each the <c>Value</c> of its level table's
/// row at the player's level, and the boost ratios the actors multiply by. Actors read these
/// fields on every use; nothing here decides anything beyond loading them and counting the open
/// goods lines. Loading never allocates once the tables are cached.
///
/// After an upgrade, <see cref="LoadValue(string)"/> tells the scene through <see cref="Changed"/>
/// when a count of actors or a store size moved; the actor groups subscribe to it.
/// </summary>
public static class GameValue
{
    // ---- chocolate line ------------------------------------------------------------------
    public static float TreeRecovery;
    public static int NumberOfWorkers;
    public static float EfficiencyOfWorkers;
    public static int NumberOfFroklifts;
    public static float CapacityOfForklift;
    public static float GoodsCapacity1;
    public static float GoodsCapacity2;
    public static float GoodsCapacity3;
    public static int NumberOfTrucks;
    public static float CapacityOfTrucks;
    public static float ChocolateUnitPrice;
    public static float WorkerSpeed;
    public static float ForkliftSpeed;
    public static float TruckSpeed;

    /// <summary>Open goods lines, 1 to 3: a store of size 0 is a line not built yet.</summary>
    public static int LineCount = 1;

    // ---- milk-chocolate line ---------------------------------------------------------------
    public static float MC_ChocolateUnitPrice;
    public static float MC_CapacityOfPickups;
    public static float MC_CapacityOfTrucks;
    public static float MC_ChocolateLiquorStorage;
    public static float MC_CowRecovery;
    public static float MC_EfficiencyOfWorkers;
    public static float MC_GoodsCapacity;
    public static float MC_MilkStorage;
    public static int MC_NumberOfPickups;
    public static int MC_NumberOfTrucks;
    public static int MC_NumberOfWorkers;
    public static float MC_PickupSpeed;
    public static float MC_TruckSpeed;
    public static float MC_WorkerSpeed;

    // ---- boost ratios: 2 while that speed-up runs on the current map, else 1 ---------------
    public static float WorkSpeeRatio = 1f;
    public static float ForkliftSpeedRatio = 1f;
    public static float TruckSpeeRatio = 1f;
    public static float MC_WorkSpeeRatio = 1f;
    public static float MC_PKSpeedRatio = 1f;
    public static float MC_TruckSpeeRatio = 1f;

    /// <summary>Multiplier of truck sales: 2 while double income runs, else 1, doubled by the CEO.</summary>
    public static int EarningsRatio = 2;

    /// <summary>The ratio while a boost has time left, and without.</summary>
    public const float BoostedRatio = 2f;
    public const float PlainRatio = 1f;

    // ---- scene follow-ups --------------------------------------------------------------------

    private static Action<ProductionChange>[] _listeners = Array.Empty<Action<ProductionChange>>();

    /// <summary>
    /// Raised by <see cref="LoadValue(string)"/> after a count or store-size sheet was reloaded,
    /// once <see cref="LineCount"/> is up to date. Subscribers are the actor groups and the
    /// factories of the scene: subscribe when created, unsubscribe when destroyed. A failing
    /// subscriber is logged; the others still run.
    /// </summary>
    public static event Action<ProductionChange> Changed
    {
        add
        {
            if (value == null) return;
            var old = _listeners;
            var next = new Action<ProductionChange>[old.Length + 1];
            Array.Copy(old, next, old.Length);
            next[^1] = value;
            _listeners = next;
        }
        remove
        {
            if (value == null) return;
            var old = _listeners;
            var at = Array.LastIndexOf(old, value);
            if (at < 0) return;
            var next = new Action<ProductionChange>[old.Length - 1];
            Array.Copy(old, 0, next, 0, at);
            Array.Copy(old, at + 1, next, at, old.Length - at - 1);
            _listeners = next;
        }
    }

    /// <summary>How many subscribers <see cref="Changed"/> has.</summary>
    public static int ListenerCount => _listeners.Length;

    // ---- sheets --------------------------------------------------------------------------------

    /// <summary>How a full reload treats a stored level of 0.</summary>
    private enum ZeroLevel
    {
        /// <summary>Level 0 is read as it is (the extra goods stores: 0 means not built).</summary>
        Keep,

        /// <summary>Level 0 is stored as 1 first.</summary>
        RaiseToOne,

        /// <summary>Level 0 is stored as 1 once the milk line is bought, else read as 0.</summary>
        RaiseToOneWhenMilkUnlocked,
    }

    /// <summary>The field each sheet fills; named exactly as the sheet.</summary>
    private enum Field
    {
        TreeRecovery, NumberOfWorkers, EfficiencyOfWorkers, NumberOfFroklifts, CapacityOfForklift,
        GoodsCapacity1, GoodsCapacity2, GoodsCapacity3, NumberOfTrucks, CapacityOfTrucks,
        ChocolateUnitPrice, WorkerSpeed, ForkliftSpeed, TruckSpeed,
        MC_CapacityOfPickups, MC_ChocolateUnitPrice, MC_CapacityOfTrucks, MC_ChocolateLiquorStorage,
        MC_CowRecovery, MC_EfficiencyOfWorkers, MC_GoodsCapacity, MC_MilkStorage, MC_NumberOfPickups,
        MC_NumberOfTrucks, MC_NumberOfWorkers, MC_PickupSpeed, MC_TruckSpeed, MC_WorkerSpeed,
    }

    private sealed class Sheet(Field field, ZeroLevel zero, ProductionChange? followUp)
    {
        public readonly Field Field = field;
        public readonly string Name = field.ToString();
        public readonly ZeroLevel Zero = zero;
        public readonly ProductionChange? FollowUp = followUp;
    }

    // The full reload's order; LineCount is counted after the three goods stores.
    private static readonly Sheet[] Sheets =
    {
        new(Field.TreeRecovery, ZeroLevel.RaiseToOne, null),
        new(Field.NumberOfWorkers, ZeroLevel.RaiseToOne, ProductionChange.NumberOfWorkers),
        new(Field.EfficiencyOfWorkers, ZeroLevel.RaiseToOne, null),
        new(Field.NumberOfFroklifts, ZeroLevel.RaiseToOne, ProductionChange.NumberOfFroklifts),
        new(Field.CapacityOfForklift, ZeroLevel.RaiseToOne, null),
        new(Field.GoodsCapacity1, ZeroLevel.RaiseToOne, ProductionChange.GoodsCapacity1),
        new(Field.GoodsCapacity2, ZeroLevel.Keep, ProductionChange.GoodsCapacity2),
        new(Field.GoodsCapacity3, ZeroLevel.Keep, ProductionChange.GoodsCapacity3),
        new(Field.NumberOfTrucks, ZeroLevel.RaiseToOne, ProductionChange.NumberOfTrucks),
        new(Field.CapacityOfTrucks, ZeroLevel.RaiseToOne, null),
        new(Field.ChocolateUnitPrice, ZeroLevel.RaiseToOne, null),
        new(Field.WorkerSpeed, ZeroLevel.RaiseToOne, null),
        new(Field.ForkliftSpeed, ZeroLevel.RaiseToOne, null),
        new(Field.TruckSpeed, ZeroLevel.RaiseToOne, null),
        new(Field.MC_CapacityOfPickups, ZeroLevel.RaiseToOne, null),
        new(Field.MC_ChocolateUnitPrice, ZeroLevel.RaiseToOneWhenMilkUnlocked, null),
        new(Field.MC_CapacityOfTrucks, ZeroLevel.RaiseToOne, null),
        new(Field.MC_ChocolateLiquorStorage, ZeroLevel.RaiseToOne, null),
        new(Field.MC_CowRecovery, ZeroLevel.RaiseToOne, null),
        new(Field.MC_EfficiencyOfWorkers, ZeroLevel.RaiseToOne, null),
        new(Field.MC_GoodsCapacity, ZeroLevel.RaiseToOne, ProductionChange.MC_GoodsCapacity),
        new(Field.MC_MilkStorage, ZeroLevel.RaiseToOne, null),
        new(Field.MC_NumberOfPickups, ZeroLevel.RaiseToOne, ProductionChange.MC_NumberOfPickups),
        new(Field.MC_NumberOfTrucks, ZeroLevel.RaiseToOne, ProductionChange.MC_NumberOfTrucks),
        new(Field.MC_NumberOfWorkers, ZeroLevel.RaiseToOne, ProductionChange.MC_NumberOfWorkers),
        new(Field.MC_PickupSpeed, ZeroLevel.RaiseToOneWhenMilkUnlocked, null),
        new(Field.MC_TruckSpeed, ZeroLevel.RaiseToOneWhenMilkUnlocked, null),
        new(Field.MC_WorkerSpeed, ZeroLevel.RaiseToOneWhenMilkUnlocked, null),
    };


    private static readonly Dictionary<string, int> SheetIndex = BuildIndex();

    /// <summary>The 28 sheets the values come from, in the order a full reload reads them.</summary>
    public static IReadOnlyList<string> ValueSheets { get; } = Array.ConvertAll(Sheets, s => s.Name);

    /// <summary>Whether a name is one of the production-value sheets.</summary>
    public static bool IsValueSheet(string? sheet) => sheet != null && SheetIndex.ContainsKey(sheet);

    // ---- loading ------------------------------------------------------------------------------

    /// <summary>
    /// Loads every value: the boost ratios, then each sheet at its stored level, storing level 1
    /// first where a level of 0 means "not upgraded yet" rather than "not built".
    /// </summary>
    public static void LoadValue()
    {
        SetBoostRatios();
        var milkUnlocked = GameData.IsUnlockMilk;
        for (var i = 0; i < Sheets.Length; i++)
        {
            var sheet = Sheets[i];
            var level = GameData.GetLevelValue(sheet.Name);
            if (level == 0 && RaisesZero(sheet.Zero, milkUnlocked))
            {
                level = 1;
                GameData.SetLevelValue(sheet.Name, level);
            }
            Load(sheet, level);
            if (sheet.Field == Field.GoodsCapacity3) CountLines();
        }
    }

    /// <summary>
    /// Reloads one sheet at its stored level (the caller has raised it already), counts the open
    /// lines again and, for a count or store size, raises <see cref="Changed"/>. A name that is
    /// not a value sheet only recounts the lines.
    /// </summary>
    public static void LoadValue(string? sheet)
    {
        if (sheet == null || !SheetIndex.TryGetValue(sheet, out var i))
        {
            CountLines();
            return;
        }
        var entry = Sheets[i];
        Load(entry, GameData.GetLevelValue(entry.Name));
        // Count before telling the scene, so a factory that opens a line sees the new count.
        CountLines();
        if (entry.FollowUp is { } change) Raise(change);
    }

    /// <summary>
    /// Sets the boost ratios from the current map's speed-up timers and the stored double-income
    /// time, as the per-step update leaves them: 2 while time is left, else 1.
    /// </summary>
    /// <param name="ceoInService">The CEO doubles the earnings ratio; the game always has one.</param>
    public static void SetBoostRatios(bool ceoInService = true)
    {
        var m = GameData.Map;
        ForkliftSpeedRatio = RatioOf(GameData.DoubleForkliftTime[m]);
        TruckSpeeRatio = RatioOf(GameData.DoubleTruckTime[m]);
        WorkSpeeRatio = RatioOf(GameData.DoubleWorkTime[m]);
        var doubleIncome = RatioOf(GameData.DoubleEarningsTime);
        MC_PKSpeedRatio = RatioOf(GameData.DoublePKTime[m]);
        MC_TruckSpeeRatio = RatioOf(GameData.DoubleMcTruckTime[m]);
        MC_WorkSpeeRatio = RatioOf(GameData.DoubleMcWorkTime[m]);
        EarningsRatio = EarningsRatioOf(doubleIncome, ceoInService);
    }

    /// <summary>The ratio of a boost with <paramref name="remaining"/> seconds left.</summary>
    public static float RatioOf(float remaining) => remaining > 0f ? BoostedRatio : PlainRatio;

    /// <summary>The double-income ratio (1 or 2), doubled again while the CEO is in service.</summary>
    public static int EarningsRatioOf(float doubleIncomeRatio, bool ceoInService) =>
        (doubleIncomeRatio > PlainRatio ? 2 : 1) * (ceoInService ? 2 : 1);

    /// <summary>Every value back to its state before any load, no subscribers (tests, a fresh start).</summary>
    public static void Reset()
    {
        TreeRecovery = EfficiencyOfWorkers = CapacityOfForklift = 0f;
        GoodsCapacity1 = GoodsCapacity2 = GoodsCapacity3 = 0f;
        CapacityOfTrucks = ChocolateUnitPrice = WorkerSpeed = ForkliftSpeed = TruckSpeed = 0f;
        NumberOfWorkers = NumberOfFroklifts = NumberOfTrucks = 0;
        LineCount = 1;
        MC_ChocolateUnitPrice = MC_CapacityOfPickups = MC_CapacityOfTrucks = MC_ChocolateLiquorStorage = 0f;
        MC_CowRecovery = MC_EfficiencyOfWorkers = MC_GoodsCapacity = MC_MilkStorage = 0f;
        MC_PickupSpeed = MC_TruckSpeed = MC_WorkerSpeed = 0f;
        MC_NumberOfPickups = MC_NumberOfTrucks = MC_NumberOfWorkers = 0;
        WorkSpeeRatio = ForkliftSpeedRatio = TruckSpeeRatio = PlainRatio;
        MC_WorkSpeeRatio = MC_PKSpeedRatio = MC_TruckSpeeRatio = PlainRatio;
        EarningsRatio = 2;
        _listeners = Array.Empty<Action<ProductionChange>>();
    }

    // ---- internals ----------------------------------------------------------------------------

    private static bool RaisesZero(ZeroLevel rule, bool milkUnlocked) => rule switch
    {
        ZeroLevel.RaiseToOne => true,
        ZeroLevel.RaiseToOneWhenMilkUnlocked => milkUnlocked,
        _ => false,
    };

    private static void CountLines() => LineCount = IncomeInputs.LinesOf(GoodsCapacity2, GoodsCapacity3);

    /// <summary>
    /// Reads a sheet at <paramref name="level"/> into its field. A level past
    /// the table's end reads the last row (the table was cut after the player got there); a
    /// missing table or a value that is not a number keeps the field as it was.
    /// </summary>
    private static void Load(Sheet sheet, int level)
    {
        var name = sheet.Name;
        var model = ValueModel.Instance;
        var row = model.GetValueByLevel(name, level, true);
        if (row == null)
        {
            var rows = model.LoadJson(name, true);
            if (rows.Count == 0)
            {
                Debug.LogError($"[GameValue] {name} has no rows; the value stays {Current(sheet.Field)}");
                return;
            }
            row = level < 0 ? rows[0] : rows[rows.Count - 1];
            Debug.LogWarning($"[GameValue] {name} has no row for level {level}; reading level {row.Level}");
        }
        var value = row.Value;
        if (!float.IsFinite(value))
        {
            Debug.LogError($"[GameValue] {name} level {level} holds {value}; the value stays {Current(sheet.Field)}");
            return;
        }
        Assign(sheet.Field, value);
    }

    private static void Raise(ProductionChange change)
    {
        var listeners = _listeners;
        for (var i = 0; i < listeners.Length; i++)
        {
            try { listeners[i](change); }
            catch (Exception e) { Debug.LogError($"[GameValue] a listener of {change} failed: {e}"); }
        }
    }

    /// <summary>A row value cut towards zero, held within the int range.</summary>
    private static int Count(float value) =>
        value >= int.MaxValue ? int.MaxValue : value <= int.MinValue ? int.MinValue : (int)value;

    private static void Assign(Field field, float v)
    {
        switch (field)
        {
            case Field.TreeRecovery: TreeRecovery = v; break;
            case Field.NumberOfWorkers: NumberOfWorkers = Count(v); break;
            case Field.EfficiencyOfWorkers: EfficiencyOfWorkers = v; break;
            case Field.NumberOfFroklifts: NumberOfFroklifts = Count(v); break;
            case Field.CapacityOfForklift: CapacityOfForklift = v; break;
            case Field.GoodsCapacity1: GoodsCapacity1 = v; break;
            case Field.GoodsCapacity2: GoodsCapacity2 = v; break;
            case Field.GoodsCapacity3: GoodsCapacity3 = v; break;
            case Field.NumberOfTrucks: NumberOfTrucks = Count(v); break;
            case Field.CapacityOfTrucks: CapacityOfTrucks = v; break;
            case Field.ChocolateUnitPrice: ChocolateUnitPrice = v; break;
            case Field.WorkerSpeed: WorkerSpeed = v; break;
            case Field.ForkliftSpeed: ForkliftSpeed = v; break;
            case Field.TruckSpeed: TruckSpeed = v; break;
            case Field.MC_CapacityOfPickups: MC_CapacityOfPickups = v; break;
            case Field.MC_ChocolateUnitPrice: MC_ChocolateUnitPrice = v; break;
            case Field.MC_CapacityOfTrucks: MC_CapacityOfTrucks = v; break;
            case Field.MC_ChocolateLiquorStorage: MC_ChocolateLiquorStorage = v; break;
            case Field.MC_CowRecovery: MC_CowRecovery = v; break;
            case Field.MC_EfficiencyOfWorkers: MC_EfficiencyOfWorkers = v; break;
            case Field.MC_GoodsCapacity: MC_GoodsCapacity = v; break;
            case Field.MC_MilkStorage: MC_MilkStorage = v; break;
            case Field.MC_NumberOfPickups: MC_NumberOfPickups = Count(v); break;
            case Field.MC_NumberOfTrucks: MC_NumberOfTrucks = Count(v); break;
            case Field.MC_NumberOfWorkers: MC_NumberOfWorkers = Count(v); break;
            case Field.MC_PickupSpeed: MC_PickupSpeed = v; break;
            case Field.MC_TruckSpeed: MC_TruckSpeed = v; break;
            case Field.MC_WorkerSpeed: MC_WorkerSpeed = v; break;
        }
    }

    /// <summary>The current value of a field (for log lines).</summary>
    private static float Current(Field field) => field switch
    {
        Field.TreeRecovery => TreeRecovery,
        Field.NumberOfWorkers => NumberOfWorkers,
        Field.EfficiencyOfWorkers => EfficiencyOfWorkers,
        Field.NumberOfFroklifts => NumberOfFroklifts,
        Field.CapacityOfForklift => CapacityOfForklift,
        Field.GoodsCapacity1 => GoodsCapacity1,
        Field.GoodsCapacity2 => GoodsCapacity2,
        Field.GoodsCapacity3 => GoodsCapacity3,
        Field.NumberOfTrucks => NumberOfTrucks,
        Field.CapacityOfTrucks => CapacityOfTrucks,
        Field.ChocolateUnitPrice => ChocolateUnitPrice,
        Field.WorkerSpeed => WorkerSpeed,
        Field.ForkliftSpeed => ForkliftSpeed,
        Field.TruckSpeed => TruckSpeed,
        Field.MC_CapacityOfPickups => MC_CapacityOfPickups,
        Field.MC_ChocolateUnitPrice => MC_ChocolateUnitPrice,
        Field.MC_CapacityOfTrucks => MC_CapacityOfTrucks,
        Field.MC_ChocolateLiquorStorage => MC_ChocolateLiquorStorage,
        Field.MC_CowRecovery => MC_CowRecovery,
        Field.MC_EfficiencyOfWorkers => MC_EfficiencyOfWorkers,
        Field.MC_GoodsCapacity => MC_GoodsCapacity,
        Field.MC_MilkStorage => MC_MilkStorage,
        Field.MC_NumberOfPickups => MC_NumberOfPickups,
        Field.MC_NumberOfTrucks => MC_NumberOfTrucks,
        Field.MC_NumberOfWorkers => MC_NumberOfWorkers,
        Field.MC_PickupSpeed => MC_PickupSpeed,
        Field.MC_TruckSpeed => MC_TruckSpeed,
        Field.MC_WorkerSpeed => MC_WorkerSpeed,
        _ => 0f,
    };

    private static Dictionary<string, int> BuildIndex()
    {
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < Sheets.Length; i++) index[Sheets[i].Name] = i;
        return index;
    }
}
