/*
 * Tests events whose calls are wired in a template, next to listeners added at run time. Invoke
 * runs the wired calls first, in template order, then the listeners. Instantiating remaps the
 * targets of wired calls into the copy and leaves listeners behind. The probes write each call to
 * the static TplLog, which the tests clear just before Invoke so that only the event's own lines
 * remain.
 */
using Engine.Platform;

namespace Engine.Tests.Templating;

public sealed class TemplateEventTests : TemplateTestBase
{
    /// <summary>
    /// Clicked and Changed each mix a call on the Label child with one on the button itself. In
    /// Changed, the first Take has no argument and receives the event's value, while the second is
    /// fixed at 7.
    /// </summary>
    const string Button = """
        { "name": "Button",
          "components": [ { "type": "TplProbe", "fields": {
            "Clicked": [
              { "ref": "Label", "component": "TplProbe", "method": "Ping" },
              { "ref": "", "component": "TplProbe", "method": "Say", "argument": "hi" },
            ],
            "Changed": [
              { "ref": "", "component": "TplProbe", "method": "Take" },
              { "ref": "Label", "component": "TplProbe", "method": "Take", "argument": 7 },
            ],
            "Pressed": [ { "ref": "Label", "component": "TplProbe", "method": "Ping" } ],
          } } ],
          "children": [ { "name": "Label", "components": [ { "type": "TplProbe" } ] } ] }
        """;

    public TemplateEventTests() => TplLog.Lines.Clear();

    [Fact]
    public void Wired_calls_run_in_the_copy_then_runtime_listeners_in_order()
    {
        var button = Objects.Instantiate(Templates.FromJson(Button)).GetComponent<TplProbe>()!;
        button.Clicked.AddListener(() => TplLog.Lines.Add("first"));
        // Placed between two others to show that one throwing listener is logged and does not keep
        // the next from running.
        button.Clicked.AddListener(() => throw new InvalidOperationException("boom"));
        button.Clicked.AddListener(() => TplLog.Lines.Add("last"));
        // Instantiating has already logged the wake lines, which would come before the expected
        // calls.
        TplLog.Lines.Clear();

        button.Clicked.Invoke();
        Assert.Equal(["Label.Ping", "Button(Clone).Say hi", "first", "last"], TplLog.Lines);
        Assert.Contains(Log, l => l.Level == LogLevel.Error && l.Message.Contains("boom"));
    }

    [Fact]
    public void Value_events_pass_the_value_unless_a_constant_is_wired()
    {
        var button = Objects.Instantiate(Templates.FromJson(Button)).GetComponent<TplProbe>()!;
        int seen = 0;
        // Kept in a variable because RemoveListener needs the same delegate; a second, identical
        // lambda would not match.
        Action<int> listener = v => seen = v;
        button.Changed.AddListener(listener);
        TplLog.Lines.Clear();

        button.Changed.Invoke(3);
        // Invoking with 3 passes 3 to the open call, while the wired constant still gives 7.
        Assert.Equal(["Button(Clone).Take 3", "Label.Take 7"], TplLog.Lines);
        Assert.Equal(3, seen);

        button.Changed.RemoveListener(listener);
        button.Changed.Invoke(4);
        // Still 3 after invoking with 4, so the removed listener did not run.
        Assert.Equal(3, seen);
    }

    [Fact]
    public void Copies_keep_wired_calls_but_not_runtime_listeners()
    {
        var first = Objects.Instantiate(Templates.FromJson(Button)).GetComponent<TplProbe>()!;
        first.Clicked.AddListener(() => TplLog.Lines.Add("listener"));
        var second = Objects.Instantiate(first);
        // The new name makes the log show which button answered: a call still aimed at the first
        // one would print another name.
        second.SceneObject.Name = "Second";
        TplLog.Lines.Clear();

        second.Clicked.Invoke();
        Assert.Equal(["Label.Ping", "Second.Say hi"], TplLog.Lines);
        // The wired target is the Label of the second button, found by identity, as both labels
        // log the same name.
        Assert.Same(second.SceneObject.Transform.Find("Label")!.SceneObject.GetComponent<TplProbe>(), second.Clicked.GetPersistentCall(0).Target);
        Assert.Equal(0, second.Clicked.ListenerCount);

        TplLog.Lines.Clear();
        second.Pressed.Invoke();
        Assert.Equal(["Label.Ping"], TplLog.Lines);

        second.Clicked.RemoveAllListeners();
        // Removing all listeners affects only those added at run time; the two wired calls remain.
        Assert.Equal(2, second.Clicked.PersistentCallCount);
    }

    [Fact]
    public void A_destroyed_target_is_skipped()
    {
        var button = Objects.Instantiate(Templates.FromJson(Button)).GetComponent<TplProbe>()!;
        // The wired call to Label still exists, but its target is gone: Invoke passes over it and
        // goes on to the button's own call.
        EngineObject.Destroy(button.SceneObject.Transform.Find("Label")!.SceneObject);
        TplLog.Lines.Clear();
        button.Clicked.Invoke();
        Assert.Equal(["Button(Clone).Say hi"], TplLog.Lines);
    }
}
