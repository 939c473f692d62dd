using System.Runtime.CompilerServices;
using Engine.Platform;

namespace Engine.Tweening;

/// <summary>Advances the running loop's tweens once a frame in <see cref="FramePhase.Update"/>.</summary>
internal sealed class TweenRunner
{
    static readonly ConditionalWeakTable<EngineLoop, TweenRunner> ByLoop = new();

    readonly EngineLoop _loop;
    readonly List<Tween> _active = new(256);
    readonly List<Tween> _added = new(64);

    TweenRunner(EngineLoop loop)
    {
        _loop = loop;
        loop.AddHook(FramePhase.Update, Update);
    }

    public static TweenRunner Current
    {
        get
        {
            var loop = EngineLoop.Current;
            if (ByLoop.TryGetValue(loop, out var r)) return r;
            r = new TweenRunner(loop);
            ByLoop.Add(loop, r);
            return r;
        }
    }

    public static TweenRunner? Existing => EngineLoop.IsRunning && ByLoop.TryGetValue(EngineLoop.Current, out var r) ? r : null;

    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _active.Count; i++) if (Owned(_active[i])) n++;
            for (int i = 0; i < _added.Count; i++) if (Owned(_added[i])) n++;
            return n;
        }
    }

    bool Owned(Tween t) => !t.Killed && t.Runner == this;

    public void Add(Tween t)
    {
        t.Runner = this;
        _added.Add(t);
    }

    /// <summary>A tween moved into a sequence is driven by it from now on.</summary>
    public void Detach(Tween t) => t.Runner = null;

    void Update() => Tick(_loop.Clock.DeltaTime, _loop.Clock.UnscaledDeltaTime);

    /// <summary>Advances every running tween (the frame hook; benchmarks call it directly).</summary>
    internal void Tick(float scaled, float unscaled)
    {
        if (_added.Count > 0)
        {
            _active.AddRange(_added);
            _added.Clear();
        }
        int write = 0;
        var list = _active;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.Runner != this) continue;
            if (!t.Killed && t.Link is not null && t.LinkDead) t.Kill();
            if (!t.Killed && t.Playing)
            {
                try { t.Advance(t.Unscaled ? unscaled : scaled); }
                catch (Exception ex)
                {
                    PlatformLog.Exception(ex, "tween");
                    t.Kill();
                }
            }
            if (t.Killed) { t.Runner = null; continue; }
            list[write++] = t;
        }
        if (write < list.Count) list.RemoveRange(write, list.Count - write);
    }

    /// <summary>Every live tween (running or paused) whose target or id matches.</summary>
    public void Collect(object? target, string? id, List<Tween> into)
    {
        Collect(_active, target, id, into);
        Collect(_added, target, id, into);
    }

    void Collect(List<Tween> list, object? target, string? id, List<Tween> into)
    {
        foreach (var t in list)
        {
            if (!Owned(t)) continue;
            if (target is not null && !ReferenceEquals(t.Target, target)) continue;
            if (id is not null && t.Id != id) continue;
            into.Add(t);
        }
    }
}
