/*
 * Checks boss cars in two ways: as data in the shipped levels and as spawned objects. The data
 * test reads spawn points straight from the level templates and compares the skins they name with
 * each other and with the shop. The spawn test builds a boss and a plain car from the same skin,
 * so their differences come from the boss settings. Both use the configuration store that
 * LevelWorld provides through its root.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Zentrova.Autogen;

namespace CarCombat.Tests.Gameplay.Level;

public class BossTests : IDisposable
{
    readonly LevelWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Pairs each level's configuration row with the spawn points in its template, inactive ones
    /// included. The sequence is lazy and loads a template per row, so the caller turns it into a
    /// list before going through it twice.
    /// </summary>
    static IEnumerable<(ConfLevelData Level, CharacterSpawner[] Spawns)> ShippedLevels(Zentrova.Config.Configs store)
    {
        foreach (var entry in store.Get<ConfGameLevels>("@game_levels").levels)
        {
            var template = Templates.Load(string.Format(CultureInfo.InvariantCulture, LevelSettings.LevelTemplatePath, entry.levelID));
            yield return (entry, template.GetComponentsInChildren<CharacterSpawner>(true));
        }
    }

    [Fact]
    public void Every_boss_level_has_its_own_boss_stronger_than_its_other_cars_and_no_other_level_has_one()
    {
        var store = _world.Root.Configs!;
        var sold = store.Get<ConfBaseShop>("@market/skins").confItems.Select(i => i.itemAmount.protoId).ToHashSet();
        // Filled by the first pass and read by the second, which has to wait until the boss skins
        // of all levels are known.
        var bossSkins = new HashSet<string>();
        var levels = ShippedLevels(store).ToList();
        foreach (var (level, spawns) in levels)
        {
            var bosses = spawns.Where(s => s.IsBoss).ToList();
            if (level.levelType != EnumLevelType.BOSS)
            {
                Assert.True(bosses.Count == 0, "level " + level.levelID + " is no boss level but has a boss");
                continue;
            }
            var boss = Assert.Single(bosses);
            Assert.Equal(ControlType.AI, boss.ControlType);
            // Add returns false for a skin that is already present, which is how a boss shared by
            // two levels is caught.
            Assert.True(bossSkins.Add(boss._confPath), boss._confPath + " is the boss of two levels");
            var stats = store.Get<ConfCarSkin>(boss._confPath);
            // A boss's car must not be on sale, so its id may not be among the shop's skin items.
            Assert.DoesNotContain(stats.id, sold);
            Assert.True(boss._startCoins > 0, "the boss of level " + level.levelID + " carries no purse");
            foreach (var other in spawns.Where(s => s != boss))
            {
                var o = store.Get<ConfCarSkin>(other._confPath).stats;
                // Health has to be strictly higher, while damage per velocity may be equal.
                Assert.True(stats.stats.health > o.health && stats.stats.damagePerVelocity >= o.damagePerVelocity,
                    "the boss of level " + level.levelID + " is not stronger than " + other._confPath);
            }
        }
        // A boss's car appears in no level but its own.
        foreach (var (level, spawns) in levels)
            foreach (var spawn in spawns.Where(s => !s.IsBoss))
                Assert.DoesNotContain(spawn._confPath, bossSkins);
    }

    [Fact]
    public void A_boss_spawns_larger_with_the_boss_mark_and_its_purse_and_a_plain_car_does_not()
    {
        // Both cars use the same skin path, so the boss flag alone has to explain the difference
        // in size and mark.
        Character SpawnAt(bool boss, float x)
        {
            var point = new SceneObject(boss ? "BossSpawn" : "PlainSpawn");
            point.Transform.Position = new Vector3(x, 0.2f, 0f);
            var spawner = point.AddComponent<CharacterSpawner>();
            spawner._confPath = "@Bosses/dune_titan";
            spawner._boss = boss;
            spawner._startCoins = boss ? 30 : 0;
            return spawner.Spawn();
        }
        var ground = new SceneObject("Ground") { Layer = Layers.NameToLayer("Ground") };
        // The box is one unit high and centred at -0.5, which puts its top at y = 0; the cars
        // start 0.2 above it.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
        var plain = SpawnAt(false, 0f);
        var boss = SpawnAt(true, 6f);
        _world.Host.Step();

        static Vector3 Size(Character car) => car.Model!.SceneObject.GetComponent<BoxCollider>()!.Bounds.Size;
        // Width and length must each grow by more than a fifth; height is not compared.
        Assert.True(Size(boss).X > Size(plain).X * 1.2f && Size(boss).Z > Size(plain).Z * 1.2f, $"{Size(boss)} against {Size(plain)}");
        Assert.NotNull(boss.Transform.FindRecursive(CharacterSpawner.BossMarkName));
        Assert.Null(plain.Transform.FindRecursive(CharacterSpawner.BossMarkName));
        // The start coins arrive as the car's score: 30 for the boss and 0 for the plain car.
        Assert.Equal((30, 0), (boss.CharacterScore, plain.CharacterScore));
        // The larger body still stands on the ground.
        boss.Init();
        plain.Init();
        _world.Host.RunSeconds(1f);
        Assert.True(boss.Movement.IsGrounded && plain.Movement.IsGrounded);
    }
}
