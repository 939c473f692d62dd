/*
 * Checks loading, activating, unloading and searching scenes, through both the SceneManager and
 * the static Scenes class. Two scenes are registered by index, each building one root whose
 * component, Empty or Probe, tells them apart in searches. Tests of async operations run frames
 * until the operation reports done. A second class checks what becomes of objects once their loop
 * has ended.
 */
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Core;

public class SceneTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly SceneManager _scenes;

    public SceneTests()
    {
        _scenes = _host.Loop.Scenes;
        _scenes.Register(0, "boot", _ => new SceneObject("bootRoot").AddComponent<Empty>());
        _scenes.Register(1, "game", _ => new SceneObject("gameRoot").AddComponent<Probe>());
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void AdditiveLoadHeldAtNinetyPercentUntilAllowed()
    {
        _scenes.Load(0);
        var op = _scenes.LoadAdditiveAsync(1);
        // Set before any frame runs, so the load cannot finish early. It then waits at 0.9, and
        // the scene does not count as loaded.
        op.AllowActivation = false;
        _host.Step(10);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal(1, _scenes.LoadedCount);

        op.AllowActivation = true;
        Assert.True(_host.RunUntil(() => op.IsDone, 5));
        Assert.Equal(2, _scenes.LoadedCount);
        Assert.Equal("boot", _scenes.Active!.Name); // activating does not make it the active scene
        Assert.True(_scenes.SetActive(_scenes.GetLoadedAt(1)));
        Assert.Equal("game", Scenes.Active!.Name);
        var probe = Scenes.FindFirst<Probe>()!;
        // The log ends at enable: the new scene's objects have woken, but their start waits for a
        // later frame.
        Assert.Equal(new[] { "gameRoot.wake", "gameRoot.enable" }, probe.Log);
    }

    [Fact]
    public void KeptObjectsSurviveUnloadAndAreStillFound()
    {
        _scenes.Load(0);
        var op = _scenes.LoadAdditiveAsync(1);
        _host.RunUntil(() => op.IsDone, 5);
        var boot = _scenes.GetLoadedAt(0);
        var keep = boot.Roots[0];
        var drop = new SceneObject("drop");
        drop.Transform.SetParent(keep.Transform); // kept with its root
        // New objects go into the active scene, here boot, so this one must die with it.
        var other = new SceneObject("other");
        Assert.Same(boot, other.Scene);
        // Keep is given the child but moves the whole tree from its root, so both objects survive
        // the unload.
        Scenes.Keep(drop);

        var unload = Scenes.UnloadAsync(0);
        _host.RunUntil(() => unload.IsDone, 5);
        _host.Step();
        // The scene holding kept objects is not counted, and with boot gone the remaining loaded
        // scene becomes the active one.
        Assert.Equal(1, Scenes.LoadedCount);
        Assert.True(keep.IsAlive());
        Assert.True(drop.IsAlive());
        Assert.False(other.IsAlive());
        Assert.Same(_scenes.KeptScene, keep.Scene);
        Assert.NotNull(Scenes.FindFirst<Empty>());
        Assert.Equal("game", Scenes.Active!.Name);
    }

    [Fact]
    public void FindSkipsInactiveAndDestroyed()
    {
        _scenes.Load(1);
        var probe = Scenes.FindFirst<Probe>()!;
        probe.SceneObject.SetActive(false);
        Assert.Null(Scenes.FindFirst<Probe>());
        // Active again before the destroy, so the second null can only come from the destruction,
        // which hides the object without a step.
        probe.SceneObject.SetActive(true);
        EngineObject.Destroy(probe.SceneObject);
        Assert.Null(Scenes.FindFirst<Probe>());
    }
}

/// <summary>
/// References can outlive the host, so disposing it must turn its objects into none, including one
/// that Keep would carry through a scene unload.
/// </summary>
public class LoopEndTests
{
    [Fact]
    public void ObjectsOfAnEndedLoopAreNone()
    {
        SceneObject kept, plain;
        using (var host = new HeadlessHost())
        {
            host.Loop.Scenes.Register(0, "s", _ => { });
            host.Loop.Scenes.Load(0);
            plain = new SceneObject("plain");
            kept = new SceneObject("kept");
            Scenes.Keep(kept);
        }
        Assert.True(EngineObject.IsNone(plain));
        Assert.True(EngineObject.IsNone(kept));
    }
}
