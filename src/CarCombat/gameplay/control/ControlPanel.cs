/*
 * Follows one pointer from press to release. Press stores the start point, shows the stick and
 * runs a first Drag; each Drag moves the knob and calls Measure, and Release clears both points
 * and hides the stick. Two measures come out of a drag: DistanceXY is the plain screen offset,
 * while Distance is the length between the two points projected through the camera onto the ground
 * plane. Both are scaled by the same maximum length.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// The drag area of the control window: turns a press, a drag and a release into hold events and a drag vector,
/// with an on-screen stick under the pointer.
/// </summary>
public class ControlPanel : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    const float KnobRadius = 75f;
    const float MinDirectionLength = 0.00001f;

    /// <summary>
    /// Compared with the distance on the ground plane, not with screen units.
    /// </summary>
    [TemplateField] float _deathZone = 0.1f;
    [TemplateField] float _maxLength = 200f;
    [TemplateField] RectTransform? _joystick = null;
    [TemplateField] RectTransform? _joystickHandler = null;
    [TemplateField] bool _isInverted = false;

    RectTransform? _baseRect;
    Vector2 _pointerDownPosition;
    Vector2 _pointerPosition;
    Camera? _mainCamera;
    Plane _movePlane;

    public bool IsPressed { get; private set; }
    public float Distance { get; private set; }
    public Vector2 DistanceXY { get; private set; }

    public event Action<Vector2>? OnHoldStart;
    public event Action<Vector2>? OnHoldEnd;

    public Vector2 Direction
    {
        get
        {
            if (!IsPressed) return Vector2.Zero;
            // Points from the pointer back to the press point, as with a slingshot: a press at
            // (100, 100) dragged to (100, 40) gives the direction (0, 1).
            var offset = _pointerDownPosition - _pointerPosition;
            return offset.Length() < MinDirectionLength ? Vector2.Zero : Vector2.Normalize(offset);
        }
    }

    /// <summary>
    /// Distance keeps its last value after a release, so the press is checked here. With a maximum
    /// of 200, a distance of 50 gives 0.25 and 300 gives 1.
    /// </summary>
    public float NormalizedDistance => IsPressed && _maxLength > 0f ? Math.Clamp(Distance, 0f, _maxLength) / _maxLength : 0f;
    public float NormalizedDistanceX => Normalize(DistanceXY.X);
    public float NormalizedDistanceY => Normalize(DistanceXY.Y);
    public Vector2 PointerOffset => _pointerDownPosition - _pointerPosition;
    public RectTransform? Joystick => _joystick;
    public RectTransform? JoystickHandler => _joystickHandler;

    internal float MaxLength { get => _maxLength; set => _maxLength = value; }
    internal float DeathZone { get => _deathZone; set => _deathZone = value; }
    internal bool IsInverted { get => _isInverted; set => _isInverted = value; }

    /// <summary>Wires the stick when the panel is built in code rather than from a template.</summary>
    internal void SetJoystick(RectTransform joystick, RectTransform knob)
    {
        _joystick = joystick;
        _joystickHandler = knob;
        PrepareStick();
    }

    protected override void OnWake()
    {
        _mainCamera = Camera.Main;
        // The horizontal plane through the world origin, used by Measure in place of the real
        // ground.
        _movePlane = new Plane(Vector3.UnitY, 0f);
        _baseRect = GetComponent<RectTransform>();
        PrepareStick();
    }

    /// <summary>
    /// Drops the press without raising OnHoldEnd, unlike Release.
    /// </summary>
    public void Reset()
    {
        _pointerDownPosition = Vector2.Zero;
        _pointerPosition = Vector2.Zero;
        IsPressed = false;
        ShowStick(false);
    }

    public virtual void OnPointerDown(PointerEventData eventData) => Press(eventData.Position);
    public virtual void OnPointerUp(PointerEventData eventData) => Release();
    public virtual void OnDrag(PointerEventData eventData) => Drag(eventData.Position);

    internal void Press(Vector2 screenPosition)
    {
        // One pointer at a time: a second press while one is down is not ours.
        if (IsPressed) return;
        _pointerDownPosition = screenPosition;
        _pointerPosition = screenPosition;
        IsPressed = true;
        if (_joystick is not null)
        {
            _joystick.AnchoredPosition = ScreenPointToAnchoredPosition(screenPosition);
            ShowStick(true);
        }
        // Measured before the event, so listeners of OnHoldStart already read the values of this
        // press and not those of the last drag.
        Drag(screenPosition);
        OnHoldStart?.Invoke(_pointerPosition);
    }

    internal void Drag(Vector2 screenPosition)
    {
        if (!IsPressed) return;
        _pointerPosition = screenPosition;
        if (_joystick is not null && _joystickHandler is not null)
        {
            var offset = ScreenPointToAnchoredPosition(screenPosition) - _joystick.AnchoredPosition;
            // Keeps the knob within 75 of the stick's centre, so (150, 0) becomes (75, 0). Only
            // the picture is limited; Measure uses the real pointer position.
            if (offset.LengthSquared() > KnobRadius * KnobRadius) offset = Vector2.Normalize(offset) * KnobRadius;
            _joystickHandler.AnchoredPosition = offset;
        }
        Measure();
    }

    internal void Release()
    {
        if (!IsPressed) return;
        _pointerDownPosition = Vector2.Zero;
        _pointerPosition = Vector2.Zero;
        IsPressed = false;
        ShowStick(false);
        // The state is already cleared, so listeners get a zero position and find IsPressed false.
        OnHoldEnd?.Invoke(_pointerPosition);
    }

    public Vector2 ScreenPointToAnchoredPosition(Vector2 screenPosition)
    {
        if (_baseRect is null || !_baseRect.ScreenPointToLocalPoint(screenPosition, out var local)) return Vector2.Zero;
        var size = _baseRect.Size;
        var maxAnchor = _joystick?.AnchorMax ?? Vector2.Zero;
        // The local point is counted from the pivot. Adding pivot times size counts it from the
        // rectangle's corner, and the last term shifts it to the stick's anchor. For a size of 400
        // by 200, a centred pivot and an anchor of 0, the local point (0, 0) becomes (200, 100).
        return local + _baseRect.Pivot * size - maxAnchor * size;
    }

    void Measure()
    {
        var xy = _pointerPosition - _pointerDownPosition;
        DistanceXY = _isInverted ? -xy : xy;
        // Stays 0 when there is no camera or when either ray misses the plane.
        Distance = 0f;
        if (_mainCamera.OrNull() is not { } camera) return;
        if (!Intersect(camera.ScreenPointToRay(_pointerDownPosition), out var from)) return;
        if (!Intersect(camera.ScreenPointToRay(_pointerPosition), out var to)) return;
        float distance = Vector3.Distance(from, to);
        // Beyond the dead zone the whole distance counts, with the zone not subtracted: 0.1 gives
        // 0, and 0.5 gives 0.5.
        Distance = distance > _deathZone ? distance : 0f;
    }

    bool Intersect(Ray ray, out Vector3 point)
    {
        point = default;
        float facing = Vector3.Dot(_movePlane.Normal, ray.Direction);
        if (MathF.Abs(facing) < 1e-6f) return false;
        // Solves for the distance along the ray at which it meets the plane. From a height of 10
        // looking straight down, facing is -1 and t is 10. A ray parallel to the plane is refused
        // above, and a negative t means the plane lies behind the camera.
        float t = -(Vector3.Dot(_movePlane.Normal, ray.Origin) + _movePlane.D) / facing;
        if (t < 0f) return false;
        point = ray.GetPoint(t);
        return true;
    }

    /// <summary>
    /// Keeps the sign, so the result runs from -1 to 1: with a maximum of 200, -300 gives -1.
    /// </summary>
    float Normalize(float value) => _maxLength > 0f ? Math.Clamp(value, -_maxLength, _maxLength) / _maxLength : 0f;

    void PrepareStick()
    {
        // With centred pivots, an anchored position refers to the middle of the stick and knob,
        // which the knob offset in Drag relies on.
        var center = new Vector2(0.5f, 0.5f);
        if (_joystick is not null) _joystick.Pivot = center;
        if (_joystickHandler is not null) _joystickHandler.Pivot = center;
        ShowStick(false);
    }

    void ShowStick(bool visible)
    {
        if (_joystick is not null) _joystick.SceneObject.SetActive(visible);
    }
}
