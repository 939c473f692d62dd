using System.Numerics;
using Engine.CameraRig;

namespace Engine.Rendering;

public enum CameraClearFlags { Skybox, SolidColor, DepthOnly, Nothing }

/// <summary>
/// Renders the world as seen from its object: +z forward, +x right, +y up. Perspective cameras have a vertical
/// field of view; orthographic ones a size that is half the vertical extent. A camera with a
/// <see cref="TargetTexture"/> renders into it (before the screen cameras); the others render to the screen in
/// <see cref="Depth"/> order. Viewport points run 0..1 from the bottom left with z the distance along the view
/// axis; screen points are pixels from the bottom left of the camera's target.
/// </summary>
public sealed class Camera : Component, ILens
{
    [TemplateField] public bool IsMain;
    [TemplateField] public bool Orthographic;
    [TemplateField] public float FieldOfView { get; set; } = 60f;
    [TemplateField] public float OrthographicSize = 5f;
    [TemplateField] public float NearClip = 0.3f;
    [TemplateField] public float FarClip = 1000f;
    [TemplateField] public CameraClearFlags ClearFlags = CameraClearFlags.Skybox;
    [TemplateField] public Color BackgroundColor = new(0.19f, 0.3f, 0.47f, 1f);
    [TemplateField] public int CullingMask = Layers.Everything;
    [TemplateField] public float Depth;
    [TemplateField] public RenderTexture? TargetTexture;

    /// <summary>The first enabled camera flagged main, or null.</summary>
    public static Camera? Main
    {
        get
        {
            if (!EngineLoop.IsRunning) return null;
            var cams = RenderWorld.Of(EngineLoop.Current).Cameras;
            for (int i = 0; i < cams.Count; i++)
                if (cams[i].IsMain) return cams[i];
            return null;
        }
    }

    /// <summary>All enabled cameras, in the order they render.</summary>
    public static IReadOnlyList<Camera> AllCameras => RenderWorld.Of(EngineLoop.Current).Cameras;

    public int PixelWidth => TargetTexture?.Width ?? EngineLoop.Current.Screen.Width;
    public int PixelHeight => TargetTexture?.Height ?? EngineLoop.Current.Screen.Height;

    /// <summary>Width over height of the target; 1 while the target has no area, so nothing divides by zero.</summary>
    public float Aspect
    {
        get
        {
            int w = PixelWidth, h = PixelHeight;
            return w > 0 && h > 0 ? (float)w / h : 1f;
        }
    }

    /// <summary>The vertical field of view kept in a range that gives a finite projection.</summary>
    internal float SafeFieldOfView => float.IsFinite(FieldOfView) ? Math.Clamp(FieldOfView, 0.01f, 179f) : 60f;
    internal float SafeNear => float.IsFinite(NearClip) && NearClip > 1e-4f ? NearClip : 1e-4f;
    internal float SafeFar => float.IsFinite(FarClip) && FarClip > SafeNear + 1e-3f ? FarClip : SafeNear + 1e-3f;

    protected internal override void OnEnable() => RenderWorld.Of(EngineLoop.Current).Add(this);
    protected internal override void OnDisable() => RenderWorld.Of(EngineLoop.Current).Remove(this);

    /// <summary>Half extents of the view at distance 1 (perspective) or at any distance (orthographic).</summary>
    Vector2 HalfExtent()
    {
        float halfH = Orthographic ? MathF.Max(OrthographicSize, 1e-5f) : MathF.Tan(SafeFieldOfView * (MathF.PI / 360f));
        return new Vector2(halfH * Aspect, halfH);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var t = Transform;
        var local = Vector3.Transform(world - t.Position, Quaternion.Inverse(t.Rotation));
        var half = HalfExtent();
        float scale = 1f;
        if (!Orthographic)
        {
            float z = MathF.Abs(local.Z) < 1e-6f ? (local.Z < 0 ? -1e-6f : 1e-6f) : local.Z;
            scale = 1f / z;
        }
        return new Vector3(0.5f + 0.5f * local.X * scale / half.X, 0.5f + 0.5f * local.Y * scale / half.Y, local.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var t = Transform;
        var half = HalfExtent();
        float scale = Orthographic ? 1f : viewport.Z;
        var local = new Vector3((viewport.X * 2f - 1f) * half.X * scale, (viewport.Y * 2f - 1f) * half.Y * scale, viewport.Z);
        return t.Position + Vector3.Transform(local, t.Rotation);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewport(screen));

    public Vector3 ScreenToViewport(Vector3 screen)
    {
        int w = PixelWidth, h = PixelHeight;
        return new Vector3(w > 0 ? screen.X / w : 0.5f, h > 0 ? screen.Y / h : 0.5f, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);

    /// <summary>A ray from the near plane through a screen point (pixels from the bottom left).</summary>
    public Ray ScreenPointToRay(Vector2 screen) => ViewportPointToRay(ScreenToViewport(new Vector3(screen, 0)).AsVector2());

    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var origin = ViewportToWorldPoint(new Vector3(viewport, SafeNear));
        var dir = Orthographic ? Transform.Forward : origin - Transform.Position;
        return new Ray(origin, Mathx.Normalized(dir));
    }
}

internal static class VectorExtensions
{
    public static Vector2 AsVector2(this Vector3 v) => new(v.X, v.Y);
}
