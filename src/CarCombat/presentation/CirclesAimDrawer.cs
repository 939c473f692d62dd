/*
 * Draws the aim as discs spaced evenly along Direction up to Distance, lifted by a curve whose
 * height grows with the normalized aim distance. Each disc's size, height and colour come from its
 * share of the way, so the row is recomputed on every draw and holds no state but Height.
 */
using Engine;
using Engine.Animation;
using Engine.Rendering;

/// <summary>A row of discs that arcs upwards from the car towards the aim point.</summary>
public class CirclesAimDrawer : BaseAimDrawer
{
    [TemplateField] public int _circleCount = 5;
    [TemplateField] public float _minRadius = 0.15f;
    [TemplateField] public float _maxRadius = 0.3f;
    [TemplateField] public Curve _radiusCurve = Curve.Linear(0f, 0f, 1f, 1f);
    [TemplateField] public float _minHeight;
    [TemplateField] public float _maxHeight = 1f;
    [TemplateField] public Curve _heightCurve = Curve.Linear(0f, 0f, 1f, 1f);
    [TemplateField] public new Color _startColor = Color.White;
    [TemplateField] public Color _finishColor = Color.White;
    [TemplateField] public Curve _colorCurve = Curve.Linear(0f, 0f, 1f, 1f);
    [TemplateField] public bool _outline;
    [TemplateField] public Color _outlineColor = Color.Black;
    [TemplateField] public float _outlineRadius = 0.03f;

    public float Height { get; set; }

    protected override void OnDrawShapes(Camera cam)
    {
        float t = NormalizedDistance;
        int n = _circleCount;
        var origin = Transform.Position;
        Height = _minHeight + (_maxHeight - _minHeight) * Math.Clamp(t, 0f, 1f);
        // Leaves before the division by n - 1; Height has already been updated.
        if (n < 2) return;
        float step = Distance / (n - 1);
        // Starts at 1 to leave out the disc on the car itself: a count of 5 gives four discs, at
        // 1/4, 2/4, 3/4 and 4/4 of Distance.
        for (int i = 1; i < n; i++)
        {
            float s = i / (float)(n - 1);
            // Height of a quadratic Bezier from the car to the aim point whose middle control point is raised.
            float u = _heightCurve.Evaluate(1f - s);
            // Highest at u = 0.5, where h is half of Height; zero at u = 0 and u = 1.
            float h = 2f * u * (1f - u) * Height;
            var center = origin + Mathx.Up * h + Direction * (step * i);
            float radius = _minRadius + (_maxRadius - _minRadius) * Math.Clamp(_radiusCurve.Evaluate(1f - s), 0f, 1f);
            var color = Color.Lerp(_startColor, _finishColor, _colorCurve.Evaluate(s));
            Drawer.Disc(center, Mathx.Up, radius, color);
            if (_outline) Drawer.Ring(center, Mathx.Up, radius + _outlineRadius, _outlineRadius, _outlineColor);
        }
    }
}
