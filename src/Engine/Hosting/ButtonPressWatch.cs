namespace Engine.Hosting;

/// <summary>
/// Turns the pointer button's state, read once a frame, and the presses seen as events into the state the loop
/// sees. A press and release inside one frame (fast touchpads, scripted clicks) leave the state up; the event
/// still shows the press. Events and state come over different paths, so a press event with the state up is held
/// for a frame: if the state then shows the press it is an ordinary one, else the loop sees the button down for
/// that frame and up on the next.
/// </summary>
internal sealed class PointerButtonLatch
{
    bool _shownDown;
    bool _pressPending;
    bool _releaseNext;

    public bool Next(bool down, bool pressedSinceLastFrame)
    {
        if (_releaseNext)
        {
            // One frame up ends the short click, even when a new press is already held.
            _releaseNext = false;
            _shownDown = false;
            _pressPending = pressedSinceLastFrame;
            return false;
        }
        if (down)
        {
            _pressPending = false;
            _shownDown = true;
            return true;
        }
        bool wasShown = _shownDown;
        _shownDown = false;
        if (_pressPending)
        {
            _pressPending = pressedSinceLastFrame;
            if (!wasShown)
            {
                _releaseNext = true;
                _shownDown = true;
                return true;
            }
            return false;
        }
        _pressPending = pressedSinceLastFrame;
        return false;
    }
}

/// <summary>
/// Counts left-button presses as the X server reports them (XInput raw events on the root window, on a connection
/// of its own), so a press shorter than a frame is never lost. None where X or XInput 2.1 is missing.
/// </summary>
internal sealed unsafe class ButtonPressWatch : IDisposable
{
    const int GenericEvent = 35;
    const int RawButtonPress = 15;
    const int AllMasterDevices = 1;
    const int EventBufferBytes = 192;

    IntPtr _display;
    readonly int _opcode;

    ButtonPressWatch(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    public static ButtonPressWatch? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || IntPtr.Size != 8) return null;
        try
        {
            var display = X11.XOpenDisplay(null);
            if (display == IntPtr.Zero) return null;
            int major = 2, minor = 2;
            if (X11.XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0
                || X11.XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1))
            {
                X11.XCloseDisplay(display);
                return null;
            }
            byte* bits = stackalloc byte[3];
            bits[0] = bits[1] = bits[2] = 0;
            bits[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
            var mask = new X11.EventMask { DeviceId = AllMasterDevices, MaskLength = 3, Mask = bits };
            X11.XISelectEvents(display, X11.XDefaultRootWindow(display), &mask, 1);
            X11.XFlush(display);
            return new ButtonPressWatch(display, opcode);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>Whether the left button was pressed since the last call.</summary>
    public bool TakeLeftPress()
    {
        if (_display == IntPtr.Zero) return false;
        bool pressed = false;
        byte* ev = stackalloc byte[EventBufferBytes];
        while (X11.XPending(_display) > 0)
        {
            X11.XNextEvent(_display, ev);
            // XGenericEventCookie: type at 0, extension at 32, evtype at 36, data at 48 (64-bit layout).
            if (*(int*)ev != GenericEvent || *(int*)(ev + 32) != _opcode) continue;
            if (X11.XGetEventData(_display, ev) == 0) continue;
            // XIRawEvent: detail (the button) at 56.
            if (*(int*)(ev + 36) == RawButtonPress && *(int*)(*(byte**)(ev + 48) + 56) == 1) pressed = true;
            X11.XFreeEventData(_display, ev);
        }
        return pressed;
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        X11.XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }
}
