/*
 * Checks buff levels as the settings and the save data see them together: GameSettings.Buffs holds
 * the configured progressions, and Save.Buffs holds the bought levels that each Buff reports. The
 * world installs a small catalogue first, then the constructor loads an empty game so that every
 * test starts at level zero.
 */
using Zentrova.Autogen;

namespace CarCombat.Tests.Player;

public sealed class BuffTests : IDisposable
{
    /// <summary>
    /// Speed has 3 levels and money 1. Knockback is left out on purpose, as the unconfigured type
    /// for the tests below.
    /// </summary>
    readonly PlayerWorld _world = new(buffs: TestCatalogue.Buffs((EnumBuffType.BUFF_SPEED, 3), (EnumBuffType.BUFF_MONEY, 1)));

    public BuffTests() => Save.Buffs.Load(new DataGame());

    public void Dispose() => _world.Dispose();

    Buff Speed => GameSettings.Buffs.TryGet(EnumBuffType.BUFF_SPEED, out var b) ? b! : throw new InvalidOperationException();

    [Fact]
    public void A_fresh_game_has_every_buff_at_level_zero_and_upgradable()
    {
        foreach (var buff in GameSettings.Buffs.All)
        {
            Assert.Equal(0, buff.GetCurrentLevel());
            Assert.True(buff.CanUpgrade());
        }
        Assert.False(GameSettings.Buffs.TryGet(EnumBuffType.BUFF_KNOCKBACK, out var none));
        Assert.Null(none);
    }

    [Fact]
    public void Buying_past_the_top_stays_at_the_top()
    {
        // Four purchases against three levels: the extra one is ignored without an exception.
        for (int i = 0; i < 4; i++) Save.Buffs.UpgradeLevel(EnumBuffType.BUFF_SPEED);
        Assert.Equal(3, Speed.GetCurrentLevel());
        Assert.False(Speed.CanUpgrade());
        // With the level at 3, asking for -1 returns the same entry as asking for 3.
        Assert.Equal(Speed.GetLevelInfo(3), Speed.GetLevelInfo(-1));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(8, 2)]
    public void Level_info_clamps_into_the_progression(int level, int entry)
    {
        // The entry is level - 1, held within 0 to 2. Levels 0 and 1 both cost 100, level 2 costs
        // 200, and level 8 falls back to the last entry at 300.
        Assert.Equal((uint)(100 * (entry + 1)), Speed.GetLevelInfo(level).price);
    }

    [Fact]
    public void Levels_of_types_no_longer_configured_survive_a_save()
    {
        var data = new DataGame();
        data.buffs.buffs.Add(new DataBuff { type = EnumBuffType.BUFF_KNOCKBACK, level = 4 });
        Save.Buffs.Load(data);
        var saved = new DataGame();
        Save.Buffs.Save(saved);
        // Knockback has no configuration here, yet its level 4 passes through load and save and
        // can still be read.
        Assert.Equal(4u, saved.buffs.buffs[0].level);
        Assert.Equal(4, Save.Buffs.GetLevel(EnumBuffType.BUFF_KNOCKBACK));
    }

    [Fact]
    public void A_duplicate_buff_stops_the_catalogue()
    {
        var e = Assert.Throws<InvalidOperationException>(() =>
            new BuffSettings(TestCatalogue.Buffs((EnumBuffType.BUFF_SPEED, 1), (EnumBuffType.BUFF_SPEED, 2))));
        Assert.Equal("The config contains a duplicate buff.", e.Message);
    }
}
