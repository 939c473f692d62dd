/*
 * Holds a car's pickups keyed by kind and listens to each one's OnItemDestroy, so a pickup that
 * ends leaves the inventory by itself.
 */
using Zentrova.Autogen;
using Engine;

/// <summary>The pickups a car holds, at most one of each kind.</summary>
public class InteractableInventory : Component
{
    [TemplateField] public Transform? TurretPoint;
    readonly Dictionary<EnumInteractableItem, IInteractable> _inventory = new();

    public bool Has(EnumInteractableItem kind) => _inventory.ContainsKey(kind);

    public bool TryAddItemToInventory(IInteractable item)
    {
        var kind = item.GetItemType();
        if (_inventory.ContainsKey(kind)) return false;
        _inventory[kind] = item;
        item.OnItemDestroy += TryRemoveItem;
        return true;
    }

    public void TryRemoveItem(IInteractable item)
    {
        // Removal goes by kind, not by instance; when no pickup of that kind is held, nothing
        // happens.
        if (_inventory.Remove(item.GetItemType(), out var held)) held.OnItemDestroy -= TryRemoveItem;
    }
}
