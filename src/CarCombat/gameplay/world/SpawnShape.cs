using System.Numerics;

/// <summary>
/// A spawn layout: turns a step number into an (x, z) offset from its spawner on the ground plane. Angles run
/// from +X toward +Z; a point at angle θ on radius R is (R cos θ, R sin θ).
/// </summary>
[Serializable]
public abstract class SpawnShape
{
    public const float Deg2Rad = MathF.PI / 180f;

    /// <summary>More points than any field can use: a layout asking for more gets this many.</summary>
    public const int MaxPoints = 4096;

    /// <summary>The number of points.</summary>
    public virtual int MaxSteps => 0;

    /// <summary>A point count from a template value, kept within 0 and <see cref="MaxPoints"/>.</summary>
    protected static int PointCount(float count) =>
        float.IsNaN(count) ? 0 : (int)MathF.Round(Math.Clamp(count, 0f, MaxPoints));

    /// <summary>World X and world Z offsets of the step's point.</summary>
    public virtual Vector2 GetPosition(int stepIndex) => Vector2.Zero;

    protected static Vector2 OnRadius(float radians, float radius) =>
        new(radius * MathF.Cos(radians), radius * MathF.Sin(radians));
}
