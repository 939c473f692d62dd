using System.Numerics;
using Engine.Platform;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// A simulated body on an object. Its pivot and centre of mass are the object's origin: the body turns about the
/// transform's position whatever its colliders' offsets, and the inertia comes from its solid colliders, scaled to
/// <see cref="Mass"/>. Drag is applied each step as v ← v·max(0, 1 − drag·dt), then the angular speed is capped
/// at <see cref="MaxAngularVelocity"/>. A kinematic body is moved only by its transform and ignores velocity
/// writes and forces. Bodies never sleep.
/// </summary>
public sealed class Rigidbody : Component
{
    float _mass = 1f, _drag, _angularDrag = 0.05f, _maxAngularVelocity = 7f;
    bool _useGravity = true, _isKinematic;
    RigidbodyConstraints _constraints;
    Vector3 _velocity, _angularVelocity; // kept while the body is outside the world

    internal PhysicsWorld? World;
    internal RigidBody? Body;
    internal readonly List<Collider> Colliders = new(2); // solid colliders whose shapes sit on Body
    internal Vector3 PendingAcceleration, PendingAngularAcceleration; // continuous forces for the next step
    internal Vector3 StepVelocity;     // velocity before the last step was solved
    internal Vector3 LastPosition;      // the transform pose the body last matched
    internal Quaternion LastRotation;
    internal int Depth;
    internal bool MassDirty;

    /// <summary>Mass in kilograms; must be above zero (a bad value is refused with a warning).</summary>
    [TemplateField]
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                PlatformLog.Warning($"{this}: mass must be above zero, not {value}; keeping {_mass}.");
                return;
            }
            _mass = value;
            MassDirty = true;
        }
    }

    [TemplateField]
    public float Drag { get => _drag; set => _drag = MathF.Max(0f, Finite(value, _drag, "drag")); }

    [TemplateField]
    public float AngularDrag { get => _angularDrag; set => _angularDrag = MathF.Max(0f, Finite(value, _angularDrag, "angular drag")); }

    /// <summary>Angular speed limit in radians per second (7 by default).</summary>
    [TemplateField]
    public float MaxAngularVelocity { get => _maxAngularVelocity; set => _maxAngularVelocity = MathF.Max(0f, Finite(value, _maxAngularVelocity, "angular speed limit")); }

    [TemplateField]
    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (Body is not null) Body.AffectedByGravity = value; }
    }

    /// <summary>A kinematic body follows its transform; switching either way zeroes its velocities and pending forces.</summary>
    [TemplateField]
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            _velocity = _angularVelocity = PendingAcceleration = PendingAngularAcceleration = Vector3.Zero;
            World?.OnMotionTypeChanged(this);
        }
    }

    [TemplateField]
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set { _constraints = value; if (Body is not null) Body.AllowedMotion = ToMotionAxes(value); }
    }

    public Vector3 Velocity
    {
        get => _isKinematic ? Vector3.Zero : Body is not null ? Body.Velocity.ToV() : _velocity;
        set
        {
            if (!CheckFinite(value, "velocity") || _isKinematic) return;
            if (Body is not null) Body.Velocity = value.ToJ();
            else _velocity = value;
        }
    }

    /// <summary>Angular velocity in radians per second, world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => _isKinematic ? Vector3.Zero : Body is not null ? Body.AngularVelocity.ToV() : _angularVelocity;
        set
        {
            if (!CheckFinite(value, "angular velocity") || _isKinematic) return;
            if (Body is not null) Body.AngularVelocity = value.ToJ();
            else _angularVelocity = value;
        }
    }

    /// <summary>The body's position: its pivot and centre of mass, the object's origin.</summary>
    public Vector3 Position
    {
        get => Body is not null ? Body.Position.ToV() : Transform.Position;
        set
        {
            if (!CheckFinite(value, "position")) return;
            Transform.Position = value;
            World?.MatchTransform(this);
        }
    }

    public Quaternion Rotation
    {
        get => Body is not null ? Body.Orientation.ToQ() : Transform.Rotation;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z) || !float.IsFinite(value.W))
            {
                PlatformLog.Warning($"{this}: refused a non-finite rotation.");
                return;
            }
            Transform.Rotation = value;
            World?.MatchTransform(this);
        }
    }

    /// <summary>The centre of mass in world space: the body's position.</summary>
    public Vector3 WorldCenterOfMass => Position;

    // Forces.

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!CheckFinite(force, "force") || _isKinematic) return;
        ApplyLinear(force, mode);
    }

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Transform.TransformDirection(force), mode);

    /// <summary>A torque about world axes; a velocity change adds to the angular velocity directly.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!CheckFinite(torque, "torque") || _isKinematic) return;
        ApplyAngular(torque, mode);
    }

    /// <summary>A torque about the body's local axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Transform.TransformDirection(torque), mode);

    /// <summary>A force at a world point: the linear part as <see cref="AddForce"/>, and the torque r × F in the same mode.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!CheckFinite(force, "force") || !CheckFinite(position, "force position") || _isKinematic) return;
        ApplyLinear(force, mode);
        ApplyAngular(Vector3.Cross(position - Position, force), mode);
    }

    void ApplyLinear(Vector3 f, ForceMode mode)
    {
        switch (mode)
        {
            case ForceMode.Force: PendingAcceleration += f / _mass; break;
            case ForceMode.Acceleration: PendingAcceleration += f; break;
            case ForceMode.Impulse: Velocity += f / _mass; break;
            default: Velocity += f; break;
        }
    }

    void ApplyAngular(Vector3 t, ForceMode mode)
    {
        switch (mode)
        {
            case ForceMode.Force: PendingAngularAcceleration += InverseInertia(t); break;
            case ForceMode.Acceleration: PendingAngularAcceleration += t; break;
            case ForceMode.Impulse: AngularVelocity += InverseInertia(t); break;
            default: AngularVelocity += t; break;
        }
    }

    /// <summary>I⁻¹·τ in world axes, with the inertia of the current colliders and mass.</summary>
    Vector3 InverseInertia(Vector3 torque)
    {
        World?.Flush();
        if (Body is null) return torque / _mass;
        var q = Body.Orientation;
        var local = torque.ToJ();
        local = JVector.ConjugatedTransform(in local, in q);
        var inv = Body.InverseInertia;
        local = JVector.Transform(in local, in inv);
        return JVector.Transform(in local, in q).ToV();
    }

    // World bookkeeping.

    internal void TakeStoredVelocities(out Vector3 velocity, out Vector3 angular)
    {
        velocity = _velocity;
        angular = _angularVelocity;
        _velocity = _angularVelocity = Vector3.Zero;
    }

    internal void StoreVelocities(Vector3 velocity, Vector3 angular)
    {
        _velocity = velocity;
        _angularVelocity = angular;
    }

    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    bool CheckFinite(Vector3 v, string what)
    {
        if (JitterConvert.IsFinite(v)) return true;
        PlatformLog.Warning($"{this}: refused a non-finite {what} {v}.");
        return false;
    }

    float Finite(float v, float current, string what)
    {
        if (float.IsFinite(v)) return v;
        PlatformLog.Warning($"{this}: refused a non-finite {what}; keeping {current}.");
        return current;
    }

    protected internal override void OnEnable() => PhysicsWorld.Current.AddBody(this);
    protected internal override void OnDisable() => World?.RemoveBody(this);
}
