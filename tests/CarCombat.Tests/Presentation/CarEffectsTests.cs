/*
 * Checks how CarEffects mounts particle and trail effects on a car, binds them into feedback
 * sequences, and starts and stops them. The first class builds a small model by hand, and the
 * first host step lets CarEffects do its mounting, so changes to the mount points must come before
 * that step. Later steps advance time past the stop delays. The second class repeats the binding
 * checks on the skins in the repository and drives a whole car through hold and launch. The
 * resource root is static, so both the fixture's Dispose and the skin test set it back to null.
 */
using System.Numerics;
using CarCombat.Tests.Foundation;
using CarCombat.Tests.Gameplay.Car;
using Engine;
using Engine.Animation;
using Engine.Feedback;
using Engine.Hosting;
using Engine.Rendering;

namespace CarCombat.Tests.Presentation;

/// <summary>A car model built in code over the shipped effect templates.</summary>
public sealed class CarEffectsTests : IDisposable
{
    /// <summary>
    /// A step is 0.02 seconds, so the waits of 0.1 seconds below are about five steps.
    /// </summary>
    readonly HeadlessHost _host = new() { FrameTime = 0.02f };
    readonly SceneObject _model = new("Model");
    readonly Transform _design;
    readonly Animator _animator;
    readonly CarEffects _effects;
    readonly FeedbackPlayer _burnout, _nitro, _explosion, _hit, _playerHit;
    /// <summary>
    /// Local mount positions in the order of the EffectTransform names: two wheels, nitro,
    /// explosion. The tests index this array to work out where an effect should stand.
    /// </summary>
    readonly Vector3[] _mounts = [new(0.5f, 0.1f, -0.6f), new(-0.5f, 0.1f, -0.6f), new(0, 0.3f, -0.9f), new(0, 0.4f, 0)];

    public CarEffectsTests()
    {
        // The root must be set before the first step, when the effect templates are loaded.
        Resources.SetRoot(ResourceFixture.RepoAssets);
        // Moving the model off the origin makes local and world positions differ: the first wheel
        // mount must end up at (3.5, 0.1, 3.4).
        _model.Transform.Position = new Vector3(3, 0, 4);
        _animator = _model.AddComponent<Animator>();
        var controller = new AnimatorController();
        controller.Parameters.Add(new AnimatorParameter { Name = "Tilt", Type = ParameterType.Float });
        _animator.Controller = controller;
        _design = Child("Design").Transform;
        // Entry order matters, because effects are bound by position: 0 and 1 are the wheel
        // particles, 2 the animator flag, 3 and 4 the tire trails.
        _burnout = Player("Burnout", new ParticleFeedback(), new ParticleFeedback(), new AnimatorParameterFeedback { Parameter = "Burnout", Value = FeedbackValue.Of(true) },
            new PropertyFeedback(), new PropertyFeedback());
        _nitro = Player("Nitro", new ParticleFeedback());
        _explosion = Player("Explosion", new ParticleFeedback());
        // The second entry waits a second, which keeps the sequence playing long enough for the
        // tests to see IsPlaying.
        _hit = Player("Hit", new ParticleFeedback(), new ParticleFeedback { Delay = 1f });
        _playerHit = Player("PlayerHit", new ParticleFeedback(), new ParticleFeedback { Delay = 1f });
        controller.Parameters.Add(new AnimatorParameter { Name = "Burnout", Type = ParameterType.Bool });
        _animator.Controller = controller;

        _effects = _model.AddComponent<CarEffects>();
        _effects._design = _design;
        _effects._maxBurnoutParticles = 40;
        (_effects._burnoutFeedbacks, _effects._nitroFeedbacks, _effects._explosionFeedbacks, _effects._hitFeedbacks, _effects._playerHitFeedbacks) =
            (_burnout, _nitro, _explosion, _hit, _playerHit);
        foreach (var name in Enum.GetNames<CarEffects.EffectTransform>())
        {
            var mount = Child(name, _design);
            // Count is read before the new mount is added, so it is the index of the mount being
            // placed.
            mount.Transform.LocalPosition = _mounts[_effects._transforms.Count];
            _effects._transforms.Add(mount.Transform);
        }
    }

    public void Dispose()
    {
        _host.Dispose();
        Resources.SetRoot(null);
    }

    SceneObject Child(string name, Transform? parent = null)
    {
        var o = new SceneObject(name);
        // Passing false keeps the local transform, so a new child sits exactly on its parent until
        // it is moved.
        o.Transform.SetParent(parent ?? _model.Transform, false);
        return o;
    }

