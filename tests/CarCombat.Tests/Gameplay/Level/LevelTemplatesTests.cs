/*
 * Checks the shipped level templates as data: they are loaded and inspected, but no level is built
 * or played. Each test walks the level list from the configs, turns a level's ID into a template
 * path, loads the template and asserts on its components, with the path in many of the messages.
 * LevelWorld has to be constructed first, since it sets the resource root, defines the layers and
 * loads the configs that these lookups use. xUnit makes a new instance for each test, so each gets
 * its own world and disposes it afterwards.
 */
using System.Globalization;
using CarCombat.Tests.Foundation;
using Engine;
using Zentrova.Autogen;

namespace CarCombat.Tests.Gameplay.Level;

public class LevelTemplatesTests : IDisposable
{
    readonly LevelWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Every_configured_level_loads_with_the_player_first_and_known_skins()
    {
        // The list comes from the configs rather than from a folder scan, so a listed level
        // without a usable template fails here.
        var levels = _world.Root.Configs!.Get<ConfGameLevels>("@game_levels").levels;
        Assert.Equal(36, levels.Count);
        foreach (var entry in levels)
        {
            var path = string.Format(CultureInfo.InvariantCulture, LevelSettings.LevelTemplatePath, entry.levelID);
            var template = Templates.Load(path);
            // The global:: prefix is needed because plain Level would resolve to this file's own
            // namespace.
            var level = template.GetComponent<global::Level>();
            Assert.True(level is not null, path + " has no Level");
            Assert.NotNull(level!._spawners);
            var spawners = level._spawners!.SceneObject.GetComponentsInChildren<CharacterSpawner>(true);
            Assert.True(spawners.Length >= 2, path + " has too few spawn points");
            // Order matters: the first spawner found under _spawners must be the human's, and the
            // count above guarantees at least one other driver.
            Assert.Equal(ControlType.HUMAN, spawners[0].ControlType);
            foreach (var spawner in spawners) Assert.NotNull(_world.Root.Configs.Get<ConfCarSkin>(spawner._confPath));
            var ground = template.Transform.Find("Arena/Ground")!.SceneObject;
            Assert.Equal(Layers.NameToLayer("Ground"), ground.Layer);
            Assert.Equal(0f, ground.GetComponent<BoxCollider>()!.Material!.Friction);
            foreach (var wall in new[] { "WallNorth", "WallSouth", "WallEast", "WallWest" })
                AssertBarrierAbove(template.Transform.Find("Arena/" + wall)!, path + " " + wall);
            var zombies = template.GetComponentInChildren<ZombieSpawner>(true);
            // The two must come together: a template with a zombie spawner needs a NavArea, and
            // one without must not carry it.
            Assert.Equal(zombies is not null, template.GetComponentInChildren<NavArea>(true) is not null);
            // A level won by destroying every zombie must have a last one.
            if (level._gameMode == EnumGameMode.KILL_ALL_ZOMBIE) Assert.True(zombies?._totalZombiesCount > 0, path + " has no zombie budget");
        }
    }

