using System.Numerics;

namespace Engine.CameraRig;

/// <summary>
/// Sits on the main camera's object and shows the live virtual camera: each late update it picks the most
/// recently enabled virtual camera, blends to a newly picked one over <see cref="DefaultBlend"/> (in real time, so
/// blends also finish while game time is frozen), writes the pose to its transform and the field of view to its
/// lens, and adds the shake of a <see cref="CameraShake"/> on the same object, as much of it as the live camera's
/// framing allows (<see cref="ICameraFraming.Allows"/>). With no live camera it holds its
/// pose; the first camera after none is cut to.
/// </summary>
public sealed class CameraBrain : Component
{
    [TemplateField] public CameraBlendStyle DefaultBlendStyle = CameraBlendStyle.EaseInOut;
    [TemplateField] public float DefaultBlendSeconds = 2f;

    readonly CameraBlend _blend = new();
    bool _blending, _hasOutput;
    CameraState _output;
    ILens? _lens;
    CameraShake? _shake;

    /// <summary>Raised with the new live camera and the one before it (null when there was none).</summary>
    public event Action<VirtualCamera, VirtualCamera?>? CameraActivated;

    public CameraBlendDefinition DefaultBlend => new(DefaultBlendStyle, DefaultBlendSeconds);
    public VirtualCamera? ActiveVirtualCamera { get; private set; }
    public bool IsBlending => _blending;
    /// <summary>The running blend, or null.</summary>
    public CameraBlend? ActiveBlend => _blending ? _blend : null;
    /// <summary>Length in seconds of the running blend; 0 when none runs.</summary>
    public float ActiveBlendDuration => _blending ? _blend.Duration : 0f;

    /// <summary>The lens that takes the field of view; by default the one on this object.</summary>
    public ILens? Lens
    {
        get => _lens;
        set => _lens = value;
    }

    protected internal override void OnEnable() => CameraRigState.Of(EngineLoop.Current).Brains.Add(this);

    protected internal override void OnDisable() => CameraRigState.Of(EngineLoop.Current).Brains.Remove(this);

    internal void Tick(VirtualCamera? live, float realDt)
    {
        if (live != ActiveVirtualCamera)
        {
            var previous = ActiveVirtualCamera.OrNull();
            ActiveVirtualCamera = live;
            if (live is not null) Activate(live, previous);
            else _blending = false; // hold the pose; the next camera is cut to
        }
        else if (_blending)
        {
            _blend.Elapsed += realDt;
            if (_blend.IsComplete) _blending = false;
        }
        if (live is not null)
        {
            _output = _blending ? _blend.Evaluate(live.State) : live.State;
            _hasOutput = true;
        }
        if (!_hasOutput) return;
        var t = Transform;
        var (position, rotation, fov) = (t.Position, t.Rotation, _lens?.FieldOfView ?? 0f);
        Apply(realDt);
        // A camera on its way somewhere changes the whole picture.
        if (Vector3.DistanceSquared(position, t.Position) > 1e-8f || MathF.Abs(Quaternion.Dot(rotation, t.Rotation)) < 1f - 1e-7f
            || MathF.Abs(fov - (_lens?.FieldOfView ?? 0f)) > 1e-4f)
            EngineLoop.Current.Activity.Report();
    }

    void Activate(VirtualCamera live, VirtualCamera? previous)
    {
        var definition = DefaultBlend;
        _blending = previous is not null && !definition.IsCut;
        if (_blending)
        {
            _blend.FromState = _output;
            _blend.From = previous;
            _blend.To = live;
            _blend.Definition = definition;
            _blend.Elapsed = 0f;
        }
        CameraActivated?.Invoke(live, previous);
    }

    void Apply(float realDt)
    {
        // Looked up each frame (a short scan) so that a lens or shake added later is picked up.
        _lens ??= GetComponent<ILens>();
        if (!_shake.IsAlive()) _shake = GetComponent<CameraShake>();
        var position = _output.Position;
        var rotation = _output.Rotation;
        if (_shake is not null && _shake.IsActiveAndEnabled && _shake.IsShaking)
        {
            _shake.Sample(realDt, out var offset, out var euler);
            float share = ShakeShare(offset, euler);
            position += Vector3.Transform(offset * share, rotation);
            rotation = Quaternion.Normalize(rotation * Mathx.Euler(euler * share));
        }
        Transform.SetPositionAndRotation(position, rotation);
        if (_lens is not null) _lens.FieldOfView = _output.FieldOfView;
    }

    // The largest share of the shake, found by halving, that the live camera's framing allows (none when even a
    // small share fails).
    float ShakeShare(Vector3 offset, Vector3 euler)
    {
        var framing = ActiveVirtualCamera.OrNull()?.Framing;
        if (framing is null || framing.Allows(Shaken(offset, euler, 1f))) return 1f;
        float low = 0f, high = 1f;
        for (int i = 0; i < ShakeSteps; i++)
        {
            float mid = (low + high) * 0.5f;
            if (framing.Allows(Shaken(offset, euler, mid))) low = mid;
            else high = mid;
        }
        return low;
    }

    CameraState Shaken(Vector3 offset, Vector3 euler, float share) => new(
        _output.Position + Vector3.Transform(offset * share, _output.Rotation),
        Quaternion.Normalize(_output.Rotation * Mathx.Euler(euler * share)),
        _output.FieldOfView);

    const int ShakeSteps = 8;
}
