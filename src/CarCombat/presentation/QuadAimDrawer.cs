using Engine;
using Engine.Animation;
using Engine.Rendering;

/// <summary>One tapered quad from the car to the aim point, in the car's aim colours.</summary>
public class QuadAimDrawer : BaseAimDrawer
{
    // Widths of the near and far edges, whatever the names say.
    [TemplateField] public float _minStartDistance = 0.4f;
    [TemplateField] public float _maxStartDistance = 0.6f;
    [TemplateField] public Curve _startDistanceCurve = Curve.Linear(0f, 0f, 1f, 1f);
    [TemplateField] public float _minEndDistance = 0.4f;
    [TemplateField] public float _maxEndDistance = 1.2f;
    [TemplateField] public Curve _endDistanceCurve = Curve.Linear(0f, 0f, 1f, 1f);

    protected override void OnDrawShapes(Camera cam)
    {
        float t = NormalizedDistance;
        var origin = Transform.Position;
        var right = Transform.Right;
        float near = _minStartDistance + (_maxStartDistance - _minStartDistance) * Math.Clamp(_startDistanceCurve.Evaluate(t), 0f, 1f);
        float far = _minEndDistance + (_maxEndDistance - _minEndDistance) * Math.Clamp(_endDistanceCurve.Evaluate(t), 0f, 1f);
        var end = origin + Direction * Distance;
        Drawer.Quad(origin - right * (near / 2f), origin + right * (near / 2f), end + right * (far / 2f), end - right * (far / 2f),
            StartColor, StartColor, EndColor, EndColor);
    }
}
