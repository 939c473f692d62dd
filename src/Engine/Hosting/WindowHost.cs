using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Platform;
using Raylib_cs;

namespace Engine.Hosting;

/// <summary>
/// The desktop host: a resizable, portrait-first raylib window at 60 frames per second. The mouse is the pointer;
/// minimising pauses, restoring resumes; closing the window, Ctrl+C, SIGTERM, SIGHUP or the window's loss to
/// another X client end the loop on the main thread and deliver the quit callback before teardown (a second signal
/// ends the process at once). The loop keeps running while the window is minimised or hidden, so the pause is
/// delivered and a signal is still seen, but slowly and without drawing; a still screen (see <see cref="RestWatch"/>)
/// is drawn at a low rate, and the wait between its frames ends at the player's first input. Multisampling is left
/// off on software OpenGL renderers.
/// </summary>
public sealed class WindowHost : IDisposable
{
    readonly HostOptions _options;
    volatile bool _quitRequested;
    bool _minimised, _focused = true, _quitDelivered;
    readonly QuitSignals _signals;
    readonly ButtonPressWatch? _presses;
    readonly PointerButtonLatch _button = new();

    public EngineLoop Loop { get; }
    public Raylib_cs.Color ClearColor { get; set; } = new(30, 30, 36, 255);
    public int FramesRun { get; private set; }

