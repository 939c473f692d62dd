using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A ribbon along the recent positions of its object. While <see cref="Emitting"/> it adds a point each time the
/// object has moved <see cref="MinVertexDistance"/>; every point fades out over <see cref="Time"/> seconds of game
/// time, so a trail that stops emitting shrinks away from its oldest end.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    const int Capacity = 256;

    [TemplateField] public float Time = 1f;
    [TemplateField] public float MinVertexDistance = 0.1f;
    [TemplateField] public float StartWidth = 0.3f;
    [TemplateField] public float EndWidth;
    [TemplateField] public Color StartColor = Color.White;
    [TemplateField] public Color EndColor = new(1, 1, 1, 0);
    [TemplateField] public bool Emitting { get; set; } = true;

    readonly Vector3[] _points = new Vector3[Capacity];
    readonly float[] _times = new float[Capacity];
    int _first, _count;

    internal override bool IsBlended => true;

    /// <summary>The number of recorded points, oldest first.</summary>
    public int PositionCount => _count;

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return _points[(_first + index) % Capacity];
    }

    /// <summary>Forgets every point (after a teleport).</summary>
    public void Clear()
    {
        _first = 0;
        _count = 0;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Clear();
    }

    protected internal override void OnLateUpdate()
    {
        float now = (float)Engine.Time.GameTime;
        float life = MathF.Max(Time, 1e-4f);
        while (_count > 0 && now - _times[_first] > life)
        {
            _first = (_first + 1) % Capacity;
            _count--;
        }
        if (!Emitting) return;
        var pos = Transform.Position;
        if (_count > 0 && Vector3.DistanceSquared(pos, _points[(_first + _count - 1) % Capacity]) < MinVertexDistance * MinVertexDistance) return;
        if (_count == Capacity)
        {
            _first = (_first + 1) % Capacity;
            _count--;
        }
        int slot = (_first + _count) % Capacity;
        _points[slot] = pos;
        _times[slot] = now;
        _count++;
    }

    internal override void Render(RenderContext context)
    {
        int n = _count + (Emitting ? 1 : 0);
        if (n < 2) return;
        float now = (float)Engine.Time.GameTime;
        float life = MathF.Max(Time, 1e-4f);
        var tint = MaterialAt(0).Color;
        RenderContext.BeginQuads(Materials.Length > 0 ? Materials[0].Texture : null);
        Point(0, now, life, out var prev, out var prevAge);
        for (int i = 1; i < n; i++)
        {
            Point(i, now, life, out var p, out var age);
            var side = Drawer.FacingSide(context, prev, p);
            if (side != Vector3.Zero)
            {
                var s0 = side * (Mathx.LerpUnclamped(StartWidth, EndWidth, prevAge) * 0.5f);
                var s1 = side * (Mathx.LerpUnclamped(StartWidth, EndWidth, age) * 0.5f);
                var c0 = (Color.LerpUnclamped(StartColor, EndColor, prevAge) * tint).ToRaylib();
                var c1 = (Color.LerpUnclamped(StartColor, EndColor, age) * tint).ToRaylib();
                RenderContext.Reserve(4);
                RenderContext.Quad(prev - s0, prev + s0, p + s1, p - s1, c0, c0, c1, c1);
            }
            prev = p;
            prevAge = age;
        }
        RenderContext.End();
    }

    // Point i of the ribbon, newest last; while emitting the object's own position closes it. Age runs 1 (oldest) to 0.
    void Point(int i, float now, float life, out Vector3 p, out float age)
    {
        if (i < _count)
        {
            int slot = (_first + i) % Capacity;
            p = _points[slot];
            age = Mathx.Clamp01((now - _times[slot]) / life);
        }
        else
        {
            p = Transform.Position;
            age = 0f;
        }
    }
}
