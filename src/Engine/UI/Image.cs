/*
 * Turns a sprite or a plain colour into quads on the canvas's draw list. During a canvas build,
 * Populate reads the texture, UVs and borders through the protected virtual properties, so a
 * subclass can supply another source, and then picks the slicing, filling or plain path by Type.
 * Shapes are computed in the rectangle's own space, and its ToScreen matrix goes along with each
 * quad. The FillAmount and Sprite setters report activity only when the stored value really
 * changes.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A sprite or plain colour in a rectangle: simple, nine-sliced (by the sprite's borders) or filled (horizontal,
/// vertical or radial 360 from an origin, clockwise or not).
/// </summary>
public class Image : Graphic
{
    [TemplateField] public ImageType Type { get; set; }
    [TemplateField] public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    [TemplateField] public int FillOrigin { get; set; }
    [TemplateField] public bool FillClockwise { get; set; } = true;
    [TemplateField] public float FillAmount
    {
        get => _fill;
        set
        {
            // Clamped before the comparison, so setting 1.5 on a full image counts as no change.
            value = Math.Clamp(value, 0f, 1f);
            if (value == _fill) return;
            _fill = value;
            Activity.ReportCurrent();
        }
    }
    float _fill = 1f;

    /// <summary>The sprite drawn; none draws the plain colour. Nine-slicing uses its borders, one pixel to one canvas unit.</summary>
    [TemplateField] public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (ReferenceEquals(value, _sprite)) return;
            _sprite = value;
            Activity.ReportCurrent();
        }
    }
    Sprite? _sprite;

    /// <summary>What is drawn: the texture, its UV rectangle (v up) and its nine-slice borders (left, bottom, right, top, in pixels).</summary>
    protected virtual object? TextureSource => Sprite?.Texture;
    protected virtual UiRect TextureUv => Sprite is { } s ? SpriteUv(s) : new UiRect(0, 0, 1, 1);
    protected virtual Vector4 SliceBorders => Sprite?.Border ?? Vector4.Zero;
    /// <summary>
    /// The size of the whole texture, not of the sprite's rectangle, because Sliced divides the
    /// borders by it to get UV distances.
    /// </summary>
    protected virtual Vector2 TexturePixelSize => Sprite is { } s ? new Vector2(s.Texture.Width, s.Texture.Height) : Vector2.One;

    /// <summary>A sprite's pixel rectangle (top-left origin) as UVs with v up.</summary>
    public static UiRect SpriteUv(Sprite s)
    {
        float w = MathF.Max(1, s.Texture.Width), h = MathF.Max(1, s.Texture.Height);
        var r = s.Rect;
        // Flips top-left pixel rows to v up: in a texture 100 high, a sprite at Y 10 with height
        // 20 spans v 0.7 to 0.9.
        return UiRect.MinMax(r.X / w, 1f - (r.Y + r.Height) / h, (r.X + r.Width) / w, 1f - r.Y / h);
    }

    internal override void Populate(UiDrawList list, RectTransform rect, Color color)
    {
        var r = rect.LocalRect;
        var uv = TextureUv;
        var tex = TextureSource;
        ref readonly var m = ref rect.ToScreen;
        switch (Type)
        {
            // Without borders this case fails and the default draws one stretched quad.
            case ImageType.Sliced when SliceBorders != Vector4.Zero:
                Sliced(list, m, r, uv, tex, color);
                break;
            case ImageType.Filled when FillMethod == FillMethod.Radial360:
                Radial(list, m, r, uv, tex, color);
                break;
            case ImageType.Filled:
                var (fr, fuv) = ImageGeometry.LinearFill(r, uv, FillMethod, FillOrigin, _fill);
                if (fr.Width > 0f && fr.Height > 0f) list.AddRect(m, fr, fuv, color, tex);
                break;
            default:
                list.AddRect(m, r, uv, color, tex);
                break;
        }
    }

    void Sliced(UiDrawList list, in Matrix3x2 m, UiRect r, UiRect uv, object? tex, Color color)
    {
        var b = SliceBorders;
        var px = TexturePixelSize;
        Span<float> xs = stackalloc float[4], ys = stackalloc float[4], us = stackalloc float[4], vs = stackalloc float[4];
        // Borders shrink on the rectangle but not in the UVs: two borders of 30 in a width of 40
        // become 20 each, still showing their full texture strips.
        ImageGeometry.SliceAxis(r.X, r.Width, b.X, b.Z, uv.X, uv.Width, b.X / px.X, b.Z / px.X, xs, us);
        ImageGeometry.SliceAxis(r.Y, r.Height, b.Y, b.W, uv.Y, uv.Height, b.Y / px.Y, b.W / px.Y, ys, vs);
        for (int y = 0; y < 3; y++)
        for (int x = 0; x < 3; x++)
        {
            var cell = UiRect.MinMax(xs[x], ys[y], xs[x + 1], ys[y + 1]);
            // Shrunken or zero borders leave empty cells, which add no quad.
            if (cell.Width <= 0f || cell.Height <= 0f) continue;
            list.AddRect(m, cell, UiRect.MinMax(us[x], vs[y], us[x + 1], vs[y + 1]), color, tex);
        }
    }

    void Radial(UiDrawList list, in Matrix3x2 m, UiRect r, UiRect uv, object? tex, Color color)
    {
        Span<Vector2> fan = stackalloc Vector2[8];
        int n = ImageGeometry.Radial360(r, FillOrigin, _fill, FillClockwise, fan);
        // An empty fill returns no points, so nothing is drawn. A clockwise quarter of a square
        // from the bottom gives four points (centre, bottom middle, bottom-left corner, left
        // middle), hence two triangles.
        for (int i = 1; i + 1 < n; i++)
        {
            var a = fan[0];
            var b = fan[i];
            var c = fan[i + 1];
            // The last corner is repeated to make a triangle out of a quad.
            list.AddQuad(m, a, b, c, c, Uv(r, uv, a), Uv(r, uv, b), Uv(r, uv, c), Uv(r, uv, c), color, tex);
        }
    }

    /// <summary>
    /// Maps a point by its relative position in the rectangle; the lower bound avoids dividing by
    /// zero when a side is empty.
    /// </summary>
    static Vector2 Uv(UiRect r, UiRect uv, Vector2 p) =>
        new(uv.X + (p.X - r.X) / MathF.Max(1e-6f, r.Width) * uv.Width, uv.Y + (p.Y - r.Y) / MathF.Max(1e-6f, r.Height) * uv.Height);
}