    public WindowHost(HostOptions? options = null)
    {
        _options = options ?? new HostOptions();
        // Without a display that answers, raylib's window set-up dies deep inside native code; say so plainly first.
        if (DisplayCheck.ProblemHere() is { } problem) throw new InvalidOperationException(problem);
        // Always run: a minimised window would otherwise sleep in the event wait, unpaused and deaf to signals.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.AlwaysRunWindow;
        RaylibLog.Install();
        XErrors.Install();
        try
        {
            if (_options.Multisampling == Multisampling.Auto)
            {
                // The renderer is known only once a context exists: a hidden window without multisampling asks,
                // and is made again with it on a hardware renderer.
                Raylib.SetConfigFlags(flags | ConfigFlags.HiddenWindow);
                Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
                if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be created (is a display available?).");
                Renderer = GlRenderer.Name();
                if (GlRenderer.Multisamples(Multisampling.Auto, Renderer))
                {
                    Raylib.CloseWindow();
                    Open(flags | ConfigFlags.Msaa4xHint);
                    Multisampled = true;
                }
                else Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            }
            else
            {
                Multisampled = _options.Multisampling == Multisampling.On;
                Open(Multisampled ? flags | ConfigFlags.Msaa4xHint : flags);
                Renderer = GlRenderer.Name();
            }
        }
        finally { DisplayCheck.Release(); }
        PlatformLog.Info($"OpenGL renderer: {Renderer ?? "unknown"}; multisampling {(Multisampled ? "4x" : "off")}.");
        Raylib.SetWindowMinSize(HostOptions.MinWidth, HostOptions.MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        _presses = ButtonPressWatch.TryOpen();
        // The host paces frames itself, so the swap is timed apart from the wait.
        Raylib.SetTargetFPS(0);
        Loop = new EngineLoop { RenderEnabled = true };
        Loop.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Loop.AddHook(FramePhase.Render, FlushWhenProfiled, int.MaxValue);
        _signals = new QuitSignals();
        XErrors.ConnectionLost = Quit;
    }

    void Open(ConfigFlags flags)
    {
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be created (is a display available?).");
    }

    /// <summary>The OpenGL renderer's name, when it could be read.</summary>
    public string? Renderer { get; private set; }
    /// <summary>Whether the window draws with 4x multisampling.</summary>
    public bool Multisampled { get; private set; }

    /// <summary>Asks the loop to end after the current frame.</summary>
    public void RequestQuit() => _quitRequested = true;

    /// <summary>
    /// When set, scripted runs (screenshot tours) give the pointer each frame in place of the mouse: a position in
    /// screen pixels from the bottom left and whether it is held; null leaves the mouse in charge for that frame.
    /// </summary>
    public Func<(Vector2 Position, bool Held)?>? PointerSource { get; set; }

    /// <summary>Runs frames until the window closes, a quit is requested or the frame limit is reached.</summary>
    public void Run()
    {
        try
        {
            long last = Stopwatch.GetTimestamp();
            while (!_quitRequested && !_signals.Requested && !XErrors.WindowLost && !Raylib.WindowShouldClose())
            {
                long start = Stopwatch.GetTimestamp();
                float delta = (float)((start - last) / (double)Stopwatch.Frequency);
                last = start;
                PollWindowState();
                int fps;
                bool hidden = _minimised || Raylib.IsWindowHidden();
                if (hidden)
                {
                    // Nothing is seen: the loop goes on (the pause is delivered, routines and signals are heard) undrawn.
                    Loop.RenderEnabled = false;
                    try { Loop.RunFrame(delta); }
                    finally { Loop.RenderEnabled = true; }
                    Raylib.PollInputEvents();
                    fps = _options.HiddenFps;
                }
                else
                {
                    PollInput();
                    Raylib.BeginDrawing();
                    Engine.Rendering.FrameClear.All(ClearColor);
                    Loop.RunFrame(delta);
                    _rest.AfterFrame(Loop, Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency);
                    long drawn = Stopwatch.GetTimestamp();
                    Raylib.EndDrawing();
                    Loop.Profiler?.AddToLastFrame(ProfilePhase.Present, Stopwatch.GetTimestamp() - drawn);
                    fps = Resting ? _options.RestFps : _options.TargetFps;
                }
                FramesRun++;
                if (_options.MaxFrames > 0 && FramesRun >= _options.MaxFrames)
                {
                    if (_options.ScreenshotPath is not null) SaveScreenshot(_options.ScreenshotPath);
                    break;
                }
                // A rate of 0 runs frames back to back.
                if (fps <= 0) continue;
                if (hidden) WaitUntil(start + Stopwatch.Frequency / fps);
                else if (Resting) WaitForInput(start, fps);
                else WaitUntil(NextFrameAt(start, fps));
            }
        }
        finally
        {
            // Whatever ended the loop, the game hears of the quit and saves.
            Quit();
        }
    }

    void Quit()
    {
        if (_quitDelivered) return;
        _quitDelivered = true;
        Loop.BroadcastQuit();
        Preferences.Save();
        PlatformLog.Flush();
    }

    /// <summary>Writes the last presented frame as a PNG; false (with a logged error) when it could not be written.</summary>
    public static bool SaveScreenshot(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            PlatformLog.Error($"Screenshot could not be written to {path}: {ex.Message}");
            return false;
        }
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (Raylib.ExportImage(image, path)) return true;
            PlatformLog.Error($"Screenshot could not be written to {path}.");
            return false;
        }
        finally { Raylib.UnloadImage(image); }
    }

    readonly RestWatch _rest = new();
    // Input seen while waiting between still frames, handed to the next frame.
    float _waitedWheel;
    bool _waitedPress;

    /// <summary>True while the screen is still: nothing reported activity and the player did nothing for a moment.</summary>
    public bool Resting => _rest.Resting;

    // Between the frames of a still screen: waits as long, in short sleeps, and ends the wait at the first input.
    void WaitForInput(long start, int fps)
    {
        long end = start + Stopwatch.Frequency / fps;
        var pointer = Raylib.GetMousePosition();
        while (Stopwatch.GetTimestamp() < end)
        {
            Thread.Sleep(WaitSliceMs);
            Raylib.PollInputEvents();
            _waitedWheel += Raylib.GetMouseWheelMove();
            if (_presses is not null && _presses.TakeLeftPress()) _waitedPress = true;
            if (_waitedPress || _waitedWheel != 0f || Raylib.GetMousePosition() != pointer || Raylib.IsMouseButtonDown(MouseButton.Left)
                || AnyKeyDown() || Raylib.IsWindowResized() || Raylib.WindowShouldClose() || _quitRequested || _signals.Requested)
            {
                _rest.Wake();
                return;
            }
        }
    }

    const int WaitSliceMs = 4;

    static bool AnyKeyDown()
    {
        for (int k = 1; k < (int)Key.Count; k++)
        {
            var rk = KeyMap.ToRaylib((Key)k);
            if (rk != KeyboardKey.Null && Raylib.IsKeyDown(rk)) return true;
        }
        return false;
    }

    long _scheduledAt;

    // Drawn frames keep to a schedule of even steps rather than one step after each frame's start: a frame begun
    // late (a busy machine woke the loop late, a swap took long) is made up for by a shorter wait after it, so a
    // moment's delay costs no frame. A loop more than a frame behind starts the schedule again from now.
    long NextFrameAt(long start, int fps) => _scheduledAt = NextFrameAt(_scheduledAt, start, Stopwatch.Frequency / fps);

    internal static long NextFrameAt(long scheduled, long start, long period)
    {
        long next = scheduled + period;
        return next < start - period || next > start + period ? start + period : next;
    }

    // Sleeps through most of the time left and spins the last moment, so frames keep an even pace.
    static void WaitUntil(long end)
    {
        long slack = Stopwatch.Frequency / 1000;
        while (true)
        {
            long left = end - Stopwatch.GetTimestamp();
            if (left <= 0) return;
            if (left > slack) Thread.Sleep((int)Math.Max(1, (left - slack) * 1000 / Stopwatch.Frequency));
            else Thread.Yield();
        }
    }

    void PollWindowState()
    {
        if (Raylib.IsWindowResized()) _rest.Wake();
        if (Raylib.IsWindowResized() || Raylib.GetScreenWidth() != Loop.Screen.Width || Raylib.GetScreenHeight() != Loop.Screen.Height)
            Loop.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        bool minimised = Raylib.IsWindowMinimized();
        if (minimised != _minimised)
        {
            _minimised = minimised;
            Loop.BroadcastPause(minimised);
        }
        bool focused = Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            _rest.Wake();
            Loop.BroadcastFocus(focused);
        }
    }

    // A profiled frame flushes its draw batch inside the render phase, so the drawing is timed there.
    void FlushWhenProfiled()
    {
        if (Loop.Profiler is not null) Rlgl.DrawRenderBatchActive();
    }

    void PollInput()
    {
        if (_options.ScriptedInput) return;
        var input = Loop.Input;
        if (PointerSource?.Invoke() is { } scripted) input.SetPointer(scripted.Position, scripted.Held);
        else
        {
            var m = Raylib.GetMousePosition();
            // A press seen as an event counts only over this window while it has the focus.
            bool pressed = (_presses?.TakeLeftPress() ?? false) | _waitedPress;
            _waitedPress = false;
            bool pressEvent = pressed && Raylib.IsWindowFocused()
                && m.X >= 0 && m.Y >= 0 && m.X < Raylib.GetScreenWidth() && m.Y < Raylib.GetScreenHeight();
            input.SetPointer(new Vector2(m.X, Loop.Screen.Height - m.Y), _button.Next(Raylib.IsMouseButtonDown(MouseButton.Left), pressEvent));
        }
        float wheel = Raylib.GetMouseWheelMove() + _waitedWheel;
        _waitedWheel = 0f;
        if (wheel != 0f) _rest.Wake();
        input.AddScroll(wheel);
        for (int k = 1; k < (int)Key.Count; k++)
        {
            var rk = KeyMap.ToRaylib((Key)k);
            if (rk != KeyboardKey.Null) input.SetKey((Key)k, Raylib.IsKeyDown(rk));
        }
    }

    public void Dispose()
    {
        _signals.Dispose();
        XErrors.ConnectionLost = null;
        _presses?.Dispose();
        Loop.Dispose();
        Engine.Audio.AudioSystem.Shutdown();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}

