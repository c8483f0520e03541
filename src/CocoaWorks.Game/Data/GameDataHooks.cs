namespace CocoaWorks.Game.Data;

/// <summary>One change of a currency, as reported to analytics ("virtual_currency").</summary>
/// <param name="CurrencyType">3 coins, 1 diamonds, 2 contracts, 4 manager cards.</param>
/// <param name="Pos">The caller's label of where the change happened ("truck income").</param>
/// <param name="Behaviour">1 gained, 2 spent.</param>
/// <param name="Num">The amount: a double for coins, a whole number otherwise.</param>
public readonly record struct VirtualCurrencyRecord(int CurrencyType, string Pos, int Behaviour, double Num)
{
    public const int Coins = 3;
    public const int Diamonds = 1;
    public const int Contracts = 2;
    public const int Cards = 4;
    public const int Gained = 1;
    public const int Spent = 2;

    /// <summary>Whether <see cref="Num"/> is sent as an integer (everything but coins).</summary>
    public bool IsWholeNumber => CurrencyType != Coins;
}

/// <summary>
/// Where the player data reaches the features built on top of it. Each hook starts as a no-op;
/// the feature that owns the reaction installs it. A failing hook is logged and never undoes
/// the change that triggered it.
/// </summary>
public static class GameDataHooks
{
    /// <summary>Analytics of every labelled currency change.</summary>
    public static Action<VirtualCurrencyRecord> VirtualCurrency = static _ => { };

    /// <summary>Contracts changed: the manager logic re-checks its red dots.</summary>
    public static Action ContractsChanged = static () => { };

    /// <summary>A manager's level was raised: the speed-up buffs of both lines are rebuilt.</summary>
    public static Action<int> ManagerLevelRaised = static _ => { };

    /// <summary>A manager was hired by its first card: one ambient visitor joins the scene.</summary>
    public static Action<int> ManagerHired = static _ => { };

    /// <summary>A manager's level or cards changed: its item is redrawn.</summary>
    public static Action<int> ManagerChanged = static _ => { };

    /// <summary>The cap of the stored double-income time; when null the global table's "DoubleOutputMaxTime" row is used.</summary>
    public static Func<float>? DoubleOutputMaxTime;

    /// <summary>Back to the no-op defaults (tests).</summary>
    public static void Reset()
    {
        VirtualCurrency = static _ => { };
        ContractsChanged = static () => { };
        ManagerLevelRaised = static _ => { };
        ManagerHired = static _ => { };
        ManagerChanged = static _ => { };
        DoubleOutputMaxTime = null;
    }

    internal static void Run(Action hook, string what)
    {
        try { hook(); }
        catch (Exception e) { CocoaWorks.Engine.Debug.LogError($"[GameData] {what} failed: {e}"); }
    }

    internal static void Run<T>(Action<T> hook, T arg, string what)
    {
        try { hook(arg); }
        catch (Exception e) { CocoaWorks.Engine.Debug.LogError($"[GameData] {what} failed: {e}"); }
    }
}
