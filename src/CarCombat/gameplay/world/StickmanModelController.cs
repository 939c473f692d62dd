/*
 * Finds the model's animator and ragdoll among its children on wake; both properties are null
 * until then.
 */
using Engine;
using Engine.Animation;

/// <summary>Holds a stickman model's animator and ragdoll.</summary>
public class StickmanModelController : Component
{
    public Animator? Animator { get; private set; }
    public Ragdoll? Ragdoll { get; private set; }

    protected override void OnWake()
    {
        Animator = GetComponentInChildren<Animator>(true);
        Ragdoll = GetComponentInChildren<Ragdoll>(true);
    }
}
