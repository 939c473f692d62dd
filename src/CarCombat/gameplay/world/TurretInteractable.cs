using System.Numerics;
using Engine;
using Engine.Feedback;
using Engine.Rendering;
using Zentrova.Autogen;

/// <summary>A turret pickup: mounts its turret on the car that takes it, until the ammunition is gone or the car is hit.</summary>
public class TurretInteractable : Component, IInteractable
{
    [TemplateField] public Turret? _turret;
    [TemplateField] public FeedbackPlayer? _pickupFeedback;
    [TemplateField] public ParticleEmitter? _spawnVFX;
    [TemplateField] public ParticleEmitter? _destroyVFX;
    bool _isPickedUp;
    bool _ended;
    Character? _owner;

    public event Action<IInteractable>? OnItemDestroy;

    public bool IsPickedUp() => _isPickedUp;
    public EnumInteractableItem GetItemType() => EnumInteractableItem.TURRET;

    protected override void OnWake()
    {
        _turret ??= GetComponentInChildren<Turret>(true);
        if (_turret is not null) _turret.OnEmptyAmmo += OnEmptyAmmo;
    }

    public void TryInteract(Character character)
    {
        // The inventory has the last word: when it refuses, nothing has been changed yet and the
        // pickup stays where it is.
        if (_turret is null || character.Inventory is null || !character.Inventory.TryAddItemToInventory(this)) return;
        _isPickedUp = true;
        Transform.SetParent(character.Inventory.TurretPoint ?? character.Transform, true);
        Transform.LocalPosition = Vector3.Zero;
        Transform.Rotation = Quaternion.Identity;
        _owner = character;
        character.OnDie += OnOwnerDie;
        character.OnGetHit += OnOwnerHit;
        SpawnEffect(_spawnVFX);
        _pickupFeedback?.Play();
        _turret.ActivateTurret(character);
    }

    void OnOwnerHit(DamageInfo info) => OnEmptyAmmo();

    void OnEmptyAmmo()
    {
        // The turret raises its event every frame until the object goes at the frame's end.
        if (_ended) return;
        _ended = true;
        if (_owner is not null)
        {
            _owner.OnDie -= OnOwnerDie;
            _owner.OnGetHit -= OnOwnerHit;
        }
        // Listeners are told before Destroy is called, so they can still use the item they are
        // handed.
        OnItemDestroy?.Invoke(this);
        SpawnEffect(_destroyVFX);
        Destroy(SceneObject);
    }

    /// <summary>
    /// The owner's death takes a shorter way out, with no OnItemDestroy event and no destroy
    /// effect.
    /// </summary>
    void OnOwnerDie(Character car) => Destroy(SceneObject);

    /// <summary>Has <paramref name="count"/> copies of each of this pickup's one-shot effects (its gun's shot too) made under <paramref name="parent"/>.</summary>
    public void ReserveEffects(Transform? parent, int count)
    {
        if (_spawnVFX is not null) EffectPool.Reserve(_spawnVFX, parent, count);
        if (_destroyVFX is not null) EffectPool.Reserve(_destroyVFX, parent, count);
        var shot = (_turret ?? GetComponentInChildren<Turret>(true))?._shootVFX;
        if (shot is not null) EffectPool.Reserve(shot, parent, count);
    }

    void SpawnEffect(ParticleEmitter? template)
    {
        if (template is null) return;
        Level.CreateUnder(Level.Of(this), template).Transform.Position = Transform.Position;
    }
}
