/*
 * Holds pickups by kind: adding an item subscribes to its destroy event, and that event takes it
 * out again.
 */
using Zentrova.Autogen;
using Engine;

/// <summary>The pickups a car holds, at most one of each kind.</summary>
public class InteractableInventory : Component
{
    [TemplateField] public Transform? TurretPoint;
    readonly Dictionary<EnumInteractableItem, IInteractable> _inventory = new();

    public bool TryAddItemToInventory(IInteractable item)
    {
        if (_inventory.ContainsKey(item.GetItemType())) return false;
        _inventory[item.GetItemType()] = item;
        item.OnItemDestroy += TryRemoveItem;
        return true;
    }

    public void TryRemoveItem(IInteractable item)
    {
        // Removal goes by kind, so the handler is detached from the stored item, whichever
        // instance was passed in.
        if (_inventory.Remove(item.GetItemType(), out var held)) held.OnItemDestroy -= TryRemoveItem;
    }
}
