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
    public readonly List<Kind> Kinds = new();
    public readonly List<long> FrameStarts = new();
    double _launchedAt = -1;
    global::Level? _launched;
    public int Victories, Losses;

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
        Kinds.Clear();
        FrameStarts.Clear();
    }

    void Look()
    {
        FrameStarts.Add(Stopwatch.GetTimestamp());
        var level = LevelDriver.Current;
        bool inPlay = Singleton<G>.Instance is not null && LevelDriver.InPlay;
        if (inPlay && !ReferenceEquals(level, _launched))
        {
            _launched = level;
            _launchedAt = _loop.Clock.RealTime;
        }
        if (!inPlay) _launched = null;
        // The frame that just ended.
        while (Kinds.Count < Profiler.Count)
            Kinds.Add(!inPlay ? Kind.Other : _loop.Clock.RealTime - _launchedAt >= 1.0 ? Kind.Steady : Kind.FirstSecond);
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

    public void Dispose()
    {
        _hook.Dispose();
        if (_loop.Profiler == Profiler) _loop.Profiler = null;
    }
}
