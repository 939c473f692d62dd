/*
 * Checks ramming, damage, death, aiming and the list of living cars by calling Character directly
 * instead of staging collisions. Drifting spawns a car in a world without ground, with gravity and
 * drag off, so its speed stays what the test set. The ram tests step the host twice before TryRam,
 * because the result depends on the speed the car had before the hit. xUnit builds a new instance
 * per case, so cases do not share a world, and Dispose tears it down. Cars start with 100 health,
 * which the expected values build on.
 */
using System.Numerics;
using Engine;

namespace CarCombat.Tests.Gameplay.Car;

public class CharacterTests : IDisposable
{
    readonly CarWorld _world = new(withGround: false);

    public void Dispose() => _world.Dispose();

    // A car drifting at a steady speed (no gravity, no drag), measured over two steps.
    Character Drifting(Vector3 position, float speed, ControlType type = ControlType.AI, float maxAngle = 45)
    {
        var car = _world.Spawn(position, skin: CarWorld.Skin(maxAngle: maxAngle), type: type);
        car.Movement.Rigidbody.UseGravity = false;
        car.Movement.Rigidbody.Drag = 0;
        car.Movement.Rigidbody.Velocity = new Vector3(0, 0, speed);
        return car;
    }

    // Head-on contact: the normal points from the target back toward the rammer (+z rammer forward).
    static ContactPoint Ahead(Vector3 point) => new(point, new Vector3(0, 0, -1));

    /// <summary>
    /// Damage is three times the relative speed: 10 gives 30, 6.6 gives 19.8 and 20/3 gives the
    /// minimum of 20. The rammer's own speed must reach 2.5, and that limit is inclusive too.
    /// </summary>
    [Theory]
    [InlineData(2.4f, 10f, 45f, 0f, false, 0f)]    // too slow before the impact, however hard the hit
    [InlineData(2.5f, 10f, 45f, 0f, true, 30f)]
    [InlineData(5f, 6.6f, 45f, 0f, false, 0f)]      // 19.8 is below the minimum
    [InlineData(5f, 20f / 3f, 45f, 0f, true, 20f)]  // exactly the minimum is dealt
    [InlineData(5f, 10f, 45f, 90f, false, 0f)]      // hit from the side
    [InlineData(5f, 10f, 90f, 90f, true, 30f)]      // exactly the largest angle is dealt
    public void Ram_checks_speed_minimum_and_angle(float speed, float relative, float maxAngle, float hitAngle, bool dealt, float amount)
    {
        var rammer = Drifting(Vector3.Zero, speed, maxAngle: maxAngle);
        var target = Drifting(new Vector3(0, 0, 3), 0);
        _world.Host.Step(2);
        // Turning +z by hitAngle and negating it tilts the normal away from head-on: 0 gives (0,
        // 0, -1), 90 gives (-1, 0, 0).
        var normal = -Vector3.Transform(Vector3.UnitZ, Mathx.Euler(0, hitAngle, 0));
        float before = target.Health;
        // Stays null unless the event fires, so a refused ram is also shown to raise nothing.
        DamageInfo? dealtInfo = null;
        rammer.OnDealDamage += info => dealtInfo = info;

        bool rammed = rammer.TryRam(target.SceneObject, new Vector3(0, 0, -relative), new ContactPoint(new Vector3(0, 0, 1.5f), normal));

        Assert.Equal(dealt, rammed);
        Assert.Equal(before - amount, target.Health, 3);
        Assert.Equal(dealt, dealtInfo.HasValue);
        if (!dealt) return;
        Assert.Same(rammer, dealtInfo!.Value.Attacker);
        Assert.False(dealtInfo.Value.ApplyImpulse);
        Assert.Equal(new Vector3(0, 0, 1.5f), dealtInfo.Value.Point);
        Assert.Same(rammer, target.LastAttacker);
    }

    [Fact]
    public void Bonus_multiplies_damage_after_the_minimum_test()
    {
        var rammer = Drifting(Vector3.Zero, 5);
        var target = Drifting(new Vector3(0, 0, 3), 0);
        _world.Host.Step(2);
        rammer.DamageBonus = 2;
        // 6.6 * 3 = 19.8 is refused although the bonus would lift it well past 20.
        Assert.False(rammer.TryRam(target.SceneObject, new Vector3(0, 0, -6.6f), Ahead(Vector3.Zero)));
        // 7 * 3 = 21 passes, and a bonus of 2 adds twice that on top: 21 * (1 + 2) = 63.
        Assert.True(rammer.TryRam(target.SceneObject, new Vector3(0, 0, -7f), Ahead(Vector3.Zero)));
        Assert.Equal(100f - 63f, target.Health, 3);
    }

