namespace CocoaWorks.Game.Data.Tables;

/// <summary>One level of an upgrade's level table; row i describes level i, from level 0.</summary>
public sealed class ValueVO
{
    public int ID;

    /// <summary>The level number; equals the row's index.</summary>
    public int Level;

    public int Map;

    /// <summary>Localization id of the upgrade's name.</summary>
    public string Name = "";

    /// <summary>Localization id of the upgrade's description.</summary>
    public string Des = "";

    /// <summary>The production parameter at this level.</summary>
    public float Value;

    /// <summary>Coins the upgrade from this level to the next costs.</summary>
    public float Cost;

    /// <summary>The area level from which this level is reachable.</summary>
    public int Stage;

    /// <summary>The highest level of this row's stage.</summary>
    public int StageMaxLevel;

    /// <summary>1: the row counts for the free-coin offer.</summary>
    public int ADCoinEnable;
}
