using System.Runtime.InteropServices;

namespace Engine.Hosting;

/// <summary>
/// Checks, before any window is made, that a display answers: raylib's window set-up dies in native code
/// (a segmentation fault) when it cannot reach one, so the host says so plainly instead.
/// </summary>
internal static class DisplayCheck
{
    /// <summary>Null when a window can be made, else the reason, for the player.</summary>
    internal static string? Problem(string? display, string? wayland, bool linux, Func<string, bool> answers)
    {
        if (!linux) return null;
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(wayland)
                ? "No display: the game needs a desktop session (DISPLAY is not set)."
                : "No X display: the game draws through X11 and DISPLAY is not set (on Wayland it needs XWayland).";
        return answers(display) ? null : $"The display {display} does not answer (is its X server running?).";
    }

    internal static string? ProblemHere() => Problem(
        Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"),
        OperatingSystem.IsLinux(), X11Answers);

    // Held until the window exists: a fresh X server resets when its last client leaves and refuses
    // connections while it does, so closing this one at once could fail raylib's own connection.
    static IntPtr _held;

    /// <summary>Opens a connection to the X server and holds it until <see cref="Release"/>; false when none can be made.</summary>
    internal static bool X11Answers(string display)
    {
        try
        {
            var connection = X11.XOpenDisplay(display);
            if (connection == IntPtr.Zero) return false;
            Release();
            _held = connection;
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return false;
        }
    }

    /// <summary>Closes the connection the check holds, once the window has its own.</summary>
    internal static void Release()
    {
        if (_held == IntPtr.Zero) return;
        X11.XCloseDisplay(_held);
        _held = IntPtr.Zero;
    }
}

/// <summary>The few Xlib and XInput calls the window host makes itself.</summary>
internal static unsafe partial class X11
{
    const string Xlib = "libX11.so.6";
    const string Xi = "libXi.so.6";

    [LibraryImport(Xlib, StringMarshalling = StringMarshalling.Utf8)]
    internal static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport(Xlib)]
    internal static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(Xlib)]
    internal static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport(Xlib, StringMarshalling = StringMarshalling.Utf8)]
    internal static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(Xlib)]
    internal static partial int XPending(IntPtr display);

    [LibraryImport(Xlib)]
    internal static partial int XNextEvent(IntPtr display, byte* eventBuffer);

    [LibraryImport(Xlib)]
    internal static partial int XGetEventData(IntPtr display, byte* cookie);

    [LibraryImport(Xlib)]
    internal static partial void XFreeEventData(IntPtr display, byte* cookie);

    [LibraryImport(Xlib)]
    internal static partial int XFlush(IntPtr display);

    [LibraryImport(Xi)]
    internal static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    internal static partial int XISelectEvents(IntPtr display, IntPtr window, EventMask* masks, int count);

    [StructLayout(LayoutKind.Sequential)]
    internal struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }
}
