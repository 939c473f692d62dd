using System.Numerics;

namespace Engine;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>; the largest axis scale scales the radius.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 _center;
    float _radius = 0.5f;

    [TemplateField]
    public Vector3 Center { get => _center; set { _center = value; MarkChanged(); } }

    [TemplateField]
    public float Radius { get => _radius; set { _radius = value; MarkChanged(); } }

    internal override ShapeKey? Primitive(in Matrix4x4 toHost)
    {
        var s = ScaleOf(toHost);
        float r = MathF.Abs(_radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        return ShapeKey.At(ShapeKind.Sphere, Positive(r, "sphere radius", this), 0f, 0f, toHost, _center, Quaternion.Identity);
    }
}
