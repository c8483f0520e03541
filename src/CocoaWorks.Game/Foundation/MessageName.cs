namespace CocoaWorks.Game.Foundation;

/// <summary>Every message the game sends or listens to, each with the type of what it carries.</summary>
public static class MessageName
{
    /// <summary>Coins, diamonds or contracts changed (nothing carried: handlers read the wallet).</summary>
    public static readonly Message ADD_Diam = new("ADDDiam");

    /// <summary>
    /// The wallet changed: coins, diamonds or contracts (the same message as <see cref="ADD_Diam"/>,
    /// whose name says diamonds though every currency sends it; new code uses this name).
    /// </summary>
    public static readonly Message WalletChanged = ADD_Diam;

    /// <summary>A box went into goods store 1; carries the store's new amount.</summary>
    public static readonly Message<float> Get_Goods_1 = new("Get_Goods_1");

    /// <summary>A box went into goods store 2; carries the store's new amount.</summary>
    public static readonly Message<float> Get_Goods_2 = new("Get_Goods_2");

    /// <summary>A box went into goods store 3; carries the store's new amount.</summary>
    public static readonly Message<float> Get_Goods_3 = new("Get_Goods_3");

    /// <summary>Goods went into the milk-chocolate store; carries the store's new amount.</summary>
    public static readonly Message<float> Get_McGoods = new("Get_McGoods");

    /// <summary>An upgrade was bought (nothing carried).</summary>
    public static readonly Message UpGrade_Item = new("UpGrade_Item");
}
