/*
 * Holds a triangle list and, when shapes are built, moves its vertices into the host's frame and
 * emits either one convex hull or a shape per triangle. Input that fails the checks leaves the
 * shape list untouched after a warning.
 */
using System.Numerics;
using Engine.Platform;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// Level geometry from a triangle list in the object's local space: a static triangle mesh, or with
/// <see cref="Convex"/> its convex hull (the only form a moving body can use).
/// </summary>
public sealed class MeshCollider : Collider
{
    Vector3[] _vertices = [];
    int[] _triangles = [];
    bool _convex;

    [TemplateField]
    public Vector3[] Vertices { get => _vertices; set { _vertices = value ?? []; MarkChanged(); } }

    /// <summary>Three vertex indices per triangle.</summary>
    [TemplateField]
    public int[] Triangles { get => _triangles; set { _triangles = value ?? []; MarkChanged(); } }

    [TemplateField]
    public bool Convex { get => _convex; set { _convex = value; MarkChanged(); } }

    /// <summary>
    /// Writes both fields before the single mark, so the new indices are not paired with the old
    /// vertices in between.
    /// </summary>
    public void SetMesh(Vector3[] vertices, int[] triangles)
    {
        _vertices = vertices ?? [];
        _triangles = triangles ?? [];
        MarkChanged();
    }

    internal override void BuildShapes(List<RigidBodyShape> shapes, in Matrix4x4 toHost)
    {
        if (_vertices.Length < 3 || _triangles.Length < 3 || _triangles.Length % 3 != 0)
        {
            PlatformLog.Warning($"{this}: the mesh needs at least one triangle (three indices each); the collider is empty.");
            return;
        }
        var verts = new JVector[_vertices.Length];
        for (int i = 0; i < verts.Length; i++) verts[i] = Vector3.Transform(_vertices[i], toHost).ToJ();
        foreach (int index in _triangles)
        {
            // As uint a negative index becomes huge, so one comparison covers both ends of the
            // range.
            if ((uint)index < (uint)verts.Length) continue;
            PlatformLog.Warning($"{this}: triangle index {index} is outside the {verts.Length} vertices; the collider is empty.");
            return;
        }

        // A trigger or a kinematic body's collider keeps its triangles unless Convex is set; only
        // a solid collider on a non-kinematic body is forced to a hull.
        bool convex = _convex || (Attached is not null && !Attached.IsKinematic && !IsTrigger);
        if (convex && !_convex)
            PlatformLog.Warning($"{this}: a moving body cannot use a concave mesh; using its convex hull.");
        if (convex)
        {
            // The hull comes from the vertices alone, including those no triangle uses.
            var hull = ShapeHelper.Tessellate(verts, 3);
            shapes.Add(new ConvexHullShape(hull));
            return;
        }
        var mesh = new TriangleMesh(verts, _triangles, ignoreDegenerated: true);
        // Counts the mesh's own triangles, since degenerate ones were left out and there may be
        // fewer than in _triangles.
        for (int i = 0; i < mesh.Indices.Length; i++) shapes.Add(new TriangleShape(mesh, i));
    }
}
