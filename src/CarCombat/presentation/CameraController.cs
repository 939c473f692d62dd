/*
 * Switches between the listed virtual cameras and points them at targets. SetActive turns the
 * object of each listed camera off and then one on. The main camera's brain reports activations,
 * which this class passes on as OnCameraChanged at once and OnCameraBlendEnded when the blend's
 * time is up. Target calls start routines that write Follow or LookAt to all listed cameras one
 * frame later, so a view switched on afterwards already has its target. Arrays of targets are
 * first gathered into one shared TargetGroup.
 */
using System.Collections;
using Engine;
using Engine.CameraRig;
using Engine.Rendering;

/// <summary>
/// The rig on "Main/CameraController": switches between its virtual cameras by kind and points them at targets.
/// How the view moves from one camera to the next is the brain's blend.
/// </summary>
public sealed class CameraController : Component
{
    public event Action? OnCameraChanged;
    public event Action? OnCameraBlendEnded;

    [TemplateField] CameraItem[] _cameras = Array.Empty<CameraItem>();
    [TemplateField] Camera? _uiCamera = null;
    [TemplateField] CameraItem[] _switchCameras = Array.Empty<CameraItem>();

    /// <summary>
    /// Null when the main camera carries no brain; then neither of the two events is raised.
    /// </summary>
    CameraBrain? _brain;
    Camera[] _mainChildCameras = Array.Empty<Camera>();
    TargetGroup? _targetGroup;
    /// <summary>
    /// Index into _switchCameras of the last choice made through the switch methods; activating a
    /// view by type leaves it unchanged.
    /// </summary>
    int _activeSwitchCamera;

    public Camera? Main { get; private set; }
    /// <summary>
    /// Null until the first activation, then the item last switched on by either SetActive
    /// overload.
    /// </summary>
    public CameraItem? ActiveCamera { get; private set; }
    public IReadOnlyList<CameraItem> Cameras => _cameras;
    public Camera? UiCamera => _uiCamera;
    public TargetGroup? TargetGroup => _targetGroup.OrNull();

    protected override void OnStart()
    {
        // Checked up front because the other methods use item.camera without a null test.
        foreach (var item in _cameras)
            if (item?.camera is null) throw new NullReferenceException();
        Main = Camera.Main ?? throw new NullReferenceException("MainCamera is null");
        // Gathered once, so a child camera added later does not get the projection copied in
        // OnUpdate.
        _mainChildCameras = Main.GetComponentsInChildren<Camera>(true);
        _brain = Main.GetComponent<CameraBrain>();
        if (KYV.Singleton<G>.Instance?.Windows is { } windows) windows.Canvas.WorldCamera = _uiCamera;
        if (_brain is not null) _brain.CameraActivated += OnCameraActivated;
    }

    protected override void OnDestroy()
    {
        // The brain sits on the main camera, not on this component, so it would otherwise keep
        // calling the rig after its end.
        if (_brain is not null) _brain.CameraActivated -= OnCameraActivated;
    }

    protected override void OnUpdate()
    {
        // Copies the main camera's projection to its child cameras each frame, so their framing
        // stays matched while the main camera's lens changes.
        if (Main is null) return;
        foreach (var camera in _mainChildCameras)
        {
            if (camera == Main) continue;
            camera.Orthographic = Main.Orthographic;
            camera.OrthographicSize = Main.OrthographicSize;
            camera.FieldOfView = Main.FieldOfView;
        }
    }

    /// <summary>
    /// The first listed item of the type wins; another item of the same type can be reached only
    /// through the overload that takes the item. A type that is not listed throws.
    /// </summary>
    public void SetActive(CameraTypeEnum type)
    {
        DeactivateAll();
        foreach (var item in _cameras)
        {
            if (item.type != type) continue;
            Activate(item);
            return;
        }
        throw new Exception($"Cant find camera with type {type}");
    }

    public void SetActive(CameraItem cameraItem)
    {
        if (cameraItem is null) throw new NullReferenceException();
        DeactivateAll();
        Activate(cameraItem);
    }

    public void ChangeSwitchCamera()
    {
        // Steps first and wraps at the end: with three switch cameras and index 0, successive
        // calls show 1, 2, then 0.
        _activeSwitchCamera++;
        if (_activeSwitchCamera >= _switchCameras.Length) _activeSwitchCamera = 0;
        SetActive(_switchCameras[_activeSwitchCamera]);
    }

