using System.Numerics;

namespace Engine.Rendering;

/// <summary>Receives immediate-mode shapes instead of the GPU (tests, tools).</summary>
public interface IShapeRecorder
{
    void Disc(Vector3 center, Vector3 normal, float radius, Color color);
    void Ring(Vector3 center, Vector3 normal, float radius, float thickness, Color color);
    void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color ca, Color cb, Color cc, Color cd);
    void Line(Vector3 a, Vector3 b, float thickness, Color ca, Color cb);
}

/// <summary>
/// Immediate-mode shapes in world space, drawn by <see cref="ImmediateDrawer.DrawShapes"/> while a camera renders:
/// filled discs and rings facing a normal, quads with a colour per corner, and lines facing the camera. Shapes are
/// double-sided, blended, and drawn a hair in front of the surfaces they lie on. Outside a camera's pass they are
/// dropped, unless a <see cref="Recorder"/> takes them.
/// </summary>
public static class Drawer
{
    const int Segments = 48;
    static readonly Vector2[] Circle = MakeCircle();

    internal static RenderContext? Active;

    /// <summary>Takes every shape in place of the GPU while set.</summary>
    public static IShapeRecorder? Recorder { get; set; }

    /// <summary>The camera being drawn for, or null outside a pass.</summary>
    public static Camera? CurrentCamera => Active?.Camera;

    static Vector2[] MakeCircle()
    {
        var c = new Vector2[Segments + 1];
        for (int i = 0; i <= Segments; i++)
        {
            float a = i * MathF.Tau / Segments;
            c[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return c;
    }

    /// <summary>Two unit axes spanning the plane perpendicular to <paramref name="normal"/>.</summary>
    static void Basis(Vector3 normal, out Vector3 u, out Vector3 v)
    {
        var n = Mathx.Normalized(normal);
        if (n == Vector3.Zero) n = Mathx.Up;
        var helper = MathF.Abs(n.Y) < 0.99f ? Mathx.Up : Mathx.Right;
        u = Vector3.Normalize(Vector3.Cross(helper, n));
        v = Vector3.Cross(n, u);
    }

    public static void Disc(Vector3 center, Vector3 normal, float radius, Color color)
    {
        if (Recorder is { } rec) { rec.Disc(center, normal, radius, color); return; }
        if (Active is null || radius <= 0f) return;
        Basis(normal, out var u, out var v);
        var c = color.ToRaylib();
        RenderContext.Reserve(Segments * 3);
        RenderContext.BeginTriangles();
        for (int i = 0; i < Segments; i++)
        {
            var p0 = center + (u * Circle[i].X + v * Circle[i].Y) * radius;
            var p1 = center + (u * Circle[i + 1].X + v * Circle[i + 1].Y) * radius;
            RenderContext.Vertex(center, c);
            RenderContext.Vertex(p0, c);
            RenderContext.Vertex(p1, c);
        }
        RenderContext.End();
    }

    /// <summary>A band whose outer edge is at <paramref name="radius"/> and that is <paramref name="thickness"/> wide inwards.</summary>
    public static void Ring(Vector3 center, Vector3 normal, float radius, float thickness, Color color)
    {
        if (Recorder is { } rec) { rec.Ring(center, normal, radius, thickness, color); return; }
        if (Active is null || radius <= 0f || thickness <= 0f) return;
        Basis(normal, out var u, out var v);
        float inner = MathF.Max(0f, radius - thickness);
        var c = color.ToRaylib();
        RenderContext.Reserve(Segments * 6);
        RenderContext.BeginTriangles();
        for (int i = 0; i < Segments; i++)
        {
            var d0 = u * Circle[i].X + v * Circle[i].Y;
            var d1 = u * Circle[i + 1].X + v * Circle[i + 1].Y;
            var o0 = center + d0 * radius; var o1 = center + d1 * radius;
            var i0 = center + d0 * inner; var i1 = center + d1 * inner;
            RenderContext.Vertex(i0, c); RenderContext.Vertex(o0, c); RenderContext.Vertex(o1, c);
            RenderContext.Vertex(i0, c); RenderContext.Vertex(o1, c); RenderContext.Vertex(i1, c);
        }
        RenderContext.End();
    }

    /// <summary>A quad through its corners in order (a, b, c, d), each with its own colour, blended across.</summary>
    public static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color ca, Color cb, Color cc, Color cd)
    {
        if (Recorder is { } rec) { rec.Quad(a, b, c, d, ca, cb, cc, cd); return; }
        if (Active is null) return;
        RenderContext.Reserve(4);
        RenderContext.BeginQuads(null);
        RenderContext.Quad(a, b, c, d, ca.ToRaylib(), cb.ToRaylib(), cc.ToRaylib(), cd.ToRaylib());
        RenderContext.End();
    }

    public static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color) => Quad(a, b, c, d, color, color, color, color);

    /// <summary>A line of world <paramref name="thickness"/> that turns to face the camera, shading from one colour to the other.</summary>
    public static void Line(Vector3 a, Vector3 b, float thickness, Color ca, Color cb)
    {
        if (Recorder is { } rec) { rec.Line(a, b, thickness, ca, cb); return; }
        if (Active is null) return;
        var side = FacingSide(Active, a, b) * (thickness * 0.5f);
        if (side == Vector3.Zero) return;
        Quad(a - side, a + side, b + side, b - side, ca, ca, cb, cb);
    }

    public static void Line(Vector3 a, Vector3 b, Color color, float thickness = 0.05f) => Line(a, b, thickness, color, color);

    /// <summary>The unit vector across a segment as the camera sees it (zero for a degenerate segment).</summary>
    internal static Vector3 FacingSide(RenderContext ctx, Vector3 a, Vector3 b)
    {
        var dir = b - a;
        var toCamera = ctx.Camera.Orthographic ? -ctx.CameraForward : ctx.CameraPosition - (a + b) * 0.5f;
        var side = Vector3.Cross(dir, toCamera);
        float len = side.Length();
        return len > 1e-6f ? side / len : Vector3.Zero;
    }
}

/// <summary>
/// Brackets one drawer's shapes for a camera; disposing it sends them to the GPU, also when the drawing threw
/// (<c>using var _ = new DrawCommand(camera);</c>).
/// </summary>
public readonly ref struct DrawCommand
{
    public Camera Camera { get; }

    public DrawCommand(Camera camera) => Camera = camera;

    public void Dispose()
    {
        if (Drawer.Active is not null) Raylib_cs.Rlgl.DrawRenderBatchActive();
    }
}
