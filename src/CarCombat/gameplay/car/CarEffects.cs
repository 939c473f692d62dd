/*
 * Maps the car's feedback kinds to the players assigned in the template and starts or stops them.
 * A player that is missing or no longer alive is skipped silently, so a model may leave slots
 * empty. It also keeps the burnout power and tilt last set by the car, for others to read.
 */
using System.Numerics;
using Engine;
using Engine.Feedback;

/// <summary>
/// The car model's feedback sequences. Holds the calls the car makes; the effect instances, wheel smoke and
/// body tilt belong to the full effects component.
/// </summary>
public class CarEffects : Component
{
    public enum Feedbacks { BURNOUT = 0, NITRO = 1, EXPLOSION = 2, HIT = 3, PLAYER_HIT = 4 }

    [TemplateField] public FeedbackPlayer? _burnoutFeedbacks;
    [TemplateField] public FeedbackPlayer? _nitroFeedbacks;
    [TemplateField] public FeedbackPlayer? _explosionFeedbacks;
    [TemplateField] public FeedbackPlayer? _hitFeedbacks;
    [TemplateField] public FeedbackPlayer? _playerHitFeedbacks;

    public float BurnoutPower { get; private set; }
    public float Tilt { get; private set; }

    /// <summary>
    /// Null means the slot is empty; a value outside the enum throws, so a new kind needs its own
    /// case here.
    /// </summary>
    FeedbackPlayer? Sequence(Feedbacks feedbacks) => feedbacks switch
    {
        Feedbacks.BURNOUT => _burnoutFeedbacks,
        Feedbacks.NITRO => _nitroFeedbacks,
        Feedbacks.EXPLOSION => _explosionFeedbacks,
        Feedbacks.HIT => _hitFeedbacks,
        Feedbacks.PLAYER_HIT => _playerHitFeedbacks,
        _ => throw new ArgumentOutOfRangeException(nameof(feedbacks), feedbacks, null),
    };

    public void PlayFeedbacks(Feedbacks feedbacks, Vector3? position = null)
    {
        var sequence = Sequence(feedbacks);
        if (feedbacks is Feedbacks.HIT or Feedbacks.PLAYER_HIT)
        {
            if (sequence is null || !sequence.IsAlive()) return;
            // A hit can land while the last one still plays, so the sequence is stopped and
            // started again at the new point, or at the car's own position when none is given.
            if (sequence.IsPlaying) sequence.Stop();
            sequence.Play(position ?? Transform.Position, 1f);
            return;
        }
        if (sequence is not null && sequence.IsAlive()) sequence.Play();
    }

    public void StopFeedbacks(Feedbacks feedbacks)
    {
        // The two hit kinds cannot be stopped from outside: asking for it throws.
        if (feedbacks is not (Feedbacks.BURNOUT or Feedbacks.NITRO or Feedbacks.EXPLOSION))
            throw new ArgumentOutOfRangeException(nameof(feedbacks), feedbacks, null);
        // Done before the lookup, so the tilt is cleared even without a burnout player;
        // BurnoutPower keeps its value.
        if (feedbacks == Feedbacks.BURNOUT) Tilt = 0f;
        var sequence = Sequence(feedbacks);
        if (sequence is not null && sequence.IsAlive()) sequence.Stop();
    }

    /// <summary>
    /// Power is limited to 0 to 1, while tilt is stored as given.
    /// </summary>
    public void SetBurnoutPower(float power, float tilt)
    {
        BurnoutPower = Math.Clamp(power, 0f, 1f);
        Tilt = tilt;
    }
}