    [Fact]
    public void Shipped_levels_place_coins_and_traps_on_their_ground()
    {
        var levels = _world.Root.Configs!.Get<ConfGameLevels>("@game_levels").levels;
        int mines = 0, areaMines = 0, boxStacks = 0;
        foreach (var entry in levels)
        {
            var path = string.Format(CultureInfo.InvariantCulture, LevelSettings.LevelTemplatePath, entry.levelID);
            var template = Templates.Load(path);
            var level = template.GetComponent<global::Level>()!;
            // First throws when no box collider sits on an object named Ground, so such a template
            // fails before any placement is checked.
            var ground = template.GetComponentsInChildren<BoxCollider>(true).First(c => c.SceneObject.Name == "Ground");
            // Half the world scale equals half the ground's extent when its box has unit size: a
            // scale of 40 gives 20.
            var half = ground.Transform.LossyScale * 0.5f;
            var coins = template.GetComponentsInChildren<LootCoinOnLevel>(true);
            // Score levels need at least 10 coins, other modes at least 4.
            Assert.True(coins.Length >= (level._gameMode == EnumGameMode.SCORE ? 10 : 4), path + " has too few coins");
            var traps = template.GetComponentsInChildren<MineTrap>(true).Length;
            var areas = template.GetComponentsInChildren<AoeMineTrap>(true).Length;
            var stacks = template.GetComponentsInChildren<BoxDestructor>(true).Length;
            // Only tutorials may go without traps; elsewhere one of any of the three kinds is
            // enough.
            if (entry.levelType != EnumLevelType.TUTORIAL) Assert.True(traps + areas + stacks > 0, path + " has no trap");
            (mines, areaMines, boxStacks) = (mines + traps, areaMines + areas, boxStacks + stacks);
            foreach (var placed in template.GetComponentsInChildren<Component>(true))
            {
                if (placed is not (LootCoinOnLevel or MineTrap or AoeMineTrap or BoxDestructor)) continue;
                var p = placed.Transform.Position;
                // Positions are compared with the extents directly, which takes the ground as
                // centred on the world origin. With a half extent of 20, an item at 18.9 passes
                // and one at 19 fails, keeping a margin of one unit.
                Assert.True(MathF.Abs(p.X) < half.X - 1f && MathF.Abs(p.Z) < half.Z - 1f, path + ": " + placed.SceneObject.Name + " stands off the ground");
            }
        }
        // These totals span all levels, so a kind may be missing from many levels but not from the
        // whole set.
        Assert.True(mines > 0 && areaMines > 0 && boxStacks > 0);
    }

    [Fact]
    public void Turret_pickups_lie_only_where_there_are_zombies_to_shoot_and_in_every_zombie_hunt()
    {
        foreach (var entry in _world.Root.Configs!.Get<ConfGameLevels>("@game_levels").levels)
        {
            var path = string.Format(CultureInfo.InvariantCulture, LevelSettings.LevelTemplatePath, entry.levelID);
            var template = Templates.Load(path);
            bool zombies = template.GetComponentInChildren<ZombieSpawner>(true) is not null;
            bool turrets = template.GetComponentsInChildren<InteractableSpawner>(true)
                .Any(s => s._interactableTemplates.Contains(EnumInteractableItem.TURRET));
            // The rules run one way each: turrets require zombies, and a zombie hunt requires
            // turrets. A level with zombies in another mode may have turrets or not.
            if (!zombies) Assert.False(turrets, path + " offers turrets but has no zombies");
            if (template.GetComponent<global::Level>()!._gameMode == EnumGameMode.KILL_ALL_ZOMBIE) Assert.True(turrets, path + " hunts zombies without turrets");
        }
    }

    // A car launched at a wall must not ride over it: an unseen collider on the wall's layer rises well above it.
    static void AssertBarrierAbove(Transform wall, string what)
    {
        var barrier = wall.Find("Barrier");
        Assert.True(barrier is not null, what + " has no barrier");
        Assert.Equal(wall.SceneObject.Layer, barrier!.SceneObject.Layer);
        Assert.Null(barrier.SceneObject.GetComponent<Engine.Rendering.MeshRenderer>());
        var box = barrier.SceneObject.GetComponent<BoxCollider>()!;
        Assert.False(box.IsTrigger);
        float wallTop = wall.Position.Y + wall.LossyScale.Y * 0.5f;
        // The box's centre and size are local, so they are scaled by the wall's height scale,
        // which takes the barrier to add no scale of its own. With a wall at height 1 and scale 2,
        // the wall's top is 2; a barrier at height 1 with centre 2 and size 3 then runs from 2 to
        // 8.
        float bottom = barrier.Position.Y + (box.Center.Y - box.Size.Y * 0.5f) * wall.LossyScale.Y;
        float top = barrier.Position.Y + (box.Center.Y + box.Size.Y * 0.5f) * wall.LossyScale.Y;
        // The barrier must start no higher than the wall's top, within 0.01, so no gap opens
        // between them, and must reach at least 3 units above it.
        Assert.True(bottom <= wallTop + 0.01f && top >= wallTop + 3f, what + " barrier does not cover the wall's top");
    }
}
