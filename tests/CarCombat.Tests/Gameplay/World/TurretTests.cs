/*
 * Runs a turret mounted on a car against zombies and checks kills, coins and ammunition after
 * simulated time. Turrets find targets through the static WorldLinks.Zombies delegate, which each
 * test points at its own list and Dispose clears so that it cannot leak into the next test. Mount
 * and Zombie build the two sides from asset templates.
 */
using System.Numerics;
using CarCombat.Tests.Gameplay.Car;
using Engine;

namespace CarCombat.Tests.Gameplay.World;

public class TurretTests : IDisposable
{
    readonly CarWorld _world = new();

    public TurretTests() => Sound.Init();

    public void Dispose()
    {
        WorldLinks.Zombies = null;
        Sound.Reset();
        _world.Dispose();
    }

    /// <summary>
    /// The ammunition flag is set before the car takes the pickup, so the turret is already
    /// configured when it is activated.
    /// </summary>
    Turret Mount(Character car, bool infinite = false)
    {
        var pickup = Assets.Create<TurretInteractable>("Interectable/Turret");
        pickup._turret!._isInfinityAmmo = infinite;
        car.TryInteract(pickup);
        return pickup._turret;
    }

    static SimpleZombie Zombie(Vector3 at)
    {
        var zombie = Assets.Create<SimpleZombie>("Objects/Zombies/Zombie");
        zombie.Transform.Position = at;
        return zombie;
    }

    [Fact]
    public void Turret_shoots_a_zombie_in_range_and_its_car_takes_the_coins()
    {
        var car = _world.Spawn(Vector3.Zero);
        var zombie = Zombie(new Vector3(3, 0, 3));
        WorldLinks.Zombies = () => new[] { zombie };
        var turret = Mount(car);
        int before = car.CoinInventory.CoinAmount;
        _world.Seconds(1.5f);

        Assert.True(zombie.IsDead);
        Assert.Equal(before + 1, car.CoinInventory.CoinAmount);
        // One shot is enough for one zombie, and firing stops once it is dead: exactly one round
        // is gone after 1.5 seconds.
        Assert.Equal(turret._maxAmmo - 1, turret.CurrentAmmo);
    }

    [Fact]
    public void Without_zombies_in_range_the_turret_keeps_its_ammunition()
    {
        var car = _world.Spawn(Vector3.Zero);
        var far = Zombie(new Vector3(30, 0, 0));
        var turret = Mount(car);
        // The first second runs before this test sets a zombie source, the next with one zombie 30
        // units away. Neither may cost a round.
        _world.Seconds(1f);
        WorldLinks.Zombies = () => new[] { far };
        _world.Seconds(1f);

        Assert.False(far.IsDead);
        Assert.False(turret.IsTargetSet);
        Assert.Equal(turret._maxAmmo, turret.CurrentAmmo);
    }

    [Fact]
    public void Shots_come_at_least_a_cooldown_apart_and_spend_nothing_with_infinite_ammunition()
    {
        var car = _world.Spawn(Vector3.Zero);
        var zombies = new List<SimpleZombie>();
        // The four stand at X -3, -1, 1 and 3, all at Z 4.
        for (int i = 0; i < 4; i++) zombies.Add(Zombie(new Vector3(-3 + 2 * i, 0, 4)));
        WorldLinks.Zombies = () => zombies;
        var turret = Mount(car, infinite: true);
        _world.Seconds(1.3f);
        int deadEarly = zombies.FindAll(z => z.IsDead).Count;
        _world.Seconds(1.2f);

        // Ranges are used because the exact moment of the first shot is not fixed here. With at
        // most 3 of 4 dead after 2.5 seconds, a turret without a cooldown would fail.
        Assert.InRange(deadEarly, 1, 2);
        Assert.InRange(zombies.FindAll(z => z.IsDead).Count, 2, 3);
        Assert.Equal(turret._maxAmmo, turret.CurrentAmmo);
    }
}
