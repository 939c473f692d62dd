/*
 * Keeps one number within two limits and mirrors it in the anchors of the fill and handle
 * rectangles. Pointer presses and drags become a 0..1 fraction in SetFromPointer, which goes
 * through NormalizedValue and Value into Set. Set clamps, optionally rounds, stores, redraws and
 * then notifies. Changing a limit or calling SetValueWithoutNotify takes the same path without the
 * event.
 */
using System.Numerics;

namespace Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between a minimum and a maximum, set by pressing or dragging along the slider. The fill rectangle's
/// anchors and the handle's anchors follow the value. Press and release are virtual so subclasses can add to them.
/// </summary>
public class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    float _value, _min, _max = 1f;

    [TemplateField] public RectTransform? FillRect { get; set; }
    [TemplateField] public RectTransform? HandleRect { get; set; }
    [TemplateField] public SliderDirection Direction { get; set; }
    [TemplateField] public bool WholeNumbers { get; set; }
    [TemplateField] public TemplateEvent<float> OnValueChanged { get; set; } = new();

    /// <summary>
    /// Moving a limit clamps the stored value again, silently. Limits therefore need setting before
    /// Value: with the defaults, Value = 50 becomes 1, and a later MaxValue = 100 leaves it at 1.
    /// </summary>
    [TemplateField] public float MinValue { get => _min; set { _min = value; Set(_value, false); } }
    [TemplateField] public float MaxValue { get => _max; set { _max = value; Set(_value, false); } }
    [TemplateField] public float Value { get => _value; set => Set(value, true); }

    public float NormalizedValue
    {
        // Equal limits give 0 instead of a division by zero. Swapped limits work too: min 10, max
        // 0 and value 7 give 0.3.
        get => MathF.Abs(_max - _min) < 1e-6f ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + (_max - _min) * value;
    }

    bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    public void SetValueWithoutNotify(float value) => Set(value, false);

    protected internal override void OnEnable() => UpdateVisuals();

    void Set(float value, bool notify)
    {
        // Math.Clamp throws when its lower bound exceeds the upper, so the limits are sorted
        // first.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        value = Math.Clamp(value, lo, hi);
        // Halves round to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
        if (WholeNumbers) value = MathF.Round(value);
        bool changed = value != _value;
        _value = value;
        // The value is stored and the visuals updated before the event, so listeners read the new
        // state.
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(value);
    }

    void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Vertical ? 1 : 0;
        if (FillRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // The fill stretches from the starting end. At n = 0.3 it spans 0..0.3 along the axis,
            // or 0.7..1 when reversed.
            if (Reversed) SetAxis(ref min, axis, 1f - n); else SetAxis(ref max, axis, n);
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            float at = Reversed ? 1f - n : n;
            // Both anchors meet at one point on the sliding axis and keep the full 0..1 span
            // across it.
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    public virtual void OnBeginDrag(PointerEventData e) { }

    public virtual void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    /// <summary>The value under a screen point, measured along the handle's slide area (or the fill area, or the slider).</summary>
    void SetFromPointer(Vector2 screen)
    {
        // The parent of the handle, or else of the fill, is the track, since their anchors are
        // fractions of that parent.
        var area = (HandleRect ?? FillRect)?.Transform.Parent?.SceneObject.GetComponent<RectTransform>() ?? GetComponent<RectTransform>();
        if (area is null || !area.ScreenPointToLocalPoint(screen, out var local)) return;
        var r = area.Rect;
        float n = Vertical ? (local.Y - r.YMin) / MathF.Max(1e-6f, r.Height) : (local.X - r.XMin) / MathF.Max(1e-6f, r.Width);
        n = Math.Clamp(n, 0f, 1f);
        // Undoes the mirroring of UpdateVisuals: a press at 0.2 of a right-to-left track gives
        // 0.8.
        NormalizedValue = Reversed ? 1f - n : n;
    }
}
