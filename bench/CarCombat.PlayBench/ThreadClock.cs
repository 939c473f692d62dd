using System.Runtime.InteropServices;

namespace PlayBench;

/// <summary>
/// What the calling thread has used and met so far, where the system tells it (Linux): processor time, page faults
/// that waited for the disk, and the times it gave up the processor (waiting for something) or had it taken away (the
/// system ran another thread). A frame whose wall time is far above its processor time waited rather than worked.
/// </summary>
public static partial class ThreadClock
{
    public readonly record struct Usage(double CpuMilliseconds, long DiskFaults, long Waits, long Preemptions)
    {
        public static Usage operator -(Usage a, Usage b) =>
            new(a.CpuMilliseconds - b.CpuMilliseconds, a.DiskFaults - b.DiskFaults, a.Waits - b.Waits, a.Preemptions - b.Preemptions);
    }

    const int UsageOfThread = 1; // RUSAGE_THREAD
    const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID
    static readonly bool Available = OperatingSystem.IsLinux() && Environment.Is64BitProcess;

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long Seconds, Nanoseconds; }

    [StructLayout(LayoutKind.Sequential)]
    struct RUsage
    {
        public long UserSeconds, UserMicroseconds, SystemSeconds, SystemMicroseconds;
        public long MaxRss, SharedText, UnsharedData, UnsharedStack, MinorFaults, MajorFaults, Swaps, BlockIn, BlockOut,
            MessagesSent, MessagesReceived, Signals, VoluntarySwitches, InvoluntarySwitches;
    }

    /// <summary>This thread's usage so far, or NaN processor time where unknown.</summary>
    public static Usage Now()
    {
        if (!Available || GetRUsage(UsageOfThread, out var u) != 0 || ClockGetTime(ThreadCpuClock, out var t) != 0) return new Usage(double.NaN, 0, 0, 0);
        return new Usage(t.Seconds * 1e3 + t.Nanoseconds / 1e6, u.MajorFaults, u.VoluntarySwitches, u.InvoluntarySwitches);
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    [LibraryImport("libc", EntryPoint = "getrusage")]
    private static partial int GetRUsage(int who, out RUsage usage);
}
