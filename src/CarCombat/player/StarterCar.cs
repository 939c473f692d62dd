using Zentrova.Autogen;

/// <summary>
/// The car a new player drives: owned from the first run and worn while nothing else fills its slot.
/// Applied after every load, so saves from before it existed get it too.
/// </summary>
public static class StarterCar
{
    public const string SkinAlias = "@Cars/rookie";

    public static void Grant(Inventory inventory)
    {
        var store = inventory.Items;
        if (store?.Find<ConfInventoryItem>(SkinAlias) is not { } skin) return;
        if (!inventory.IsPurchasedItem(skin.id)) inventory.AddPurchaseItem(skin.id, 1u);
        if (EquippedInSlot(inventory, skin.slotType) is null) inventory.TryEquipItem(skin.id);
    }

    /// <summary>The worn car skin, or none when no car skin is worn.</summary>
    public static ConfCarSkin? EquippedSkin(Inventory inventory)
    {
        foreach (var entry in inventory.Equipped)
            if (entry.Item is ConfCarSkin skin) return skin;
        return null;
    }

    static Inventory.InventoryAmountItem? EquippedInSlot(Inventory inventory, EnumSlotType slot)
    {
        foreach (var entry in inventory.Equipped)
            if (entry.Item is { } item && item.slotType == slot) return entry;
        return null;
    }
}
