using System.Numerics;
using Engine;

/// <summary>Evenly spaced points on an arc of <see cref="degres"/> degrees.</summary>
[Serializable]
public class SpawnCircle : SpawnShape
{
    // Enters the angle twice (as degrees, then added as radians): stored layouts are tuned for that.
    [TemplateField] public float _defaultRotation;
    /// <summary>Points per degree of arc.</summary>
    [TemplateField] public float _resolution;
    [TemplateField] public float _radius;
    /// <summary>Arc length in degrees.</summary>
    [TemplateField] public float degres;

    public override int MaxSteps => PointCount(degres * _resolution);

    public override Vector2 GetPosition(int stepIndex)
    {
        int steps = MaxSteps;
        // A full circle ends one step short of its start, so the first point is not repeated.
        float step = steps == 0 ? 0f : degres / steps * stepIndex;
        float theta = _defaultRotation + (_defaultRotation + step) * Deg2Rad;
        return OnRadius(theta, _radius);
    }

    public Vector2 GetPositionFromAngle(float angle) => OnRadius(angle * Deg2Rad + _defaultRotation, _radius);
}
