using Zentrova.Autogen;
/// <summary>A pickup a car can take.</summary>
public interface IInteractable
{
    event Action<IInteractable>? OnItemDestroy;
    bool IsPickedUp();
    void TryInteract(Character character);
    EnumInteractableItem GetItemType();
}
