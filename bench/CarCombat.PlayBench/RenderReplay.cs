/*
 * Compares the cost of drawing one held frame through the engine with that of issuing the same
 * draw calls directly. Run plays a level in a window and, after enough time in play, calls Measure
 * from a render hook; Measure records one frame, checks by pixels that the replay matches it, then
 * times both in turn. Replay walks the recorded operations in order, with LitProgram choosing the
 * shader for each lit mesh. The scratch array and the last-sent uniform values are static and
 * unguarded, so replays must run one at a time, on the thread that owns the graphics context.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Raylib_cs;

namespace PlayBench;

/// <summary>How long a shipped level's 3D frame takes through the engine, against the same frame replayed with plain Raylib-cs calls.</summary>
public sealed record RenderResult(uint Level, double EngineMs, double ReplayMs, int Meshes, int Draws, int Vertices, int Frames, double DifferentPixels,
    double EngineCpuMs = 0)
{
    /// <summary>
    /// Above 1 the engine is the slower one: 3 ms against 2 ms gives 1.5. A replay time of 0 gives
    /// 0 in place of a division by zero.
    /// </summary>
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
    /// <summary>
    /// Ten blocks of twenty give 200 timings for each side. Short alternating blocks spread a slow
    /// drift of the machine, such as a change of clock speed, over both.
    /// </summary>
    const int Blocks = 10, FramesPerBlock = 20;

    public static RenderResult Run(uint id, double seconds)
    {
        using var host = new WindowHost(Options.Window());
        SceneFiles.RegisterAll(host.Loop.Scenes);
        host.Loop.Scenes.Load(0);
        // The session counts its time from the building of the level, the wait below only from the
        // first frame in play. The extra 60 s keep the session from ending the level before it is
        // measured.
        using var session = new PlaySession(host.Loop, new[] { id }, seconds + 60, 1f / 60f);
        var sw = Stopwatch.StartNew();
        double startedAt = -1;
        RenderResult? result = null;
        // The high order puts this behind render hooks of lower order, so the host's frame is
        // already drawn when Measure closes it.
        using var measure = host.Loop.AddHook(FramePhase.Render, () =>
        {
            // Once a result exists, frames that still run before the host quits stop here.
            if (result is not null || !LevelDriver.InPlay) return;
            // Negative means play has not been seen yet. From the first frame in play the wait
            // runs on wall time.
            if (startedAt < 0) startedAt = sw.Elapsed.TotalSeconds;
            if (sw.Elapsed.TotalSeconds - startedAt < seconds) return;
            // Draws all its frames within this one hook call, so the loop does not advance
            // meanwhile and the level stays as it is.
            result = Measure(host.Loop, id);
            host.RequestQuit();
        }, order: int.MaxValue - 1);
        host.Run();
        return result ?? throw new InvalidOperationException($"Level {id} never reached play.");
    }

    /// <summary>
    /// Must be called with a frame open and leaves one open again, since the host ends the frame
    /// after the hook returns.
    /// </summary>
    static RenderResult Measure(EngineLoop loop, uint id)
    {
        var world = RenderWorld.Of(loop);
        var recording = new RenderRecording();
        // The host's frame in progress is shown first; the held frames follow, then a frame is begun again for the host to end.
        Raylib.EndDrawing();
        Raylib.BeginDrawing();
        FrameClear.All(Raylib_cs.Color.Black);
        // Recording is on for this one frame. It has to be off again before the timed frames, or
        // the engine would pay for recording and add to the list that Replay reads.
        RenderContext.Recording = recording;
        try { world.RenderPasses(); }
        finally { RenderContext.Recording = null; }
        Raylib.EndDrawing();

        // A default material brings the map array that Replay writes colour and texture into; only
        // its shader is exchanged.
        var outline = Raylib.LoadMaterialDefault();
        var sky = Raylib.LoadMaterialDefault();
        unsafe
        {
            outline.Shader = GpuResources.Outline;
            sky.Shader = GpuResources.SkyTexture;
        }
        // One material per lit program (plain, instanced, each without fog and with it).
        var lit = new Raylib_cs.Material[GpuResources.LitPrograms.Length];
        // Kept in the order of LitPrograms, because LitProgram returns one index that serves for
        // both.
        for (int i = 0; i < lit.Length; i++)
        {
            lit[i] = Raylib.LoadMaterialDefault();
            unsafe { lit[i].Shader = GpuResources.LitPrograms[i].Shader; }
        }
        var materials = new ReplayMaterials(lit, outline, sky);
        var engine = new List<double>();
        var replay = new List<double>();
        // Three untimed frames of each side, so that first-use costs such as compilation and the
        // growth of buffers fall outside the timings.
        for (int i = 0; i < 3; i++) { Frame(() => world.RenderPasses()); Frame(() => Replay(recording, materials)); }
        // The replay must draw what the engine drew.
        var drawn = Capture(() => world.RenderPasses());
        var replayed = Capture(() => Replay(recording, materials));
        double different = Difference(drawn, replayed);
        // The pixels live in native memory, which the garbage collector does not free.
        Raylib.UnloadImage(drawn);
        Raylib.UnloadImage(replayed);
        // Processor time of the engine's frames, every thread of the process (the rasteriser's too).
        var cpu = TimeSpan.Zero;
        for (int b = 0; b < Blocks; b++)
        {
            // Read around the engine's frames only, and around a whole block, as processor time
            // can be too coarse a clock for a single frame.
            var before = Process.GetCurrentProcess().TotalProcessorTime;
            for (int f = 0; f < FramesPerBlock; f++) engine.Add(Frame(() => world.RenderPasses()));
            cpu += Process.GetCurrentProcess().TotalProcessorTime - before;
            for (int f = 0; f < FramesPerBlock; f++) replay.Add(Frame(() => Replay(recording, materials)));
        }
        Raylib.BeginDrawing();
        FrameClear.All(Raylib_cs.Color.Black);
        // An instanced draw counts once among the draws but with all its instances among the
        // meshes: 10 single meshes and one draw of 50 give 60 meshes in 11 draws.
        var r = new RenderResult(id, Median(engine), Median(replay), recording.Count(RenderRecording.Kind.Mesh) + recording.Instances.Count,
            recording.Count(RenderRecording.Kind.Mesh) + recording.Count(RenderRecording.Kind.MeshInstanced),
            recording.Count(RenderRecording.Kind.Vertex), engine.Count, different, cpu.TotalMilliseconds / engine.Count);
        Console.WriteLine($"level {id}: engine {r.EngineMs:F2} ms ({r.EngineCpuMs:F2} ms of processor time), plain replay {r.ReplayMs:F2} ms a frame (x{r.Ratio:F2}); {r.Meshes} meshes in {r.Draws} draws, "
            + $"{r.Vertices} immediate vertices; {different:P3} of the pixels differ");
        return r;
    }

    /// <summary>
    /// Draws one frame and returns its pixels; the caller has to unload the image.
    /// </summary>
    static Image Capture(Action draw)
    {
        Raylib.BeginDrawing();
        FrameClear.All(Raylib_cs.Color.Black);
        draw();
        // Immediate vertices wait in a batch, so they are drawn now or they would be missing from
        // the image.
        Rlgl.DrawRenderBatchActive();
        // Read before the swap, while the back buffer still holds this frame.
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        return image;
    }

    /// <summary>The share of pixels that differ between two captures of the same size.</summary>
    static unsafe double Difference(Image a, Image b)
    {
        // Captures of unlike size or format cannot be compared byte by byte and count as wholly
        // different.
        if (a.Width != b.Width || a.Height != b.Height || a.Format != b.Format) return 1;
        // Bytes per pixel come from the size of the whole image: 1280 by 720 at 3,686,400 bytes
        // gives 4.
        int n = a.Width * a.Height, bytes = Raylib.GetPixelDataSize(a.Width, a.Height, a.Format) / Math.Max(1, n), differ = 0;
        byte* pa = (byte*)a.Data, pb = (byte*)b.Data;
        // The comparison is exact, and the break makes a pixel count once however many of its
        // bytes differ.
        for (int i = 0; i < n; i++)
            for (int k = 0; k < bytes; k++)
                if (pa[i * bytes + k] != pb[i * bytes + k]) { differ++; break; }
        return (double)differ / n;
    }

    /// <summary>
    /// Sorts a copy, so the caller's list keeps its order. With an even count it takes the upper of
    /// the two middle values: of 200 timings, the 101st smallest. An empty list throws.
    /// </summary>
    static double Median(List<double> v)
    {
        var s = v.ToArray();
        Array.Sort(s);
        return s[s.Length / 2];
    }

    /// <summary>
    /// Clear and swap are inside the time on both sides alike, so only the draw action sets them
    /// apart.
    /// </summary>
    static double Frame(Action draw)
    {
        long t = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        FrameClear.All(Raylib_cs.Color.Black);
        draw();
        Raylib.EndDrawing();
        return Stopwatch.GetElapsedTime(t).TotalMilliseconds;
    }

    /// <summary>
    /// Scratch space for instance matrices, kept between draws so that timed frames stop allocating
    /// once it is large enough. Matrices of earlier draws may remain past the current count, so the
    /// count must go with it.
    /// </summary>
    static Matrix4x4[] _transforms = new Matrix4x4[256];

    sealed record ReplayMaterials(Raylib_cs.Material[] Lit, Raylib_cs.Material Outline, Raylib_cs.Material Sky);

    // The lit program of a draw and its material, with the per-draw uniforms set when they changed.
    static int LitProgram(bool instanced, float fogging, float lighting, float tile, float[] lastLighting, float[] lastTile)
    {
        var programs = GpuResources.LitPrograms;
        // Only the sign of the fogging value matters: 0 picks a program without fog, 0.3 one with
        // it. The search ends on a match alone, so LitPrograms must hold a program for each
        // pairing that is drawn.
        int i = 0;
        while (programs[i].Instanced != instanced || programs[i].Fog != fogging > 0) i++;
        var p = programs[i];
        // A uniform keeps its value in its program, so it is sent only when it differs from the
        // last one; the assignment inside the call stores the new value as it is sent.
        if (lighting != lastLighting[i]) Raylib.SetShaderValue(p.Shader, p.Lighting, lastLighting[i] = lighting, ShaderUniformDataType.Float);
        if (tile != lastTile[i]) Raylib.SetShaderValue(p.Shader, p.WorldTile, lastTile[i] = tile, ShaderUniformDataType.Float);
        return i;
    }

    /// <summary>
    /// One slot per lit program, at its index in LitPrograms. A fifth program would need longer
    /// arrays.
    /// </summary>
    static readonly float[] _lastLighting = new float[4], _lastTile = new float[4];

    /// <summary>
    /// Issues the recorded operations in their order, which has to be kept: a state change applies
    /// to every draw after it until the next change.
    /// </summary>
    static void Replay(RenderRecording recording, ReplayMaterials materials)
    {
        var outline = materials.Outline;
        // A span over the list's own storage, read by reference, spares a copy of each operation
        // and keeps the loop's own cost low. The list must not grow while the span is in use.
        var ops = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(recording.Ops);
        for (int i = 0; i < ops.Length; i++)
        {
            ref readonly var op = ref ops[i];
            switch (op.Kind)
            {
                case RenderRecording.Kind.ClearColor:
                    FrameClear.All(op.Color);
                    break;
                case RenderRecording.Kind.ClearDepth:
                    FrameClear.Depth();
                    break;
                case RenderRecording.Kind.Camera:
                    // The camera given here is only a way into 3D mode, which sets its own
                    // matrices. The two calls after it put the recorded ones in their place, so
                    // they must come second.
                    Raylib.BeginMode3D(new Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
                    Rlgl.SetMatrixProjection(op.Matrix);
                    Rlgl.SetMatrixModelView(op.View);
                    // Sent to every lit program, since the draws that follow may use any of them.
                    foreach (var p in GpuResources.LitPrograms)
                    {
                        Raylib.SetShaderValue(p.Shader, p.Light, op.A, ShaderUniformDataType.Vec3);
                        Raylib.SetShaderValue(p.Shader, p.LightColor, op.B, ShaderUniformDataType.Vec3);
                        Raylib.SetShaderValue(p.Shader, p.Ambient, op.C, ShaderUniformDataType.Vec3);
                        Raylib.SetShaderValue(p.Shader, p.View, op.D, ShaderUniformDataType.Vec3);
                        Raylib.SetShaderValue(p.Shader, p.FogColor, op.E, ShaderUniformDataType.Vec3);
                        Raylib.SetShaderValue(p.Shader, p.FogRange, op.Range, ShaderUniformDataType.Vec2);
                    }
                    // Stands for "not sent yet": the first draw with each program after a camera
                    // sends its lighting and tile again, as any value other than -1 differs.
                    Array.Fill(_lastLighting, -1f);
                    Array.Fill(_lastTile, -1f);
                    break;
                case RenderRecording.Kind.EndCamera:
                    Raylib.EndMode3D();
                    break;
                case RenderRecording.Kind.Projection:
                    Rlgl.SetMatrixProjection(op.Matrix);
                    break;
                case RenderRecording.Kind.Mesh:
                {
                    var material = materials.Lit[LitProgram(false, op.Fogging, op.Lighting, op.Tile, _lastLighting, _lastTile)];
                    unsafe
                    {
                        // The material is a copied struct, but Maps is a pointer, so this writes
                        // to the shared material. Both values are therefore set for every draw, or
                        // those of the draw before would remain.
                        material.Maps[0].Color = op.Color;
                        material.Maps[0].Texture = op.Texture;
                    }
                    Raylib.DrawMesh(op.Mesh, material, op.Matrix);
                    break;
                }
                case RenderRecording.Kind.MeshInstanced:
                {
                    var instanced = materials.Lit[LitProgram(true, op.Fogging, op.Lighting, op.Tile, _lastLighting, _lastTile)];
                    // Grows to twice the need, so slightly larger draws later do not each
                    // allocate: 300 instances give room for 600.
                    if (_transforms.Length < op.Count) _transforms = new Matrix4x4[op.Count * 2];
                    // The instances of all draws share one list; First and Count mark the stretch
                    // that belongs to this one.
                    recording.Instances.CopyTo(op.First, _transforms, 0, op.Count);
                    unsafe
                    {
                        instanced.Maps[0].Color = op.Color;
                        instanced.Maps[0].Texture = op.Texture;
                    }
                    Raylib.DrawMeshInstanced(op.Mesh, instanced, _transforms, op.Count);
                    break;
                }
                case RenderRecording.Kind.SkyTexture:
                {
                    var sky = materials.Sky;
                    unsafe
                    {
                        sky.Maps[0].Color = op.Color;
                        sky.Maps[0].Texture = op.Texture;
                    }
                    Raylib.DrawMesh(GpuResources.SkySphere, sky, op.Matrix);
                    break;
                }
                case RenderRecording.Kind.SkyGradient:
                    Raylib.SetShaderValue(GpuResources.Sky, GpuResources.SkyTop, op.A, ShaderUniformDataType.Vec3);
                    Raylib.SetShaderValue(GpuResources.Sky, GpuResources.SkyHorizon, op.B, ShaderUniformDataType.Vec3);
                    Raylib.SetShaderValue(GpuResources.Sky, GpuResources.SkyBottom, op.C, ShaderUniformDataType.Vec3);
                    Raylib.DrawMesh(GpuResources.SkyCube, GpuResources.SkyMaterial, op.Matrix);
                    break;
                case RenderRecording.Kind.Outline:
                    // In an outline operation the Lighting field carries the width.
                    Raylib.SetShaderValue(GpuResources.Outline, GpuResources.OutlineWidth, op.Lighting, ShaderUniformDataType.Float);
                    unsafe { outline.Maps[0].Color = op.Color; }
                    // 0 culls front faces, so only the inside of the widened shell is drawn and it
                    // shows as a rim around the mesh. Back-face culling is restored right after,
                    // because the draws that follow rely on it.
                    Rlgl.SetCullFace(0);
                    Raylib.DrawMesh(op.Mesh, outline, op.Matrix);
                    Rlgl.SetCullFace(1);
                    break;
                case RenderRecording.Kind.Reserve:
                    // Makes room for Count vertices before a shape begins: if they would not fit,
                    // the batch is drawn now.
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
                    // Colour and texture coordinate come first, because Vertex3f adds the vertex
                    // with whatever values are current.
                    Rlgl.Color4ub(op.Color.R, op.Color.G, op.Color.B, op.Color.A);
                    Rlgl.TexCoord2f(op.U, op.V);
                    Rlgl.Vertex3f(op.A.X, op.A.Y, op.A.Z);
                    break;
                case RenderRecording.Kind.End:
                    Rlgl.End();
                    Rlgl.SetTexture(0);
                    break;
                // The state switches below act at once, while batched vertices are drawn later. A
                // flush recorded before a switch makes earlier vertices appear under the state
                // they were meant for.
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
