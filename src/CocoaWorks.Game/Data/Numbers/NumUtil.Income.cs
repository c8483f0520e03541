using CocoaWorks.Game.Economy;

namespace CocoaWorks.Game.Data.Numbers;

public static partial class NumUtil
{
    /// <summary>Coins per second of both production lines in steady state (see <see cref="IncomeModel"/>).</summary>
    public static double GetIncome() => IncomeModel.GetIncome();
}
