/*
 * Projects a world-space target to canvas coordinates and moves this object's RectTransform there.
 * The three engine callbacks lead to UpdatePosition, and _updateMode lets just one of them
 * through; SetTarget can also call it at once. The window manager and the RectTransform are looked
 * up on first need and then kept.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace KYV;

public enum UpdateMode
{
    UPDATE = 0,
    LATE_UPDATE = 1,
    FIXED_UPDATE = 2,
}

/// <summary>Keeps a UI element over a world object, in the phase its mode names.</summary>
public class AnchorToTarget : Component
{
    [TemplateField] public UpdateMode _updateMode = UpdateMode.LATE_UPDATE;
    [TemplateField] public Vector2 _anchorOffset;
    [TemplateField] public Vector3 _worldLocalOffset;
    [TemplateField] public Transform? _target;

    RectTransform? _rectTransform;
    WindowsController? _windows;

    public Transform? Target => _target;

    public void SetTarget(Transform target, bool needUpdate)
    {
        _target = target;
        if (needUpdate) UpdatePosition();
    }

    public void UpdatePosition()
    {
        if (!_target.IsAlive()) return;
        // A failed lookup stays null and is tried again on the next call.
        var windows = _windows ??= GetComponentInParent<Window>(true)?.Manager;
        if (windows is null || CameraManager.Main is null) return;
        // The offset turns with the target: (0, 2, 0) on a target rolled half a turn about Z ends
        // up 2 below it.
        var world = _target!.Position + Vector3.Transform(_worldLocalOffset, _target.Rotation);
        var p = windows.WorldToAnchorPosition(world, null);
        _rectTransform ??= GetComponent<RectTransform>();
        if (_rectTransform is null) return;
        _rectTransform.AnchoredPosition = new Vector2(p.X + _anchorOffset.X, p.Y + _anchorOffset.Y);
    }

    protected override void OnUpdate()
    {
        if (_updateMode == UpdateMode.UPDATE) UpdatePosition();
    }

    protected override void OnLateUpdate()
    {
        if (_updateMode == UpdateMode.LATE_UPDATE) UpdatePosition();
    }

    protected override void OnFixedUpdate()
    {
        if (_updateMode == UpdateMode.FIXED_UPDATE) UpdatePosition();
    }
}
