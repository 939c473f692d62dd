/*
 * Pins down the geometry of the three spawn shapes: a plain circle, listed angles with their
 * opposites, and concentric rings. Each shape is built with its fields set directly and needs no
 * host, because MaxSteps and GetPosition are computed from those fields alone. Expected points are
 * given as degrees and radius, and AssertPoint converts them to coordinates.
 */
using System.Numerics;

namespace CarCombat.Tests.Gameplay.World;

public class SpawnShapeTests
{
    const float Tolerance = 1e-4f;

    /// <summary>
    /// Angles run from +X towards +Y of the 2D point: 0 degrees is (radius, 0) and 90 degrees is
    /// (0, radius).
    /// </summary>
    static void AssertPoint(Vector2 actual, float degrees, float radius)
    {
        float rad = degrees * MathF.PI / 180f;
        Assert.Equal(radius * MathF.Cos(rad), actual.X, Tolerance);
        Assert.Equal(radius * MathF.Sin(rad), actual.Y, Tolerance);
    }

    /// <summary>
    /// The count is degres * _resolution, so resolution means points per degree: 90 * 0.1 gives 9.
    /// Negative and NaN products give 0 instead of an error, and large ones are capped at
    /// MaxPoints.
    /// </summary>
    [Theory]
    [InlineData(360f, 0.05f, 18)]
    [InlineData(5f, 0.5f, 2)]   // 2.5: ties go to the even integer
    [InlineData(7f, 0.5f, 4)]   // 3.5
    [InlineData(90f, 0.1f, 9)]
    [InlineData(0f, 1f, 0)]
    [InlineData(360f, 235555f, SpawnShape.MaxPoints)]   // a typo must not ask for 84 million points
    [InlineData(360f, -1f, 0)]
    [InlineData(360f, float.NaN, 0)]
    public void Circle_point_count_rounds_arc_times_resolution_to_even(float degres, float resolution, int expected) =>
        Assert.Equal(expected, new SpawnCircle { degres = degres, _resolution = resolution }.MaxSteps);

    /// <summary>
    /// 360 degrees over 18 points is 20 degrees per step, so step 17 ends at 340. A default
    /// rotation of 1 turns the circle by 57.29578 + 1 = 58.29578 degrees, because GetPosition
    /// applies the value both as radians and as degrees.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 0f)]                    // first point on +X
    [InlineData(0f, 1, 20f)]
    [InlineData(0f, 17, 340f)]                 // a full circle does not repeat its start
    [InlineData(1f, 0, 58.29578f)]             // 1 radian plus 1 degree
    [InlineData(1f, 1, 78.29578f)]
    public void Full_circle_at_twenty_degrees_per_step(float defaultRotation, int step, float expectedDegrees)
    {
        var circle = new SpawnCircle { _defaultRotation = defaultRotation, _resolution = 0.05f, _radius = 3f, degres = 360f };
        AssertPoint(circle.GetPosition(step), expectedDegrees, 3f);
    }

    [Fact]
    public void Circle_angle_helper_adds_the_rotation_as_radians()
    {
        var circle = new SpawnCircle { _defaultRotation = 1f, _radius = 2f };
        // Unlike GetPosition, the helper adds the rotation once: 90 + 57.29578 = 147.29578
        // degrees.
        AssertPoint(circle.GetPositionFromAngle(90f), 90f + 180f / MathF.PI, 2f);
    }

    /// <summary>
    /// Two listed angles make four steps: even steps take an angle as listed, odd steps the same
    /// angle plus 180. Offsets are matched by step, so only step 0 gets 2 + 0.5 and later steps
    /// fall back to the plain radius.
    /// </summary>
    [Theory]
    [InlineData(0, 10f, 2.5f)]    // offset of step 0
    [InlineData(1, 190f, 2f)]     // the opposite point, past the offsets
    [InlineData(2, 45f, 2f)]
    [InlineData(3, 225f, 2f)]
    public void Positions_give_each_angle_and_its_opposite(int step, float expectedDegrees, float expectedRadius)
    {
        var shape = new SpawnCirclePositions { _positions = [10f, 45f], _radius = 2f, _xzOffsets = [0.5f] };
        Assert.Equal(4, shape.MaxSteps);
        AssertPoint(shape.GetPosition(step), expectedDegrees, expectedRadius);
    }

    /// <summary>
    /// A ring's spacing is degres divided by its count, and points alternate sides in growing
    /// half-spacings. Ring 0 has 90 / 3 = 30, giving +15, -15, +30. Ring 1 has 90 / 2 = 45, giving
    /// 10 + 22.5 and 10 - 22.5.
    /// </summary>
    [Theory]
    [InlineData(0, 15f, 1f)]      // ring 0 (3 points over 90 degrees): +1, -1, +2 half-steps of 30
    [InlineData(1, -15f, 1f)]
    [InlineData(2, 30f, 1f)]
    [InlineData(3, 32.5f, 2f)]    // ring 1 (2 points): +-22.5 around the 10 degree default
    [InlineData(4, -12.5f, 2f)]
    [InlineData(9, -12.5f, 2f)]   // past every ring: last ring, index = ring count - 1
    public void Rings_fan_out_from_the_default_rotation(int step, float expectedDegrees, float expectedRadius)
    {
        var shape = new SpawnCircleWithRadiuses
        {
            _defaultRotation = 0f, _maxPositions = 4.5f, _positionsCountOnRadius = [3, 2], _radiuses = [1f, 2f], degres = 90f,
        };
        if (step >= 3) shape._defaultRotation = 10f;
        // 4.5 rounds to the even 4. GetPosition does not enforce that limit, since steps 4 and 9
        // still return points.
        Assert.Equal(4, shape.MaxSteps);
        AssertPoint(shape.GetPosition(step), expectedDegrees, expectedRadius);
    }

    [Fact]
    public void Rings_without_counts_or_radii_fail_clearly()
    {
        var noRings = new SpawnCircleWithRadiuses { _maxPositions = 1f };
        Assert.Contains("no rings", Assert.Throws<InvalidOperationException>(() => noRings.GetPosition(0)).Message);
        var noRadius = new SpawnCircleWithRadiuses { _positionsCountOnRadius = [1, 1], _radiuses = [1f] };
        // Step 1 falls in the second ring because the first holds one point, and that ring has no
        // entry in _radiuses.
        Assert.Contains("ring 1", Assert.Throws<InvalidOperationException>(() => noRadius.GetPosition(1)).Message);
    }
}
