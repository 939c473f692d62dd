/// <summary>How a shop item stands for the player: worn, owned, or still for sale.</summary>
public enum ItemShopState
{
    Equipment = 0,
    Purchased = 1,
    NotPurchased = 2,
}

public enum PurchaseResult
{
    NoMoney = 0,
    Purchased = 1,
}

/// <summary>Whether the player owns a shop item and whether it is worn.</summary>
public readonly struct ItemSaveState
{
    public bool IsHas { get; }
    public bool IsEquipped { get; }

    public ItemSaveState(bool isHas, bool isEquipped)
    {
        IsHas = isHas;
        IsEquipped = isEquipped;
    }
}
