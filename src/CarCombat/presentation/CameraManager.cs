using Engine;
using Engine.CameraRig;
using Engine.Rendering;

/// <summary>The game's face of the camera rig: views by kind, targets, and the main camera for conversions.</summary>
// Static by design: a facade over the one camera rig made at start-up.
public static class CameraManager
{
    public const string ControllerPath = "Main/CameraController";
    public const bool DEFAULT_CAMERA_REENABLE = false;

    static CameraController? _controller;
    // The loop the rig was made in: a new loop (a new host in tests) gets a rig of its own.
    static EngineLoop? _loop;

    public static event Action? OnCameraChanged;
    public static event Action? OnCameraBlendEnded;

    public static CameraFeedbacks? Feedbacks { get; private set; }

    public static CameraController? Controller => _controller.OrNull();

    public static Camera? Main => Controller?.Main;

    /// <summary>
    /// May be called repeatedly: the rig is remade only when it is gone or belongs to another loop,
    /// while the event links and Feedbacks are refreshed on each call.
    /// </summary>
    public static void Init()
    {
        if (!_controller.IsAlive() || _loop != EngineLoop.Current)
        {
            _controller = Assets.CreateImmortal<CameraController>(ControllerPath);
            _loop = EngineLoop.Current;
        }
        var controller = _controller!;
        // Removing before adding keeps one subscription on a rig that survived from an earlier
        // Init; otherwise each camera change would be raised once per Init call.
        controller.OnCameraChanged -= RaiseCameraChanged;
        controller.OnCameraChanged += RaiseCameraChanged;
        controller.OnCameraBlendEnded -= RaiseCameraBlendEnded;
        controller.OnCameraBlendEnded += RaiseCameraBlendEnded;
        Feedbacks = controller.GetComponentInChildren<CameraFeedbacks>() ?? throw new NullReferenceException("Camera feedbacks is null");
    }

    /// <summary>
    /// Like the target methods below, needs Init to have run, as the controller is used without a
    /// null test.
    /// </summary>
    public static void Activate(CameraTypeEnum type) => _controller!.SetActive(type);

    public static void SetTarget(Transform target, bool reenable = DEFAULT_CAMERA_REENABLE) => _controller!.SetTarget(target, reenable);

    public static void SetTarget(Transform[] targetsTransforms, CameraGroupTargetParameters[]? parameters, bool reenable = DEFAULT_CAMERA_REENABLE) =>
        _controller!.SetTarget(targetsTransforms, parameters, reenable);

    public static void SetFollowTarget(Transform target, bool reenable = DEFAULT_CAMERA_REENABLE) => _controller!.SetFollowTarget(target, reenable);

    public static void SetFollowTarget(Transform[] targetsTransforms, CameraGroupTargetParameters[]? parameters, bool reenable = DEFAULT_CAMERA_REENABLE) =>
        _controller!.SetFollowTarget(targetsTransforms, parameters, reenable);

    public static void SetLookTarget(Transform target, bool reenable = DEFAULT_CAMERA_REENABLE) => _controller!.SetLookTarget(target, reenable);

    public static void SetLookTarget(Transform[] targetsTransforms, CameraGroupTargetParameters[]? parameters, bool reenable = DEFAULT_CAMERA_REENABLE) =>
        _controller!.SetLookTarget(targetsTransforms, parameters, reenable);

    /// <summary>
    /// Reads the active view only: its follow target comes first, its look target is the fallback,
    /// and null means no view has been activated or neither target is set.
    /// </summary>
    public static Transform? GetTarget()
    {
        var camera = _controller?.ActiveCamera?.camera;
        if (camera is null) return null;
        return camera.Follow.OrNull() ?? camera.LookAt.OrNull();
    }

    /// <summary>
    /// Null when the current target is a plain transform rather than a group.
    /// </summary>
    public static TargetGroup? GetTargetGroup() => GetTarget()?.GetComponent<TargetGroup>();

    /// <summary>The rig's target group, as soon as a group target is set (the cameras take it a frame later).</summary>
    public static TargetGroup? TargetGroup => _controller?.TargetGroup;

    /// <summary>The play view's group framing, or none.</summary>
    public static CameraGroupFraming? Framing => Controller?.GetComponentInChildren<CameraGroupFraming>(true);

    public static CameraItem? GetActiveCamera() => _controller?.ActiveCamera;

    static void RaiseCameraChanged() => OnCameraChanged?.Invoke();

    static void RaiseCameraBlendEnded() => OnCameraBlendEnded?.Invoke();

    /// <summary>Forgets the rig (tests start each world afresh).</summary>
    internal static void Reset()
    {
        _controller = null;
        _loop = null;
        Feedbacks = null;
        // Static events would otherwise carry subscribers from one world into the next.
        OnCameraChanged = null;
        OnCameraBlendEnded = null;
    }
}
