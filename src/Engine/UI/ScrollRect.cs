/*
 * Moves Content by writing its AnchoredPosition, from drags, the wheel, leftover drag speed and
 * the normalized position setter. Each of these goes through SetContent, which places the content
 * and then pushes it back within the view. A drag records its start in OnBeginDrag, and OnDrag
 * measures from that start while refreshing the velocity. Once OnEndDrag clears the flag,
 * OnLateUpdate carries the velocity on until it dies out.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Scrolls a content rectangle inside a viewport that clips it: by dragging (with inertia) and by the mouse wheel.
/// The content is kept inside the viewport's bounds; content smaller than the viewport sits at its top-left.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    Vector2 _startContent, _startPointer, _velocity, _lastPointer;
    bool _dragging;

    [TemplateField] public RectTransform? Content { get; set; }
    [TemplateField] public RectTransform? Viewport { get; set; }
    [TemplateField] public bool Horizontal { get; set; } = true;
    [TemplateField] public bool Vertical { get; set; } = true;
    [TemplateField] public bool Inertia { get; set; } = true;
    [TemplateField] public float DecelerationRate { get; set; } = 0.135f;
    [TemplateField] public float ScrollSensitivity { get; set; } = 40f;

    RectTransform View => Viewport ?? GetComponent<RectTransform>()!;

    protected internal override void OnWake() => (Viewport?.SceneObject ?? SceneObject).AddComponentOnce<RectMask>();

    protected internal override void OnEnable()
    {
        // Repeats the wake step for a Viewport assigned since then.
        if (Viewport is not null) Viewport.SceneObject.AddComponentOnce<RectMask>();
    }

    public void OnBeginDrag(PointerEventData e)
    {
        // Starting from the press position makes the first OnDrag include any travel between the
        // press and the start of the drag.
        if (Content is null || !View.ScreenPointToLocalPoint(e.PressPosition, out var p)) return;
        _dragging = true;
        _velocity = Vector2.Zero;
        _startPointer = p;
        _lastPointer = p;
        _startContent = Content.AnchoredPosition;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || Content is null || !View.ScreenPointToLocalPoint(e.Position, out var p)) return;
        var delta = p - _startPointer;
        var dt = EngineLoop.Current.Clock.UnscaledDeltaTime;
        // Velocity comes from the latest step only, in local units per second. A zero-length frame
        // keeps the previous value instead of dividing by zero.
        if (dt > 0f) _velocity = Mask(p - _lastPointer) / dt;
        _lastPointer = p;
        // Measured from the drag's start rather than added step by step, so clamping at an edge
        // builds up no drift between pointer and content.
        SetContent(_startContent + Mask(delta));
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (Content is null) return;
        // The wheel scrolls sideways only when Vertical is off.
        var d = Vertical ? new Vector2(0f, -e.ScrollDelta) : new Vector2(e.ScrollDelta, 0f);
        SetContent(Content.AnchoredPosition + d * ScrollSensitivity);
    }

    protected internal override void OnLateUpdate()
    {
        if (_dragging || Content is null || !Inertia || _velocity == Vector2.Zero) return;
        float dt = EngineLoop.Current.Clock.UnscaledDeltaTime;
        // Raising the rate to the power dt makes the slowdown independent of frame rate: at 0.135,
        // 13.5% of the speed is left after one second.
        _velocity *= MathF.Pow(DecelerationRate, dt);
        // Decay alone only approaches zero, so speeds under one unit per second are cut to a stop.
        if (_velocity.LengthSquared() < 1f) _velocity = Vector2.Zero;
        SetContent(Content.AnchoredPosition + _velocity * dt);
    }

    Vector2 Mask(Vector2 d) => new(Horizontal ? d.X : 0f, Vertical ? d.Y : 0f);

    /// <summary>0 at the bottom, 1 at the top.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            var (over, offset) = Overflow(1);
            return over <= 0f ? 1f : Math.Clamp(offset / over, 0f, 1f);
        }
        set
        {
            if (Content is null) return;
            var (over, offset) = Overflow(1);
            if (over <= 0f) return;
            var p = Content.AnchoredPosition;
            // Moves the content so that its new offset is value * over. With over 200 and offset
            // 50, a value of 1 adds -150 to Y, which lines up the top edges.
            p.Y += offset - Math.Clamp(value, 0f, 1f) * over;
            SetContent(p);
        }
    }

    /// <summary>How far the content overhangs the viewport on an axis, and how far its low edge lies below the viewport's.</summary>
    (float Over, float Offset) Overflow(int axis)
    {
        if (Content is null) return (0f, 0f);
        var view = View.ScreenRect;
        var content = Content.ScreenRect;
        float scale = MathF.Max(1e-6f, View.RootCanvas?.ScaleFactor ?? 1f);
        float viewLen = axis == 0 ? view.Width : view.Height;
        float contentLen = axis == 0 ? content.Width : content.Height;
        float over = (contentLen - viewLen) / scale;
        float offset = axis == 0 ? (view.XMin - content.XMin) / scale : (view.YMin - content.YMin) / scale;
        return (over, offset);
    }

    void SetContent(Vector2 position)
    {
        if (Content is null) return;
        // The position must be written first, because the ScreenRect read below has to reflect it.
        // The correction is found in screen units, hence the division by the canvas scale.
        Content.AnchoredPosition = position;
        var view = View.ScreenRect;
        var content = Content.ScreenRect;
        float scale = MathF.Max(1e-6f, View.RootCanvas?.ScaleFactor ?? 1f);
        var fix = Vector2.Zero;
        fix.X = Clamp(content.XMin, content.XMax, view.XMin, view.XMax, alignLow: true);
        fix.Y = Clamp(content.YMin, content.YMax, view.YMin, view.YMax, alignLow: false);
        if (fix != Vector2.Zero) Content.AnchoredPosition = position + fix / scale;
    }

    static float Clamp(float cMin, float cMax, float vMin, float vMax, bool alignLow)
    {
        // Returns the shift that brings the content back. Content 0..50 in a view 0..100 moves by
        // 0 when aligned low and by 50 when aligned high. Larger content moves only if a gap shows
        // at one end.
        if (cMax - cMin <= vMax - vMin) return alignLow ? vMin - cMin : vMax - cMax;
        if (cMin > vMin) return vMin - cMin;
        if (cMax < vMax) return vMax - cMax;
        return 0f;
    }
}
