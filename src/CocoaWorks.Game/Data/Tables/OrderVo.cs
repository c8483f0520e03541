namespace CocoaWorks.Game.Data.Tables;

/// <summary>One customer order of the order table; the row with ID n is the n-th row.</summary>
public sealed class OrderVo
{
    public int ID;

    /// <summary>A designer's note; not read by the game.</summary>
    public string NameCN = "";

    /// <summary>Not read by the game (portraits are drawn by the order page).</summary>
    public string CustomerPortrait = "";

    /// <summary>Paid with a reward chest instead of coins and contracts.</summary>
    public bool VIPOrder;

    /// <summary>2: milk chocolate; any other value: dark chocolate.</summary>
    public int CommodityType;

    /// <summary>Seconds of the line's current production the order asks for.</summary>
    public float OrderQuantityDemanded;

    /// <summary>Time limit in seconds.</summary>
    public int OrderTimeLimit;

    /// <summary>Coin reward as a multiple of the ordered goods' sale value.</summary>
    public float CoinsRewardMultiple;

    /// <summary>Contracts rewarded (used as a whole number).</summary>
    public float ContractReward;

    /// <summary>Value-for-money rating; the best of three offers gets the good-deal badge.</summary>
    public float CostPerformance;

    /// <summary>Relative draw weight.</summary>
    public float Weight;

    /// <summary>The milk-chocolate commodity type.</summary>
    public const int MilkCommodity = 2;

    public bool IsMilk => CommodityType == MilkCommodity;
}
