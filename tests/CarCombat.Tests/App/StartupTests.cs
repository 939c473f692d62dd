/*
 * Runs the game's start-up on the fixture's host and checks what it leaves behind: bar values,
 * loaded scenes, log lines and saves. The constructor puts just the scene files and one folder
 * under the fixture's root; a test whose start-up has to get through calls ShipBundle first to add
 * the rest. Loading scene 0 boots through the loader and its bar, while loading scene 1 starts the
 * game scene without them. Dispose resets the static facades, since they outlive a test.
 */
using CarCombat.Tests.Foundation;
using Engine;
using Engine.Platform;
using KYV;

namespace CarCombat.Tests.App;

public class StartupTests : ResourceFixture
{
    public StartupTests()
    {
        foreach (var scene in Directory.GetFiles(Path.Combine(RepoAssets, "Scenes"), "*.json"))
            WriteFile(Path.Combine("Scenes", Path.GetFileName(scene)), File.ReadAllText(scene));
        // Scene "game" holds the publisher layer's template.
        foreach (var file in Directory.GetFiles(Path.Combine(RepoAssets, "Pelloq")))
            WriteFile(Path.Combine("Pelloq", Path.GetFileName(file)), File.ReadAllText(file));
        SceneFiles.RegisterAll(Host.Loop.Scenes);
    }

    // The start-up fills the presentation facades; the next test's loop starts them afresh.
    public override void Dispose()
    {
        Sound.Reset();
        TimeManager.Reset();
        CameraManager.Reset();
        base.Dispose();
    }

    /// <summary>
    /// Call it once per test and before damaging a file: the bundle's first copy throws if the
    /// target exists, and the later copies overwrite whatever is there, including what the
    /// constructor wrote.
    /// </summary>
    void ShipBundle()
    {
        var bundle = Path.Combine(RepoAssets, G.BundlePath);
        var target = Path.Combine(Root, G.BundlePath);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.Copy(bundle, target);
        // The start-up ends by building the first level under the lobby's windows, which reach most of the content.
        foreach (var folder in Directory.GetDirectories(RepoAssets))
            foreach (var file in Directory.GetFiles(folder, "*", SearchOption.AllDirectories))
            {
                var copy = Path.Combine(Root, Path.GetRelativePath(RepoAssets, file));
                Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
                File.Copy(file, copy, true);
            }
        foreach (var file in Directory.GetFiles(RepoAssets))
            File.Copy(file, Path.Combine(Root, Path.GetFileName(file)), true);
        // Drops what was cached before the copy, so the next loads read the new files.
        Resources.ClearCache();
    }

    /// <summary>Boots from scene 0 and records every value the bar shows, until nothing changes for a while.</summary>
    List<float> BootAndWatchBar(int frames = 120)
    {
        // Recording starts before the first frame, so the list opens with the bar's initial value.
        // It ends after the given number of frames or once the view is destroyed, and a value that
        // stays for several frames is listed once.
        Host.Loop.Scenes.Load(0);
        var view = Scenes.FindFirst<LoaderView>()!;
        var shown = new List<float> { view.Amount };
        for (int i = 0; i < frames && view.IsAlive(); i++)
        {
            Host.Step();
            // The last value is read even from a view that the boot scene's unload just destroyed.
            if (view.Amount != shown[^1]) shown.Add(view.Amount);
        }
        return shown;
    }

    [Fact]
    public void Boot_fills_the_bar_in_order_then_unloads_the_boot_scene()
    {
        ShipBundle();
        using var log = PlatformLog.Capture();
        var shown = BootAndWatchBar();

        // The whole list is compared, so a skipped, extra or reordered step fails here even if the
        // bar ends full.
        Assert.Equal([0f, 0.1f, 0.2f, 0.5f, 1f], shown);
        Host.Step(3);
        Assert.Equal(1, Host.Loop.Scenes.LoadedCount);
        Assert.Equal("game", Host.Loop.Scenes.Active!.Name);
        Assert.Null(Scenes.FindFirst<LoaderView>());
        var g = Singleton<G>.Instance!;
        Assert.True(g.Configs!.Count > 0);
        Assert.NotNull(g.Game!.Session.Level);
        Assert.Empty(log.At(LogLevel.Error));
        // A new player owns and wears the starter car from the first run.
        var starter = g.Configs.Get<Zentrova.Autogen.ConfCarSkin>(StarterCar.SkinAlias);
        Assert.True(Save.Inventory.IsPurchasedItem(starter.id) && Save.Inventory.IsEquippedItem(starter.id));
    }

