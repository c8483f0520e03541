namespace CocoaWorks.Game.Data.Tables;

/// <summary>One mission of the mission table; the row with ID n is the n-th row.</summary>
public sealed class MissionsVO
{
    public int ID;

    /// <summary>Localization id of the mission text, a format with one placeholder for <see cref="Param"/>.</summary>
    public string Name = "";

    /// <summary>A designer's note; not read by the game.</summary>
    public string NameCN = "";

    /// <summary>The target count or level.</summary>
    public int Param;

    /// <summary>"money" for coins; any other value means diamonds.</summary>
    public string RewardType = "";

    public int Reward;

    /// <summary>The counted event: one of the mission type names.</summary>
    public string Type = "";

    public const string MoneyReward = "money";

    public bool PaysCoins => string.Equals(RewardType, MoneyReward, StringComparison.Ordinal);
}
