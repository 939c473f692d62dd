/*
 * Turns vectors by Euler angles and measures, compares or normalises them in one coordinate plane.
 * The rotation helpers end in RotateXYZ, which builds the rotation with Mathx.Euler and passes
 * zero for the axes a name leaves out. The plane lengths build on the squared sums, and the
 * comparisons build on the lengths. The methods are pure except the Apply group, which also
 * overwrites its ref argument.
 */
using System.Numerics;
using Engine;

/// <summary>Rotations by Euler angles (degrees, applied z, then x, then y) and planar lengths.</summary>
public static class VectorExtensions
{
    /// <summary>
    /// Smallest length still divided by; a pair of exactly this length or shorter becomes zero.
    /// </summary>
    const float NormalizeEpsilon = 0.00001f;

    /// <summary>A planar vector on the ground: (x, 0, y).</summary>
    public static Vector3 ToXZ(this Vector2 vector) => new(vector.X, 0f, vector.Y);

    public static Vector3 RotateXYZ(this Vector3 vector, float eulerX, float eulerY, float eulerZ) =>
        Vector3.Transform(vector, Mathx.Euler(eulerX, eulerY, eulerZ));

    public static Vector3 RotateX(this Vector3 vector, float eulerX) => vector.RotateXYZ(eulerX, 0f, 0f);
    public static Vector3 RotateY(this Vector3 vector, float eulerY) => vector.RotateXYZ(0f, eulerY, 0f);
    public static Vector3 RotateZ(this Vector3 vector, float eulerZ) => vector.RotateXYZ(0f, 0f, eulerZ);
    /// <summary>
    /// The letters name the axes, not the order of turning: the order stays that of RotateXYZ, so
    /// here x turns before y, while RotateXZ turns z before x.
    /// </summary>
    public static Vector3 RotateXY(this Vector3 vector, float eulerX, float eulerY) => vector.RotateXYZ(eulerX, eulerY, 0f);
    public static Vector3 RotateXZ(this Vector3 vector, float eulerX, float eulerZ) => vector.RotateXYZ(eulerX, 0f, eulerZ);
    public static Vector3 RotateYZ(this Vector3 vector, float eulerY, float eulerZ) => vector.RotateXYZ(0f, eulerY, eulerZ);

    /// <summary>
    /// The assignment is also the return value, so the caller's variable changes and the result can
    /// be used in the same expression.
    /// </summary>
    public static Vector3 ApplyRotateXYZ(ref Vector3 vector, float eulerX, float eulerY, float eulerZ) => vector = vector.RotateXYZ(eulerX, eulerY, eulerZ);
    public static Vector3 ApplyRotateX(ref Vector3 vector, float eulerX) => vector = vector.RotateX(eulerX);
    public static Vector3 ApplyRotateY(ref Vector3 vector, float eulerY) => vector = vector.RotateY(eulerY);
    public static Vector3 ApplyRotateZ(ref Vector3 vector, float eulerZ) => vector = vector.RotateZ(eulerZ);
    public static Vector3 ApplyRotateXY(ref Vector3 vector, float eulerX, float eulerY) => vector = vector.RotateXY(eulerX, eulerY);
    public static Vector3 ApplyRotateXZ(ref Vector3 vector, float eulerX, float eulerZ) => vector = vector.RotateXZ(eulerX, eulerZ);
    public static Vector3 ApplyRotateYZ(ref Vector3 vector, float eulerY, float eulerZ) => vector = vector.RotateYZ(eulerY, eulerZ);

    /// <summary>
    /// Skips the square root; enough for comparing two lengths, or a length with a squared limit.
    /// </summary>
    public static float SqrMagnitudeXY(this Vector3 v) => v.X * v.X + v.Y * v.Y;
    public static float SqrMagnitudeXZ(this Vector3 v) => v.X * v.X + v.Z * v.Z;
    public static float SqrMagnitudeYZ(this Vector3 v) => v.Y * v.Y + v.Z * v.Z;

    public static float MagnitudeXY(this Vector3 v) => MathF.Sqrt(v.SqrMagnitudeXY());
    public static float MagnitudeXZ(this Vector3 v) => MathF.Sqrt(v.SqrMagnitudeXZ());
    public static float MagnitudeYZ(this Vector3 v) => MathF.Sqrt(v.SqrMagnitudeYZ());

    /// <summary>
    /// Negative when the first vector is shorter, zero when equal, positive when longer. For (3, 4,
    /// 0) against (0, 0, 6) the lengths 5 and 6 give a negative result, while CompareMagnitudeXY
    /// sees 5 and 0 and gives a positive one.
    /// </summary>
    public static int CompareMagnitude(this Vector3 vector, Vector3 other) => vector.Length().CompareTo(other.Length());
    public static int CompareMagnitudeXY(this Vector3 vector, Vector3 other) => vector.MagnitudeXY().CompareTo(other.MagnitudeXY());
    public static int CompareMagnitudeXZ(this Vector3 vector, Vector3 other) => vector.MagnitudeXZ().CompareTo(other.MagnitudeXZ());
    public static int CompareMagnitudeYZ(this Vector3 vector, Vector3 other) => vector.MagnitudeYZ().CompareTo(other.MagnitudeYZ());

    /// <summary>The (x, y) pair normalised into the first two components; zero when too short.</summary>
    public static Vector3 NormalizeXY(this Vector3 v) => NormalizePair(v.X, v.Y);
    /// <summary>
    /// The result is packed into X and Y and does not keep the source axes: (3, 9, 4) has length 5
    /// in this plane and gives (0.6, 0.8, 0), with the old z now in Y.
    /// </summary>
    public static Vector3 NormalizeXZ(this Vector3 v) => NormalizePair(v.X, v.Z);
    public static Vector3 NormalizeYZ(this Vector3 v) => NormalizePair(v.Y, v.Z);

    static Vector3 NormalizePair(float a, float b)
    {
        float length = MathF.Sqrt(a * a + b * b);
        // The length test keeps a zero pair from being divided by zero; a NaN length fails the
        // comparison too and gives zero.
        return length > NormalizeEpsilon ? new Vector3(a / length, b / length, 0f) : Vector3.Zero;
    }
}
