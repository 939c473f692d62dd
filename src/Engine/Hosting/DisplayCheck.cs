using System.Runtime.InteropServices;

namespace Engine.Hosting;

/// <summary>
/// Checks, before any window is made, that the libraries raylib loads are installed and that a display answers
/// with OpenGL: raylib's window set-up dies in native code (a segmentation fault) when it lacks either, so the
/// host names what is missing instead.
/// </summary>
internal static class DisplayCheck
{
    internal const string XlibName = "libX11.so.6";

    /// <summary>The OpenGL libraries raylib's window layer tries, in its order; one is enough.</summary>
    internal static readonly string[] GlNames = { "libGLX.so.0", "libGL.so.1" };

    /// <summary>
    /// Null when a window can be made, else the reason, for the player. <paramref name="loads"/> tells whether a
    /// library loads, <paramref name="answers"/> whether an X server answers on a display, and
    /// <paramref name="offersGl"/> whether the display that answered offers OpenGL through the given library.
    /// </summary>
    internal static string? Problem(string? display, string? wayland, bool linux,
        Func<string, bool> loads, Func<string, bool> answers, Func<string, bool> offersGl)
    {
        if (!linux) return null;
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(wayland)
                ? "No display: the game needs a desktop session (DISPLAY is not set)."
                : "No X display: the game draws through X11 and DISPLAY is not set (on Wayland it needs XWayland).";
        if (!loads(XlibName))
            return $"The X11 library {XlibName} is missing (Debian and Ubuntu: package libx11-6); the game draws through X11.";
        if (!answers(display)) return $"The display {display} does not answer (is its X server running?).";
        string? gl = null;
        foreach (var name in GlNames)
            if (loads(name)) { gl = name; break; }
        if (gl is null)
            return $"The OpenGL library is missing: neither {string.Join(" nor ", GlNames)} loads "
                + "(Debian and Ubuntu: packages libgl1 and libglx-mesa0); the game needs OpenGL 3.3.";
        if (!offersGl(gl))
            return $"The display {display} offers no OpenGL: {gl} loads but no driver makes a context "
                + "(Mesa's libGLX_mesa.so.0 and DRI drivers, Debian and Ubuntu: packages libglx-mesa0 and libgl1-mesa-dri); the game needs OpenGL 3.3.";
        return null;
    }

    internal static string? ProblemHere() => Problem(
        Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"),
        OperatingSystem.IsLinux(), Loads, X11Answers, OffersGl);

    static bool Loads(string name)
    {
        if (!NativeLibrary.TryLoad(name, out var handle)) return false;
        NativeLibrary.Free(handle);
        return true;
    }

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

    /// <summary>
    /// Whether the display held by <see cref="X11Answers"/> gives an OpenGL context through <paramref name="library"/>:
    /// a trial context is made and dropped, since without a driver the library loads but every context fails.
    /// </summary>
    static unsafe bool OffersGl(string library)
    {
        if (_held == IntPtr.Zero || !NativeLibrary.TryLoad(library, out var handle)) return false;
        // Stays loaded: the window layer loads the same library next.
        if (!NativeLibrary.TryGetExport(handle, "glXQueryExtension", out var query)
            || !NativeLibrary.TryGetExport(handle, "glXChooseFBConfig", out var choose)
            || !NativeLibrary.TryGetExport(handle, "glXCreateNewContext", out var create)
            || !NativeLibrary.TryGetExport(handle, "glXDestroyContext", out var destroy)) return false;
        int errorBase, eventBase, count = 0;
        if (((delegate* unmanaged<IntPtr, int*, int*, int>)query)(_held, &errorBase, &eventBase) == 0) return false;
        // A window-renderable RGBA configuration, as the window layer asks for.
        int* attributes = stackalloc int[] { 0x8012, 1, 0x8010, 1, 0x8011, 1, 0 };
        var configs = ((delegate* unmanaged<IntPtr, int, int*, int*, IntPtr>)choose)(_held, X11.XDefaultScreen(_held), attributes, &count);
        if (configs == IntPtr.Zero) return false;
        _xError = false;
        var previous = X11.XSetErrorHandler(&RecordXError);
        var context = count > 0
            ? ((delegate* unmanaged<IntPtr, IntPtr, int, IntPtr, int, IntPtr>)create)(_held, *(IntPtr*)configs, 0x8014, IntPtr.Zero, 1)
            : IntPtr.Zero;
        X11.XSync(_held, 0);
        if (context != IntPtr.Zero) ((delegate* unmanaged<IntPtr, IntPtr, void>)destroy)(_held, context);
        X11.XSync(_held, 0);
        X11.XSetErrorHandler(previous);
        X11.XFree(configs);
        return context != IntPtr.Zero && !_xError;
    }

    static bool _xError;

    [UnmanagedCallersOnly]
    static int RecordXError(IntPtr display, IntPtr error)
    {
        _xError = true;
        return 0;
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

    [LibraryImport(Xlib)]
    internal static partial int XDefaultScreen(IntPtr display);

    [LibraryImport(Xlib)]
    internal static partial int XFree(IntPtr data);

    [LibraryImport(Xlib)]
    internal static partial int XSync(IntPtr display, int discard);

    [LibraryImport(Xlib)]
    internal static partial delegate* unmanaged<IntPtr, IntPtr, int> XSetErrorHandler(delegate* unmanaged<IntPtr, IntPtr, int> handler);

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