    FeedbackPlayer Player(string name, params FeedbackEntry[] entries)
    {
        var player = Child(name).AddComponent<FeedbackPlayer>();
        player.Entries.AddRange(entries);
        return player;
    }

    /// <summary>
    /// Gives null while no effect is bound. The entry at the index must be a ParticleFeedback, or
    /// the cast throws.
    /// </summary>
    static IPlayableEffect? EffectOf(FeedbackPlayer player, int index) => ((ParticleFeedback)player.Entries[index]).Effect;

    [Fact]
    public void Start_mounts_the_effects_and_binds_them_into_the_sequences()
    {
        _host.Step();

        var wheels = _effects.WheelEffects;
        Assert.Equal(2, wheels.Count);
        Assert.Same(wheels[0], EffectOf(_burnout, 0));
        Assert.Same(wheels[1], EffectOf(_burnout, 1));
        Assert.Same(_animator, ((AnimatorParameterFeedback)_burnout.Entries[2]).Animator);
        var nitro = (ParticleEmitter)EffectOf(_nitro, 0)!;
        var explosion = (ParticleEmitter)EffectOf(_explosion, 0)!;
        // Listed in mount order, so index i matches _mounts[i] in the loop below.
        ParticleEmitter[] placed = [wheels[0]!, wheels[1]!, nitro, explosion];
        for (int i = 0; i < placed.Length; i++)
        {
            Assert.Same(_design, placed[i].Transform.Parent);
            Assert.Equal(_model.Transform.Position + _mounts[i], placed[i].Transform.Position);
            Assert.False(placed[i].IsEmitting);
        }

        // The trails share the two wheel mounts: entry 3 belongs to mount 0 and entry 4 to mount
        // 1. Binding names the Emitting property, through which the sequence switches a trail on.
        for (int k = 0; k < 2; k++)
        {
            var trail = (PropertyFeedback)_burnout.Entries[3 + k];
            var wrapper = Assert.IsType<TrailWrapper>(trail.Target);
            Assert.Equal("Emitting", trail.Property);
            Assert.Same(_design, wrapper.Transform.Parent);
            Assert.Equal(_model.Transform.Position + _mounts[k], wrapper.Transform.Position);
        }

        _effects.PlayFeedbacks(CarEffects.Feedbacks.BURNOUT);
        Assert.True(wheels[0]!.IsEmitting && wheels[1]!.IsEmitting);
        Assert.True(((TrailWrapper)((PropertyFeedback)_burnout.Entries[3]).Target!).Emitting);
        Assert.True(_animator.GetBool("Burnout"));
    }

    [Fact]
    public void A_model_without_four_mount_points_gets_no_effects_and_still_takes_calls()
    {
        // Removed before the first step, so CarEffects finds three mounts when it starts and skips
        // the mounting altogether.
        _effects._transforms.RemoveAt(3);
        _host.Step();

        Assert.Empty(_effects.WheelEffects);
        Assert.Null(EffectOf(_nitro, 0));
        Assert.Equal(4, _design.ChildCount); // the mount points alone
        // Without particles the calls still land: nothing emits, and the hit sequence still plays.
        _effects.SetBurnoutPower(1f, 0.5f);
        _effects.PlayFeedbacks(CarEffects.Feedbacks.BURNOUT);
        _effects.StopFeedbacks(CarEffects.Feedbacks.BURNOUT);
        Assert.Empty(_effects.WheelEffects);
        _effects.PlayFeedbacks(CarEffects.Feedbacks.HIT);
        Assert.True(_hit.IsPlaying);
    }

    /// <summary>
    /// Power is clamped to 0..1 and multiplied by the maximum of 40: 1.7 gives 40, -0.2 gives 0 and
    /// 0.25 gives 10. The tilt goes to the animator as it is, sign included.
    /// </summary>
    [Theory]
    [InlineData(1.7f, 40f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.25f, 10f)]
    public void Burnout_power_sets_both_wheel_rates_and_the_tilt(float power, float rate)
    {
        _host.Step();
        _effects.SetBurnoutPower(power, -0.4f);

        Assert.All(_effects.WheelEffects, w => Assert.Equal(rate, w!.Emission.RateOverTime));
        Assert.Equal(-0.4f, _animator.GetFloat("Tilt"));
    }

