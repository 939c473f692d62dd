using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Engine;

// Jitter bodies and primitive shapes are kept when their owners leave and handed out again, as making them costs
// garbage in play. A level that builds copies ahead (a copy stock) reserves what its copies will take, so those are
// made while the level is built.
internal sealed partial class PhysicsWorld
{
    // A host of more shapes (level geometry) is removed outright: taking its shapes off one by one costs more than a
    // new body.
    const int MaxParkedShapes = 8;

    // Parked bodies are static and without shapes, so they take part in no pair.
    readonly Stack<RigidBody> _parked = new();
    readonly Dictionary<ShapeKey, ShapeStock> _shapes = new();
    int _promisedBodies;

    sealed class ShapeStock
    {
        public readonly Stack<RigidBodyShape> Free = new();
        public int Promised;
    }

    internal int ParkedCount => _parked.Count;

    internal int StoredShapeCount
    {
        get
        {
            int n = 0;
            foreach (var stock in _shapes.Values) n += stock.Free.Count;
            return n;
        }
    }

    RigidBody TakeBody()
    {
        if (_promisedBodies > 0) _promisedBodies--;
        return _parked.TryPop(out var jb) ? jb : NewBody();
    }

    // Jitter grows a body's contact and connection sets, and its island's set of bodies, from nothing at its first
    // contacts: garbage in the step. A body is made with room for a few, which it keeps while parked. The sets are
    // Jitter's internal fields (version 2.13); should they be gone, bodies are made plain.
    const int RoomForContacts = 8;
    static bool _canWarm = true;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    static extern ref HashSet<Arbiter> ContactsOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    static extern ref List<RigidBody> ConnectionsOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    static extern ref HashSet<RigidBody> BodiesOf(Island island);

    RigidBody NewBody()
    {
        var jb = Jitter.CreateRigidBody();
        if (!_canWarm) return jb;
        try
        {
            ContactsOf(jb).EnsureCapacity(RoomForContacts);
            ConnectionsOf(jb).EnsureCapacity(RoomForContacts);
            BodiesOf(jb.Island).EnsureCapacity(RoomForContacts);
        }
        catch (MissingFieldException) { _canWarm = false; }
        return jb;
    }

    void Park(RigidBody jb)
    {
        if (jb.Shapes.Count > 0) { Jitter.Remove(jb); return; }
        jb.Tag = null;
        jb.MotionType = MotionType.Static;
        _parked.Push(jb);
    }

    RigidBodyShape TakeShape(in ShapeKey key)
    {
        if (!_shapes.TryGetValue(key, out var stock)) return key.Make();
        if (stock.Promised > 0) stock.Promised--;
        return stock.Free.TryPop(out var shape) ? shape : key.Make();
    }

    void ReturnShape(in ShapeKey key, RigidBodyShape shape) => StockOf(key).Free.Push(shape);

    ShapeStock StockOf(in ShapeKey key)
    {
        if (!_shapes.TryGetValue(key, out var stock)) _shapes.Add(key, stock = new ShapeStock());
        return stock;
    }

    /// <summary>
    /// Makes ready the bodies and primitive shapes that <paramref name="copies"/> copies of <paramref name="template"/>
    /// will take when they are placed (colliders disabled in the template included, as they may be enabled later).
    /// What is already parked or stored and not promised counts toward it.
    /// </summary>
    public void Reserve(SceneObject template, int copies) => Promise(template, copies);

    /// <summary>Withdraws a reservation for copies that will never be placed.</summary>
    public void Release(SceneObject template, int copies) => Promise(template, -copies);

    void Promise(SceneObject template, int copies)
    {
        if (copies == 0 || EngineObject.IsNone(template)) return;
        int bodies = 0;
        foreach (var rb in template.GetComponentsInChildren<Rigidbody>(true))
            if (rb.Enabled) bodies++;
        foreach (var c in template.GetComponentsInChildren<Collider>(true))
        {
            var rb = TemplateBody(c);
            var frame = c.IsTrigger || rb is null ? c.Transform : rb.Transform;
            if (c.IsTrigger || rb is null) bodies++;
            if (c.Primitive(ToHost(c.Transform, frame)) is not { } key) continue;
            var stock = StockOf(key);
            stock.Promised = Math.Max(0, stock.Promised + copies);
            while (stock.Free.Count < stock.Promised) stock.Free.Push(key.Make());
        }
        _promisedBodies = Math.Max(0, _promisedBodies + bodies * copies);
        while (_parked.Count < _promisedBodies)
        {
            var jb = NewBody();
            jb.MotionType = MotionType.Static;
            _parked.Push(jb);
        }
    }

    // The body a template's collider will belong to once placed: the nearest enabled one at or above it.
    static Rigidbody? TemplateBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.Enabled) return rb;
        }
        return null;
    }
}
