using System.Numerics;
using Engine;
using Engine.CameraRig;
using Engine.Rendering;

/// <summary>
/// Frames the followed target group from the virtual camera's template direction. The view looks at the group's
/// centre, eased by <see cref="PanSeconds"/>, from a distance that fits the group between <see cref="MinDistance"/>
/// and <see cref="MaxDistance"/>; the distance moves only when the group asks for a change of more than
/// <see cref="ZoomStep"/>, and then eases over <see cref="ZoomSeconds"/>. Given a play area, the view stays over
/// it: at most <see cref="OutsideShare"/> of the screen shows ground outside it. Given a kept target, that target
/// always stands inside the view's margins and takes at least <see cref="KeepScreenShare"/> of the screen's height,
/// even where that lets other members leave the view; when the kept target is so near a wall that both cannot hold
/// at the distance, the view comes nearer. A shake may carry it only as far as <see cref="ShakeMargin"/>. Without a
/// group to follow the template offset stands.
/// </summary>
public sealed class CameraGroupFraming : Component, ICameraFraming
{
    const float Deg2Rad = MathF.PI / 180f;
    const int GridColumns = 8, GridRows = 12, Steps = 10;

    /// <summary>Distance from the group's centre when its members stand together.</summary>
    [TemplateField] public float MinDistance = 18f;
    [TemplateField] public float MaxDistance = 60f;
    /// <summary>Share of the narrower half-angle of the view that the group's sphere may fill.</summary>
    [TemplateField] public float Fill = 0.8f;
    /// <summary>The largest share of the screen that may show ground outside the play area.</summary>
    [TemplateField] public float OutsideShare = 0.2f;
    /// <summary>The kept target's length in world units, and the least share of the screen's height it takes.</summary>
    [TemplateField] public float KeepLength = 1.8f;
    [TemplateField] public float KeepScreenShare = 0.055f;
    /// <summary>Viewport margins the kept target stays inside; while the view shakes, inside the narrower
    /// <see cref="ShakeMargin"/>.</summary>
    [TemplateField] public float KeepMargin = 0.1f;
    [TemplateField] public float ShakeMargin = 0.05f;
    /// <summary>Relative change of distance the group must ask for before the zoom moves.</summary>
    [TemplateField] public float ZoomStep = 0.2f;
    [TemplateField] public float ZoomSeconds = 1.5f;
    /// <summary>How quickly the view comes nearer when a wall would otherwise fill too much of it.</summary>
    [TemplateField] public float WallZoomSeconds = 0.3f;
    /// <summary>The share of <see cref="OutsideShare"/> at which the view starts to come nearer.</summary>
    [TemplateField] public float WallLead = 0.7f;
    [TemplateField] public float PanSeconds = 0.5f;

    VirtualCamera? _camera;
    Vector3 _templateOffset;
    Vector3 _direction;
    Transform? _keep;
    Bounds? _area;
    bool _framing;
    float _goal, _zoomSpeed;
    Vector3 _focus;
    float _capFov, _capAspect, _areaCap = float.MaxValue;

    /// <summary>The distance of the view from its focus.</summary>
    public float Distance { get; private set; }
    /// <summary>The point the view looks at.</summary>
    public Vector3 Focus { get; private set; }

    protected override void OnWake()
    {
        _camera = GetComponent<VirtualCamera>();
        if (_camera is null) return;
        _templateOffset = _camera.FollowOffset;
        _direction = _templateOffset.LengthSquared() > 1e-8f ? Vector3.Normalize(_templateOffset) : Vector3.UnitY;
        Distance = _templateOffset.Length();
    }

    /// <summary>
    /// The target kept in view and the area the view stays over (its floor at the top of the bounds); either may be
    /// none. The view starts afresh at the group's centre.
    /// </summary>
    public void Frame(Transform? keep, Bounds? area)
    {
        _keep = keep;
        _area = area;
        _framing = false;
        _capAspect = 0f;
    }

