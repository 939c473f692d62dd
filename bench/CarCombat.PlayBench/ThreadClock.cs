using System.Runtime.InteropServices;

namespace PlayBench;

/// <summary>
/// Processor time the calling thread has used, where the system tells it (Linux); a frame whose wall time is far
/// above it waited (the thread was not running) rather than worked.
/// </summary>
static partial class ThreadClock
{
    const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID
    static readonly bool Available = OperatingSystem.IsLinux();

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long Seconds, Nanoseconds; }

    /// <summary>Milliseconds of processor time of this thread, or NaN where unknown.</summary>
    public static double Milliseconds()
    {
        if (!Available || ClockGetTime(ThreadCpuClock, out var t) != 0) return double.NaN;
        return t.Seconds * 1e3 + t.Nanoseconds / 1e6;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);
}
