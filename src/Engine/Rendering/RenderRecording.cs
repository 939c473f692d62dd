using System.Numerics;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// What one rendered frame sent to raylib, in order: the cameras' matrices and lighting, every mesh with its
/// material state, the sky, the immediate geometry and the state changes between them. Filled while
/// <see cref="RenderContext.Recording"/> is set; a benchmark replays it with plain raylib calls to see what the
/// engine's own bookkeeping costs on top.
/// </summary>
internal sealed class RenderRecording
{
    public enum Kind : byte
    {
        Camera, ClearColor, ClearDepth, Mesh, SkyGradient, Outline, Reserve, BeginQuads, BeginTriangles, Vertex, End, Flush,
        MeshInstanced, SkyTexture, DepthMaskOff, DepthMaskOn, DepthTestOff, DepthTestOn, CullingOff, CullingOn, Projection, EndCamera,
    }

    public struct Op
    {
        public Kind Kind;
        public Raylib_cs.Mesh Mesh;
        public Matrix4x4 Matrix, View;
        public Raylib_cs.Color Color;
        public Texture2D Texture;
        public Vector3 A, B, C, D, E;
        public Vector2 Range;
        public float Lighting, Fogging, Tile, U, V;
        public int Count, First;
    }

    public readonly List<Op> Ops = new();
    /// <summary>The instances of the instanced draws, each draw's from <see cref="Op.Count"/> on (<see cref="Op.First"/>).</summary>
    public readonly List<Matrix4x4> Instances = new();

    public void AddInstanced(Raylib_cs.Mesh mesh, Raylib_cs.Color color, Texture2D texture, float lighting, float fogging, float tile, Matrix4x4[] transforms, int count)
    {
        Ops.Add(new Op
        {
            Kind = Kind.MeshInstanced, Mesh = mesh, Color = color, Texture = texture, Lighting = lighting, Fogging = fogging, Tile = tile,
            First = Instances.Count, Count = count,
        });
        for (int i = 0; i < count; i++) Instances.Add(transforms[i]);
    }

    public void Add(Kind kind) => Ops.Add(new Op { Kind = kind });
    public void Add(in Op op) => Ops.Add(op);

    public int Count(Kind kind)
    {
        int n = 0;
        foreach (var op in Ops) if (op.Kind == kind) n++;
        return n;
    }
}
