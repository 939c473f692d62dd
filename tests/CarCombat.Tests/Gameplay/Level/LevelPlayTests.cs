/*
 * Plays whole levels through LevelWorld: building, launching, winning, losing and the windows
 * shown along the way. Custom levels take a game mode and one control type per car, with the human
 * car first; shipped levels are loaded by id through BuildShipped. A level has to be built before
 * Game.LaunchLevel, and the world must be stepped for deferred results to appear. The constructor
 * counts Victory and Lose events, and most outcomes are read from those two counters together with
 * the session and the save.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Zentrova.Autogen;

namespace CarCombat.Tests.Gameplay.Level;

public class LevelPlayTests : IDisposable
{
    readonly LevelWorld _world = new();
    /// <summary>
    /// xUnit creates a new instance for each test case, so both counts start at zero.
    /// </summary>
    int _victories, _loses;

    public LevelPlayTests()
    {
        _world.Game.Victory += () => _victories++;
        _world.Game.Lose += () => _loses++;
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Building_twice_leaves_one_named_level_with_numbered_cars()
    {
        _world.Build();
        // Kept so that the test can prove the second build destroyed this holder and did not
        // merely replace the reference.
        var firstHolder = _world.Session.LevelHolder!;
        var level = _world.Build();
        // The step lets the destruction of the first level finish before the objects are
        // inspected.
        _world.Host.Step();
        Assert.False(firstHolder.IsAlive());
        Assert.Equal(Session.LevelHolderName, _world.Session.LevelHolder!.Name);
        Assert.Equal(1, _world.Session.LevelHolder!.Transform.ChildCount);
        Assert.Equal("Level " + Save.Progress.LevelId.ToString(CultureInfo.InvariantCulture), level.SceneObject.Name);
        var cars = level.CharactersContainer.AllCharacters;
        for (int i = 0; i < cars.Count; i++) Assert.Equal("Car" + i, cars[i].SceneObject.Name);
        Assert.Equal(ControlType.HUMAN, level.Player!.ControlType);
        Assert.Same(level.Player, cars[0]);
    }

    [Fact]
    public void Killing_every_enemy_wins_once_with_the_coin_bonus_and_advances_the_progress()
    {
        // The NONE car has no driver but still counts as an enemy: the level is won only after it
        // is killed as well.
        var level = _world.BuildCustom(EnumGameMode.KILL_ALL_CARS, ControlType.HUMAN, ControlType.AI, ControlType.NONE);
        uint completed = Save.Progress.CompletedLevels;
        _world.Game.LaunchLevel();
        // Copied, so the indices below stay the same even if a death changes the live list.
        var cars = level.CharactersContainer.AllCharacters.ToArray();
        cars[0].CoinInventory.AddCoinsToInventory(7);
        cars[1].Kill();
        _world.Host.Step();
        Assert.Equal(0, _victories);
        cars[2].Kill();
        _world.Host.Step();
        Assert.Equal(1, _victories);
        // The 7 coins collected plus a win bonus of 5.
        Assert.Equal(12, _world.Session.EarnedCoins);
        Assert.Equal(completed + 1, Save.Progress.CompletedLevels);
        // Winning freezes the surviving player's car.
        Assert.True(cars[0].Movement.Rigidbody.IsKinematic);
        Assert.True(_world.Windows.GetWindow<WinWindow>()!.IsVisible());
        Assert.True(_world.Windows.GetWindow<CoinsCounterWindow>()!.IsVisible());
        // A later death finds the level finished.
        cars[0].Kill();
        _world.Host.Step();
        Assert.Equal((1, 0), (_victories, _loses));
        Assert.Equal(12, _world.Session.EarnedCoins);
    }

    /// <summary>
    /// Two human cars are built, and the death of either one must lose the level while the other is
    /// still alive.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Death_of_any_human_car_loses_without_advancing(int dying)
    {
        var level = _world.BuildCustom(EnumGameMode.KILL_ALL_CARS, ControlType.HUMAN, ControlType.HUMAN, ControlType.AI);
        uint completed = Save.Progress.CompletedLevels;
        _world.Game.LaunchLevel();
        var cars = level.CharactersContainer.AllCharacters.ToArray();
        cars[dying].Kill();
        // Checked without a step in between: the loss is handled within Kill itself, so the
        // enemy's death that follows comes too late to count.
        Assert.True(level.IsFinished);
        // The mode would now complete too; the level has already ended.
        cars[2].Kill();
        _world.Host.Step();
        Assert.Equal((0, 1), (_victories, _loses));
        Assert.Equal(0, _world.Session.EarnedCoins);
        Assert.Equal(completed, Save.Progress.CompletedLevels);
        Assert.True(_world.Windows.GetWindow<LoseWindow>()!.IsVisible());
        // The window is absent altogether, not just hidden.
        Assert.Null(_world.Windows.GetWindow<WinWindow>());
    }

    [Fact]
    public void A_car_falling_into_a_death_zone_is_killed()
    {
        var level = _world.BuildCustom(EnumGameMode.KILL_ALL_CARS, ControlType.HUMAN, ControlType.AI);
        _world.Game.LaunchLevel();
        var zone = new SceneObject("DeathZone");
        // The zone is two units high around y = -5, so its top is at -4. The car is put one unit
        // above that and falls in.
        zone.Transform.Position = new Vector3(4, -5, 0);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(3, 2, 3);
        trigger.IsTrigger = true;
        zone.AddComponent<LevelDeathZone>();
        var enemy = level.CharactersContainer.AllCharacters[1];
        enemy.Transform.Position = new Vector3(4, -3, 0);
        _world.Host.RunSeconds(1f);
        Assert.False(enemy.IsAlive);
        // It was the sole enemy, so its death by the zone also has to win the level.
        Assert.Equal(1, _victories);
    }

    /// <summary>
    /// In the first row two cars are richer than the player's 10, and the tie with the fourth car
    /// goes to the player as the earlier one, giving third place. With 4 coins all four others are
    /// ahead. In the last row there are just two cars, so the player is within the first three even
    /// without coins.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10, 30, 20, 10, 5 }, true)]
    [InlineData(new[] { 4, 30, 20, 10, 5 }, false)]
    [InlineData(new[] { 0, 0 }, true)]
    public void Score_mode_wins_among_the_three_richest_with_ties_to_the_earlier_car(int[] coins, bool wins)
    {
        var drivers = new ControlType[coins.Length];
        drivers[0] = ControlType.HUMAN;
        for (int i = 1; i < drivers.Length; i++) drivers[i] = ControlType.AI;
        var level = _world.BuildCustom(EnumGameMode.SCORE, drivers);
        var cars = level.CharactersContainer.AllCharacters;
        for (int i = 0; i < coins.Length; i++) cars[i].CoinInventory.AddCoinsToInventory(coins[i]);
        Assert.Equal(wins, level.GameMode!.PlayerIsWin());
    }

    [Fact]
    public void Score_mode_ends_at_once_when_the_player_is_left_alone()
    {
        var level = _world.BuildCustom(EnumGameMode.SCORE, ControlType.HUMAN, ControlType.AI, ControlType.AI);
        _world.Game.LaunchLevel();
        Assert.True(_world.Windows.IsWindowVisible<LevelTimerWindow>());
        _world.Host.Step();
        // The later car goes first, so index 1 still means the same car if the list shrinks.
        level.CharactersContainer.AllCharacters[2].Kill();
        level.CharactersContainer.AllCharacters[1].Kill();
        _world.Host.Step();
        // Nobody has collected coins and the timer has barely run, so the win comes from being the
        // last car left.
        Assert.Equal(1, _victories);
    }

    [Fact]
    public void Tutorial_hides_at_the_first_press_on_the_panel_and_stays_hidden()
    {
        _world.BuildCustom(EnumGameMode.KILL_ALL_CARS, ControlType.HUMAN, ControlType.AI);
        _world.Game.LaunchLevel();
        var tutorial = _world.Windows.GetWindow<TutorialWindow>()!;
        Assert.True(tutorial.IsVisible());
        var panel = _world.Windows.GetWindow<ControlWindow>()!.Panel;
        panel.Press(new Vector2(300, 300));
        panel.Release();
        // Gives the tutorial a second to hide; the second press then must not bring it back.
        _world.Host.RunSeconds(1f);
        Assert.False(tutorial.IsVisible());
        panel.Press(new Vector2(300, 300));
        _world.Host.RunSeconds(0.5f);
        Assert.False(tutorial.IsVisible());
    }

    [Fact]
    public void Zombie_level_shows_its_budget_and_is_won_once_every_zombie_of_it_is_destroyed()
    {
        // Seeded before the build so that the zombies' random choices repeat from run to run.
        Engine.Rng.InitState(7);
        var level = BuildShipped(7);
        Assert.Equal(EnumGameMode.KILL_ALL_ZOMBIE, level._gameMode);
        _world.Game.LaunchLevel();
        // The opponent would hunt the idle player; without it only the zombies are in play.
        foreach (var car in level.CharactersContainer.AllCharacters.ToArray())
            if (car.ControlType == ControlType.AI) car.Kill();
        var spawner = level.ZombieSpawner!;
        var count = _world.Windows.GetWindow<CountInfoWindow>()!;
        // The budget must exceed the zombies present at the start, otherwise the test would not
        // cover the ones that spawn later.
        Assert.True(spawner._totalZombiesCount > spawner.AllZombies.Count);
        Assert.Equal(spawner._totalZombiesCount.ToString(CultureInfo.InvariantCulture), count._textValue!.Content);

        int killed = 0;
        // At most 40 rounds of two seconds. If the level never ends, the loop still stops and the
        // victory check below fails instead of the test hanging.
        for (int round = 0; round < 40 && _victories + _loses == 0; round++)
        {
            // Iterates over a copy, because killing may change the spawner's list.
            foreach (var zombie in spawner.AllZombies.ToArray())
                if (!zombie.IsDead)
                {
                    zombie.Kill();
                    killed++;
                }
            _world.Host.RunSeconds(2f);
            // The counter is compared with the remaining budget while the level is running, not
            // after it is won.
            if (_victories == 0) Assert.Equal(spawner.RemainingZombies.ToString(CultureInfo.InvariantCulture), count._textValue.Content);
        }
        Assert.Equal(1, _victories);
        // The kills must add up to the budget exactly, so no zombie is missing or spawned in
        // excess.
        Assert.Equal(spawner._totalZombiesCount, killed);
    }

    [Fact]
    public void Opponents_in_a_zombie_level_choose_among_its_zombies_too()
    {
        // Seeded before the build: where the zombies rise decides which of them the opponent can see.
        Rng.InitState(3);
        var level = BuildShipped(7);
        _world.Game.LaunchLevel();
        // The zombies rise out of the ground first; a zombie still below the ground's top is hidden by it.
        _world.Host.RunSeconds(3f);
        var zombies = level.ZombieSpawner!.AllZombies.Select(z => z.Transform).ToList();
        var control = level.Turns!.Controls.OfType<SimpleAIControl>().First();
        // Seeded again so that the forty draws do not depend on how many random numbers the three
        // seconds used up.
        Rng.InitState(3);
        int zombieTargets = 0;
        for (int i = 0; i < 40; i++)
            if (control.GetRandomTarget() is { } target && zombies.Contains(target)) zombieTargets++;
        // Between 1 and 39 means that zombies are chosen at least once, but not on every draw.
        Assert.InRange(zombieTargets, 1, 39);
    }

    [Theory]
    [InlineData(1u)]
    [InlineData(2u)]
    [InlineData(7u)]
    [InlineData(10u)]
    [InlineData(12u)]
    public void Shipped_levels_play_for_a_while_without_errors(uint id)
    {
        // Capturing starts before the level is built, so errors logged while loading count as
        // well.
        using var log = Engine.Platform.PlatformLog.Capture();
        var level = BuildShipped(id);
        _world.Game.LaunchLevel();
        _world.Host.RunSeconds(4f);
        Assert.Empty(log.At(Engine.Platform.LogLevel.Error));
        // A car below -0.5 has sunk or fallen through the ground, and one above 3 has been thrown
        // into the air.
        foreach (var car in level.CharactersContainer.AllCharacters)
            Assert.InRange(car.Transform.Position.Y, -0.5f, 3f);
    }

    // The opponents collect the level's coins and zombies, so a player who never drags ends outside the three richest.
    [Theory]
    [InlineData(12u, 1)]
    [InlineData(20u, 3)]
    public void A_score_level_is_lost_without_playing(uint id, int seed)
    {
        Engine.Rng.InitState(seed);
        var level = BuildShipped(id);
        Assert.Equal(EnumGameMode.SCORE, level._gameMode);
        _world.Game.LaunchLevel();
        // Runs for up to 60 simulated seconds, one at a time, and stops as soon as the level is
        // decided.
        for (int i = 0; i < 60 && _victories + _loses == 0; i++) _world.Host.RunSeconds(1f);
        Assert.Equal((0, 1), (_victories, _loses));
    }

    [Theory]
    [InlineData(null, "Rookie")]        // nothing worn: the spawn point's skin
    [InlineData("@Cars/bulldog", "Bulldog")]
    public void The_player_car_wears_the_equipped_skin_and_opponents_keep_theirs(string? equipped, string playerModel)
    {
        Save.Inventory.UseItems(_world.Root.Configs);
        // Save.Inventory is static, so an empty save is loaded before the test and again in the
        // finally block; otherwise an equipped skin would leak into later tests.
        Save.Inventory.Load(new DataGame());
        if (equipped is not null)
        {
            uint id = _world.Root.Configs!.Get<ConfCarSkin>(equipped).id;
            // The item is added to the inventory before it is equipped.
            Save.Inventory.AddPurchaseItem(id, 1u);
            Save.Inventory.TryEquipItem(id);
        }
        try
        {
            var level = BuildShipped(1);
            var cars = level.CharactersContainer.AllCharacters;
            // Instantiated objects carry "(Clone)" in their names, which is removed to get the
            // model's own name.
            string ModelOf(Character car) => car.Model!.SceneObject.Name.Replace("(Clone)", "");
            Assert.Equal(playerModel, ModelOf(cars[0]));
            // Child 1 is the spawn point of the second car, so its configured skin gives the
            // health that cars[1] must have despite the player's equipped skin.
            var opponentSkin = _world.Root.Configs!.Get<ConfCarSkin>(level._spawners!.GetChild(1).SceneObject.GetComponent<CharacterSpawner>()!._confPath);
            Assert.Equal(opponentSkin.stats.health, cars[1].MaxHealth);
            if (equipped is not null) Assert.Equal(_world.Root.Configs.Get<ConfCarSkin>(equipped).stats.health, cars[0].MaxHealth);
        }
        finally
        {
            Save.Inventory.Load(new DataGame());
        }
    }

    /// <summary>
    /// Creates a shipped level by id, has the session adopt it and initialises it, in that order,
    /// but leaves LaunchLevel to the caller. The global:: prefix is needed because this namespace
    /// ends in Level, which would otherwise hide the type of that name.
    /// </summary>
    global::Level BuildShipped(uint id)
    {
        _world.Session.CreateLevel(id);
        var level = _world.Level;
        _world.Session.Adopt(level);
        level.Init();
        return level;
    }
}
