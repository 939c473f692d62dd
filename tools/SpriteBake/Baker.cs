/*
 * Bakes a folder of sprite sources into in-memory files and judges whether shipped files still
 * match them. BakeAll picks a path by file ending: an SVG goes through RenderSvg, a layer recipe
 * through RenderLayers, which draws its SVGs with RenderSvg too, and both end in Png; sprite
 * settings pass through as bytes. Bitmaps are handed from the renderer to Png, which disposes
 * them. Bad sources surface as FormatException or JsonException, which GeneratedFiles.Run turns
 * into a message and exit code 1.
 */
using System.Text.Json;
using SkiaSharp;
using Svg.Skia;
using ContentTools;

namespace SpriteBake;

/// <summary>Turns SVG sources and layer recipes into PNG images; the same sources always give the same bytes.</summary>
public static class Baker
{
    public const string LayersExtension = ".layers.json";
    public const string SpriteExtension = ".sprite.json";

    /// <summary>Every source of the folder (subfolders included), sorted by output path.</summary>
    public static List<GeneratedFile> BakeAll(string contentDir)
    {
        var result = new List<GeneratedFile>();
        foreach (var file in Directory.GetFiles(contentDir, "*", SearchOption.AllDirectories))
        {
            // Forward slashes give the same output paths, and so the same ordinal order, on every
            // platform.
            var rel = System.IO.Path.GetRelativePath(contentDir, file).Replace('\\', '/');
            if (rel.EndsWith(".svg", StringComparison.Ordinal))
                result.Add(new GeneratedFile(rel[..^4] + ".png", Png(RenderSvg(file))));
            else if (rel.EndsWith(LayersExtension, StringComparison.Ordinal))
                result.Add(new GeneratedFile(rel[..^LayersExtension.Length] + ".png", Png(RenderLayers(file))));
            else if (rel.EndsWith(SpriteExtension, StringComparison.Ordinal))
                result.Add(new GeneratedFile(rel, ReadSpriteSettings(file)));
        }
        result.Sort((a, b) => string.CompareOrdinal(a.Path, b.Path));
        // Sorting has put equal paths side by side, so comparing neighbours finds every clash:
        // "car.svg" and "car.layers.json" both make "car.png", and one would overwrite the other.
        for (int i = 1; i < result.Count; i++)
            if (result[i].Path == result[i - 1].Path) throw new FormatException("Two sources make " + result[i].Path);
        return result;
    }

    /// <summary>
    /// Whether shipped bytes hold what was baked: images compare pixel by pixel, allowing the rasteriser's rounding
    /// (at most 2 in a channel); other files compare byte for byte.
    /// </summary>
    public static bool SameContent(GeneratedFile baked, byte[] shipped)
    {
        // Equal bytes settle it without decoding; only images that differ in bytes go on to the
        // pixel comparison.
        if (baked.Bytes.AsSpan().SequenceEqual(shipped)) return true;
        if (!baked.Path.EndsWith(".png", StringComparison.Ordinal)) return false;
        using var a = SKBitmap.Decode(baked.Bytes);
        using var b = SKBitmap.Decode(shipped);
        if (a is null || b is null || a.Width != b.Width || a.Height != b.Height) return false;
        for (int y = 0; y < a.Height; y++)
        for (int x = 0; x < a.Width; x++)
        {
            SKColor p = a.GetPixel(x, y), q = b.GetPixel(x, y);
            if (Math.Abs(p.Red - q.Red) > 2 || Math.Abs(p.Green - q.Green) > 2 || Math.Abs(p.Blue - q.Blue) > 2
                || Math.Abs(p.Alpha - q.Alpha) > 2) return false;
        }
        return true;
    }

    /// <summary>An SVG file drawn at the pixel size its width and height give.</summary>
    public static SKBitmap RenderSvg(string file) => RenderSvgText(File.ReadAllText(file), file);

    /// <summary>
    /// The caller owns the returned bitmap and must dispose it; the name serves only to mark the
    /// source in error messages.
    /// </summary>
    public static SKBitmap RenderSvgText(string text, string name = "svg")
    {
        using var svg = new SKSvg();
        var picture = svg.FromSvg(text) ?? throw new FormatException(name + ": not a readable SVG");
        var bounds = picture.CullRect;
        int w = (int)MathF.Round(bounds.Width), h = (int)MathF.Round(bounds.Height);
        // Checked before the bitmap is allocated, after rounding: a width of 0.4 becomes 0 and is
        // refused.
        if (w <= 0 || h <= 0 || w > 4096 || h > 4096) throw new FormatException($"{name}: size {w}x{h} is out of range");
        var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        canvas.DrawPicture(picture);
        canvas.Flush();
        return bitmap;
    }

