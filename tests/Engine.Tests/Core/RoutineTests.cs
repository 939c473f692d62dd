/*
 * Checks coroutines: when each step runs, which waits follow game time, what ends a routine, and
 * how routines work with tasks and threads. Most tests start a body on _owner, step the host a
 * known number of frames and compare a log of strings, so the order of entries is the result.
 * StartRoutine runs the body up to its first wait before it returns; everything after that needs
 * host steps. The host uses 0.1 s frames, so a one-second wait takes ten.
 */
using System.Collections;
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Core;

public class RoutineTests : IDisposable
{
    readonly HeadlessHost _host = new() { FrameTime = 0.1f };
    readonly Empty _owner;

    public RoutineTests()
    {
        _host.Loop.Scenes.Register(0, "test", _ => { });
        _host.Loop.Scenes.Load(0);
        _owner = new SceneObject("owner").AddComponent<Empty>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The shared body: one log entry before the wait and one after it, so the number of entries
    /// tells whether the wait is over.
    /// </summary>
    static IEnumerator Steps(List<string> log, object? wait)
    {
        log.Add("first");
        yield return wait;
        log.Add("second");
    }

    [Fact]
    public void FirstStepRunsInsideStart()
    {
        var log = new List<string>();
        _owner.StartRoutine(Steps(log, null));
        Assert.Equal(new[] { "first" }, log);
        _host.Step();
        Assert.Equal(new[] { "first", "second" }, log);
    }

    /// <summary>
    /// Waits in seconds and timers use scaled time: one second at scale 0.5 gains 0.05 s a frame
    /// and takes 20 frames, and at 0.001 forty frames add up to only 0.004 s. Frame counts, real
    /// time and conditions ignore the scale. A wait of zero seconds still takes one frame, even
    /// with time stopped.
    /// </summary>
    public static TheoryData<string, float, int?> Waits => new()
    {
        // wait, time scale, frames until the second step (null: never within 40 frames)
        { "next", 1f, 1 }, { "next", 0f, 1 },
        { "frames3", 1f, 3 }, { "frames3", 0f, 3 },
        { "seconds0", 0f, 1 },
        { "seconds1", 1f, 10 }, { "seconds1", 0.5f, 20 }, { "seconds1", 0.001f, null }, { "seconds1", 0f, null },
        { "timer1", 1f, 10 }, { "timer1", 0.5f, 20 }, { "timer0", 0f, 1 },
        { "realtime1", 1f, 10 }, { "realtime1", 0.001f, 10 }, { "realtime1", 0f, 10 },
        { "until", 1f, 5 }, { "until", 0f, 5 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void EveryWaitUnderTimeScales(string kind, float scale, int? frames)
    {
        Time.TimeScale = scale;
        int frame0 = Time.FrameCount;
        // The timer1 case calls For twice: the later duration replaces the earlier one, since it
        // ends after 10 frames and not 50 or 60.
        object? wait = kind switch
        {
            "next" => null,
            "frames3" => Wait.Frames(3),
            "seconds0" => Wait.Seconds(0),
            "seconds1" => Wait.Seconds(1f),
            "timer1" => new WaitTimer().For(5f).For(1f),
            "timer0" => new WaitTimer().For(0f),
            "realtime1" => Wait.Realtime(1f),
            "until" => Wait.Until(() => Time.FrameCount >= frame0 + 5),
            _ => throw new ArgumentException(kind),
        };
        var log = new List<string>();
        _owner.StartRoutine(Steps(log, wait));
        int ran = 0;
        // The limit of 40 frames lets the rows that never finish end too; for them the log must
        // still hold only its first entry.
        while (log.Count < 2 && ran < 40) { _host.Step(); ran++; }
        if (frames is null) Assert.Single(log);
        else Assert.Equal(frames, ran);
    }

    // While every routine waits on time the runner skips its pass; starts, stops and mixed waits must still land
    // on the same frames as without that.
    [Fact]
    public void TimedWaitsSleepingTogetherStillWakeStopAndMixOnTheirFrames()
    {
        var log = new List<string>();
        var late = _owner.StartRoutine(Steps(log, Wait.Seconds(1f)));
        var far = _owner.StartRoutine(Steps(log, Wait.Seconds(100f)));
        // Taken before the stop, so that the task can be seen to turn cancelled.
        var cancelled = far.AsTask();
        _host.Step(3);
        Assert.Equal(new[] { "first", "first" }, log);

        far.Stop();
        _host.Step();
        Assert.True(cancelled.IsCanceled);
        // Starts a next-frame wait while the one-second wait still sleeps; the runner must not
        // sleep through it.
        _owner.StartRoutine(Steps(log, null));
        _host.Step();
        Assert.Equal(new[] { "first", "first", "first", "second" }, log);
        _owner.StartRoutine(Steps(log, Wait.Frames(2)));
        _host.Step(2);
        Assert.Equal(new[] { "first", "first", "first", "second", "first", "second" }, log);
        _host.Step(2);
        // Nine frames have passed since the start (3 + 1 + 1 + 2 + 2), one short of a second.
        Assert.False(late.IsDone);
        _host.Step(); // the tenth frame at 0.1 s a frame: one second after the start
        Assert.True(late.IsDone);
    }

    [Fact]
    public void DeactivationStopsAtNextWaitAfterTheRunningStepCompletes()
    {
        var log = new List<string>();
        IEnumerator Body()
        {
            log.Add("a");
            yield return null;
            // The routine switches off its own object from inside a step. That step still reaches
            // its next yield, so "b" is logged, and "c" never is.
            _owner.SceneObject.SetActive(false);
            log.Add("b"); // the running step goes on
            yield return null;
            log.Add("c");
        }
        var r = _owner.StartRoutine(Body());
        _host.Step(3);
        Assert.Equal(new[] { "a", "b" }, log);
        Assert.True(r.IsDone);
        _owner.SceneObject.SetActive(true);
        _host.Step(2);
        Assert.Equal(new[] { "a", "b" }, log); // stopped routines do not come back
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("destroy")]
    [InlineData("stop")]
    public void DisableDestroyAndStopEndRoutines(string how)
    {
        var log = new List<string>();
        var r = _owner.StartRoutine(Steps(log, null));
        switch (how)
        {
            case "disable": _owner.Enabled = false; break;
            case "destroy": EngineObject.Destroy(_owner.SceneObject); break;
            default: r.Stop(); break;
        }
        // The routine was due to resume in the first of these frames, so the missing second entry
        // shows that it ended before then, whichever way it was stopped.
        _host.Step(2);
        Assert.Equal(new[] { "first" }, log);
        Assert.True(r.IsDone);
    }

    [Fact]
    public void NestedRoutinesAndWaitingForAnotherRoutine()
    {
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner1"); yield return null; log.Add("inner2"); }
        // Yielding an enumerator runs it as part of the same routine. Its first step happens at
        // once, which is why "inner1" is logged before any frame has passed.
        IEnumerator Outer() { log.Add("outer1"); yield return Inner(); log.Add("outer2"); }
        var other = new SceneObject("other").AddComponent<Empty>();
        var first = other.StartRoutine(Outer());
        // Yielding a routine handle waits for that routine to end, even though it belongs to
        // another object.
        IEnumerator Waiter() { yield return first; log.Add("waiter"); }
        _owner.StartRoutine(Waiter());
        Assert.Equal(new[] { "outer1", "inner1" }, log);
        _host.Step(3);
        Assert.Equal(new[] { "outer1", "inner1", "inner2", "outer2", "waiter" }, log);
    }

    [Fact]
    public void DeeplyNestedBodiesResumeTheirCallersInOrder()
    {
        var log = new List<string>();
        // Only the innermost level waits for a frame. The three "in" entries are logged during the
        // start; then each level that ends resumes its caller, from depth 3 back to 1.
        IEnumerator Level(int depth)
        {
            log.Add("in" + depth);
            if (depth < 3) yield return Level(depth + 1);
            else yield return null;
            log.Add("out" + depth);
        }
        var r = _owner.StartRoutine(Level(1));
        _host.Step(2);
        Assert.Equal(new[] { "in1", "in2", "in3", "out3", "out2", "out1" }, log);
        Assert.True(r.IsDone);
    }

    [Fact]
    public void OneWaitOfADurationServesRoutinesThatStartAtDifferentTimes()
    {
        // Equal durations share one wait object, so the remaining time must be kept per routine
        // and not in the wait. The early one ends at frame 5, and the late one, started two frames
        // on, at frame 7.
        Assert.Same(Wait.Seconds(0.5f), Wait.Seconds(0.5f));
        var ends = new List<(string Name, int Frame)>();
        IEnumerator Waits(string name) { yield return Wait.Seconds(0.5f); ends.Add((name, Time.FrameCount)); }
        int start = Time.FrameCount;
        _owner.StartRoutine(Waits("early"));
        _host.Step(2);
        _owner.StartRoutine(Waits("late"));
        _host.Step(10);
        Assert.Equal(new[] { ("early", start + 5), ("late", start + 7) }, ends);
    }

    [Fact]
    public void FaultingRoutineFaultsItsTaskAndIsLogged()
    {
        using var cap = Engine.Platform.PlatformLog.Capture();
        {
            IEnumerator Body() { yield return null; throw new InvalidOperationException("broken"); }
            var task = _owner.RunAsync(Body());
            // The body throws in the first of these steps. The exception must not escape from
            // Step; it lands in the task, wrapped in an AggregateException, and in the log.
            _host.Step(2);
            Assert.True(task.IsFaulted);
            Assert.IsType<InvalidOperationException>(task.Exception!.InnerException);
            Assert.Contains(cap.Lines, l => l.Message.Contains("broken"));
        }
    }

    [Fact]
    public void AwaitResumesOnMainLoopInALaterFrame()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        int resumedFrame = -1, resumedThread = -1;
        async Task Work()
        {
            await Task.Run(() => Thread.Sleep(5)); // completes on a worker
            resumedFrame = Time.FrameCount;
            resumedThread = Environment.CurrentManagedThreadId;
            await Task.Yield();
            // Reached only if the await on Task.Yield also resumed. The sign is undone in the last
            // assertion, which checks the frame of the first resumption.
            resumedFrame = -resumedFrame; // marks the second hop
        }
        int startFrame = Time.FrameCount;
        var task = Work();
        // Continuations need the loop to step, and the worker needs real time, hence the short
        // sleep. The cap turns a lost continuation into a failed test instead of a hang.
        for (int i = 0; i < 2000 && !task.IsCompleted; i++) { _host.Step(); Thread.Sleep(1); }
        Assert.True(task.IsCompleted);
        Assert.Equal(mainThread, resumedThread);
        Assert.True(-resumedFrame > startFrame);
    }

    [Fact]
    public void TaskAsRoutineRethrowsTheTaskException()
    {
        var tcs = new TaskCompletionSource();
        var r = _owner.StartRoutine(TaskRoutines.Await(tcs.Task));
        _host.Step();
        Assert.False(r.IsDone);
        tcs.SetException(new TimeoutException("late"));
        _host.Step();
        // The exception arrives on the handle as it was set, without an AggregateException around
        // it.
        Assert.IsType<TimeoutException>(r.Exception);
    }

    [Fact]
    public void WorkerResultsReachTheMainThreadThroughThePostQueue()
    {
        int seen = 0;
        var worker = new Thread(() => TaskRoutines.PostToMainThread(() => seen = Environment.CurrentManagedThreadId));
        worker.Start();
        // After the join the action has surely been posted, so a value still at 0 shows that it
        // was queued and did not run on the worker.
        worker.Join();
        Assert.Equal(0, seen);
        _host.Step();
        Assert.Equal(Environment.CurrentManagedThreadId, seen);
    }

    sealed class WakeStarter : Component
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// Wake runs inside AddComponent, so the first entry is there as soon as the component is
        /// returned.
        /// </summary>
        protected internal override void OnWake() => StartRoutine(Body());
        IEnumerator Body() { Log.Add("woke"); yield return null; Log.Add("next"); }
    }

    [Fact]
    public void RoutineStartedInWakeRunsItsFirstStepAndGoesOn()
    {
        var c = new SceneObject("w").AddComponent<WakeStarter>();
        Assert.Equal(new[] { "woke" }, c.Log);
        _host.Step();
        Assert.Equal(new[] { "woke", "next" }, c.Log);
    }

    [Fact]
    public void RoutineCannotStartOnAnInactiveObject()
    {
        var log = new List<string>();
        _owner.SceneObject.SetActive(false);
        var r = _owner.StartRoutine(Steps(log, null));
        // The caller still gets a handle, but it is already done and the body was never entered.
        Assert.True(r.IsDone);
        Assert.Empty(log);
    }

    // Routines run without a handle reuse their objects: one that ended or was stopped must leave kept handles
    // alone, and the next run must start clean.
    [Fact]
    public void ReusedRoutineObjectsLeaveKeptHandlesAloneAndStartClean()
    {
        var log = new List<string>();
        _owner.RunRoutine(Steps(log, null));
        _host.Step();
        var kept = _owner.StartRoutine(Steps(log, Wait.Frames(3)));
        _owner.RunRoutine(Steps(log, Wait.Seconds(100f)));
        // Ends both the kept routine and the one without a handle, whose 100 s wait would
        // otherwise outlast the test.
        _owner.StopAllRoutines();
        _host.Step();
        Assert.True(kept.IsDone);
        _owner.RunRoutine(Steps(log, null));
        _owner.RunRoutine(Steps(log, Wait.Frames(2)));
        Assert.True(kept.IsDone);
        _host.Step();
        _host.Step();
        // The entries in order: the first run's pair, the starts of the two stopped routines, the
        // starts of the last two, then their ends, one frame after the other. The stopped ones add
        // no "second".
        Assert.Equal(new[] { "first", "second", "first", "first", "first", "first", "second", "second" }, log);
        Assert.True(kept.IsDone);
        Assert.Equal(0, EngineLoop.Current.Routines.ActiveCount);

        // A caller's finished routine is started again in place; a running one is left to run.
        log.Clear();
        var again = _owner.RestartRoutine(kept, Steps(log, null));
        Assert.Same(kept, again);
        Assert.False(again.IsDone);
        var other = _owner.RestartRoutine(again, Steps(log, null));
        // The handle passed in comes back only if its routine had ended, so callers must keep the
        // returned one.
        Assert.NotSame(again, other);
        _host.Step();
        Assert.True(again.IsDone && other.IsDone);
        Assert.Equal(new[] { "first", "first", "second", "second" }, log);
    }
}