internal static class KeyMap
{
    public static KeyboardKey ToRaylib(Key key) => key switch
    {
        >= Key.A and <= Key.Z => (KeyboardKey)((int)KeyboardKey.A + (key - Key.A)),
        >= Key.Alpha0 and <= Key.Alpha9 => (KeyboardKey)((int)KeyboardKey.Zero + (key - Key.Alpha0)),
        >= Key.F1 and <= Key.F12 => (KeyboardKey)((int)KeyboardKey.F1 + (key - Key.F1)),
        Key.Space => KeyboardKey.Space,
        Key.Enter => KeyboardKey.Enter,
        Key.Escape => KeyboardKey.Escape,
        Key.Backspace => KeyboardKey.Backspace,
        Key.Tab => KeyboardKey.Tab,
        Key.Left => KeyboardKey.Left,
        Key.Right => KeyboardKey.Right,
        Key.Up => KeyboardKey.Up,
        Key.Down => KeyboardKey.Down,
        Key.LeftShift => KeyboardKey.LeftShift,
        Key.RightShift => KeyboardKey.RightShift,
        Key.LeftControl => KeyboardKey.LeftControl,
        Key.RightControl => KeyboardKey.RightControl,
        Key.LeftAlt => KeyboardKey.LeftAlt,
        Key.RightAlt => KeyboardKey.RightAlt,
        Key.Minus => KeyboardKey.Minus,
        Key.Equal => KeyboardKey.Equal,
        Key.Comma => KeyboardKey.Comma,
        Key.Period => KeyboardKey.Period,
        _ => KeyboardKey.Null,
    };
}
