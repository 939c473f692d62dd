/*
 * Converts between ground-plane and 3D vectors, tests vectors for special values and finds maxima
 * in lists and arrays. The planar form stores world Z in its Y, so FromXY undoes FromXZ except for
 * the height, which becomes 0.
 */
using System.Numerics;

public static partial class Extensions
{
    /// <summary>Drops the height: (x, 0, z).</summary>
    public static Vector3 ToXZ(this Vector3 self) => new(self.X, 0f, self.Z);

    /// <summary>Lays a planar vector on the ground: (x, 0, y).</summary>
    public static Vector3 FromXY(this Vector2 self) => new(self.X, 0f, self.Y);

    public static Vector2 FromXZ(this Vector3 self) => new(self.X, self.Z);

    /// <summary>True for the "no position" marker: every component negative infinity.</summary>
    public static bool IsEmpty(this Vector3 self) =>
        float.IsNegativeInfinity(self.X) && float.IsNegativeInfinity(self.Y) && float.IsNegativeInfinity(self.Z);

    /// <summary>
    /// Rejects NaN only; infinities pass, so the marker that IsEmpty recognises counts as valid
    /// here.
    /// </summary>
    public static bool IsValid(this Vector3 v) => !float.IsNaN(v.X) && !float.IsNaN(v.Y) && !float.IsNaN(v.Z);

    /// <summary>
    /// Swaps the two vectors in place; no component changes sign.
    /// </summary>
    public static void InvertVectors(ref Vector3 vector_a, ref Vector3 vector_b) => (vector_a, vector_b) = (vector_b, vector_a);

    public static float GetMaxX(this IList<Vector3> vectors_list)
    {
        // An empty list returns this starting value, so check the count first if that matters.
        float max = float.MinValue;
        for (int i = 0; i < vectors_list.Count; i++) max = MathF.Max(max, vectors_list[i].X);
        return max;
    }

    public static float GetMaxY(this IList<Vector3> vectors_list)
    {
        float max = float.MinValue;
        for (int i = 0; i < vectors_list.Count; i++) max = MathF.Max(max, vectors_list[i].Y);
        return max;
    }

    public static int Max(this int[] array)
    {
        if (array.Length == 0) return 0;
        // Starting from the first element keeps all-negative arrays right: {-5, -2} gives -2.
        int max = array[0];
        for (int i = 1; i < array.Length; i++) max = Math.Max(max, array[i]);
        return max;
    }
}
