using System.Numerics;

namespace Engine.Rendering;

public enum ShapeKind { Disc, Ring, Quad, Line }

/// <summary>One recorded shape: points, normal, radius, thickness and the first colour as the shape was given.</summary>
public readonly record struct RecordedShape(ShapeKind Kind, Vector3 A, Vector3 B, Vector3 C, Vector3 D, Vector3 Normal, float Radius, float Thickness, Color Color, Color EndColor);

/// <summary>Collects the <see cref="Drawer"/>'s shapes while it lives (tests of drawers run headless).</summary>
public sealed class ShapeRecorder : IShapeRecorder, IDisposable
{
    public List<RecordedShape> Shapes { get; } = new();

    public ShapeRecorder() => Drawer.Recorder = this;

    public void Dispose()
    {
        if (Drawer.Recorder == this) Drawer.Recorder = null;
    }

    public void Disc(Vector3 center, Vector3 normal, float radius, Color color) =>
        Shapes.Add(new(ShapeKind.Disc, center, default, default, default, normal, radius, 0, color, color));

    public void Ring(Vector3 center, Vector3 normal, float radius, float thickness, Color color) =>
        Shapes.Add(new(ShapeKind.Ring, center, default, default, default, normal, radius, thickness, color, color));

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color ca, Color cb, Color cc, Color cd) =>
        Shapes.Add(new(ShapeKind.Quad, a, b, c, d, default, 0, 0, ca, cc));

    public void Line(Vector3 a, Vector3 b, float thickness, Color ca, Color cb) =>
        Shapes.Add(new(ShapeKind.Line, a, b, default, default, default, 0, thickness, ca, cb));
}
