/*
 * Joins the engine's scene objects to a Jitter2 world and keeps the two in step. A collider is not
 * changed in place: it is marked dirty, and Flush takes it off its host and attaches it again. The
 * host is the nearest Rigidbody's body, or a static body of the collider's own when it is a
 * trigger or has no Rigidbody above it. Flush must run before shapes or masses are relied on, so
 * Step begins with it. The shape-id map links Jitter's shapes back to colliders for filtering, and
 * the last matched poses tell moved transforms from still ones.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Platform;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// The physics of one engine loop on a Jitter2 world. Each fixed step: pending collider changes are applied,
/// bodies take their transforms' poses where those changed, continuous forces, drag and the angular cap are
/// applied, the world steps with sub-steps, dynamic bodies write their transforms (parents first), then contacts
/// and trigger overlaps are compared with the previous step. The callbacks run in the after-step phase.
/// </summary>
internal sealed partial class PhysicsWorld : IBroadPhaseFilter
{
    /// <summary>
    /// The keys are weak, so an entry does not keep its loop alive by itself, even though the world
    /// refers back to the loop. The static _latest does hold the newest world strongly.
    /// </summary>
    static readonly ConditionalWeakTable<EngineLoop, PhysicsWorld> Worlds = new();
    static PhysicsWorld? _latest;

    /// <summary>
    /// One static subscription serves every world; the handler looks up the running one, so worlds
    /// need not subscribe or unsubscribe.
    /// </summary>
    static PhysicsWorld() => Engine.Transform.ParentChanged += OnParentChanged;

    public readonly EngineLoop Loop;
    public readonly World Jitter;
    public bool QueriesHitTriggers = true;

    // Sized for a busy level at once, so they do not grow (garbage) in play.
    readonly Dictionary<ulong, Collider> _owners = new(512);
    readonly List<Rigidbody> _bodies = new(256);
    /// <summary>
    /// Colliders that sit on a static body of their own; _triggers lists those among them that were
    /// triggers when attached.
    /// </summary>
    readonly List<Collider> _ownHosted = new(256);
    readonly List<Collider> _triggers = new(64);
    readonly List<Collider> _dirty = new(256);
    readonly List<Collider> _scratchColliders = new();
    /// <summary>
    /// One row per layer, one bit per other layer. Both rows of a pair are written together, so the
    /// table stays symmetric and a test may read either side.
    /// </summary>
    readonly uint[] _layerCollides = new uint[Layers.Count];
    bool _orderDirty, _massDirty;
    int _nextId;

    PhysicsWorld(EngineLoop loop)
    {
        Loop = loop;
        // Contacts are solved in a repeatable order, so a seeded game plays the same way every run.
        Jitter = new World { AllowDeactivation = false, SubstepCount = 4, SolveMode = SolveMode.Deterministic };
        Jitter.BroadPhaseFilter = this;
        Jitter.NarrowPhaseFilter = new TriangleEdgeCollisionFilter();
        Array.Fill(_layerCollides, uint.MaxValue);
        _rayPre = RayPre;
        _rayPost = RayPost;
        loop.AddHook(FramePhase.PhysicsStep, StepFixed);
        loop.AddHook(FramePhase.AfterPhysicsStep, Dispatch);
    }

    /// <summary>The world of the running loop, made on first use; only one loop runs at a time, so the previous world is freed.</summary>
    public static PhysicsWorld Current
    {
        get
        {
            var loop = EngineLoop.Current;
            var latest = _latest;
            if (latest is not null && latest.Loop == loop) return latest;
            if (!Worlds.TryGetValue(loop, out var world))
            {
                latest?.Jitter.Dispose();
                world = new PhysicsWorld(loop);
                Worlds.Add(loop, world);
            }
            return _latest = world;
        }
    }

    /// <summary>
    /// Unlike Current this does not create a world: it gives null when no loop runs or the running
    /// loop has no world yet.
    /// </summary>
    static PhysicsWorld? Running => EngineLoop.IsRunning && _latest is not null && _latest.Loop == EngineLoop.Current ? _latest : null;

    public Vector3 Gravity { get => Jitter.Gravity.ToV(); set => Jitter.Gravity = value.ToJ(); }

    // Layers.

    public void SetLayersCollide(int a, int b, bool collide)
    {
        // The cast turns a negative index into a huge one, so a single comparison checks both ends
        // of the range.
        if ((uint)a >= Layers.Count) throw new ArgumentOutOfRangeException(nameof(a), "Layers run from 0 to 31.");
        if ((uint)b >= Layers.Count) throw new ArgumentOutOfRangeException(nameof(b), "Layers run from 0 to 31.");
        // Parting layers 2 and 5 clears bit 5 in row 2 and bit 2 in row 5; the other bits keep
        // their values.
        if (collide) { _layerCollides[a] |= 1u << b; _layerCollides[b] |= 1u << a; }
        else { _layerCollides[a] &= ~(1u << b); _layerCollides[b] &= ~(1u << a); }
    }

    public bool LayersCollide(int a, int b) => (uint)a < Layers.Count && (uint)b < Layers.Count && (_layerCollides[a] & (1u << b)) != 0;

    /// <summary>
    /// Shapes without a known collider pass, as there is no layer to test. Trigger pairs are turned
    /// away so that they are not solved as contacts; ScanTriggers deals with them after the step.
    /// </summary>
    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        var a = OwnerOf(proxyA);
        var b = OwnerOf(proxyB);
        if (a is null || b is null) return true;
        if (a.IsTrigger || b.IsTrigger) return false;
        return LayersCollide(a.SceneObject.Layer, b.SceneObject.Layer);
    }

    internal Collider? OwnerOf(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape s && _owners.TryGetValue(s.ShapeId, out var c) ? c : null;

    // Bodies.

    public void AddBody(Rigidbody rb)
    {
        // Only the pose, motion and velocities are set here; shapes and mass wait for the next
        // Flush. Body must be set by then, because FindBody passes over a Rigidbody without one,
        // and the whole subtree is marked since colliders below may now belong to this body.
        rb.World = this;
        var jb = TakeBody();
        jb.Tag = rb;
        jb.Damping = (0f, 0f);
        var t = rb.Transform;
        rb.LastPosition = t.Position;
        rb.LastRotation = t.Rotation;
        jb.Position = rb.LastPosition.ToJ();
        jb.Orientation = rb.LastRotation.ToJ();
        jb.AffectedByGravity = rb.UseGravity;
        jb.AllowedMotion = Rigidbody.ToMotionAxes(rb.Constraints);
        rb.Body = jb;
        // Taking the velocities also clears the stored copy, so they are not applied a second
        // time. They reach the body only if it is dynamic.
        rb.TakeStoredVelocities(out var v, out var w);
        if (rb.IsKinematic) jb.MotionType = MotionType.Kinematic;
        else { jb.MotionType = MotionType.Dynamic; jb.Velocity = v.ToJ(); jb.AngularVelocity = w.ToJ(); }
        rb.MassDirty = _massDirty = true;
        _bodies.Add(rb);
        _orderDirty = true;
        MarkSubtreeDirty(rb.SceneObject);
    }

    public void RemoveBody(Rigidbody rb)
    {
        var jb = rb.Body;
        if (jb is null) return;
        // Velocities are saved while the body is still held, so a body that is disabled and
        // enabled again goes on with the same motion.
        if (!rb.IsKinematic) rb.StoreVelocities(jb.Velocity.ToV(), jb.AngularVelocity.ToV());
        // Runs backwards because Detach removes the collider from this same list. Detaching cannot
        // wait for Flush: the shapes must leave the body before it is parked.
        for (int i = rb.Colliders.Count - 1; i >= 0; i--)
        {
            var c = rb.Colliders[i];
            Detach(c);
            MarkDirty(c);
        }
        MarkSubtreeDirty(rb.SceneObject); // triggers below change their attached body
        Park(jb);
        rb.Body = null;
        rb.World = null;
        _bodies.Remove(rb);
    }

    /// <summary>
    /// Reached from the IsKinematic setter once the flag has its new value. A body turned dynamic
    /// has its mass and inertia worked out again at the next Flush.
    /// </summary>
    public void OnMotionTypeChanged(Rigidbody rb)
    {
        var jb = rb.Body;
        if (jb is null) return;
        jb.Velocity = JVector.Zero;
        jb.AngularVelocity = JVector.Zero;
        jb.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (!rb.IsKinematic) rb.MassDirty = _massDirty = true;
    }

    /// <summary>Moves the body to its transform's pose at once (position and rotation writes through the body).</summary>
    public void MatchTransform(Rigidbody rb)
    {
        var jb = rb.Body;
        if (jb is null) return;
        var t = rb.Transform;
        // Recording the pose as well means PrepareBody will not take this move for a new one.
        rb.LastPosition = t.Position;
        rb.LastRotation = t.Rotation;
        jb.Position = rb.LastPosition.ToJ();
        jb.Orientation = rb.LastRotation.ToJ();
    }

    /// <summary>
    /// Climbs from the collider's own object to the root, and the nearest Rigidbody with a live
    /// body wins. One that is disabled is skipped, so its colliders pass to the next one up, or to
    /// none.
    /// </summary>
    static Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.Body is not null) return rb;
        }
        return null;
    }

    // Colliders.

    public void Register(Collider c)
    {
        // World must be set before MarkDirty, which ignores colliders that belong elsewhere.
        c.World = this;
        c.Id = ++_nextId;
        MarkDirty(c);
    }

    public void Unregister(Collider c)
    {
        // Detach comes first because it needs Attached to find the Rigidbody whose list holds this
        // collider. Leaving _dirty keeps a later Flush from handling it.
        Detach(c);
        DropPairs(c);
        if (c.Dirty) { c.Dirty = false; _dirty.Remove(c); }
        c.World = null;
        c.Attached = null;
    }

    /// <summary>
    /// The flag keeps a collider in _dirty at most once, however many changes it gets between two
    /// flushes.
    /// </summary>
    public void MarkDirty(Collider c)
    {
        if (c.Dirty || c.World != this) return;
        c.Dirty = true;
        _dirty.Add(c);
    }

    void MarkSubtreeDirty(SceneObject root)
    {
        // The list is shared to avoid garbage, and cleared again afterwards so it does not hold on
        // to dead colliders.
        _scratchColliders.Clear();
        root.GetComponentsInChildren(_scratchColliders);
        foreach (var c in _scratchColliders) MarkDirty(c);
        _scratchColliders.Clear();
    }

    static void OnParentChanged(Transform t)
    {
        var world = Running;
        if (world is null) return;
        // A new parent can change a body's depth, which body a collider belongs to and its map
        // into the host frame, so both order and shapes are renewed.
        world._orderDirty = true;
        world.MarkSubtreeDirty(t.SceneObject);
    }

    /// <summary>Applies pending collider and mass changes; queries and steps call it first.</summary>
    public void Flush()
    {
        if (_dirty.Count > 0)
        {
            // The count is read on each turn and the flag is cleared before Attach, so a collider
            // marked during this loop is still handled in the same pass.
            for (int i = 0; i < _dirty.Count; i++)
            {
                var c = _dirty[i];
                c.Dirty = false;
                if (c.World == this && c.IsAlive) Attach(c);
            }
            _dirty.Clear();
        }
        // Mass comes after the attaching, since inertia is computed from the shapes and Attach and
        // Detach themselves ask for a mass update.
        if (!_massDirty) return;
        _massDirty = false;
        foreach (var rb in _bodies)
        {
            if (!rb.MassDirty) continue;
            rb.MassDirty = false;
            UpdateMass(rb);
        }
    }

    void Attach(Collider c)
    {
        Detach(c);
        var body = FindBody(c);
        c.Attached = body;
        // A trigger below a Rigidbody still records it in Attached, but its shapes stay off that
        // body and so add nothing to its inertia.
        bool own = c.IsTrigger || body is null;
        var frame = own ? c.Transform : body!.Transform;
        var framePos = frame.Position;
        var frameRot = frame.Rotation;
        var toHost = ToHost(c.Transform, frame);
        try
        {
            // A collider that can describe itself as a primitive takes a shape by key, and the key
            // is kept so Detach can hand the shape back. Others build their own shapes.
            if (c.Primitive(toHost) is { } key)
            {
                c.Shapes.Add(TakeShape(key));
                c.StoredShape = key;
            }
            else c.BuildShapes(c.Shapes, toHost);
        }
        catch (Exception ex)
        {
            PlatformLog.Warning($"{c}: the collider shape is invalid ({ex.Message}); it is left out of physics.");
            c.Shapes.Clear();
            c.StoredShape = null;
        }
        // With no shapes there is no host either; Detach then returns early and the collider waits
        // until it is marked again.
        if (c.Shapes.Count == 0) return;

        RigidBody host;
        if (own)
        {
            host = TakeBody();
            host.Tag = c;
            host.MotionType = MotionType.Static;
            host.Position = framePos.ToJ();
            host.Orientation = frameRot.ToJ();
            c.HostPos = framePos;
            c.HostRot = frameRot;
            var m = c.EffectiveMaterial;
            host.Friction = m.Friction;
            host.Restitution = m.Bounciness;
            _ownHosted.Add(c);
            if (c.IsTrigger) _triggers.Add(c);
        }
        else
        {
            host = body!.Body!;
            body.Colliders.Add(c);
            body.MassDirty = _massDirty = true;
        }
        c.Host = host;
        c.OwnsHost = own;
        foreach (var shape in c.Shapes)
        {
            // Preserve leaves the body's mass data alone, so it is computed once in UpdateMass and
            // not for each shape added.
            host.AddShape(shape, MassInertiaUpdateMode.Preserve);
            _owners[shape.ShapeId] = c;
        }
    }

    void Detach(Collider c)
    {
        var host = c.Host;
        if (host is null) return;
        // A host with few shapes is emptied and parked for reuse. One with more is removed whole,
        // which spares taking its shapes off one by one. Shapes on a Rigidbody's body are always
        // taken off singly, because the body lives on.
        bool parkHost = c.OwnsHost && c.Shapes.Count <= MaxParkedShapes;
        foreach (var shape in c.Shapes)
        {
            _owners.Remove(shape.ShapeId);
            if (!c.OwnsHost || parkHost) host.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        }
        if (c.OwnsHost)
        {
            if (parkHost) Park(host);
            else Jitter.Remove(host);
            _ownHosted.Remove(c);
            // IsTrigger may have been switched since Attach, so the list itself is asked too.
            if (c.IsTrigger || _triggers.Contains(c)) _triggers.Remove(c);
        }
        else if (c.Attached is { } rb)
        {
            rb.Colliders.Remove(c);
            rb.MassDirty = _massDirty = true;
        }
        // The shape is given back only after it has left its host, so the next user gets it
        // unattached.
        if (c.StoredShape is { } key && c.Shapes.Count == 1) ReturnShape(key, c.Shapes[0]);
        c.StoredShape = null;
        c.Shapes.Clear();
        c.Host = null;
        c.OwnsHost = false;
    }

    /// <summary>
    /// The map from collider space (scale included) into the host frame, the host object's pose without scale.
    /// Where the host's world scale has no shear it is built from local transforms and the host's scale, so copies of
    /// one object get equal shapes whatever their pose (and shapes left by one serve the next).
    /// </summary>
    internal static Matrix4x4 ToHost(Transform collider, Transform frame)
    {
        // Matrices here act on row vectors, so the leftmost applies first: collider to world, then
        // world to host.
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(frame.Rotation) * Matrix4x4.CreateTranslation(frame.Position), out var toFrame);
        var measured = collider.LocalToWorld * toFrame;
        var local = Matrix4x4.Identity;
        // The frame must be the collider's transform or one of its ancestors; if it is the same
        // one the loop does not run and only scale remains. A child at x = 1 with scale 3 under a
        // host of scale 2 gets its origin at x = 2 and a total scale of 6.
        for (var t = collider; t != frame; t = t.Parent!)
            local *= Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        local *= Matrix4x4.CreateScale(frame.LossyScale);
        return Close(local, measured) ? local : measured;
    }

    // Equal within float noise: the turn and scale part relative to its size, the offset relative to its length.
    static bool Close(in Matrix4x4 a, in Matrix4x4 b)
    {
        // Size is at least 1, so the tolerance is never below 0.0001; with a largest entry of 50
        // it is 0.005. The negated comparison below also makes NaN count as different.
        float size = 1f;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
                size = MathF.Max(size, MathF.Abs(b[i, j]));
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
                if (!(MathF.Abs(a[i, j] - b[i, j]) <= 1e-4f * size)) return false;
        var offset = new Vector3(b.M41, b.M42, b.M43);
        return Vector3.Distance(new Vector3(a.M41, a.M42, a.M43), offset) <= 1e-4f * MathF.Max(1f, offset.Length());
    }

    void UpdateMass(Rigidbody rb)
    {
        var jb = rb.Body;
        if (jb is null) return;
        try { jb.SetMassInertia(rb.Mass); }
        catch (Exception ex)
        {
            PlatformLog.Warning($"{rb}: its colliders give no usable inertia ({ex.Message}); using a unit sphere's.");
            // A solid sphere has inertia 2/5·m·r², so with radius 1 a mass of 10 gives 4 about
            // each axis.
            var inertia = JSymmetricMatrix.CreateScale(0.4f * rb.Mass, 0.4f * rb.Mass, 0.4f * rb.Mass);
            jb.SetMassInertia(in inertia, rb.Mass, false);
        }
        // A Jitter body has one friction and one bounciness, so the first attached collider's
        // material stands for the whole body.
        var m = rb.Colliders.Count > 0 ? rb.Colliders[0].EffectiveMaterial : PhysicsMaterial.Default;
        jb.Friction = m.Friction;
        jb.Restitution = m.Bounciness;
    }

    // The step.

    void StepFixed() => Step(Loop.Clock.FixedDeltaTime);

    /// <summary>One physics step of <paramref name="dt"/> seconds; the callbacks are queued for <see cref="Dispatch"/>.</summary>
    public void Step(float dt)
    {
        // Written as a negation so that NaN is refused along with zero and negative steps.
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        Flush();
        if (_orderDirty) SortBodies();

        for (int i = 0; i < _bodies.Count; i++) PrepareBody(_bodies[i], dt);
        FollowTransforms();

        // Short steps (time nearly frozen) gain nothing from sub-steps.
        Jitter.SubstepCount = dt >= 0.008f ? 4 : 1;
        Jitter.Step(dt, false);

        // Parents go first because writing a parent's transform carries its children along; a
        // child body then sets its own world pose over that.
        for (int i = 0; i < _bodies.Count; i++) WriteBack(_bodies[i]);
        if (_moving) Loop.Activity.Report();
        _moving = false;
        // Run a second time because bodies have just moved, and triggers below them must catch up
        // before overlaps are scanned.
        FollowTransforms();
        ScanContacts();
        ScanTriggers();
    }

    void PrepareBody(Rigidbody rb, float dt)
    {
        var jb = rb.Body!;
        var t = rb.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        // An exact comparison is enough, because the stored pose was read from the transform
        // itself. Any difference means something other than the physics moved it.
        if (pos != rb.LastPosition || rot != rb.LastRotation)
        {
            jb.Position = pos.ToJ();
            jb.Orientation = rot.ToJ();
            rb.LastPosition = pos;
            rb.LastRotation = rot;
        }
        if (rb.IsKinematic)
        {
            rb.StepVelocity = Vector3.Zero;
            return;
        }
        var v = jb.Velocity.ToV() + rb.PendingAcceleration * dt;
        var w = jb.AngularVelocity.ToV() + rb.PendingAngularAcceleration * dt;
        // Cleared once used, so a continuous force acts for one step and must be added again for
        // the next.
        rb.PendingAcceleration = rb.PendingAngularAcceleration = Vector3.Zero;
        // With drag 0.5 and a step of 0.02 the speed keeps 99%. With drag 60 the factor would be
        // −0.2, and the floor of zero stops the body instead of turning it back.
        v *= MathF.Max(0f, 1f - rb.Drag * dt);
        w = Cap(w * MathF.Max(0f, 1f - rb.AngularDrag * dt), rb.MaxAngularVelocity);
        jb.Velocity = v.ToJ();
        jb.AngularVelocity = w.ToJ();
        rb.StepVelocity = jb.Velocity.ToV();
    }

    /// <summary>
    /// Shortens the vector but keeps its direction: a spin of 10 with a limit of 7 is scaled by
    /// 0.7. A zero spin is never above the limit, so there is no division by zero.
    /// </summary>
    static Vector3 Cap(Vector3 w, float max)
    {
        float sq = w.LengthSquared();
        return sq > max * max ? w * (max / MathF.Sqrt(sq)) : w;
    }

    // Bodies slower than this (units or radians a second) count as at rest for the loop's activity.
    const float MovingSpeed = 0.05f;
    bool _moving;

    void WriteBack(Rigidbody rb)
    {
        if (rb.IsKinematic) return;
        var jb = rb.Body!;
        var w = jb.AngularVelocity.ToV();
        // Capped again because the solver may have added spin in contacts after PrepareBody
        // applied the limit.
        var capped = Cap(w, rb.MaxAngularVelocity);
        if (capped != w) jb.AngularVelocity = capped.ToJ();
        if (!_moving && (jb.Velocity.LengthSquared() > MovingSpeed * MovingSpeed || capped.LengthSquared() > MovingSpeed * MovingSpeed)) _moving = true;
        var t = rb.Transform;
        t.SetPositionAndRotation(jb.Position.ToV(), jb.Orientation.ToQ());
        // Read back from the transform, not copied from the body, so rounding on the way through a
        // parent is not mistaken for a move at the next step.
        rb.LastPosition = t.Position;
        rb.LastRotation = t.Rotation;
    }

    /// <summary>Static colliders and triggers take their transforms' poses.</summary>
    void FollowTransforms()
    {
        for (int i = 0; i < _ownHosted.Count; i++)
        {
            var c = _ownHosted[i];
            var t = c.Transform;
            var pos = t.Position;
            var rot = t.Rotation;
            if (pos == c.HostPos && rot == c.HostRot) continue;
            c.HostPos = pos;
            c.HostRot = rot;
            // Host is set for everything in this list: Attach adds a collider along with its host,
            // and Detach takes it out before clearing the host.
            c.Host!.Position = pos.ToJ();
            c.Host.Orientation = rot.ToJ();
        }
    }

    static readonly Comparison<Rigidbody> ByDepth = static (a, b) => a.Depth.CompareTo(b.Depth);

    /// <summary>
    /// Depth counts all ancestors, with or without a body: a root is 0 and its grandchild 2. An
    /// ancestor therefore sorts before its descendants, which is the order the write-back needs.
    /// </summary>
    void SortBodies()
    {
        _orderDirty = false;
        foreach (var rb in _bodies)
        {
            int depth = 0;
            for (var p = rb.Transform.Parent; p is not null; p = p.Parent) depth++;
            rb.Depth = depth;
        }
        _bodies.Sort(ByDepth);
    }
}
