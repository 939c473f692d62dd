/*
 * Holds a pickup's life from being taken to being used up. TryInteract mounts it on the car,
 * raises the car's DamageBonus and subscribes to its hit events. The first hit the car takes
 * starts EndNextFrame, which undoes this and destroys the object.
 */
using System.Collections;
using Engine;
using Engine.Feedback;
using Zentrova.Autogen;

/// <summary>A ram booster: its car's rams hit harder until the car is hit.</summary>
public class RamInteractable : Component, IInteractable
{
    public const string TakeSound = "TakeTaran";

    [TemplateField] public FeedbackPlayer? _pickupFeedback;
    [TemplateField] public FeedbackPlayer? _damageFeedback;
    [TemplateField] public float _damageBonus = 2f;
    bool _isPickedUp;
    Character? _owner;

    public event Action<IInteractable>? OnItemDestroy;

    public bool IsPickedUp() => _isPickedUp;
    public EnumInteractableItem GetItemType() => EnumInteractableItem.RAM;

    public void TryInteract(Character character)
    {
        // A refusal by the inventory leaves both the car and the pickup unchanged.
        if (character.Inventory is null || !character.Inventory.TryAddItemToInventory(this)) return;
        _owner = character;
        _isPickedUp = true;
        // EndNextFrame subtracts the same field, so _damageBonus must not change while carried: a
        // car at 1 goes to 3 and back to 1.
        character.DamageBonus += _damageBonus;
        PickupMount.AttachToCar(Transform, character);
        character.OnGetHit += OnOwnerHit;
        character.OnDealDamage += OnOwnerDealDamage;
        _pickupFeedback?.Play();
        Sound.Play(TakeSound);
    }

    void OnOwnerDealDamage(DamageInfo info) => _damageFeedback?.Play(info.Point, 1f);

    void OnOwnerHit(DamageInfo info)
    {
        if (_owner is null) return;
        // Unsubscribing at once keeps a second hit in the same frame from starting the ending
        // again.
        _owner.OnGetHit -= OnOwnerHit;
        StartRoutine(EndNextFrame());
    }

    // Rams the car deals in the frame it is hit still carry the bonus.
    IEnumerator EndNextFrame()
    {
        yield return Wait.NextFrame;
        var owner = _owner;
        if (owner is null) yield break;
        owner.OnDealDamage -= OnOwnerDealDamage;
        owner.DamageBonus -= _damageBonus;
        owner.Inventory?.TryRemoveItem(this);
        // Raised before Destroy, so listeners still receive an existing item that has already left
        // the inventory.
        OnItemDestroy?.Invoke(this);
        _owner = null;
        Destroy(SceneObject);
    }
}
