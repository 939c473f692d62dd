using System.Numerics;
using Engine;

/// <summary>Pairs of points at listed angles: each angle and its opposite, with optional per-point radius additions.</summary>
[Serializable]
public class SpawnCirclePositions : SpawnShape
{
    /// <summary>In radians, added to the converted angle.</summary>
    [TemplateField] public float _defaultRotation;
    /// <summary>Angles in degrees.</summary>
    [TemplateField] public float[] _positions = [];
    [TemplateField] public float _radius;
    /// <summary>Radius additions by step; steps past the end get none.</summary>
    [TemplateField] public float[] _xzOffsets = [];

    public override int MaxSteps => 2 * _positions.Length;

    public override Vector2 GetPosition(int stepIndex)
    {
        float angle = _positions[stepIndex / 2] + (stepIndex % 2 == 1 ? 180f : 0f);
        float offset = stepIndex < _xzOffsets.Length ? _xzOffsets[stepIndex] : 0f;
        return OnRadius(angle * Deg2Rad + _defaultRotation, _radius + offset);
    }

    public Vector2 GetPositionFromAngle(float angle, float radius) =>
        OnRadius(angle * Deg2Rad + _defaultRotation, _radius + radius);
}
