/*
 * Runs a car's visual effects by sequence name: callers start or stop a feedback sequence and feed
 * the burnout its power and tilt. On start, smoke, trail, nitro and explosion instances are
 * created at the mount points and bound into the sequences, so that playing a sequence then drives
 * them. The mount points must therefore be complete before start; without them nothing is created
 * and burnout power has no emitters to reach. Stops for burnout, nitro and explosion go through a
 * small pool of reusable routines that wait before ending the sequence.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Feedback;
using Engine.Rendering;

/// <summary>
/// The car model's effects: wheel smoke and tyre trails while aiming, nitro on launch, hits and the explosion.
/// The effect instances are made once when the model starts, mounted on four named points and bound into the
/// template's feedback sequences.
/// </summary>
public class CarEffects : Component
{
    /// <summary>
    /// Each value selects one sequence. The two hit values can be played but not stopped:
    /// StopFeedbacks throws for them.
    /// </summary>
    public enum Feedbacks { BURNOUT = 0, NITRO = 1, EXPLOSION = 2, HIT = 3, PLAYER_HIT = 4 }

    /// <summary>The mount points, in the order <see cref="_transforms"/> holds them.</summary>
    public enum EffectTransform { BACK_RIGHT_WHEEL = 0, BACK_LEFT_WHEEL = 1, NITRO = 2, TRANSFORM = 3 }

    /// <summary>
    /// Must equal the number of wheel cases in OnStart, since the wheel arrays have this size and
    /// are filled by a running wheel index.
    /// </summary>
    const int WheelCount = 2;
    /// <summary>
    /// Place of the tilt animation in the burnout sequence; entries 0 and 1 are looked up as the
    /// right and left wheel's smoke.
    /// </summary>
    const int BurnoutAnimationIndex = 2;
    const float BurnoutStopDelay = 0.25f;
    const float NitroStopDelay = 0.75f;
    /// <summary>
    /// Bound by name on the trail, so the compiler will not catch a mismatch if the property is
    /// renamed.
    /// </summary>
    const string TrailProperty = "Emitting";
    /// <summary>
    /// Follows the enum: a new member raises the count HaveTransforms demands, and a template still
    /// holding four points would then get no effects at all.
    /// </summary>
    static readonly int EffectTransformCount = Enum.GetValues<EffectTransform>().Length;

    static readonly int tiltHash = Animator.StringToHash("Tilt");

    [TemplateField] public Curve _chargeCurve = Curve.Linear(0f, 0f, 1f, 1f);
    [TemplateField] public Curve _angleCurveToDealCollisionForce = Curve.Linear(0f, 0f, 1f, 1f);
    [TemplateField] public Transform? _design;
    [TemplateField] public FeedbackPlayer? _burnoutFeedbacks;
    [TemplateField] public FeedbackPlayer? _nitroFeedbacks;
    [TemplateField] public FeedbackPlayer? _explosionFeedbacks;
    [TemplateField] public FeedbackPlayer? _hitFeedbacks;
    [TemplateField] public FeedbackPlayer? _playerHitFeedbacks;
    /// <summary>
    /// Emission rate at full power, not a cap on the number of live particles.
    /// </summary>
    [TemplateField] public int _maxBurnoutParticles = 40;
    ParticleEmitter?[]? _wheelsParticleSystems;
    [TemplateField] public List<Transform> _transforms = new();
    ParticleEmission?[]? _wheelsEmissions;
    Animator? _animator;

    public Curve ChargeCurve => _chargeCurve;
    public Curve AddAngleToDealCollisionForce => _angleCurveToDealCollisionForce;
    /// <summary>
    /// Checks only the count; single entries may still be dead, which is why each mount is tested
    /// again before use.
    /// </summary>
    public bool HaveTransforms => _transforms is not null && _transforms.Count == EffectTransformCount;

    /// <summary>The wheel-smoke effects, indexed right then left; empty before start or without mount points.</summary>
    public IReadOnlyList<ParticleEmitter?> WheelEffects => _wheelsParticleSystems ?? [];

    protected override void OnStart()
    {
        if (!HaveTransforms) return;
        _animator = GetComponentInParent<Animator>(true);
        _wheelsParticleSystems = new ParticleEmitter?[WheelCount];

        // Property entries are matched to wheels by their order among themselves, not by their
        // index in the sequence: the first found drives the right trail, the second the left.
        var trailFeedbacks = new List<PropertyFeedback>();
        var burnout = _burnoutFeedbacks.OrNull()?.Entries;
        if (burnout is not null)
        {
            for (int i = 0; i < burnout.Count; i++)
                if (burnout[i] is PropertyFeedback p) trailFeedbacks.Add(p);
            // Checks both length and type, so a template whose sequence is shorter or ordered
            // differently is left unbound instead of failing.
            if (BurnoutAnimationIndex < burnout.Count && burnout[BurnoutAnimationIndex] is AnimatorParameterFeedback animation)
                animation.Bind(_animator);
        }

        int wheel = 0;
        for (int i = 0; i < EffectTransformCount; i++)
        {
            var mount = _transforms[i];
            ParticleEmitter? effect = null;
            switch ((EffectTransform)i)
            {
                case EffectTransform.BACK_RIGHT_WHEEL:
                case EffectTransform.BACK_LEFT_WHEEL:
                    effect = Assets.Create<ParticleEmitter>("FX/CarWheels");
                    if (EntryAt(burnout, wheel) is ParticleFeedback smoke) smoke.Bind(effect);
                    _wheelsParticleSystems[wheel] = effect;
                    MountTrail(mount, wheel < trailFeedbacks.Count ? trailFeedbacks[wheel] : null);
                    wheel++;
                    break;
                case EffectTransform.NITRO:
                    effect = Assets.Create<ParticleEmitter>("FX/RedNitro");
                    if (EntryAt(_nitroFeedbacks.OrNull()?.Entries, 0) is ParticleFeedback nitro) nitro.Bind(effect);
                    break;
                case EffectTransform.TRANSFORM:
                    effect = Assets.Create<ParticleEmitter>("FX/Explosion");
                    if (EntryAt(_explosionFeedbacks.OrNull()?.Entries, 0) is ParticleFeedback explosion) explosion.Bind(effect);
                    break;
            }
            // Reached with null by an enum member that has no case above.
            if (effect is null) continue;
            // The effect hangs under the design transform, not under the mount point, so
            // destroying or rebuilding the points later does not take it along. With a dead mount
            // it stays at its own local placement under that parent.
            effect.Transform.SetParent(EffectParent, false);
            if (mount.IsAlive()) effect.Transform.SetPositionAndRotation(mount.Position, mount.Rotation);
            // Keeps the new effect quiet until its sequence plays it.
            effect.Stop();
        }

        // Kept so that SetBurnoutPower, which may be called repeatedly, need not fetch the
        // emission from each emitter.
        _wheelsEmissions = new ParticleEmission?[WheelCount];
        for (int k = 0; k < WheelCount; k++) _wheelsEmissions[k] = _wheelsParticleSystems[k]?.Emission;
    }

    Transform EffectParent => _design.OrNull() ?? Transform;

    static FeedbackEntry? EntryAt(List<FeedbackEntry>? entries, int index) =>
        entries is not null && index < entries.Count ? entries[index] : null;

    /// <summary>
    /// Takes only the mount's position; the rotation comes from the parent. A trail is made even
    /// when the sequence has no property entry left for it, and then stays unbound.
    /// </summary>
    void MountTrail(Transform? mount, PropertyFeedback? feedback)
    {
        var trail = Assets.Create<TrailWrapper>("FX/TireTrail");
        trail.Transform.SetParent(EffectParent, false);
        if (mount.IsAlive()) trail.Transform.Position = mount!.Position;
        feedback?.Bind(trail, TrailProperty);
    }

    FeedbackPlayer? Sequence(Feedbacks feedbacks) => feedbacks switch
    {
        Feedbacks.BURNOUT => _burnoutFeedbacks,
        Feedbacks.NITRO => _nitroFeedbacks,
        Feedbacks.EXPLOSION => _explosionFeedbacks,
        Feedbacks.HIT => _hitFeedbacks,
        Feedbacks.PLAYER_HIT => _playerHitFeedbacks,
        _ => throw new ArgumentOutOfRangeException(nameof(feedbacks), feedbacks, null),
    };

    /// <summary>
    /// The position matters only for the two hit sequences and falls back to the car's own. A
    /// missing or destroyed sequence is skipped silently, while an undefined enum value throws.
    /// </summary>
    public void PlayFeedbacks(Feedbacks feedbacks, Vector3? position = null)
    {
        var sequence = Sequence(feedbacks).OrNull();
        if (sequence is null) return;
        if (feedbacks is not (Feedbacks.HIT or Feedbacks.PLAYER_HIT))
        {
            sequence.Play();
            return;
        }
        // A new hit restarts the sequence at its own point.
        if (sequence.IsPlaying) sequence.Stop();
        sequence.Play(position ?? Transform.Position, 1f);
    }

    public void StopFeedbacks(Feedbacks feedbacks)
    {
        switch (feedbacks)
        {
            case Feedbacks.BURNOUT:
                StopLater(_burnoutFeedbacks, BurnoutStopDelay);
                // The tilt returns to zero at once, while the smoke runs on for the stop delay.
                _animator.OrNull()?.SetFloat(tiltHash, 0f);
                break;
            case Feedbacks.NITRO:
                StopLater(_nitroFeedbacks, NitroStopDelay);
                break;
            case Feedbacks.EXPLOSION:
                StopLater(_explosionFeedbacks, 0f);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(feedbacks), feedbacks, null);
        }
    }

    // The smoke and trails fade out a moment after the hold ends rather than cutting off. Holds end at every turn,
    // so the stops are kept and reused.
    readonly List<DelayedStop> _stops = new(2);

    void StopLater(FeedbackPlayer? sequence, float delay)
    {
        // Null means an equal stop is already waiting, so no second routine is started.
        if (StopAfter(sequence, delay) is { } stop) RunRoutine(stop);
    }

    IEnumerator? StopAfter(FeedbackPlayer? sequence, float delay)
    {
        DelayedStop? stop = null;
        for (int i = 0; i < _stops.Count; i++)
        {
            // A turn ends the hold more than once in a frame: the stop begun earlier in it already does this one.
            if (_stops[i].Repeats(sequence, delay)) return null;
            // Remembers the first free stop but keeps searching, because a later entry may still
            // turn out to be the repeat.
            if (stop is null && _stops[i].IsFree) stop = _stops[i];
        }
        if (stop is null)
        {
            stop = new DelayedStop();
            // Above the limit the new stop still runs, but it is not kept, so it is neither reused
            // nor seen by the repeat check.
            if (_stops.Count < MaxStops) _stops.Add(stop);
        }
        return stop.Begin(sequence, delay);
    }

    const int MaxStops = 4;

    /// <summary>Waits the delay (or a frame), then stops the sequence; free again once it has run to its end.</summary>
    sealed class DelayedStop : IEnumerator
    {
        FeedbackPlayer? _sequence;
        float _delay;
        /// <summary>
        /// 0 is begun, 1 is waiting, 2 is finished or never begun. Starting at 2 makes a new stop
        /// count as free.
        /// </summary>
        int _step = 2;
        int _frame;

        public bool IsFree => _step == 2;
        public object? Current { get; private set; }

        /// <summary>Whether this stop, still waiting, was begun in this frame for the same sequence and delay.</summary>
        public bool Repeats(FeedbackPlayer? sequence, float delay) =>
            _step != 2 && _frame == Time.FrameCount && ReferenceEquals(_sequence, sequence) && _delay == delay;

        /// <summary>
        /// Overwrites the whole state, so it may be called only on a free stop; on a waiting one
        /// the earlier sequence would never be stopped.
        /// </summary>
        public DelayedStop Begin(FeedbackPlayer? sequence, float delay)
        {
            _sequence = sequence;
            _delay = delay;
            _step = 0;
            _frame = Time.FrameCount;
            return this;
        }

        public bool MoveNext()
        {
            if (_step == 0)
            {
                _step = 1;
                // A zero delay, as for the explosion, still waits one frame, so the stop never
                // happens within the first step.
                Current = _delay > 0f ? Wait.Seconds(_delay) : Wait.NextFrame;
                return true;
            }
            if (_step == 1)
            {
                _step = 2;
                Current = null;
                var sequence = _sequence;
                // Clears the field so that a pooled stop does not hold on to a sequence while
                // idle. The sequence may have been destroyed during the wait, hence the check
                // before stopping it.
                _sequence = null;
                sequence.OrNull()?.Stop();
            }
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>
    /// Power is clamped to 0..1 and scales the rate of both wheels: with the default maximum of 40,
    /// power 0.5 gives 20 and power 1.5 gives 40. Tilt is passed on unclamped, and also when there
    /// are no emitters.
    /// </summary>
    public void SetBurnoutPower(float power, float tilt)
    {
        power = Math.Clamp(power, 0f, 1f);
        if (_wheelsEmissions is not null)
        {
            float rate = power * _maxBurnoutParticles;
            for (int k = 0; k < _wheelsEmissions.Length; k++)
                if (_wheelsEmissions[k] is { } emission) emission.RateOverTime = rate;
        }
        _animator.OrNull()?.SetFloat(tiltHash, tilt);
    }

    /// <summary>Rebuilds the mount points under the design transform, keeping the old points' places.</summary>
    public void CreateTransforms()
    {
        var parent = EffectParent;
        var old = _transforms ?? new List<Transform>();
        var created = new List<Transform>(EffectTransformCount);
        for (int i = 0; i < EffectTransformCount; i++)
        {
            var point = new SceneObject(((EffectTransform)i).ToString());
            point.Transform.SetParent(parent, false);
            // Copies the world position only; the old point's rotation is not carried over. A
            // missing or dead old point leaves the new one at its place under the parent.
            if (i < old.Count && old[i].IsAlive()) point.Transform.Position = old[i].Position;
            created.Add(point.Transform);
        }
        // Destroyed only after the loop above has read their positions.
        for (int i = 0; i < old.Count; i++)
            if (old[i].IsAlive()) EngineObject.Destroy(old[i].SceneObject);
        _transforms = created;
    }
}
