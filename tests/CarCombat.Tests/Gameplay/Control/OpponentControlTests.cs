/*
 * Exercises SimpleAIControl, which plays a computer car's turn: wait, pick a target, turn while
 * the force builds, pause, then launch. Some tests bind a car with SetCharacter and drive the
 * control by hand; others take it from a ControlQueueManager, which also has to be stepped for
 * time to pass. Target choice is tested by placing cars on the x axis with a wall or trigger
 * between them. Timings are read from Time.GameTime inside event handlers, so the bounds include a
 * small slack.
 */
using System.Numerics;
using Engine;

namespace CarCombat.Tests.Gameplay.Control;

public class OpponentControlTests : IDisposable
{
    readonly TurnWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Angle divided by speed: 90 / 150 = 0.6 s and 180 / 150 = 1.2 s, while facing the target
    /// already costs nothing.
    /// </summary>
    [Theory]
    [InlineData(90f, 150f, 0.6f)]
    [InlineData(180f, 150f, 1.2f)]
    [InlineData(0f, 150f, 0f)]
    public void Turning_time_is_the_angle_over_the_turning_speed(float yaw, float speed, float expected)
    {
        var target = Vector3.Transform(Vector3.UnitZ, Mathx.Euler(0, yaw, 0));
        Assert.Equal(expected, SimpleAIControl.TurnTime(Vector3.UnitZ, target, speed), 3);
        // A zero vector has no direction, and the time must then be 0, not NaN.
        Assert.Equal(0f, SimpleAIControl.TurnTime(Vector3.Zero, target, speed));
    }

    [Fact]
    public void Turns_wait_aim_at_the_other_car_and_launch_along_the_facing()
    {
        var ai = _world.Spawn(0, ControlType.AI);
        ai.RotationSpeedAngle = 150f;
        var target = _world.Spawn(-10, ControlType.HUMAN); // to the car's left
        // This manager has no cars of its own. It is there for stepping the world, while the
        // control under test is bound and activated by hand.
        var manager = new ControlQueueManager(new CharactersContainer(Array.Empty<Character>()));
        var control = new SimpleAIControl(new CharactersContainer(new[] { ai, target }));
        _world.Step(manager, 10);
        // A kinematic target is not pushed about, so the bearing stays the same for the whole
        // turn.
        target.Movement.Rigidbody.IsKinematic = true;
        double aimedAt = -1, launchedAt = -1;
        var forces = new List<float>();
        ai.OnTargetingUpdated += (_, force) =>
        {
            // Only the first aim sets the time; the later ones just add their force. Setting
            // aimedAt back to -1 re-arms this for another turn.
            if (aimedAt < 0) aimedAt = Time.GameTime;
            forces.Add(force);
        };
        control.OnFinishedControl += _ => launchedAt = Time.GameTime;
        double start = Time.GameTime;
        control.SetCharacter(ai);
        control.SetActive(true);

        Assert.True(_world.RunUntil(manager, () => launchedAt >= 0, 4f));
        // The first turn waits 1.3 to 1.6 s. Later turns are checked below against 0.3 to 0.6 s,
        // so the start wait accounts for one second.
        Assert.InRange(aimedAt - start, 1.3 - 0.05, 1.6 + 0.05);
        // 80 to 100 degrees of turning at 150 degrees a second, then the 0.3 s pause
        Assert.InRange(launchedAt - aimedAt, 0.53 + 0.3 - 0.05, 0.67 + 0.3 + 0.05);
        // The last entry is left out because the launch aims once more; up to there the force may
        // stay level but never drop.
        for (int i = 1; i < forces.Count - 1; i++) Assert.True(forces[i] >= forces[i - 1]);
        Assert.InRange(forces[^1], 0.7f, 1f); // the launch aims once more with the drawn force
        Assert.False(ai.IsTargeting);

        // A few steps let the launch show up in the velocity. Height is removed from both vectors,
        // so falling or bouncing does not widen the angle.
        _world.Step(manager, 3);
        var velocity = ai.Movement.Velocity with { Y = 0 };
        var facing = ai.Transform.Forward with { Y = 0 };
        Assert.True(Mathx.Angle(velocity, facing) < 5f);
        // The target lies along -X. The 80 to 100 degree turn allows ten degrees either way, and
        // two more are slack.
        Assert.True(Mathx.Angle(facing, -Vector3.UnitX) < 12f);

        // later turns skip the start wait
        aimedAt = -1;
        _world.Step(manager, 150);
        start = Time.GameTime;
        control.SetCharacter(ai);
        control.SetActive(true);
        Assert.True(_world.RunUntil(manager, () => aimedAt >= 0, 2f));
        Assert.InRange(aimedAt - start, 0.3 - 0.05, 0.6 + 0.05);
    }

    [Fact]
    public void A_hit_ends_the_bound_turn_once_and_reaches_no_control_after_it()
    {
        var ai = _world.Spawn(0, ControlType.AI);
        var other = _world.Spawn(-10, ControlType.AI);
        var control = new SimpleAIControl(new CharactersContainer(new[] { ai, other }));
        int finished = 0, heard = 0;
        control.OnFinishedControl += _ => finished++;
        ai.OnTakeDamage += _ => heard++;
        var hit = new DamageInfo(1f, null, Vector3.Zero, Vector3.Zero, false);

        // Binding another car first and then the same car twice exposes leftover subscriptions. A
        // stale one would end the turn on the other car's hit; a doubled one would count two
        // finishes for a single hit.
        control.SetCharacter(other);
        control.SetCharacter(ai);
        control.SetCharacter(ai);
        Assert.Null(other.TurnControl);
        other.TakeDamage(hit);
        Assert.Equal(0, finished);

        ai.TakeDamage(hit);
        Assert.Equal(1, finished);
        Assert.Null(ai.TurnControl);
        ai.TakeDamage(hit);
        Assert.Equal(1, finished);
        // Both hits were heard by the car's own event, so the unchanged finish count is not due to
        // the second hit being ignored.
        Assert.Equal(2, heard);
    }

