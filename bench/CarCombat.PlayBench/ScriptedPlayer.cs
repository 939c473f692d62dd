using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using CarCombat.Bot;
using KYV;

namespace PlayBench;

/// <summary>
/// A scripted player that runs in the loop's input phase, before the UI routes the pointer, so it works the same
/// on the headless and the window host: it clicks PLAY in the lobby, drags its car toward the nearest enemy or
/// zombie (press, a drag over several frames, release) and clicks the "no, thanks" of the win and lose windows.
/// It only sets the pointer, through the bot's <see cref="PointerPlayer"/>; everything else goes through the game's
/// own input path.
/// </summary>
public sealed class ScriptedPlayer : IDisposable
{
    const float DragPixels = 160f;
    const int DragFrames = 8;
    const double SecondsBetweenDrags = 1.3;

    readonly EngineLoop _loop;
    readonly IDisposable _hook;
    readonly PointerPlayer _pointer;
    readonly Random _random;
    int _dragFrame = -1;
    Vector2 _dragStart, _dragEnd;
    bool _clickReleasePending;
    double _nextDragAt;

    public ScriptedPlayer(EngineLoop loop, int seed)
    {
        _loop = loop;
        _random = new Random(seed);
        _pointer = new PointerPlayer(loop);
        _hook = loop.AddHook(FramePhase.Input, Tick, order: -1000);
    }

    /// <summary>Whether the player may press PLAY now (the lobby shows and its button takes the pointer).</summary>
    public bool LobbyTakesInput => PlayButtonCentre() is not null;
    public int Clicks { get; private set; }
    public int Drags { get; private set; }
    /// <summary>When false the player leaves the lobby alone (boot measurements).</summary>
    public bool Enabled { get; set; } = true;

    void Tick()
    {
        if (_clickReleasePending)
        {
            _pointer.Release();
            _clickReleasePending = false;
            return;
        }
        if (_dragFrame >= 0)
        {
            ContinueDrag();
            return;
        }
        if (!Enabled) return;
        var windows = Singleton<G>.Instance?.Windows.OrNull();
        if (windows is null) return;
        if (Click(PointerPlayer.SkipButtonCentre(windows.GetWindow<WinWindow>())) || Click(PointerPlayer.SkipButtonCentre(windows.GetWindow<LoseWindow>())))
            return;
        if (Click(PlayButtonCentre())) return;
        var level = Singleton<G>.Instance?.Game.OrNull()?.Session.OrNull()?.Level;
        var control = windows.GetWindow<ControlWindow>();
        if (level.IsAlive() && !level!.IsFinished && control is not null && control.IsVisible() && _loop.Clock.RealTime >= _nextDragAt)
            BeginDrag(level);
    }

    bool Click(Vector2? at)
    {
        if (at is null) return false;
        _pointer.Press(at.Value);
        _clickReleasePending = true;
        Clicks++;
        return true;
    }

    void BeginDrag(global::Level level)
    {
        // The car whose turn it is, wherever it spawned.
        var player = PointerPlayer.ActiveHumanControl(level)?.AssignedCharacter;
        var camera = Camera.Main;
        if (!player.IsAlive() || camera is null) return;
        var from = player!.Transform.Position;
        var target = PointerPlayer.NearestTarget(level, player) ?? from + new Vector3(_random.NextSingle() - 0.5f, 0, _random.NextSingle() - 0.5f);
        var a = System.Numerics.Vector.AsVector2(camera.WorldToScreenPoint(from));
        var b = System.Numerics.Vector.AsVector2(camera.WorldToScreenPoint(target));
        var dir = b - a;
        dir = dir.LengthSquared() < 1e-4f ? Vector2.UnitY : Vector2.Normalize(dir);
        // A little scatter so that the cars do not settle into one pattern.
        float angle = (_random.NextSingle() - 0.5f) * 0.5f;
        dir = Vector2.Transform(dir, Matrix3x2.CreateRotation(angle));
        var screen = new Vector2(_loop.Screen.Width, _loop.Screen.Height);
        _dragStart = screen * new Vector2(0.5f, 0.4f);
        _dragEnd = _dragStart + dir * DragPixels * (0.7f + 0.3f * _random.NextSingle());
        _dragFrame = 0;
        _pointer.Press(_dragStart);
        Drags++;
    }

    void ContinueDrag()
    {
        _dragFrame++;
        if (_dragFrame <= DragFrames)
        {
            _pointer.MoveTo(Vector2.Lerp(_dragStart, _dragEnd, _dragFrame / (float)DragFrames));
            return;
        }
        if (_dragFrame < DragFrames + 6) return; // hold a moment, as a player does
        _pointer.Release(_dragEnd);
        _dragFrame = -1;
        _nextDragAt = _loop.Clock.RealTime + SecondsBetweenDrags;
    }

    public static void Explain()
    {
        var window = Singleton<G>.Instance?.Windows.OrNull()?.GetWindow<MainWindow>();
        Console.WriteLine($"main {window is not null} visible {window?.IsVisible()} loader {Singleton<Loader>.Instance.IsAlive()}");
        var button = window?.Transform.Find("PlayButton")?.SceneObject.GetComponent<Button>();
        Console.WriteLine($"button {button is not null} active {button?.IsActiveAndEnabled}");
        if (button is null) return;
        var centre = button.GetComponent<RectTransform>()!.ScreenRect.Center;
        var hit = UiSystem.Current.Raycast(centre);
        Console.WriteLine($"centre {centre} hit {hit}");
    }

    static Vector2? PlayButtonCentre()
    {
        var window = Singleton<G>.Instance?.Windows.OrNull()?.GetWindow<MainWindow>();
        if (window is null || !window.IsVisible() || Scenes.FindFirst<LoaderView>() is not null) return null;
        return PointerPlayer.HittableCentre(window.Transform.Find("PlayButton")?.SceneObject.GetComponent<Button>());
    }

    public void Dispose()
    {
        _hook.Dispose();
        _pointer.Dispose();
    }
}
