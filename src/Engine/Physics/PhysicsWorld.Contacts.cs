using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Platform;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

internal sealed partial class PhysicsWorld
{
    /// <summary>
    /// Stamp is the scan that last saw the pair; A and B are set once, when the pair is added.
    /// </summary>
    struct Pair
    {
        public Collider A, B;
        public int Stamp;
    }

    /// <summary>
    /// The order of the values is also the order of delivery, because EventOrder compares kinds
    /// first.
    /// </summary>
    enum EventKind : byte { CollisionEnter, CollisionExit, TriggerEnter, TriggerExit }

    struct PendingEvent
    {
        public EventKind Kind;
        public Collider A, B;
        public Vector3 VelocityA, VelocityB;
        /// <summary>
        /// A range and not a copy, so sorting the events leaves it valid; exits keep 0, 0 and carry
        /// no points.
        /// </summary>
        public int First, Count; // contact points in _points, normals toward A
    }

    // Touching collider pairs, keyed by their ids; a pair not seen in a step has ended. Sized for a busy level at
    // once, so they do not grow (garbage) in play.
    readonly Dictionary<long, Pair> _contacts = new(512);
    readonly Dictionary<long, Pair> _overlaps = new(256);
    readonly List<long> _ended = new(64);
    readonly List<PendingEvent> _events = new(256);
    readonly List<ContactPoint> _points = new(512);
    readonly List<IDynamicTreeProxy> _candidates = new(64);
    readonly List<ICollisionHandler> _collisionHandlers = new();
    readonly List<ITriggerHandler> _triggerHandlers = new();
    readonly Collision _collision = new();
    int _stamp;

    static readonly Comparison<PendingEvent> EventOrder = static (x, y) =>
    {
        int kind = ((byte)x.Kind).CompareTo((byte)y.Kind); // as bytes: an enum's CompareTo boxes
        return kind != 0 ? kind : PairKey(x.A.Id, x.B.Id).CompareTo(PairKey(y.A.Id, y.B.Id));
    };

    /// <summary>
    /// Gives the same key for either argument order, with the smaller id in the upper half: (7, 3)
    /// and (3, 7) both give 3 · 2^32 + 7. The uint cast keeps the lower id from spilling sign bits
    /// into the upper half.
    /// </summary>
    static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    // A contact counts while it is valid, and also when the step's solve used it though the bodies parted again
    // within the step (a fast bounce): such a meeting is never valid at the end of a step.
    static uint TouchingContacts(ref ContactData cd) =>
        (cd.UsageMask | (cd.UsageMask >> 4)) & ContactData.MaskContactAll;

