using Engine;

namespace PlayBench;

/// <summary>Order statistics of a sample of frame times.</summary>
public readonly record struct Spread(double P50, double P99, double Max)
{
    public static Spread Of(List<double> values)
    {
        if (values.Count == 0) return default;
        // Sorting a copy leaves the caller's list in the order the frames were recorded.
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return new Spread(At(sorted, 0.50), At(sorted, 0.99), sorted[^1]);
    }

    /// <summary>
    /// Nearest rank, so the result is a value that occurred: with 10 values, 0.50 gives index 4 and
    /// 0.99 gives index 9, the largest. The array must not be empty.
    /// </summary>
    static double At(double[] sorted, double q) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
}

/// <summary>What one stretch of recorded frames shows: per-phase times, allocations and collections.</summary>
public sealed class FrameSample
{
    public readonly List<double>[] Phases = Enumerable.Range(0, FrameProfiler.PhaseCount).Select(_ => new List<double>()).ToArray();
    public readonly List<double> Simulation = new(), Frame = new();
    public long Bytes;
    public int Frames, Collections, Hitches;
    /// <summary>Of the hitches, those whose thread ran for under half the frame's simulation time: it was made to wait
    /// (the system ran something else), rather than working.</summary>
    public int WaitedHitches;
    public double PlaySeconds;

    /// <summary>Everything but rendering: input, fixed steps, updates, routines, late updates and UI layout.</summary>
    public static double SimulationOf(FrameProfiler p, int i) =>
        p.Milliseconds(i, ProfilePhase.Input) + p.Milliseconds(i, ProfilePhase.FixedSteps) + p.Milliseconds(i, ProfilePhase.Updates)
        + p.Milliseconds(i, ProfilePhase.Routines) + p.Milliseconds(i, ProfilePhase.LateUpdates) + p.Milliseconds(i, ProfilePhase.UiLayout);

    public const double HitchMilliseconds = 8.0;

    public void Add(FrameProfiler p, int from, int to, float frameSeconds, double threadMilliseconds = double.NaN)
    {
        for (int i = from; i < to; i++)
        {
            for (int ph = 0; ph < FrameProfiler.PhaseCount; ph++) Phases[ph].Add(p.Milliseconds(i, (ProfilePhase)ph));
            double sim = SimulationOf(p, i);
            Simulation.Add(sim);
            Frame.Add(p.FrameMilliseconds(i));
            if (sim > HitchMilliseconds)
            {
                Hitches++;
                if (threadMilliseconds < sim / 2) WaitedHitches++;
            }
            Bytes += p.AllocatedBytes(i);
            Collections += p.Collections(i);
            Frames++;
        }
        PlaySeconds += (to - from) * frameSeconds;
    }

    public void Add(FrameSample other)
    {
        for (int ph = 0; ph < FrameProfiler.PhaseCount; ph++) Phases[ph].AddRange(other.Phases[ph]);
        Simulation.AddRange(other.Simulation);
        Frame.AddRange(other.Frame);
        Bytes += other.Bytes;
        Frames += other.Frames;
        Collections += other.Collections;
        Hitches += other.Hitches;
        WaitedHitches += other.WaitedHitches;
        PlaySeconds += other.PlaySeconds;
    }

    /// <summary>Makes room for <paramref name="frames"/> frames up front, so what the sample holds does not grow the heap later.</summary>
    public void Reserve(int frames)
    {
        foreach (var list in Phases) list.Capacity = Math.Max(list.Capacity, frames);
        Simulation.Capacity = Math.Max(Simulation.Capacity, frames);
        Frame.Capacity = Math.Max(Frame.Capacity, frames);
    }

    public double BytesPerFrame => Frames == 0 ? 0 : (double)Bytes / Frames;
    /// <summary>
    /// For example, 3 collections in 90 seconds of play give 2 per minute.
    /// </summary>
    public double CollectionsPerMinute => PlaySeconds <= 0 ? 0 : Collections * 60.0 / PlaySeconds;
}
