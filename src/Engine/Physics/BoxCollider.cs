using System.Numerics;

namespace Engine;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _center, _size = Vector3.One;

    [TemplateField]
    public Vector3 Center { get => _center; set { _center = value; MarkChanged(); } }

    [TemplateField]
    public Vector3 Size { get => _size; set { _size = value; MarkChanged(); } }

    internal override ShapeKey? Primitive(in Matrix4x4 toHost)
    {
        var s = ScaleOf(toHost) * Vector3.Abs(_size);
        return ShapeKey.At(ShapeKind.Box, Positive(s.X, "box width", this), Positive(s.Y, "box height", this), Positive(s.Z, "box depth", this),
            toHost, _center, Quaternion.Identity);
    }
}
