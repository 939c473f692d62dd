using System.Collections;
using Engine;
using Engine.Platform;
using KYV;
using Zentrova.Autogen;
using Zentrova.Config;
using Zentrova.KYV.Core;

/// <summary>
/// The application root in scene "game", kept for the whole run. Once "game" is the active scene it
/// runs the start-up steps in order through the loading screen; an exception ends the start-up at
/// its step (the routine runner logs it) with the bar left where it was. Pausing and quitting save.
/// </summary>
public class G : Singleton<G>
{
    public const string GameSceneName = "game";
    public const string BundlePath = "ext_config/configs/packed_bundle";

    const float ServicesProgress = 0.2f;
    const float TimeRewardsProgress = 0.5f;
    const float LevelBuiltProgress = 1f;

    public const string WindowsPath = "Main/Windows";
    public const string GamePath = "Main/Game";

    public Configs? Configs { get; internal set; }

    /// <summary>The application root's configuration store, for models made after start-up; fails before it is loaded.</summary>
    public static Configs Store =>
        Instance?.Configs ?? throw new InvalidOperationException("The application root has no configuration store yet.");
    public WindowsController? Windows { get; internal set; }
    public GameLoop? Game { get; internal set; }

    readonly SDK _sdk = new();

    GameData? _gameData;
    bool _initStarted;

    // Routines start once the component is live, which is right after it wakes; the start-up runs once.
    protected override void OnEnable()
    {
        if (_initStarted) return;
        _initStarted = true;
        StartRoutine(SafeInit());
    }

    IEnumerator SafeInit()
    {
        while (Scenes.Active?.Name != GameSceneName) yield return null;
        StartRoutine(Init());
    }

    IEnumerator Init() => TaskRoutines.Await(InitAsync());

    async Task InitAsync()
    {
        try
        {
            await StartUpAsync();
        }
        catch (Exception e)
        {
            // The routine runner logs the exception; the loading screen tells the player where to look, and closing
            // it ends the run as failed.
            Singleton<Loader>.Instance?.ShowFailure(StartUpFailureText(e));
            if (EngineLoop.IsRunning) EngineLoop.Current.ExitCode = 1;
            throw;
        }
    }

    internal static string StartUpFailureText(Exception e) =>
        "The game could not start:\n" + e.Message + "\n\nDetails are in " + (PlatformLog.FilePath ?? "the log") + ".";

    async Task StartUpAsync()
    {
        LoadConfigs();
        LoadGameSettings();
        LoadGameState();

        var game = Assets.CreateImmortalAsync<GameLoop>(GamePath);
        var windows = Assets.CreateImmortalAsync<WindowsController>(WindowsPath);
        Game = await game;
        Windows = await windows;
        AcceptMetricaEvents();

        Windows.Init();
        CameraManager.Init();
        Sound.Init();
        Ads.Init();
        TimeManager.Init();
        ProductStatistics.Init();

        ILoader loader = (ILoader?)Singleton<Loader>.Instance ?? new NullLoader();
        await this.RunAsync(loader.Load(_sdk, ServicesProgress));
        await this.RunAsync(loader.Load(new TimeRewards(), TimeRewardsProgress));
        Game.Init();
        Game.CreateLevel();
        await this.RunAsync(loader.Load(null, LevelBuiltProgress));
        loader.Close();
        Game.StartRoutine(Game.WarmEndWindows());
    }

    // The analytics hooks for the game loop's Launch, Victory and Lose, made once and shared. A won level has
    // already advanced the progress, so all three report the number of the level that was played.
    internal static readonly Action LevelStartHook = static () => ReportLevel(EnumProductProgressStatus.START, 1, "Event: level_start {0}");
    internal static readonly Action LevelVictoryHook = static () => ReportLevel(EnumProductProgressStatus.COMPLETE, 0, "Event: level_finish (victory) {0}");
    internal static readonly Action LevelLoseHook = static () => ReportLevel(EnumProductProgressStatus.FAIL, 1, "Event: level_finish (lose) {0}");

    public void AcceptMetricaEvents()
    {
        Game!.Launch += LevelStartHook;
        Game.Victory += LevelVictoryHook;
        Game.Lose += LevelLoseHook;
    }

    static void ReportLevel(EnumProductProgressStatus status, int offset, string line)
    {
        int level = (int)Save.Progress.CompletedLevels + offset;
        ProductStatistics.ProgressionEvent(status, level);
        PlatformLog.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, line, level));
    }

    public void LoadConfigs()
    {
        var bytes = Platform.ReadResourceBytes(BundlePath, true)!;
        var configs = new Configs(AutogenBundle.Factory, AutogenBundle.TypeOf);
        Configs = configs;
        configs.Clear();
        configs.Load(new MemoryStream(bytes, writable: false));
    }

    public void LoadGameSettings() =>
        GameSettings.Load(Configs!.Get<ConfGameLevels>("@game_levels"), Configs.Get<ConfGameBuffs>("@game_buffs"));

    /// <summary>Loads the save file into the persistent objects, or starts a new game when there is none to read.</summary>
    public void LoadGameState()
    {
        Save.Inventory.UseItems(Configs);
        _gameData = new GameData(Settings.VERSION);
        _gameData.UnregisterPersistentStructures();
        _gameData.RegisterPersistentStructures(new IPersistent[] { TimeRewards.Offline, TimeRewards.Daily, Save.Progress, Save.Inventory, Save.Buffs });
        _gameData.TryLoadOrCreateNew();
        StarterCar.Grant(Save.Inventory);
    }

    /// <summary>What the player has not been told yet about the saves, or null (see <see cref="GameData.TakeNotice"/>).</summary>
    public string? TakeSaveNotice() => _gameData?.TakeNotice();

    /// <summary>Writes the save file; false when that failed (or before the game state exists).</summary>
    public bool SaveGameState()
    {
        if (_gameData is null)
        {
            Log.Warn("G.SaveGameState: No game state to save yet, skipping the save.");
            return false;
        }
        var result = _gameData.SaveLocal();
        if (!result.IsOk())
        {
            Log.Error("G.SaveGameState: Save game state ended with error.");
            Log.Error("G.SaveGameState: " + result);
            return false;
        }
        Log.Debug("G.SaveGameState: Save game state loaded successful.");
        _gameData.RememberSuccessfulSave();
        return true;
    }

    /// <summary>Saves after a change the player must not lose to a crash: a level's end, a purchase, banked coins.</summary>
    public static void SaveAfterChange()
    {
        if (EngineLoop.IsRunning) Instance?.SaveGameState();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SaveGameState();
        else _sdk.TenjinConnect();
    }

    protected override void OnApplicationQuit() => SaveGameState();
}