    [Fact]
    public void A_damaged_sound_plays_as_silence_and_the_start_up_goes_on()
    {
        ShipBundle();
        var wav = Path.Combine(Root, "Sounds", "Win.wav");
        // Thirty bytes end inside the usual 44-byte WAV header, so no sample data is left.
        File.WriteAllBytes(wav, File.ReadAllBytes(wav)[..30]);
        using var log = PlatformLog.Capture();
        var shown = BootAndWatchBar();

        Assert.Equal(1f, shown[^1]);
        Assert.Empty(log.At(LogLevel.Error));
        // The damage must be reported exactly once, as a warning that names the file; the check
        // above rules out errors.
        Assert.Single(log.At(LogLevel.Warning), w => w.Message.Contains("Sounds/Win.wav", StringComparison.Ordinal));
        // The bank holds the clip under its name; playing it is silent and harmless.
        Sound.Play("Win");
        Host.Step();
    }

    [Fact]
    public void A_level_that_cannot_be_built_is_reported_and_the_next_one_is_played()
    {
        ShipBundle();
        using var dir = DataDirectory.UseTemporary();
        // The JSON breaks off in the middle of an object, so it cannot be parsed. It has to be
        // written after ShipBundle, which would put the good level back over it.
        File.WriteAllText(Path.Combine(Root, "Levels", "Level1.json"), "{ \"name\": \"Level1\", \"components\": [ { \"type\": ");
        Resources.ClearCache();
        using var log = PlatformLog.Capture();
        Host.Loop.Scenes.Load(1);
        Host.Step(5);

        var game = Singleton<G>.Instance!.Game!;
        Assert.NotNull(game.Session.Level);
        Assert.NotEqual("Level 1", game.Session.Level!.SceneObject.Name);
        // The broken level counts as completed although nobody played it, which is how the game
        // gets past it. The temporary data directory keeps earlier progress out of this count.
        Assert.Equal(1u, Save.Progress.CompletedLevels);
        Assert.Single(log.At(LogLevel.Error), l => l.Message.Contains("Levels/Level1", StringComparison.Ordinal) && l.Message.Contains("moving on", StringComparison.Ordinal));

        game.LaunchLevel();
        Host.Step(3);
        Assert.True(game.Session.Level.IsAlive());
    }

    [Fact]
    public void The_lobby_makes_the_level_end_windows_before_the_first_level_ends()
    {
        ShipBundle();
        BootAndWatchBar();
        Host.Step(3);
        var windows = Singleton<G>.Instance!.Windows!;
        // The windows must exist and be hidden: if one had not been made yet, the call on null
        // would throw and fail the test.
        Assert.False(windows.GetWindow<WinWindow>()!.IsVisible());
        Assert.False(windows.GetWindow<LoseWindow>()!.IsVisible());
        Assert.True(windows.IsWindowVisible<MainWindow>());
    }

    [Fact]
    public void Start_up_waits_for_the_game_scene_to_be_active()
    {
        ShipBundle();
        // Another scene stays active while "game" is loaded beside it: however long that lasts, nothing starts.
        Host.Loop.Scenes.Register(7, "elsewhere", _ => { });
        Host.Loop.Scenes.Load(7);
        // Loading additively keeps scene 7 loaded and active, so the game scene is present without
        // being the active one.
        Host.Loop.Scenes.Load(1, additive: true);
        var g = Scenes.FindFirst<G>()!;
        Host.Step(10);
        // Configs stands for the start-up's progress: it stays null through ten frames here and is
        // filled only after the scene is made active below.
        Assert.Null(g.Configs);
        Host.Loop.Scenes.SetActive(Host.Loop.Scenes.GetByName("game")!);
        Assert.True(Host.RunUntil(() => g.Configs is not null, 120));
        Assert.Equal("game", Host.Loop.Scenes.Active!.Name);
    }

