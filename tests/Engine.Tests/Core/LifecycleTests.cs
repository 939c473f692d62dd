/*
 * Pins the order and timing of component callbacks, from wake inside AddComponent to teardown at
 * the end of a frame. Most tests build a few objects in an empty scene, run frames and compare a
 * Probe's log, whose entries are the object's name and the callback. Logs are often cleared midway
 * so that only later callbacks are compared. Other tests cover exceptions, pause and quit, lookups
 * in the tree, and what a parent sees of its children while it wakes.
 */
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Core;

public class LifecycleTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public LifecycleTests()
    {
        _host.Loop.Scenes.Register(0, "test", _ => { });
        _host.Loop.Scenes.Load(0);
        Time.FixedDeltaTime = 0f; // keep fixed steps out of the logs
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void WakeRunsInsideAddStartBeforeFirstUpdateNotInside()
    {
        var obj = new SceneObject("a");
        var p = obj.AddComponent<Probe>();
        Assert.Equal(new[] { "a.wake", "a.enable" }, p.Log);
        _host.Step();
        Assert.Equal(new[] { "a.wake", "a.enable", "a.start", "a.update", "a.late" }, p.Log);
    }

    [Fact]
    public void InactiveObjectWakesWhenFirstActivated()
    {
        var obj = new SceneObject("a");
        obj.SetActive(false);
        var p = obj.AddComponent<Probe>();
        Assert.Empty(p.Log);
        _host.Step();
        Assert.Empty(p.Log);
        // Activation runs the delayed wake and enable inside the call itself, so the log is
        // complete without another step.
        obj.SetActive(true);
        Assert.Equal(new[] { "a.wake", "a.enable" }, p.Log);
    }

    [Fact]
    public void DestroyIsNoneAtOnceAndTearsDownAtFrameEnd()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        var pp = parent.AddComponent<Probe>();
        var cp = child.AddComponent<Probe>();
        _host.Step();
        pp.Log.Clear(); cp.Log.Clear();

        EngineObject.Destroy(parent);
        // Destroying the parent marks its whole subtree at once: even the child's component counts
        // as none before any callback has run.
        Assert.True(EngineObject.IsNone(parent));
        Assert.True(EngineObject.IsNone(cp));
        Assert.Empty(pp.Log); // callbacks wait for the end of the frame
        Assert.Equal(1, parent.Transform.ChildCount); // still in the hierarchy for the rest of the frame

        // The logs hold no update from this frame: marked components are passed over, then torn
        // down at its end, disable before destroy.
        _host.Step();
        Assert.Equal(new[] { "p.disable", "p.destroy" }, pp.Log);
        Assert.Equal(new[] { "c.disable", "c.destroy" }, cp.Log);
        Assert.DoesNotContain(parent, _host.Loop.Scenes.Active!.Roots);
    }

    [Fact]
    public void ObjectPutUnderADestroyedParentGoesWithIt()
    {
        var parent = new SceneObject("p");
        EngineObject.Destroy(parent);
        var late = new SceneObject("late");
        var lp = late.AddComponent<Probe>();
        // The parent is already marked but stays in the tree until the frame ends, so it can still
        // take a child, which then shares its teardown.
        late.Transform.SetParent(parent.Transform);
        _host.Step();
        // Only the last two entries are compared, because the log opens with the wake and enable
        // from AddComponent.
        Assert.Equal(new[] { "late.disable", "late.destroy" }, lp.Log.GetRange(lp.Log.Count - 2, 2));
        Assert.True(EngineObject.IsNone(late));
        Assert.True(EngineObject.IsNone(lp));
    }

    [Fact]
    public void DestroyedObjectGetsNoMoreUpdatesThatFrame()
    {
        var a = new SceneObject("a").AddComponent<Probe>();
        // Gets the start and a first update out of the way, so after the clear a missing update
        // can only come from the destroy.
        _host.Step();
        a.Log.Clear();
        EngineObject.Destroy(a.SceneObject);
        _host.Step();
        Assert.DoesNotContain("a.update", a.Log);
    }

    [Fact]
    public void DelayedDestroyWaitsScaledTime()
    {
        var a = new SceneObject("a");
        // The 0.5 s delay falls between the two checks: alive after 0.4 s, gone after 0.6 s.
        EngineObject.Destroy(a, 0.5f);
        _host.RunSeconds(0.4f);
        Assert.True(a.IsAlive());
        _host.RunSeconds(0.2f);
        Assert.False(a.IsAlive());
    }

    [Fact]
    public void DeactivatingDisablesAndStopsUpdatesReactivatingDoesNotRestart()
    {
        var p = new SceneObject("a").AddComponent<Probe>();
        _host.Step();
        p.Log.Clear();
        p.SceneObject.SetActive(false);
        _host.Step();
        Assert.Equal(new[] { "a.disable" }, p.Log);
        // Coming back runs enable and then updates, but neither wake nor start: those run once in
        // a component's life.
        p.SceneObject.SetActive(true);
        _host.Step();
        Assert.Equal(new[] { "a.disable", "a.enable", "a.update", "a.late" }, p.Log);
    }

    [Fact]
    public void ComponentAddedDuringUpdateStartsNextFrame()
    {
        var host = new SceneObject("h");
        Probe? added = null;
        host.AddComponent<Spawner>().Spawn = () => added = new SceneObject("late").AddComponent<Probe>();
        _host.Step();
        Assert.NotNull(added);
        // Wake and enable ran inside the spawning update. Start, update and late update all wait
        // for the next frame, although this frame's late phase was still to come.
        Assert.Equal(new[] { "late.wake", "late.enable" }, added!.Log);
        _host.Step();
        Assert.Equal(new[] { "late.wake", "late.enable", "late.start", "late.update", "late.late" }, added.Log);
    }

    sealed class Spawner : Component
    {
        public Action? Spawn;
        /// <summary>
        /// Clearing the action after the call makes the spawn happen once, so the second step adds
        /// no further object.
        /// </summary>
        protected internal override void OnUpdate() { Spawn?.Invoke(); Spawn = null; }
    }

    [Fact]
    public void ExceptionInCallbackIsLoggedAndLoopGoesOn()
    {
        using var cap = Engine.Platform.PlatformLog.Capture();
        {
            new SceneObject("bad").AddComponent<Thrower>();
            var p = new SceneObject("good").AddComponent<Probe>();
            _host.Step(2);
            Assert.Contains("good.update", p.Log);
            // The log line must name the failing component in its ToString form, object name and
            // then type, along with the exception's message.
            Assert.Contains(cap.Lines, l => l.Message.Contains("bad (Thrower)") && l.Message.Contains("boom"));
        }
    }

    sealed class Thrower : Component
    {
        protected internal override void OnUpdate() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void PauseFocusQuitReachLiveComponents()
    {
        // No frame runs here, so the component has not started; being awake and enabled is enough
        // to receive pause and quit.
        var p = new SceneObject("a").AddComponent<Probe>();
        _host.Pause(true);
        _host.Pause(false);
        _host.Quit();
        Assert.Equal(new[] { "a.wake", "a.enable", "a.pause:True", "a.pause:False", "a.quit" }, p.Log);
    }

    [Fact]
    public void LookupsFollowDepthFirstSiblingOrderAndSkipInactiveUnlessAsked()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a"); a.Transform.SetParent(root.Transform);
        var a1 = new SceneObject("a1"); a1.Transform.SetParent(a.Transform);
        var b = new SceneObject("b"); b.Transform.SetParent(root.Transform);
        // Components are added in an order unlike the tree's, so the expected result can only come
        // from walking the hierarchy and not from the order of adding.
        foreach (var o in new[] { b, a1, a, root }) o.AddComponent<Empty>();
        b.SetActive(false);

        var all = root.GetComponentsInChildren<Empty>(includeInactive: true);
        Assert.Equal(new[] { "root", "a", "a1", "b" }, all.Select(c => c.SceneObject.Name));
        Assert.Equal(3, root.GetComponentsInChildren<Empty>().Length);
        // The upward search begins at the object itself, so a1 finds its own component before its
        // parent's.
        Assert.Same(a1.GetComponent<Empty>(), a1.GetComponentInParent<Empty>());
        Assert.Equal("a1 (Empty)", a1.GetComponent<Empty>()!.ToString());
        // The path is relative to the transform it is called on, with names parted by slashes; a
        // missing step gives null.
        Assert.Same(a1.Transform, root.Transform.Find("a/a1"));
        Assert.Null(root.Transform.Find("a/missing"));
    }
}

/// <summary>
/// Checks the order of work inside SetActive: the whole subtree must count as active before the
/// first OnWake runs.
/// </summary>
public class ActivationOrderTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public ActivationOrderTests()
    {
        _host.Loop.Scenes.Register(0, "test", _ => { });
        _host.Loop.Scenes.Load(0);
    }

    public void Dispose() => _host.Dispose();

    sealed class ChildFinder : Component
    {
        public Empty? Found;
        /// <summary>
        /// The search passes over inactive children by default, so Found stays null if the parent
        /// wakes before its child is active.
        /// </summary>
        protected internal override void OnWake() => Found = GetComponentInChildren<Empty>();
    }

    [Fact]
    public void AParentWakingFindsItsChildrenActive()
    {
        var root = new SceneObject("root");
        // Deactivated before the finder is added, which holds its wake back until the child is in
        // place.
        root.SetActive(false);
        var finder = root.AddComponent<ChildFinder>();
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        child.AddComponent<Empty>();
        root.SetActive(true);
        Assert.NotNull(finder.Found);
        Assert.True(child.ActiveInHierarchy);
    }
}
