namespace CocoaWorks.Game.Data.Tables;

/// <summary>One draw row of a chest: the manager cards, the coins or the contracts it can hold.</summary>
public sealed class ChestVo
{
    public int ID;

    /// <summary>The chest this row belongs to.</summary>
    public int ChestID;

    /// <summary>A designer's note; not read by the game.</summary>
    public string NameCN = "";

    /// <summary>"manager", "money" or "constracts".</summary>
    public string DrawType = "";

    /// <summary>Draw counts: for "manager" the range [DrawTimes[0], DrawTimes[1]); for "money" DrawTimes[0] is the coin + contract reward count.</summary>
    public int[] DrawTimes = Array.Empty<int>();

    /// <summary>For "manager": the card ids to draw from; −1 entries are blanks.</summary>
    public int[] ItemsID = Array.Empty<int>();

    /// <summary>For "money" and "constracts": the inclusive amount range of one draw.</summary>
    public int[] Num = Array.Empty<int>();

    /// <summary>Not read by the game.</summary>
    public float Weight;

    public const string ManagerDraw = "manager";
    public const string MoneyDraw = "money";
    public const string ContractDraw = "constracts";
}

/// <summary>The three draw rows of one chest.</summary>
public sealed class ChestPack
{
    public ChestVo? Manager;
    public ChestVo? Money;
    public ChestVo? Constracts;
}

/// <summary>One reward: a manager card, coins, contracts or diamonds.</summary>
public sealed class RewardChestItem
{
    public Enums.RewardType rewardType;

    /// <summary>The manager card id of a <see cref="Enums.RewardType.Manager"/> reward.</summary>
    public int rewardId;

    /// <summary>The amount; for a drawn manager card 0 (one card). Drawn coins are seconds of sales.</summary>
    public int rewardNum;

    public RewardChestItem() { }

    public RewardChestItem(Enums.RewardType type, int id, int num)
    {
        rewardType = type;
        rewardId = id;
        rewardNum = num;
    }
}
