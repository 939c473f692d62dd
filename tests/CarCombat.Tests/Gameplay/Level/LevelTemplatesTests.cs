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
        var levels = _world.Root.Configs!.Get<ConfGameLevels>("@game_levels").levels;
        Assert.Equal(36, levels.Count);
        foreach (var entry in levels)
        {
            var path = string.Format(CultureInfo.InvariantCulture, LevelSettings.LevelTemplatePath, entry.levelID);
            var template = Templates.Load(path);
            var level = template.GetComponent<global::Level>();
            Assert.True(level is not null, path + " has no Level");
            Assert.NotNull(level!._spawners);
            var spawners = level._spawners!.SceneObject.GetComponentsInChildren<CharacterSpawner>(true);
            Assert.True(spawners.Length >= 2, path + " has too few spawn points");
            Assert.Equal(ControlType.HUMAN, spawners[0].ControlType);
            foreach (var spawner in spawners) Assert.NotNull(_world.Root.Configs.Get<ConfCarSkin>(spawner._confPath));
            var ground = template.Transform.Find("Arena/Ground")!.SceneObject;
            Assert.Equal(Layers.NameToLayer("Ground"), ground.Layer);
            Assert.Equal(0f, ground.GetComponent<BoxCollider>()!.Material!.Friction);
            foreach (var wall in new[] { "WallNorth", "WallSouth", "WallEast", "WallWest" })
                AssertBarrierAbove(template.Transform.Find("Arena/" + wall)!, path + " " + wall);
            bool zombies = level._gameMode == EnumGameMode.KILL_ALL_ZOMBIE;
            Assert.Equal(zombies, template.GetComponentInChildren<NavArea>(true) is not null);
            Assert.Equal(zombies, template.GetComponentInChildren<ZombieSpawner>(true) is not null);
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
        float bottom = barrier.Position.Y + (box.Center.Y - box.Size.Y * 0.5f) * wall.LossyScale.Y;
        float top = barrier.Position.Y + (box.Center.Y + box.Size.Y * 0.5f) * wall.LossyScale.Y;
        Assert.True(bottom <= wallTop + 0.01f && top >= wallTop + 3f, what + " barrier does not cover the wall's top");
    }
}
