using System.Numerics;
using Engine.Platform;

namespace Engine.Feedback;

/// <summary>
/// Plays an ordered list of feedback entries (particles, animation parameters, properties of other components,
/// camera shakes, sounds, scale punches). Entries without a delay run inside <see cref="Play()"/>; the rest follow in
/// order as their delays pass, in game time unless <see cref="UnscaledTime"/> is set. Playing again restarts the
/// schedule; <see cref="Stop"/> drops what has not started and stops what has. Disabling the component stops it.
/// </summary>
public sealed class FeedbackPlayer : Component
{
    [TemplateField] public List<FeedbackEntry> Entries = new();
    [TemplateField] public bool UnscaledTime;

    FeedbackContext _context;
    int _next;
    bool _pending; // entries of the current play have still to start
    float _clock, _nextAt;
    int _running;

    public bool IsPlaying => _pending || _running > 0;

    /// <summary>Plays at the entries' own places with intensity 1.</summary>
    public void Play() => Begin(new FeedbackContext(this, Transform.Position, false, 1f));

    /// <summary>Plays at <paramref name="point"/> (entries that place effects move them there) with an intensity.</summary>
    public void Play(Vector3 point, float intensity = 1f) => Begin(new FeedbackContext(this, point, true, intensity));

    public void Stop()
    {
        var entries = Entries;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e is null || (!e.Started && !e.Running)) continue;
            e.Started = false;
            e.Running = false;
            Safe(e, static x => x.Stop());
        }
        _running = 0;
        _pending = false;
    }

    /// <summary>The first entry of type T, or null.</summary>
    public T? Find<T>() where T : FeedbackEntry
    {
        for (int i = 0; i < Entries.Count; i++)
            if (Entries[i] is T t) return t;
        return null;
    }

    void Begin(in FeedbackContext context)
    {
        if (!IsActiveAndEnabled) return;
        _context = context;
        _clock = 0f;
        _next = 0;
        _nextAt = 0f;
        _pending = true;
        for (int i = 0; i < Entries.Count; i++)
            if (Entries[i] is { } e) e.Started = false;
        StartDue();
    }

    protected internal override void OnUpdate()
    {
        if (!IsPlaying) return;
        float dt = UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        _clock += dt;
        if (_running > 0) TickRunning(dt);
        StartDue();
    }

    void TickRunning(float dt)
    {
        var entries = Entries;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e is null || !e.Running) continue;
            e.Elapsed += dt;
            if (e.Elapsed < e.Duration)
            {
                Safe(e, static x => x.Update(x.Elapsed));
                continue;
            }
            e.Running = false;
            _running--;
            Safe(e, static x => x.Finish());
        }
    }

    protected internal override void OnDisable() => Stop();

    void StartDue()
    {
        var entries = Entries;
        while (_pending)
        {
            if (_next >= entries.Count)
            {
                _pending = false;
                return;
            }
            var e = entries[_next];
            float at = _next == 0 ? Delay(e) : _nextAt + Delay(e);
            if (_clock < at) return;
            _nextAt = at;
            _next++;
            if (e is null || !e.Active) continue;
            e.Started = true;
            var ctx = _context;
            bool ok = true;
            try { e.Play(ctx); }
            catch (Exception ex) { PlatformLog.Exception(ex, $"{this} feedback {e}"); ok = false; }
            if (!ok || e.Duration <= 0f)
            {
                if (e.Running) { e.Running = false; _running--; }
                continue;
            }
            // Restarting a running entry keeps it counted once.
            if (!e.Running) _running++;
            e.Running = true;
            e.Elapsed = _clock - at; // a delay that ended inside the frame has already run a little
        }
    }

    static float Delay(FeedbackEntry? e) => e is null || !(e.Delay > 0f) ? 0f : e.Delay;

    void Safe(FeedbackEntry e, Action<FeedbackEntry> call)
    {
        try { call(e); }
        catch (Exception ex) { PlatformLog.Exception(ex, $"{this} feedback {e}"); }
    }
}