    public void SetSwitchCamera(int index)
    {
        if (index < 0 || index >= _switchCameras.Length) throw new ArgumentOutOfRangeException(nameof(index));
        // Stored so that ChangeSwitchCamera goes on from here: after index 1 of three it shows 2.
        _activeSwitchCamera = index;
        SetActive(_switchCameras[index]);
    }

    public void InitSwitchCameras() { }

    public void SwitchCamerasTick() { }

    /// <summary>
    /// Follow and LookAt are set by two routines that both resume after one frame, so the target
    /// passed here drives position and aim alike.
    /// </summary>
    public void SetTarget(Transform target, bool reenable)
    {
        StartRoutine(SetTargetRoutine(target, reenable, follow: true));
        StartRoutine(SetTargetRoutine(target, reenable, follow: false));
    }

    public void SetTarget(Transform[] targetsTransforms, CameraGroupTargetParameters[]? parameters, bool reenable) =>
        SetTarget(GroupOf(targetsTransforms, parameters), reenable);

    public void SetFollowTarget(Transform target, bool reenable) => StartRoutine(SetTargetRoutine(target, reenable, follow: true));

    public void SetFollowTarget(Transform[] targetsTransforms, CameraGroupTargetParameters[]? parameters, bool reenable) =>
        SetFollowTarget(GroupOf(targetsTransforms, parameters), reenable);

    public void SetLookTarget(Transform target, bool reenable) => StartRoutine(SetTargetRoutine(target, reenable, follow: false));

    public void SetLookTarget(Transform[] targetsTransforms, CameraGroupTargetParameters[]? parameters, bool reenable) =>
        SetLookTarget(GroupOf(targetsTransforms, parameters), reenable);

    /// <summary>
    /// Covers only _cameras, so a switch camera has to be listed there as well to be turned off by
    /// a later change.
    /// </summary>
    void DeactivateAll()
    {
        foreach (var item in _cameras) item.camera!.SceneObject.SetActive(false);
    }

    void Activate(CameraItem item)
    {
        item.camera!.SceneObject.SetActive(true);
        ActiveCamera = item;
    }

    // The target lands one frame later; with reenable every virtual camera is off for that frame, so none blends
    // toward the old target.
    IEnumerator SetTargetRoutine(Transform target, bool reenable, bool follow)
    {
        if (reenable)
            foreach (var item in _cameras) item.camera!.Enabled = false;
        yield return null;
        foreach (var item in _cameras)
        {
            if (follow) item.camera!.Follow = target;
            else item.camera!.LookAt = target;
            // Undoes the switch-off above, after the new target is in place for this camera.
            if (reenable) item.camera.Enabled = true;
        }
    }

    Transform GroupOf(Transform[] targets, CameraGroupTargetParameters[]? parameters)
    {
        // Tested before the group is touched, so a failed call leaves the old members standing.
        // Surplus parameters are ignored.
        if (parameters is not null && parameters.Length < targets.Length)
            throw new Exception("Parameters array length less then elements count");
        // One group serves all array targets and is remade only when it is gone. A new array
        // therefore replaces the members for every camera already pointed at the group, even if
        // follow and look targets were set separately.
        if (!_targetGroup.IsAlive())
        {
            var obj = new SceneObject("TargetGroup");
            _targetGroup = obj.AddComponent<TargetGroup>();
            obj.Transform.SetParent(Transform, false);
        }
        var members = new List<TargetGroupMember>(targets.Length);
        for (int i = 0; i < targets.Length; i++)
        {
            // Without parameters each member gets weight 1 and radius 1.
            var p = parameters is null ? new CameraGroupTargetParameters() : parameters[i];
            members.Add(new TargetGroupMember(targets[i], p.Weight, p.Radius));
        }
        _targetGroup!.Members = members;
        return _targetGroup.Transform;
    }

    void OnCameraActivated(VirtualCamera live, VirtualCamera? previous)
    {
        OnCameraChanged?.Invoke();
        // A cut has no active blend, so its duration is 0 and only the wait in BlendEnded
        // separates the two events.
        float duration = _brain?.ActiveBlend is not null ? _brain.ActiveBlendDuration : 0f;
        StartRoutine(BlendEnded(duration));
    }

    IEnumerator BlendEnded(float duration)
    {
        // Waits in real time rather than game time.
        yield return Wait.Realtime(duration);
        OnCameraBlendEnded?.Invoke();
    }
}
