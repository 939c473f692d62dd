using Zentrova.Autogen;

/// <summary>What a tap on a shop tile came to, as decided by its section.</summary>
public enum EnumClickResult
{
    None = 0,
    Purchased = 1,
    Equipped = 2,
    NoMoney = 3,
}

/// <summary>How a tile looks; NoMoney looks like NotPurchased.</summary>
public enum UIItemShopState
{
    Equipment = 0,
    Purchased = 1,
    NotPurchased = 2,
    NoMoney = 3,
}

/// <summary>Tells a tile the outcome of its tap.</summary>
public delegate void ItemClickResult(EnumClickResult result);

/// <summary>A tap on a tile, handed up to its section with the way back to the tile.</summary>
public delegate void ItemClickAction(ConfBaseShopItem itemConf, ItemClickResult result);
