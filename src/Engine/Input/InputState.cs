/*
 * Turns the raw pointer, key and scroll values a host feeds in into held states and one-frame
 * edges that game code can read. The host sets them before running a frame; EndFrame then clears
 * the edges, scroll and text, while held states and the pointer position carry over. Input and
 * Screen forward each read to the loop in EngineLoop.Current, so they depend on that loop being
 * there. ScreenState keeps the size and announces changes to it.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// The one pointer (the mouse stands in for touch) and the keyboard, as the host delivered them this frame.
/// Screen positions are pixels from the bottom-left corner, y up.
/// </summary>
public sealed class InputState
{
    /// <summary>
    /// Indexed by the Key value, so Key.Count itself is out of range and throws.
    /// </summary>
    readonly bool[] _held = new bool[(int)Key.Count];
    readonly bool[] _pressed = new bool[(int)Key.Count];
    readonly bool[] _released = new bool[(int)Key.Count];

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressedThisFrame { get; private set; }
    public bool PointerReleasedThisFrame { get; private set; }
    public float ScrollDelta { get; private set; }
    /// <summary>Text typed this frame.</summary>
    public string TypedText { get; private set; } = "";

    public bool IsHeld(Key key) => _held[(int)key];
    public bool WasPressed(Key key) => _pressed[(int)key];
    public bool WasReleased(Key key) => _released[(int)key];

    // Host side.

    public void SetPointer(Vector2 position, bool held)
    {
        PointerPosition = position;
        // Edges compare against the previous PointerHeld, so it must be assigned last. A press and
        // release before the same EndFrame leave both flags set with PointerHeld false.
        if (held && !PointerHeld) PointerPressedThisFrame = true;
        if (!held && PointerHeld) PointerReleasedThisFrame = true;
        PointerHeld = held;
    }

    public void SetKey(Key key, bool held)
    {
        int k = (int)key;
        // A host may repeat the same state each frame: only the change from up to down marks a
        // press.
        if (held && !_held[k]) _pressed[k] = true;
        if (!held && _held[k]) _released[k] = true;
        _held[k] = held;
    }

    public void AddScroll(float delta) => ScrollDelta += delta;
    public void AddText(string text) => TypedText += text;

    /// <summary>
    /// Held states must survive: if they were cleared, a key still down would count as pressed
    /// again at the next SetKey.
    /// </summary>
    internal void EndFrame()
    {
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
        ScrollDelta = 0f;
        TypedText = "";
        Array.Clear(_pressed);
        Array.Clear(_released);
    }
}

/// <summary>Static access to the running loop's input.</summary>
public static class Input
{
    static InputState S => EngineLoop.Current.Input;
    public static Vector2 PointerPosition => S.PointerPosition;
    public static bool PointerHeld => S.PointerHeld;
    public static bool PointerPressed => S.PointerPressedThisFrame;
    public static bool PointerReleased => S.PointerReleasedThisFrame;
    public static float ScrollDelta => S.ScrollDelta;
    public static bool IsHeld(Key key) => S.IsHeld(key);
    public static bool WasPressed(Key key) => S.WasPressed(key);
    public static bool WasReleased(Key key) => S.WasReleased(key);
}

/// <summary>The window (or headless screen) size in pixels, and a safe area, which on the desktop is the whole window.</summary>
public sealed class ScreenState
{
    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;
    public event Action? Resized;

    /// <summary>
    /// 540 by 960 gives 0.5625; a zero height gives 1 instead of dividing by zero.
    /// </summary>
    public float Aspect => Height > 0 ? (float)Width / Height : 1f;
    public (float X, float Y, float Width, float Height) SafeArea => (0, 0, Width, Height);

    public void SetSize(int width, int height)
    {
        width = Math.Max(0, width);
        height = Math.Max(0, height);
        // An unchanged size raises no event, so hosts can call this freely. Both dimensions are
        // stored before Resized fires, so handlers read the new pair.
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Resized?.Invoke();
    }
}

public static class Screen
{
    static ScreenState S => EngineLoop.Current.Screen;
    public static int Width => S.Width;
    public static int Height => S.Height;
    public static float Aspect => S.Aspect;
    public static (float X, float Y, float Width, float Height) SafeArea => S.SafeArea;
}

/// <summary>
/// KeyMap translates letters, digits and function keys by offset from the first of each run, so
/// those runs must stay contiguous and in order.
/// </summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Backspace, Tab, Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equal, Comma, Period,
    /// <summary>
    /// Must stay last: it sizes the key arrays and ends the window host's polling loop.
    /// </summary>
    Count,
}
