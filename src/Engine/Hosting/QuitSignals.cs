using System.Runtime.InteropServices;
using Engine.Platform;

namespace Engine.Hosting;

/// <summary>
/// Turns SIGINT, SIGTERM and SIGHUP (the terminal closed) into a quit request that the host's loop takes on the
/// main thread, so the game saves as it does when the window closes. A second of these signals while the first is
/// still being handled ends the process at once (exit code 128 + the signal's number): a loop that is stuck cannot
/// be ended any other way short of SIGKILL.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    readonly List<PosixSignalRegistration> _registrations = new();
    int _requested;

    public QuitSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try { _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (PlatformNotSupportedException) { /* this platform has no such signal */ }
        }
    }

    /// <summary>Whether a signal has asked the game to quit.</summary>
    public bool Requested => Volatile.Read(ref _requested) != 0;

    void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        if (Interlocked.Exchange(ref _requested, 1) != 0) EndNow(context.Signal);
        // Logged from elsewhere: should the main thread hold the log stuck, the next signal must still get through.
        var name = Name(context.Signal);
        ThreadPool.UnsafeQueueUserWorkItem(static n => PlatformLog.Info(n + " received: the game saves and quits; a second signal ends it at once."), name, false);
    }

    static void EndNow(PosixSignal signal)
    {
        // No lock may be waited for here: the main thread may hold one and never come back.
        PlatformLog.TryFlush();
        int code = 128 + Number(signal);
        if (OperatingSystem.IsWindows()) Environment.Exit(code);
        else _exit(code);
    }

    static string Name(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGINT => "SIGINT",
        PosixSignal.SIGTERM => "SIGTERM",
        PosixSignal.SIGHUP => "SIGHUP",
        _ => signal.ToString(),
    };

    // The numbers POSIX systems share for these three.
    static int Number(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGHUP => 1,
        PosixSignal.SIGINT => 2,
        _ => 15,
    };

    [DllImport("libc", EntryPoint = "_exit")]
    static extern void _exit(int status);

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
