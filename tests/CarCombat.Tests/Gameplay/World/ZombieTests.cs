/*
 * Checks how a zombie spawner fills its positions, tops up its numbers and spends a budget, and
 * how its zombies die and pay out. Tests build a spawner from a JSON template with nine spawn
 * points, then hit or kill zombies and advance simulated time in measured steps. A dead zombie
 * stays in the spawner's list for a while, so many checks depend on the waits adding up to just
 * before or just after a removal.
 */
using System.Numerics;
using CarCombat.Tests.Gameplay.Car;
using Engine;

namespace CarCombat.Tests.Gameplay.World;

public class ZombieTests : IDisposable
{
    readonly CarWorld _world = new();

    public ZombieTests() => Sound.Init();

    public void Dispose()
    {
        Sound.Reset();
        _world.Dispose();
    }

    // One circle of 9 points, 2 units around the spawner.
    static ZombieSpawner Spawner(int start, int max = 10, bool topUp = true, string delay = "[0.5, 0.5]", int total = 0) =>
        Objects.Instantiate(Templates.FromJson($$"""
            { "name": "Zombies", "components": [ { "type": "ZombieSpawner", "fields": {
                "_spawnCircles": [ { "degres": 360, "_resolution": 0.025, "_radius": 2 } ],
                "_spawnedZombie": { "asset": "Objects/Zombies/Zombie" },
                "_startZombiesCount": {{start}}, "_maxZombiesCount": {{max}}, "_isNeedSpawnZombie": {{(topUp ? "true" : "false")}},
                "_spawnDelayRange": {{delay}}, "_totalZombiesCount": {{total}} } } ] }
            """)).GetComponent<ZombieSpawner>()!;

    /// <summary>
    /// Builds a hit credited to the given car, which is how the zombie's coin finds its receiver.
    /// </summary>
    static DamageInfo Ram(Character attacker, Vector3 point) => new(10f, attacker, new Vector3(0, 0, 3), point, true);

    [Fact]
    public void Start_count_beyond_the_free_positions_fills_each_position_once()
    {
        // 12 exceeds both the maximum of 10 and the nine points, and the points are the tighter
        // limit.
        var spawner = Spawner(start: 12);
        Assert.Equal(9, spawner.AllZombies.Count);
        Assert.Null(spawner.GetRandomFreePosition());
        // A set drops equal positions, so nine entries prove that no point was used twice.
        var points = new HashSet<Vector3>();
        foreach (var z in spawner.AllZombies) points.Add(z.Transform.Position);
        Assert.Equal(9, points.Count);
    }

    [Fact]
    public void A_rammed_zombie_pays_its_attacker_and_counts_until_its_death_delay()
    {
        var spawner = Spawner(start: 1, topUp: false);
        var zombie = spawner.AllZombies[0];
        var car = _world.Spawn(new Vector3(10, 0, 0));
        int before = car.CoinInventory.CoinAmount;
        // Lets the zombie finish rising, so the hit lands on a standing one.
        _world.Seconds(0.6f);

        zombie.TakeDamage(Ram(car, zombie.Transform.Position));
        Assert.True(zombie.IsDead);
        Assert.Equal(before + 1, car.CoinInventory.CoinAmount);
        Assert.Equal(1, zombie.CoinAmount);
        // A second hit on a dead zombie must not pay again.
        zombie.TakeDamage(Ram(car, zombie.Transform.Position));
        Assert.Equal(before + 1, car.CoinInventory.CoinAmount);

        // The death delay is bracketed: still listed 0.7 s after the hit, gone by 0.9 s with its
        // position free again. The object itself lasts longer and is gone by 2 s.
        _world.Seconds(0.7f);
        Assert.Single(spawner.AllZombies);
        _world.Seconds(0.2f);
        Assert.Empty(spawner.AllZombies);
        Assert.NotNull(spawner.GetRandomFreePosition());
        _world.Seconds(1.1f);
        Assert.False(zombie.IsAlive());
    }

    [Fact]
    public void A_zombie_hit_while_rising_stays_dead_and_a_killed_one_pays_nothing()
    {
        var spawner = Spawner(start: 2, topUp: false);
        var hit = spawner.AllZombies[0];
        var killed = spawner.AllZombies[1];
        var car = _world.Spawn(new Vector3(10, 0, 0));
        int before = car.CoinInventory.CoinAmount;
        // A single frame keeps both zombies in their rise when they are struck. The later 0.6 s
        // gives the rise time to end, which must not overwrite the DEAD state.
        _world.Host.Step();
        hit.TakeDamage(Ram(car, hit.Transform.Position));
        killed.Kill();
        _world.Seconds(0.6f);

        Assert.Equal(SimpleZombie.EnumZombieState.DEAD, hit.State);
        Assert.Equal(SimpleZombie.EnumZombieState.DEAD, killed.State);
        // The one coin comes from the rammed zombie, since Kill has no attacker to pay.
        Assert.Equal(before + 1, car.CoinInventory.CoinAmount);
    }

    [Fact]
    public void Top_up_waits_while_the_maximum_counts_and_resumes_when_one_leaves()
    {
        var spawner = Spawner(start: 2, max: 2);
        spawner.StartTimer();
        // Three delays of 0.5 s pass at the maximum without a spawn.
        _world.Seconds(1.5f);
        Assert.Equal(2, spawner.AllZombies.Count);

        spawner.AllZombies[0].Kill();
        // At 0.9 s the killed zombie has left the count. The next 0.7 s covers a whole 0.5 s
        // delay, enough for one replacement.
        _world.Seconds(0.9f);
        Assert.Single(spawner.AllZombies);
        _world.Seconds(0.7f);
        Assert.Equal(2, spawner.AllZombies.Count);
    }

    [Fact]
    public void A_timer_without_free_positions_spawns_nothing_and_keeps_running()
    {
        // Nine is below the default maximum of 10, so only the lack of a free point can hold the
        // spawn back.
        var spawner = Spawner(start: 9);
        spawner.StartTimer();
        _world.Seconds(1.2f);
        Assert.Equal(9, spawner.AllZombies.Count);
        Assert.True(spawner.IsTimerRunning);
    }

    [Fact]
    public void A_budget_ends_the_top_up_and_counts_the_zombies_still_to_come()
    {
        var spawner = Spawner(start: 2, max: 2, total: 3);
        spawner.StartTimer();
        // Two zombies are up and one of the budget of three is still to come, which makes 3.
        Assert.Equal(3, spawner.RemainingZombies);

        spawner.AllZombies[0].Kill();
        _world.Seconds(1.5f);
        Assert.Equal(2, spawner.AllZombies.Count); // the last of the budget came up
        Assert.Equal(2, spawner.RemainingZombies);

        // Looping over a copy keeps the iteration valid if the list changes meanwhile. The 3 s
        // wait spans several spawn delays, so a top-up that ignored the budget would show.
        foreach (var zombie in spawner.AllZombies.ToArray()) zombie.Kill();
        _world.Seconds(3f);
        Assert.Empty(spawner.AllZombies);
        Assert.Equal(0, spawner.RemainingZombies);
    }
}
