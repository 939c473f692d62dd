/*
 * Tests the animator's state machine and the curves that drive it. The animator tests load one
 * JSON controller, attach it to an object with a component that records clip events, and step a
 * host in frames of 0.1 s, so state times can be counted in frames. The curve tests need no
 * stepping: they build curves from keys or JSON and compare single values.
 */
using System.Text.Json;
using Engine.Animation;
using Engine.Hosting;

namespace Engine.Tests.Animation;

public sealed class AnimationTests : IDisposable
{
    readonly HeadlessHost _host = new() { FrameTime = 0.1f };

    public void Dispose() => _host.Dispose();

    sealed class Window : Component
    {
        public readonly List<string> Calls = new();
        public void AnimationComplete() => Calls.Add("complete");
        /// <summary>
        /// Clip events find their receiver by method name on the object's components, and a private
        /// method is reached as well.
        /// </summary>
        void Tagged(string tag) => Calls.Add("tag " + tag);
    }

    sealed class Replayer : Component
    {
        public readonly List<string> Calls = new();
        public void AnimationComplete()
        {
            Calls.Add("complete");
            // The limit stops an endless replay. The first pass records start and complete, so the
            // count is 2 and the clip plays again; the second completion makes it 4 and playback
            // ends.
            if (Calls.Count < 4) GetComponent<Animator>()!.Play("OpenTop");
        }
        void Tagged(string tag) => Calls.Add("tag " + tag);
    }

    /// <summary>
    /// Keys are time, value, in tangent and out tangent. ScaleX rises from 0 to 1 in 0.5 s with
    /// tangents of 2, a straight line. Both Any transitions share the trigger, and the Animation
    /// number picks the target. The exit time of 1 sends OpenTop back to Hidden after one full
    /// pass.
    /// </summary>
    const string Controller = """
    {
      "parameters": [{"name": "OpenTrigger", "type": "Trigger"}, {"name": "Animation", "type": "Int"}, {"name": "Pulsing", "type": "Bool"}],
      "default": "Hidden",
      "states": [
        {"name": "Hidden"},
        {"name": "OpenTop", "clip": {"curves": [{"property": "ScaleX", "keys": [[0, 0, 0, 2], [0.5, 1, 2, 0]]}],
          "events": [{"time": 0, "method": "Tagged", "argument": "start"}, {"time": 0.5, "method": "AnimationComplete"}]}},
        {"name": "OpenLeft", "clip": {"curves": [{"property": "Active", "keys": [[0, 0], [0.3, 1, "inf", "inf"]]}]}}
      ],
      "transitions": [
        {"from": "Any", "to": "OpenTop", "conditions": [{"parameter": "OpenTrigger", "mode": "If"}, {"parameter": "Animation", "mode": "Equals", "value": 0}]},
        {"from": "Any", "to": "OpenLeft", "conditions": [{"parameter": "OpenTrigger", "mode": "If"}, {"parameter": "Animation", "mode": "Equals", "value": 2}]},
        {"from": "OpenTop", "to": "Hidden", "exitTime": 1}
      ]
    }
    """;

