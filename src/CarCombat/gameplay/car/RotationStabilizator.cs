/*
 * Rights a tilted car with a torque worked out anew in each physics step. ComputeTorque casts
 * every probe against the ground layer and turns the tilt and the hit distance into a world
 * torque, which OnFixedUpdate stores and applies. If no probe reaches the ground the torque is
 * zero, so a car in the air is left to turn freely.
 */
using System.Numerics;
using Engine;

/// <summary>Turns a tilted car back upright while its probes see the ground.</summary>
public class RotationStabilizator : Component
{
    [TemplateField] public RotationStabilizationParameters[] _rotationStabilizationParameters = Array.Empty<RotationStabilizationParameters>();
    Rigidbody? _rigidbody;
    int _groundMask;

    public RotationStabilizationParameters[] Parameters => _rotationStabilizationParameters;

    /// <summary>The torque of the last step, in world axes.</summary>
    public Vector3 LastTorque { get; private set; }

    protected override void OnStart()
    {
        _rigidbody = GetComponent<Rigidbody>();
        _groundMask = Layers.Mask("Ground");
    }

    protected override void OnFixedUpdate()
    {
        if (_rigidbody is null) return;
        LastTorque = ComputeTorque();
        _rigidbody.AddTorque(LastTorque, ForceMode.VelocityChange);
    }

    public Vector3 ComputeTorque()
    {
        var torque = Vector3.Zero;
        var transform = Transform;
        for (int i = 0; i < _rotationStabilizationParameters.Length; i++)
        {
            var probe = _rotationStabilizationParameters[i];
            var origin = transform.TransformPoint(probe.LocalPosition);
            var direction = probe.GetDirectionForTransform(transform);
            if (!Physics.Raycast(origin, direction, out var hit, probe.MaxCastDistance, _groundMask)) continue;
            float tilt = TiltDegrees(Mathx.Up, transform.Up);
            var cross = Vector3.Cross(Mathx.Up, transform.Up);
            // The signs tell which way the car leans, and the minus signs below turn it back. An
            // upright car has a tilt of 0, so the signs then have no effect.
            float sX = cross.X >= 0f ? 1f : -1f;
            float sZ = cross.Z >= 0f ? 1f : -1f;
            // Nearer ground pushes harder: a hit at 0.5 of a 2 unit cast gives 0.75, which the
            // default scalers turn into 0.375.
            float scaler = probe.ForceScaler(1f - hit.Distance / probe.MaxCastDistance);
            torque = new Vector3(-tilt * sX * scaler, 0f, -tilt * sZ * scaler);
        }
        return torque;
    }

    static float TiltDegrees(Vector3 from, Vector3 to)
    {
        float denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f) return 0f;
        // Rounding can carry the cosine just past 1, where Acos would return NaN.
        float cos = Math.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }
}
