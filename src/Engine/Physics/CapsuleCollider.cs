using System.Numerics;

namespace Engine;

/// <summary>
/// A capsule around <see cref="Center"/>: <see cref="Height"/> is the whole length including both caps, along the
/// local axis <see cref="Direction"/> (0 x, 1 y, 2 z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 _center;
    float _radius = 0.5f, _height = 2f;
    int _direction = 1;

    [TemplateField]
    public Vector3 Center { get => _center; set { _center = value; MarkChanged(); } }

    [TemplateField]
    public float Radius { get => _radius; set { _radius = value; MarkChanged(); } }

    [TemplateField]
    public float Height { get => _height; set { _height = value; MarkChanged(); } }

    [TemplateField]
    public int Direction { get => _direction; set { _direction = Math.Clamp(value, 0, 2); MarkChanged(); } }

    internal override ShapeKey? Primitive(in Matrix4x4 toHost)
    {
        var s = ScaleOf(toHost);
        // Jitter's capsule runs along local y; turn it onto the chosen axis.
        (float along, float across, Quaternion axis) = _direction switch
        {
            0 => (s.X, MathF.Max(s.Y, s.Z), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f)),
            2 => (s.Z, MathF.Max(s.X, s.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f)),
            _ => (s.Y, MathF.Max(s.X, s.Z), Quaternion.Identity),
        };
        float r = Positive(MathF.Abs(_radius) * across, "capsule radius", this);
        float length = MathF.Max(0f, MathF.Abs(_height) * along - 2f * r);
        return ShapeKey.At(ShapeKind.Capsule, r, length, 0f, toHost, _center, axis);
    }
}
