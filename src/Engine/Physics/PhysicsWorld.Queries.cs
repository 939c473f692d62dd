/*
 * Answers ray casts and sphere overlaps from Jitter's dynamic tree. Each public query turns away
 * unusable input, flushes pending collider changes, and stores its layer mask and trigger choice
 * in fields that Accepts reads. Shapes found in the tree are then mapped back to colliders through
 * the owner table. A ray cast has two passes: Jitter's cast over everything but triangles, then a
 * triangle pass that must beat the first distance. The filter fields and the candidate list are
 * shared, so one query must finish before another starts.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

internal sealed partial class PhysicsWorld
{
    /// <summary>
    /// Created once in the constructor, so a cast reuses the same delegates instead of allocating
    /// new ones.
    /// </summary>
    readonly DynamicTree.RayCastFilterPre _rayPre;
    readonly DynamicTree.RayCastFilterPost _rayPost;
    /// <summary>
    /// Set by each query before it reads the tree: the filter callbacks have fixed signatures and
    /// cannot be handed the mask as an argument.
    /// </summary>
    int _queryMask;
    bool _queryTriggers;

    /// <summary>
    /// Bit n of the mask admits layer n: a mask of 5 (binary 101) admits layers 0 and 2.
    /// </summary>
    bool Accepts(Collider c) =>
        (_queryMask & (1 << c.SceneObject.Layer)) != 0 && (_queryTriggers || !c.IsTrigger);

    // Triangles are tested in TriangleHit: Jitter's own test misses rays through shared edges and vertices.
    bool RayPre(IDynamicTreeProxy proxy) => proxy is not TriangleShape && OwnerOf(proxy) is { } c && Accepts(c);

    // A ray starting inside a shape reports it at distance 0: such colliders are ignored.
    static bool RayPost(DynamicTree.RayCastResult result) => result.Lambda > 0f;

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit) =>
        Raycast(origin, direction, maxDistance, layerMask, QueriesHitTriggers, out hit);

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, out RaycastHit hit)
    {
        hit = default;
        // Written as !(x > 0) so that NaN is refused too; an infinite distance passes and is
        // clamped below.
        if (!JitterConvert.IsFinite(origin) || !JitterConvert.IsFinite(direction) || !(maxDistance > 0f)) return false;
        float length = direction.Length();
        if (length < 1e-8f) return false;
        // With a unit direction, lambda is a distance in world units: (0, 0, 5) becomes (0, 0, 1),
        // and lambda 3 means 3 units away.
        var dir = direction / length;
        Flush();
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        float maxLambda = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        Collider? collider = null;
        Vector3 normal = default;
        float distance = maxLambda;
        if (Jitter.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxLambda, _rayPre, _rayPost, out var proxy, out var n, out float lambda))
        {
            collider = OwnerOf(proxy!);
            normal = n.ToV();
            distance = lambda;
        }
        // The first pass's distance is the limit here, so a triangle replaces that hit only when
        // it is strictly nearer.
        if (TriangleHit(origin, dir, distance, out var triangle, out var tn, out float td))
        {
            collider = triangle;
            normal = tn;
            distance = td;
        }
        if (collider is null) return false;
        hit = new RaycastHit { Point = origin + dir * distance, Normal = normal, Distance = distance, Collider = collider };
        return true;
    }

    /// <summary>The nearest mesh triangle hit closer than <paramref name="limit"/>, edges and vertices included, either face.</summary>
    bool TriangleHit(Vector3 origin, Vector3 dir, float limit, out Collider? collider, out Vector3 normal, out float distance)
    {
        collider = null;
        normal = default;
        // Starts at the limit and shrinks with each accepted hit, so the nearest triangle wins
        // whatever order the tree returns them in.
        distance = limit;
        var o = origin.ToJ();
        var d = dir.ToJ();
        _candidates.Clear();
        Jitter.DynamicTree.Query(_candidates, in o, in d);
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not TriangleShape tri || !_owners.TryGetValue(tri.ShapeId, out var owner) || !Accepts(owner)) continue;
            tri.GetWorldVertices(out var a, out var b, out var c);
            if (!RayTriangle(origin, dir, a.ToV(), b.ToV(), c.ToV(), out float t) || t >= distance) continue;
            var n = Vector3.Normalize(Vector3.Cross((b - a).ToV(), (c - a).ToV()));
            // Both faces can be hit, so the normal is flipped where needed to point against the
            // ray.
            normal = Vector3.Dot(n, dir) > 0f ? -n : n;
            distance = t;
            collider = owner;
        }
        _candidates.Clear();
        return collider is not null;
    }

    /// <summary>
    /// Möller–Trumbore test; u and v are barycentric weights, with a small tolerance so a ray along
    /// a shared edge is not lost between neighbours. For a = (0,0,0), b = (1,0,0), c = (0,1,0), a
    /// ray from (0.25, 0.25, -2) along +Z gives det -1, u = v = 0.25 and t = 2.
    /// </summary>
    static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        const float eps = 1e-6f;
        t = 0f;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        // A determinant near zero means the ray is parallel to the plane or the triangle has no
        // area; dividing by it would give meaningless weights.
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < -eps || u > 1f + eps) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < -eps || u + v > 1f + eps) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t > eps;
    }

    /// <summary>
    /// Fills results from the start and returns how many were written. The search stops when the
    /// span is full, so a count equal to its length may leave out further colliders.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, Span<Collider> results, int layerMask)
    {
        if (results.Length == 0 || !JitterConvert.IsFinite(center) || !(radius >= 0f) || !float.IsFinite(radius)) return 0;
        Flush();
        _queryMask = layerMask;
        _queryTriggers = QueriesHitTriggers;
        var c = center.ToJ();
        var extent = new JVector(radius, radius, radius);
        var box = new JBoundingBox(c - extent, c + extent);
        _candidates.Clear();
        Jitter.DynamicTree.Query(_candidates, in box);
        // A zero radius is accepted and tested as a tiny sphere.
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-6f));
        var identity = JQuaternion.Identity;
        int count = 0;
        for (int i = 0; i < _candidates.Count && count < results.Length; i++)
        {
            if (_candidates[i] is not RigidBodyShape shape || !_owners.TryGetValue(shape.ShapeId, out var owner)) continue;
            // A collider can own several shapes, as a mesh does, so one already in the results is
            // skipped.
            if (!Accepts(owner) || results[..count].Contains(owner)) continue;
            var host = shape.RigidBody;
            var ob = host.Orientation;
            var pb = host.Position;
            if (NarrowPhase.Overlap(in sphere, in shape, in identity, in ob, in c, in pb)) results[count++] = owner;
        }
        _candidates.Clear();
        return count;
    }
}
