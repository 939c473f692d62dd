using System.Runtime.CompilerServices;
using Engine.Platform;

namespace Engine.Tweening;

public enum LoopType { Restart, Yoyo }

[Flags]
internal enum TweenFlags : byte
{
    Started = 1,
    Completed = 2,
    Killed = 4,
    Playing = 8,
    Unscaled = 16,
    AutoKill = 32,
}

/// <summary>
/// Base of tweeners and sequences. A new tween plays at once but does nothing inside the call that makes it:
/// its start values are read and its time-0 steps run on its first update. It advances once a frame in scaled
/// time (or unscaled, <see cref="SetUnscaled"/>), is killed when it completes (unless auto-kill is off), and is
/// killed when the object it is linked to is destroyed. Callbacks that throw are logged; the tween goes on.
/// </summary>
public abstract class Tween
{
    internal TweenRunner? Runner;
    internal Sequence? Parent;
    internal TweenFlags Flags = TweenFlags.Playing | TweenFlags.AutoKill;
    internal float Total;              // time since the start across loops, before the delay is taken off
    internal float Elapsed;            // time advanced by the runner, including the delay
    internal float LoopTime;           // time inside the current loop
    internal int LoopIndex;
    internal float Delay;

    public float Duration { get; protected set; }
    public int Loops { get; internal set; } = 1;
    public LoopType LoopType { get; internal set; }
    public Ease Ease { get; internal set; } = Tweens.DefaultEase;
    public object? Target { get; set; }
    public string? Id { get; set; }

    public Action? OnStart, OnUpdate, OnStepComplete, OnComplete, OnKill;

    /// <summary>True while the tween exists (not killed).</summary>
    public bool IsActive => !Killed;
    public bool IsPlaying => !Killed && Playing && !Completed;
    public bool IsComplete => Completed;
    /// <summary>Length of all loops; infinity for endless loops.</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Duration * Loops;
    public float ElapsedTime => Total;

    internal SceneObject? Link;

    internal bool Started { get => Has(TweenFlags.Started); set => Set(TweenFlags.Started, value); }
    internal bool Completed { get => Has(TweenFlags.Completed); set => Set(TweenFlags.Completed, value); }
    internal bool Killed { get => Has(TweenFlags.Killed); set => Set(TweenFlags.Killed, value); }
    internal bool Playing { get => Has(TweenFlags.Playing); set => Set(TweenFlags.Playing, value); }
    internal bool Unscaled { get => Has(TweenFlags.Unscaled); set => Set(TweenFlags.Unscaled, value); }
    internal bool AutoKill { get => Has(TweenFlags.AutoKill); set => Set(TweenFlags.AutoKill, value); }

    bool Has(TweenFlags f) => (Flags & f) != 0;
    void Set(TweenFlags f, bool on) => Flags = on ? Flags | f : Flags & ~f;

    // Controls.

    public void Play() { if (!Killed) Playing = true; }
    public void Pause() => Playing = false;
    public void TogglePause() => Playing = !Playing;

    /// <summary>Back to the start (values too) and playing; time-0 steps run again on the next update.</summary>
    public void Restart()
    {
        if (Killed) return;
        Rewind();
        Elapsed = 0f;
        Playing = true;
    }

    /// <summary>Jumps to the end (the end of the current loop for endless loops), runs the completion, and kills an auto-kill tween.</summary>
    public void Complete()
    {
        if (Killed || Completed) return;
        float end = Loops < 0 ? (LoopIndex + 1) * Duration : FullDuration;
        Goto(end, forceEnd: true);
        if (Runner is not null && AutoKill) Kill();
    }

    public void Kill(bool complete = false)
    {
        if (Killed) return;
        if (complete) Complete();
        if (Killed) return;
        Killed = true;
        Playing = false;
        Invoke(OnKill);
    }

    /// <summary>Moves to <paramref name="time"/> seconds (across loops) and applies the values there.</summary>
    public void GotoTime(float time, bool andPlay = false)
    {
        if (Killed) return;
        if (time < Total) Rewind();
        Elapsed = Delay + time;
        Goto(time, forceEnd: false);
        Playing = andPlay;
    }

    // Runner side.

    internal bool LinkDead => Link is not null && EngineObject.IsNone(Link);

