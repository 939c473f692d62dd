/*
 * A shield pickup that makes its car immune to damage until the next hit. TryInteract first claims
 * a place in the car's inventory, then sets the immunity and listens to OnGetHit. OnOwnerHit takes
 * both back, announces the end through OnItemDestroy and destroys the object.
 */
using Engine;
using Engine.Feedback;
using Zentrova.Autogen;

/// <summary>A shield: its car ignores the next hit, which breaks the shield.</summary>
public class ArmorInteractable : Component, IInteractable
{
    public const string TakeSound = "TakeShield";
    public const string IdleSound = "ShieldIdle";
    public const string DestroySound = "ShieldDestroy";

    [TemplateField] public FeedbackPlayer? _pickupFeedbackPlayer;
    [TemplateField] public FeedbackPlayer? _pickupFeedbackAI;
    bool _isPickedUp;
    Character? _owner;

    public event Action<IInteractable>? OnItemDestroy;

    public bool IsPickedUp() => _isPickedUp;
    public EnumInteractableItem GetItemType() => EnumInteractableItem.ARMOR;

    public void TryInteract(Character character)
    {
        // A car without an inventory, or one that already holds armor, is turned away before any
        // state changes, so the shield stays available.
        if (character.Inventory is null || !character.Inventory.TryAddItemToInventory(this)) return;
        _isPickedUp = true;
        _owner = character;
        character.IsDamageImmune = true;
        PickupMount.AttachToCar(Transform, character);
        character.OnGetHit += OnOwnerHit;
        var feedback = character.ControlType != ControlType.HUMAN ? _pickupFeedbackAI : _pickupFeedbackPlayer;
        feedback?.Play();
        Sound.Play(TakeSound);
        Sound.Play(IdleSound);
    }

    void OnOwnerHit(DamageInfo info)
    {
        var owner = _owner;
        if (owner is null) return;
        owner.OnGetHit -= OnOwnerHit;
        owner.IsDamageImmune = false;
        owner.Inventory?.TryRemoveItem(this);
        // The inventory has let go of the shield by now, so this call is for other listeners, such
        // as the spawner that frees the position.
        OnItemDestroy?.Invoke(this);
        _owner = null;
        Destroy(SceneObject);
        Sound.Stop(IdleSound);
        Sound.Play(DestroySound);
    }
}
