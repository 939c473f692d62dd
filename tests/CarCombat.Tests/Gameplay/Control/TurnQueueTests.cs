/*
 * Checks whose turn comes next and when it may begin. A ControlQueue rotates through its cars, and
 * the ControlQueueManager groups cars into queues, gives each queue a control and holds finished
 * controls back until their next turn may start. Most tests spawn cars, create the manager, call
 * StartGame and then run frames until a control changes state. Hits, deaths, the end of the game
 * and a car that never touches the ground are the cases that break the normal rhythm.
 */
using System.Numerics;
using Engine;

namespace CarCombat.Tests.Gameplay.Control;

public class TurnQueueTests : IDisposable
{
    readonly TurnWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Queue_rotates_in_spawn_order_and_restarts_from_the_first_car_after_a_removal()
    {
        var a = _world.Spawn(0, ControlType.HUMAN);
        var b = _world.Spawn(5, ControlType.HUMAN);
        var c = _world.Spawn(10, ControlType.HUMAN);
        var queue = new ControlQueue(new[] { a, b, c }, ControlType.HUMAN);
        var turns = new List<Character>();
        for (int i = 0; i < 4; i++)
        {
            queue.ChangeActiveCharacter();
            turns.Add(queue.ActiveCharacter!);
        }
        Assert.Equal(new[] { a, b, c, a }, turns);

        // The fourth change made this car active again, so the removal also has to clear the
        // active car and stop its targeting.
        queue.TryRemoveCharacter(a);
        Assert.False(queue.HaveActiveCharacter);
        Assert.False(a.IsTargeting);
        Assert.Same(b, queue.NextActiveCharacter);
        queue.ChangeActiveCharacter();
        Assert.Same(b, queue.ActiveCharacter);

        // Clear empties the rotation but not the list of cars. The second car was just active, so
        // getting it again instead of the third shows the rotation starting over.
        queue.Clear();
        queue.ChangeActiveCharacter(); // an empty rotation refills from the cars in play
        Assert.Same(b, queue.ActiveCharacter);
    }

    [Fact]
    public void Queues_group_the_players_cars_and_give_each_opponent_its_own()
    {
        var player = _world.Spawn(0, ControlType.HUMAN);
        _world.Spawn(5, ControlType.NONE);
        var ai1 = _world.Spawn(10, ControlType.AI);
        var ai2 = _world.Spawn(15, ControlType.AI);
        var manager = _world.Manager(out _);

        Assert.False(manager.Queues.ContainsKey(ControlType.NONE));
        // Player cars share one queue, each opponent gets its own, and a car of type NONE gets
        // none.
        Assert.Equal(new[] { player }, manager.Queues[ControlType.HUMAN].Single().AllCharacters);
        Assert.Equal(new[] { ai1, ai2 }, manager.Queues[ControlType.AI].Select(q => q.AllCharacters.Single()));

        manager.ActivateAllControls();
        // The controls come in the order of the queues, with the player first.
        Assert.Equal(new[] { ControlType.HUMAN, ControlType.AI, ControlType.AI }, manager.Controls.Select(c => c.Type));
        Assert.All(manager.Controls, c => Assert.True(c.IsActive));
        Assert.Equal(new[] { player, ai1, ai2 }, manager.Controls.Select(c => c.AssignedCharacter));
    }

    [Fact]
    public void Two_player_cars_alternate_once_the_launched_car_is_on_the_ground()
    {
        var a = _world.Spawn(0, ControlType.HUMAN);
        var b = _world.Spawn(8, ControlType.HUMAN);
        var manager = _world.Manager(out _);
        _world.Step(manager, 20);
        manager.StartGame();
        // One control serves both cars, so a new turn shows as a change of AssignedCharacter.
        var control = (HumanControl)manager.Controls.Single();

        var played = new List<Character>();
        for (int turn = 0; turn < 3; turn++)
        {
            played.Add(control.AssignedCharacter!);
            Launch(manager);
            Assert.False(control.IsActive);
            // The control becomes active again only with its next turn, by which time the other
            // car is assigned.
            Assert.True(_world.RunUntil(manager, () => control.IsActive, 3f));
        }
        Assert.Equal(new[] { a, b, a }, played);
        Assert.Equal(b, control.AssignedCharacter);
    }

    /// <summary>
    /// Plays a whole player turn through the panel, with one frame run while the drag is held. The
    /// launch happens on the release, so the caller sees its effect without another frame.
    /// </summary>
    void Launch(ControlQueueManager manager)
    {
        _world.Panel.Press(new Vector2(500, 500));
        _world.Panel.Drag(new Vector2(500, 600));
        _world.Step(manager, 1);
        _world.Panel.Release();
    }

