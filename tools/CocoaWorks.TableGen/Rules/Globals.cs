/*
 * Holds compile-time constants for offline income, free coins, double income, orders and chests.
 * As they are const, their values are copied into the code that uses them, so an assembly reading
 * them must be rebuilt after a change.
 */
namespace CocoaWorks.TableGen.Rules;

/// <summary>The fixed numbers of the global table (the same on every map). Reasons in docs/balance.md.</summary>
public static class Globals
{
    public const double OfflineMultiple = 0.2;
    public const double OfflineMinSeconds = 300;
    /// <summary>
    /// 36000 s is 10 hours, against a minimum of 300 s, or 5 minutes.
    /// </summary>
    public const double OfflineMaxSeconds = 36000;
    public const double FreeCoinMultiple = 0.5;
    public const double FreeCoinSeconds = 180;
    public const double FreeCoinMinSeconds = 120;
    public const double DoubleIncomeSeconds = 600;
    public const double DoubleIncomeMaxSeconds = 3600;
    /// <summary>
    /// Comes to 14400 s.
    /// </summary>
    public const double DoubleIncomeChestCooldown = 4 * 3600;
    public const double TapSpeedUp = 1;
    public const double TapSpeedUpSeconds = 5;
    public const double OrderWaitSeconds = 120;
    public const double ContractDiamonds = 2;
    public const double OrderExtraSeconds = 300;
    public const double OrderExtraDiamonds = 10;
    public const double FreeChestSeconds = 3600;
    public const double OfflineTripleDiamonds = 20;
    public const double VipOrderDiamonds = 30;
    public const double OrderSkipDiamondsPer10s = 0.5;
    public const double SpeedUpOfferPause = 120;
}
