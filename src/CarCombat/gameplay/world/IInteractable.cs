using Zentrova.Autogen;

/// <summary>A pickup a car can take. It announces its end through <see cref="OnItemDestroy"/> and then destroys its own object.</summary>
public interface IInteractable
{
    event Action<IInteractable>? OnItemDestroy;
    bool IsPickedUp();
    void TryInteract(Character character);
    EnumInteractableItem GetItemType();
}
