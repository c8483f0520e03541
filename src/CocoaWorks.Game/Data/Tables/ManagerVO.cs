namespace CocoaWorks.Game.Data.Tables;

/// <summary>One manager card of the manager table.</summary>
public sealed class ManagerVO
{
    /// <summary>The manager's id, the key everywhere.</summary>
    public int CardID;

    /// <summary>Row number, not a key.</summary>
    public int ID;

    public string ManagerCardPic = "";
    public string ManagerPortrait = "";

    /// <summary>Localization id of the title line.</summary>
    public string ManagerCategory = "";

    public string ManagerCategoryIcon = "";

    /// <summary>Localization id of the name (also the analytics staff id).</summary>
    public string ManagerName = "";

    /// <summary>2 (senior) or 3 (top).</summary>
    public int Rarity;

    /// <summary>The upgrade area whose page shows this manager.</summary>
    public string Area = "";

    /// <summary>Diamonds per missing card on the top-up page.</summary>
    public int ManagerDiamonds;
}

/// <summary>One level of one manager: the skill at that level and the price of the next level.</summary>
public sealed class ManagerUpgradeVO
{
    public int ID;
    public int CardID;
    public int CardLevel;
    public int LevelupCardCost;
    public int LevelupContractCost;

    /// <summary>Localization id of the skill text, a format with four placeholders.</summary>
    public string SkillDes = "";

    public float SkillParam1;
    public float SkillParam2;
    public float SkillParam3;
    public float SkillParam4;
}