    [Fact]
    public void Without_candidates_the_car_aims_ahead_and_a_shielded_hit_does_not_cancel()
    {
        var ai = _world.Spawn(0, ControlType.AI);
        var manager = _world.Manager(out _);
        _world.Step(manager, 10);
        manager.StartGame();
        var control = (SimpleAIControl)manager.Controls.Single();
        // The car is alone, so there is no target. It must still aim, and the launch below is
        // expected along +Z, the way it faces.
        Assert.Null(control.GetRandomTarget());
        Assert.True(_world.RunUntil(manager, () => ai.IsTargeting, 3f));

        // The immune hit must leave both the control and the aim running, unlike the hit in the
        // test above.
        ai.IsDamageImmune = true;
        ai.TakeDamage(new DamageInfo(10, null, Vector3.Zero, ai.Transform.Position, false));
        Assert.True(control.IsActive);
        Assert.True(ai.IsTargeting);

        Assert.True(_world.RunUntil(manager, () => !control.IsActive, 2f));
        _world.Step(manager, 3);
        Assert.True(Mathx.Angle(ai.Movement.Velocity with { Y = 0 }, Vector3.UnitZ) < 12f);
    }

    [Fact]
    public void Hidden_cars_are_still_targets()
    {
        var ai = _world.Spawn(0, ControlType.AI);
        var other = _world.Spawn(10, ControlType.AI);
        var wall = new SceneObject("Wall");
        // The wall stands halfway between the cars and is four units wide and high, so it covers
        // the line of sight. With nobody in view, the hidden car must still be returned rather
        // than null.
        wall.Transform.Position = new Vector3(5, 1, 0);
        wall.AddComponent<BoxCollider>().Size = new Vector3(1, 4, 4);
        var manager = _world.Manager(out _);
        _world.Step(manager, 2);
        var control = (SimpleAIControl)manager.GetOrCreateControlForQueue(manager.Queues[ControlType.AI][0]);
        control.SetCharacter(ai);
        Assert.Same(other.Transform, control.GetRandomTarget());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a coin or mine (a trigger) on the line hides nothing
    public void A_car_in_plain_view_is_chosen_over_a_hidden_one(bool triggerOnTheLine)
    {
        // The cars' colliders sit on their skin models, children of the cars' objects.
        var ai = _world.Spawn(0, ControlType.AI);
        var visible = _world.Spawn(-10, ControlType.HUMAN);
        // This car is the hidden alternative: it stands behind the wall, while the visible one is
        // on the open side.
        _world.Spawn(10, ControlType.AI);
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(5, 1, 0);
        wall.AddComponent<BoxCollider>().Size = new Vector3(1, 4, 4);
        if (triggerOnTheLine)
        {
            var coin = new SceneObject("Coin");
            coin.Transform.Position = new Vector3(-5, 1, 0);
            var box = coin.AddComponent<BoxCollider>();
            box.Size = new Vector3(1, 4, 4);
            box.IsTrigger = true;
        }
        var manager = _world.Manager(out _);
        _world.Step(manager, 2);
        var control = (SimpleAIControl)manager.GetOrCreateControlForQueue(manager.Queues[ControlType.AI][0]);
        control.SetCharacter(ai);
        // The seed makes the draws repeatable. An even pick between the two cars would give the
        // visible one twenty times running with a chance of about one in a million.
        Rng.InitState(5);
        for (int i = 0; i < 20; i++) Assert.Same(visible.Transform, control.GetRandomTarget());
    }

    [Fact]
    public void Zombies_of_the_spawner_are_targets_too()
    {
        var ai = _world.Spawn(0, ControlType.AI);
        var spawnerObject = new SceneObject("Zombies");
        // The spawner is configured while its object is inactive, so it does not become active
        // with unset fields.
        spawnerObject.SetActive(false);
        var spawner = spawnerObject.AddComponent<ZombieSpawner>();
        spawner._startZombiesCount = 0;
        spawner._isNeedSpawnZombie = false;
        spawner._spawnedZombie = Assets.Create<SimpleZombie>("Objects/Zombies/Zombie");
        spawner._spawnedZombie.SceneObject.SetActive(false);
        spawnerObject.SetActive(true);
        // Set after activation, so this single position replaces whatever the list held before.
        spawner._freePositions = new List<Vector3> { new(8, 0, 0) };
        var zombie = spawner.SpawnZombie()!;
        // The template zombie was switched off, so the spawned one is activated explicitly before
        // it is looked for.
        zombie.SceneObject.SetActive(true);

        var control = new SimpleAIControl(new CharactersContainer(new[] { ai }), spawner);
        control.SetCharacter(ai);
        // The container holds just the searching car, which is no target for itself, so the zombie
        // is the one possible answer.
        Assert.Same(zombie.Transform, control.GetRandomTarget());
    }
}
