using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>
/// The aim shape on the ground in front of a car, drawn for every rendering camera while the car holds a charge.
/// The car drives it (on, off, distance, direction, colours); the concrete drawers give the shape.
/// </summary>
public abstract class BaseAimDrawer : ImmediateDrawer
{
    [TemplateField] public Vector3 Direction { get; set; } = new(0f, 0f, 1f);
    bool _needDraw;
    float _distance;
    [TemplateField] public float _maxDistance = 10f;
    [TemplateField] public Color _startColor = Color.White;
    [TemplateField] public Color _endColor = Color.White;

    public float NormalizedDistance => _maxDistance > 0f ? _distance / _maxDistance : 0f;
    public bool IsDrawing => _needDraw;
    public bool NeedDrawing { get => _needDraw; set => _needDraw = value; }
    public Color StartColor { get => _startColor; set => _startColor = value; }
    public Color EndColor { get => _endColor; set => _endColor = value; }
    public float MaxDistance { get => _maxDistance; set => _maxDistance = value; }
    public float Distance => _distance;

    public void SetDistance(float distance) => _distance = Math.Clamp(distance, 0f, MathF.Max(0f, _maxDistance));

    public void SetDirection(Vector3 direction) => Direction = direction;

    public override void DrawShapes(Camera cam)
    {
        if (!_needDraw || _distance <= 0f) return;
        using var command = new DrawCommand(cam);
        OnDrawShapes(cam);
    }

    protected abstract void OnDrawShapes(Camera cam);
}
