/*
 * Drives a loot object through its life with tween sequences. OnStart begins the spin and, if
 * DropOnStart is set, the drop. With AutoMove the flight is nested at the end of the drop
 * sequence; without it the flight is built in advance and waits for MoveToTarget, which Pickup
 * calls when a collider tagged as picker enters. The flight ends in OnTake, which plays the effect
 * and raises OnTaken. Jumps and flight share _startPos, which is set anew as each of them begins.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;

/// <summary>
/// A small world object that drops with a jump, spins, and then flies to a world target or to the spot under a
/// screen element, where it is taken.
/// </summary>
public class LootBase : Component, ITriggerHandler
{
    public enum MoveTargetType { World = 0, UI = 1 }

    public const string PickerTag = "Player";
    const float FullTurnDegrees = 359.9f;
    const float TwoArcFirstShare = 0.67f;
    const float TwoArcSecondShare = 0.33f;
    const float DestroyFxHeight = 0.3f;

    [TemplateField] public Transform? Target;
    [TemplateField] public Vector3 TargetOffset;
    [TemplateField] public MoveTargetType TargetType = MoveTargetType.World;
    [TemplateField] public LootJumpType JumpType = LootJumpType.None;
    [TemplateField] public Vector3 RotationAxis = Mathx.Up;
    [TemplateField] public float RotationSpeed = 180f;
    /// <summary>
    /// When true, the flight follows the drop by itself; when false, it waits for MoveToTarget.
    /// </summary>
    [TemplateField] public bool AutoMove = true;
    [TemplateField] public float DropDelay;
    [TemplateField] public bool IsTouched;
    [TemplateField] public bool DropOnStart = true;
    /// <summary>
    /// When false, a touch keeps the configured Target and TargetType.
    /// </summary>
    [TemplateField] public bool MoveToPicker = true;
    [TemplateField] public bool DestroyOnTake = true;
    [TemplateField] public Vector3 MoveOffset;
    [TemplateField] public Vector2 JumpPowerRange = new(1.2f, 1.4f);

    /// <summary>
    /// When null, the loot's own transform spins instead, and the steps that adjust the view are
    /// skipped.
    /// </summary>
    [TemplateField] public Transform? _view;
    [TemplateField] public float _jumpDuration = 1f;
    [TemplateField] public float _halfJumpDuration = 0.5f;
    [TemplateField] public Vector2 _jumpRadius = new(0.9f, 1.5f);
    [TemplateField] public Vector2 _jumpEndHeight = new(0.9f, 1.5f);
    [TemplateField] public Vector2 _jumpPower = new(1.2f, 1.4f);
    [TemplateField] public float _waitDuration = 1f;
    [TemplateField] public float _moveDuration = 1f;
    [TemplateField] public Ease _worldMoveEase = Ease.Linear;
    [TemplateField] public Ease _uiMoveEase = Ease.InQuad;
    [TemplateField] public ParticleEmitter? _destroyFx;

    [TemplateField] public TemplateEvent OnTaken = new();
    [TemplateField] public TemplateEvent OnMoveStarted = new();
    [TemplateField] public TemplateEvent OnPlayerTouched = new();
    [TemplateField] public TemplateEvent OnDropFinished = new();

    Vector3 _startPos;
    Sequence? _dropSequence;
    Sequence? _moveSequence;
    Engine.Tweening.Tween? _moveTween;
    Engine.Tweening.Tween? _rotateTween;

    public bool OnGround => JumpType == LootJumpType.JumpOnGround;
    public SceneObject View => (_view ?? Transform).SceneObject;
    public bool IsMoving => _moveSequence is { IsPlaying: true };

    protected override void OnStart()
    {
        Transform.LocalRotation = Mathx.AngleAxis(Rng.Range(0, 360), RotationAxis);
        StartSpin();
        if (DropOnStart) Drop();
        // A loot waiting to be picked up has its flight built with the level, so a pickup in play only starts it.
        if (!AutoMove) _moveSequence ??= BuildMoveSequence();
    }

    protected override void OnDestroy()
    {
        _rotateTween?.Kill();
        _moveSequence?.Kill();
        _dropSequence?.Kill();
    }

    void StartSpin()
    {
        var view = _view ?? Transform;
        // The default 180 degrees per second gives 2 seconds per turn; a speed of zero or less
        // gives a duration of 0, avoiding a division by zero.
        float duration = RotationSpeed > 0f ? 360f / RotationSpeed : 0f;
        _rotateTween = view.RotateBy(RotationAxis, FullTurnDegrees, duration, Space.World)
            .SetEase(Ease.Linear).SetLoops(-1).SetLink(SceneObject)
            .OnKilled(() => { if (view.IsAlive()) view.LocalRotation = Quaternion.Identity; });
    }

    public virtual Vector3 GetJumpDirection()
    {
        var p = Rng.InsideUnitCircle;
        return new Vector3(p.X, 0f, p.Y);
    }

    public void Drop()
    {
        _startPos = Transform.Position;
        // Paused while its steps are added; Play starts it once it is complete.
        var seq = Tweens.Sequence().SetLink(SceneObject).Paused();
        seq.AppendInterval(DropDelay);
        AppendJump(seq);
        seq.AppendCallback(OnDropFinished.Invoke);
        if (AutoMove)
        {
            _moveSequence = BuildMoveSequence();
            // With a _waitDuration of 1 the loot rests between 0.5 and 1.5 seconds before it
            // flies.
            seq.AppendInterval(Rng.Range(0.5f * _waitDuration, 1.5f * _waitDuration));
            seq.Append(_moveSequence);
        }
        _dropSequence = seq;
        seq.Play();
    }

    void AppendJump(Sequence seq)
    {
        switch (JumpType)
        {
            case LootJumpType.None:
                return;
            case LootJumpType.HalfJump:
            {
                var translation = DrawTranslation(true, out float power);
                var t = Transform;
                var up = t.MoveBy(Mathx.Up * power, _halfJumpDuration).SetEase(Ease.OutQuad);
                // The rise and the sideways move run together, as Join starts the second along
                // with the first.
                seq.Append(up);
                seq.Join(t.MoveBy(translation, _halfJumpDuration).SetEase(Ease.Linear));
                return;
            }
            case LootJumpType.JumpSingle:
            {
                var translation = DrawTranslation(true, out float power);
                seq.Append(Transform.JumpTo(_startPos + translation, power, 1, _jumpDuration).SetEase(Ease.Linear));
                return;
            }
            case LootJumpType.Jump:
            case LootJumpType.JumpOnGround:
            {
                AlignView();
                // Only Jump draws an end height; JumpOnGround gets its heights from the ground
                // below each landing point.
                var translation = DrawTranslation(JumpType == LootJumpType.Jump, out float power);
                AppendTwoArcJump(seq, translation, power, OnGround);
                return;
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(JumpType), JumpType, null);
        }
    }

    Vector3 DrawTranslation(bool withHeight, out float power)
    {
        var d = GetJumpDirection();
        float r = Rng.Range(_jumpRadius.X, _jumpRadius.Y);
        float h = Rng.Range(_jumpEndHeight.X, _jumpEndHeight.Y);
        power = Rng.Range(_jumpPower.X, _jumpPower.Y);
        return withHeight ? d * r + Mathx.Up * h : d * r;
    }

    void AppendTwoArcJump(Sequence seq, Vector3 translation, float power, bool onGround)
    {
        // A translation 3 units long lands first at 2.01 and covers the other 0.99 in the second
        // arc. Jump power and duration are split in the same shares, so the second hop is lower
        // and shorter.
        var first = _startPos + translation * TwoArcFirstShare;
        var last = _startPos + translation;
        if (onGround)
        {
            first = GetGroundPosition(first);
            last = GetGroundPosition(last);
        }
        seq.Append(Transform.JumpTo(first, power * TwoArcFirstShare, 1, _jumpDuration * TwoArcFirstShare).SetEase(Ease.Linear));
        seq.Append(Transform.JumpTo(last, power * TwoArcSecondShare, 1, _jumpDuration * TwoArcSecondShare).SetEase(Ease.Linear));
    }

    /// <summary>Plays the two-arc jump by <paramref name="translation"/> unless already touched.</summary>
    public void JumpTowards(Vector3 translation)
    {
        if (IsTouched) return;
        _startPos = Transform.Position;
        var seq = Tweens.Sequence().SetLink(SceneObject).Paused();
        AppendTwoArcJump(seq, translation, Rng.Range(_jumpPower.X, _jumpPower.Y), false);
        seq.Play();
    }

    public static Vector3 GetGroundPosition(Vector3 targetPos)
    {
        int ground = Layers.NameToLayer("Ground");
        // Without a Ground layer the shift below would have a negative count, so the point is
        // returned unchanged.
        if (ground < 0) return targetPos;
        // The ray starts one unit above the point, so a target slightly below the surface still
        // finds it. With no hit the point stays as it was.
        return Physics.Raycast(targetPos + Mathx.Up, Mathx.Down, out var hit, float.PositiveInfinity, 1 << ground) ? hit.Point : targetPos;
    }

    // The view rests on the ground by its own half height.
    void AlignView()
    {
        if (_view is null) return;
        float height = 0f;
        var collider = _view.SceneObject.GetComponent<Collider>();
        // The collider's height is preferred; a mesh's height is multiplied by the view's scale
        // first. With neither, the height stays 0 and the view sits at local height 0. A height of
        // 0.4 raises it by 0.2.
        if (collider is not null) height = collider.Bounds.Size.Y;
        else if (_view.SceneObject.GetComponent<MeshRenderer>()?.Mesh is { } mesh) height = mesh.BoundsSize.Y * _view.LossyScale.Y;
        var local = _view.LocalPosition;
        _view.LocalPosition = new Vector3(local.X, height * 0.5f, local.Z);
    }

    Sequence BuildMoveSequence()
    {
        // Target is not read here but in PlaceAt at each step, so the sequence can be built before
        // a target exists and follows one that moves. The opening callback must stay first,
        // because it records the position the flight starts from.
        var seq = Tweens.Sequence().SetLink(SceneObject).Paused();
        seq.AppendCallback(OnStartMovingHandler);
        _moveTween = Tweens.Value(0f, 1f, _moveDuration, PlaceAt).SetEase(MoveEase());
        seq.Append(_moveTween);
        // Undoes the lift from AlignView during the first half of the flight.
        if (_view is not null) seq.Join(_view.LocalMoveYTo(0f, _moveDuration * 0.5f));
        seq.AppendCallback(OnTake);
        return seq;
    }

    Ease MoveEase() => TargetType switch
    {
        MoveTargetType.World => _worldMoveEase,
        MoveTargetType.UI => _uiMoveEase,
        _ => throw new ArgumentOutOfRangeException(nameof(TargetType), TargetType, null),
    };

    void PlaceAt(float t)
    {
        // If the target is gone the loot stops where it is, but the sequence still runs on to
        // OnTake.
        if (Target is null || !Target.IsAlive()) return;
        t = Mathx.Clamp01(t);
        var aim = Target.Position + TargetOffset;
        if (TargetType == MoveTargetType.World)
        {
            // MoveOffset applies only to world targets; the screen flight below uses TargetOffset
            // alone.
            Transform.Position = Vector3.Lerp(_startPos, aim + MoveOffset, t);
            return;
        }
        var camera = CameraManager.Main;
        if (camera is null) return;
        var viewport = camera.WorldToViewportPoint(aim);
        // Keeping the depth of the starting point places the goal under the screen element at the
        // loot's own distance from the camera. It is worked out again at each step, so the flight
        // stays right while the camera moves.
        var depth = camera.WorldToViewportPoint(_startPos).Z;
        var goal = camera.ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, depth));
        Transform.Position = Vector3.Lerp(_startPos, goal, t);
    }

    void OnStartMovingHandler()
    {
        // A drop still running would go on moving the transform against the flight. With AutoMove
        // the flight is part of the drop sequence, so killing that would end the flight too.
        if (!AutoMove) _dropSequence?.Kill();
        _startPos = Transform.Position;
        OnMoveStarted.Invoke();
        // Flying to a screen element it leaves the field: no shadow on the ground any more.
        if (TargetType == MoveTargetType.UI && _view is not null)
            foreach (var shadow in _view.SceneObject.GetComponentsInChildren<Engine.Rendering.BlobShadow>(true)) shadow.Enabled = false;
    }

    public void MoveToTarget()
    {
        if (Target is null)
        {
            Log.Warn("Target is not set up");
            return;
        }
        // An AutoMove loot that has not dropped has no flight yet, so it is built here.
        _moveSequence ??= BuildMoveSequence();
        // An automatic move belongs to the drop sequence and runs when the drop reaches it.
        if (AutoMove && _dropSequence is { IsActive: true }) return;
        // A second call during the flight does not restart it.
        if (_moveSequence.IsPlaying) return;
        // The flight may have been built before the pickup chose its target.
        _moveTween?.SetEase(MoveEase());
        _moveSequence.Play();
    }

    public virtual void OnTriggerEnter(Collider other)
    {
        if (IsTouched || other.Tag != PickerTag) return;
        Pickup(other);
    }

    public void Pickup(Collider other)
    {
        if (MoveToPicker)
        {
            TargetType = MoveTargetType.World;
            // Follows the body when the collider has one, otherwise the collider itself.
            Target = other.AttachedRigidbody?.Transform ?? other.Transform;
            // Shifts the aim from the collider's pivot to the centre of its bounds.
            TargetOffset = other.Bounds.Center - other.Transform.Position;
        }
        OnPlayerTouched.Invoke();
        MoveToTarget();
        // From here on OnTriggerEnter ignores further touches and JumpTowards does nothing.
        IsTouched = true;
    }

    public virtual void OnTake()
    {
        _rotateTween?.Kill();
        // Destruction takes effect at the end of the frame, so the position can still be read for
        // the effect and OnTaken still reaches its listeners.
        if (DestroyOnTake) Destroy(SceneObject);
        if (_destroyFx is not null)
        {
            var fx = EffectPool.Spawn(_destroyFx, null);
            fx.Transform.SetPositionAndRotation(Transform.Position + Mathx.Up * DestroyFxHeight, Quaternion.Identity);
            fx.Play();
        }
        OnTaken.Invoke();
    }
}
