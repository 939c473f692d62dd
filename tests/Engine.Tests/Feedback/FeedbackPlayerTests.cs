/*
 * Exercises FeedbackPlayer by stepping a headless loop and checking what its entries did. The host
 * advances 0.1 s a frame, so step counts convert directly into delays: two steps are 0.2 s. The
 * timing tests use Mark entries that append to a shared log, while the others point real feedback
 * entries at components and read those components after Play and Stop. xUnit builds a new instance
 * for each test, so the host, log and player start afresh, and Dispose ends the host.
 */
using System.Numerics;
using Engine.Audio;
using Engine.CameraRig;
using Engine.Feedback;
using Engine.Hosting;
using Engine.Platform;
using Engine.Tests.Audio;

namespace Engine.Tests.Feedback;

public sealed class FeedbackPlayerTests : IDisposable
{
    /// <summary>
    /// Logs name+time when played, name- when stopped and name. when finished, so one list shows
    /// the order, the game time and the way an entry ended.
    /// </summary>
    sealed class Mark(List<string> log, string name, float duration = 0f) : FeedbackEntry
    {
        public override float Duration => duration;
        protected internal override void Play(in FeedbackContext context) => log.Add($"{name}+{Engine.Time.GameTime:0.0}");
        protected internal override void Stop() => log.Add($"{name}-");
        protected internal override void Finish() => log.Add($"{name}.");
    }

    sealed class Trail : Component
    {
        public bool Emitting { get; set; }
        public float Width = 1f;
    }

    /// <summary>
    /// Counts calls instead of keeping a flag, so a repeated Play or Stop would show up as 2.
    /// </summary>
    sealed class FakeEffect : Component, IPlayableEffect
    {
        public int Plays, Stops;
        public void Play() => Plays++;
        public void Stop() => Stops++;
    }

    /// <summary>
    /// Field initialisers run in textual order, so the host exists before the player's scene object
    /// is created.
    /// </summary>
    readonly HeadlessHost _host = new() { FrameTime = 0.1f };
    readonly List<string> _log = new();
    readonly FeedbackPlayer _player = new SceneObject("Hit").AddComponent<FeedbackPlayer>();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void EntriesRunInOrderEachDelayCountingFromThePreviousOne()
    {
        // Delays add up along the list. Played at 0.1, a runs at once, b at 0.1 + 0.2 = 0.3, c in
        // the same frame as b, and d at 0.3 + 0.3 = 0.6, ending at 0.8 after its 0.2 s duration.
        _player.Entries = [new Mark(_log, "a"), new Mark(_log, "b") { Delay = 0.2f }, new Mark(_log, "c"), new Mark(_log, "d", duration: 0.2f) { Delay = 0.3f }];
        _host.Step();
        Assert.False(_player.IsPlaying); // nothing runs before a play
        Assert.Empty(_log);
        _player.Play();
        Assert.Equal(["a+0.1"], _log); // undelayed entries run inside the call
        Assert.True(_player.IsPlaying);
        _host.Step(2);
        // The exact list also shows that a, with zero duration, gets no "a." while later entries
        // are still waiting.
        Assert.Equal(["a+0.1", "b+0.3", "c+0.3"], _log);
        _host.Step(3);
        Assert.Equal("d+0.6", _log[^1]);
        Assert.True(_player.IsPlaying); // d still runs its duration
        _host.Step(2);
        Assert.Equal("d.", _log[^1]);
        Assert.False(_player.IsPlaying);
    }

    [Fact]
    public void StopDropsPendingEntriesAndStopsStartedOnes()
    {
        _player.Entries = [new Mark(_log, "a"), new Mark(_log, "b") { Delay = 0.5f }];
        _player.Play();
        _host.Step();
        _player.Stop();
        Assert.False(_player.IsPlaying);
        _host.Step(10);
        // Ten more frames pass b's 0.5 s delay, so a b+ mark would appear here if Stop had left it
        // pending. The started entry a is told to stop although its duration is zero.
        Assert.Equal(["a+0.0", "a-"], _log);

        _player.Play(); // a new play starts over
        // Deactivating the object must stop the play just as Stop does. Eleven frames have run by
        // now, hence a+1.1.
        _player.SceneObject.SetActive(false);
        Assert.Equal(["a+0.0", "a-", "a+1.1", "a-"], _log);
    }

    [Fact]
    public void DelaysFollowGameTimeUnlessUnscaled()
    {
        _player.Entries = [new Mark(_log, "a") { Delay = 0.2f }];
        // At scale 0 game time stands still, so five frames (0.5 s of frame time) never use up the
        // 0.2 s delay.
        Time.TimeScale = 0f;
        _player.Play();
        _host.Step(5);
        Assert.Empty(_log);
        _player.UnscaledTime = true;
        _player.Play();
        _host.Step(2);
        // A single mark proves that only the second play fired, and that the one left waiting at
        // scale 0 did not run as well.
        Assert.Single(_log);
    }

