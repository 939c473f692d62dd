using System.Numerics;
using Engine.Platform;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// A collision shape on an object. A solid collider belongs to the nearest <see cref="Rigidbody"/> at or above its
/// object (re-evaluated when parents change or a body is added or removed); without one it is static and follows
/// its transform. A trigger never takes part in contact solving: it reports overlaps through
/// <see cref="ITriggerHandler"/> and follows its transform, also under a moving body.
/// </summary>
public abstract class Collider : Component
{
    bool _isTrigger;
    PhysicsMaterial? _material;

    internal PhysicsWorld? World;
    internal int Id;
    internal bool Dirty;
    internal Rigidbody? Attached;      // the body this collider belongs to (bookkeeping, triggers included)
    internal RigidBody? Host;          // the Jitter body holding the shapes
    internal bool OwnsHost;            // Host is this collider's own static body
    internal readonly List<RigidBodyShape> Shapes = new(1);
    internal ShapeKey? StoredShape;    // the key of the one shape when it came from the world's store
    internal Vector3 HostPos;          // pose last given to an own host
    internal Quaternion HostRot;

    /// <summary>Only overlaps are reported; nothing collides with a trigger.</summary>
    [TemplateField]
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger != value) { _isTrigger = value; MarkChanged(); } }
    }

    /// <summary>Friction and bounciness; null means the default material.</summary>
    [TemplateField]
    public PhysicsMaterial? Material
    {
        get => _material;
        set { _material = value; MarkChanged(); }
    }

    internal PhysicsMaterial EffectiveMaterial => _material ?? PhysicsMaterial.Default;

    /// <summary>The body this collider belongs to, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            World?.Flush();
            return Attached.OrNull();
        }
    }

    /// <summary>World-space bounds from the current transforms; empty while the collider is disabled.</summary>
    public Bounds Bounds
    {
        get
        {
            if (World is null) return default;
            World.Flush();
            if (Host is null || Shapes.Count == 0) return default;
            var frame = OwnsHost ? Transform : Attached!.Transform;
            var pos = frame.Position.ToJ();
            var rot = frame.Rotation.ToJ();
            JBoundingBox total = default;
            for (int i = 0; i < Shapes.Count; i++)
            {
                Shapes[i].CalculateBoundingBox(in rot, in pos, out var box);
                total = i == 0 ? box : JBoundingBox.CreateMerged(in total, in box);
            }
            return Bounds.FromMinMax(total.Min.ToV(), total.Max.ToV());
        }
    }

    /// <summary>
    /// The one primitive shape of this collider in the frame of the host, which the world makes or hands back from
    /// its store; null for a collider that builds its own shapes. <paramref name="toHost"/> maps collider space
    /// (scale included) into the host frame.
    /// </summary>
    internal virtual ShapeKey? Primitive(in Matrix4x4 toHost) => null;

    /// <summary>Builds the shapes of a collider without a <see cref="Primitive"/>, in the frame of the host.</summary>
    internal virtual void BuildShapes(List<RigidBodyShape> shapes, in Matrix4x4 toHost) { }

    /// <summary>Re-attaches the collider with its new values at the next physics update.</summary>
    protected void MarkChanged() => World?.MarkDirty(this);

    protected internal override void OnEnable() => PhysicsWorld.Current.Register(this);
    protected internal override void OnDisable() => World?.Unregister(this);

    // Shape helpers for the primitive colliders.

    internal static Vector3 ScaleOf(in Matrix4x4 m) =>
        new(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length());

    internal static float Positive(float v, string what, Collider c)
    {
        if (v > 1e-5f && float.IsFinite(v)) return v;
        PlatformLog.Warning($"{c}: {what} must be above zero; using 0.01.");
        return 0.01f;
    }
}
