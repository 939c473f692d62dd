using Engine.Platform;
using Raylib_cs;

namespace Engine.UI;

/// <summary>
/// A TrueType font resource (".ttf"). Metrics are parsed on load, so layout and measurement work headless; glyph
/// atlases are made per pixel size on first draw, once a window exists, holding only the glyphs that fit that size.
/// A file "Name-Bold.ttf" beside it serves bold runs. Characters a font lacks are taken from the shipped default
/// font (its bold face for a bold font).
/// </summary>
public sealed class Font
{
    public const string DefaultPath = "Fonts/DejaVuSans";

    static Font? _default;
    static bool _defaultLooked;
    static bool _registered;
    readonly byte[] _data;
    readonly Dictionary<int, Raylib_cs.Font> _atlases = new();
    int[]? _codepoints;
    Font? _bold;
    bool _boldLooked;

    public string Path { get; }
    public TrueTypeMetrics Metrics { get; }

    public Font(byte[] data, string path = "")
    {
        ArgumentNullException.ThrowIfNull(data);
        _data = data;
        Path = path;
        Metrics = TrueTypeMetrics.Parse(data);
    }

    static Font() => EnsureRegistered();

#pragma warning disable CA2255 // Templates load fonts by resource path, before any code touches this class.
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void EnsureRegistered()
    {
        if (_registered) return;
        _registered = true;
        Resources.RegisterLoader(".ttf", typeof(Font), LoadFile);
        // A new resource root may hold another default font.
        Resources.CacheCleared += ResetDefault;
        // None: a text without a font of its own draws with the default one, or the built-in font without that.
        Resources.RegisterPlaceholder(typeof(Font), "the default font", static _ => null);
    }

    static Font? LoadFile(ResourceFile file)
    {
        try { return new Font(file.ReadAllBytes(), file.ResourcePath); }
        catch (Exception ex) when (ex is InvalidDataException or ArgumentException or IndexOutOfRangeException or FormatException or OverflowException)
        {
            Resources.TryPlaceholder(file.ResourcePath, typeof(Font), $"font \"{file.ResourcePath}\" ({file.ResourcePath}{file.Extension}) is damaged: {ex.Message}", out var none);
            return (Font?)none;
        }
    }

    /// <summary>The shipped font; null (with a warning once) when it is missing, and text then measures with a fixed advance.</summary>
    public static Font? Default
    {
        get
        {
            if (_defaultLooked) return _default;
            EnsureRegistered();
            _defaultLooked = true;
            _default = Resources.Load<Font>(DefaultPath);
            if (_default is null && !Resources.Exists(DefaultPath)) PlatformLog.Warning($"Font \"{DefaultPath}\" not found; text uses the built-in font.");
            return _default;
        }
    }

    /// <summary>Forgets the cached default font (tests that move the resource root).</summary>
    public static void ResetDefault()
    {
        _default = null;
        _defaultLooked = false;
    }

    public static Font? Load(string path)
    {
        EnsureRegistered();
        return Resources.Load<Font>(path);
    }

    /// <summary>The bold face beside this file, or this font when there is none.</summary>
    public Font Bold
    {
        get
        {
            if (!_boldLooked)
            {
                _boldLooked = true;
                if (Path.Length > 0 && !Path.EndsWith("-Bold", StringComparison.Ordinal)) _bold = Load(Path + "-Bold");
            }
            return _bold ?? this;
        }
    }

    public float Scale(float size) => Metrics.Scale(size);

    public float Advance(int codepoint, float size)
    {
        var f = For(codepoint);
        return f.Metrics.Advance(codepoint) * f.Metrics.Scale(size);
    }

    /// <summary>The font that draws a character: this one, or the default font when this one lacks it.</summary>
    public Font For(int codepoint)
    {
        if (Metrics.HasGlyph(codepoint) || codepoint < 0x20) return this;
        var fallback = Default;
        if (fallback is null || ReferenceEquals(fallback, this) || ReferenceEquals(fallback.Bold, this)) return this;
        if (Path.EndsWith("-Bold", StringComparison.Ordinal)) fallback = fallback.Bold;
        return fallback.Metrics.HasGlyph(codepoint) ? fallback : this;
    }
    public float Ascent(float size) => Metrics.Ascender * Metrics.Scale(size);
    public float LineHeight(float size) => (Metrics.Ascender - Metrics.Descender + Metrics.LineGap) * Metrics.Scale(size);

    /// <summary>Width of a plain single-line text at pixel height <paramref name="size"/>.</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float size)
    {
        float w = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) cp = char.ConvertToUtf32(text[i], text[++i]);
            w += Advance(cp, size);
        }
        return w;
    }

    // Atlas sizes: a text drawn at another size uses the next one up, scaled down. A text whose size animates
    // (a pulse, a label that follows the camera) would otherwise rasterise a new atlas in each frame it reaches a
    // new size: a hitch, and one more texture each time.
    static readonly int[] AtlasSizes = [4, 6, 8, 10, 12, 14, 16, 18, 20, 22, 24, 28, 32, 36, 40, 44, 48, 56, 64, 72, 80, 96, 112, 128, 160, 192, 224, 256];

    internal static int AtlasSize(int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, 4, 256);
        int i = Array.BinarySearch(AtlasSizes, pixelSize);
        return AtlasSizes[i >= 0 ? i : ~i];
    }

    /// <summary>The raylib font for a pixel size (window only); made on first use, shared by the sizes of one step.</summary>
    internal Raylib_cs.Font Atlas(int pixelSize)
    {
        pixelSize = AtlasSize(pixelSize);
        return _atlases.TryGetValue(pixelSize, out var f) ? f : MakeAtlas(pixelSize);
    }

    // Apart from the lookup above: its closure would otherwise be allocated on every call, once per glyph drawn.
    Raylib_cs.Font MakeAtlas(int pixelSize)
    {
        Raylib_cs.Font f;
        _codepoints ??= GlyphSet();
        // Glyphs taller than the size would overflow the atlas cell the rasteriser gives them.
        var fitting = Array.FindAll(_codepoints, cp => Metrics.FitsHeight(cp, pixelSize));
        unsafe
        {
            fixed (byte* data = _data)
            fixed (int* cps = fitting)
            fixed (byte* type = ".ttf\0"u8)
            {
                f = Raylib.LoadFontFromMemory((sbyte*)type, data, _data.Length, pixelSize, cps, fitting.Length);
            }
        }
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        _atlases[pixelSize] = f;
        return f;
    }

    int[] GlyphSet()
    {
        var list = new List<int>();
        foreach (var cp in Metrics.Codepoints)
        {
            // The scripts the game ships: Latin, Greek, modern Cyrillic, punctuation and currency signs.
            bool wanted = (cp >= 0x20 && cp < 0x250) || (cp >= 0x370 && cp < 0x460) || (cp >= 0x48A && cp < 0x530)
                || (cp >= 0x2010 && cp <= 0x203A) || (cp >= 0x20A0 && cp < 0x20C0) || cp == 0x2122;
            if (wanted && !char.IsSurrogate((char)cp) && System.Globalization.CharUnicodeInfo.GetUnicodeCategory(cp) is not
                (System.Globalization.UnicodeCategory.NonSpacingMark or System.Globalization.UnicodeCategory.EnclosingMark)) list.Add(cp);
        }
        list.Sort();
        return list.ToArray();
    }
}
