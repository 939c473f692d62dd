using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A soft dark disc on the surface straight below the object: the first hit of a ray cast down against the layers
/// named in <see cref="Surfaces"/> (every layer when empty). It turns with the object about the vertical, and fades
/// and shrinks as the object rises, until it is gone at <see cref="MaxHeight"/>. Cheaper than a shadow map: one ray
/// and one quad a frame.
/// </summary>
public sealed class BlobShadow : Renderer
{
    const float Lift = 0.02f;          // above the surface, clear of its depth
    const float RayStart = 0.5f;       // the ray starts this far above the object's origin
    const float MaxShift = 2f;

    /// <summary>Full width (the object's right axis) and length (its forward axis) of the disc on the ground.</summary>
    [TemplateField] public Vector2 Size = new(1f, 1f);
    [TemplateField] public float Opacity = 0.45f;
    /// <summary>Height above the surface at which the shadow has faded out.</summary>
    [TemplateField] public float MaxHeight = 6f;
    [TemplateField] public string[] Surfaces = Array.Empty<string>();
    /// <summary>Centre of the disc in the object's horizontal axes (x right, y forward).</summary>
    [TemplateField] public Vector2 Offset;
    /// <summary>Height of the object's bulk above its origin: the disc is pushed away from the sun by its slant.</summary>
    [TemplateField] public float CasterHeight = 0.3f;

    int _mask;
    bool _maskReady;

    internal override bool IsBlended => true;

    int Mask()
    {
        if (_maskReady) return _mask;
        _maskReady = true;
        _mask = 0;
        var names = Surfaces;
        for (int i = 0; i < names.Length; i++)
        {
            int layer = Layers.NameToLayer(names[i]);
            if (layer >= 0) _mask |= 1 << layer;
        }
        if (names.Length == 0) _mask = Physics.DefaultRaycastLayers;
        return _mask;
    }

    /// <summary>
    /// Where the disc lies and how strong it is (1 on the ground, 0 at <see cref="MaxHeight"/>); false when no
    /// surface is below within that height.
    /// </summary>
    public bool TryFindSurface(out Vector3 point, out float strength)
    {
        point = default;
        strength = 0f;
        var t = Transform;
        var (right, forward) = Axes(t);
        var origin = t.Position + right * Offset.X + forward * Offset.Y;
        float reach = MaxHeight + RayStart;
        if (!(reach > 0f) || !Physics.Raycast(origin + Mathx.Up * RayStart, Mathx.Down, out var hit, reach, Mask())) return false;
        float height = MathF.Max(0f, origin.Y - hit.Point.Y);
        strength = 1f - height / MathF.Max(MaxHeight, 0.0001f);
        if (strength <= 0f) return false;
        point = hit.Point;
        return true;
    }

    // Along the sun's rays to the ground: away from the light, further the higher the object is.
    Vector3 SunShift(Vector3 point)
    {
        var sun = RenderWorld.Of(EngineLoop.Current).Sun;
        if (sun is null) return Vector3.Zero;
        var d = sun.Transform.Forward;
        if (d.Y > -0.2f) return Vector3.Zero;
        float height = MathF.Max(0f, Transform.Position.Y - point.Y) + CasterHeight;
        var shift = new Vector3(d.X, 0f, d.Z) * (height / -d.Y);
        float len = shift.Length();
        return len > MaxShift ? shift * (MaxShift / len) : shift;
    }

    // The object's right and forward turned flat; a body on its side falls back to the world axes.
    static (Vector3 Right, Vector3 Forward) Axes(Transform t)
    {
        var f = t.Forward;
        f.Y = 0f;
        float len = f.Length();
        if (len < 0.001f) return (Mathx.Right, Mathx.Forward);
        f /= len;
        return (new Vector3(f.Z, 0f, -f.X), f);
    }

    internal override void Render(RenderContext context)
    {
        if (!TryFindSurface(out var point, out float strength)) return;
        var (right, forward) = Axes(Transform);
        float k = 0.6f + 0.4f * strength;
        var r = right * (Size.X * 0.5f * k);
        var f = forward * (Size.Y * 0.5f * k);
        var centre = point + SunShift(point) + Mathx.Up * Lift;
        // Black unless a material gives a tint.
        var tint = Materials.Length > 0 ? Materials[0].Color : Color.Black;
        var c = new Color(tint.R, tint.G, tint.B, tint.A * Opacity * strength).ToRaylib();
        RenderContext.BeginQuads(GpuResources.ShadowDisc);
        RenderContext.Reserve(4);
        RenderContext.Quad(centre - r - f, centre + r - f, centre + r + f, centre - r + f, c, c, c, c);
        RenderContext.End();
    }
}
