/*
 * Drives a zombie toward the point given to SetTarget, one physics step at a time, by setting its
 * rigidbody's velocity and turning its view separately. On arrival it clears the target itself, so
 * IsMoving turns false and a caller must set the next point.
 */
using System.Numerics;
using Engine;

/// <summary>Walks a zombie's body to one ground point at a time, turning its view along the way.</summary>
public class ZombieMovement : Component
{
    const float ArriveDistance = 0.15f;

    [TemplateField] public float _speed = 1f;
    [TemplateField] public float _rotateSpeed = 5f;
    [TemplateField] public Transform? _view;
    Rigidbody? _rigidbody;
    Vector3? _moveTarget;

    public bool IsMoving => _moveTarget.HasValue;
    public Vector3? MoveTarget => _moveTarget;

    protected override void OnWake() => _rigidbody = GetComponent<Rigidbody>();

    public void SetTarget(Vector3 target) => _moveTarget = target;

    /// <summary>Stops at once: no target and no velocity.</summary>
    public void RemoveTarget()
    {
        _moveTarget = null;
        if (_rigidbody is not null) _rigidbody.Velocity = Vector3.Zero;
    }

    protected override void OnFixedUpdate()
    {
        if (_moveTarget is not { } target) return;
        Turn(target);
        Move(target);
    }

    void Turn(Vector3 target)
    {
        if (_view is null) return;
        var flat = target - _view.Position;
        flat.Y = 0f;
        var dir = Mathx.Normalized(flat);
        // A view straight above or below the target has no ground direction to face, so it keeps
        // its rotation.
        if (dir == Vector3.Zero) return;
        var forward = Mathx.RotateTowards(_view.Forward, dir, _rotateSpeed * Time.FixedDeltaTime, 0f);
        _view.Rotation = Mathx.LookRotation(forward);
    }

    void Move(Vector3 target)
    {
        if (Vector3.Distance(Transform.Position, target) < ArriveDistance)
        {
            RemoveTarget();
            return;
        }
        if (_rigidbody is null) return;
        var step = Mathx.Normalized(target - _rigidbody.Position) * _speed;
        // Vertical velocity is kept so that falling goes on undisturbed. Height still shares in
        // the direction: a target 3 across and 4 up gives a ground speed of 0.6 times _speed.
        _rigidbody.Velocity = new Vector3(step.X, _rigidbody.Velocity.Y, step.Z);
    }
}