    [Fact]
    public void Opponent_turns_wait_a_second_and_for_the_car_to_come_to_rest()
    {
        var ai = _world.Spawn(0, ControlType.AI);
        var manager = _world.Manager(out _);
        manager.StartGame();
        var control = manager.Controls.Single();
        double launchedAt = -1, nextAt = -1;
        control.OnFinishedControl += _ => launchedAt = Time.GameTime;
        // Subscribed after StartGame has begun the first turn, so the time stored belongs to the
        // second.
        control.OnChangeActiveState += active => { if (active) nextAt = Time.GameTime; };

        Assert.True(_world.RunUntil(manager, () => launchedAt >= 0, 4f));
        _world.Step(manager, 3);
        // Proves that the car really moved; otherwise the later check for rest would pass without
        // a launch.
        Assert.True(ai.Movement.CurrentSpeed > 1f);
        Assert.True(_world.RunUntil(manager, () => nextAt >= 0, 10f));
        // The delay, low speed and ground contact must hold together when the next turn starts.
        Assert.True(nextAt - launchedAt >= ControlQueueManager.WaitingControl.CHECK_DELAY);
        Assert.True(ai.Movement.CurrentSpeed < 1f);
        Assert.True(ai.Movement.IsGrounded);
    }

    [Fact]
    public void A_hit_during_the_aim_ends_the_turn_without_a_launch()
    {
        var ai = _world.Spawn(0, ControlType.AI);
        var manager = _world.Manager(out _);
        _world.Step(manager, 10);
        manager.StartGame();
        var control = (SimpleAIControl)manager.Controls.Single();
        Assert.True(_world.RunUntil(manager, () => ai.IsTargeting, 3f));

        // The hit asks for no impulse, so any speed seen later could only come from a launch.
        ai.TakeDamage(new DamageInfo(10, null, Vector3.Zero, ai.Transform.Position, false));

        Assert.False(control.IsActive);
        Assert.False(control.IsTargeting);
        Assert.False(ai.IsTargeting);
        Assert.Equal(1, manager.WaitingCount);
        // 30 frames are 0.6 s, enough for a launch left pending by the cancelled turn to show up.
        _world.Step(manager, 30);
        Assert.True(ai.Movement.CurrentSpeed < 1f);
    }

    [Fact]
    public void A_dead_opponent_never_plays_again()
    {
        var ai = _world.Spawn(0, ControlType.AI);
        var manager = _world.Manager(out _);
        manager.StartGame();
        var control = manager.Controls.Single();

        // 1000 damage is far above the car's health. Its queue stays in the manager but is left
        // empty, so there is no car to give a turn to.
        ai.TakeDamage(new DamageInfo(1000, null, Vector3.Zero, ai.Transform.Position, false));

        Assert.Empty(manager.Queues[ControlType.AI].Single().AllCharacters);
        Assert.False(control.IsActive);
        // 150 frames are 3 s, well past the short wait after which a living opponent would play
        // again.
        _world.Step(manager, 150);
        Assert.False(control.IsActive);
    }

    [Fact]
    public void After_the_finish_a_late_turn_end_changes_nothing()
    {
        var player = _world.Spawn(0, ControlType.HUMAN);
        var manager = _world.Manager(out _);
        manager.StartGame();
        var control = manager.Controls.Single();

        manager.FinishGame();
        Assert.False(player.IsTargeting);
        // Calls the handler by hand to stand for a turn that ends after the finish; it must not
        // put the control among the waiting ones.
        control.OnFinishedControlHandler();
        _world.Step(manager, 5);

        Assert.True(control.IsActive); // the finish deactivates cars, not controls: nothing reaches the control any more
        Assert.Empty(manager.Controls);
        Assert.Equal(0, manager.WaitingCount);
    }

    [Theory]
    [InlineData(ControlType.HUMAN)]
    [InlineData(ControlType.AI)]
    public void A_car_resting_off_the_ground_gets_its_next_turn_after_a_bounded_wait(ControlType type)
    {
        // A box that is not ground: the car on it never counts as grounded.
        var block = new SceneObject("Block");
        block.Transform.Position = new Vector3(0, 0.25f, 0);
        // The block's top is at 0.5, and the car is dropped onto it from 0.8 with 60 frames, or
        // 1.2 s, to settle.
        block.AddComponent<BoxCollider>().Size = new Vector3(4, 0.5f, 4);
        var car = _world.Spawn(0, type);
        car.Transform.Position = new Vector3(0, 0.8f, 0);
        var manager = _world.Manager(out _);
        _world.Step(manager, 60);
        Assert.False(car.Movement.IsGrounded);
        manager.StartGame();
        var control = manager.Controls.Single();
        // The turn ends without moving the car.
        control.ChargeCharacter(car.Transform.Forward, 0f);
        Assert.False(control.IsActive);
        double ended = Time.GameTime;

        // Waiting for ground contact alone would never end here, so the manager gives the turn
        // after StuckWait and counts it in StuckTurns. The extra second leaves room for the range
        // check below to report a late turn.
        Assert.True(_world.RunUntil(manager, () => control.IsActive, ControlQueueManager.StuckWait + 1f));
        Assert.InRange(Time.GameTime - ended, ControlQueueManager.StuckWait - 0.05, ControlQueueManager.StuckWait + 0.5);
        Assert.Equal(1, manager.StuckTurns);
    }
}
