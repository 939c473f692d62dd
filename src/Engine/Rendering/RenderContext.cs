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
    float _lighting = -1, _fogging = -1, _worldTile = -1;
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
        var lit = GpuResources.Lit;
        var sun = RenderWorld.Of(EngineLoop.Current).Sun;
        var dir = sun is not null ? GlSpace.Point(sun.Transform.Forward) : new Vector3(0, -1, 0);
        var lightColor = sun is not null ? Rgb(sun.Color) * sun.Intensity : Vector3.Zero;
        SetVec3(lit, GpuResources.LitLight, Vector3.Normalize(dir));
        SetVec3(lit, GpuResources.LitLightColor, lightColor);
        SetVec3(lit, GpuResources.LitAmbient, Rgb(RenderSettings.AmbientColor));
        SetVec3(lit, GpuResources.LitView, GlSpace.Point(CameraPosition));
        SetVec3(lit, GpuResources.LitFogColor, Rgb(RenderSettings.FogColor));
        var range = new Vector2(RenderSettings.FogStartDistance, RenderSettings.FogEndDistance);
        Raylib.SetShaderValue(lit, GpuResources.LitFogRange, range, ShaderUniformDataType.Vec2);
        Recording?.Add(new RenderRecording.Op
        {
            Kind = RenderRecording.Kind.Camera, Matrix = Rlgl.GetMatrixProjection(), View = Rlgl.GetMatrixModelview(),
            A = Vector3.Normalize(dir), B = lightColor, C = Rgb(RenderSettings.AmbientColor), D = GlSpace.Point(CameraPosition),
            E = Rgb(RenderSettings.FogColor), Range = range,
        });
        _fogOn = RenderSettings.Fog;
        _lighting = _fogging = _worldTile = -1;
    }

    static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    static void SetVec3(Shader s, int loc, Vector3 v) => Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3);

    static void SetFloat(Shader s, int loc, float v) => Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Float);

    /// <summary>
    /// Draws one GPU mesh with a material through the lit shader (lighting off for unlit materials; neither light
    /// nor fog when <paramref name="plain"/>, as for the sky).
    /// </summary>
    public void DrawMesh(Raylib_cs.Mesh mesh, Material material, Matrix4x4 model, bool plain = false)
    {
        var lit = GpuResources.Lit;
        float lighting = !plain && material.Shader == ShaderKind.Lit ? 1 : 0;
        float fogging = !plain && _fogOn && !material.IgnoreFog ? 1 : 0;
        if (lighting != _lighting) { SetFloat(lit, GpuResources.LitLighting, lighting); _lighting = lighting; }
        if (fogging != _fogging) { SetFloat(lit, GpuResources.LitFogging, fogging); _fogging = fogging; }
        float tile = plain ? 0f : material.WorldTile;
        if (tile != _worldTile) { SetFloat(lit, GpuResources.LitWorldTile, tile); _worldTile = tile; }
        ref var m = ref GpuResources.LitMaterial;
        m.Maps[0].Color = material.Color.ToRaylib();
        m.Maps[0].Texture = material.Texture is not null && material.Texture.TryGetGpu(out var tex) ? tex : GpuResources.White;
        Raylib.DrawMesh(mesh, m, model);
        Recording?.Add(new RenderRecording.Op
        {
            Kind = RenderRecording.Kind.Mesh, Mesh = mesh, Matrix = model, Color = m.Maps[0].Color, Texture = m.Maps[0].Texture,
            Lighting = lighting, Fogging = fogging, Tile = tile,
        });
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
