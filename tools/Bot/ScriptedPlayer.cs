using System.Numerics;
using Engine;
using KYV;

namespace CarCombat.Bot;

/// <summary>
/// A player that keeps playing on its own, in the loop's input phase before the UI routes the pointer, so it plays the
/// headless and the window host alike: it presses PLAY in the lobby, plays the player's turns with a
/// <see cref="TurnPlayer"/> and clicks the skip button ("Continue", "Retry", ...) of the win and lose windows.
/// It only sets the pointer, through a <see cref="PointerPlayer"/>; everything else goes through the game's own
/// input path.
/// </summary>
public sealed class ScriptedPlayer : IDisposable
{
    readonly IDisposable _hook;
    readonly PointerPlayer _pointer;
    readonly Random _random;
    readonly BotPace _pace;
    global::Level? _level;
    TurnPlayer? _turn;
    int _earlierDrags, _earlierLaunches;
    bool _clickReleasePending;

    public ScriptedPlayer(EngineLoop loop, int seed, BotPace? pace = null)
    {
        _random = new Random(seed);
        _pace = pace ?? BotPace.Quick;
        _pointer = new PointerPlayer(loop);
        _hook = loop.AddHook(FramePhase.Input, Tick, order: -1000);
    }

    /// <summary>Whether the player may press PLAY now (the lobby shows and its button takes the pointer).</summary>
    public bool LobbyTakesInput => PlayButtonCentre() is not null;
    public int Clicks { get; private set; }
    /// <summary>Drags begun on the player's car.</summary>
    public int Drags => _earlierDrags + (_turn?.Drags ?? 0);
    /// <summary>Releases that sent the car.</summary>
    public int Launches => _earlierLaunches + (_turn?.Launches ?? 0);
    /// <summary>When false the player starts nothing new (a drag under way still ends).</summary>
    public bool Enabled { get; set; } = true;

    void Tick()
    {
        if (_clickReleasePending)
        {
            _pointer.Release();
            _clickReleasePending = false;
            return;
        }
        if (_turn is { Step: TurnPlayer.Phase.Dragging or TurnPlayer.Phase.Holding } && _level.IsAlive())
        {
            _turn.Tick(Time.UnscaledDeltaTime);
            return;
        }
        if (!Enabled) return;
        var windows = Singleton<G>.Instance?.Windows.OrNull();
        if (windows is null) return;
        if (Click(PointerPlayer.SkipButtonCentre(windows.GetWindow<WinWindow>())) || Click(PointerPlayer.SkipButtonCentre(windows.GetWindow<LoseWindow>())))
            return;
        if (Click(PlayButtonCentre())) return;
        var level = Singleton<G>.Instance?.Game.OrNull()?.Session.OrNull()?.Level;
        if (!level.IsAlive() || level!.IsFinished) return;
        if (level != _level)
        {
            _earlierDrags = Drags;
            _earlierLaunches = Launches;
            _level = level;
            _turn = new TurnPlayer(level, _pointer, () => Singleton<G>.Instance!.Windows!, _random, _pace);
        }
        _turn!.Tick(Time.UnscaledDeltaTime);
    }

    bool Click(Vector2? at)
    {
        if (at is null) return false;
        _pointer.Press(at.Value);
        _clickReleasePending = true;
        Clicks++;
        return true;
    }

    static Vector2? PlayButtonCentre()
    {
        var window = Singleton<G>.Instance?.Windows.OrNull()?.GetWindow<MainWindow>();
        if (window is null || !window.IsVisible() || Scenes.FindFirst<LoaderView>() is not null) return null;
        return PointerPlayer.HittableCentre(window.PlayButton);
    }

    public void Dispose()
    {
        _hook.Dispose();
        _pointer.Dispose();
    }
}
