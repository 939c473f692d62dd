using System.Numerics;

namespace Engine.Hosting;

/// <summary>
/// The ordinary frame loop without a window, audio device or GPU: a fixed frame time per step and scripted
/// pointer and keyboard input. Tests drive it frame by frame.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public EngineLoop Loop { get; }
    /// <summary>Real seconds each frame lasts (1/60 by default).</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    public HeadlessHost(HostOptions? options = null)
    {
        options ??= new HostOptions();
        Loop = new EngineLoop();
        Loop.Screen.SetSize(options.Width, options.Height);
        // A test machine cannot open pages: the request becomes a log line.
        Engine.Platform.Browser.Launcher = Engine.Platform.Browser.LogOnly;
        // Images still decode through raylib here: its lines go to the platform log, as on the window host.
        RaylibLog.Install();
    }

    readonly RestWatch _rest = new();
    double _time;

    /// <summary>Whether a window host would draw this screen at its low rate now: nothing moved and the player did nothing for a moment.</summary>
    public bool Resting => _rest.Resting;

    void Frame()
    {
        Loop.RunFrame(FrameTime);
        _time += FrameTime;
        _rest.AfterFrame(Loop, _time);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Frame();
    }

    /// <summary>Steps until the condition holds (checked after each frame); false when <paramref name="maxFrames"/> ran out.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>Steps frames covering <paramref name="seconds"/> of real time.</summary>
    public void RunSeconds(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / FrameTime - 1e-4f)));

    // Scripted input: takes effect in the next frame.
    public void PointerDown(Vector2 screen) => Loop.Input.SetPointer(screen, true);
    public void PointerMove(Vector2 screen) => Loop.Input.SetPointer(screen, Loop.Input.PointerHeld);
    public void PointerUp() => Loop.Input.SetPointer(Loop.Input.PointerPosition, false);
    public void PointerUp(Vector2 screen) => Loop.Input.SetPointer(screen, false);
    public void KeyDown(Key key) => Loop.Input.SetKey(key, true);
    public void KeyUp(Key key) => Loop.Input.SetKey(key, false);

    public void Resize(int width, int height)
    {
        Loop.Screen.SetSize(width, height);
        _rest.Wake();
    }

    public void Pause(bool paused) => Loop.BroadcastPause(paused);
    public void Focus(bool focused)
    {
        Loop.BroadcastFocus(focused);
        _rest.Wake();
    }
    public void Quit() => Loop.BroadcastQuit();

    public void Dispose()
    {
        Loop.Dispose();
        Engine.Platform.PlatformLog.Flush();
    }
}
