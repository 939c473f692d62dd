using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

internal enum ShapeKind : byte { Box, Sphere, Capsule }

/// <summary>
/// A primitive shape as placed in its host's frame: box sizes, a sphere's radius or a capsule's radius and length,
/// and the offset and turn of the primitive (none when it sits at the host's origin unturned). Equal keys make equal
/// shapes, so a shape left by one collider can serve another.
/// </summary>
internal readonly record struct ShapeKey(ShapeKind Kind, float A, float B, float C, bool Placed, Vector3 Offset, Quaternion Turn)
{
    /// <summary>The primitive at <paramref name="center"/> (collider space) with <paramref name="axis"/>, mapped into the host frame.</summary>
    public static ShapeKey At(ShapeKind kind, float a, float b, float c, in Matrix4x4 toHost, Vector3 center, Quaternion axis)
    {
        Matrix4x4.Decompose(toHost, out _, out var rot, out _);
        var offset = Vector3.Transform(center, toHost);
        var orientation = rot * axis;
        bool identityRotation = MathF.Abs(MathF.Abs(orientation.W) - 1f) < 1e-6f;
        if (identityRotation && offset.LengthSquared() < 1e-12f) return new ShapeKey(kind, a, b, c, false, Vector3.Zero, Quaternion.Identity);
        return new ShapeKey(kind, a, b, c, true, offset, Quaternion.Normalize(orientation));
    }

    public RigidBodyShape Make()
    {
        RigidBodyShape primitive = Kind switch
        {
            ShapeKind.Box => new BoxShape(A, B, C),
            ShapeKind.Sphere => new SphereShape(A),
            _ => new CapsuleShape(A, B),
        };
        if (!Placed) return primitive;
        return new TransformedShape(primitive, Offset.ToJ(), JMatrix.CreateFromQuaternion(Turn.ToJ()));
    }
}
