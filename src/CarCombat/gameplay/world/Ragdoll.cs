using System.Numerics;
using Engine;

/// <summary>The bodies of a model's bones, limp and still until the model is thrown.</summary>
public class Ragdoll : Component
{
    const float MaxUpTurnDegrees = 15f;
    const float MaxScatterDegrees = 20f;

    public readonly struct Bone
    {
        public readonly Rigidbody Rigidbody;
        public readonly Collider? Collider;

        public Bone(Rigidbody rigidbody, Collider? collider)
        {
            Rigidbody = rigidbody;
            Collider = collider;
        }

        public void SetActive(bool active)
        {
            Rigidbody.IsKinematic = !active;
            if (Collider is not null) Collider.Enabled = active;
        }

        public void AddForce(Vector3 force) => Rigidbody.AddForce(force, ForceMode.VelocityChange);
        public void AddTorque(Vector3 torque) => Rigidbody.AddTorque(torque, ForceMode.VelocityChange);
    }

    Bone[] _bones = Array.Empty<Bone>();

    public int BoneCount => _bones.Length;

    // Zombies wake in play: the bodies are gathered into one shared list rather than a new array each time.
    static readonly List<Rigidbody> Bodies = new();

    protected override void OnWake()
    {
        Bodies.Clear();
        SceneObject.GetComponentsInChildren(Bodies, includeInactive: true);
        _bones = new Bone[Bodies.Count];
        for (int i = 0; i < Bodies.Count; i++)
        {
            _bones[i] = new Bone(Bodies[i], Bodies[i].GetComponent<Collider>());
            _bones[i].SetActive(false);
        }
        Bodies.Clear();
    }

    /// <summary>Throws every bone away from the model's root toward the hit point, tilted up.</summary>
    public void EnableRagdoll(Vector3 point, float strength)
    {
        if (_bones.Length == 0) return;
        // The throw runs from the hit toward the body; a hit at the body itself throws straight up.
        var away = Transform.Position - point;
        var dir = Mathx.Normalized(Mathx.RotateTowards(away, Mathx.Up, MaxUpTurnDegrees * MathF.PI / 180f, 0f));
        if (dir == Vector3.Zero) dir = Mathx.Up;
        foreach (var bone in _bones)
        {
            bone.SetActive(true);
            var scatter = Mathx.RotateTowards(dir, Rng.InsideUnitSphere, MaxScatterDegrees * MathF.PI / 180f, 0f);
            bone.AddForce(Mathx.Normalized(scatter) * strength);
        }
    }
}
