using System.Numerics;

/// <summary>One hit: how much, by which car, and the push that comes with it.</summary>
public struct DamageInfo
{
    public float Amount;
    public Character? Attacker;
    public Vector3 Impulse;
    public Vector3 Point;
    public bool ApplyImpulse;
    /// <summary>What dealt the hit; a hit with an attacker and no cause counts as a ram.</summary>
    public DeathCause Cause;

    public DamageInfo(float amount, Character? attacker, Vector3 impulse, Vector3 point, bool applyImpulse)
    {
        Amount = amount;
        Attacker = attacker;
        Impulse = impulse;
        Point = point;
        ApplyImpulse = applyImpulse;
    }
}
