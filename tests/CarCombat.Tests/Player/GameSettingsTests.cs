/*
 * Checks the stored sound and vibration switches and the lookups of LevelSettings. The switch
 * tests write preferences, call LoadPlayerSettings or a toggle, and then look at three places that
 * must agree: the GameSettings properties, the stored integers, and the Sound or haptics state.
 * The level tests build a configuration in memory and query it directly. The haptics driver and
 * sound state are static, so they are set up and undone around each test.
 */
using Engine;
using Engine.Platform;
using Zentrova.Autogen;

namespace CarCombat.Tests.Player;

public sealed class GameSettingsTests : IDisposable
{
    readonly PlayerWorld _world = new();
    readonly RecordingHapticsDriver _haptics = new();

    /// <summary>
    /// Installed before any test loads settings, so the recorder sees the value that loading
    /// applies.
    /// </summary>
    public GameSettingsTests() => Haptics.Driver = _haptics;

    /// <summary>
    /// Static state outlives the test object; without this the recorder and a muted Sound would
    /// carry over into the next test.
    /// </summary>
    public void Dispose()
    {
        Haptics.Driver = null!;
        Sound.Reset();
        _world.Dispose();
    }

    /// <summary>
    /// A null stands for a missing key. One missing key overrides the other's stored value: 0 with
    /// null gives true and true. With both present, any non-zero number such as 2 or 5 means on.
    /// </summary>
    [Theory]
    [InlineData(null, null, true, true)]
    [InlineData(0, null, true, true)]
    [InlineData(null, 0, true, true)]
    [InlineData(0, 0, false, false)]
    [InlineData(2, 0, true, false)]
    [InlineData(0, 5, false, true)]
    public void Stored_switches_are_read_and_a_missing_key_turns_both_on(int? vibration, int? sound, bool vibrationOn, bool soundOn)
    {
        Preferences.DeleteAll();
        if (vibration is { } v) Preferences.SetInt(GameSettings.VIBRATION_KEY, v);
        if (sound is { } s) Preferences.SetInt(GameSettings.SOUND_KEY, s);

        GameSettings.LoadPlayerSettings();

        Assert.Equal(vibrationOn, GameSettings.VibrationIsActive);
        Assert.Equal(soundOn, GameSettings.SoundIsActive);
        Assert.Equal(vibrationOn, _haptics.Enabled);
        Assert.Equal(vibrationOn, Vibration.IsVibrationEnabled());
        if (vibration is null || sound is null)
        {
            // The defaults are also written back, so a stored 0 becomes 1 when its partner is
            // missing.
            Assert.Equal(1, Preferences.GetInt(GameSettings.VIBRATION_KEY));
            Assert.Equal(1, Preferences.GetInt(GameSettings.SOUND_KEY));
        }
    }

    [Fact]
    public void Toggles_store_their_value_at_once_and_apply_it()
    {
        Preferences.DeleteAll();
        GameSettings.LoadPlayerSettings();
        // Loading may itself save, so the count is taken after it. Two toggles must then add at
        // least two saves.
        int saves = _world.Prefs.SaveCount;

        GameSettings.SoundToggle();
        GameSettings.VibrationToggle();

        // The fallback -1 keeps a missing key from passing as a stored 0.
        Assert.Equal(0, Preferences.GetInt(GameSettings.SOUND_KEY, -1));
        Assert.Equal(0, Preferences.GetInt(GameSettings.VIBRATION_KEY, -1));
        Assert.True(Sound.IsMuted);
        Assert.False(_haptics.Enabled);
        Assert.True(_world.Prefs.SaveCount >= saves + 2);
        GameSettings.SoundToggle();
        Assert.False(Sound.IsMuted);
    }

    [Fact]
    public void Level_lookups_use_the_first_entry_and_name_a_missing_level()
    {
        var config = TestCatalogue.Levels();
        config.levels.Add(TestCatalogue.Level(7, EnumLevelType.COMMON, timer: 12, fog: "#102030"));
        // A second entry for id 7: timer lookups must give 12 and not 99, while GetIDsBy lists 7
        // twice.
        config.levels.Add(TestCatalogue.Level(7, EnumLevelType.COMMON, timer: 99));
        config.levels.Add(TestCatalogue.Level(8, EnumLevelType.COMMON, fog: "blue"));
        var levels = new LevelSettings(config);

        Assert.Equal(12f, levels.GetLevelTimerById(7));
        Assert.Equal(Color.ParseHtml("#102030"), levels.GetLevelFogColor(7));
        // "blue" is not accepted as a colour, so the level falls back to the same default that
        // level 10 yields.
        Assert.Equal(Color.ParseHtml("#8EC5FD"), levels.GetLevelFogColor(8));
        Assert.Equal(Color.ParseHtml("#8EC5FD"), levels.GetLevelFogColor(10));
        var e = Assert.Throws<KeyNotFoundException>(() => levels.GetLevelTimerById(555));
        Assert.Contains("555", e.Message);
        Assert.Equal("conditional", Assert.Throws<ArgumentNullException>(() => levels.GetBy(null!)).ParamName);
        Assert.Equal("conditional", Assert.Throws<ArgumentNullException>(() => levels.GetIDsBy(null!)).ParamName);
        Assert.Equal(new uint[] { 10, 11, 12, 7, 7, 8 }, levels.GetIDsBy(l => l.Type == EnumLevelType.COMMON));
    }

    [Fact]
    public void A_random_pattern_is_one_of_the_configured_ones()
    {
        var config = TestCatalogue.Levels(1, null, new[] { EnumLevelType.BOSS }, new[] { EnumLevelType.PVP });
        var levels = new LevelSettings(config);
        // A fixed seed makes the 40 draws the same on each run.
        Engine.Rng.InitState(11);
        var seen = new HashSet<int>();
        for (int i = 0; i < 40; i++)
        {
            var pattern = levels.GetRandomPattern();
            // Compared by reference, so a copy of a pattern would give -1 and fail.
            int index = Array.FindIndex(new[] { config.customPatterns[0].sequence, config.customPatterns[1].sequence }, p => ReferenceEquals(p, pattern));
            Assert.NotEqual(-1, index);
            seen.Add(index);
        }
        // Every configured pattern comes up, not just the first.
        Assert.Equal(2, seen.Count);
    }
}
