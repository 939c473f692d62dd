namespace Engine;

/// <summary>
/// What a routine yields to wait. Yielding null waits for the next frame; yielding a <see cref="Routine"/> waits for
/// its end; yielding an IEnumerator runs it as a nested routine and waits for it. Instances hold no state of the
/// routine that yields them, so they can be cached and reused.
/// </summary>
public abstract class WaitInstruction
{
    internal abstract void Begin(Routine routine, TimeState clock);
}

/// <summary>
/// The waits a routine yields: the next frame, a number of frames, seconds of game time (scaled) or of real time,
/// until or while a condition holds, or a task's end.
/// </summary>
public static class Wait
{
    static readonly WaitFrames OneFrame = new(1);

    public static WaitInstruction NextFrame => OneFrame;
    public static WaitInstruction Frames(int count) => count <= 1 ? OneFrame : new WaitFrames(count);
    /// <summary>Seconds of scaled game time; 0 or less waits for the next frame. Never ends while the time scale is 0.</summary>
    public static WaitInstruction Seconds(float seconds) => Cached(GameSeconds, seconds, static s => new WaitSeconds(s));
    /// <summary>Seconds of unscaled real time.</summary>
    public static WaitInstruction Realtime(float seconds) => Cached(RealSeconds, seconds, static s => new WaitRealtime(s));

    // Waits hold no routine state, so one per duration serves every routine: the common fixed delays cost nothing
    // after their first use. Drawn durations that never repeat stop being kept once the table is full.
    const int CacheLimit = 512;
    static readonly Dictionary<float, WaitInstruction> GameSeconds = new(), RealSeconds = new();

    static WaitInstruction Cached(Dictionary<float, WaitInstruction> cache, float seconds, Func<float, WaitInstruction> make)
    {
        lock (cache)
        {
            if (cache.TryGetValue(seconds, out var wait)) return wait;
            wait = make(seconds);
            if (cache.Count < CacheLimit) cache[seconds] = wait;
            return wait;
        }
    }
    /// <summary>Until the condition holds, checked once a frame from the next frame on.</summary>
    public static WaitInstruction Until(Func<bool> condition) => new WaitCondition(condition, true);
    public static WaitInstruction While(Func<bool> condition) => new WaitCondition(condition, false);
    /// <summary>Until the task completes; the routine does not see its result (use <see cref="TaskRoutines.Await"/> for that).</summary>
    public static WaitInstruction ForTask(Task task) => new WaitCondition(() => task.IsCompleted, true);
}

public sealed class WaitFrames(int frames) : WaitInstruction
{
    internal override void Begin(Routine r, TimeState clock)
    {
        r.Kind = WaitKind.Frame;
        r.ResumeFrame = clock.FrameCount + Math.Max(1, frames);
    }
}

public sealed class WaitSeconds(float seconds) : WaitInstruction
{
    public float Seconds { get; } = seconds;

    internal override void Begin(Routine r, TimeState clock) => Begin(r, clock, Seconds);

    /// <summary>Sets <paramref name="r"/> to wait <paramref name="seconds"/> of scaled game time (0 or less: the next frame).</summary>
    internal static void Begin(Routine r, TimeState clock, float seconds)
    {
        r.ResumeFrame = clock.FrameCount + 1;
        if (seconds <= 0f) { r.Kind = WaitKind.Frame; return; }
        r.Kind = WaitKind.GameTime;
        r.ResumeTime = clock.GameTime + seconds;
    }
}

/// <summary>
/// Seconds of scaled game time set anew before each yield (as <see cref="Wait.Seconds"/> waits them), for a routine that
/// waits drawn durations: one instance, owned by that routine, serves every wait without garbage.
/// </summary>
public sealed class WaitTimer : WaitInstruction
{
    float _seconds;

    public WaitTimer For(float seconds)
    {
        _seconds = seconds;
        return this;
    }

    internal override void Begin(Routine r, TimeState clock) => WaitSeconds.Begin(r, clock, _seconds);
}

public sealed class WaitRealtime(float seconds) : WaitInstruction
{
    public float Seconds { get; } = seconds;

    internal override void Begin(Routine r, TimeState clock)
    {
        r.ResumeFrame = clock.FrameCount + 1;
        r.Kind = WaitKind.RealTime;
        r.ResumeTime = clock.RealTime + Seconds;
    }
}

public sealed class WaitCondition(Func<bool> condition, bool until) : WaitInstruction
{
    internal bool Holds() => condition() == until;

    internal override void Begin(Routine r, TimeState clock)
    {
        r.ResumeFrame = clock.FrameCount + 1;
        r.Kind = WaitKind.Condition;
        r.Condition = this;
    }
}

internal enum WaitKind { Frame, GameTime, RealTime, Condition, Routine }