    [Fact]
    public void One_target_takes_one_ram_per_launch_and_two_targets_both_take_one()
    {
        var rammer = Drifting(Vector3.Zero, 5);
        var a = Drifting(new Vector3(0, 0, 3), 0);
        var b = Drifting(new Vector3(3, 0, 3), 0);
        _world.Host.Step(2);
        var hit = new Vector3(0, 0, -10);
        Assert.True(rammer.TryRam(a.SceneObject, hit, Ahead(Vector3.Zero)));
        Assert.False(rammer.TryRam(a.SceneObject, hit, Ahead(Vector3.Zero)));
        Assert.True(rammer.TryRam(b.SceneObject, hit, Ahead(Vector3.Zero)));
        Assert.False(rammer.TryRam(rammer.SceneObject, hit, Ahead(Vector3.Zero)));
        Assert.Equal(70f, a.Health, 3);
        Assert.Equal(70f, b.Health, 3);

        // Ending a hold makes targets already hit valid again, so the same car can drop from 70 to
        // 40.
        rammer.OnHoldEnd();
        Assert.True(rammer.TryRam(a.SceneObject, hit, Ahead(Vector3.Zero)));
        Assert.Equal(40f, a.Health, 3);
    }

    /// <summary>
    /// A victim without coins still yields 5, while 12 coins are handed over as they are.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 5)]
    [InlineData(12, 12, 12)]
    public void Death_hands_coins_to_the_last_attacker(int coins, int victimShows, int attackerGets)
    {
        var attacker = Drifting(Vector3.Zero, 5);
        var victim = Drifting(new Vector3(0, 0, 3), 0);
        victim.CoinInventory.AddCoinsToInventory(coins);
        var shown = new List<int>();
        // Subscribed after the coins go in, so the list holds only what dying adds: 5 for an empty
        // inventory, nothing for 12.
        victim.CoinInventory.OnAddCoins += shown.Add;
        var died = new List<Character>();
        victim.OnDie += died.Add;

        victim.TakeDamage(new DamageInfo(60, attacker, Vector3.Zero, Vector3.Zero, false));
        // The first hit leaves 40 health and this one kills without an attacker. The earlier
        // attacker must stay on record to get the coins, and health stops at 0, not -20.
        victim.TakeDamage(new DamageInfo(60, null, Vector3.Zero, Vector3.Zero, false));
        // Killing a dead car must not raise OnDie again.
        victim.Kill();

        Assert.False(victim.IsAlive);
        Assert.Equal(0f, victim.Health);
        Assert.Equal(victimShows, victim.CharacterScore);
        Assert.Equal(attackerGets, attacker.CharacterScore);
        Assert.Equal(coins == 0 ? new[] { 5 } : Array.Empty<int>(), shown);
        Assert.Equal(new[] { victim }, died);
        Assert.Empty(victim.Model!.GetComponent<CarDestruction>()!.ActiveParts);
        Assert.False(victim.Movement.Rigidbody.IsKinematic);
    }

    [Fact]
    public void Car_nobody_hit_hands_over_nothing()
    {
        var car = Drifting(Vector3.Zero, 0);
        // With no attacker on record, the 5 coins for an empty inventory do not appear either.
        car.Kill();
        Assert.Equal(0, car.CharacterScore);
        Assert.Null(car.LastAttacker);
    }

    [Fact]
    public void Immune_or_dead_car_only_reports_the_hit()
    {
        var attacker = Drifting(Vector3.Zero, 0);
        var car = Drifting(new Vector3(3, 0, 0), 0);
        int hits = 0, damages = 0;
        car.OnGetHit += _ => hits++;
        car.OnTakeDamage += _ => damages++;
        car.IsDamageImmune = true;
        car.TakeDamage(new DamageInfo(30, attacker, Vector3.Zero, Vector3.Zero, false));
        Assert.Equal((1, 0), (hits, damages));
        Assert.Equal(100f, car.Health);
        Assert.Null(car.LastAttacker);

        car.IsDamageImmune = false;
        // The last argument asks for the impulse, which acts at once: no step runs before the
        // vertical speed is read as 4.
        car.TakeDamage(new DamageInfo(30, null, new Vector3(0, 4, 0), car.Transform.Position, true));
        Assert.Equal((2, 1), (hits, damages));
        Assert.Equal(4f, car.Movement.Velocity.Y, 3);
        Assert.Equal(70f, car.Health);

        car.Kill();
        car.TakeDamage(new DamageInfo(30, attacker, Vector3.Zero, Vector3.Zero, false));
        Assert.Equal((3, 1), (hits, damages));
    }

