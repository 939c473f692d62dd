/*
 * Launches one car along +Z into another standing five units ahead and checks the damage events
 * and health that follow. A single contact must produce a single hit, although the cars may stay
 * close afterwards.
 */
using System.Numerics;

namespace CarCombat.Tests.Gameplay.Car;

public class CarRamTests : IDisposable
{
    readonly CarWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Launched_car_rams_a_standing_car_by_the_contact_speed()
    {
        var rammer = _world.Spawn(Vector3.Zero, skin: CarWorld.Skin(health: 450));
        var target = _world.Spawn(new Vector3(0, 0, 5), skin: CarWorld.Skin(health: 450));
        _world.Seconds(0.3f);
        var dealt = new List<DamageInfo>();
        rammer.OnDealDamage += dealt.Add;
        int damaged = 0;
        target.OnTakeDamage += _ => damaged++;
        rammer.Movement.Charge(1f);
        _world.Seconds(1.5f);

        var info = Assert.Single(dealt);
        Assert.Equal(info.Impulse.Length() * 3f, info.Amount, 3);
        // Damage is 3 per unit of contact speed, so the launch speed of 12 caps it at 36; 20 is
        // the skin's minimum damage.
        Assert.InRange(info.Amount, 20f, 36f);
        Assert.Equal(450f - info.Amount, target.Health, 3);
        Assert.Equal(1, damaged);
    }
}
