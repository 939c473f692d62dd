using System.Globalization;
using System.Runtime.InteropServices;

// Drives the game's window on an X server the way a desktop would, for the window smoke test:
//   click FX FY   a press and release at a point of the window (fractions of its size), both sent at once,
//                 so they land inside one frame as a fast touchpad's do
//   iconify       marks the window minimised, as a window manager does (the test server runs none)
//   destroy       destroys the window from this connection, as a misbehaving client or window manager can
//   locate PNG    prints where the lobby's green PLAY button is in a screenshot, as fractions "FX FY"
// The window is found by its title, "CarCombat".
return XDrive.Run(args);

static unsafe partial class XDrive
{
    /// <summary>
    /// Find compares this for exact, case-sensitive equality, so any change to the game's window
    /// title must be made here too.
    /// </summary>
    const string Title = "CarCombat";

    public static int Run(string[] args)
    {
        if (args.Length == 2 && args[0] == "locate") return Locate(args[1]);
        var display = XOpenDisplay(null);
        if (display == IntPtr.Zero) return Fail("no X display");
        try
        {
            var window = Find(display, XDefaultRootWindow(display));
            if (window == IntPtr.Zero) return Fail("no window titled " + Title);
            switch (args.Length > 0 ? args[0] : "")
            {
                case "click" when args.Length == 3:
                    return Click(display, window, Fraction(args[1]), Fraction(args[2]));
                case "iconify":
                    return Iconify(display, window);
                case "destroy":
                    XDestroyWindow(display, window);
                    XSync(display, false);
                    Console.WriteLine("XDrive: window destroyed");
                    return 0;
                default:
                    return Fail("usage: click FX FY | iconify | destroy");
            }
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    // The centre of the clearly green pixels: the lobby's PLAY button is by far the largest green area.
    static int Locate(string png)
    {
        // raylib logs to stdout, which must carry only the two fractions.
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.None);
        var image = Raylib_cs.Raylib.LoadImage(png);
        if (image.Width == 0) return Fail("cannot read " + png);
        var colors = Raylib_cs.Raylib.LoadImageColors(image);
        // Sums are long because coordinates add up fast: over a full 3840x2160 image the x values
        // total about 15.9 billion, beyond int.
        long sx = 0, sy = 0, n = 0;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                var c = colors[y * image.Width + x];
                // Green must be bright and lead both other channels by more than 50: (60,200,80)
                // counts, (180,220,100) does not, as 220 is below 230.
                if (c.G > 150 && c.G > c.R + 50 && c.G > c.B + 50) { sx += x; sy += y; n++; }
            }
        Raylib_cs.Raylib.UnloadImageColors(colors);
        Raylib_cs.Raylib.UnloadImage(image);
        // The minimum ignores stray green specks and also keeps the divisions below from having n
        // = 0.
        if (n < 500) return Fail("no PLAY button in " + png);
        // Mean position over image size: a mean x of 960 in a 1920 wide image prints 0.500.
        // Invariant culture keeps the decimal point that Fraction parses.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{(double)sx / n / image.Width:F3} {(double)sy / n / image.Height:F3}"));
        return 0;
    }

    static float Fraction(string text) => float.Parse(text, CultureInfo.InvariantCulture);

    static int Fail(string message)
    {
        Console.Error.WriteLine("XDrive: " + message);
        return 1;
    }

    static int Click(IntPtr display, IntPtr window, float fx, float fy)
    {
        XGetGeometry(display, window, out _, out _, out _, out uint width, out uint height, out _, out _);
        // XTest needs root coordinates. With fractions 0.5 0.5, a 1280x720 window whose corner is
        // at 100,50 gives 640,360 inside it and 740,410 on the root.
        XTranslateCoordinates(display, window, XDefaultRootWindow(display), (int)(fx * width), (int)(fy * height), out int x, out int y, out _);
        // Button events carry no position, so the pointer must move first; -1 means the screen it
        // is already on.
        XTestFakeMotionEvent(display, -1, x, y, 0);
        XSync(display, false);
        // Leaves the game time to see the pointer at its new place before the press arrives.
        Thread.Sleep(300);
        XTestFakeButtonEvent(display, 1, true, 0);
        XTestFakeButtonEvent(display, 1, false, 0);
        XSync(display, false);
        Console.WriteLine($"XDrive: clicked at {x},{y} ({width}x{height} window)");
        return 0;
    }

    static int Iconify(IntPtr display, IntPtr window)
    {
        var wmState = XInternAtom(display, "WM_STATE", false);
        // WM_STATE: the state (3, iconic) and the icon window (none), as 32-bit items.
        long* data = stackalloc long[2];
        data[0] = 3;
        data[1] = 0;
        // Mode 0 replaces any earlier value, and the final 2 counts items, not bytes.
        XChangeProperty(display, window, wmState, wmState, 32, 0, (byte*)data, 2);
        XSync(display, false);
        Console.WriteLine("XDrive: window marked minimised");
        return 0;
    }

    /// <summary>
    /// Depth-first search that tests the parent before its children and returns the first match, or
    /// zero when the subtree has none.
    /// </summary>
    static IntPtr Find(IntPtr display, IntPtr parent)
    {
        if (XFetchName(display, parent, out var name) != 0 && name != IntPtr.Zero)
        {
            // The string belongs to Xlib's allocator, so it is compared before being freed.
            bool match = Marshal.PtrToStringUTF8(name) == Title;
            XFree(name);
            if (match) return parent;
        }
        if (XQueryTree(display, parent, out _, out _, out var children, out uint count) == 0) return IntPtr.Zero;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var found = Find(display, ((IntPtr*)children)[i]);
                if (found != IntPtr.Zero) return found;
            }
            return IntPtr.Zero;
        }
        finally
        {
            // Runs on the early return too; the list is null for a window without children.
            if (children != IntPtr.Zero) XFree(children);
        }
    }

    const string X11 = "libX11.so.6";
    const string Xtst = "libXtst.so.6";

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] private static partial IntPtr XOpenDisplay(string? name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport(X11)] private static partial IntPtr XDefaultRootWindow(IntPtr display);
    [LibraryImport(X11)] private static partial int XFetchName(IntPtr display, IntPtr window, out IntPtr name);
    [LibraryImport(X11)] private static partial int XFree(IntPtr data);
    [LibraryImport(X11)] private static partial int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);
    [LibraryImport(X11)] private static partial int XGetGeometry(IntPtr display, IntPtr drawable, out IntPtr root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);
    [LibraryImport(X11)] [return: MarshalAs(UnmanagedType.Bool)] private static partial bool XTranslateCoordinates(IntPtr display, IntPtr from, IntPtr to, int x, int y, out int rx, out int ry, out IntPtr child);
    [LibraryImport(X11)] private static partial int XDestroyWindow(IntPtr display, IntPtr window);
    [LibraryImport(X11)] private static partial int XSync(IntPtr display, [MarshalAs(UnmanagedType.Bool)] bool discard);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] private static partial IntPtr XInternAtom(IntPtr display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);
    [LibraryImport(X11)] private static partial int XChangeProperty(IntPtr display, IntPtr window, IntPtr property, IntPtr type, int format, int mode, byte* data, int count);
    /// <summary>
    /// The delay is a C unsigned long, which ulong matches on 64-bit Linux.
    /// </summary>
    [LibraryImport(Xtst)] private static partial int XTestFakeButtonEvent(IntPtr display, uint button, [MarshalAs(UnmanagedType.Bool)] bool press, ulong delay);
    [LibraryImport(Xtst)] private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
}
