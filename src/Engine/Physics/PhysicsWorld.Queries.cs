using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

internal sealed partial class PhysicsWorld
{
    readonly DynamicTree.RayCastFilterPre _rayPre;
    readonly DynamicTree.RayCastFilterPost _rayPost;
    int _queryMask;
    bool _queryTriggers;

    bool Accepts(Collider c) =>
        (_queryMask & (1 << c.SceneObject.Layer)) != 0 && (_queryTriggers || !c.IsTrigger);

    bool RayPre(IDynamicTreeProxy proxy) => OwnerOf(proxy) is { } c && Accepts(c);

    // A ray starting inside a shape reports it at distance 0: such colliders are ignored.
    static bool RayPost(DynamicTree.RayCastResult result) => result.Lambda > 0f;

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        if (!JitterConvert.IsFinite(origin) || !JitterConvert.IsFinite(direction) || !(maxDistance > 0f)) return false;
        float length = direction.Length();
        if (length < 1e-8f) return false;
        var dir = direction / length;
        Flush();
        _queryMask = layerMask;
        _queryTriggers = QueriesHitTriggers;
        float maxLambda = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        if (!Jitter.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxLambda, _rayPre, _rayPost, out var proxy, out var normal, out float lambda))
            return false;
        var collider = OwnerOf(proxy!);
        if (collider is null) return false;
        hit = new RaycastHit { Point = origin + dir * lambda, Normal = normal.ToV(), Distance = lambda, Collider = collider };
        return true;
    }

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
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-6f));
        var identity = JQuaternion.Identity;
        int count = 0;
        for (int i = 0; i < _candidates.Count && count < results.Length; i++)
        {
            if (_candidates[i] is not RigidBodyShape shape || !_owners.TryGetValue(shape.ShapeId, out var owner)) continue;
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
