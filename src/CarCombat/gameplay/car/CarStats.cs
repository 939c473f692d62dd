/*
 * Copies a car's physical values out of a configuration record once, at construction, so later
 * changes here leave the record alone. Top speed and the two clash factors are read through
 * properties that multiply the base value by a bonus, which starts at a neutral 1. ApplyBuffs sets
 * the bonuses for speed and dealt clash, and Character.Init calls it for human cars.
 */
using Zentrova.Autogen;

/// <summary>A car's physical values from its record, with the player's buffs on top.</summary>
public class CarStats
{
    public float Mass;
    public float Drag;
    public float AngularDrag;
    public float _maxSpeed;
    public float ChargeTime;
    public float Health;
    public float MaxAddAngleToDealCollisionForce;
    public float MaxTorqueForce;
    public float _clashReceiveMultiplier;
    public float _clashDealMultiplier;
    public float _maxSpeedBonusMultiplier = 1f;
    public float _clashReceiveBonusMultiplier = 1f;
    public float _clashDealBonusMultiplier = 1f;

    public CarStats(ConfCarStats stats)
    {
        Mass = stats.mass;
        Drag = stats.drag;
        AngularDrag = stats.angularDrag;
        _maxSpeed = stats.maxSpeed;
        ChargeTime = stats.movementTime;
        Health = stats.health;
        MaxAddAngleToDealCollisionForce = stats.maxAddAngleToDealCollisionForce;
        MaxTorqueForce = stats.maxTorqueForce;
        _clashReceiveMultiplier = stats.clashReceiveMult;
        _clashDealMultiplier = stats.clashDealMult;
    }

    public float MaxSpeed => _maxSpeed * _maxSpeedBonusMultiplier;
    public float ClashReceiveMult => _clashReceiveMultiplier * _clashReceiveBonusMultiplier;
    public float ClashDealMult => _clashDealMultiplier * _clashDealBonusMultiplier;

    /// <summary>Bought levels of the speed and knockback buffs; an unbought or unknown buff keeps its multiplier.</summary>
    public void ApplyBuffs()
    {
        // The bought value replaces the multiplier instead of being multiplied in, so calling this
        // twice does not stack. With a base speed of 20, a value of 1.2 makes MaxSpeed 24.
        if (BuffSettings.TryBoughtValue(EnumBuffType.BUFF_SPEED, out float speed)) _maxSpeedBonusMultiplier = speed;
        if (BuffSettings.TryBoughtValue(EnumBuffType.BUFF_KNOCKBACK, out float knockback)) _clashDealBonusMultiplier = knockback;
    }
}
