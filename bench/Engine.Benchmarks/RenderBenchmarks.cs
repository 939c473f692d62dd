/*
 * Compares the cost of a full engine frame with a hand-written draw loop over the same grid of
 * meshes. Setup opens the window, builds the engine scene and runs engine frames until the GPU
 * resources exist, and only then fills the arrays and material that the bare loop draws from. Both
 * timed methods therefore share one window, the engine's vertex data and its lit shader, and each
 * does its own begin, clear and end of drawing.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;
using Raylib_cs;
using Camera = Engine.Rendering.Camera;
using Color = Engine.Color;
using Material = Engine.Rendering.Material;

/// <summary>
/// One rendered frame (needs a display, e.g. Xvfb): 300 lit primitives and 5 particle systems through the engine's
/// loop and renderer, against a bare raylib loop drawing the same 300 meshes one by one through the same lit shader
/// with the same light (no sky, no particles: the play benchmark's render replay compares whole frames).
/// </summary>
[MemoryDiagnoser]
public class RenderBenchmarks
{
    const int Count = 300;
    EngineLoop _loop = null!;
    Raylib_cs.Mesh[] _meshes = null!;
    Matrix4x4[] _matrices = null!;
    Raylib_cs.Material _plain;
    Camera3D _camera;

    /// <summary>
    /// Integer division splits the index into 20 columns, 5 rows and 3 layers: i = 0 gives (-15.2,
    /// 0.5, 4) and i = 299 gives (15.2, 3.5, 14). Both sides take their positions from here, which
    /// keeps the two grids alike.
    /// </summary>
    static Vector3 Place(int i) => new((i % 20 - 9.5f) * 1.6f, 0.5f + (i / 100) * 1.5f, (i / 20 % 5) * 2.5f + 4f);

    [GlobalSetup]
    public void Setup()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "render benchmark");
        // Zero turns off raylib's frame limiter, whose waiting would otherwise be timed as part of
        // a frame.
        Raylib.SetTargetFPS(0);
        _loop = new EngineLoop { RenderEnabled = true };
        _loop.Screen.SetSize(540, 960);
        _loop.Scenes.Register(0, "bench", _ => { });
        _loop.Scenes.Load(0);

        var cam = new SceneObject("Camera");
        cam.Transform.Position = new Vector3(0, 12, -14);
        cam.Transform.LookAt(new Vector3(0, 0, 10));
        var camera = cam.AddComponent<Camera>();
        camera.IsMain = true;
        camera.ClearFlags = CameraClearFlags.Skybox;
        new SceneObject("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(50, -30, 0);

        var kinds = new[] { PrimitiveType.Box, PrimitiveType.Sphere, PrimitiveType.Cylinder };
        var material = new Material("Bench") { Color = new Color(0.8f, 0.6f, 0.4f) };
        for (int i = 0; i < Count; i++)
        {
            var obj = new SceneObject("m" + i);
            obj.Transform.Position = Place(i);
            var r = obj.AddComponent<MeshRenderer>();
            r.Primitive = kinds[i % kinds.Length];
            r.Material = material;
        }
        for (int i = 0; i < 5; i++)
        {
            var fx = new SceneObject("fx" + i);
            fx.Transform.Position = new Vector3(i * 4f - 8f, 0.2f, 2f);
            fx.Transform.EulerAngles = new Vector3(-90, 0, 0);
            fx.AddComponent<ParticleEmitter>().Emission.RateOverTime = 50f;
        }

        _meshes = new Raylib_cs.Mesh[Count];
        _matrices = new Matrix4x4[Count];
        // Z is negated against the engine camera above, since the bare loop works in raylib's
        // space; the matrices below flip Z in the same way.
        _camera = new Camera3D(new Vector3(0, 12, 14), new Vector3(0, 0, -10), Vector3.UnitY, 60f, CameraProjection.Perspective);

        // Steady state: meshes uploaded, shaders compiled, particle pools full.
        for (int i = 0; i < 240; i++) EngineFrame();
        // The engine's own GPU meshes and lit shader, lit as the engine lights them.
        for (int i = 0; i < Count; i++)
        {
            Engine.Rendering.Mesh.GetPrimitive(kinds[i % kinds.Length]).TryGetGpu(out var gpu);
            _meshes[i] = gpu[0];
            var p = Place(i);
            // CreateTranslation puts the offset in the last row, while raylib reads it from the
            // last column, hence the transpose.
            _matrices[i] = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(p.X, p.Y, -p.Z));
        }
        _plain = GpuResources.LitMaterial;
        unsafe { _plain.Maps[0].Color = material.Color.ToRaylib(); }
        var lit = GpuResources.Lit;
        // Uniforms stay on the shader program until written again, so they are set once here and
        // not inside the timed loop.
        Raylib.SetShaderValue(lit, GpuResources.LitPlain.Light, Vector3.Normalize(new Vector3(0.3f, -0.8f, 0.5f)), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, GpuResources.LitPlain.LightColor, Vector3.One, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, GpuResources.LitPlain.Ambient, new Vector3(0.4f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, GpuResources.LitPlain.Lighting, 1f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(lit, GpuResources.LitPlain.WorldTile, 0f, ShaderUniformDataType.Float);
        for (int i = 0; i < 10; i++) BareRaylibFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The loop goes first, while the graphics context still exists; closing the window
        // destroys it.
        _loop.Dispose();
        Raylib.CloseWindow();
    }

    [Benchmark]
    public void EngineFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        // A fixed step makes each call simulate the same 1/60 s, however long the previous frame
        // really took.
        _loop.RunFrame(1f / 60f);
        Raylib.EndDrawing();
    }

    [Benchmark(Baseline = true)]
    public void BareRaylibFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.BeginMode3D(_camera);
        for (int i = 0; i < Count; i++) Raylib.DrawMesh(_meshes[i], _plain, _matrices[i]);
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }
}
