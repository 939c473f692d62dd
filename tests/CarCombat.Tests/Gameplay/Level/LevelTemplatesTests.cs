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
            var ground = template.Transform.Find("Ground")!.SceneObject;
            Assert.Equal(Layers.NameToLayer("Ground"), ground.Layer);
            Assert.Equal(0f, ground.GetComponent<BoxCollider>()!.Material!.Friction);
            bool zombies = level._gameMode == EnumGameMode.KILL_ALL_ZOMBIE;
            Assert.Equal(zombies, template.GetComponentInChildren<NavArea>(true) is not null);
            Assert.Equal(zombies, template.GetComponentInChildren<ZombieSpawner>(true) is not null);
        }
    }
}
