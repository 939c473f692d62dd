/*
 * Tests trails, particle emitters, the effect pool and material replacement by running a headless
 * host frame by frame. Each test builds scene objects, sets them up, advances time with Step, and
 * then checks counts or states, so the expected numbers follow from rate, duration and lifetime in
 * frames of 0.1 seconds. Changes made between steps take part in the next frame. The pool tests
 * also check which copies are reused and that a destroyed level can be garbage collected.
 */
using System.Runtime.CompilerServices;
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class EffectsTests : IDisposable
{
    /// <summary>
    /// One Step is 0.1 seconds, so Step(10) is one second. xUnit builds a new instance of the class
    /// for each test, which gives each its own host.
    /// </summary>
    readonly HeadlessHost _host = new() { FrameTime = 0.1f };

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TrailRecordsOnlyWhileEmittingAndFadesAfter()
    {
        var obj = new SceneObject("Trail");
        var trail = obj.AddComponent<TrailRenderer>();
        // Points live for 0.5 seconds, or about five frames. Moves of one unit are well above the
        // 0.1 minimum, so each moving frame adds a point.
        trail.Time = 0.5f;
        trail.MinVertexDistance = 0.1f;

        for (int i = 0; i < 3; i++) { obj.Transform.Position = new Vector3(0, 0, i); _host.Step(); }
        Assert.Equal(3, trail.PositionCount);
        Assert.Equal(new Vector3(0, 0, 2), trail.GetPosition(2));

        _host.Step(); // standing still adds nothing
        Assert.Equal(3, trail.PositionCount);

        trail.Emitting = false;
        for (int i = 3; i < 6; i++) { obj.Transform.Position = new Vector3(0, 0, i); _host.Step(); }
        // Points were added at 0.1, 0.2 and 0.3 seconds and it is now 0.7, so the oldest is 0.6
        // seconds old and past its time. Five more frames outlast the rest.
        Assert.True(trail.PositionCount < 3, "old points expire while nothing new is added");
        _host.Step(5);
        Assert.Equal(0, trail.PositionCount);

        trail.Emitting = true;
        obj.Transform.Position = new Vector3(5, 0, 0);
        _host.Step();
        // One point and not two: the trail starts again at the new place and draws no line from
        // where it stopped.
        Assert.Equal(1, trail.PositionCount);
        Assert.Equal(new Vector3(5, 0, 0), trail.GetPosition(0));
    }

    /// <summary>
    /// The object is inactive while it is set up, because activation is what starts an emitter with
    /// PlayOnEnable. The 100-second lifetime outlasts the stepped time, so unless a test shortens
    /// it, the particle count equals the number emitted.
    /// </summary>
    static ParticleEmitter Emitter(float rate, bool playOnEnable = true)
    {
        var obj = new SceneObject("Smoke");
        obj.SetActive(false);
        var e = obj.AddComponent<ParticleEmitter>();
        e.PlayOnEnable = playOnEnable;
        e.StartLifetime = new Vector2(100, 100);
        e.Emission.RateOverTime = rate;
        obj.SetActive(true);
        return e;
    }

    [Fact]
    public void EmissionRateCanChangeWhilePlaying()
    {
        var e = Emitter(10);
        var emission = e.Emission; // callers keep the settings and write the rate each frame
        _host.Step(10);
        Assert.Equal(10, e.ParticleCount);

        emission.RateOverTime = 30;
        // One second at 10 gave 10 particles, and one at 30 adds 30. This also shows that Emission
        // hands out the live settings, not a copy.
        _host.Step(10);
        Assert.Equal(40, e.ParticleCount);

        emission.RateOverTime = 0;
        _host.Step(10);
        Assert.Equal(40, e.ParticleCount);

        emission.RateOverTime = 2.5f; // fractions carry over between frames
        // 2.5 per second is 0.25 per frame, so four frames make exactly one particle. Rounding
        // down in each frame would never emit any.
        _host.Step(4);
        Assert.Equal(41, e.ParticleCount);
    }

    [Fact]
    public void StopEndsEmissionButLetsParticlesLiveOut()
    {
        var e = Emitter(10);
        e.StartLifetime = new Vector2(0.45f, 0.45f);
        _host.Step(5);
        Assert.True(e.IsEmitting);
        int before = e.ParticleCount;
        Assert.True(before > 0);

        e.Stop();
        Assert.False(e.IsEmitting);
        // Stopping ends IsEmitting at once, while IsPlaying stays true for as long as particles
        // remain. The six frames that follow last 0.6 seconds, longer than the 0.45-second
        // lifetime.
        Assert.True(e.IsPlaying);
        _host.Step();
        Assert.True(e.ParticleCount <= before);
        _host.Step(5);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsPlaying);
    }

    [Fact]
    public void BurstsPlayOnActivationAndEachCycle()
    {
        var obj = new SceneObject("Explosion");
        obj.SetActive(false);
        var e = obj.AddComponent<ParticleEmitter>();
        e.StartLifetime = new Vector2(100, 100);
        e.Emission.RateOverTime = 0;
        e.Emission.Bursts.Add(new ParticleBurst { Time = 0, Count = 20 });
        e.Emission.Bursts.Add(new ParticleBurst { Time = 0.25f, Count = 5 });
        e.Duration = 1f;
        e.MaxParticles = 1000;
        Assert.Equal(0, e.ParticleCount);

        obj.SetActive(true); // plays on activation: the burst at 0 comes with the first update
        Assert.Equal(0, e.ParticleCount);
        _host.Step();
        Assert.Equal(20, e.ParticleCount);
        // The time goes from 0.1 to 0.3 seconds and passes the burst at 0.25, which adds 5 to the
        // 20.
        _host.Step(2);
        Assert.Equal(25, e.ParticleCount);
        _host.Step(7); // one second: the next cycle starts with its burst
        Assert.Equal(45, e.ParticleCount);

        e.Looping = false;
        e.Clear();
        e.Play();
        // Two seconds cover two cycles, yet only one set of bursts comes, 20 and 5, because
        // looping is off. Getting 25 and not 5 also shows that playing again begins at time 0.
        _host.Step(20);
        Assert.Equal(25, e.ParticleCount);
        Assert.False(e.IsEmitting);

        e.MaxParticles = 30;
        // 25 particles are alive and the limit is 30, so only 5 of the 100 are made.
        e.Emit(100);
        Assert.Equal(30, e.ParticleCount);
    }

    [Theory]
    [InlineData(false, 0)] // made, then stopped at once: no burst
    [InlineData(true, 20)] // made, then played at once: one burst, not two
    public void AnEffectMadeAndStartedOrStoppedInOneFrameBurstsOnce(bool play, int expected)
    {
        var obj = new SceneObject("Explosion");
        obj.SetActive(false);
        var e = obj.AddComponent<ParticleEmitter>();
        e.StartLifetime = new Vector2(100, 100);
        e.Emission.RateOverTime = 0;
        e.Emission.Bursts.Add(new ParticleBurst { Time = 0, Count = 20 });
        e.Looping = false;
        obj.SetActive(true);

        // Activation has already begun playback, so Play must not queue the burst at 0 again,
        // which would give 40. Stop must cancel it before the first update.
        if (play) e.Play();
        else e.Stop();
        _host.Step(3);

        Assert.Equal(expected, e.ParticleCount);
    }

    [Fact]
    public void PlayAndStopReachChildEmitters()
    {
        var root = Emitter(10, playOnEnable: false);
        var child = new SceneObject("Sparks").AddComponent<ParticleEmitter>();
        child.PlayOnEnable = false;
        child.Transform.SetParent(root.Transform);
        // The child was added to an active object, so it may have started before PlayOnEnable was
        // cleared. Stopping it gives a known state before the root plays.
        child.Stop();

        root.Play();
        // No frame is stepped in between, so Play and Stop must reach the children within the call
        // itself.
        Assert.True(root.IsEmitting && child.IsEmitting);
        root.Stop();
        Assert.False(root.IsEmitting || child.IsEmitting);
    }

    [Fact]
    public void A_one_shot_effect_destroys_itself_once_it_and_its_children_are_done()
    {
        var root = new SceneObject("Blast").AddComponent<ParticleEmitter>();
        root.Looping = false;
        root.Duration = 0.2f;
        root.StartLifetime = new Vector2(0.3f, 0.3f);
        root.DestroyWhenDone = true;
        var smoke = new SceneObject("Smoke").AddComponent<ParticleEmitter>();
        smoke.Looping = false;
        smoke.Duration = 0.2f;
        smoke.StartLifetime = new Vector2(1f, 1f);
        smoke.Transform.SetParent(root.Transform);
        var idle = new SceneObject("Idle").AddComponent<ParticleEmitter>();
        idle.PlayOnEnable = false;
        idle.DestroyWhenDone = true;

        // The blast ends after about 0.2 + 0.3 = 0.5 seconds, but the smoke lasts until about 0.2
        // + 1 = 1.2. At 0.8 the root must wait for its child, and at 1.8 both are done.
        _host.Step(8);     // the blast's own particles are gone, the smoke still shows
        Assert.True(root.IsAlive());
        _host.Step(10);
        Assert.False(root.IsAlive());
        Assert.True(idle.IsAlive()); // never played: kept for a later play
    }

    [Fact]
    public void A_pooled_one_shot_effect_waits_once_done_and_is_taken_again_playing_anew()
    {
        // The template sits under an inactive shelf, as templates never run.
        var shelf = new SceneObject("Shelf");
        shelf.SetActive(false);
        var template = new SceneObject("Spark").AddComponent<ParticleEmitter>();
        template.Looping = false;
        template.Duration = 0.2f;
        template.StartLifetime = new Vector2(0.3f, 0.3f);
        template.Emission.RateOverTime = 50f;
        template.DestroyWhenDone = true;
        template.Transform.LocalPosition = new Vector3(0, 1, 0);
        template.Transform.SetParent(shelf.Transform, false);
        var level = new SceneObject("Level").Transform;

        var first = EffectPool.Spawn(template, level);
        // Moved away so that a reused copy would show it if its old position were kept.
        first.Transform.Position = new Vector3(5, 5, 5);
        var second = EffectPool.Spawn(template, level);
        Assert.NotSame(first, second); // the first still plays: a copy of its own
        // One second is more than the 0.5 that emission and the last particle need, so both copies
        // are finished and waiting.
        _host.Step(10);
        Assert.True(first.IsAlive() && !first.SceneObject.ActiveSelf, "a finished effect waits, inactive");

        var again = EffectPool.Spawn(template, level);
        // Either waiting copy will do; the pool's order is not part of the rule.
        Assert.True(ReferenceEquals(again, first) || ReferenceEquals(again, second));
        Assert.True(again.SceneObject.ActiveSelf && again.IsEmitting);
        Assert.Equal(new Vector3(0, 1, 0), again.Transform.LocalPosition); // placed as a fresh copy would be
        Assert.Same(level, again.Transform.Parent);
        // At 50 per second one frame is due about 5 particles, so a count above zero shows that
        // the copy really plays and is not merely active.
        _host.Step(1);
        Assert.True(again.ParticleCount > 0);
    }

    [Fact]
    public void Copies_reserved_ahead_are_the_ones_spawns_take_and_play()
    {
        var shelf = new SceneObject("Shelf");
        shelf.SetActive(false);
        var template = new SceneObject("Spark").AddComponent<ParticleEmitter>();
        template.Looping = false;
        template.Duration = 0.2f;
        template.Emission.RateOverTime = 50f;
        template.DestroyWhenDone = true;
        template.Transform.SetParent(shelf.Transform, false);
        var level = new SceneObject("Level").Transform;

        EffectPool.Reserve(template, level, 2);
        // The number is a total to have ready, not an amount to add: two calls for 2 leave 2
        // copies, not 4.
        EffectPool.Reserve(template, level, 2); // already there: nothing more is made
        Assert.Equal(2, level.ChildCount);
        for (int i = 0; i < level.ChildCount; i++) Assert.False(level.GetChild(i).SceneObject.ActiveSelf);

        var first = EffectPool.Spawn(template, level);
        var second = EffectPool.Spawn(template, level);
        // The count is still 2, so both spawns took reserved copies and made none.
        Assert.Equal(2, level.ChildCount);
        Assert.NotSame(first, second);
        Assert.True(first.SceneObject.ActiveSelf && first.IsEmitting);
        _host.Step(1);
        Assert.True(first.ParticleCount > 0);

        // A template that is not a one-shot is copied anew at each spawn, so nothing is kept for it.
        template.DestroyWhenDone = false;
        EffectPool.Reserve(template, level, 3);
        Assert.Equal(2, level.ChildCount);
    }

    // A level with one finished pooled effect in it, destroyed: the pool must not keep it. The template stays on a
    // shelf of its own, or lies in the level itself while its copy waits at the scene root.
    [MethodImpl(MethodImplOptions.NoInlining)]
    WeakReference DestroyedLevelWithAnEffect(bool templateInLevel, out ParticleEmitter copy)
    {
        // The local variables here are strong references to the level. As the method is not
        // inlined they end with its frame, and the caller gets only the weak reference and the
        // copy.
        var level = new SceneObject("Level");
        var template = new SceneObject("Spark").AddComponent<ParticleEmitter>();
        template.Looping = false;
        template.Duration = 0.1f;
        template.StartLifetime = new Vector2(0.1f, 0.1f);
        template.DestroyWhenDone = true;
        var shelf = new SceneObject("Shelf");
        shelf.SetActive(false);
        template.Transform.SetParent(templateInLevel ? level.Transform : shelf.Transform, false);
        copy = EffectPool.Spawn(template, templateInLevel ? null : level.Transform);
        _host.Step(10);
        Assert.False(copy.SceneObject.ActiveSelf); // done: waiting in the pool
        EngineObject.Destroy(level);
        // The step runs a frame after Destroy, so clean-up that waits for the frame is done before
        // the caller looks.
        _host.Step(1);
        return new WeakReference(level);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_destroyed_level_leaves_nothing_of_itself_in_the_effect_pool(bool templateInLevel)
    {
        var level = DestroyedLevelWithAnEffect(templateInLevel, out var copy);
        // A copy whose template went is no use to anyone: it goes too.
        Assert.False(copy.IsAlive());
        // The copy could lead back to the level through its own references, so this one is dropped
        // before collecting.
        copy = null!;
        // An object with a finalizer is freed only by a collection after that finalizer has run,
        // so one round may not be enough.
        for (int i = 0; i < 3; i++) { GC.Collect(); GC.WaitForPendingFinalizers(); }
        // This IsAlive is the weak reference's property and tells whether the memory is still
        // held; the IsAlive() call above is the engine's own test for a destroyed object.
        Assert.False(level.IsAlive, "the effect pool still holds the destroyed level");
    }

    [Fact]
    public void ReplaceMaterialsReachesEveryRendererBelow()
    {
        var root = new SceneObject("Car");
        var body = root.AddComponent<MeshRenderer>();
        body.Materials = new[] { new Material("Paint"), new Material("Glass") };
        var wheel = new SceneObject("Wheel");
        wheel.Transform.SetParent(root.Transform);
        // The wheel is inactive, so the replacement must also reach renderers that are not shown.
        wheel.SetActive(false);
        var wheelRenderer = wheel.AddComponent<MeshRenderer>();
        var shade = new Material("Shade") { Color = new Color(0, 0, 0, 0.6f) };

        Material.ReplaceMaterials(root, shade);

        // The number of slots is kept: two materials become the same shade twice, not a single
        // entry.
        Assert.Equal(new[] { shade, shade }, body.Materials);
        Assert.Equal(new[] { shade }, wheelRenderer.Materials);
        // The alpha of 0.6 is below 1, which makes the material blended.
        Assert.True(shade.IsBlended);
    }
}
