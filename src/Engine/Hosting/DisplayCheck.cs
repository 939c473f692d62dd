using System.Runtime.InteropServices;

namespace Engine.Hosting;

/// <summary>
/// Checks, before any window is made, that the libraries raylib loads are installed and that a display answers
/// with OpenGL: raylib's window set-up dies in native code (a segmentation fault) when it lacks either, so the
/// host names what is missing instead.
/// </summary>
internal static class DisplayCheck
{
    /// <summary>What a display offers through an OpenGL library.</summary>
    internal enum Gl { NoDriver, BelowRequired, Ready }

    internal const string XlibName = "libX11.so.6";

    /// <summary>The OpenGL libraries raylib's window layer tries, in its order; one is enough.</summary>
    internal static readonly string[] GlNames = { "libGLX.so.0", "libGL.so.1" };

    /// <summary>
    /// Null when a window can be made, else the reason, for the player. <paramref name="loads"/> tells whether a
    /// library loads, <paramref name="answers"/> whether an X server answers on a display, and
    /// <paramref name="offersGl"/> what the display that answered offers through the given library.
    /// </summary>
    internal static string? Problem(string? display, string? wayland, bool linux,
        Func<string, bool> loads, Func<string, bool> answers, Func<string, Gl> offersGl)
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
        return offersGl(gl) switch
        {
            Gl.NoDriver => $"The display {display} offers no OpenGL: {gl} loads but no driver makes a context "
                + "(Mesa's libGLX_mesa.so.0 and DRI drivers, Debian and Ubuntu: packages libglx-mesa0 and libgl1-mesa-dri); the game needs OpenGL 3.3.",
            Gl.BelowRequired => $"The display {display} offers OpenGL below 3.3 through {gl}; the game needs OpenGL 3.3 "
                + "(a newer graphics driver, or Mesa: package libgl1-mesa-dri).",
            _ => null,
        };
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
    /// What the display held by <see cref="X11Answers"/> offers through <paramref name="library"/>: a trial
    /// OpenGL 3.3 core context is made and dropped, as the window layer asks for one. Without a driver the library
    /// loads but every context fails; an old driver makes only older contexts.
    /// </summary>
    static unsafe Gl OffersGl(string library)
    {
        if (_held == IntPtr.Zero || !NativeLibrary.TryLoad(library, out var handle)) return Gl.NoDriver;
        // Stays loaded: the window layer loads the same library next.
        if (!NativeLibrary.TryGetExport(handle, "glXQueryExtension", out var query)
            || !NativeLibrary.TryGetExport(handle, "glXChooseFBConfig", out var choose)
            || !NativeLibrary.TryGetExport(handle, "glXCreateNewContext", out var createLegacy)
            || !NativeLibrary.TryGetExport(handle, "glXGetProcAddressARB", out var procAddress)
            || !NativeLibrary.TryGetExport(handle, "glXDestroyContext", out var destroy)) return Gl.NoDriver;
        int errorBase, eventBase, count = 0;
        if (((delegate* unmanaged<IntPtr, int*, int*, int>)query)(_held, &errorBase, &eventBase) == 0) return Gl.NoDriver;
        // A window-renderable RGBA configuration, as the window layer asks for.
        int* attributes = stackalloc int[] { 0x8012, 1, 0x8010, 1, 0x8011, 1, 0 };
        var configs = ((delegate* unmanaged<IntPtr, int, int*, int*, IntPtr>)choose)(_held, X11.XDefaultScreen(_held), attributes, &count);
        if (configs == IntPtr.Zero) return Gl.NoDriver;
        var config = count > 0 ? *(IntPtr*)configs : IntPtr.Zero;
        IntPtr createCore;
        fixed (byte* name = "glXCreateContextAttribsARB\0"u8) createCore = ((delegate* unmanaged<byte*, IntPtr>)procAddress)(name);
        // Version 3.3, core profile.
        int* core = stackalloc int[] { 0x2091, 3, 0x2092, 3, 0x9126, 1, 0 };
        var result = Gl.NoDriver;
        if (config != IntPtr.Zero)
        {
            var previous = BeginTrial();
            var context = createCore == IntPtr.Zero ? IntPtr.Zero
                : ((delegate* unmanaged<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)createCore)(_held, config, IntPtr.Zero, 1, core);
            if (EndTrial(previous, context, destroy)) result = Gl.Ready;
            else
            {
                previous = BeginTrial();
                context = ((delegate* unmanaged<IntPtr, IntPtr, int, IntPtr, int, IntPtr>)createLegacy)(_held, config, 0x8014, IntPtr.Zero, 1);
                if (EndTrial(previous, context, destroy)) result = Gl.BelowRequired;
            }
        }
        X11.XFree(configs);
        return result;
    }

    // A trial context's failure arrives as an X error, which would otherwise end the process.
    static unsafe delegate* unmanaged<IntPtr, IntPtr, int> BeginTrial()
    {
        _xError = false;
        return X11.XSetErrorHandler(&RecordXError);
    }

    /// <summary>Drops the trial context; false when none came or the server refused it.</summary>
    static unsafe bool EndTrial(delegate* unmanaged<IntPtr, IntPtr, int> previous, IntPtr context, IntPtr destroy)
    {
        X11.XSync(_held, 0);
        if (context != IntPtr.Zero) ((delegate* unmanaged<IntPtr, IntPtr, void>)destroy)(_held, context);
        X11.XSync(_held, 0);
        X11.XSetErrorHandler(previous);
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
