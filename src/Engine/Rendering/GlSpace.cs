using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The one conversion between the game's left-handed world (z forward) and raylib's right-handed one: z is
/// negated. Transforms are conjugated by that mirror, which keeps their determinant and so the triangle winding;
/// mesh data is read in raylib's axes unchanged. Matrices are transposed for raylib's column-vector layout.
/// </summary>
internal static class GlSpace
{
    static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>A game-space transform (row vectors) as a raylib model matrix.</summary>
    public static Matrix4x4 Model(in Matrix4x4 gameLocalToWorld) => Matrix4x4.Transpose(Mirror * gameLocalToWorld * Mirror);

    /// <summary>The raylib view matrix of a camera at <paramref name="position"/> with <paramref name="rotation"/>.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var cameraToWorld = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(cameraToWorld, out var worldToCamera);
        return Matrix4x4.Transpose(Mirror * worldToCamera * Mirror);
    }

    /// <summary>
    /// An OpenGL projection (clip z in -w..w, eye looking down -z) in raylib layout. <paramref name="depthBias"/>
    /// pulls depth toward the eye in normalised units (immediate shapes lying on surfaces).
    /// </summary>
    public static Matrix4x4 Projection(bool orthographic, float fovDegrees, float size, float aspect, float near, float far, float depthBias = 0f)
    {
        Matrix4x4 p = default;
        if (orthographic)
        {
            float top = MathF.Max(size, 1e-5f), right = top * aspect;
            p.M11 = 1f / right;
            p.M22 = 1f / top;
            p.M33 = -2f / (far - near);
            p.M43 = -(far + near) / (far - near);
            p.M44 = 1f;
        }
        else
        {
            float f = 1f / MathF.Tan(fovDegrees * (MathF.PI / 360f));
            p.M11 = f / aspect;
            p.M22 = f;
            p.M33 = (far + near) / (near - far);
            p.M34 = -1f;
            p.M43 = 2f * far * near / (near - far);
        }
        if (depthBias != 0f)
        {
            p.M13 -= depthBias * p.M14;
            p.M23 -= depthBias * p.M24;
            p.M33 -= depthBias * p.M34;
            p.M43 -= depthBias * p.M44;
        }
        return Matrix4x4.Transpose(p);
    }
}
