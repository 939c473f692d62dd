using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Platform;
using Raylib_cs;

namespace Engine.Hosting;

/// <summary>
/// Sends raylib's own log lines to the platform log (warnings and worse; its information chatter stays out),
/// so they land in the log file beside the game's lines instead of on stdout.
/// </summary>
internal static unsafe class RaylibLog
{
    static bool _installed;
    static int _quiet;

    public static void Install()
    {
        if (_installed) return;
        _installed = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnLine);
    }

    /// <summary>Runs <paramref name="action"/> with raylib's lines kept to the log file: the caller reports the outcome in its own words.</summary>
    public static void Quietly(Action action)
    {
        _quiet++;
        try { action(); }
        finally { _quiet--; }
    }

    internal static LogLevel Map(int level) => level switch
    {
        >= (int)TraceLogLevel.Error => LogLevel.Error,
        (int)TraceLogLevel.Warning => LogLevel.Warning,
        _ => LogLevel.Info,
    };

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnLine(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            if (_quiet > 0) PlatformLog.WriteToFile(Map(level), message);
            else PlatformLog.Write(Map(level), message);
        }
        catch
        {
            // Nothing may unwind into native code.
        }
    }
}

/// <summary>
/// Keeps the Linux sound library's own error lines (one per device it probes) off the terminal; the audio layer
/// says in one line of its own when no device could be opened.
/// </summary>
internal static unsafe class AlsaQuiet
{
    static bool _installed;

    public static void Install()
    {
        if (_installed || !OperatingSystem.IsLinux()) return;
        _installed = true;
        try
        {
            snd_lib_error_set_handler(&Ignore);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // No such library: it cannot print either.
        }
    }

    [DllImport("libasound.so.2")]
    static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    // The library's handler takes a format and variable arguments after these; they are not read.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Ignore(sbyte* file, int line, sbyte* function, int err, sbyte* fmt) { }
}
