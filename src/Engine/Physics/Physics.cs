using System.Numerics;

namespace Engine;

/// <summary>Queries and settings of the running loop's physics world.</summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = 2;
    public const int AllLayers = ~0;
    /// <summary>Every layer except "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    static PhysicsWorld World => PhysicsWorld.Current;

    /// <summary>Gravity in units per second squared, (0, −9.81, 0) by default.</summary>
    public static Vector3 Gravity { get => World.Gravity; set => World.Gravity = JitterConvert.IsFinite(value) ? value : throw new ArgumentException("Gravity must be finite.", nameof(value)); }

    /// <summary>Whether ray casts and overlap tests report triggers (true by default).</summary>
    public static bool QueriesHitTriggers { get => World.QueriesHitTriggers; set => World.QueriesHitTriggers = value; }

    /// <summary>Stops (or restores) contacts and trigger reports between two layers.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World.SetLayersCollide(layer1, layer2, !ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => !World.LayersCollide(layer1, layer2);

    /// <summary>Whether a ray hits anything; colliders that contain the origin are ignored.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.Raycast(origin, direction, maxDistance, layerMask, out _);

    /// <summary>The nearest hit of a ray; colliders that contain the origin are ignored.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.Raycast(origin, direction, maxDistance, layerMask, out hit);

    /// <summary>Whether anything lies on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers) => Linecast(start, end, out _, layerMask);

    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers)
    {
        var d = end - start;
        return World.Raycast(start, d, d.Length(), layerMask, out hit);
    }

    /// <summary>A line cast that reports triggers or passes through them, whatever <see cref="QueriesHitTriggers"/> says.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask, bool hitTriggers)
    {
        var d = end - start;
        return World.Raycast(start, d, d.Length(), layerMask, hitTriggers, out hit);
    }

    /// <summary>Fills <paramref name="results"/> with colliders touching the sphere, each once; returns how many.</summary>
    public static int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers) =>
        World.OverlapSphere(center, radius, results, layerMask);

    public static int OverlapSphere(Vector3 center, float radius, Span<Collider> results, int layerMask = AllLayers) =>
        World.OverlapSphere(center, radius, results, layerMask);
}
