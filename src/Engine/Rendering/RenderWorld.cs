/*
 * Keeps the per-loop lists of things to draw and turns them into raylib calls whenever a render
 * hook fires. Components register through Of, which builds the world and hooks it into the loop on
 * first use. Both passes end in RenderCamera, which sets the matrices, then draws batched opaque
 * meshes, sky, outlines, blended renderers and immediate shapes, in that order. Later steps rely
 * on the depth buffer and the depth and culling state that earlier ones leave. State changes and
 * draws are also noted in RenderContext.Recording when one is set.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// The enabled cameras, renderers, drawers, outlines and lights of one engine loop, and the two render hooks:
/// the world (order 0: render-texture cameras first, then screen cameras by depth; the overlay layer is left out)
/// and the overlay (order 200, above the UI canvas: the "UI_FX" layer through the main camera on a cleared depth buffer).
/// </summary>
internal sealed class RenderWorld
{
    public const string OverlayLayerName = "UI_FX";
    public const int WorldOrder = 0, OverlayOrder = 200;
    // Immediate shapes lie on surfaces (aim marks on the ground): a small depth pull keeps them in front.
    const float ShapeDepthBias = 0.0004f;

    /// <summary>
    /// Weak keys: the table does not keep a finished loop alive, and its world can be collected
    /// along with it.
    /// </summary>
    static readonly ConditionalWeakTable<EngineLoop, RenderWorld> Worlds = new();

    public readonly List<Camera> Cameras = new();
    public readonly List<Renderer> Renderers = new();
    public readonly List<ImmediateDrawer> Drawers = new();
    public readonly List<Outline> Outlines = new();
    public readonly List<Light> Lights = new();
    /// <summary>
    /// Shared by all cameras of this world and refilled by Begin, so its contents hold only for the
    /// camera being rendered.
    /// </summary>
    readonly RenderContext _context = new();

    RenderWorld(EngineLoop loop)
    {
        loop.AddHook(FramePhase.Render, RenderWorldPass, WorldOrder);
        loop.AddHook(FramePhase.Render, RenderOverlayPass, OverlayOrder);
    }

    public static RenderWorld Of(EngineLoop loop) => Worlds.GetValue(loop, static l => new RenderWorld(l));

    /// <summary>
    /// Lights stay in the order they were added; removing the first makes the next one the sun.
    /// </summary>
    public Light? Sun => Lights.Count > 0 ? Lights[0] : null;

    /// <summary>
    /// Sorts even when the camera is already listed, so adding it again after a Depth change moves
    /// it to its new place.
    /// </summary>
    public void Add(Camera c) { if (!Cameras.Contains(c)) Cameras.Add(c); SortCameras(); }
    public void Remove(Camera c) => Cameras.Remove(c);
    /// <summary>
    /// Has no duplicate check: a renderer added twice is drawn twice, and Remove takes out one
    /// entry, so the calls must be paired.
    /// </summary>
    public void Add(Renderer r) => Renderers.Add(r);
    public void Remove(Renderer r) => Renderers.Remove(r);
    public void Add(ImmediateDrawer d) { if (!Drawers.Contains(d)) Drawers.Add(d); }
    public void Remove(ImmediateDrawer d) => Drawers.Remove(d);
    public void Add(Outline o) { if (!Outlines.Contains(o)) Outlines.Add(o); }
    public void Remove(Outline o) => Outlines.Remove(o);
    public void Add(Light l) => Lights.Add(l);
    public void Remove(Light l) => Lights.Remove(l);

    /// <summary>Stable insertion sort by depth: allocation free, and the list is almost always already sorted.</summary>
    void SortCameras()
    {
        for (int i = 1; i < Cameras.Count; i++)
        {
            var c = Cameras[i];
            int j = i - 1;
            // The strict comparison leaves cameras of equal depth in their existing order. With
            // depths 0, 2, 1 the last is held in c, 2 moves up one slot, 0 stops the loop, and c
            // lands between them.
            while (j >= 0 && Cameras[j].Depth > c.Depth)
            {
                Cameras[j + 1] = Cameras[j];
                j--;
            }
            Cameras[j + 1] = c;
        }
    }

    static int OverlayMask()
    {
        int layer = Layers.NameToLayer(OverlayLayerName);
        // Layer 5 gives 32. An unknown layer gives 0, so the world pass then excludes nothing and
        // the overlay pass returns early.
        return layer >= 0 ? 1 << layer : 0;
    }

    void RenderWorldPass()
    {
        if (!GpuResources.EnsureReady()) return;
        // Depth may have changed since the cameras were added, so the order is settled again
        // before drawing.
        SortCameras();
        int exclude = ~OverlayMask();
        // Texture cameras go first so that screen cameras can show this frame's picture rather
        // than the last one.
        for (int i = 0; i < Cameras.Count; i++)
            if (Cameras[i].TargetTexture is not null) RenderCamera(Cameras[i], Cameras[i].CullingMask & exclude, Cameras[i].ClearFlags);
        for (int i = 0; i < Cameras.Count; i++)
            if (Cameras[i].TargetTexture is null) RenderCamera(Cameras[i], Cameras[i].CullingMask & exclude, Cameras[i].ClearFlags);
    }

    void RenderOverlayPass()
    {
        int mask = OverlayMask();
        var main = Camera.Main;
        // The mask passed on is the overlay layer alone; the main camera's own CullingMask is not
        // consulted here.
        if (mask == 0 || main is null || main.TargetTexture is not null || !AnyOn(mask) || !GpuResources.EnsureReady()) return;
        RenderCamera(main, mask, CameraClearFlags.DepthOnly);
    }

    // Whether anything to draw lies on the layers of the mask: an empty overlay costs no depth clear.
    bool AnyOn(int mask)
    {
        for (int i = 0; i < Renderers.Count; i++) if ((mask & (1 << Renderers[i].Layer)) != 0) return true;
        for (int i = 0; i < Drawers.Count; i++) if ((mask & (1 << Drawers[i].SceneObject.Layer)) != 0) return true;
        for (int i = 0; i < Outlines.Count; i++) if ((mask & (1 << Outlines[i].SceneObject.Layer)) != 0) return true;
        return false;
    }

    void RenderCamera(Camera cam, int mask, CameraClearFlags clear)
    {
        int w = cam.PixelWidth, h = cam.PixelHeight;
        // This return and the one below come before BeginTextureMode, so neither leaves a texture
        // mode open.
        if (w <= 0 || h <= 0) return;
        var target = cam.TargetTexture;
        bool toTexture = target is not null;
        if (toTexture)
        {
            if (!target!.TryGetTarget(out var rt)) return;
            Raylib.BeginTextureMode(rt);
        }
        Clear(cam, clear);

        // The camera given here is a placeholder: BeginMode3D is called for its matrix stack and
        // depth test setup, and both matrices are replaced just below.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        var t = cam.Transform;
        Rlgl.SetMatrixProjection(Projection(cam, 0f));
        Rlgl.SetMatrixModelView(GlSpace.View(t.Position, t.Rotation));
        // Must follow the matrix calls, because a recording reads the projection and view back
        // from rlgl.
        _context.Begin(cam);

        _context.BeginBatch();
        try { DrawRenderers(mask, blended: false); }
        finally { _context.EndBatch(); }
        if (clear == CameraClearFlags.Skybox)
        {
            if (RenderSettings.SkyboxMaterial is { } skybox) DrawSkyMaterial(cam, skybox);
            else DrawSkyGradient(cam);
        }
        DrawOutlines(mask);
        // Blended things (ribbons, billboards, glass) are seen from both sides and do not hide what is behind them.
        RenderContext.State(RenderRecording.Kind.DepthMaskOff);
        RenderContext.State(RenderRecording.Kind.CullingOff);
        DrawRenderers(mask, blended: true);
        // Rlgl queues immediate vertices but switches culling at once, so the queue is emptied
        // while culling is still off.
        RenderContext.Flush();
        RenderContext.State(RenderRecording.Kind.CullingOn);
        DrawShapes(cam, mask);
        RenderContext.Flush();
        RenderContext.State(RenderRecording.Kind.DepthMaskOn);

        Raylib.EndMode3D();
        RenderContext.Recording?.Add(RenderRecording.Kind.EndCamera);
        if (toTexture) Raylib.EndTextureMode();
    }

    static Matrix4x4 Projection(Camera cam, float bias) =>
        GlSpace.Projection(cam.Orthographic, cam.SafeFieldOfView, cam.OrthographicSize, cam.Aspect, cam.SafeNear, cam.SafeFar, bias);

    static void Clear(Camera cam, CameraClearFlags clear)
    {
        // Flags without a case here clear nothing, leaving colour and depth as earlier cameras
        // left them.
        switch (clear)
        {
            case CameraClearFlags.Skybox:
                FrameClear.All(RenderSettings.SkyHorizonColor.ToRaylib());
                RenderContext.Recording?.Add(new RenderRecording.Op { Kind = RenderRecording.Kind.ClearColor, Color = RenderSettings.SkyHorizonColor.ToRaylib() });
                break;
            case CameraClearFlags.SolidColor:
                FrameClear.All(cam.BackgroundColor.ToRaylib());
                RenderContext.Recording?.Add(new RenderRecording.Op { Kind = RenderRecording.Kind.ClearColor, Color = cam.BackgroundColor.ToRaylib() });
                break;
            case CameraClearFlags.DepthOnly:
                RenderContext.Recording?.Add(RenderRecording.Kind.ClearDepth);
                FrameClear.Depth();
                break;
        }
    }

    static Matrix4x4 SkyModel(Camera cam)
    {
        // Takes four times the near distance, at least 10, but no more than half the far distance.
        // Near 0.1 and far 1000 give 10; near 5 gives 20; near 0.1 and far 12 give 6.
        float size = MathF.Min(cam.SafeFar * 0.5f, MathF.Max(cam.SafeNear * 4f, 10f));
        // Follows the camera's position but not its rotation, so the sky shows no parallax and
        // stays put as the camera turns.
        return GlSpace.Model(Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(cam.Transform.Position));
    }

    // A textured sphere around the eye at the far plane, drawn after the opaque world: only uncovered pixels are shaded.
    static unsafe void DrawSkyMaterial(Camera cam, Material material)
    {
        var texture = material.Texture is not null && material.Texture.TryGetGpu(out var tex) ? tex : GpuResources.White;
        var color = material.Color.ToRaylib();
        RenderContext.State(RenderRecording.Kind.DepthMaskOff);
        // The eye is inside the sphere and sees its back faces, which culling would drop.
        RenderContext.State(RenderRecording.Kind.CullingOff);
        var model = SkyModel(cam);
        // The material is shared, so colour and texture are written before each draw and stay set
        // afterwards.
        ref var m = ref GpuResources.SkyTextureMaterial;
        m.Maps[0].Color = color;
        m.Maps[0].Texture = texture;
        Raylib.DrawMesh(GpuResources.SkySphere, m, model);
        RenderContext.Recording?.Add(new RenderRecording.Op { Kind = RenderRecording.Kind.SkyTexture, Matrix = model, Color = color, Texture = texture });
        RenderContext.State(RenderRecording.Kind.CullingOn);
        RenderContext.State(RenderRecording.Kind.DepthMaskOn);
    }

    // The gradient sits at the far plane and is drawn after the opaque world, where nothing covers it.
    static void DrawSkyGradient(Camera cam)
    {
        var sky = GpuResources.Sky;
        // Uploaded on each draw, so a changed sky colour shows with the next camera that draws the
        // gradient.
        SetRgb(sky, GpuResources.SkyTop, RenderSettings.SkyTopColor);
        SetRgb(sky, GpuResources.SkyHorizon, RenderSettings.SkyHorizonColor);
        SetRgb(sky, GpuResources.SkyBottom, RenderSettings.SkyBottomColor);
        RenderContext.State(RenderRecording.Kind.DepthMaskOff);
        RenderContext.State(RenderRecording.Kind.CullingOff);
        var model = SkyModel(cam);
        Raylib.DrawMesh(GpuResources.SkyCube, GpuResources.SkyMaterial, model);
        RenderContext.Recording?.Add(new RenderRecording.Op
        {
            Kind = RenderRecording.Kind.SkyGradient, Matrix = model,
            A = Rgb(RenderSettings.SkyTopColor), B = Rgb(RenderSettings.SkyHorizonColor), C = Rgb(RenderSettings.SkyBottomColor),
        });
        RenderContext.State(RenderRecording.Kind.CullingOn);
        RenderContext.State(RenderRecording.Kind.DepthMaskOn);
    }

    static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    static void SetRgb(Shader s, int loc, Color c) => Raylib.SetShaderValue(s, loc, new Vector3(c.R, c.G, c.B), ShaderUniformDataType.Vec3);

    void DrawRenderers(int mask, bool blended)
    {
        for (int i = 0; i < Renderers.Count; i++)
        {
            var r = Renderers[i];
            // Opaque and blended calls split the list between them. Opaque meshes may be reordered
            // by the batch, while blended renderers draw in list order.
            if ((mask & (1 << r.Layer)) == 0 || r.IsBlended != blended) continue;
            // Caught per renderer, so one that throws is logged and the rest still draw.
            try { r.Render(_context); }
            catch (Exception ex) { Engine.Platform.PlatformLog.Exception(ex, r.ToString()); }
        }
    }

    void DrawOutlines(int mask)
    {
        for (int i = 0; i < Outlines.Count; i++)
        {
            var o = Outlines[i];
            if ((mask & (1 << o.SceneObject.Layer)) == 0) continue;
            o.Render(_context);
        }
    }

    static void SetProjection(Matrix4x4 projection)
    {
        Rlgl.SetMatrixProjection(projection);
        RenderContext.Recording?.Add(new RenderRecording.Op { Kind = RenderRecording.Kind.Projection, Matrix = projection });
    }

    /// <summary>Both render passes, as the render hooks run them (benchmarks draw a held frame again with it).</summary>
    internal void RenderPasses()
    {
        // Runs the passes back to back, without the hooks ordered between them.
        RenderWorldPass();
        RenderOverlayPass();
    }

    void DrawShapes(Camera cam, int mask)
    {
        if (Drawers.Count == 0) return;
        // Rlgl applies the projection current at flush time, so this relies on the caller having
        // flushed the blended geometry first.
        SetProjection(Projection(cam, ShapeDepthBias));
        RenderContext.State(RenderRecording.Kind.CullingOff);
        // Set only while the drawers run; the finally block clears it even if one fails.
        Drawer.Active = _context;
        try
        {
            for (int i = 0; i < Drawers.Count; i++)
            {
                var d = Drawers[i];
                if ((mask & (1 << d.SceneObject.Layer)) == 0) continue;
                try { d.DrawShapes(cam); }
                catch (Exception ex) { Engine.Platform.PlatformLog.Exception(ex, d.ToString()); }
            }
        }
        finally
        {
            Drawer.Active = null;
            // Must precede the projection reset, or the queued shapes would be drawn without their
            // depth bias and with culling on.
            RenderContext.Flush();
            RenderContext.State(RenderRecording.Kind.CullingOn);
            SetProjection(Projection(cam, 0f));
        }
    }
}
