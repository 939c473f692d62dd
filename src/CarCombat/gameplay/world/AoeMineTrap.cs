/*
 * Waits for a collider whose rigidbody's object carries a Character, then plays its feedback,
 * waits out the delay and damages the cars in range. The activated flag is never reset, so a mine
 * goes off once.
 */
using System.Collections;
using Engine;
using Engine.Feedback;

/// <summary>Armed by the first car that touches it; a moment later it hits every car within its radius.</summary>
public class AoeMineTrap : Component, ITriggerHandler
{
    [TemplateField] public float _radius = 3f;
    [TemplateField] public float _explosionDelay = 2f;
    [TemplateField] public float _damage = 350f;
    [TemplateField] public float _impulseAmount = 5f;
    [TemplateField] public FeedbackPlayer? _feedbacks;
    bool _activated;

    /// <summary>
    /// Shared by all mines, which works because Explode fills and empties both without yielding.
    /// The array has room for 64 colliders.
    /// </summary>
    static readonly Collider[] Overlaps = new Collider[64];
    static readonly HashSet<Character> Hit = new();

    public bool Activated => _activated;

    public void OnTriggerEnter(Collider other)
    {
        if (_activated) return;
        if (other.AttachedRigidbody?.SceneObject.GetComponent<Character>() is null) return;
        _activated = true;
        StartRoutine(Blast());
    }

    IEnumerator Blast()
    {
        _feedbacks?.Play();
        yield return Wait.Seconds(_explosionDelay);
        Explode();
    }

    void Explode()
    {
        var center = Transform.Position;
        int count = Physics.OverlapSphere(center, _radius, Overlaps);
        Hit.Clear();
        for (int i = 0; i < count; i++)
        {
            var car = Overlaps[i].AttachedRigidbody?.SceneObject.GetComponent<Character>();
            // Emptied so the static array does not keep colliders of a finished level alive.
            Overlaps[i] = null!;
            // A car with several colliders in range appears several times, but Add lets only the
            // first one deal damage.
            if (car is null || !Hit.Add(car)) continue;
            car.TakeDamage(new DamageInfo(_damage, null, Mathx.Up * _impulseAmount, center, true) { Cause = DeathCause.Mine });
        }
        Hit.Clear();
    }
}
