/*
 * Plays a car-mounted turret against zombies in a simulated world and checks what it kills, who
 * gets the coins and what the shots cost. Each test spawns a car, raises zombies at fixed points
 * inside a level, mounts the turret and only then lets the clock run, so the elapsed seconds
 * measure the turret's work. The car world lives for one test, and sound is initialised before it
 * and reset after it.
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
        Sound.Reset();
        _world.Dispose();
    }

    /// <summary>
    /// Goes through the car's own pickup interaction. The ammunition flag is set first, so it
    /// already holds when the car takes the turret.
    /// </summary>
    Turret Mount(Character car, bool infinite = false)
    {
        var pickup = Assets.Create<TurretInteractable>("Interectable/Turret");
        pickup._turret!._isInfinityAmmo = infinite;
        car.TryInteract(pickup);
        return pickup._turret;
    }

    /// <summary>A level holding the car, with a zombie spawner that has raised zombies at the given points.</summary>
    static List<SimpleZombie> InLevelWithZombies(Character car, params Vector3[] at)
    {
        var level = new SceneObject("Level").AddComponent<global::Level>();
        car.Transform.SetParent(level.Transform, true);
        var spawner = Objects.Instantiate(Templates.FromJson("""
            { "name": "Zombies", "components": [ { "type": "ZombieSpawner", "fields": {
                "_spawnedZombie": { "asset": "Objects/Zombies/Zombie" }, "_startZombiesCount": 0, "_isNeedSpawnZombie": false } } ] }
            """)).GetComponent<ZombieSpawner>()!;
        spawner.Transform.SetParent(level.Transform, false);
        level.ZombieSpawner = spawner;
        // Replacing the free positions confines the spawns to the given points, one zombie for
        // each.
        spawner._freePositions = new List<Vector3>(at);
        var zombies = new List<SimpleZombie>();
        for (int i = 0; i < at.Length; i++) zombies.Add(spawner.SpawnZombie()!);
        // Sorting by X makes the result independent of the order in which the points were taken.
        zombies.Sort((a, b) => a.Transform.Position.X.CompareTo(b.Transform.Position.X));
        return zombies;
    }

    [Fact]
    public void Turret_shoots_a_zombie_in_range_and_its_car_takes_the_coins()
    {
        var car = _world.Spawn(Vector3.Zero);
        var zombie = InLevelWithZombies(car, new Vector3(3, 0, 3))[0];
        var turret = Mount(car);
        int before = car.CoinInventory.CoinAmount;
        _world.Seconds(1.5f);

        Assert.True(zombie.IsDead);
        // The single coin matches the single zombie, and one round is gone from a full magazine.
        Assert.Equal(before + 1, car.CoinInventory.CoinAmount);
        Assert.Equal(turret._maxAmmo - 1, turret.CurrentAmmo);
    }

    [Fact]
    public void Without_zombies_in_range_the_turret_keeps_its_ammunition()
    {
        var car = _world.Spawn(Vector3.Zero);
        var far = InLevelWithZombies(car, new Vector3(30, 0, 0))[0];
        var turret = Mount(car);
        _world.Seconds(2f);

        Assert.False(far.IsDead);
        Assert.False(turret.IsTargetSet);
        Assert.Equal(turret._maxAmmo, turret.CurrentAmmo);
    }

    [Fact]
    public void Shots_come_at_least_a_cooldown_apart_and_spend_nothing_with_infinite_ammunition()
    {
        var car = _world.Spawn(Vector3.Zero);
        var points = new Vector3[4];
        // Gives x = -3, -1, 1, 3 at z = 4, so the zombies stand between about 4.1 and 5 units from
        // the car.
        for (int i = 0; i < 4; i++) points[i] = new Vector3(-3 + 2 * i, 0, 4);
        var zombies = InLevelWithZombies(car, points);
        var turret = Mount(car, infinite: true);
        _world.Seconds(1.3f);
        int deadEarly = zombies.FindAll(z => z.IsDead).Count;
        _world.Seconds(1.2f);

        Assert.InRange(deadEarly, 1, 2);
        // After 2.5 s in all at least one of the four is still alive, so the cooldown limits the
        // kills, not a lack of targets.
        Assert.InRange(zombies.FindAll(z => z.IsDead).Count, 2, 3);
        Assert.Equal(turret._maxAmmo, turret.CurrentAmmo);
    }
}
