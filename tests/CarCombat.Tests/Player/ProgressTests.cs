/*
 * Checks which level a player gets next: first the tutorial levels, then the configured default
 * list, then lists drawn from patterns of level types. PlayerProgress reads the catalogue from the
 * static GameSettings, which a PlayerWorld loads in its constructor, so the world must exist
 * before any progress object is made. Most tests start with NewGame or a hand-filled DataGame and
 * step on with IncLevel, and Restart passes the state through a save record. The last tests cover
 * the checks on catalogues and builder arguments.
 */
using Zentrova.Autogen;

namespace CarCombat.Tests.Player;

public sealed class ProgressTests : IDisposable
{
    const EnumLevelType C = EnumLevelType.COMMON, B = EnumLevelType.BOSS, P = EnumLevelType.PVP;

    PlayerWorld _world = new();

    public void Dispose() => _world.Dispose();

    void Catalogue(int tutorials, uint[]? defaults = null, params EnumLevelType[][] patterns)
    {
        // The old world goes first because its disposal resets shared statics such as the item
        // store. In the other order it would wipe what the new world has just installed.
        _world.Dispose();
        _world = new PlayerWorld(TestCatalogue.Levels(tutorials, defaults, patterns));
    }

    /// <summary>
    /// Plays a save and a restart in memory. The returned object is new, so it carries only what
    /// the record holds; event handlers added to the old one are gone.
    /// </summary>
    static PlayerProgress Restart(PlayerProgress progress)
    {
        var data = new DataGame();
        progress.Save(data);
        var next = new PlayerProgress();
        next.Load(data);
        return next;
    }

