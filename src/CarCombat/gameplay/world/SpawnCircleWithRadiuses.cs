using System.Numerics;
using Engine;

/// <summary>
/// Concentric rings, each with its own point count; a ring's points fan out from the default rotation to one side
/// and the other (+1, -1, +2, -2 ... half-steps of <see cref="degres"/> / count).
/// </summary>
[Serializable]
public class SpawnCircleWithRadiuses : SpawnShape
{
    /// <summary>In degrees.</summary>
    [TemplateField] public float _defaultRotation;
    [TemplateField] public float _maxPositions;
    [TemplateField] public int[] _positionsCountOnRadius = [];
    [TemplateField] public float[] _radiuses = [];
    [TemplateField] public float degres;

    public override int MaxSteps => PointCount(_maxPositions);

    public override Vector2 GetPosition(int stepIndex)
    {
        int rings = _positionsCountOnRadius.Length;
        if (rings == 0) throw new InvalidOperationException("SpawnCircleWithRadiuses: no rings in _positionsCountOnRadius.");
        int ring = 0, k = stepIndex;
        while (ring < rings && k >= _positionsCountOnRadius[ring])
        {
            k -= _positionsCountOnRadius[ring];
            ring++;
        }
        if (ring == rings)
        {
            // Past every ring: the last ring, at the index its layout has always given there.
            ring = rings - 1;
            k = rings - 1;
        }
        if (ring >= _radiuses.Length)
            throw new InvalidOperationException($"SpawnCircleWithRadiuses: ring {ring} has no radius in _radiuses ({_radiuses.Length}).");

        int n = _positionsCountOnRadius[ring];
        int m = k / 2 + 1;
        int s = k % 2 == 0 ? 1 : -1;
        float theta = (_defaultRotation + m * s * degres / n / 2f) * Deg2Rad;
        return OnRadius(theta, _radiuses[ring]);
    }
}
