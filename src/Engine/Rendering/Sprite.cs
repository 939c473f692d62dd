using System.Numerics;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// A rectangle of a texture drawn as a UI image. <see cref="Rect"/> is in texture pixels with the origin at the
/// image's top-left corner (as the file stores it); <see cref="Pivot"/> is normalised from the bottom-left corner,
/// y up, like screen positions; <see cref="Border"/> holds the nine-slice insets in pixels (left, bottom, right, top).
/// </summary>
public sealed class Sprite
{
    public string Name { get; set; }
    public Texture Texture { get; }
    public Rectangle Rect { get; }
    public Vector2 Pivot { get; }
    public Vector4 Border { get; }
    public float PixelsPerUnit { get; }

    public Sprite(Texture texture, Rectangle? rect = null, Vector2? pivot = null, Vector4 border = default, float pixelsPerUnit = 100f, string? name = null)
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        var r = rect ?? new Rectangle(0, 0, texture.Width, texture.Height);
        // Keep the rectangle inside the texture so a bad rect cannot sample outside it.
        float x = Math.Clamp(r.X, 0, texture.Width), y = Math.Clamp(r.Y, 0, texture.Height);
        Rect = new Rectangle(x, y, Math.Clamp(r.Width, 0, texture.Width - x), Math.Clamp(r.Height, 0, texture.Height - y));
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Border = Vector4.Max(border, Vector4.Zero);
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 100f;
        Name = name ?? texture.Name;
    }

    public bool HasBorder => Border != Vector4.Zero;
    public Vector2 Size => new(Rect.Width, Rect.Height);

    /// <summary>A sprite of its own over the same texture region (callers may rename it without touching this one).</summary>
    public Sprite Clone() => new(Texture, Rect, Pivot, Border, PixelsPerUnit, Name);

    /// <summary>The raylib nine-patch description of this sprite (a plain stretch when it has no border).</summary>
    public NPatchInfo ToNinePatch() => new()
    {
        Source = Rect,
        Left = (int)Border.X,
        Bottom = (int)Border.Y,
        Right = (int)Border.Z,
        Top = (int)Border.W,
        Layout = NPatchLayout.NinePatch,
    };

    public override string ToString() => $"{Name} ({Rect.Width}x{Rect.Height})";
}
