using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Platform;
using Engine.Rendering;
using KYV;
using Zentrova.Autogen;

namespace CarCombat.Bot;

/// <summary>
/// Boots the shipped game on the headless host and plays its levels as a player would: the lobby's play button
/// and every aim go through the pointer (press near the player's car on screen, drag toward a target, release),
/// while the opponents play themselves. Everything random is drawn from the seed, so a run repeats exactly.
/// </summary>
public sealed class GameBot : IDisposable
{
    readonly BotOptions _options;
    readonly TemporaryDataDirectory _data;
    readonly Action<LogLevel, string>? _previousSink;
    readonly LogLevel _previousSinkLevel;
    readonly bool _previousOffline;
    readonly List<string> _errors = new();
    bool _disposed;

    public HeadlessHost Host { get; }
    /// <summary>The bot's hand on the pointer.</summary>
    public PointerPlayer Pointer { get; }
    public G Game { get; private set; } = null!;
    public WindowsController Windows => Game.Windows!;
    public GameLoop Loop => Game.Game!;
    /// <summary>Error lines logged since the boot and not yet handed out with a level's result.</summary>
    public IReadOnlyList<string> PendingErrors => _errors;

    GameBot(BotOptions options)
    {
        _options = options;
        _previousOffline = Http.Offline;
        Http.Offline = true;
        _data = DataDirectory.UseTemporary();
        _previousSink = PlatformLog.Sink;
        _previousSinkLevel = PlatformLog.SinkLevel;
        PlatformLog.Sink = Collect;
        // Only errors are kept: the lines of ordinary play then cost no text.
        PlatformLog.SinkLevel = LogLevel.Error;
        Resources.SetRoot(options.AssetsRoot ?? RepoAssets());
        Resources.ClearCache();
        Host = new HeadlessHost(new HostOptions { Width = options.Width, Height = options.Height }) { FrameTime = options.FrameTime };
        Pointer = new PointerPlayer(Host.Loop);
    }

