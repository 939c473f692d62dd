using Zentrova.Autogen;

/// <summary>
/// One section of the market over its configuration record. Owning, wearing and coins live in the
/// inventory; the shop only reads and changes them there.
/// </summary>
public class BaseShop
{
    readonly ConfBaseShop _conf;
    readonly List<ConfBaseShopItem> _items;

    public BaseShop(ConfBaseShop conf)
    {
        ArgumentNullException.ThrowIfNull(conf);
        _conf = conf;
        _items = conf.confItems;
    }

    public EnumShopType Type => _conf.shopType;
    public IReadOnlyList<ConfBaseShopItem> Items => _items;
    public int ItemsCount => _items.Count;

    public ConfBaseShopItem GetItemAt(int index) => _items[index];

    public ItemShopState GetItemShopState(ConfBaseShopItem item)
    {
        var state = GetStateForItem(item);
        if (!state.IsHas) return ItemShopState.NotPurchased;
        return state.IsEquipped ? ItemShopState.Equipment : ItemShopState.Purchased;
    }

    /// <summary>Consumables (items without a slot: coins, keys) are never owned as such, so they stay buyable.</summary>
    public ItemSaveState GetStateForItem(ConfBaseShopItem item)
    {
        uint id = item.itemAmount.protoId;
        if (IsConsumable(id)) return new ItemSaveState(false, false);
        return new ItemSaveState(Save.Inventory.IsPurchasedItem(id), Save.Inventory.IsEquippedItem(id));
    }

    static bool IsConsumable(uint id) => Save.Inventory.FindItem(id)?.slotType == EnumSlotType.NONE;

    public bool HaveMoney(uint money) => Save.Inventory.GetConsumableItemAmount(EnumConsumable.COIN) >= money;

    /// <summary>
    /// Pays the price and adds the item; buying does not equip, and an owned item is added again. The caller saves
    /// once the whole change is made (the equip that follows a purchase included).
    /// </summary>
    public PurchaseResult TryBuyItem(ConfBaseShopItem item)
    {
        if (!HaveMoney(item.price)) return PurchaseResult.NoMoney;
        Save.Inventory.RemoveConsumableItem(EnumConsumable.COIN, item.price);
        Save.Inventory.AddPurchaseItem(item.itemAmount.protoId, item.itemAmount.amount);
        return PurchaseResult.Purchased;
    }

    public void TryEquipItem(ConfBaseShopItem item) => Save.Inventory.TryEquipItem(item.itemAmount.protoId);
}
