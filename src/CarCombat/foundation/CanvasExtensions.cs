using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// Places interface items over world positions: viewport points (0..1 from the bottom left) map to
/// canvas coordinates relative to the canvas centre or to a given anchor. A camera that is none means
/// the main camera.
/// </summary>
public static class CanvasExtensions
{
    static readonly Vector3 Centre = new(0.5f, 0.5f, 0f);

    public static Vector3 WorldToViewportPoint(this Canvas canvas, Vector3 worldPosition, Camera? camera = null) =>
        (Resolve(camera)?.WorldToViewportPoint(worldPosition)) ?? Vector3.Zero;

    public static Vector3 ViewportToCanvasPosition(this Canvas canvas, Vector3 viewportPosition) =>
        canvas.ViewportToCanvasPosition(viewportPosition, Centre);

    public static Vector3 ViewportToCanvasPosition(this Canvas canvas, Vector3 viewportPosition, Vector3 centerAnchors)
    {
        var size = CanvasSize(canvas);
        return new Vector3((viewportPosition.X - centerAnchors.X) * size.X, (viewportPosition.Y - centerAnchors.Y) * size.Y, 0f);
    }

    public static Vector3 ScreenToCanvasPosition(this Canvas canvas, Vector3 screenPosition)
    {
        var screen = EngineLoop.Current.Screen;
        return canvas.ViewportToCanvasPosition(new Vector3(screenPosition.X / screen.Width, screenPosition.Y / screen.Height, 0f));
    }

    public static Vector3 WorldToCanvasPosition(this Canvas canvas, Vector3 worldPosition, Camera? camera = null) =>
        canvas.ViewportToCanvasPosition(canvas.WorldToViewportPoint(worldPosition, camera));

    public static Vector3 CanvasToViewportPosition(this Canvas canvas, Vector3 canvasPosition)
    {
        var size = CanvasSize(canvas);
        return new Vector3(canvasPosition.X / size.X + 0.5f, canvasPosition.Y / size.Y + 0.5f, 0f);
    }

    /// <summary>The point under a canvas position on the plane facing the camera at <paramref name="dist"/>; zero when missed.</summary>
    public static Vector3 CanvasToWorldPosition(this Canvas canvas, Vector3 canvasPosition, float dist, Camera? camera = null) =>
        canvas.TryCanvasToWorldPosition(canvasPosition, dist, out var world, camera) ? world : Vector3.Zero;

    /// <summary>As <see cref="CanvasToWorldPosition"/>, telling whether the ray met the plane.</summary>
    public static bool TryCanvasToWorldPosition(this Canvas canvas, Vector3 canvasPosition, float dist, out Vector3 world, Camera? camera = null)
    {
        world = Vector3.Zero;
        var cam = Resolve(camera);
        if (cam is null) return false;
        var viewport = canvas.CanvasToViewportPosition(canvasPosition);
        var ray = cam.ViewportPointToRay(new Vector2(viewport.X, viewport.Y));
        var forward = cam.Transform.Forward;
        var planePoint = cam.Transform.Position + forward * dist;
        if (!Mathx.RayPlane(ray.Origin, ray.Direction, forward, planePoint, out float distance)) return false;
        world = ray.Origin + ray.Direction * distance;
        return true;
    }

    static Camera? Resolve(Camera? camera) => EngineObject.IsNone(camera) ? Camera.Main : camera;

    static Vector2 CanvasSize(Canvas canvas)
    {
        var rect = canvas.GetComponent<RectTransform>();
        if (rect is not null) return rect.Size;
        var screen = EngineLoop.Current.Screen;
        return new Vector2(screen.Width, screen.Height);
    }
}
