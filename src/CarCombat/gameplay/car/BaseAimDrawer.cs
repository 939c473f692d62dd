/*
 * Holds the direction, colours, distance and on/off flag of an aim shape for derived drawers to
 * read. The car sets them through the properties and setters, and NormalizedDistance turns the
 * distance into a share of the maximum.
 */
using System.Numerics;
using Engine;

/// <summary>The aim shape's state as the car drives it; drawing is left to the concrete drawers.</summary>
public abstract class BaseAimDrawer : Component
{
    [TemplateField] public float _maxDistance = 10f;
    [TemplateField] public Color _startColor = Color.White;
    [TemplateField] public Color _endColor = Color.White;
    bool _needDraw;
    float _distance;

    public Vector3 Direction { get; set; } = new(0f, 0f, 1f);
    public float NormalizedDistance => _maxDistance > 0f ? _distance / _maxDistance : 0f;
    public bool IsDrawing => _needDraw;
    public bool NeedDrawing { get => _needDraw; set => _needDraw = value; }
    public Color StartColor { get => _startColor; set => _startColor = value; }
    public Color EndColor { get => _endColor; set => _endColor = value; }
    public float MaxDistance { get => _maxDistance; set => _maxDistance = value; }
    public float Distance => _distance;

    /// <summary>
    /// The limit is the one in force at the call, so set MaxDistance first. The inner Max matters
    /// because Math.Clamp throws when its upper bound is below the lower.
    /// </summary>
    public void SetDistance(float distance) => _distance = Math.Clamp(distance, 0f, MathF.Max(0f, _maxDistance));

    public void SetDirection(Vector3 direction) => Direction = direction;
}
