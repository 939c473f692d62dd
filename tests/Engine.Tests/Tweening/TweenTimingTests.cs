/*
 * Checks when tweens run, in what order, and when they end. Tests create tweens through the static
 * Tweens class, step a headless host frame by frame and compare values, callback logs and
 * IsActive. The cases cover sequence layout, loops, unscaled time, manual control, ties to scene
 * objects, and what a throwing callback or setter does to the rest. Tweens and Time are static, so
 * the host made for each test is disposed after it.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Platform;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public sealed class TweenTimingTests : IDisposable
{
    /// <summary>
    /// Frames of 0.1 s make expected values easy to derive: n steps of a one-second linear tween
    /// give n/10.
    /// </summary>
    readonly HeadlessHost _host = new() { FrameTime = 0.1f };

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TimeZeroStepsRunOnTheFirstUpdateNotOnCreation()
    {
        var log = new List<string>();
        float v = -1f;
        var seq = Tweens.Sequence();
        seq.AppendCallback(() => log.Add("cb0"));
        // From 5 to 10 over one second, the first frame gives 5 + 5 * 0.1 = 5.5. The callback at
        // time zero takes up no time, so both happen in that frame.
        seq.Append(Tweens.To(() => 5f, x => v = x, 10f, 1f));
        Assert.Empty(log);
        Assert.Equal(-1f, v);
        _host.Step();
        Assert.Equal(new[] { "cb0" }, log);
        Assert.Equal(5.5f, v, 3);

        float w = -1f;
        // Even a zero-length tween waits for an update; then it goes straight to its end value.
        Tweens.Value(0f, 1f, 0f, x => w = x);
        Assert.Equal(-1f, w);
        _host.Step();
        Assert.Equal(1f, w);
    }

    [Fact]
    public void AppendJoinInsertAndIntervalsLayOutTheTimeLine()
    {
        var log = new List<(string, int)>();
        var seq = Tweens.Sequence();
        // The first delay fills 0 to 0.5 and Join starts beside it at 0. The interval then extends
        // the end to 0.8, where the callback sits. Insert uses an absolute time and doesn't
        // lengthen the sequence, as 0.35 + 0.1 is below 0.8.
        seq.Append(Tweens.Delay(0.5f).OnStarted(() => log.Add(("a", Time.FrameCount))));
        seq.Join(Tweens.Delay(0.2f).OnStarted(() => log.Add(("joined", Time.FrameCount))));
        seq.AppendInterval(0.3f);
        seq.AppendCallback(() => log.Add(("after", Time.FrameCount)));
        seq.Insert(0.35f, Tweens.Delay(0.1f).OnStarted(() => log.Add(("inserted", Time.FrameCount))));
        seq.OnCompleted(() => log.Add(("done", Time.FrameCount)));
        Assert.Equal(0.8f, seq.Duration, 4);
        _host.Step(10);
        // Something due at 0.35 s starts on the first frame that reaches it, frame 4 at 0.4 s.
        // Events at the same frame keep their order, so the callback comes before completion.
        Assert.Equal(new[] { ("a", 1), ("joined", 1), ("inserted", 4), ("after", 8), ("done", 8) }, log);
        Assert.False(seq.IsActive); // auto-killed at its end
    }

    [Fact]
    public void LoopsRestartYoyoAndRunForever()
    {
        float v = 0f;
        int steps = 0;
        var restart = Tweens.To(() => 0f, x => v = x, 1f, 0.5f).SetLoops(2).OnStepCompleted(() => steps++);
        _host.Step(7);
        Assert.Equal(0.4f, v, 3); // 0.7 s: 0.2 s into the second loop
        _host.Step(3);
        Assert.Equal(1f, v);
        // The step callback fires at the end of the last loop too, hence 2 for two loops.
        Assert.Equal(2, steps);
        Assert.False(restart.IsActive);

        float y = 0f;
        // At 0.7 s the tween is 0.2 s into its return, so the value is 1 - 0.2/0.5 = 0.6.
        Tweens.To(() => 0f, x => y = x, 1f, 0.5f).SetLoops(2, LoopType.Yoyo);
        _host.Step(7);
        Assert.Equal(0.6f, y, 3); // on the way back

        var scale = new SceneObject("pulse").Transform;
        // One cycle lasts 0.2 + 0.4 + 0.4 = 1 s, so 0.4 s and 1.4 s are the same point in it. The
        // second check shows that a new loop begins again at scale 1, wait included.
        var pulse = Tweens.Sequence()
            .AppendInterval(0.2f)
            .Append(scale.ScaleTo(2f, 0.4f))
            .Append(scale.ScaleTo(1f, 0.4f))
            .SetLoops(-1);
        _host.Step(4); // 0.4 s: halfway up
        Assert.Equal(1.5f, scale.LocalScale.X, 3);
        _host.Step(10); // 1.4 s: 0.4 into the second loop
        Assert.Equal(1.5f, scale.LocalScale.X, 3);
        Assert.True(pulse.IsPlaying);
    }

    [Fact]
    public void UnscaledTweensRunWhileTimeIsFrozen()
    {
        float scaled = 0f, unscaled = 0f;
        Tweens.Value(0f, 1f, 1f, x => scaled = x);
        Tweens.Value(0f, 1f, 1f, x => unscaled = x).SetUnscaled();
        // Set after both tweens exist, so the difference comes from SetUnscaled alone: one stands
        // still while the other gains 0.5 in five frames.
        Time.TimeScale = 0f;
        _host.Step(5);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, unscaled, 3);
    }

    [Fact]
    public void ControlsAndReuse()
    {
        float v = 0f;
        var t = Tweens.Value(0f, 1f, 1f, x => v = x).SetAutoKill(false);
        _host.Step(2);
        t.Pause();
        _host.Step(3);
        // Two running frames give 0.2; the three paused ones add nothing.
        Assert.Equal(0.2f, v, 3);
        Assert.False(t.IsPlaying);
        t.Complete();
        Assert.Equal(1f, v);
        Assert.True(t.IsActive); // auto-kill off keeps it for reuse
        t.Restart();
        _host.Step(3);
        // Restart begins from zero although Complete had put the value at 1, so three frames give
        // 0.3.
        Assert.Equal(0.3f, v, 3);
        t.Kill();
        _host.Step();
        Assert.Equal(0.3f, v, 3);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void TweensDieWithTheLinkedObjectAndByTarget()
    {
        var obj = new SceneObject("mover");
        var move = obj.Transform.MoveTo(new Vector3(10, 0, 0), 1f);
        float v = 0f;
        // MoveTo is tied to the object it moves, whereas a plain value tween needs SetLink to end
        // with one.
        var linked = Tweens.Value(0f, 1f, 1f, x => v = x).SetLink(obj);
        _host.Step();
        EngineObject.Destroy(obj);
        _host.Step(2);
        Assert.False(move.IsActive);
        Assert.False(linked.IsActive);
        // One frame ran before the destroy, so the value stays at 0.1 through the two frames after
        // it.
        Assert.Equal(0.1f, v, 3);

        var gone = new SceneObject("gone");
        var inner = gone.Transform.MoveTo(new Vector3(5, 0, 0), 1f);
        float w = 0f;
        // A dead child must not stall its sequence: after 1 + 9 frames the joined tween reaches 1
        // and the sequence completes.
        var seq = Tweens.Sequence().Append(inner).Join(Tweens.Value(0f, 1f, 1f, x => w = x));
        _host.Step();
        EngineObject.Destroy(gone);
        _host.Step(9);
        Assert.False(inner.IsActive);
        Assert.Equal(1f, w);
        Assert.True(seq.IsComplete);

        var other = new SceneObject("other").Transform;
        var a = other.ScaleTo(3f, 1f);
        // With complete set, the tween jumps to its end value before it is removed; the return
        // value is the number killed.
        Assert.Equal(1, other.KillTweens(complete: true));
        Assert.Equal(3f, other.LocalScale.X);
        Assert.False(a.IsActive);
    }

    [Fact]
    public void ThrowingCallbackIsLoggedAndTheTweenGoesOn()
    {
        using var capture = PlatformLog.Capture();
        bool done = false;
        // The exception comes from a start callback, so the delay must still reach its end and
        // report completion.
        Tweens.Delay(0.2f).OnStarted(() => throw new InvalidOperationException("boom")).OnCompleted(() => done = true);
        _host.Step(3);
        Assert.True(done);
        Assert.True(capture.Contains(LogLevel.Error, "boom"));
    }

    [Fact]
    public void ATweenWhoseSetterThrowsIsKilledAndTheOthersGoOn()
    {
        using var capture = PlatformLog.Capture();
        float a = 0f, c = 0f;
        int calls = 0;
        var first = Tweens.Value(0f, 1f, 1f, x => a = x);
        // The setter throws on its second call, in the middle of the update pass. The tweens on
        // either side must miss no frame, so both reach 0.3 after three.
        var bad = Tweens.Value(0f, 1f, 1f, _ => { if (++calls == 2) throw new InvalidOperationException("setter"); });
        var last = Tweens.Value(0f, 1f, 1f, x => c = x);
        _host.Step(3);
        Assert.False(bad.IsActive);
        Assert.True(first.IsActive && last.IsActive);
        Assert.Equal(0.3f, a, 3);
        Assert.Equal(0.3f, c, 3);
        Assert.Equal(2, Tweens.ActiveCount);
        Assert.True(capture.Contains(LogLevel.Error, "setter"));
    }

    [Fact]
    public void ALookupFromACallbackMidFrameMeetsEachTweenOnce()
    {
        var target = new object();
        Tweens.Delay(0.1f); // ends and leaves on the first frame, before the others run
        Tweens.Delay(1f).SetTarget(target);
        int killed = -1;
        // Kill runs while the update pass is under way and an ended tween has already left the
        // list. A tween met twice would make the count 2. The guard keeps later updates from
        // overwriting the first result.
        Tweens.Delay(1f).OnUpdated(() => { if (killed < 0) killed = Tweens.Kill(target); });
        _host.Step();
        Assert.Equal(1, killed);
    }
}