    /// <summary>Runs just before the camera is placed, once the targets and the group's centre stand where they are now.</summary>
    public void BeforePose(VirtualCamera camera, float deltaTime)
    {
        if (_camera is null || !IsActiveAndEnabled) return;
        var group = _camera.Follow.OrNull()?.GetComponent<TargetGroup>();
        if (group is null || group.IsEmpty)
        {
            _camera.FollowOffset = _templateOffset;
            _camera.LookOffset = Vector3.Zero;
            _framing = false;
            return;
        }
        float fov = _camera.FieldOfView;
        float aspect = Aspect;
        var centre = group.Centre;
        float cap = LargestDistance(fov, aspect);
        float wanted = MathF.Min(DistanceFor(group.Radius, fov, aspect), cap);
        if (!_framing)
        {
            _framing = true;
            _goal = Distance = wanted;
            _zoomSpeed = 0f;
            _focus = centre;
        }
        float dt = Time.UnscaledDeltaTime;
        _focus = Vector3.Lerp(_focus, centre, Ease(PanSeconds, dt));
        if (MathF.Abs(wanted - _goal) > ZoomStep * _goal) _goal = wanted;
        _goal = MathF.Min(_goal, cap);
        // Near a wall the kept target may hold the view where it shows too much outside the area: then the view
        // comes nearer, quickly but without a jump.
        // It starts before the limit is reached, aiming a little inside it, so that it need not hurry.
        float early = OutsideShare * WallLead;
        bool walled = _area is not null && OutsideShareAt(Clamp(_focus, Distance, fov, aspect), Distance, fov, aspect) > early;
        if (walled) _goal = MathF.Min(_goal, HoldingDistance(Distance, early, fov, aspect));
        Distance = MathF.Min(SmoothTowards(Distance, _goal, ref _zoomSpeed, walled ? WallZoomSeconds : ZoomSeconds, dt), cap);
        Focus = Clamp(_focus, Distance, fov, aspect);
        _camera.FollowOffset = Focus - centre + _direction * Distance;
        _camera.LookOffset = Focus - centre;
    }

    /// <summary>A shaken view still holds the kept target inside <see cref="ShakeMargin"/>.</summary>
    public bool Allows(in CameraState pose)
    {
        if (!_framing || !_keep.IsAlive()) return true;
        float tanV = MathF.Tan(pose.FieldOfView * 0.5f * Deg2Rad), tanH = tanV * Aspect;
        var forward = Vector3.Transform(Mathx.Forward, pose.Rotation);
        var right = Vector3.Transform(Mathx.Right, pose.Rotation);
        var up = Vector3.Transform(Mathx.Up, pose.Rotation);
        var v = Viewport(_keep!.Position - pose.Position, forward, right, up, tanV, tanH);
        return v.Z > 0.01f && v.X >= ShakeMargin && v.X <= 1f - ShakeMargin && v.Y >= ShakeMargin && v.Y <= 1f - ShakeMargin;
    }

    static float Aspect => Camera.Main.OrNull()?.Aspect ?? 9f / 16f;

