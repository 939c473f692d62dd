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
        DepthMaskOff, DepthMaskOn, DepthTestOff, DepthTestOn, CullingOff, CullingOn, Projection, EndCamera,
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
        public int Count;
    }

    public readonly List<Op> Ops = new();

    public void Add(Kind kind) => Ops.Add(new Op { Kind = kind });
    public void Add(in Op op) => Ops.Add(op);

    public int Count(Kind kind)
    {
        int n = 0;
        foreach (var op in Ops) if (op.Kind == kind) n++;
        return n;
    }
}
