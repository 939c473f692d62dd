using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Raylib_cs;

namespace PlayBench;

/// <summary>How long a shipped level's 3D frame takes through the engine, against the same frame replayed with plain Raylib-cs calls.</summary>
public sealed record RenderResult(uint Level, double EngineMs, double ReplayMs, int Meshes, int Draws, int Vertices, int Frames, double DifferentPixels)
{
    public double Ratio => ReplayMs <= 0 ? 0 : EngineMs / ReplayMs;
}

/// <summary>
/// Plays a shipped level in the window for a few seconds, then holds its state and records one frame of its render
/// passes (cameras, meshes with their material state, sky, particles, shapes and the state changes between them).
/// That frame is then drawn again and again, in alternating blocks, by the engine's render passes and by a plain
/// replay of the recording through Raylib-cs with the same shaders and uniforms; each frame timed from the start
/// of drawing to the end of the swap.
/// </summary>
static class RenderReplay
{
    const int Blocks = 10, FramesPerBlock = 20;

    public static RenderResult Run(uint id, double seconds)
    {
        using var host = new WindowHost(Options.Window());
        SceneFiles.RegisterAll(host.Loop.Scenes);
        host.Loop.Scenes.Load(0);
        using var session = new PlaySession(host.Loop, new[] { id }, seconds + 60, 1f / 60f);
        var sw = Stopwatch.StartNew();
        double startedAt = -1;
        RenderResult? result = null;
        using var measure = host.Loop.AddHook(FramePhase.Render, () =>
        {
            if (result is not null || !LevelDriver.InPlay) return;
            if (startedAt < 0) startedAt = sw.Elapsed.TotalSeconds;
            if (sw.Elapsed.TotalSeconds - startedAt < seconds) return;
            result = Measure(host.Loop, id);
            host.RequestQuit();
        }, order: int.MaxValue - 1);
        host.Run();
        return result ?? throw new InvalidOperationException($"Level {id} never reached play.");
    }

    static RenderResult Measure(EngineLoop loop, uint id)
    {
        var world = RenderWorld.Of(loop);
        var recording = new RenderRecording();
        // The host's frame in progress is shown first; the held frames follow, then a frame is begun again for the host to end.
        Raylib.EndDrawing();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        RenderContext.Recording = recording;
        try { world.RenderPasses(); }
        finally { RenderContext.Recording = null; }
        Raylib.EndDrawing();

        var material = Raylib.LoadMaterialDefault();
        var outline = Raylib.LoadMaterialDefault();
        var instanced = Raylib.LoadMaterialDefault();
        unsafe
        {
            material.Shader = GpuResources.Lit;
            outline.Shader = GpuResources.Outline;
            instanced.Shader = GpuResources.LitInstanced.Shader;
        }
        var engine = new List<double>();
        var replay = new List<double>();
        for (int i = 0; i < 3; i++) { Frame(() => world.RenderPasses()); Frame(() => Replay(recording, material, outline, instanced)); }
        // The replay must draw what the engine drew.
        var drawn = Capture(() => world.RenderPasses());
        var replayed = Capture(() => Replay(recording, material, outline, instanced));
        double different = Difference(drawn, replayed);
        Raylib.UnloadImage(drawn);
        Raylib.UnloadImage(replayed);
        for (int b = 0; b < Blocks; b++)
        {
            for (int f = 0; f < FramesPerBlock; f++) engine.Add(Frame(() => world.RenderPasses()));
            for (int f = 0; f < FramesPerBlock; f++) replay.Add(Frame(() => Replay(recording, material, outline, instanced)));
        }
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        var r = new RenderResult(id, Median(engine), Median(replay), recording.Count(RenderRecording.Kind.Mesh) + recording.Instances.Count,
            recording.Count(RenderRecording.Kind.Mesh) + recording.Count(RenderRecording.Kind.MeshInstanced),
            recording.Count(RenderRecording.Kind.Vertex), engine.Count, different);
        Console.WriteLine($"level {id}: engine {r.EngineMs:F2} ms, plain replay {r.ReplayMs:F2} ms a frame (x{r.Ratio:F2}); {r.Meshes} meshes in {r.Draws} draws, "
            + $"{r.Vertices} immediate vertices; {different:P3} of the pixels differ");
        return r;
    }

