/*
 * Wraps the car's rigid body: it senses the ground, records speed and applies launches, forces and
 * torques. Waking fetches the body, which the other calls rely on; SetCollider then places the
 * ground ray and SetStats copies the physical values to the body. Each physics step refreshes
 * IsGrounded and the two speeds.
 */
using System.Numerics;
using Engine;
using Zentrova.Autogen;

/// <summary>The car's rigid body: ground sensing, speed history and the launch.</summary>
public class CarMovement : Component
{
    public const float GROUND_CHECK_DISTANCE = 0.6f;
    public const float GROUND_CHECK_DISTANCE_OFFSET = 0.5f;
    const float MaxAngularSpeed = 6.2831855f;

    Character? _owner;
    Collider? _collider;
    int _isGroundedMask;
    Vector3 _checkGroundPositionOffset;

    public CarStats? Stats { get; private set; }
    public Rigidbody Rigidbody { get; private set; } = null!;
    public Vector3 Velocity => Rigidbody.Velocity;
    public float CurrentSpeed { get; private set; }
    public float PreviousSpeed { get; private set; }
    public bool IsGrounded { get; private set; }
    public Character? Owner => _owner;
    public Collider? Collider => _collider;

    protected override void OnWake()
    {
        // Fails at once with the object's name, because later code uses the body without a null
        // check.
        Rigidbody = GetComponent<Rigidbody>() ?? throw new InvalidOperationException(SceneObject.Name + ": a car needs a rigid body");
        Rigidbody.MaxAngularVelocity = MaxAngularSpeed;
        IsGrounded = false;
        _isGroundedMask = Layers.Mask("Ground");
    }

    public void SetOwner(Character owner) => _owner = owner;

    protected override void OnFixedUpdate()
    {
        // The ray starts 0.5 above the collider's bottom and is 0.6 long, so on an upright car it
        // reaches 0.1 below. With the bottom at 1.2 it runs from 1.7 to 1.1.
        var origin = Transform.Position + _checkGroundPositionOffset;
        IsGrounded = Physics.Raycast(origin, -Transform.Up, GROUND_CHECK_DISTANCE, _isGroundedMask);
        // Copy before overwriting: PreviousSpeed then holds the speed read one physics step
        // earlier.
        PreviousSpeed = CurrentSpeed;
        CurrentSpeed = Rigidbody.Velocity.Length();
    }

    public void SetCollider(Collider col)
    {
        _collider = col;
        // Relative to the car, so a car skinned away from height 0 still finds the ground under it.
        _checkGroundPositionOffset = new Vector3(0f, col.Bounds.Min.Y - Transform.Position.Y + GROUND_CHECK_DISTANCE_OFFSET, 0f);
    }

    public void SetStats(ConfCarStats stats)
    {
        // A new object starts with neutral bonus multipliers, so buffs have to be applied again
        // after each call.
        Stats = new CarStats(stats);
        Rigidbody.Mass = Stats.Mass;
        Rigidbody.Drag = Stats.Drag;
        Rigidbody.AngularDrag = Stats.AngularDrag;
    }

    /// <summary>Replaces the horizontal motion by the heading times the charged speed; the vertical motion stays.</summary>
    public void Charge(float normalizedForce)
    {
        // Without stats the speed is 0, so a charge then stops the horizontal motion. The force is
        // not clamped here; 0.5 gives half of the buffed top speed.
        float speed = (Stats?.MaxSpeed ?? 0f) * normalizedForce;
        var horizontal = (Transform.Forward * speed).ToXZ();
        Rigidbody.Velocity = horizontal + Mathx.Up * Rigidbody.Velocity.Y;
        _owner?.Effects?.PlayFeedbacks(CarEffects.Feedbacks.NITRO);
    }

    public void StopRotate() => Rigidbody.AngularVelocity = Vector3.Zero;

    public void AddForceAtPoint(Vector3 force, Vector3 point) => Rigidbody.AddForceAtPosition(force, point, ForceMode.Impulse);

    /// <summary>
    /// Takes the torque in the car's own axes, unlike AddForceAtPoint, whose force and point are in
    /// world space.
    /// </summary>
    public void AddTorque(Vector3 force) => Rigidbody.AddRelativeTorque(force, ForceMode.Impulse);
}
