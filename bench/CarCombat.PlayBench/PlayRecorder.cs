using System.Diagnostics;
using Engine;
using KYV;

namespace PlayBench;

/// <summary>
/// Sorts the profiler's frames by where the game was: in a level's first second, in steady play after it, or
/// elsewhere (lobby, result windows). It looks at the start of each frame, which shows the state the last frame
/// left, and also notes each frame's start time (the window host's true frame interval).
/// </summary>
public sealed class PlayRecorder : IDisposable
{
    public enum Kind : byte { Other, FirstSecond, Steady }

    readonly EngineLoop _loop;
    readonly IDisposable _hook;
    public readonly FrameProfiler Profiler;
    // Sized for a long level up front: the benchmark's own bookkeeping must not show up as the game's garbage.
    public readonly List<Kind> Kinds = new(1 << 16);
    public readonly List<long> FrameStarts = new(1 << 16);
    /// <summary>Per held frame: milliseconds this thread spent compiling code, and the methods it compiled.</summary>
    public readonly List<double> JitMilliseconds = new(1 << 16);
    public readonly List<int> JitMethods = new(1 << 16);
    /// <summary>Per held frame: what the loop's thread used and met (processor time NaN where unknown).</summary>
    public readonly List<ThreadClock.Usage> Usage = new(1 << 16);
    ThreadClock.Usage _usage = ThreadClock.Now();
    TimeSpan _jitTime;
    long _jitMethods;
    double _launchedAt = -1;
    bool _notSteady;

    /// <summary>The frame running now is none of steady play (the benchmark builds a level in it).</summary>
    public void NotSteady()
    {
        _notSteady = true;
        Profiler.Ledger = null;
        if (Types is not null) Types.Counting = false;
    }
    global::Level? _launched;
    public int Victories, Losses;
    /// <summary>The most cars a level launched with since the last clear.</summary>
    public int CarsAtLaunch;
    /// <summary>When set, allocations and time in steady play are charged to what made them (diagnostics).</summary>
    public AllocationLedger? Ledger;
    /// <summary>When set, the runtime's allocation samples in steady play are counted by type (diagnostics).</summary>
    public AllocationTypes? Types;

    public PlayRecorder(EngineLoop loop, int capacity = 1 << 16)
    {
        _loop = loop;
        Profiler = new FrameProfiler(capacity);
        loop.Profiler = Profiler;
        _hook = loop.AddHook(FramePhase.Input, Look, order: -2000);
    }

    public void Hook(GameLoop game)
    {
        game.Victory += () => Victories++;
        game.Lose += () => Losses++;
    }

    public void Clear()
    {
        Profiler.Clear();
        CarsAtLaunch = 0;
        Kinds.Clear();
        FrameStarts.Clear();
        JitMilliseconds.Clear();
        JitMethods.Clear();
        Usage.Clear();
    }

    void Look()
    {
        FrameStarts.Add(Stopwatch.GetTimestamp());
        // Code compiled on the loop's thread in the frame that just ended (ReadyToRun leaves some to the JIT).
        var jitTime = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        long jitMethods = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        var usage = ThreadClock.Now();
        while (JitMilliseconds.Count < Profiler.Count)
        {
            Usage.Add(usage - _usage);
            _usage = usage;
            JitMilliseconds.Add((jitTime - _jitTime).TotalMilliseconds);
            JitMethods.Add((int)(jitMethods - _jitMethods));
            _jitTime = jitTime;
            _jitMethods = jitMethods;
        }
        _jitTime = jitTime;
        _jitMethods = jitMethods;
        _usage = usage;
        var level = LevelDriver.Current;
        bool inPlay = Singleton<G>.Instance is not null && LevelDriver.InPlay;
        if (inPlay && !ReferenceEquals(level, _launched))
        {
            _launched = level;
            CarsAtLaunch = Math.Max(CarsAtLaunch, level!.CharactersContainer.AllCharacters.Count);
            _launchedAt = _loop.Clock.RealTime;
        }
        if (!inPlay) _launched = null;
        // The frame that just ended.
        bool steady = inPlay && _loop.Clock.RealTime - _launchedAt >= 1.0;
        while (Kinds.Count < Profiler.Count) Kinds.Add(!inPlay || _notSteady ? Kind.Other : steady ? Kind.Steady : Kind.FirstSecond);
        _notSteady = false;
        if (Ledger is not null) Profiler.Ledger = steady ? Ledger : null;
        if (Types is not null) Types.Counting = steady;
    }