    /// <summary>
    /// Stopping has two parts: the tilt drops to zero immediately, while the emitters go on until a
    /// delay has passed. Starting again does not cancel that pending stop, so the burnout begun
    /// after 0.1 seconds is off by 0.3 seconds.
    /// </summary>
    [Fact]
    public void A_burnout_stop_zeroes_the_tilt_at_once_and_its_pending_stop_catches_a_new_burnout()
    {
        _host.Step();
        _effects.PlayFeedbacks(CarEffects.Feedbacks.BURNOUT);
        _effects.SetBurnoutPower(1f, 0.8f);

        _effects.StopFeedbacks(CarEffects.Feedbacks.BURNOUT);
        Assert.Equal(0f, _animator.GetFloat("Tilt"));
        _host.RunSeconds(0.1f);
        Assert.True(_effects.WheelEffects[0]!.IsEmitting);
        _effects.PlayFeedbacks(CarEffects.Feedbacks.BURNOUT);
        _host.RunSeconds(0.2f);

        Assert.False(_effects.WheelEffects[0]!.IsEmitting);
        Assert.False(((TrailWrapper)((PropertyFeedback)_burnout.Entries[3]).Target!).Emitting);
    }

    /// <summary>
    /// Three stop calls in one frame must act as one. The wheels still smoke at 0.1 seconds and are
    /// off by 0.3, and the next turns show that a finished stop leaves nothing behind to block or
    /// shorten a later burnout.
    /// </summary>
    [Fact]
    public void Hold_ends_repeated_in_one_frame_stop_the_burnout_once_after_its_delay_turn_after_turn()
    {
        _host.Step();
        var wheel = _effects.WheelEffects[0]!;
        for (int turn = 0; turn < 3; turn++)
        {
            _effects.PlayFeedbacks(CarEffects.Feedbacks.BURNOUT);
            for (int i = 0; i < 3; i++) _effects.StopFeedbacks(CarEffects.Feedbacks.BURNOUT);
            _host.RunSeconds(0.1f);
            Assert.True(wheel.IsEmitting);
            _host.RunSeconds(0.2f);
            Assert.False(wheel.IsEmitting);
        }
    }

    [Fact]
    public void Nitro_stops_after_its_delay_and_the_explosion_on_the_next_frame()
    {
        _host.Step();
        var nitro = (ParticleEmitter)EffectOf(_nitro, 0)!;
        var explosion = (ParticleEmitter)EffectOf(_explosion, 0)!;
        _effects.PlayFeedbacks(CarEffects.Feedbacks.NITRO);
        _effects.PlayFeedbacks(CarEffects.Feedbacks.EXPLOSION);
        _effects.StopFeedbacks(CarEffects.Feedbacks.NITRO);
        _effects.StopFeedbacks(CarEffects.Feedbacks.EXPLOSION);

        // Two steps are 0.04 seconds, enough for the explosion's stop but not for the nitro's,
        // which must have come by about 0.79 seconds.
        _host.Step(2);
        Assert.False(explosion.IsEmitting);
        Assert.True(nitro.IsEmitting);
        _host.RunSeconds(0.75f);
        Assert.False(nitro.IsEmitting);
    }

    [Theory]
    [InlineData(CarEffects.Feedbacks.HIT)]
    [InlineData(CarEffects.Feedbacks.PLAYER_HIT)]
    public void A_hit_plays_at_its_point_or_the_car_and_a_second_hit_restarts_it(CarEffects.Feedbacks kind)
    {
        _host.Step();
        var sequence = kind == CarEffects.Feedbacks.HIT ? _hit : _playerHit;
        // A separate emitter takes the place of the first entry's effect, so the test can read
        // where the hit moved it.
        var effect = new SceneObject("Spark").AddComponent<ParticleEmitter>();
        ((ParticleFeedback)sequence.Entries[0]).Bind(effect);

        _effects.PlayFeedbacks(kind);
        Assert.Equal(_model.Transform.Position, effect.Transform.Position);
        Assert.True(sequence.IsPlaying);

        var point = new Vector3(7, 1, -2);
        // The first sequence is still waiting on its one-second entry here, so this call hits a
        // running sequence and must move the effect to the new point.
        _effects.PlayFeedbacks(kind, point);
        Assert.Equal(point, effect.Transform.Position);
        Assert.True(sequence.IsPlaying);
    }