    [Fact]
    public void Aiming_turns_the_car_toward_the_aim_at_its_turning_speed()
    {
        var car = Drifting(Vector3.Zero, 0);
        car.RotationSpeedAngle = 150f;
        car.OnHoldStart();
        car.SetTargeting(Vector3.UnitX, 0.5f, -1f);
        // Ten frames of 0.02 s at 150 degrees a second turn the car 30 degrees. The next 40 could
        // add 120, but it stops at the aim, 90.
        _world.Host.Step(10);
        Assert.Equal(30f, car.Transform.EulerAngles.Y, 1);
        _world.Host.Step(40);
        Assert.Equal(90f, car.Transform.EulerAngles.Y, 1);
        car.SetTargeting(-Vector3.UnitZ, 0.5f, 0.5f);
        // Ending the hold before a frame runs drops the new aim, so the heading stays at 90.
        car.OnHoldEnd();
        _world.Host.Step(10);
        Assert.Equal(90f, car.Transform.EulerAngles.Y, 1);
    }

    // A car at the origin faces +z; its aim shape starts 1 unit ahead. Blockers stand 5 units ahead.
    [Theory]
    [InlineData("none", 10f)]
    [InlineData("wall", 3.75f)]    // the wall's near face at 4.75
    [InlineData("car", 4.1f)]      // the other car's bumper at 5.1
    [InlineData("trigger", 10f)]   // pickups and coins do not stop the launch
    [InlineData("loose", 10f)]     // nor does a loose body such as debris
    public void The_aim_stops_at_the_first_wall_or_car_ahead(string blocker, float expected)
    {
        var car = Drifting(Vector3.Zero, 0);
        var ahead = new Vector3(0, 0.35f, 5f);
        switch (blocker)
        {
            case "wall":
            case "trigger":
            case "loose":
                var block = new SceneObject(blocker);
                block.Transform.Position = ahead;
                var box = block.AddComponent<BoxCollider>();
                box.Size = new Vector3(4, 2, 0.5f);
                box.IsTrigger = blocker == "trigger";
                // The Rigidbody is what sets this case apart from the wall; without gravity the
                // block stays in the aim's path.
                if (blocker == "loose") block.AddComponent<Rigidbody>().UseGravity = false;
                break;
            case "car":
                Drifting(new Vector3(0, 0, 6f), 0);
                break;
        }
        _world.Host.Step(1);
        car.OnHoldStart();
        car.SetTargeting(Vector3.UnitZ, 1f, 1f);
        Assert.Equal(expected, car.TargetingDrawer!.Distance, 2);
        car.SetTargeting(Vector3.UnitZ, 0.2f, 1f);
        Assert.Equal(2f, car.TargetingDrawer.Distance, 2); // a short aim ends before the blocker
    }

    [Fact]
    public void Container_keeps_living_cars_in_order()
    {
        var a = Drifting(Vector3.Zero, 0);
        var b = Drifting(new Vector3(3, 0, 0), 0);
        var c = Drifting(new Vector3(6, 0, 0), 0);
        // The repeated car is kept once, at its first place.
        var container = new CharactersContainer(new[] { a, b, a });
        var removed = new List<Character>();
        container.OnRemoveCharacter += removed.Add;
        container.AddCharacter(c);
        Assert.Equal(new[] { a, b, c }, container.AllCharacters);
        Assert.Equal(new[] { a, c }, container.EnemiesFor(b));

        b.Kill();
        Assert.Equal(new[] { b }, removed);
        Assert.Equal(new[] { a, c }, container.EnemiesFor(b));
        // The container dropped this car when it died, so a second removal must not raise the
        // event again.
        container.RemoveCharacter(b);
        Assert.Single(removed);
    }
}
