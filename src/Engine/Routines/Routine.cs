using System.Collections;

namespace Engine;

/// <summary>
/// A routine spread over frames, hosted by a component. It stops at its next wait when its component is disabled,
/// its object deactivated or destroyed, or <see cref="Stop"/> is called; the step that is running goes on to that wait.
/// </summary>
public sealed class Routine
{
    // The running body, and the bodies that yielded to it (made only when a routine nests another).
    IEnumerator? _top;
    Stack<IEnumerator>? _outer;
    TaskCompletionSource? _completion;

    internal WaitKind Kind;
    internal int ResumeFrame;
    internal double ResumeTime;
    internal WaitCondition? Condition;
    internal Routine? Awaited;
    internal bool StopRequested;

    public Component Owner { get; private set; }
    public bool IsDone { get; private set; }
    /// <summary>The exception that ended the routine, if one did.</summary>
    public Exception? Exception { get; private set; }

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _top = body;
    }

    /// <summary>Started without a handle for its caller: the runner reuses the object once the routine is over.</summary>
    internal bool Reusable;

    /// <summary>An ended reusable routine made ready to run <paramref name="body"/> for <paramref name="owner"/>.</summary>
    internal void Reuse(Component owner, IEnumerator body)
    {
        Owner = owner;
        _top = body;
        _outer?.Clear();
        _completion = null;
        Kind = WaitKind.Frame;
        ResumeFrame = 0;
        ResumeTime = 0;
        Condition = null;
        Awaited = null;
        StopRequested = false;
        IsDone = false;
        Exception = null;
        Runner = null;
    }

    public void Stop()
    {
        StopRequested = true;
        Runner?.Wake();
    }

    /// <summary>The runner stepping this routine (none once it is over or before it starts).</summary>
    internal RoutineRunner? Runner;

    /// <summary>The type of the innermost running body (diagnostics).</summary>
    internal Type Body => _top?.GetType() ?? typeof(Routine);

    /// <summary>A task that completes when the routine ends, faults with its exception, and is cancelled when it is stopped.</summary>
    public Task AsTask()
    {
        if (_completion is null)
        {
            _completion = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            if (IsDone) Complete();
        }
        return _completion.Task;
    }

    internal bool IsReady(TimeState clock)
    {
        if (clock.FrameCount < ResumeFrame) return false;
        return Kind switch
        {
            WaitKind.Frame => true,
            WaitKind.GameTime => clock.GameTime >= ResumeTime,
            WaitKind.RealTime => clock.RealTime >= ResumeTime,
            WaitKind.Condition => Condition!.Holds(),
            WaitKind.Routine => Awaited!.IsDone,
            _ => true,
        };
    }

    /// <summary>Runs until the next wait or the end; false once the routine is over.</summary>
    internal bool Step(TimeState clock)
    {
        while (true)
        {
            if (StopRequested) { Finish(null); return false; }
            var top = _top!;
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception ex)
            {
                Engine.Platform.PlatformLog.Exception(ex, $"Routine on {Owner}");
                Finish(ex);
                return false;
            }
            if (!more)
            {
                _top = _outer is { Count: > 0 } ? _outer.Pop() : null;
                if (_top is null) { Finish(null); return false; }
                continue; // the enclosing routine resumes at once
            }
            if (StopRequested) { Finish(null); return false; }
            switch (top.Current)
            {
                case null:
                    Kind = WaitKind.Frame;
                    ResumeFrame = clock.FrameCount + 1;
                    return true;
                case WaitInstruction w:
                    w.Begin(this, clock);
                    return true;
                case Routine other:
                    Kind = WaitKind.Routine;
                    Awaited = other;
                    ResumeFrame = other.IsDone ? clock.FrameCount + 1 : clock.FrameCount;
                    return true;
                case IEnumerator nested:
                    (_outer ??= new Stack<IEnumerator>(2)).Push(top);
                    _top = nested;
                    continue;
                default:
                    Kind = WaitKind.Frame;
                    ResumeFrame = clock.FrameCount + 1;
                    return true;
            }
        }
    }

    void Finish(Exception? ex)
    {
        if (IsDone) return;
        IsDone = true;
        Exception = ex;
        Condition = null;
        Awaited = null;
        _top = null;
        _outer?.Clear();
        Complete();
    }

    void Complete()
    {
        if (_completion is null) return;
        if (Exception is not null) _completion.TrySetException(Exception);
        else if (StopRequested) _completion.TrySetCanceled();
        else _completion.TrySetResult();
    }
}