    /// <summary>
    /// Both hit kinds can be played but not stopped. The value 7 lies beyond the named kinds, so
    /// playing it must throw as well.
    /// </summary>
    [Theory]
    [InlineData(CarEffects.Feedbacks.HIT)]
    [InlineData(CarEffects.Feedbacks.PLAYER_HIT)]
    [InlineData((CarEffects.Feedbacks)7)]
    public void Kinds_that_cannot_stop_throw(CarEffects.Feedbacks kind)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => _effects.StopFeedbacks(kind));
        Assert.Equal("feedbacks", e.ParamName);
        if (kind > CarEffects.Feedbacks.PLAYER_HIT)
            Assert.Equal("feedbacks", Assert.Throws<ArgumentOutOfRangeException>(() => _effects.PlayFeedbacks(kind)).ParamName);
    }

    [Fact]
    public void Rebuilding_the_mount_points_keeps_their_places_under_the_design()
    {
        _effects._transforms.RemoveAt(3);
        var old = _effects._transforms.ToArray();

        // Rebuilding replaces the mount objects: the three old positions carry over to new
        // objects, and the missing fourth starts at the design's own position.
        _effects.CreateTransforms();
        // The old mounts are checked for being gone only after a frame has run.
        _host.Step();

        Assert.True(_effects.HaveTransforms);
        var names = Enum.GetNames<CarEffects.EffectTransform>();
        for (int i = 0; i < names.Length; i++)
        {
            var t = _effects._transforms[i];
            Assert.Equal(names[i], t.SceneObject.Name);
            Assert.Same(_design, t.Parent);
            Assert.Equal(i < old.Length ? _model.Transform.Position + _mounts[i] : _design.Position, t.Position);
        }
        Assert.All(old, t => Assert.False(t.IsAlive()));
    }

    [Theory]
    [InlineData("FX/CarWheels")]
    [InlineData("FX/TireTrail")]
    [InlineData("FX/RedNitro")]
    [InlineData("FX/Explosion")]
    public void The_effect_templates_load(string path)
    {
        var root = Templates.Load(path);
        if (path == "FX/TireTrail") Assert.NotNull(root.GetComponent<TrailWrapper>());
        else Assert.NotNull(root.GetComponent<ParticleEmitter>());
    }
}

/// <summary>
/// Runs the effects on shipped data, where the order of the feedback entries and the mount points
/// come from the skin files and not from a fixture.
/// </summary>
public sealed class CarEffectsOnShippedSkinsTests
{
    /// <summary>
    /// Makes one case per JSON file in the skins folder, so a new skin is tested without a change
    /// here. Resource paths use forward slashes and no extension.
    /// </summary>
    public static TheoryData<string> Skins()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(ResourceFixture.RepoAssets, "Cars", "Skins"), "*.json"))
            data.Add("Cars/Skins/" + Path.GetFileNameWithoutExtension(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Skins))]
    public void Every_skin_mounts_and_binds_its_effects(string skin)
    {
        using var host = new HeadlessHost();
        Resources.SetRoot(ResourceFixture.RepoAssets);
        try
        {
            var effects = Assets.Create<SceneObject>(skin).GetComponentInChildren<CarEffects>()!;
            host.Step();

            Assert.True(effects.HaveTransforms);
            Assert.Equal(2, effects.WheelEffects.Count);
            Assert.Same(effects.WheelEffects[1], ((ParticleFeedback)effects._burnoutFeedbacks!.Entries[1]).Effect);
            // Entry 4 is the second trail, so a skin that reorders its burnout entries fails here.
            Assert.IsType<TrailWrapper>(((PropertyFeedback)effects._burnoutFeedbacks.Entries[4]).Target);
            Assert.NotNull(((ParticleFeedback)effects._nitroFeedbacks!.Entries[0]).Effect);
            Assert.NotNull(((ParticleFeedback)effects._explosionFeedbacks!.Entries[0]).Effect);
        }
        finally
        {
            Resources.SetRoot(null);
        }
    }

    [Fact]
    public void A_hold_smokes_the_wheels_and_the_launch_fires_the_nitro()
    {
        using var world = new CarWorld();
        var car = world.Spawn(Vector3.Zero, type: ControlType.HUMAN);
        car.Init();
        // Gives the car's effects time to start, since the wheel list and the nitro effect are
        // read right after.
        world.Seconds(0.1f);
        var wheels = car.Effects!.WheelEffects;
        var nitro = (ParticleEmitter)((ParticleFeedback)car.Effects._nitroFeedbacks!.Entries[0]).Effect!;

        car.SetActiveState(true);
        car.OnHoldStart();
        car.SetTargeting(Vector3.UnitZ, 0.5f, 0f);
        Assert.True(wheels[0]!.IsEmitting);
        // A hold at power 0.5 must give 20, which is half of a maximum rate of 40.
        Assert.Equal(20f, wheels[0]!.Emission.RateOverTime);

        car.OnHoldEnd();
        car.Movement.Charge(0.5f);
        Assert.True(nitro.IsEmitting);
        // Longer than the delayed burnout stop that OnHoldEnd sets off.
        world.Seconds(0.3f);
        Assert.False(wheels[0]!.IsEmitting);
    }
}
