using System.Numerics;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// GPU meshes of the primitive shapes, in raylib's axes, kept lean: coins, wheels and balls are small on screen
/// and many, so a cylinder is one band of sides with flat caps and a sphere has few rings.
/// </summary>
internal static class PrimitiveMeshes
{
    public const int CylinderSlices = 20, SphereRings = 10, SphereSlices = 16, ConeSlices = 16;

    /// <summary>An upright cylinder centred on the origin: one ring of side quads and a fan at each end.</summary>
    public static unsafe Raylib_cs.Mesh Cylinder(float radius, float height, int slices)
    {
        int sideVerts = (slices + 1) * 2, capVerts = slices;
        int vertexCount = sideVerts + capVerts * 2;
        int triangles = slices * 2 + (slices - 2) * 2;
        var mesh = new Raylib_cs.Mesh { VertexCount = vertexCount, TriangleCount = triangles };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(vertexCount * 2 * sizeof(float)));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(triangles * 3 * sizeof(ushort)));
        float half = height * 0.5f;
        int v = 0;
        void Put(Raylib_cs.Mesh m, Vector3 p, Vector3 n, float u, float t)
        {
            m.Vertices[v * 3] = p.X; m.Vertices[v * 3 + 1] = p.Y; m.Vertices[v * 3 + 2] = p.Z;
            m.Normals[v * 3] = n.X; m.Normals[v * 3 + 1] = n.Y; m.Normals[v * 3 + 2] = n.Z;
            m.TexCoords[v * 2] = u; m.TexCoords[v * 2 + 1] = t;
            v++;
        }
        for (int i = 0; i <= slices; i++)
        {
            float a = i * MathF.Tau / slices;
            var n = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            Put(mesh, n * radius + new Vector3(0, -half, 0), n, (float)i / slices, 1);
            Put(mesh, n * radius + new Vector3(0, half, 0), n, (float)i / slices, 0);
        }
        int top = v;
        for (int i = 0; i < slices; i++)
        {
            float a = i * MathF.Tau / slices;
            float x = MathF.Sin(a), z = MathF.Cos(a);
            Put(mesh, new Vector3(x * radius, half, z * radius), Vector3.UnitY, 0.5f + x * 0.5f, 0.5f - z * 0.5f);
        }
        int bottom = v;
        for (int i = 0; i < slices; i++)
        {
            float a = i * MathF.Tau / slices;
            float x = MathF.Sin(a), z = MathF.Cos(a);
            Put(mesh, new Vector3(x * radius, -half, z * radius), -Vector3.UnitY, 0.5f + x * 0.5f, 0.5f + z * 0.5f);
        }
        int k = 0;
        void Tri(Raylib_cs.Mesh m, int a, int b, int c)
        {
            m.Indices[k++] = (ushort)a; m.Indices[k++] = (ushort)b; m.Indices[k++] = (ushort)c;
        }
        // Counter-clockwise seen from outside, as raylib culls.
        for (int i = 0; i < slices; i++)
        {
            int b0 = i * 2, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            Tri(mesh, b0, b1, t1);
            Tri(mesh, b0, t1, t0);
        }
        for (int i = 1; i < slices - 1; i++)
        {
            Tri(mesh, top, top + i, top + i + 1);
            Tri(mesh, bottom, bottom + i + 1, bottom + i);
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
