/*
 * Hooks PNG files into the resource system when the module loads, so that one image can be asked
 * for as a texture or as a sprite. A sprite load first loads the texture for the same path through
 * the resource cache, then applies the optional settings file. An unreadable image yields the
 * registered placeholder, while bad settings cost only the settings and the sprite covers the
 * whole image.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Engine.Platform;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// Lets resources load ".png" files as <see cref="Texture"/>s and <see cref="Sprite"/>s. A sprite takes its
/// rect, pivot and nine-slice border from an optional ".sprite.json" file beside the image
/// (<c>{"rect":[x,y,w,h],"pivot":[x,y],"border":[left,bottom,right,top],"pixelsPerUnit":100}</c>).
/// </summary>
internal static class TextureResources
{
#pragma warning disable CA2255 // Loaders must exist before the first Resources.Load, whoever calls it.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        Resources.RegisterLoader(".png", typeof(Texture), LoadTexture);
        Resources.RegisterLoader(".png", typeof(Sprite), LoadSprite);
        // Plain white: an image shows its own colour, a material its tint.
        Resources.RegisterPlaceholder(typeof(Texture), "a plain texture", path => Texture.Solid(4, 4, Color.White, FileName(path)));
        Resources.RegisterPlaceholder(typeof(Sprite), "a plain sprite", path => new Sprite(Texture.Solid(4, 4, Color.White, FileName(path)), name: FileName(path)));
    }

    /// <summary>
    /// With no slash, LastIndexOf gives -1 and the slice starts at 0, so "Glow" stays "Glow" and
    /// "FX/Glow" becomes "Glow".
    /// </summary>
    static string FileName(string resourcePath) => resourcePath[(resourcePath.LastIndexOf('/') + 1)..];

    static Texture? LoadTexture(ResourceFile file)
    {
        var texture = Texture.Decode(file.ReadAllBytes(), FileName(file.ResourcePath));
        if (texture is null && Resources.TryPlaceholder(file.ResourcePath, typeof(Texture), $"\"{file.ResourcePath}\" ({file.ResourcePath}{file.Extension}) is not a readable PNG image", out var placeholder))
            return (Texture?)placeholder;
        return texture;
    }

    static Sprite? LoadSprite(ResourceFile file)
    {
        // Going through the cache lets a sprite share its Texture with direct texture loads of the
        // path; a damaged image arrives here as the 4x4 placeholder.
        var texture = Resources.Load<Texture>(file.ResourcePath);
        if (texture is null) return null;
        // Only the last extension is replaced: "star.png" looks for "star.sprite.json".
        var meta = Path.ChangeExtension(file.FullPath, ".sprite.json");
        if (!File.Exists(meta)) return new Sprite(texture);
        try
        {
            return ReadSprite(texture, File.ReadAllText(meta));
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException)
        {
            // Wrong value kinds, wrong array lengths and malformed JSON end here; file read errors
            // are not caught and reach the caller of the load.
            PlatformLog.Error($"Resources: sprite settings of \"{file.ResourcePath}\" are damaged ({ex.Message}); using the whole image.");
            return new Sprite(texture);
        }
    }

    internal static Sprite ReadSprite(Texture texture, string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        Rectangle? rect = null;
        Vector2? pivot = null;
        Vector4 border = default;
        float ppu = 100f;
        // The Sprite constructor clamps this: on a 16x16 texture, [8,0,32,16] becomes x 8, width
        // 8, height 16.
        if (root.TryGetProperty("rect", out var r)) { var v = Floats(r, 4); rect = new Rectangle(v[0], v[1], v[2], v[3]); }
        if (root.TryGetProperty("pivot", out var p)) { var v = Floats(p, 2); pivot = new Vector2(v[0], v[1]); }
        if (root.TryGetProperty("border", out var b)) { var v = Floats(b, 4); border = new Vector4(v[0], v[1], v[2], v[3]); }
        if (root.TryGetProperty("pixelsPerUnit", out var u)) ppu = u.GetSingle();
        return new Sprite(texture, rect, pivot, border, ppu);
    }

    static float[] Floats(JsonElement e, int count)
    {
        // The kind is tested first because GetArrayLength throws on anything but an array.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count)
            throw new FormatException($"expected an array of {count} numbers");
        var values = new float[count];
        int i = 0;
        foreach (var item in e.EnumerateArray()) values[i++] = item.GetSingle();
        return values;
    }
}
