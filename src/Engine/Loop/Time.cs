namespace Engine;

/// <summary>The frame clock of the running loop. Inside a fixed step, <see cref="DeltaTime"/> is the step length.</summary>
public static class Time
{
    static TimeState S => EngineLoop.Current.Clock;

    /// <summary>Scaled seconds of this frame (the step length inside a fixed step).</summary>
    public static float DeltaTime => S.InFixedStep ? S.FixedDeltaTime : S.DeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    /// <summary>Scaled game time since start, in seconds.</summary>
    public static double GameTime => S.GameTime;
    /// <summary>Unscaled time since start (the host's real clock), in seconds.</summary>
    public static double RealTime => S.RealTime;
    public static int FrameCount => S.FrameCount;
    public static bool InFixedStep => S.InFixedStep;

    public static float TimeScale
    {
        get => S.TimeScale;
        set => S.TimeScale = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be finite and not negative.");
    }

    /// <summary>Physics step length in scaled seconds (0.02 by default).</summary>
    public static float FixedDeltaTime
    {
        get => S.FixedDeltaTime;
        set => S.FixedDeltaTime = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "Step length must be finite and not negative.");
    }

    /// <summary>Longest unscaled frame delta that is simulated; a longer stall is cut to it.</summary>
    public static float MaximumDeltaTime { get => S.MaximumDeltaTime; set => S.MaximumDeltaTime = MathF.Max(0.001f, value); }
}

/// <summary>The loop's clock values.</summary>
public sealed class TimeState
{
    public const float DefaultFixedDeltaTime = 0.02f;
    public float DeltaTime, UnscaledDeltaTime;
    public double GameTime, RealTime;
    public int FrameCount;
    public bool InFixedStep;
    public float TimeScale = 1f;
    public float FixedDeltaTime = DefaultFixedDeltaTime;
    public float MaximumDeltaTime = 1f / 3f;
    public int MaxStepsPerFrame = 20;
    public double FixedAccumulator;
}

/// <summary>The wall clock (UTC), replaceable in tests.</summary>
public static class WallClock
{
    static Func<DateTime>? _override;

    public static DateTime UtcNow => _override?.Invoke() ?? DateTime.UtcNow;

    /// <summary>Replaces the clock; null restores the system clock.</summary>
    public static void Override(Func<DateTime>? clock) => _override = clock;
}
