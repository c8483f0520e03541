namespace CocoaWorks.Game.Foundation;

/// <summary>Every message name the game sends or listens to.</summary>
public static class MessageName
{
    /// <summary>Coins, diamonds or contracts changed (no payload from the player data; true from an upgrade row).</summary>
    public const string ADD_Diam = "ADDDiam";

    /// <summary>
    /// The wallet changed: coins, diamonds or contracts (the same message as <see cref="ADD_Diam"/>,
    /// whose name says diamonds though every currency sends it; new code uses this name).
    /// </summary>
    public const string WalletChanged = ADD_Diam;

    /// <summary>A box went into goods store 1; payload <c>valueFloat</c> = the store's new amount.</summary>
    public const string Get_Goods_1 = "Get_Goods_1";

    /// <summary>A box went into goods store 2; payload <c>valueFloat</c> = the store's new amount.</summary>
    public const string Get_Goods_2 = "Get_Goods_2";

    /// <summary>A box went into goods store 3; payload <c>valueFloat</c> = the store's new amount.</summary>
    public const string Get_Goods_3 = "Get_Goods_3";

    /// <summary>Goods went into the milk-chocolate store; payload <c>valueFloat</c> = the store's new amount.</summary>
    public const string Get_McGoods = "Get_McGoods";

    /// <summary>An upgrade was bought (no payload).</summary>
    public const string UpGrade_Item = "UpGrade_Item";
}
