using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;

namespace CarCombat.Bot;

/// <summary>
/// The scripted player's hand: the one pointer of an engine loop, set in the loop's input phase before the UI routes
/// it, so a script plays the headless and the window host alike (on the window host, with scripted input). A script
/// presses, moves and releases between frames, or runs as steps in the input phase (<see cref="Run"/>). It also finds
/// what a player looks at: a button's centre when a press there reaches the button, the car the player steers now,
/// and the things worth hitting.
/// </summary>
public sealed class PointerPlayer : IDisposable
{
    /// <summary>Where the pointer rests between gestures: off the screen.</summary>
    public static readonly Vector2 Away = new(-10f, -10f);

    readonly EngineLoop _loop;
    readonly IDisposable _hook;
    Vector2 _position = Away;
    bool _held;
    IEnumerator<int>? _script;
    int _wait;

    public PointerPlayer(EngineLoop loop)
    {
        _loop = loop;
        _hook = loop.AddHook(FramePhase.Input, Apply, order: -1000);
    }

    public Vector2 Position => _position;
    /// <summary>The screen's size in the pointer's pixels.</summary>
    public Vector2 ScreenSize => new(_loop.Screen.Width, _loop.Screen.Height);
    public bool Held => _held;
    /// <summary>Whether a script given to <see cref="Run"/> is still running.</summary>
    public bool Running => _script is not null;
    /// <summary>What ended the last script, when an exception did.</summary>
    public Exception? Failure { get; private set; }

    public void Press(Vector2 at) => Set(at, true);
    public void MoveTo(Vector2 at) => Set(at, _held);
    public void Release() => Set(_position, false);
    public void Release(Vector2 at) => Set(at, false);

    void Set(Vector2 at, bool held)
    {
        _position = at;
        _held = held;
        _loop.Input.SetPointer(at, held);
    }

    /// <summary>
    /// Runs <paramref name="script"/> in the input phase of the coming frames: each step yields the number of frames
    /// to wait before the next (0: the next frame). An exception ends the script and is kept in <see cref="Failure"/>.
    /// </summary>
    public void Run(IEnumerable<int> script)
    {
        _script = script.GetEnumerator();
        _wait = 0;
        Failure = null;
    }

    void Apply()
    {
        if (_script is null) return;
        if (_wait > 0) _wait--;
        else Step();
    }

    void Step()
    {
        try
        {
            if (_script!.MoveNext()) _wait = _script.Current;
            else _script = null;
        }
        catch (Exception e)
        {
            Failure = e;
            _script = null;
        }
    }

    /// <summary>
    /// Plays a gesture (or any script) at once on a host its caller steps, the headless host: every step is followed
    /// by the frame it ends and the frames it asks to wait.
    /// </summary>
    public static void Perform(IEnumerable<int> gesture, HeadlessHost host)
    {
        foreach (int wait in gesture) host.Step(1 + wait);
    }

    // ---- gestures, as steps of a script ----

    /// <summary>A press for one frame, then the release at the same point for one frame.</summary>
    public IEnumerable<int> Click(Vector2 at)
    {
        Press(at);
        yield return 0;
        Release(at);
        yield return 0;
    }

    /// <summary>Presses at <paramref name="from"/> and moves to <paramref name="to"/> over <paramref name="frames"/> frames, still held.</summary>
    public IEnumerable<int> DragTo(Vector2 from, Vector2 to, int frames)
    {
        Press(from);
        yield return 0;
        for (int i = 1; i <= frames; i++)
        {
            MoveTo(Vector2.Lerp(from, to, i / (float)frames));
            yield return 0;
        }
    }

    // ---- what the player looks at ----

    public static Vector2 Centre(RectTransform rect)
    {
        var r = rect.ScreenRect;
        return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }

    /// <summary>The button's on-screen centre when it is active and a press there reaches it; none otherwise.</summary>
    public static Vector2? HittableCentre(Button? button)
    {
        if (button is null || !button.IsActiveAndEnabled) return null;
        var centre = button.GetComponent<RectTransform>()!.ScreenRect.Center;
        var hit = UiSystem.Current.Raycast(centre);
        return hit is not null && hit.GetComponentInParent<Button>() == button ? centre : null;
    }

    /// <summary>The centre of the window's skip button ("Continue", "Retry", ...) while it can be clicked.</summary>
    public static Vector2? SkipButtonCentre(Window? window)
    {
        if (window is null || !window.IsVisible()) return null;
        var skip = window.SceneObject.GetComponentInChildren<SkipButton>();
        return HittableCentre(skip?.Transform.Find("Button")?.SceneObject.GetComponent<Button>());
    }

    /// <summary>The player's control whose turn it is, with its car alive; none between turns.</summary>
    public static HumanControl? ActiveHumanControl(global::Level level)
    {
        var turns = level.Turns;
        if (turns is null) return null;
        var controls = turns.Controls;
        for (int i = 0; i < controls.Count; i++)
            if (controls[i] is HumanControl { IsActive: true } human && human.AssignedCharacter is { IsAlive: true }) return human;
        return null;
    }

    /// <summary>The nearest enemy car or zombie of <paramref name="car"/> that still stands; none when nothing does.</summary>
    public static Vector3? NearestTarget(global::Level level, Character car)
    {
        var from = car.Transform.Position;
        Vector3? best = null;
        float bestDistance = float.MaxValue;
        var cars = level.CharactersContainer.AllCharacters;
        for (int i = 0; i < cars.Count; i++)
            if (cars[i] != car && cars[i].IsAlive() && cars[i].IsAlive) Consider(cars[i].Transform.Position);
        var zombies = level.ZombieSpawner?.AllZombies;
        if (zombies is not null)
            for (int i = 0; i < zombies.Count; i++)
                if (zombies[i].IsAlive() && !zombies[i].IsDead) Consider(zombies[i].Transform.Position);
        return best;

        void Consider(Vector3 p)
        {
            float d = Vector3.DistanceSquared(p, from);
            if (d < bestDistance) { bestDistance = d; best = p; }
        }
    }

    /// <summary>The world point's place on the screen, in the pointer's pixels.</summary>
    public static Vector2 OnScreen(Camera camera, Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    public void Dispose() => _hook.Dispose();
}