    [Fact]
    public void A_failing_step_ends_the_start_up_with_the_bar_at_its_last_value()
    {
        // ShipBundle is left out on purpose: the missing bundle is what makes a step fail.
        using var dir = DataDirectory.UseTemporary();
        using var log = PlatformLog.Capture();
        var shown = BootAndWatchBar();

        // The bar reaches 0.1 and stays there, and both scenes remain loaded, because the boot
        // scene is unloaded only after a start-up that gets through.
        Assert.Equal([0f, 0.1f], shown);
        Assert.Equal(2, Host.Loop.Scenes.LoadedCount);
        Assert.True(Scenes.FindFirst<LoaderView>()!.IsAlive());
        Assert.True(log.Contains(LogLevel.Error, "No such resource file ext_config/configs/packed_bundle"));
        var message = Scenes.FindFirst<LoaderView>()!.Message;
        Assert.Contains("could not start", message);
        Assert.Contains("No such resource file ext_config/configs/packed_bundle", message);
        Assert.Contains(PlatformLog.FilePath!, message);
        // Closing that screen ends the run as failed.
        Assert.Equal(1, Host.Loop.ExitCode);

        // A pause now has no game state to write: the game's logger warns and nothing is saved.
        Assert.False(Singleton<G>.Instance!.SaveGameState());
        Assert.Contains(" 0(0) G.SaveGameState: No game state to save yet", Log.GetHistory());
        Assert.False(File.Exists(GameData.DefaultDataFile));
    }

    [Fact]
    public void Game_scene_alone_starts_through_the_null_loader()
    {
        ShipBundle();
        // These properties are static and could hold objects from an earlier test, so they are set
        // here for the type checks at the end to judge this run alone.
        TimeRewards.Offline = new NullTimeReward();
        TimeRewards.Daily = new NullTimeReward();
        using var log = PlatformLog.Capture();
        Host.Loop.Scenes.Load(1);
        var g = Scenes.FindFirst<G>()!;
        Host.Step(5);
        Assert.NotNull(g.Configs);
        // No loader exists when scene 1 is loaded directly, yet the configs above are filled, so
        // the start-up does not depend on one.
        Assert.Null(Singleton<Loader>.Instance);
        Assert.Equal(1, Host.Loop.Scenes.LoadedCount);
        // The first level is built and the lobby shown...
        Assert.NotNull(g.Game!.Session.Level);
        Assert.Equal(0, Host.Loop.ExitCode);
        // ...while the outside-service step never ran and the time rewards kept their placeholders.
        Assert.False(log.Contains(LogLevel.Info, "SDK.LoadGameAnalytics"));
        Assert.IsType<NullTimeReward>(TimeRewards.Offline);
        Assert.IsType<NullTimeReward>(TimeRewards.Daily);
    }

    [Fact]
    public void Pause_and_quit_save_while_resume_does_not()
    {
        ShipBundle();
        Host.Loop.Scenes.Load(1);
        Host.Step(5);
        // Capturing starts after the boot, so only the pause, the resume and the quit can add
        // lines. The pause saves once, the resume not at all and the quit once, which gives the
        // two expected below.
        using var log = PlatformLog.Capture();
        Host.Pause(true);
        Host.Pause(false);
        Host.Quit();
        Assert.Equal(2, log.Lines.Count(l => l.Message.Contains("G.SaveGameState: Save game state loaded successful.", StringComparison.Ordinal)));
        Assert.True(File.Exists(GameData.DefaultDataFile));
        // Called after the count, so its own log line does not disturb it.
        Assert.True(Singleton<G>.Instance!.SaveGameState());
    }

    [Fact]
    public void Close_with_one_scene_loaded_does_nothing()
    {
        Host.Loop.Scenes.Load(0);
        var loader = Scenes.FindFirst<Loader>()!;
        // Called before any frame has run, while scene 0 is the only one loaded. If Close unloaded
        // it, the count after the step would no longer be 1.
        loader.Close();
        Host.Step();
        Assert.Equal(1, Host.Loop.Scenes.LoadedCount);
    }
}
