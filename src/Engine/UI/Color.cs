/*
 * Stores a colour as four floats and blends, multiplies, compares and converts it for the UI.
 * Channels are kept as given, so values outside 0..1 pass through the arithmetic and are limited
 * only on the way to bytes. HTML text is read pair by pair into bytes, which FromBytes then scales
 * to floats; ParseHtml wraps TryParseHtml and turns its false into an exception.
 */
using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>A linear RGBA colour with float channels in 0..1 (UI graphics, tweens, clips).</summary>
public struct Color : IEquatable<Color>
{
    public float R, G, B, A;

    public Color(float r, float g, float b, float a = 1f)
    {
        R = r; G = g; B = b; A = a;
    }

    public static Color White => new(1, 1, 1, 1);
    public static Color Black => new(0, 0, 0, 1);
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Red => new(1, 0, 0, 1);
    public static Color Green => new(0, 1, 0, 1);
    public static Color Blue => new(0, 0, 1, 1);
    public static Color Yellow => new(1, 0.92f, 0.016f, 1);
    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public readonly Color WithAlpha(float a) => new(R, G, B, a);

    public readonly Vector4 ToVector4() => new(R, G, B, A);
    public static Color FromVector4(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, Math.Clamp(t, 0f, 1f));

    /// <summary>
    /// Does not limit t, so a value past 1 overshoots: from 0.2 to 0.6 at t = 1.5 gives 0.8. Lerp
    /// clamps t first and then comes here.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    /// <summary>Channels as bytes, rounded and clamped.</summary>
    public readonly (byte R, byte G, byte B, byte A) ToBytes() => (ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    /// <summary>
    /// Rounds before clamping: 0.2 gives 51, 1.2 gives 306 and is held at 255, and -0.1 ends at 0.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Parses "#rrggbb" or "#rrggbbaa".</summary>
    public static bool TryParseHtml(ReadOnlySpan<char> text, out Color color)
    {
        // Callers get opaque white whenever parsing fails, because color is replaced only after
        // every pair has been read.
        color = White;
        if (text.Length is not (7 or 9) || text[0] != '#') return false;
        if (!TryHexByte(text.Slice(1, 2), out var r) || !TryHexByte(text.Slice(3, 2), out var g) || !TryHexByte(text.Slice(5, 2), out var b)) return false;
        // The seven-character form has no alpha pair and stays opaque.
        byte a = 255;
        if (text.Length == 9 && !TryHexByte(text.Slice(7, 2), out a)) return false;
        color = FromBytes(r, g, b, a);
        return true;
    }

    public static Color ParseHtml(string text) =>
        TryParseHtml(text, out var c) ? c : throw new FormatException($"Not an HTML colour: \"{text}\".");

    static bool TryHexByte(ReadOnlySpan<char> s, out byte value) =>
        byte.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// Compares floats exactly, so colours that differ only by rounding error are unequal.
    /// </summary>
    public readonly bool Equals(Color o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);
    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}
