using System.Numerics;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// The state of one camera's pass while it renders: the camera, its axes in world space for camera-facing
/// geometry, and the lit shader's per-material uniforms (set only when they change).
/// </summary>
internal sealed unsafe class RenderContext
{
    /// <summary>When set, every draw of every pass is also written here (benchmarks).</summary>
    internal static RenderRecording? Recording;

    public Camera Camera = null!;
    public Vector3 CameraPosition, CameraRight, CameraUp, CameraForward;
    bool _fogOn;

    public void Begin(Camera camera)
    {
        Camera = camera;
        var t = camera.Transform;
        CameraPosition = t.Position;
        var rot = t.Rotation;
        CameraRight = Vector3.Transform(Mathx.Right, rot);
        CameraUp = Vector3.Transform(Mathx.Up, rot);
        CameraForward = Vector3.Transform(Mathx.Forward, rot);
        SetFrameUniforms();
    }

    void SetFrameUniforms()
    {
        var sun = RenderWorld.Of(EngineLoop.Current).Sun;
        var dir = Vector3.Normalize(sun is not null ? GlSpace.Point(sun.Transform.Forward) : new Vector3(0, -1, 0));
        var lightColor = sun is not null ? Rgb(sun.Color) * sun.Intensity : Vector3.Zero;
        var ambient = Rgb(RenderSettings.AmbientColor);
        var view = GlSpace.Point(CameraPosition);
        var fogColor = Rgb(RenderSettings.FogColor);
        var range = new Vector2(RenderSettings.FogStartDistance, RenderSettings.FogEndDistance);
        foreach (var p in GpuResources.LitPrograms)
        {
            SetVec3(p.Shader, p.Light, dir);
            SetVec3(p.Shader, p.LightColor, lightColor);
            SetVec3(p.Shader, p.Ambient, ambient);
            SetVec3(p.Shader, p.View, view);
            SetVec3(p.Shader, p.FogColor, fogColor);
            Raylib.SetShaderValue(p.Shader, p.FogRange, range, ShaderUniformDataType.Vec2);
            p.LastLighting = p.LastTile = -1;
        }
        Recording?.Add(new RenderRecording.Op
        {
            Kind = RenderRecording.Kind.Camera, Matrix = Rlgl.GetMatrixProjection(), View = Rlgl.GetMatrixModelview(),
            A = dir, B = lightColor, C = ambient, D = view, E = fogColor, Range = range,
        });
        _fogOn = RenderSettings.Fog;
    }

