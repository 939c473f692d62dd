using System.Numerics;
using Engine;
using Engine.CameraRig;
using Engine.Rendering;

/// <summary>
/// Keeps every member of the followed target group on screen: moves the virtual camera along its template offset,
/// nearer when the members stand together, farther when they spread, between <see cref="MinDistance"/> and
/// <see cref="MaxDistance"/>. Without a group to follow the template offset stands.
/// </summary>
public sealed class CameraGroupFraming : Component
{
    const float Deg2Rad = MathF.PI / 180f;

    /// <summary>Distance from the group's centre when its members stand together.</summary>
    [TemplateField] public float MinDistance = 18f;
    [TemplateField] public float MaxDistance = 60f;
    /// <summary>Share of the narrower half-angle of the view that the group's sphere may fill.</summary>
    [TemplateField] public float Fill = 0.8f;

    VirtualCamera? _camera;
    Vector3 _templateOffset;
    Vector3 _direction;

    public float Distance { get; private set; }

    protected override void OnWake()
    {
        _camera = GetComponent<VirtualCamera>();
        if (_camera is null) return;
        _templateOffset = _camera.FollowOffset;
        _direction = _templateOffset.LengthSquared() > 1e-8f ? Vector3.Normalize(_templateOffset) : Vector3.UnitY;
        Distance = _templateOffset.Length();
    }

    protected override void OnLateUpdate()
    {
        if (_camera is null) return;
        var group = _camera.Follow.OrNull()?.GetComponent<TargetGroup>();
        if (group is null || group.IsEmpty)
        {
            _camera.FollowOffset = _templateOffset;
            return;
        }
        Distance = DistanceFor(group.Radius, _camera.FieldOfView, Camera.Main.OrNull()?.Aspect ?? 9f / 16f);
        _camera.FollowOffset = _direction * Distance;
    }

    /// <summary>How far the camera stands from a group of the given radius so that the group fits the view.</summary>
    public float DistanceFor(float radius, float verticalFov, float aspect)
    {
        float halfV = verticalFov * 0.5f * Deg2Rad;
        float halfH = MathF.Atan(MathF.Tan(halfV) * MathF.Max(aspect, 0.01f));
        float half = MathF.Min(halfV, halfH) * Math.Clamp(Fill, 0.05f, 1f);
        float distance = radius / MathF.Sin(half);
        return Math.Clamp(distance, MinDistance, MathF.Max(MinDistance, MaxDistance));
    }
}
