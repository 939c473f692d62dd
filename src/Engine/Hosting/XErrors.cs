using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Platform;

namespace Engine.Hosting;

/// <summary>
/// Replaces Xlib's default error handlers, which print the error and end the process without a save. An error
/// about a window or drawable that is gone (another client destroyed the game's window) marks the window lost, and
/// the host's loop then takes the normal quit path; other errors are logged once each and play goes on. A lost
/// connection to the X server runs <see cref="ConnectionLost"/> (the host's quit and save) and ends the process, as
/// Xlib allows nothing else once the connection is gone. Does nothing where there is no Xlib.
/// </summary>
internal static unsafe class XErrors
{
    const byte BadWindow = 3;
    const byte BadDrawable = 9;

    static bool _installed;
    static volatile bool _windowLost;
    static int _connectionLost;
    static readonly HashSet<int> Reported = new();

    /// <summary>Set once an X error said that the window or its drawable no longer exists.</summary>
    public static bool WindowLost => _windowLost;

    /// <summary>The host's quit path, run on the main thread when the X connection breaks.</summary>
    public static Action? ConnectionLost { get; set; }

    public static void Install()
    {
        if (_installed || !OperatingSystem.IsLinux()) return;
        _installed = true;
        try
        {
            XSetErrorHandler(&OnError);
            XSetIOErrorHandler(&OnConnectionLost);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // No Xlib: no X window, nothing to watch.
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int OnError(IntPtr display, XErrorEvent* e)
    {
        try
        {
            // Once the window is gone, tearing down what was left of it fails too, as expected.
            if (_windowLost) return 0;
            if (e->ErrorCode is BadWindow or BadDrawable)
            {
                _windowLost = true;
                PlatformLog.Warning($"The window was closed by another program (X error {e->ErrorCode}, request {e->RequestCode}.{e->MinorCode}, resource 0x{(ulong)e->ResourceId:x}); the game saves and quits.");
                return 0;
            }
            int key = e->ErrorCode << 16 | e->RequestCode << 8 | e->MinorCode;
            bool first;
            lock (Reported) first = Reported.Add(key);
            if (first) PlatformLog.Warning($"X error {e->ErrorCode} (request {e->RequestCode}.{e->MinorCode}) ignored.");
        }
        catch
        {
            // Nothing may unwind into native code.
        }
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int OnConnectionLost(IntPtr display)
    {
        // Xlib ends the process when this returns, and a second break may arrive while the quit runs.
        if (Interlocked.Exchange(ref _connectionLost, 1) == 0)
        {
            try
            {
                PlatformLog.Warning("The connection to the display was lost; the game saves and quits.");
                ConnectionLost?.Invoke();
                PlatformLog.Flush();
            }
            catch
            {
                // Ending anyway.
            }
        }
        _exit(0);
        return 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XErrorEvent
    {
        public int Type;
        public IntPtr Display;
        public nuint ResourceId;
        public nuint Serial;
        public byte ErrorCode;
        public byte RequestCode;
        public byte MinorCode;
    }

    [DllImport("libX11.so.6")]
    static extern IntPtr XSetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, XErrorEvent*, int> handler);

    [DllImport("libX11.so.6")]
    static extern IntPtr XSetIOErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, int> handler);

    [DllImport("libc", EntryPoint = "_exit")]
    static extern void _exit(int status);
}
