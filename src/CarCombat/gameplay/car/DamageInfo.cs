using System.Numerics;

/// <summary>One hit: how much, by which car, and the push that comes with it.</summary>
public struct DamageInfo
{
    public float Amount;
    public Character? Attacker;
    public Vector3 Impulse;
    public Vector3 Point;
    public bool ApplyImpulse;

    public DamageInfo(float amount, Character? attacker, Vector3 impulse, Vector3 point, bool applyImpulse)
    {
        Amount = amount;
        Attacker = attacker;
        Impulse = impulse;
        Point = point;
        ApplyImpulse = applyImpulse;
    }
}
