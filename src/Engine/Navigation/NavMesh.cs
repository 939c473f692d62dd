/*
 * Finds the walkable point nearest to a position by testing every triangle of the registered
 * areas. NavArea components add and remove themselves through Add and Remove, and SamplePosition
 * reads the same static list. That list belongs to one EngineLoop at a time, so all access goes
 * through Live, which throws when no loop is running.
 */
using System.Numerics;

namespace Engine;

/// <summary>The result of <see cref="NavMesh.SamplePosition"/>.</summary>
public readonly record struct NavHit(bool Hit, Vector3 Position, float Distance, int Area);

/// <summary>Queries over the enabled <see cref="NavArea"/>s of the running loop.</summary>
public static class NavMesh
{
    /// <summary>
    /// -1 has all 32 bits set, so it matches areas 0 to 31.
    /// </summary>
    public const int AllAreas = -1;

    static EngineLoop? _loop;
    static readonly List<NavArea> Areas = new();

    static List<NavArea> Live
    {
        get
        {
            var loop = EngineLoop.Current;
            // A different loop means the list holds areas of an ended one, so it is emptied before
            // use.
            if (_loop == loop) return Areas;
            _loop = loop;
            Areas.Clear();
            return Areas;
        }
    }

    internal static void Add(NavArea area) => Live.Add(area);
    internal static void Remove(NavArea area) => Live.Remove(area);

    /// <summary>
    /// The walkable point nearest to <paramref name="point"/> within <paramref name="maxDistance"/>, on polygons whose
    /// area is in <paramref name="areaMask"/>. False (and a default hit) when there is none.
    /// </summary>
    public static bool SamplePosition(Vector3 point, float maxDistance, int areaMask, out NavHit hit)
    {
        hit = default;
        // The negated comparison also rejects a NaN distance.
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(point.Z) || !(maxDistance >= 0f)) return false;
        float best = maxDistance * maxDistance;
        bool found = false;
        var areas = Live;
        for (int a = 0; a < areas.Count; a++)
        {
            var area = areas[a];
            var m = area.Transform.LocalToWorld;
            foreach (var poly in area.Polygons)
            {
                // The range check is needed because C# uses only the low five bits of the shift
                // count: area 33 would pass as area 1. A mask of 5 admits areas 0 and 2.
                if ((uint)poly.Area >= 32 || (areaMask & (1 << poly.Area)) == 0) continue;
                var pts = poly.Points;
                if (pts is null || pts.Length < 3) continue;
                var p0 = Vector3.Transform(pts[0], m);
                var prev = Vector3.Transform(pts[1], m);
                // Splits the polygon into a fan around its first point: five points give 0-1-2,
                // 0-2-3 and 0-3-4. This covers it correctly only if it is convex.
                for (int i = 2; i < pts.Length; i++)
                {
                    var next = Vector3.Transform(pts[i], m);
                    var q = ClosestOnTriangle(point, p0, prev, next);
                    float d = Vector3.DistanceSquared(point, q);
                    // A point exactly at maxDistance counts, and on a tie the later triangle wins.
                    if (d <= best)
                    {
                        best = d;
                        found = true;
                        hit = new NavHit(true, q, MathF.Sqrt(d), poly.Area);
                    }
                    prev = next;
                }
            }
        }
        return found;
    }

    /// <summary>Nearest point of triangle abc to p, by the triangle's Voronoi regions.</summary>
    internal static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a; var ac = c - a; var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        // Corners and edges are ruled out in turn, and the interior formula at the end holds only
        // once all of them have failed.
        if (d1 <= 0f && d2 <= 0f) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        float denom = va + vb + vc;
        if (MathF.Abs(denom) < 1e-20f) return a; // degenerate triangle
        // For a (0,0,0), b (4,0,0), c (0,0,4) and p (1,3,1), vb and vc are 64 and denom is 256, so
        // v and w are 0.25 and the result is (1,0,1).
        float v = vb / denom, w = vc / denom;
        return a + ab * v + ac * w;
    }
}
