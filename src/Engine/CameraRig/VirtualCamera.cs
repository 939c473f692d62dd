using System.Numerics;

namespace Engine.CameraRig;

/// <summary>Where a virtual camera's follow offset is measured.</summary>
public enum FollowSpace
{
    /// <summary>World axes: the view keeps its direction while the target turns.</summary>
    World,
    /// <summary>The follow target's axes: the view turns with the target.</summary>
    Target,
}

/// <summary>
/// A view the camera brain can show. Each late update it places its own transform: at the follow target plus
/// <see cref="FollowOffset"/>, turned to the look-at target (plus <see cref="LookOffset"/>, in world axes), each eased by its damping (seconds to close nearly all
/// of the gap; 0 snaps). Without targets it keeps the pose it was given. The live camera is the most recently
/// enabled one that is still enabled; a camera that becomes live starts exactly at its targets, without damping.
/// An <see cref="ICameraFraming"/> on the same object sets the offsets first.
/// </summary>
public sealed class VirtualCamera : Component
{
    const float DampingRate = 4.6f; // e^-4.6 leaves 1% of the gap after the damping time

    [TemplateField] public float FieldOfView = 60f;
    [TemplateField] public Transform? Follow;
    [TemplateField] public Transform? LookAt;
    [TemplateField] public Vector3 FollowOffset;
    [TemplateField] public Vector3 LookOffset;
    [TemplateField] public FollowSpace OffsetSpace = FollowSpace.World;
    [TemplateField] public float FollowDamping;
    [TemplateField] public float LookDamping;

    bool _snap = true;
    ICameraFraming? _framing;
    internal long ActivationStamp;

    public CameraState State => new(Transform.Position, Transform.Rotation, FieldOfView);

    /// <summary>The framing beside this camera, found when it was enabled; null when there is none.</summary>
    public ICameraFraming? Framing => _framing;

    /// <summary>The follow target when there is one, otherwise the look-at target.</summary>
    public Transform? Target => Follow.IsAlive() ? Follow : LookAt.OrNull();

    /// <summary>True while this camera is the one a brain would pick.</summary>
    public bool IsLive => CameraRigState.Of(EngineLoop.Current).LiveCamera() == this;

    protected internal override void OnEnable()
    {
        var rig = CameraRigState.Of(EngineLoop.Current);
        ActivationStamp = ++rig.Stamp;
        rig.Cameras.Add(this);
        _snap = true;
        _framing = GetComponent<ICameraFraming>();
    }

    protected internal override void OnDisable() => CameraRigState.Of(EngineLoop.Current).Cameras.Remove(this);

    /// <summary>Places the camera at once where its targets put it, skipping damping for one update.</summary>
    public void SnapToTargets() => _snap = true;

    internal void UpdatePose(float dt)
    {
        _framing?.BeforePose(this, dt);
        var t = Transform;
        var follow = Follow.OrNull();
        if (follow is not null)
        {
            var offset = OffsetSpace == FollowSpace.Target ? Vector3.Transform(FollowOffset, follow.Rotation) : FollowOffset;
            var desired = follow.Position + offset;
            t.Position = _snap ? desired : Vector3.Lerp(t.Position, desired, Ease(FollowDamping, dt));
        }
        var look = LookAt.OrNull();
        if (look is not null)
        {
            var dir = look.Position + LookOffset - t.Position;
            if (dir.LengthSquared() > 1e-8f)
            {
                var desired = Mathx.LookRotation(dir, Mathx.Up);
                t.Rotation = _snap ? desired : Quaternion.Slerp(t.Rotation, desired, Ease(LookDamping, dt));
            }
        }
        _snap = false;
    }

    static float Ease(float damping, float dt) => damping > 0f ? 1f - MathF.Exp(-DampingRate * dt / damping) : 1f;
}