    static Image Capture(Action draw)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        draw();
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        return image;
    }

    /// <summary>The share of pixels that differ between two captures of the same size.</summary>
    static unsafe double Difference(Image a, Image b)
    {
        if (a.Width != b.Width || a.Height != b.Height || a.Format != b.Format) return 1;
        int n = a.Width * a.Height, bytes = Raylib.GetPixelDataSize(a.Width, a.Height, a.Format) / Math.Max(1, n), differ = 0;
        byte* pa = (byte*)a.Data, pb = (byte*)b.Data;
        for (int i = 0; i < n; i++)
            for (int k = 0; k < bytes; k++)
                if (pa[i * bytes + k] != pb[i * bytes + k]) { differ++; break; }
        return (double)differ / n;
    }

    static double Median(List<double> v)
    {
        var s = v.ToArray();
        Array.Sort(s);
        return s[s.Length / 2];
    }

    static double Frame(Action draw)
    {
        long t = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        draw();
        Raylib.EndDrawing();
        return Stopwatch.GetElapsedTime(t).TotalMilliseconds;
    }

    static Matrix4x4[] _transforms = new Matrix4x4[256];

    static void Replay(RenderRecording recording, Raylib_cs.Material material, Raylib_cs.Material outline, Raylib_cs.Material instanced)
    {
        var lit = GpuResources.Lit;
        float lighting = -1, fogging = -1, tile = -1, instLighting = -1, instFogging = -1, instTile = -1;
        var ops = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(recording.Ops);
        for (int i = 0; i < ops.Length; i++)
        {
            ref readonly var op = ref ops[i];
            switch (op.Kind)
            {
                case RenderRecording.Kind.ClearColor:
                    Raylib.ClearBackground(op.Color);
                    break;
                case RenderRecording.Kind.ClearDepth:
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.ColorMask(false, false, false, false);
                    Rlgl.ClearScreenBuffers();
                    Rlgl.ColorMask(true, true, true, true);
                    break;
                case RenderRecording.Kind.Camera:
                    Raylib.BeginMode3D(new Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
                    Rlgl.SetMatrixProjection(op.Matrix);
                    Rlgl.SetMatrixModelView(op.View);
                    Raylib.SetShaderValue(lit, GpuResources.LitPlain.Light, op.A, ShaderUniformDataType.Vec3);
                    Raylib.SetShaderValue(lit, GpuResources.LitPlain.LightColor, op.B, ShaderUniformDataType.Vec3);
                    Raylib.SetShaderValue(lit, GpuResources.LitPlain.Ambient, op.C, ShaderUniformDataType.Vec3);
                    Raylib.SetShaderValue(lit, GpuResources.LitPlain.View, op.D, ShaderUniformDataType.Vec3);
                    Raylib.SetShaderValue(lit, GpuResources.LitPlain.FogColor, op.E, ShaderUniformDataType.Vec3);
                    Raylib.SetShaderValue(lit, GpuResources.LitPlain.FogRange, op.Range, ShaderUniformDataType.Vec2);
                    var ip = GpuResources.LitInstanced.Shader;
                    Raylib.SetShaderValue(ip, GpuResources.LitInstanced.Light, op.A, ShaderUniformDataType.Vec3);
                    Raylib.SetShaderValue(ip, GpuResources.LitInstanced.LightColor, op.B, ShaderUniformDataType.Vec3);
                    Raylib.SetShaderValue(ip, GpuResources.LitInstanced.Ambient, op.C, ShaderUniformDataType.Vec3);
                    Raylib.SetShaderValue(ip, GpuResources.LitInstanced.View, op.D, ShaderUniformDataType.Vec3);
                    Raylib.SetShaderValue(ip, GpuResources.LitInstanced.FogColor, op.E, ShaderUniformDataType.Vec3);
                    Raylib.SetShaderValue(ip, GpuResources.LitInstanced.FogRange, op.Range, ShaderUniformDataType.Vec2);
                    lighting = fogging = tile = instLighting = instFogging = instTile = -1;
                    break;
                case RenderRecording.Kind.EndCamera:
                    Raylib.EndMode3D();
                    break;
                case RenderRecording.Kind.Projection:
                    Rlgl.SetMatrixProjection(op.Matrix);
                    break;
                case RenderRecording.Kind.Mesh:
                    if (op.Lighting != lighting) Raylib.SetShaderValue(lit, GpuResources.LitPlain.Lighting, lighting = op.Lighting, ShaderUniformDataType.Float);
                    if (op.Fogging != fogging) Raylib.SetShaderValue(lit, GpuResources.LitPlain.Fogging, fogging = op.Fogging, ShaderUniformDataType.Float);
                    if (op.Tile != tile) Raylib.SetShaderValue(lit, GpuResources.LitPlain.WorldTile, tile = op.Tile, ShaderUniformDataType.Float);
                    unsafe
                    {
                        material.Maps[0].Color = op.Color;
                        material.Maps[0].Texture = op.Texture;
                    }
                    Raylib.DrawMesh(op.Mesh, material, op.Matrix);
                    break;
                case RenderRecording.Kind.MeshInstanced:
                {
                    var p = GpuResources.LitInstanced;
                    if (op.Lighting != instLighting) Raylib.SetShaderValue(p.Shader, p.Lighting, instLighting = op.Lighting, ShaderUniformDataType.Float);
                    if (op.Fogging != instFogging) Raylib.SetShaderValue(p.Shader, p.Fogging, instFogging = op.Fogging, ShaderUniformDataType.Float);
                    if (op.Tile != instTile) Raylib.SetShaderValue(p.Shader, p.WorldTile, instTile = op.Tile, ShaderUniformDataType.Float);
                    if (_transforms.Length < op.Count) _transforms = new Matrix4x4[op.Count * 2];
                    recording.Instances.CopyTo(op.First, _transforms, 0, op.Count);
                    unsafe
                    {
                        instanced.Maps[0].Color = op.Color;
                        instanced.Maps[0].Texture = op.Texture;
                    }
                    Raylib.DrawMeshInstanced(op.Mesh, instanced, _transforms, op.Count);
                    break;
                }
                case RenderRecording.Kind.SkyGradient:
                    Raylib.SetShaderValue(GpuResources.Sky, GpuResources.SkyTop, op.A, ShaderUniformDataType.Vec3);
                    Raylib.SetShaderValue(GpuResources.Sky, GpuResources.SkyHorizon, op.B, ShaderUniformDataType.Vec3);
                    Raylib.SetShaderValue(GpuResources.Sky, GpuResources.SkyBottom, op.C, ShaderUniformDataType.Vec3);
                    Raylib.DrawMesh(GpuResources.SkyCube, GpuResources.SkyMaterial, op.Matrix);
                    break;
                case RenderRecording.Kind.Outline:
                    Raylib.SetShaderValue(GpuResources.Outline, GpuResources.OutlineWidth, op.Lighting, ShaderUniformDataType.Float);
                    unsafe { outline.Maps[0].Color = op.Color; }
                    Rlgl.SetCullFace(0);
                    Raylib.DrawMesh(op.Mesh, outline, op.Matrix);
                    Rlgl.SetCullFace(1);
                    break;
                case RenderRecording.Kind.Reserve:
                    Rlgl.CheckRenderBatchLimit(op.Count);
                    break;
                case RenderRecording.Kind.BeginQuads:
                    Rlgl.SetTexture(op.Texture.Id);
                    Rlgl.Begin(DrawMode.Quads);
                    break;
                case RenderRecording.Kind.BeginTriangles:
                    Rlgl.Begin(DrawMode.Triangles);
                    break;
                case RenderRecording.Kind.Vertex:
                    Rlgl.Color4ub(op.Color.R, op.Color.G, op.Color.B, op.Color.A);
                    Rlgl.TexCoord2f(op.U, op.V);
                    Rlgl.Vertex3f(op.A.X, op.A.Y, op.A.Z);
                    break;
                case RenderRecording.Kind.End:
                    Rlgl.End();
                    Rlgl.SetTexture(0);
                    break;
                case RenderRecording.Kind.Flush: Rlgl.DrawRenderBatchActive(); break;
                case RenderRecording.Kind.DepthMaskOff: Rlgl.DisableDepthMask(); break;
                case RenderRecording.Kind.DepthMaskOn: Rlgl.EnableDepthMask(); break;
                case RenderRecording.Kind.DepthTestOff: Rlgl.DisableDepthTest(); break;
                case RenderRecording.Kind.DepthTestOn: Rlgl.EnableDepthTest(); break;
                case RenderRecording.Kind.CullingOff: Rlgl.DisableBackfaceCulling(); break;
                case RenderRecording.Kind.CullingOn: Rlgl.EnableBackfaceCulling(); break;
            }
        }
    }
}