    /// <summary>Boots the game from its first scene through the loading screen into the lobby.</summary>
    public static GameBot Boot(BotOptions? options = null)
    {
        var bot = new GameBot(options ?? new BotOptions());
        try
        {
            bot.RunBoot();
            return bot;
        }
        catch
        {
            bot.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Boots a fresh game, plays one level and shuts it down: the result depends on the level and the seed alone,
    /// not on what was played before in this process.
    /// </summary>
    public static LevelResult PlayFresh(uint? levelId, int seed, BotOptions? options = null)
    {
        using var bot = Boot(options);
        return bot.Play(levelId, seed);
    }

    /// <summary>The ids of every level in the shipped catalogue, in catalogue order.</summary>
    public static IReadOnlyList<uint> ShippedLevels()
    {
        var ids = new List<uint>();
        foreach (var level in GameSettings.Levels.GetAll) ids.Add(level.ID);
        return ids;
    }

    /// <summary>The assets folder of the repository this program was built from, or the one next to it.</summary>
    public static string RepoAssets()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "CarCombat.sln"))) dir = dir.Parent;
        return dir is null ? Path.Combine(AppContext.BaseDirectory, "assets") : Path.Combine(dir.FullName, "assets");
    }

    void RunBoot()
    {
        SceneFiles.RegisterAll(Host.Loop.Scenes);
        Host.Loop.Scenes.Load(0);
        bool up = Host.RunUntil(() =>
            Singleton<G>.Instance is { } g && g.Game.IsAlive() && g.Game!.Session?.Level is not null
            && Scenes.FindFirst<LoaderView>() is null && g.Windows.OrNull()?.IsWindowVisible<MainWindow>() == true,
            _options.BootFrames);
        if (!up)
            throw new InvalidOperationException("The game did not reach the lobby" + (_errors.Count > 0 ? ": " + _errors[0] : "."));
        Game = Singleton<G>.Instance!;
    }

    /// <summary>
    /// Plays a level to its end (or to the time bound): <paramref name="levelId"/>, or the level the player's
    /// progress is on when null. The level is built afresh under the seed, launched with the lobby's play button and
    /// played through the pointer.
    /// </summary>
    public LevelResult Play(uint? levelId, int seed)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Rng.InitState(seed);
        var random = new Random(seed);
        var level = BuildLevel(levelId);
        uint id = Save.Progress.LevelId;
        var type = LevelType(id);
        var run = new LevelRun(this, level, random);

        ClickPlay();
        if (!run.Launched)
        {
            run.Stop();
            var shown = new List<string>();
            foreach (var window in Windows.GetVisibleStack()) shown.Add(window.SceneObject.Name);
            throw new InvalidOperationException("The lobby's play button did not launch level " + id + "; windows shown: " + string.Join(", ", shown) + ".");
        }
        while (!run.Finished && run.GameSeconds < _options.MaxGameSeconds)
        {
            run.BeforeFrame();
            Host.Step();
            run.AfterFrame();
        }
        // The end-of-level flow runs a little longer; its errors belong to this level.
        if (run.Finished) SettleEnd();
        run.Stop();
        var errors = _errors.ToArray();
        _errors.Clear();
        return run.Result(id, level._gameMode, type, seed, errors);
    }

    // The end of a level runs a little longer; its errors belong to this level. A win's reward bar fills first, and a
    // full bar offers its item: the bot turns the offer down, so nothing of this level's end comes up over the next.
    void SettleEnd()
    {
        RunFor(0.5f);
        for (int frame = 0; frame < SettleFrames; frame++)
        {
            var offer = Windows.GetWindow<ItemRewardWindow>();
            if (offer is not null && Windows.IsWindowVisible<ItemRewardWindow>()) offer.OnRewardResult(EnumRewardResult.SKIP);
            var bar = Windows.GetWindow<WinWindow>()?.GetComponentInChildren<LevelRewardSection>(true);
            // Done once the bar has filled and a turned-down offer has played its close.
            if ((bar is null || !bar.IsWorking) && (offer is null || !offer.SceneObject.ActiveSelf)) return;
            Host.Step();
        }
    }

    const int SettleFrames = 400;

    /// <summary>Steps frames covering the given real seconds.</summary>
    public void RunFor(float seconds) => Host.RunSeconds(seconds);

    /// <summary>Presses and releases the pointer at the centre of a UI element, as a click.</summary>
    public void Click(Engine.UI.RectTransform target)
    {
        PointerPlayer.Perform(Pointer.Click(PointerPlayer.Centre(target)), Host);
    }

    global::Level BuildLevel(uint? levelId)
    {
        Windows.HideVisibleStack();
        if (levelId is { } id && id != Save.Progress.LevelId) PointProgressAt(id);
        var previous = Loop.Session.Level;
        Loop.CreateLevel();
        if (!Host.RunUntil(() => Loop.Session.Level is { } l && l != previous && l.IsAlive() && Windows.IsWindowVisible<MainWindow>(), 200))
            throw new InvalidOperationException("Level " + Save.Progress.LevelId + " was not built.");
        Host.Step();
        return Loop.Session.Level!;
    }

    /// <summary>Points the progress record at the level: past the tutorial and the default list, on a one-level sequence.</summary>
    public static void PointProgressAt(uint id)
    {
        if (!GameSettings.Levels.Contains(id)) throw new ArgumentOutOfRangeException(nameof(id), "Level " + id + " is not in the level catalogue.");
        var data = new DataGame();
        Save.Progress.Save(data);
        uint past = (uint)(GameSettings.Levels.TutorialLenght + GameSettings.Levels.DefaultSequence.Count + 1);
        if (data.progress.completed < past) data.progress.completed = past;
        data.progress.sequence = new List<uint> { id };
        data.progress.position = 0;
        Save.Progress.Load(data);
    }

    void ClickPlay()
    {
        var main = Windows.GetWindow<MainWindow>() ?? throw new InvalidOperationException("The lobby is not open.");
        var button = main.PlayButton ?? throw new InvalidOperationException("The lobby has no play button.");
        Click(button.GetComponent<Engine.UI.RectTransform>() ?? throw new InvalidOperationException("The play button has no rect."));
    }

    static EnumLevelType LevelType(uint id)
    {
        foreach (var level in GameSettings.Levels.GetAll)
            if (level.ID == id) return level.Type;
        return default;
    }

    void Collect(LogLevel level, string message)
    {
        if (level == LogLevel.Error) _errors.Add(message.TrimEnd('\n'));
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Sound.Reset();
        TimeManager.Reset();
        CameraManager.Reset();
        Host.Dispose();
        Resources.SetRoot(null);
        PlatformLog.Sink = _previousSink;
        PlatformLog.SinkLevel = _previousSinkLevel;
        Http.Offline = _previousOffline;
        // A save still queued for the background would otherwise write into the folder as it goes.
        Preferences.Save();
        _data.Dispose();
    }

    internal Camera? MainCamera => Camera.Main;
    internal BotOptions Options => _options;
}