    // Where a point at that offset from the eye falls in the view (x and y from 0 to 1) and its depth.
    static Vector3 Viewport(Vector3 d, Vector3 forward, Vector3 right, Vector3 up, float tanV, float tanH)
    {
        float depth = Vector3.Dot(d, forward);
        if (depth <= 0.01f) return new Vector3(0.5f, 0.5f, depth);
        return new Vector3((Vector3.Dot(d, right) / (depth * tanH) + 1f) * 0.5f, (Vector3.Dot(d, up) / (depth * tanV) + 1f) * 0.5f, depth);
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

    /// <summary>The farthest the view may stand: the kept target keeps its size at the centre of the view, and
    /// the view over the middle of the area shows no more outside it than allowed.</summary>
    public float LargestDistance(float verticalFov, float aspect)
    {
        float tanV = MathF.Tan(verticalFov * 0.5f * Deg2Rad);
        float cap = MathF.Max(MinDistance, MaxDistance);
        if (_keep is not null && KeepScreenShare > 0f) cap = MathF.Min(cap, KeepLength / (2f * tanV * KeepScreenShare));
        if (_area is not { } area) return cap;
        if (verticalFov != _capFov || aspect != _capAspect)
        {
            _capFov = verticalFov;
            _capAspect = aspect;
            var middle = new Vector3(area.Center.X, area.Max.Y, area.Center.Z);
            float low = 0.5f, high = MathF.Max(MinDistance, MaxDistance);
            if (OutsideShareAt(middle, high, verticalFov, aspect) <= OutsideShare) low = high;
            else
                for (int i = 0; i < Steps; i++)
                {
                    float mid = (low + high) * 0.5f;
                    if (OutsideShareAt(middle, mid, verticalFov, aspect) <= OutsideShare) low = mid;
                    else high = mid;
                }
            _areaCap = low;
        }
        return MathF.Min(cap, _areaCap);
    }

    // The nearest focus to the wanted one that keeps the view over the area, then the kept target in view; the
    // kept target comes first when both cannot hold.
    Vector3 Clamp(Vector3 focus, float distance, float fov, float aspect)
    {
        if (_area is { } area && OutsideShareAt(focus, distance, fov, aspect) > OutsideShare)
        {
            var middle = new Vector3(area.Center.X, focus.Y, area.Center.Z);
            focus = Toward(Test.Area, focus, middle, distance, fov, aspect);
        }
        if (_keep.IsAlive() && !KeepFits(focus, distance, fov, aspect))
        {
            // The least move: first along the view's depth on the ground, then across it, then straight to it.
            var keep = _keep!.Position;
            Pose(focus, distance, out _, out var forward, out var right, out _);
            var across = Vector3.Normalize(new Vector3(right.X, 0f, right.Z));
            var along = new Vector3(forward.X, 0f, forward.Z);
            along = along.LengthSquared() > 1e-8f ? Vector3.Normalize(along) : Vector3.Cross(across, Mathx.Up);
            var offset = keep - focus;
            if (!KeepFits(focus, distance, fov, aspect, KeepAxes.Vertical))
                focus = Toward(Test.KeepVertical, focus, focus + along * Vector3.Dot(offset, along), distance, fov, aspect);
            if (!KeepFits(focus, distance, fov, aspect, KeepAxes.Horizontal))
                focus = Toward(Test.KeepHorizontal, focus, focus + across * Vector3.Dot(keep - focus, across), distance, fov, aspect);
            if (!KeepFits(focus, distance, fov, aspect))
                focus = Toward(Test.Keep, focus, new Vector3(keep.X, focus.Y, keep.Z), distance, fov, aspect);
        }
        return focus;
    }

    // The farthest distance, up to the given one, at which the view holds both the kept target and the area.
    float HoldingDistance(float distance, float share, float fov, float aspect)
    {
        float low = MinDistance * 0.5f, high = distance;
        for (int i = 0; i < Steps; i++)
        {
            float mid = (low + high) * 0.5f;
            if (OutsideShareAt(Clamp(_focus, mid, fov, aspect), mid, fov, aspect) <= share) low = mid;
            else high = mid;
        }
        return low;
    }

    enum Test { Area, Keep, KeepVertical, KeepHorizontal }

    [Flags]
    enum KeepAxes { Horizontal = 1, Vertical = 2, Both = 3 }

    bool Passes(Test test, Vector3 focus, float distance, float fov, float aspect) => test switch
    {
        Test.Area => OutsideShareAt(focus, distance, fov, aspect) <= OutsideShare,
        Test.KeepVertical => KeepFits(focus, distance, fov, aspect, KeepAxes.Vertical),
        Test.KeepHorizontal => KeepFits(focus, distance, fov, aspect, KeepAxes.Horizontal),
        _ => KeepFits(focus, distance, fov, aspect),
    };

    // The first focus on the way from one to the other that passes the test (the other end when none does).
    Vector3 Toward(Test test, Vector3 from, Vector3 to, float distance, float fov, float aspect)
    {
        float low = 0f, high = 1f;
        for (int i = 0; i < Steps; i++)
        {
            float mid = (low + high) * 0.5f;
            if (Passes(test, Vector3.Lerp(from, to, mid), distance, fov, aspect)) high = mid;
            else low = mid;
        }
        return Vector3.Lerp(from, to, high);
    }

    void Pose(Vector3 focus, float distance, out Vector3 position, out Vector3 forward, out Vector3 right, out Vector3 up)
    {
        position = focus + _direction * distance;
        var rotation = Mathx.LookRotation(-_direction, Mathx.Up);
        forward = Vector3.Transform(Mathx.Forward, rotation);
        right = Vector3.Transform(Mathx.Right, rotation);
        up = Vector3.Transform(Mathx.Up, rotation);
    }

    /// <summary>The share of the screen that shows no ground of the area, for a view at that focus and distance.</summary>
    public float OutsideShareAt(Vector3 focus, float distance, float verticalFov, float aspect)
    {
        if (_area is not { } area) return 0f;
        Pose(focus, distance, out var position, out var forward, out var right, out var up);
        float tanV = MathF.Tan(verticalFov * 0.5f * Deg2Rad), tanH = tanV * aspect;
        float floor = area.Max.Y;
        int outside = 0;
        for (int row = 0; row < GridRows; row++)
        {
            float y = ((row + 0.5f) / GridRows * 2f - 1f) * tanV;
            for (int column = 0; column < GridColumns; column++)
            {
                float x = ((column + 0.5f) / GridColumns * 2f - 1f) * tanH;
                var ray = forward + right * x + up * y;
                if (ray.Y >= -1e-5f) { outside++; continue; }
                float t = (floor - position.Y) / ray.Y;
                var hit = position + ray * t;
                if (hit.X < area.Min.X || hit.X > area.Max.X || hit.Z < area.Min.Z || hit.Z > area.Max.Z) outside++;
            }
        }
        return outside / (float)(GridRows * GridColumns);
    }

    // Inside the margins (across, up and down the view, or both) and, up and down, large enough.
    bool KeepFits(Vector3 focus, float distance, float fov, float aspect, KeepAxes axes = KeepAxes.Both)
    {
        Pose(focus, distance, out var position, out var forward, out var right, out var up);
        float tanV = MathF.Tan(fov * 0.5f * Deg2Rad), tanH = tanV * aspect;
        var v = Viewport(_keep!.Position - position, forward, right, up, tanV, tanH);
        float depth = v.Z, x = v.X, y = v.Y;
        if (depth <= 0.01f) return false;
        if ((axes & KeepAxes.Horizontal) != 0 && (x < KeepMargin || x > 1f - KeepMargin)) return false;
        if ((axes & KeepAxes.Vertical) == 0) return true;
        if (y < KeepMargin || y > 1f - KeepMargin) return false;
        return KeepScreenShare <= 0f || KeepLength / (2f * depth * tanV) >= KeepScreenShare;
    }

    // A critically damped approach: it starts and ends without a jump in speed.
    static float SmoothTowards(float current, float target, ref float speed, float seconds, float dt)
    {
        if (seconds <= 0f) { speed = 0f; return target; }
        float omega = 2f / seconds, x = omega * dt;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (speed + omega * change) * dt;
        speed = (speed - omega * temp) * decay;
        return target + (change + temp) * decay;
    }

    static float Ease(float seconds, float dt) => seconds > 0f ? 1f - MathF.Exp(-4.6f * dt / seconds) : 1f;
}
