using System.Numerics;

namespace Engine.UI;

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Fill origins: horizontal Left 0 / Right 1; vertical Bottom 0 / Top 1; radial Bottom 0, Right 1, Top 2, Left 3.</summary>
public static class FillOrigin
{
    public const int Left = 0, Right = 1;
    public const int Bottom = 0, Top = 1;
    public const int RadialBottom = 0, RadialRight = 1, RadialTop = 2, RadialLeft = 3;
}

/// <summary>The geometry of image fills and nine-slicing, in a rectangle's own space.</summary>
public static class ImageGeometry
{
    /// <summary>The filled part of a linear fill and its UVs.</summary>
    public static (UiRect Rect, UiRect Uv) LinearFill(UiRect r, UiRect uv, FillMethod method, int origin, float amount)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (method == FillMethod.Horizontal)
        {
            float w = r.Width * amount, uw = uv.Width * amount;
            return origin == FillOrigin.Right
                ? (new UiRect(r.XMax - w, r.Y, w, r.Height), new UiRect(uv.XMax - uw, uv.Y, uw, uv.Height))
                : (new UiRect(r.X, r.Y, w, r.Height), new UiRect(uv.X, uv.Y, uw, uv.Height));
        }
        float h = r.Height * amount, uh = uv.Height * amount;
        return origin == FillOrigin.Top
            ? (new UiRect(r.X, r.YMax - h, r.Width, h), new UiRect(uv.X, uv.YMax - uh, uv.Width, uh))
            : (new UiRect(r.X, r.Y, r.Width, h), new UiRect(uv.X, uv.Y, uv.Width, uh));
    }

    /// <summary>
    /// The outline of a radial 360 fill: the centre, then the points where the sweep meets the rectangle's edge, in
    /// sweep order. Consecutive outline points with the centre form the fan's triangles. Returns the point count.
    /// </summary>
    public static int Radial360(UiRect r, int origin, float amount, bool clockwise, Span<Vector2> points)
    {
        if (points.Length < 8) throw new ArgumentException("Room for eight points is needed.", nameof(points));
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f) return 0;
        var c = r.Center;
        points[0] = c;
        int n = 1;
        float start = origin switch { FillOrigin.RadialRight => 0f, FillOrigin.RadialTop => 90f, FillOrigin.RadialLeft => 180f, _ => 270f };
        float sweep = amount * 360f * (clockwise ? -1f : 1f);
        points[n++] = EdgePoint(r, start);
        // The corners the sweep passes, ordered by how far into the sweep they lie.
        Span<float> corners = stackalloc float[4];
        corners[0] = Angle(c, new Vector2(r.XMax, r.YMax));
        corners[1] = Angle(c, new Vector2(r.XMin, r.YMax));
        corners[2] = Angle(c, new Vector2(r.XMin, r.YMin));
        corners[3] = Angle(c, new Vector2(r.XMax, r.YMin));
        Span<(float d, Vector2 p)> passed = stackalloc (float, Vector2)[4];
        int count = 0;
        for (int k = 0; k < 4; k++)
        {
            float d = clockwise ? Wrap(start - corners[k]) : Wrap(corners[k] - start);
            if (d > 0f && d < MathF.Abs(sweep)) passed[count++] = (d, Corner(r, k));
        }
        for (int i = 1; i < count; i++)
        for (int j = i; j > 0 && passed[j].d < passed[j - 1].d; j--) (passed[j], passed[j - 1]) = (passed[j - 1], passed[j]);
        for (int i = 0; i < count; i++) points[n++] = passed[i].p;
        points[n++] = EdgePoint(r, start + sweep);
        return n;
    }

    static Vector2 Corner(UiRect r, int k) => k switch
    {
        0 => new Vector2(r.XMax, r.YMax),
        1 => new Vector2(r.XMin, r.YMax),
        2 => new Vector2(r.XMin, r.YMin),
        _ => new Vector2(r.XMax, r.YMin),
    };

    static float Angle(Vector2 c, Vector2 p) => Wrap(MathF.Atan2(p.Y - c.Y, p.X - c.X) * Mathx.Rad2Deg);

    static float Wrap(float deg)
    {
        deg %= 360f;
        return deg < 0f ? deg + 360f : deg;
    }

    /// <summary>Where a ray from the centre at <paramref name="degrees"/> leaves the rectangle.</summary>
    static Vector2 EdgePoint(UiRect r, float degrees)
    {
        var c = r.Center;
        float rad = degrees * Mathx.Deg2Rad;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;
        float tx = MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.PositiveInfinity;
        float ty = MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.PositiveInfinity;
        return c + d * MathF.Min(tx, ty);
    }

    /// <summary>Area of a fan made by <see cref="Radial360"/> (the filled area).</summary>
    public static float FanArea(ReadOnlySpan<Vector2> fan)
    {
        float area = 0f;
        for (int i = 1; i + 1 < fan.Length; i++)
        {
            var a = fan[i] - fan[0];
            var b = fan[i + 1] - fan[0];
            area += MathF.Abs(a.X * b.Y - a.Y * b.X) * 0.5f;
        }
        return area;
    }

    /// <summary>Nine-slice edges along one axis: the rectangle's and the UV's four stops. Borders shrink evenly when
    /// the rectangle is smaller than both together.</summary>
    public static void SliceAxis(float min, float size, float borderLow, float borderHigh, float uvMin, float uvSize, float uvLow, float uvHigh, Span<float> pos, Span<float> uv)
    {
        float total = borderLow + borderHigh;
        float k = total > size && total > 0f ? size / total : 1f;
        pos[0] = min;
        pos[1] = min + borderLow * k;
        pos[2] = min + size - borderHigh * k;
        pos[3] = min + size;
        uv[0] = uvMin;
        uv[1] = uvMin + uvLow;
        uv[2] = uvMin + uvSize - uvHigh;
        uv[3] = uvMin + uvSize;
    }
}