    [Fact]
    public void PropertyEntriesWriteNamedMembersOnPlayAndStop()
    {
        var trail = new SceneObject("Trail").AddComponent<Trail>();
        var emitting = new PropertyFeedback();
        emitting.Bind(trail, "Emitting");
        // Of(3) is given an integer while Width is a float field, so the entry has to convert it.
        // With SetOnStop off, the 3 must survive Stop.
        var width = new PropertyFeedback { Target = trail, Property = "Width", Value = FeedbackValue.Of(3), SetOnStop = false };
        var missing = new PropertyFeedback { Target = trail, Property = "Nope" };
        var warnings = new List<string>();
        var oldSink = PlatformLog.Sink;
        // The sink is global to the process, so the old one is put back in the finally block even
        // when an assertion throws.
        PlatformLog.Sink = (level, line) => { if (level == LogLevel.Warning) warnings.Add(line); };
        try
        {
            _player.Entries = [emitting, width, missing];
            _player.Play();
            Assert.True(trail.Emitting);
            Assert.Equal(3f, trail.Width);
            _player.Stop();
            Assert.False(trail.Emitting);
            Assert.Equal(3f, trail.Width);
            // Exactly one matching warning is allowed over Play and Stop together. The unknown
            // member must not keep the valid entries from being written.
            Assert.Single(warnings, w => w.Contains("\"Nope\""));
        }
        finally { PlatformLog.Sink = oldSink; }
    }

    [Fact]
    public void ScalePunchSwingsAndComesBackToRest()
    {
        var target = _player.Transform;
        target.LocalScale = new Vector3(2, 2, 2);
        _player.Entries = [new ScalePunchFeedback { Punch = new Vector3(1, 1, 1), PunchSeconds = 1f, Vibrato = 1 }];
        _player.Play(Vector3.Zero, intensity: 0.5f);
        // Five frames are 0.5 s, the middle of the one-second punch, where a single vibration is
        // at its peak: 2 + 0.25 = 2.25.
        _host.Step(5);
        Assert.Equal(2f + 0.5f * 0.5f, target.LocalScale.X, 3); // sin(pi/2) * (1 - 0.5) * 0.5
        // The scale is 2.25 at this moment. Taking that as the new rest value would make the scale
        // settle at the wrong size after Stop.
        _player.Play(); // punching again keeps the resting scale
        _host.Step(3);
        _player.Stop();
        Assert.Equal(new Vector3(2, 2, 2), target.LocalScale);
        _player.Play();
        // Eleven frames are 1.1 s, one frame past the punch, so this covers the natural end rather
        // than Stop.
        _host.Step(11);
        Assert.Equal(new Vector3(2, 2, 2), target.LocalScale);
        Assert.False(_player.IsPlaying);
    }

    [Fact]
    public void AnimatorEntriesDriveTheEnginesAnimator()
    {
        var controller = new Engine.Animation.AnimatorController();
        // GetFloat and the entry both address the parameter by name, so the controller has to
        // declare Tilt first.
        controller.Parameters.Add(new Engine.Animation.AnimatorParameter { Name = "Tilt", Type = Engine.Animation.ParameterType.Float });
        var animator = new SceneObject("Car").AddComponent<Engine.Animation.Animator>();
        animator.Controller = controller;
        var entry = new AnimatorParameterFeedback { Parameter = "Tilt", Value = FeedbackValue.Of(0.7f), SetOnStop = true, StopValue = FeedbackValue.Of(0f) };
        entry.Bind(animator);
        _player.Entries = [entry];

        _player.Play();
        Assert.Equal(0.7f, animator.GetFloat("Tilt"));
        _player.Stop();
        Assert.Equal(0f, animator.GetFloat("Tilt"));
    }

    [Fact]
    public void EffectShakeAndSoundEntriesReachTheirModules()
    {
        var effect = new SceneObject("Sparks").AddComponent<FakeEffect>();
        var shake = new SceneObject("Main Camera").AddComponent<CameraShake>();
        var source = new SceneObject("Sounds").AddComponent<AudioSource>();
        source.Clip = TestSounds.Clip("Hit", 1f);
        var particles = new ParticleFeedback();
        particles.Bind(effect);
        // Only the particle entry is bound to a component. The shake and sound entries get no
        // target and must reach the camera and the source through the scene, the sound by the name
        // "Hit".
        _player.Entries = [particles, new CameraShakeFeedback(), new SoundFeedback { Sound = "Hit" }];

        _player.Play(new Vector3(4, 0, 1), intensity: 1f);
        Assert.Equal(1, effect.Plays);
        Assert.Equal(new Vector3(4, 0, 1), effect.Transform.Position);
        Assert.True(shake.IsShaking);
        Assert.True(source.IsPlaying);

        _player.Stop();
        Assert.Equal(1, effect.Stops);
        Assert.False(source.IsPlaying);

        // Moving the effect away from (4, 0, 1) first means a point remembered from the earlier
        // play would be noticed.
        effect.Transform.Position = Vector3.Zero;
        _player.Play(); // without a point the effect stays where it is mounted
        Assert.Equal(Vector3.Zero, effect.Transform.Position);
    }
}