    void ScanContacts()
    {
        _stamp++;
        for (int i = 0; i < _bodies.Count; i++)
        {
            foreach (var arbiter in _bodies[i].Body!.Contacts)
            {
                ref var cd = ref arbiter.Handle.Data;
                uint touching = TouchingContacts(ref cd);
                if (touching == 0) continue;
                if (!_owners.TryGetValue(cd.Key.Key1, out var a) || !_owners.TryGetValue(cd.Key.Key2, out var b)) continue;
                if (a.Host != arbiter.Body1) (a, b) = (b, a);
                ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_contacts, PairKey(a.Id, b.Id), out bool exists);
                if (exists && pair.Stamp == _stamp) continue;
                pair.Stamp = _stamp;
                if (exists) continue;
                pair.A = a;
                pair.B = b;
                QueueContactEnter(a, b, arbiter, ref cd, touching);
            }
        }
        EndStale(_contacts, EventKind.CollisionExit);
    }

    void QueueContactEnter(Collider a, Collider b, Arbiter arbiter, ref ContactData cd, uint touching)
    {
        int first = _points.Count;
        var p1 = arbiter.Body1.Position;
        var p2 = arbiter.Body2.Position;
        for (int i = 0; i < 4; i++)
        {
            if ((touching & (1u << i)) == 0) continue;
            ref var c = ref ContactAt(ref cd, i);
            var point = ((p1 + c.RelativePosition1).ToV() + (p2 + c.RelativePosition2).ToV()) * 0.5f;
            // Jitter's normal pushes body 2 away from body 1; A is on body 1.
            _points.Add(new ContactPoint(point, -c.Normal.ToV()));
        }
        _events.Add(new PendingEvent
        {
            Kind = EventKind.CollisionEnter, A = a, B = b,
            VelocityA = a.Attached?.StepVelocity ?? Vector3.Zero,
            VelocityB = b.Attached?.StepVelocity ?? Vector3.Zero,
            First = first, Count = _points.Count - first,
        });
    }

    static ref ContactData.Contact ContactAt(ref ContactData cd, int i)
    {
        switch (i)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    /// <summary>
    /// Queues an exit for each pair the current scan did not stamp, then removes it. Velocities are
    /// read from the bodies now, unlike an enter, which uses StepVelocity; a collider without a
    /// body counts as zero.
    /// </summary>
    void EndStale(Dictionary<long, Pair> pairs, EventKind exit)
    {
        _ended.Clear();
        foreach (var (key, pair) in pairs)
        {
            if (pair.Stamp == _stamp) continue;
            _ended.Add(key);
            _events.Add(new PendingEvent
            {
                Kind = exit, A = pair.A, B = pair.B,
                VelocityA = pair.A.Attached?.Body is { } ja ? ja.Velocity.ToV() : Vector3.Zero,
                VelocityB = pair.B.Attached?.Body is { } jb ? jb.Velocity.ToV() : Vector3.Zero,
            });
        }
        foreach (var key in _ended) pairs.Remove(key);
        _ended.Clear();
    }

    /// <summary>Forgets a removed collider's pairs without callbacks.</summary>
    void DropPairs(Collider c)
    {
        DropPairs(_contacts, c);
        DropPairs(_overlaps, c);
    }

    void DropPairs(Dictionary<long, Pair> pairs, Collider c)
    {
        _ended.Clear();
        foreach (var (key, pair) in pairs)
            if (pair.A == c || pair.B == c) _ended.Add(key);
        foreach (var key in _ended) pairs.Remove(key);
        _ended.Clear();
    }

    // Triggers: kept out of the solver, so overlaps are tested here, after bodies have moved.

    void ScanTriggers()
    {
        for (int i = 0; i < _triggers.Count; i++)
        {
            var t = _triggers[i];
            if (t.Shapes.Count == 0) continue;
            // One box around all the trigger's shapes gives a single tree query; the candidates
            // are only near, and Overlaps decides.
            var box = t.Shapes[0].WorldBoundingBox;
            for (int s = 1; s < t.Shapes.Count; s++)
            {
                var other = t.Shapes[s].WorldBoundingBox;
                box = JBoundingBox.CreateMerged(in box, in other);
            }
            _candidates.Clear();
            Jitter.DynamicTree.Query(_candidates, in box);
            for (int k = 0; k < _candidates.Count; k++)
            {
                if (_candidates[k] is not RigidBodyShape shape || !_owners.TryGetValue(shape.ShapeId, out var o)) continue;
                if (o == t || (o.IsTrigger && o.Id < t.Id)) continue; // a trigger pair is tested from its lower id
                var rbT = t.Attached;
                var rbO = o.Attached;
                // Skips two static colliders and two colliders of the same body.
                if ((rbT is null && rbO is null) || rbT == rbO) continue;
                if (!LayersCollide(t.SceneObject.Layer, o.SceneObject.Layer)) continue;
                long key = PairKey(t.Id, o.Id);
                // Another shape of the same collider has already proved the overlap in this scan.
                // A pair from an earlier scan has an older stamp and is tested again, so one that
                // has separated, or whose layers no longer collide, gets its exit from EndStale.
                if (_overlaps.TryGetValue(key, out var seen) && seen.Stamp == _stamp) continue;
                if (!Overlaps(t, shape)) continue;
                ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_overlaps, key, out bool exists);
                pair.Stamp = _stamp;
                if (exists) continue;
                pair.A = t;
                pair.B = o;
                _events.Add(new PendingEvent { Kind = EventKind.TriggerEnter, A = t, B = o });
            }
        }
        _candidates.Clear();
        EndStale(_overlaps, EventKind.TriggerExit);
    }

    /// <summary>
    /// True as soon as one of the trigger's shapes overlaps the given shape, each side posed by its
    /// host body.
    /// </summary>
    static bool Overlaps(Collider trigger, RigidBodyShape other)
    {
        var hostB = other.RigidBody;
        var ob = hostB.Orientation;
        var pb = hostB.Position;
        var oa = trigger.Host!.Orientation;
        var pa = trigger.Host.Position;
        for (int i = 0; i < trigger.Shapes.Count; i++)
        {
            var shape = trigger.Shapes[i];
            if (NarrowPhase.Overlap(in shape, in other, in oa, in ob, in pa, in pb)) return true;
        }
        return false;
    }

    // Dispatch, after the step: handlers may change motion types, add bodies and destroy objects.

    public void Dispatch()
    {
        // Jitter hands a body's contacts over in no fixed order: events go out by kind and collider pair, so the
        // handlers (and the pushes they give) run in the same order on every run.
        if (_events.Count > 1) _events.Sort(EventOrder);
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            // A handler of an earlier event may have destroyed either collider.
            if (EngineObject.IsNone(e.A) || EngineObject.IsNone(e.B)) continue;
            switch (e.Kind)
            {
                case EventKind.CollisionEnter:
                case EventKind.CollisionExit:
                {
                    bool enter = e.Kind == EventKind.CollisionEnter;
                    var contacts = CollectionsMarshal.AsSpan(_points).Slice(e.First, e.Count);
                    // Each side gets the other's velocity minus its own: with A at rest and B
                    // falling at 5, A sees (0, -5, 0) and B sees (0, 5, 0).
                    _collision.Set(e.A, e.B, e.VelocityB - e.VelocityA, contacts, flipNormals: false);
                    SendCollision(e.A, enter);
                    if (EngineObject.IsNone(e.A) || EngineObject.IsNone(e.B)) break;
                    // The one Collision instance is refilled for the other side, with normals
                    // reversed to point toward B. The span is taken anew because handlers have run
                    // since the first one.
                    _collision.Set(e.B, e.A, e.VelocityA - e.VelocityB, CollectionsMarshal.AsSpan(_points).Slice(e.First, e.Count), flipNormals: true);
                    SendCollision(e.B, enter);
                    break;
                }
                default:
                {
                    bool enter = e.Kind == EventKind.TriggerEnter;
                    SendTrigger(e.A, e.B, enter);
                    if (EngineObject.IsNone(e.A) || EngineObject.IsNone(e.B)) break;
                    SendTrigger(e.B, e.A, enter);
                    break;
                }
            }
        }
        _events.Clear();
        // Cleared together with the events, whose First indexes into this list.
        _points.Clear();
    }

    void SendCollision(Collider receiver, bool enter)
    {
        SendCollision(receiver.SceneObject, enter);
        var rb = receiver.Attached;
        // The body's object is told as well, unless it is the collider's own object, whose
        // handlers would then run twice. The body is checked after the first call, which may have
        // destroyed it.
        if (rb is not null && rb.IsAlive && rb.SceneObject != receiver.SceneObject) SendCollision(rb.SceneObject, enter);
    }

    void SendCollision(SceneObject obj, bool enter)
    {
        if (obj.DestroyRequested) return;
        _collisionHandlers.Clear();
        obj.GetComponents(_collisionHandlers);
        for (int i = 0; i < _collisionHandlers.Count; i++)
        {
            var h = _collisionHandlers[i];
            if (h is Component comp && !comp.IsActiveAndEnabled) continue;
            var ledger = Loop.Profiler?.Ledger;
            var since = ledger is null ? default : AllocationLedger.Now;
            try
            {
                if (enter) h.OnCollisionEnter(_collision);
                else h.OnCollisionExit(_collision);
            }
            catch (Exception ex) { PlatformLog.Exception(ex, h.ToString()); }
            ledger?.Charge(enter ? "OnCollisionEnter" : "OnCollisionExit", h.GetType(), since);
        }
        _collisionHandlers.Clear();
    }

    void SendTrigger(Collider receiver, Collider other, bool enter)
    {
        SendTrigger(receiver.SceneObject, other, enter);
        var rb = receiver.Attached;
        if (rb is not null && rb.IsAlive && rb.SceneObject != receiver.SceneObject) SendTrigger(rb.SceneObject, other, enter);
    }

    void SendTrigger(SceneObject obj, Collider other, bool enter)
    {
        if (obj.DestroyRequested) return;
        _triggerHandlers.Clear();
        obj.GetComponents(_triggerHandlers);
        for (int i = 0; i < _triggerHandlers.Count; i++)
        {
            var h = _triggerHandlers[i];
            if (h is Component comp && !comp.IsActiveAndEnabled) continue;
            var ledger = Loop.Profiler?.Ledger;
            var since = ledger is null ? default : AllocationLedger.Now;
            try
            {
                if (enter) h.OnTriggerEnter(other);
                else h.OnTriggerExit(other);
            }
            catch (Exception ex) { PlatformLog.Exception(ex, h.ToString()); }
            ledger?.Charge(enter ? "OnTriggerEnter" : "OnTriggerExit", h.GetType(), since);
        }
        _triggerHandlers.Clear();
    }
}
