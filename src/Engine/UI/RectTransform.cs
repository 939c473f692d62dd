using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The layout rectangle of a UI object, beside its <see cref="Transform"/>. The rectangle is placed between two anchor
/// points in the parent's rectangle (equal anchors: a fixed size; different anchors: it stretches), shifted by the
/// anchored position and grown by the size delta; the pivot is the point that sits at the anchored position and about
/// which the transform's local scale and z rotation apply. The transform's local z is the stored depth. Layout is
/// computed by the canvas once a frame, or on demand when a value read here is stale.
/// </summary>
public sealed class RectTransform : Component
{
    internal static int Version; // bumped by every change, so stale layouts are recomputed on demand

    Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f), _anchoredPosition, _sizeDelta = new(100f);

    // Computed by the layout pass.
    internal UiRect LocalRect;
    internal Matrix3x2 ToScreen = Matrix3x2.Identity, FromScreen = Matrix3x2.Identity;

    [TemplateField] public Vector2 AnchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }
    [TemplateField] public Vector2 AnchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }
    [TemplateField] public Vector2 Pivot { get => _pivot; set => Set(ref _pivot, value); }
    [TemplateField] public Vector2 AnchoredPosition { get => _anchoredPosition; set => Set(ref _anchoredPosition, value); }
    [TemplateField] public Vector2 SizeDelta { get => _sizeDelta; set => Set(ref _sizeDelta, value); }

    /// <summary>The anchored position with the transform's local z as depth.</summary>
    public Vector3 AnchoredPosition3D
    {
        get => new(_anchoredPosition, Transform.LocalPosition.Z);
        set
        {
            AnchoredPosition = new Vector2(value.X, value.Y);
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(p.X, p.Y, value.Z);
        }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offsetMax = OffsetMax;
            _sizeDelta = offsetMax - value;
            _anchoredPosition = value + _sizeDelta * _pivot;
            Version++;
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offsetMin = OffsetMin;
            _sizeDelta = value - offsetMin;
            _anchoredPosition = offsetMin + _sizeDelta * _pivot;
            Version++;
        }
    }

    /// <summary>The rectangle in its own space, relative to the pivot.</summary>
    public UiRect Rect { get { EnsureLayout(); return LocalRect; } }
    public Vector2 Size => Rect.Size;

    /// <summary>Screen position (pixels, y up) of the pivot.</summary>
    public Vector2 ScreenPosition { get { EnsureLayout(); return Vector2.Transform(Vector2.Zero, ToScreen); } }

    /// <summary>The four corners in screen pixels: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        EnsureLayout();
        var r = LocalRect;
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), ToScreen);
        corners[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), ToScreen);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), ToScreen);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), ToScreen);
    }

    /// <summary>The screen-aligned bounds of the rectangle, in pixels.</summary>
    public UiRect ScreenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            return Bounds(c);
        }
    }

    internal UiRect ComputedScreenRect()
    {
        var r = LocalRect;
        Span<Vector2> c = stackalloc Vector2[4];
        c[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), ToScreen);
        c[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), ToScreen);
        c[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), ToScreen);
        c[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), ToScreen);
        return Bounds(c);
    }

    internal static UiRect Bounds(ReadOnlySpan<Vector2> c)
    {
        float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return UiRect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>A screen point in this rectangle's space (relative to the pivot, canvas units); false when the
    /// rectangle is scaled to nothing.</summary>
    public bool ScreenPointToLocalPoint(Vector2 screen, out Vector2 local)
    {
        EnsureLayout();
        local = Vector2.Transform(screen, FromScreen);
        return float.IsFinite(local.X) && float.IsFinite(local.Y);
    }

    public bool ContainsScreenPoint(Vector2 screen) => ScreenPointToLocalPoint(screen, out var p) && LocalRect.Contains(p);

    /// <summary>Sets the width (axis 0) or height (axis 1) keeping the anchors and the pivot.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentSize();
        var d = _sizeDelta;
        if (axis == 0) d.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else d.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = d;
    }

    /// <summary>Fills the parent: anchors (0, 0)-(1, 1) and no offsets.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _anchoredPosition = Vector2.Zero;
        _sizeDelta = Vector2.Zero;
        Version++;
    }

    Vector2 ParentSize()
    {
        var parent = Transform.Parent?.SceneObject.GetComponent<RectTransform>();
        return parent is null ? Vector2.Zero : parent.Rect.Size;
    }

    /// <summary>The root canvas this rectangle is drawn by, if any.</summary>
    public Canvas? RootCanvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c is not null) found = c;
            }
            return found;
        }
    }

    void EnsureLayout()
    {
        var canvas = RootCanvas;
        if (canvas is null) return;
        canvas.EnsureLayout();
    }

    /// <summary>Places this rectangle inside a parent rectangle (parent space) and returns its matrix to the parent.</summary>
    internal void Compute(UiRect parentRect, in Matrix3x2 parentToScreen)
    {
        var pMin = parentRect.Min;
        var pSize = parentRect.Size;
        var aMin = pMin + _anchorMin * pSize;
        var aMax = pMin + _anchorMax * pSize;
        var size = aMax - aMin + _sizeDelta;
        var pivotPos = aMin + (aMax - aMin) * _pivot + _anchoredPosition;
        LocalRect = new UiRect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);

        var tr = Transform;
        var s = tr.LocalScale;
        var xAxis = Vector3.Transform(Vector3.UnitX, tr.LocalRotation);
        float angle = MathF.Atan2(xAxis.Y, xAxis.X);
        var local = Matrix3x2.CreateScale(s.X, s.Y);
        if (angle != 0f) local *= Matrix3x2.CreateRotation(angle);
        local *= Matrix3x2.CreateTranslation(pivotPos);
        ToScreen = local * parentToScreen;
        if (!Matrix3x2.Invert(ToScreen, out FromScreen)) FromScreen = new Matrix3x2(float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN);
    }

    /// <summary>Sets layout values without marking layouts stale (layout groups and scroll views drive their children).</summary>
    internal void Drive(Vector2 anchorMin, Vector2 anchorMax, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _anchoredPosition = anchoredPosition;
        _sizeDelta = sizeDelta;
    }

    void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        Version++;
    }

    /// <summary>Makes a UI object with a rectangle under <paramref name="parent"/> (its local placement kept at zero).</summary>
    public static RectTransform Create(string name, Transform? parent)
    {
        var obj = new SceneObject(name);
        if (parent is not null) obj.Transform.SetParent(parent, false);
        return obj.AddComponent<RectTransform>();
    }
}
