using System.Collections;

namespace Engine;

/// <summary>Runs every routine once a frame, after the per-frame updates.</summary>
public sealed class RoutineRunner
{
    readonly List<Routine> _active = new(128);
    readonly Stack<Routine> _spare = new();
    readonly TimeState _clock;
    // When every routine waits on time (or frames), the pass is skipped until the earliest of them can resume;
    // a start or a stop wakes the runner at once.
    bool _awake = true;
    double _wakeGameTime, _wakeRealTime;
    int _wakeFrame;

    internal RoutineRunner(TimeState clock) => _clock = clock;

    public int ActiveCount => _active.Count;

    internal Routine Start(Component owner, IEnumerator body) => Start(owner, body, reusable: false);

    /// <summary>Starts a routine nobody keeps a handle to: its object comes from and goes back to the runner's spares.</summary>
    internal void Run(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        Start(owner, body, reusable: true);
    }

    /// <summary>Starts a routine on <paramref name="finished"/> when that one is over and its caller's alone, else on a new one.</summary>
    internal Routine Restart(Component owner, Routine? finished, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (finished is not { IsDone: true, Reusable: false, Runner: null }) return Start(owner, body, reusable: false);
        finished.Reuse(owner, body);
        return Begin(finished);
    }

    Routine Start(Component owner, IEnumerator body, bool reusable)
    {
        ArgumentNullException.ThrowIfNull(body);
        Routine routine;
        if (reusable && _spare.Count > 0)
        {
            routine = _spare.Pop();
            routine.Reuse(owner, body);
        }
        else routine = new Routine(owner, body);
        routine.Reusable = reusable;
        return Begin(routine);
    }

    Routine Begin(Routine routine)
    {
        var owner = routine.Owner;
        // A component may start routines from its wake hook, before its enable hook has run.
        if (!owner.ShouldBeLive)
        {
            Engine.Platform.PlatformLog.Warning($"Routine could not start: {owner} is inactive or disabled.");
            routine.Stop();
            routine.Step(_clock);
            Ended(routine);
            return routine;
        }
        (owner.Routines ??= new List<Routine>(2)).Add(routine);
        if (routine.Step(_clock))
        {
            routine.Runner = this;
            _active.Add(routine);
            _awake = true;
        }
        else
        {
            owner.Routines.Remove(routine);
            Ended(routine);
        }
        return routine;
    }

    void Ended(Routine routine)
    {
        if (routine.Reusable && _spare.Count < 64) _spare.Push(routine);
    }

    internal void Wake() => _awake = true;

    bool Sleeping => !_awake && _clock.FrameCount < _wakeFrame && _clock.GameTime < _wakeGameTime && _clock.RealTime < _wakeRealTime;

    // Where the routine may next resume, folded into the runner's wake-up bounds.
    void Note(Routine r)
    {
        switch (r.Kind)
        {
            case WaitKind.GameTime:
                if (r.ResumeTime < _wakeGameTime) _wakeGameTime = r.ResumeTime;
                break;
            case WaitKind.RealTime:
                if (r.ResumeTime < _wakeRealTime) _wakeRealTime = r.ResumeTime;
                break;
            case WaitKind.Frame:
                if (r.ResumeFrame < _wakeFrame) _wakeFrame = r.ResumeFrame;
                break;
            default:
                _wakeFrame = int.MinValue; // conditions and awaited routines are checked every frame
                break;
        }
    }

    internal void Run(AllocationLedger? ledger = null)
    {
        if (Sleeping) return;
        _awake = false;
        _wakeGameTime = _wakeRealTime = double.MaxValue;
        _wakeFrame = int.MaxValue;
        int n = _active.Count;
        int write = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            bool alive = true;
            if (i < n)
            {
                // Disabling, deactivating and destroying an owner all stop its routines, so the flag says it all.
                if (r.StopRequested) { r.Stop(); r.Step(_clock); alive = false; }
                else if (r.IsReady(_clock))
                {
                    if (ledger is null) alive = r.Step(_clock);
                    else
                    {
                        var since = AllocationLedger.Now;
                        var body = r.Body;
                        alive = r.Step(_clock);
                        ledger.Charge(body, since);
                    }
                }
            }
            if (alive)
            {
                if (write != i) _active[write] = r; // stores only once something ahead has ended
                write++;
                Note(r);
            }
            else
            {
                r.Runner = null;
                r.Owner.Routines?.Remove(r);
                Ended(r);
            }
        }
        _active.RemoveRange(write, _active.Count - write);
    }
}
