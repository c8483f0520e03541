namespace CocoaWorks.Game.Data;

/// <summary>The player's wallet and progress. (Placeholder: only the current map for now.)</summary>
public static partial class GameData
{
    /// <summary>The current map number; selects map-scoped save keys and the map's table folder.</summary>
    public static int Map { get; set; }
}
