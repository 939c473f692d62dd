using System.Numerics;

/// <summary>A control bound to one car for a turn; it ends the turn by launching the car or on a hit.</summary>
public abstract class CharacterControl : Control
{
    protected Character? _character;

    public Character? AssignedCharacter => _character;

    public event Action<CharacterControl>? OnFinishedControl;

    public abstract ControlType Type { get; }

    public virtual void OnCharacterHit(DamageInfo info) { }

    public void SetCharacter(Character character)
    {
        // The car holds its turn's control in a slot of its own: binding a turn combines no delegates, and a car
        // bound twice in a row is told of a hit once.
        Unbind();
        _character = character;
        character.TurnControl = this;
    }

    public void OnFinishedControlHandler()
    {
        Unbind();
        OnFinishedControl?.Invoke(this);
    }

    void Unbind()
    {
        if (_character is not null && _character.TurnControl == this) _character.TurnControl = null;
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
