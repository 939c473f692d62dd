using System.Numerics;

namespace Engine;

/// <summary>
/// The one global random generator, used from the main thread. Tests seed it, save and restore its state,
/// or replace <see cref="Generator"/>.
/// </summary>
public static class Rng
{
    static RandomGenerator _generator = new();

    public static RandomGenerator Generator
    {
        get => _generator;
        set => _generator = value ?? new RandomGenerator();
    }

    public static RngState State
    {
        get => _generator.State;
        set => _generator.State = value;
    }

    public static void InitState(int seed) => _generator.InitState(seed);

    /// <summary>A uniform integer in [min, max); min when max &lt;= min.</summary>
    public static int Range(int minInclusive, int maxExclusive) => _generator.Range(minInclusive, maxExclusive);

    /// <summary>A uniform float between the bounds, both included.</summary>
    public static float Range(float min, float max) => _generator.Range(min, max);

    /// <summary>A uniform float in [0, 1], both ends included.</summary>
    public static float Value => _generator.Value;

    public static Vector3 InsideUnitSphere => _generator.InsideUnitSphere;
    public static Vector2 InsideUnitCircle => _generator.InsideUnitCircle;
}
