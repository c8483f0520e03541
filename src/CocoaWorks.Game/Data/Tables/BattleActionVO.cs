namespace CocoaWorks.Game.Data.Tables;

/// <summary>One level of the battle pass; the row with ID n is the n-th row.</summary>
public sealed class BattleActionVO
{
    public int ID;

    /// <summary>The level number shown.</summary>
    public int Level;

    /// <summary>In the file: experience from the previous level. After loading: the total experience of this level.</summary>
    public int Xp;

    /// <summary>"money", "diamond" or "constracts".</summary>
    public string FreeRewardType = "";

    /// <summary>Amount; for "money" seconds of income.</summary>
    public int FreeRewardNum;

    /// <summary>"money", "diamond", "constracts" or "manager".</summary>
    public string PassRewardType = "";

    /// <summary>Amount; for "money" seconds of income, for "manager" the number of cards.</summary>
    public int PassRewardNum;

    /// <summary>The card of a "manager" pass reward.</summary>
    public int ManagerID;

    public const string Money = "money";
    public const string Diamond = "diamond";
    public const string Contracts = "constracts";
    public const string Manager = "manager";
}
