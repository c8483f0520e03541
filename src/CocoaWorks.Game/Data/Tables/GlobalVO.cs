namespace CocoaWorks.Game.Data.Tables;

/// <summary>One row of the global table.</summary>
public sealed class GlobalVO
{
    /// <summary>The value.</summary>
    public float Config;

    /// <summary>The key: exactly the name of one <see cref="GlobalNum"/> member.</summary>
    public string GlobalParamName = "";

    /// <summary>A designer's label; not read by the game.</summary>
    public string NameCN = "";
}
