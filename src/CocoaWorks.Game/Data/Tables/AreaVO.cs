namespace CocoaWorks.Game.Data.Tables;

/// <summary>One upgrade item of a building: which level table belongs to which upgrade area.</summary>
public sealed class AreaVO
{
    /// <summary>"Plantation", "Production", "Office", "Pasture" or "MCProduction".</summary>
    public string Area = "";

    public int ID;

    /// <summary>A designer's note; not read by the game.</summary>
    public string NameCN = "";

    /// <summary>The level table of the item.</summary>
    public string SheetName = "";

    /// <summary>Not read by the game.</summary>
    public int UnlockStage;

    /// <summary>1: the value is a fraction shown as a percentage.</summary>
    public int Percentage;
}

/// <summary>One map of the world table.</summary>
public sealed class MapVO
{
    /// <summary>The map number; its scene is "Map" + ID.</summary>
    public int ID;

    public string Name = "";
    public string Des = "";

    /// <summary>Orders collected over all maps that open this map.</summary>
    public int OrderRequirement;

    /// <summary>False: shown as not yet available.</summary>
    public bool Available;
}