    /// <summary>What the held frames of one level show; their steady play is also added to <paramref name="all"/>.</summary>
    public LevelResult Result(uint id, int cars, int victoriesBefore, int lossesBefore, float frameSeconds, FrameSample all)
    {
        // However the level ended, counting stops with it; the next level's first frame starts it again.
        StopCounting();
        var steady = Sample(Kind.Steady, frameSeconds);
        var first = Sample(Kind.FirstSecond, frameSeconds);
        all.Add(steady);
        var sim = Spread.Of(steady.Simulation);
        var (fps, worst) = FrameRate(FrameStarts, Kinds);
        return new LevelResult(id, LevelDriver.ModeName(id), cars, steady.Frames, sim.P50, sim.P99, sim.Max,
            first.Simulation.Count == 0 ? 0 : first.Simulation.Max(), steady.Hitches, steady.BytesPerFrame, first.BytesPerFrame,
            steady.CollectionsPerMinute, steady.Collections, Victories - victoriesBefore, Losses - lossesBefore,
            fps, worst, PlaySession.Rows(steady));
    }

    /// <summary>
    /// Frames per second in steady play: the mean over its frames, and the fewest frames any one second of it held
    /// (the lobby, the result windows and level loads between plays left out).
    /// </summary>
    static (double Mean, double WorstSecond) FrameRate(List<long> starts, List<Kind> kinds)
    {
        var seconds = new List<double>();
        double f = Stopwatch.Frequency;
        int n = Math.Min(starts.Count - 1, kinds.Count);
        for (int i = 0; i < n; i++)
            if (kinds[i] == Kind.Steady) seconds.Add((starts[i + 1] - starts[i]) / f);
        if (seconds.Count == 0) return (0, 0);
        double total = seconds.Sum();
        double mean = seconds.Count / total;
        if (total < 1.0) return (mean, mean);
        int worst = int.MaxValue, j = 0;
        double window = 0;
        for (int i = 0; i < seconds.Count; i++)
        {
            while (j < seconds.Count && window < 1.0) window += seconds[j++];
            if (window < 1.0) break;
            worst = Math.Min(worst, j - i);
            window -= seconds[i];
        }
        return (mean, worst == int.MaxValue ? mean : worst);
    }

    /// <summary>The held frames of one kind, as a sample.</summary>
    public FrameSample Sample(Kind kind, float frameSeconds)
    {
        var s = new FrameSample();
        int n = Math.Min(Kinds.Count, Profiler.Count);
        for (int i = 0; i < n; i++)
            if (Kinds[i] == kind) s.Add(Profiler, i, i + 1, frameSeconds);
        return s;
    }

    // PLAYBENCH_DEBUG=1 switches the diagnostics on; a larger number is the byte threshold.
    static readonly long MinBytes = long.TryParse(Environment.GetEnvironmentVariable("PLAYBENCH_DEBUG"), out var n) && n > 1 ? n : 2000;

    /// <summary>Prints every held frame of level <paramref name="id"/> over the hitch time or of many bytes: its kind, phases and what it compiled.</summary>
    public void ExplainHitches(uint id)
    {
        var p = Profiler;
        for (int i = 0; i < Math.Min(p.Count, Kinds.Count); i++)
        {
            if (FrameSample.SimulationOf(p, i) <= FrameSample.HitchMilliseconds && p.AllocatedBytes(i) < MinBytes) continue;
            var parts = string.Join(" ", Enumerable.Range(0, FrameProfiler.PhaseCount).Select(ph => $"{(ProfilePhase)ph}={p.Milliseconds(i, (ProfilePhase)ph):F2}/{p.AllocatedBytes(i, (ProfilePhase)ph)}"));
            string jit = i < JitMilliseconds.Count
                ? $" cpu={Usage[i].CpuMilliseconds:F2}ms waits={Usage[i].Waits} preempted={Usage[i].Preemptions} diskfaults={Usage[i].DiskFaults} jit={JitMilliseconds[i]:F2}ms/{JitMethods[i]}"
                : "";
            Console.WriteLine($"frame {i} level {id} {Kinds[i]} bytes={p.AllocatedBytes(i)} gc={p.Collections(i)}{jit} {parts}");
        }
    }

    void StopCounting()
    {
        if (Types is not null) Types.Counting = false;
        Profiler.Ledger = null;
    }

    public void Dispose()
    {
        StopCounting();
        _hook.Dispose();
        if (_loop.Profiler == Profiler) _loop.Profiler = null;
    }
}