    /// <summary>
    /// Loading an empty record is what puts a new progress at its first level.
    /// </summary>
    static PlayerProgress NewGame()
    {
        var progress = new PlayerProgress();
        progress.Load(new DataGame());
        return progress;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Tutorial_then_default_list_then_patterns(bool restartAfterEachLevel)
    {
        var progress = NewGame();
        int tutorialEvents = 0;
        var played = new List<uint>();
        for (int i = 0; i < 6; i++)
        {
            played.Add(progress.LevelId);
            // Without restarts the handlers pile up on one object, with restarts each new object
            // gets its first one here. A total of one therefore means that the event fired only on
            // leaving level 1, when a single handler was attached; a later firing would add more.
            progress.TutorialComplete += () => tutorialEvents++;
            progress.IncLevel();
            if (restartAfterEachLevel) progress = Restart(progress);
        }

        Assert.Equal(new uint[] { 1, 10, 11, 12 }, played.GetRange(0, 4));
        // The fifth level is the first of a pattern list and is drawn at random from the common
        // levels, so only membership can be checked. The sixth is the boss slot, for which 20 is
        // the only outcome.
        Assert.Contains(played[4], new uint[] { 10, 11, 12 });
        Assert.Equal(20u, played[5]);
        Assert.Equal(1, tutorialEvents);
    }

    [Fact]
    public void Without_tutorial_levels_the_game_starts_on_the_default_list()
    {
        Catalogue(tutorials: 0);
        var progress = NewGame();
        progress.TutorialComplete += () => Assert.Fail("no tutorial to complete");
        Assert.Equal(0, GameSettings.Levels.TutorialLenght);
        Assert.Equal(10u, progress.LevelId);
        progress.IncLevel();
        Assert.Equal(11u, progress.LevelId);
    }

    [Fact]
    public void A_pattern_of_one_level_draws_a_new_list_after_every_level()
    {
        Catalogue(tutorials: 0, defaults: new uint[] { 10 }, new[] { B });
        var progress = NewGame();
        // Leaves the single default level 10 and enters the pattern phase, whose list holds one
        // boss level.
        progress.IncLevel();
        var first = progress.Sequence;
        Assert.Equal(20u, progress.LevelId);
        progress.IncLevel();
        Assert.Equal(20u, progress.LevelId);
        // Both lists contain just level 20, so the level number cannot show that a new one was
        // drawn. Comparing references can, and the position must be back at zero.
        Assert.NotSame(first, progress.Sequence);
        Assert.Equal(0u, progress.PositionInSequence);
    }

    [Fact]
    public void More_picks_of_a_type_than_levels_repeat_from_the_full_list()
    {
        Catalogue(tutorials: 0, defaults: null, new[] { P, P, C });
        var list = SequenceBuilder.BuildByPattern(new[] { P, P, C });
        // The pattern asks for two PVP levels while only level 40 exists. Once the shuffled supply
        // is used up the builder draws from the full list again, so 40 comes twice and the list
        // still has three entries.
        Assert.Equal(new uint[] { 40, 40 }, list.GetRange(0, 2));
        Assert.Equal(3, list.Count);
    }

    [Fact]
    public void A_restart_right_after_the_tutorial_does_not_replay_it()
    {
        var data = new DataGame();
        // One completed level and no stored list is the state right after the tutorial. Loading
        // has to derive the default list from the count alone and start it at level 10.
        data.progress.completed = 1;
        var progress = new PlayerProgress();
        progress.Load(data);
        Assert.Equal(10u, progress.LevelId);
        progress.IncLevel();
        Assert.Equal(11u, progress.LevelId);
    }

    /// <summary>
    /// Ten completed levels lie beyond the one tutorial and three default levels, so these rows are
    /// in the pattern phase. The second row's position 2 equals its list length, so nothing is left
    /// to play; the third names level 99, which the catalogue lacks.
    /// </summary>
    public static TheoryData<uint, uint[], uint, bool> PatternRecords => new()
    {
        // completed, stored list, stored position, kept
        { 10, new uint[] { 11, 20, 12 }, 1, true },
        { 10, new uint[] { 11, 20 }, 2, false },
        { 10, new uint[] { 11, 99 }, 0, false },
    };

    [Theory]
    [MemberData(nameof(PatternRecords))]
    public void A_loaded_pattern_phase_keeps_its_list_unless_it_is_spent_or_names_unknown_levels(uint completed, uint[] list, uint position, bool kept)
    {
        var data = new DataGame();
        data.progress.completed = completed;
        data.progress.sequence.AddRange(list);
        data.progress.position = position;
        var progress = new PlayerProgress();
        progress.Load(data);

        if (kept)
        {
            Assert.Equal(list, progress.Sequence);
            Assert.Equal(list[position], progress.LevelId);
            return;
        }
        Assert.Equal(0u, progress.PositionInSequence);
        // A rejected list is replaced by a freshly drawn one: two entries, a common level and then
        // a boss, played from position zero.
        Assert.Equal(2, progress.Sequence.Count);
        Assert.Contains(progress.LevelId, new uint[] { 10, 11, 12 });
    }

    [Fact]
    public void Saving_never_hands_out_the_configured_default_list()
    {
        var progress = NewGame();
        progress.IncLevel();
        progress = Restart(progress);
        var data = new DataGame();
        progress.Save(data);
        // Emptying the saved list stands for any later change to the record. If Save had passed on
        // the configured list itself, this would empty the catalogue for the rest of the run.
        data.progress.sequence.Clear();
        Assert.Equal(new uint[] { 10, 11, 12 }, GameSettings.Levels.DefaultSequence);
        // Neither the saved list nor the live one is the configured list itself.
        Assert.NotEmpty(progress.Sequence);
        Assert.NotSame(SequenceBuilder.BuildDefault(), progress.Sequence);
    }

    public static TheoryData<string, string> BrokenCatalogues => new()
    {
        { "tutorial in default", "Default sequence has tutorial level." },
        { "no pattern", "The level catalogue has no custom pattern." },
        { "pattern type without levels", "Level pattern 0 asks for REWARD levels, but the catalogue has none." },
        { "empty pattern", "Level pattern 0 is empty." },
        { "empty default with tutorials", "Default sequence is empty while the catalogue has tutorial levels." },
        { "unknown default level", "Default sequence names level 77, which the catalogue lacks." },
    };

    [Theory]
    [MemberData(nameof(BrokenCatalogues))]
    public void A_broken_catalogue_is_refused_with_a_clear_message(string fault, string message)
    {
        var config = TestCatalogue.Levels();
        switch (fault)
        {
            // Level 1 is the tutorial level, and the default list may not contain one.
            case "tutorial in default": config.original.Add(1); break;
            case "no pattern": config.customPatterns.Clear(); break;
            case "pattern type without levels":
                // Both steps are needed: the REWARD levels are removed, then pattern 0 is made to
                // ask for one. Removing them alone would leave a catalogue whose patterns may
                // never need them.
                config.levels.RemoveAll(l => l.levelType == EnumLevelType.REWARD);
                config.customPatterns[0].sequence.Add(EnumLevelType.REWARD);
                break;
            case "empty pattern": config.customPatterns[0].sequence.Clear(); break;
            case "empty default with tutorials": config.original.Clear(); break;
            case "unknown default level": config.original.Add(77); break;
        }
        // The checks run in the constructor, so a bad catalogue is refused before it can replace
        // the settings in use.
        var e = Assert.Throws<InvalidOperationException>(() => new LevelSettings(config));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void Pattern_builders_check_their_arguments()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => SequenceBuilder.BuildByPattern(new[] { (EnumLevelType)9 }));
        var e = Assert.Throws<ArgumentNullException>(() =>
            SequenceBuilder.AddRandomLevelToShuffle(new List<LevelData>(), null!, EnumLevelType.COMMON));
        // Only the second argument is null, so the reported name shows which parameter was
        // rejected.
        Assert.Equal("shuffled", e.ParamName);
    }
}