    [Fact]
    public void ParametersPickTransitionsAndClipEventsRunInUnscaledTime()
    {
        var obj = new SceneObject("window");
        var window = obj.AddComponent<Window>();
        var animator = obj.AddComponent<Animator>();
        animator.Controller = AnimatorController.FromJson(Controller);
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        // Game time is frozen for the whole test, so progress below can come only from unscaled
        // time.
        Time.TimeScale = 0f;
        _host.Step();
        Assert.Equal("Hidden", animator.CurrentStateName);
        animator.SetInteger("Animation", 0);
        animator.SetTrigger("OpenTrigger");
        _host.Step();
        Assert.Equal("OpenTop", animator.CurrentStateName);
        Assert.False(animator.GetTrigger("OpenTrigger")); // consumed
        // The frame that enters the state runs its event at time 0 and leaves the clip at its
        // start.
        Assert.Equal(new[] { "tag start" }, window.Calls);
        _host.Step(3);
        // Three frames after entry the clip is at 0.3 s, and 0.3 * 2 = 0.6. Two more reach 0.5 s,
        // where the scale is 1 and the second event runs.
        Assert.Equal(0.6f, obj.Transform.LocalScale.X, 3);
        _host.Step(2);
        Assert.Equal(new[] { "tag start", "complete" }, window.Calls);
        Assert.Equal(1f, obj.Transform.LocalScale.X, 3);
        // The exit transition is taken in the frame after the one that reached the clip's end.
        _host.Step();
        Assert.Equal("Hidden", animator.CurrentStateName);

        animator.SetBool("Pulsing", true);
        Assert.True(animator.GetBool("Pulsing"));
        animator.SetInteger("Animation", 2);
        // The hash of a parameter's name works in place of the name. With Animation at 2 the same
        // trigger now leads to OpenLeft.
        animator.SetTrigger(Animator.StringToHash("OpenTrigger"));
        _host.Step();
        // The Active curve is 0 at the start of OpenLeft, so entering the state switches the
        // object off.
        Assert.False(obj.ActiveSelf);
    }

    [Fact]
    public void AStateEnteredFromAClipEventRunsItsTimeZeroEvents()
    {
        var obj = new SceneObject("replay");
        var replayer = obj.AddComponent<Replayer>();
        var animator = obj.AddComponent<Animator>();
        animator.Controller = AnimatorController.FromJson(Controller);
        animator.Play("OpenTop");
        // Twelve frames are 1.2 s, enough for two passes of the 0.5 s clip. The second start entry
        // proves that a state entered from inside an event still runs its events at time 0.
        _host.Step(12);
        Assert.Equal(new[] { "tag start", "complete", "tag start", "complete" }, replayer.Calls);
    }

    [Fact]
    public void ScaledAnimatorsStopWhileTimeIsFrozen()
    {
        var obj = new SceneObject("a");
        var animator = obj.AddComponent<Animator>();
        animator.Controller = AnimatorController.FromJson(Controller);
        animator.Play("OpenTop");
        Time.TimeScale = 0f;
        _host.Step(5);
        // The scale is the clip's value at time 0: the state is applied, but its time does not
        // advance.
        Assert.Equal(0f, obj.Transform.LocalScale.X, 3);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 10f)]
    [InlineData(2f, 4f)]
    [InlineData(-1f, 0f)]
    [InlineData(3f, 4f)]
    [InlineData(0.5f, 5f)]   // linear tangents on the first segment: a straight line
    [InlineData(1.5f, 7f)]   // flat ends of the second segment: the Hermite midpoint
    public void CurveValuesAtAndBetweenKeys(float t, float expected)
    {
        // An out tangent of 10 matches the first segment's slope, (10 - 0) / 1. Times before the
        // first key or after the last take that key's value, so -1 gives 0 and 3 gives 4.
        var curve = new Curve(new Keyframe(0, 0, 0, 10), new Keyframe(1, 10, 10, 0), new Keyframe(2, 4, 0, 0));
        Assert.Equal(expected, curve.Evaluate(t), 4);
    }

    [Fact]
    public void CurvesReadTheirTemplateForm()
    {
        // One list may mix keys written as arrays and as objects, and tangents may be left out.
        // Halfway, equal tangents cancel, which leaves (1 + 3) / 2 = 2.
        using var doc = JsonDocument.Parse("""{"keys": [[0, 1], {"time": 1, "value": 3}]}""");
        var curve = Curve.FromTemplate(doc.RootElement);
        Assert.Equal(2, curve.Length);
        Assert.Equal(2f, curve.Evaluate(0.5f), 4);
        Assert.Equal(0.5f, Curve.Linear(0, 0, 1, 1).Evaluate(0.5f), 4);
        // Here the root is the key array itself, with no object around it. An infinite out tangent
        // holds the value 0 until the next key, so there is no ramp at 0.9.
        using var step = JsonDocument.Parse("[[0, 0, 0, \"inf\"], [1, 1]]");
        Assert.Equal(0f, new Curve(step.RootElement).Evaluate(0.9f));
    }
}
