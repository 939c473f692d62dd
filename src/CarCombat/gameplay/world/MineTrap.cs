/*
 * Reacts to a trigger contact by damaging and throwing up the car, then stays in the scene as
 * spent, with _exploded blocking further contacts.
 */
using Engine;
using Engine.Feedback;

/// <summary>Blows up under the first car that touches it, once.</summary>
public class MineTrap : Component, ITriggerHandler
{
    public const string ExplosionSound = "MineExplosion";

    [TemplateField] public float _damage = 350f;
    [TemplateField] public float _impulseAmount = 5f;
    [TemplateField] public FeedbackPlayer? _feedbacks;
    bool _exploded;

    public bool Exploded => _exploded;

    public void OnTriggerEnter(Collider other)
    {
        if (_exploded) return;
        // Goes through the rigidbody, so a collider on a part of the car still leads to its
        // Character; anything without one leaves the mine armed.
        var car = other.AttachedRigidbody?.SceneObject.GetComponent<Character>();
        if (car is null) return;
        if (car.ControlType == ControlType.HUMAN) Vibration.VibrateHeavy();
        car.TakeDamage(new DamageInfo(_damage, null, Mathx.Up * _impulseAmount, Transform.Position, true) { Cause = DeathCause.Mine });
        _feedbacks?.Play();
        _exploded = true;
        Sound.Play(ExplosionSound);
    }
}