    static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    static void SetVec3(Shader s, int loc, Vector3 v) => Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3);

    static void SetFloat(Shader s, int loc, float v) => Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Float);

    /// <summary>
    /// Draws one GPU mesh with a material through the lit shader (lighting off for unlit materials; neither light
    /// nor fog when <paramref name="plain"/>, as for the sky). Between <see cref="BeginBatch"/> and
    /// <see cref="EndBatch"/> the mesh waits and goes out with the others of its mesh and material state.
    /// </summary>
    public void DrawMesh(Raylib_cs.Mesh mesh, Material material, Matrix4x4 model, bool plain = false)
    {
        float lighting = !plain && material.Shader == ShaderKind.Lit ? 1 : 0;
        float fogging = !plain && _fogOn && !material.IgnoreFog ? 1 : 0;
        float tile = plain ? 0f : material.WorldTile;
        var color = material.Color.ToRaylib();
        var texture = material.Texture is not null && material.Texture.TryGetGpu(out var tex) ? tex : GpuResources.White;
        if (_batching && !plain)
        {
            if (_batched == _batch.Length) Array.Resize(ref _batch, _batch.Length * 2);
            _batch[_batched++] = new Batched
            {
                Mesh = mesh, Color = color, Texture = texture, Lighting = lighting, Fogging = fogging, Tile = tile, Model = model, Order = _batched,
            };
            return;
        }
        DrawOne(mesh, color, texture, lighting, fogging, tile, model);
    }

    // The program of a draw: with fog or without, as its material state says.
    static LitProgram Program(bool instanced, float lighting, float fogging, float tile)
    {
        var p = GpuResources.LitFor(instanced, fogging > 0);
        if (lighting != p.LastLighting) { SetFloat(p.Shader, p.Lighting, lighting); p.LastLighting = lighting; }
        if (tile != p.LastTile) { SetFloat(p.Shader, p.WorldTile, tile); p.LastTile = tile; }
        return p;
    }

    void DrawOne(Raylib_cs.Mesh mesh, Raylib_cs.Color color, Texture2D texture, float lighting, float fogging, float tile, Matrix4x4 model)
    {
        var p = Program(instanced: false, lighting, fogging, tile);
        p.Material.Maps[0].Color = color;
        p.Material.Maps[0].Texture = texture;
        Raylib.DrawMesh(mesh, p.Material, model);
        Recording?.Add(new RenderRecording.Op
        {
            Kind = RenderRecording.Kind.Mesh, Mesh = mesh, Matrix = model, Color = color, Texture = texture,
            Lighting = lighting, Fogging = fogging, Tile = tile,
        });
    }

    // Opaque meshes of one pass, held so that copies of one mesh with one material state go out in one instanced draw.
    struct Batched
    {
        public Raylib_cs.Mesh Mesh;
        public Raylib_cs.Color Color;
        public Texture2D Texture;
        public float Lighting, Fogging, Tile;
        public Matrix4x4 Model;
        public int Order;

        public bool SameDraw(in Batched o) => Mesh.VaoId == o.Mesh.VaoId && Texture.Id == o.Texture.Id && Color.R == o.Color.R && Color.G == o.Color.G
            && Color.B == o.Color.B && Color.A == o.Color.A && Lighting == o.Lighting && Fogging == o.Fogging && Tile == o.Tile;
    }

    // Made once: sorting with it allocates nothing.
    static readonly Comparison<Batched> ByDraw = BatchOrder.Compare;

    static class BatchOrder
    {
        public static int Compare(Batched x, Batched y)
        {
            int c = x.Mesh.VaoId.CompareTo(y.Mesh.VaoId);
            if (c == 0) c = x.Texture.Id.CompareTo(y.Texture.Id);
            if (c == 0) c = Pack(x.Color).CompareTo(Pack(y.Color));
            if (c == 0) c = x.Lighting.CompareTo(y.Lighting);
            if (c == 0) c = x.Fogging.CompareTo(y.Fogging);
            if (c == 0) c = x.Tile.CompareTo(y.Tile);
            return c != 0 ? c : x.Order.CompareTo(y.Order);
        }

        static uint Pack(Raylib_cs.Color c) => (uint)(c.R << 24 | c.G << 16 | c.B << 8 | c.A);
    }

    Batched[] _batch = new Batched[256];
    Matrix4x4[] _transforms = new Matrix4x4[64];
    int _batched;
    bool _batching;

    /// <summary>Meshes drawn from now on wait for <see cref="EndBatch"/>.</summary>
    public void BeginBatch()
    {
        _batching = true;
        _batched = 0;
    }

    /// <summary>Draws the waiting meshes: one instanced draw per run of one mesh and material state, single ones as they are.</summary>
    public void EndBatch()
    {
        _batching = false;
        if (_batched == 0) return;
        _batch.AsSpan(0, _batched).Sort(ByDraw);
        for (int start = 0; start < _batched;)
        {
            int end = start + 1;
            while (end < _batched && _batch[end].SameDraw(_batch[start])) end++;
            ref var b = ref _batch[start];
            if (end - start == 1) DrawOne(b.Mesh, b.Color, b.Texture, b.Lighting, b.Fogging, b.Tile, b.Model);
            else DrawInstanced(start, end - start);
            start = end;
        }
        _batched = 0;
    }

    void DrawInstanced(int start, int count)
    {
        ref var b = ref _batch[start];
        var p = Program(instanced: true, b.Lighting, b.Fogging, b.Tile);
        if (_transforms.Length < count) _transforms = new Matrix4x4[Math.Max(count, _transforms.Length * 2)];
        for (int i = 0; i < count; i++) _transforms[i] = _batch[start + i].Model;
        p.Material.Maps[0].Color = b.Color;
        p.Material.Maps[0].Texture = b.Texture;
        Raylib.DrawMeshInstanced(b.Mesh, p.Material, _transforms, count);
        Recording?.AddInstanced(b.Mesh, b.Color, b.Texture, b.Lighting, b.Fogging, b.Tile, _transforms, count);
    }

    /// <summary>
    /// Starts textured quads (four vertices each; white when no texture). The texture is set before the mode, as
    /// raylib's batch keeps a texture only across quad draws.
    /// </summary>
    public static void BeginQuads(Texture? texture)
    {
        uint id = texture is not null && texture.TryGetGpu(out var tex) ? tex.Id : GpuResources.White.Id;
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
        Recording?.Add(new RenderRecording.Op { Kind = RenderRecording.Kind.BeginQuads, Texture = new Texture2D { Id = id } });
    }

    /// <summary>Starts untextured triangles (three vertices each).</summary>
    public static void BeginTriangles()
    {
        Rlgl.Begin(DrawMode.Triangles);
        Recording?.Add(RenderRecording.Kind.BeginTriangles);
    }

    public static void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
        Recording?.Add(RenderRecording.Kind.End);
    }

    public static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Raylib_cs.Color ca, Raylib_cs.Color cb, Raylib_cs.Color cc, Raylib_cs.Color cd)
    {
        Vertex(a, ca, 0, 1);
        Vertex(b, cb, 1, 1);
        Vertex(c, cc, 1, 0);
        Vertex(d, cd, 0, 0);
    }

    public static void Vertex(Vector3 world, Raylib_cs.Color color, float u = 0, float v = 0)
    {
        var p = GlSpace.Point(world);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
        Recording?.Add(new RenderRecording.Op { Kind = RenderRecording.Kind.Vertex, A = p, Color = color, U = u, V = v });
    }

    /// <summary>Makes room in the batch for <paramref name="vertices"/> more vertices.</summary>
    public static void Reserve(int vertices)
    {
        Rlgl.CheckRenderBatchLimit(vertices);
        Recording?.Add(new RenderRecording.Op { Kind = RenderRecording.Kind.Reserve, Count = vertices });
    }

    /// <summary>Sends the batch so far to the GPU.</summary>
    public static void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        Recording?.Add(RenderRecording.Kind.Flush);
    }

    /// <summary>A render state change, noted for a recording.</summary>
    public static void State(RenderRecording.Kind change)
    {
        switch (change)
        {
            case RenderRecording.Kind.DepthMaskOff: Rlgl.DisableDepthMask(); break;
            case RenderRecording.Kind.DepthMaskOn: Rlgl.EnableDepthMask(); break;
            case RenderRecording.Kind.DepthTestOff: Rlgl.DisableDepthTest(); break;
            case RenderRecording.Kind.DepthTestOn: Rlgl.EnableDepthTest(); break;
            case RenderRecording.Kind.CullingOff: Rlgl.DisableBackfaceCulling(); break;
            case RenderRecording.Kind.CullingOn: Rlgl.EnableBackfaceCulling(); break;
        }
        Recording?.Add(change);
    }
}
