/*
 * Describes one probe for RotationStabilizator, which asks it for a world direction to cast along
 * and for a force factor that depends on how near the ground is.
 */
using System.Numerics;
using Engine;

/// <summary>Base direction of an uprighting probe, in the car's axes.</summary>
public enum DirectionType
{
    FORWARD = 0,
    BACK = 1,
    LEFT = 2,
    RIGHT = 3,
    BOTTOM = 4,
    UP = 5,
}

/// <summary>One ground probe of the uprighting torque.</summary>
public class RotationStabilizationParameters
{
    [TemplateField] public Vector3 LocalPosition;
    [TemplateField] public Vector3 _angleDirection;
    [TemplateField] public DirectionType _originalDirectionType = DirectionType.FORWARD;
    [TemplateField] public float MaxCastDistance;
    [TemplateField] public float MinForceScaler;
    [TemplateField] public float MaxForceScaler = 0.5f;

    /// <summary>
    /// Takes the base axis from the car's current pose, then applies the angle offsets, so the
    /// probe tilts with the car.
    /// </summary>
    public Vector3 GetDirectionForTransform(Transform transform)
    {
        var direction = _originalDirectionType switch
        {
            DirectionType.FORWARD => transform.Forward,
            DirectionType.BACK => -transform.Forward,
            DirectionType.LEFT => -transform.Right,
            DirectionType.RIGHT => transform.Right,
            DirectionType.BOTTOM => -transform.Up,
            DirectionType.UP => transform.Up,
            _ => Mathx.Forward,
        };
        return direction.RotateXYZ(_angleDirection.X, _angleDirection.Y, _angleDirection.Z);
    }

    /// <summary>
    /// Blends from minimum to maximum with t held to 0..1. With the defaults 0 and 0.5, a t of 0.5
    /// gives 0.25 and a t of 3 gives 0.5.
    /// </summary>
    public float ForceScaler(float t) => MinForceScaler + Mathx.Clamp01(t) * (MaxForceScaler - MinForceScaler);
}
