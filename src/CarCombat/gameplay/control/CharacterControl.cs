using System.Numerics;

/// <summary>A control bound to one car for a turn; it ends the turn by launching the car or on a hit.</summary>
public abstract class CharacterControl : Control
{
    protected Character? _character;
    // Made once: binding a car every turn hands the same handler in and out.
    Action<DamageInfo>? _onHit;
    Action<DamageInfo> OnHit => _onHit ??= OnCharacterHit;

    public Character? AssignedCharacter => _character;

    public event Action<CharacterControl>? OnFinishedControl;

    public abstract ControlType Type { get; }

    public virtual void OnCharacterHit(DamageInfo info) { }

    public void SetCharacter(Character character)
    {
        // A car bound twice in a row must not get the hit twice.
        if (_character is not null) _character.OnTakeDamage -= OnHit;
        _character = character;
        character.OnTakeDamage += OnHit;
    }

    public void OnFinishedControlHandler()
    {
        if (_character is not null) _character.OnTakeDamage -= OnHit;
        OnFinishedControl?.Invoke(this);
    }

    public void SetTargetingState(bool isTargeting)
    {
        if (_character is null) return;
        if (isTargeting) _character.OnHoldStart();
        else _character.OnHoldEnd();
    }

    public void ChargeCharacter(Vector3 direction, float normalizedForce)
    {
        if (_character is not null)
        {
            _character.SetTargeting(direction, normalizedForce, 1f);
            _character.Movement.Charge(normalizedForce);
        }
        OnFinishedControlHandler();
    }
}