    /// <summary>The runner's step, once a frame.</summary>
    internal void Advance(float scaled, float unscaled)
    {
        const TweenFlags state = TweenFlags.Killed | TweenFlags.Playing | TweenFlags.Started | TweenFlags.Completed;
        const TweenFlags inLoop = TweenFlags.Playing | TweenFlags.Started;
        var flags = Flags;
        float dt = (flags & TweenFlags.Unscaled) != 0 ? unscaled : scaled;
        // The common case: playing, started and still inside the current loop (a positive duration follows from
        // the range test). Loop-local time keeps its precision in endless loops.
        float rel = LoopTime + dt;
        if ((flags & state) == inLoop && rel < Duration && rel >= 0f && Elapsed >= Delay)
        {
            LoopTime = rel;
            Elapsed += dt;
            Total += dt;
            float pos = LoopType == LoopType.Yoyo && (LoopIndex & 1) == 1 ? Duration - rel : rel;
            // Inside the loop the fraction already lies in [0, 1].
            Apply(Easing.Evaluate(Ease, pos / Duration));
            if (OnUpdate is not null) Invoke(OnUpdate);
            return;
        }
        if ((flags & (TweenFlags.Killed | TweenFlags.Playing)) == TweenFlags.Playing) AdvanceSlow(dt);
    }

    /// <summary>Delays, the first update, loop ends and completion: kept out of line so the runner's loop stays small.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    void AdvanceSlow(float dt)
    {
        Elapsed += dt;
        if (Elapsed < Delay) return;
        Goto(Elapsed - Delay, forceEnd: false);
        if (Completed && AutoKill) Kill();
    }

    /// <summary>Applies the state at <paramref name="time"/>; fires start, loop and completion callbacks on the way.</summary>
    internal void Goto(float time, bool forceEnd)
    {
        if (!Started)
        {
            Started = true;
            Begin();
            Invoke(OnStart);
        }
        bool end;
        int loop;
        float pos;
        if (Duration <= 0f)
        {
            end = true;
            loop = LoopIndex;
            pos = 0f;
        }
        else if (forceEnd || (Loops >= 0 && time >= FullDuration))
        {
            end = true;
            loop = Loops >= 0 ? Loops - 1 : Math.Max(LoopIndex, (int)(time / Duration) - 1);
            pos = Duration;
            time = (loop + 1) * Duration;
        }
        else
        {
            end = false;
            loop = (int)(time / Duration);
            pos = time - loop * Duration;
        }
        while (LoopIndex < loop)
        {
            // Finish the loop that ends, then turn or rewind for the next one.
            ApplyPosition(LoopType == LoopType.Yoyo && (LoopIndex & 1) == 1 ? 0f : Duration);
            Invoke(OnStepComplete);
            LoopIndex++;
            if (LoopType == LoopType.Restart) RewindLoop();
        }
        Total = time;
        LoopTime = pos;
        float p = LoopType == LoopType.Yoyo && (loop & 1) == 1 ? Duration - pos : pos;
        ApplyPosition(p);
        Invoke(OnUpdate);
        if (end && !Completed)
        {
            Completed = true;
            Invoke(OnStepComplete);
            Invoke(OnComplete);
        }
    }

    void Rewind()
    {
        if (Started) RewindLoop();
        LoopIndex = 0;
        Total = 0f;
        LoopTime = 0f;
        Completed = false;
        ResetCallbacks();
    }

    /// <summary>Reads the start values; runs once, on the first update.</summary>
    protected abstract void Begin();
    /// <summary>Applies the state at <paramref name="position"/> seconds into one loop.</summary>
    internal void ApplyPosition(float position) => Apply(Eased(position));
    /// <summary>Applies the state at eased progress <paramref name="eased"/> through one loop (0 at its start, 1 at
    /// its end; overshooting eases go beyond).</summary>
    internal abstract void Apply(float eased);
    /// <summary>Puts the values back to the start of a loop.</summary>
    internal virtual void RewindLoop() => ApplyPosition(0f);
    /// <summary>Forgets which time-0 callbacks ran.</summary>
    internal virtual void ResetCallbacks() { }

    internal void ResetForParent() => Rewind();

    /// <summary>A parent sequence playing backwards (yoyo) moves this tween back without callbacks.</summary>
    internal void GotoBack(float time)
    {
        Completed = false;
        if (Duration <= 0f) { ApplyPosition(0f); Total = 0f; return; }
        int loop = Math.Clamp((int)(time / Duration), 0, Loops < 0 ? int.MaxValue : Loops - 1);
        float pos = MathF.Min(Duration, time - loop * Duration);
        LoopIndex = loop;
        Total = time;
        ApplyPosition(LoopType == LoopType.Yoyo && (loop & 1) == 1 ? Duration - pos : pos);
    }

    protected float Eased(float position) => Duration <= 0f ? 1f : Easing.Evaluate(Ease, Math.Clamp(position / Duration, 0f, 1f));

    internal static void Invoke(Action? callback)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception ex) { PlatformLog.Exception(ex, "tween callback"); }
    }
}
