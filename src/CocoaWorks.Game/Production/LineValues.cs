using CocoaWorks.Game.Production;

namespace CocoaWorks.Game.Production;

/// <summary>Small readings of the production values the dark line needs in several places.</summary>
public static class LineValues
{
    /// <summary>The capacity of goods store 1..3 (0 for any other number).</summary>
    public static float GoodsCapacity(int store) => store switch
    {
        1 => GameValue.GoodsCapacity1,
        2 => GameValue.GoodsCapacity2,
        3 => GameValue.GoodsCapacity3,
        _ => 0f,
    };
}
