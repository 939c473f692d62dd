using System.Runtime.CompilerServices;
using Engine.Platform;

namespace Engine.Tweening;

/// <summary>Advances the running loop's tweens once a frame in <see cref="FramePhase.Update"/>.</summary>
internal sealed class TweenRunner
{
    static readonly ConditionalWeakTable<EngineLoop, TweenRunner> ByLoop = new();

    readonly EngineLoop _loop;
    // Packed at the front between frames. A tween that leaves during the sweep only clears its slot, so a callback
    // that looks tweens up meanwhile meets each one once.
    Tween?[] _active = new Tween?[256];
    int _activeCount, _cursor;
    bool _holes;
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
            for (int i = 0; i < _activeCount; i++) if (_active[i] is { } t && Owned(t)) n++;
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
        if (_added.Count > 0) TakeAdded();
        // The handler sits outside the sweep so the sweep keeps its locals in registers.
        for (int i = 0; i < _activeCount;)
        {
            try { i = Sweep(i, scaled, unscaled); }
            catch (Exception ex)
            {
                // The tween at the cursor threw in its own update: it goes, the others carry on.
                i = _cursor;
                var t = _active[i]!;
                _active[i++] = null;
                _holes = true;
                PlatformLog.Exception(ex, "tween");
                t.Kill();
                t.Runner = null;
            }
        }
        if (_holes) Pack();
    }

    /// <summary>Steps the tweens from <paramref name="from"/> on, clearing the slots of those that leave; returns
    /// the end. Callbacks add to <see cref="_added"/> only, so the active range holds still meanwhile.</summary>
    int Sweep(int from, float scaled, float unscaled)
    {
        var items = _active.AsSpan(0, _activeCount);
        for (int i = from; i < items.Length; i++)
        {
            _cursor = i;
            if (Step(items[i]!, scaled, unscaled)) continue;
            items[i] = null;
            _holes = true;
        }
        return items.Length;
    }

    /// <summary>Closes the cleared slots, keeping the order.</summary>
    void Pack()
    {
        int write = 0;
        for (int i = 0; i < _activeCount; i++)
        {
            var t = _active[i];
            if (t is null) continue;
            if (write != i) { _active[write] = t; _active[i] = null; }
            write++;
        }
        _activeCount = write;
        _holes = false;
    }

    /// <summary>One tween's frame; false when it leaves the runner.</summary>
    bool Step(Tween t, float scaled, float unscaled)
    {
        if (t.Runner != this) return false;
        if (t.Link is not null && !t.Killed && t.LinkDead) t.Kill();
        // A tween that ends moves the picture; an endless one is left to the low rate of a still screen.
        if (t.Loops >= 0 && t.IsPlaying) _loop.Activity.Report();
        t.Advance(scaled, unscaled);
        if (!t.Killed) return true;
        t.Runner = null;
        return false;
    }

    void TakeAdded()
    {
        int need = _activeCount + _added.Count;
        if (need > _active.Length) Array.Resize(ref _active, Math.Max(need, _active.Length * 2));
        foreach (var t in _added) _active[_activeCount++] = t;
        _added.Clear();
    }

    /// <summary>Every live tween (running or paused) whose target or id matches.</summary>
    public void Collect(object? target, string? id, List<Tween> into)
    {
        for (int i = 0; i < _activeCount; i++)
            if (_active[i] is { } t) Collect(t, target, id, into);
        foreach (var t in _added) Collect(t, target, id, into);
    }

    void Collect(Tween t, object? target, string? id, List<Tween> into)
    {
        if (!Owned(t)) return;
        if (target is not null && !ReferenceEquals(t.Target, target)) return;
        if (id is not null && t.Id != id) return;
        into.Add(t);
    }
}