    /// <summary>
    /// A recipe of SVG layers drawn over each other:
    /// <c>{"size":[w,h],"layers":[{"svg":"../Rookie.svg","at":[x,y],"size":[w,h],"grey":true,"opacity":0.5}]}</c>.
    /// Paths are relative to the recipe; the size defaults to the first layer's.
    /// </summary>
    public static SKBitmap RenderLayers(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        var root = doc.RootElement;
        if (!root.TryGetProperty("layers", out var layers) || layers.ValueKind != JsonValueKind.Array || layers.GetArrayLength() == 0)
            throw new FormatException(file + ": \"layers\" must be a non-empty array");
        var dir = System.IO.Path.GetDirectoryName(file)!;
        SKBitmap? result = null;
        SKCanvas? canvas = null;
        try
        {
            int index = 0;
            foreach (var layer in layers.EnumerateArray())
            {
                var where = $"{file} layer {index++}";
                if (!layer.TryGetProperty("svg", out var svgPath) || svgPath.GetString() is not { Length: > 0 } rel)
                    throw new FormatException(where + ": \"svg\" is missing");
                using var image = RenderSvg(System.IO.Path.Combine(dir, rel));
                if (result is null)
                {
                    // Only the first layer decides the canvas, either from the recipe's own size
                    // or from that layer's pixels, with fractions cut off: [64.9, 32] gives 64x32.
                    // Later layers draw onto it and are clipped at its edges.
                    var size = root.TryGetProperty("size", out var s) ? Pair(s, where) : (image.Width, image.Height);
                    result = new SKBitmap(new SKImageInfo((int)size.Item1, (int)size.Item2, SKColorType.Rgba8888, SKAlphaType.Premul));
                    canvas = new SKCanvas(result);
                    canvas.Clear(SKColors.Transparent);
                }
                var at = layer.TryGetProperty("at", out var a) ? Pair(a, where) : (0f, 0f);
                // Without a size of its own a layer is stretched over the whole canvas, not drawn
                // at its SVG size, and "at" then shifts it by that much.
                var wh = layer.TryGetProperty("size", out var z) ? Pair(z, where) : (result.Width, result.Height);
                using var paint = new SKPaint { IsAntialias = true };
                if (layer.TryGetProperty("grey", out var g) && g.GetBoolean()) paint.ColorFilter = Grey;
                // The paint's alpha scales the whole layer: 0.5 becomes 128 of 255, and values
                // outside 0 to 1 are clamped first.
                if (layer.TryGetProperty("opacity", out var o)) paint.Color = SKColors.White.WithAlpha((byte)Math.Round(Math.Clamp(o.GetSingle(), 0f, 1f) * 255));
                using var img = SKImage.FromBitmap(image);
                canvas!.DrawImage(img, SKRect.Create(at.Item1, at.Item2, wh.Item1, wh.Item2), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None), paint);
            }
            canvas!.Flush();
            var done = result!;
            // Clearing the variable hands the bitmap to the caller: the finally block disposes
            // whatever is still held there, which is right only when a layer threw halfway.
            result = null;
            return done;
        }
        finally
        {
            canvas?.Dispose();
            result?.Dispose();
        }
    }

    // A dim grey: the look of a locked item.
    static readonly SKColorFilter Grey = SKColorFilter.CreateColorMatrix(new float[]
    {
        0.16f, 0.32f, 0.06f, 0, 0.10f,
        0.16f, 0.32f, 0.06f, 0, 0.10f,
        0.17f, 0.34f, 0.07f, 0, 0.13f,
        0, 0, 0, 1, 0,
    });

    /// <summary>
    /// Reads both positions and sizes, so its error message says [x, y] for either; a non-number
    /// inside the pair fails in GetSingle instead.
    /// </summary>
    static (float, float) Pair(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2) throw new FormatException(where + ": expected [x, y]");
        return (e[0].GetSingle(), e[1].GetSingle());
    }

    /// <summary>A sprite settings file, checked to be JSON, shipped as written.</summary>
    static byte[] ReadSpriteSettings(string file)
    {
        var bytes = File.ReadAllBytes(file);
        // Parsed only so that malformed JSON stops the bake; the default options also refuse
        // comments and trailing commas. The document is dropped and the file's own bytes are
        // returned, keeping its formatting.
        using (JsonDocument.Parse(bytes)) { }
        return bytes;
    }

    /// <summary>PNG bytes of an image (straight alpha, as image files keep it).</summary>
    public static byte[] Png(SKBitmap bitmap)
    {
        // Takes ownership of the bitmap, which callers must not use afterwards; this lets BakeAll
        // pass a fresh render straight in without holding a reference to dispose.
        using (bitmap)
        {
            using var image = SKImage.FromBitmap(bitmap);
            using var data = image.Encode(SKEncodedImageFormat.Png, 100);
            return data.ToArray();
        }
    }
}
