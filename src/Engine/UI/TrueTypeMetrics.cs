/*
 * Parse finds the tables of a font file, reads the line metrics and advances, and builds a map
 * from code points to glyph numbers. Glyph heights are added when the outline tables are present.
 * Lookups then go from code point to glyph number to array entry, in font units that Scale turns
 * into pixels. Values in the file are big-endian, and offsets inside a table count from a base
 * that differs by table.
 */
using System.Buffers.Binary;

namespace Engine.UI;

/// <summary>
/// Horizontal metrics read straight from a TrueType file (head, hhea, maxp, hmtx, cmap formats 4 and 12), so text
/// measures the same with or without a GPU. Sizes are pixel heights from ascender to descender, as the rasteriser uses.
/// </summary>
public sealed class TrueTypeMetrics
{
    /// <summary>
    /// Indexed by glyph number and never empty, as Parse allocates at least one entry.
    /// </summary>
    readonly ushort[] _advances;
    readonly Dictionary<int, ushort> _glyphOf = new();
    /// <summary>
    /// Indexed by glyph number, in font units with y up. Both stay empty when the font lacks loca
    /// or glyf.
    /// </summary>
    short[] _yMin = Array.Empty<short>(), _yMax = Array.Empty<short>();

    public int UnitsPerEm { get; }
    public int Ascender { get; }
    public int Descender { get; }
    public int LineGap { get; }

    TrueTypeMetrics(int unitsPerEm, int ascender, int descender, int lineGap, ushort[] advances)
    {
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        _advances = advances;
    }

    /// <summary>Scale from font units to pixels at pixel height <paramref name="size"/>.</summary>
    public float Scale(float size) => size / MathF.Max(1, Ascender - Descender);

    public bool HasGlyph(int codepoint) => _glyphOf.ContainsKey(codepoint);

    /// <summary>Advance in font units; the missing glyph's advance for unmapped code points.</summary>
    public int Advance(int codepoint)
    {
        // Glyph 0 is the missing glyph. The Min below keeps a mapped number beyond the glyph count
        // inside the array.
        int glyph = _glyphOf.TryGetValue(codepoint, out var g) ? g : 0;
        return _advances[Math.Min(glyph, _advances.Length - 1)];
    }

    public IEnumerable<int> Codepoints => _glyphOf.Keys;

    /// <summary>
    /// Whether the glyph's bitmap at pixel height <paramref name="size"/> fits in that height, as the rasteriser
    /// rounds its box (taller glyphs, such as capitals with both a descender and an accent, do not).
    /// </summary>
    public bool FitsHeight(int codepoint, int size)
    {
        // With no height known, the glyph counts as fitting.
        if (!_glyphOf.TryGetValue(codepoint, out var g) || g >= _yMax.Length) return true;
        float s = Scale(size);
        // Pixel y runs down, so the signs flip, and both edges round outward. With ascender 800,
        // descender -200 and size 20 the scale is 0.02: yMax 810 and yMin -205 give -17 and 5, a
        // height of 22 that does not fit.
        int top = (int)MathF.Floor(-_yMax[g] * s), bottom = (int)MathF.Ceiling(-_yMin[g] * s);
        return bottom - top <= size;
    }

    public static TrueTypeMetrics Parse(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12) throw new InvalidDataException("Not a TrueType font: too short.");
        int numTables = U16(data, 4);
        // Tables may come in any order, so the offsets are gathered before any table is read; -1
        // marks one not found.
        int head = -1, hhea = -1, maxp = -1, hmtx = -1, cmap = -1, loca = -1, glyf = -1;
        for (int i = 0; i < numTables; i++)
        {
            // The directory follows a 12-byte header, with 16 bytes per record: tag, checksum,
            // offset, length.
            int rec = 12 + i * 16;
            if (rec + 16 > data.Length) throw new InvalidDataException("Not a TrueType font: table directory cut off.");
            var tag = data.Slice(rec, 4);
            int offset = (int)U32(data, rec + 8);
            if (tag.SequenceEqual("head"u8)) head = offset;
            else if (tag.SequenceEqual("hhea"u8)) hhea = offset;
            else if (tag.SequenceEqual("maxp"u8)) maxp = offset;
            else if (tag.SequenceEqual("hmtx"u8)) hmtx = offset;
            else if (tag.SequenceEqual("cmap"u8)) cmap = offset;
            else if (tag.SequenceEqual("loca"u8)) loca = offset;
            else if (tag.SequenceEqual("glyf"u8)) glyf = offset;
        }
        if (head < 0 || hhea < 0 || maxp < 0 || hmtx < 0 || cmap < 0) throw new InvalidDataException("Not a TrueType font: a required table is missing.");
        int unitsPerEm = U16(data, head + 18);
        int ascender = S16(data, hhea + 4), descender = S16(data, hhea + 6), lineGap = S16(data, hhea + 8);
        int numHMetrics = U16(data, hhea + 34);
        int numGlyphs = U16(data, maxp + 4);
        var advances = new ushort[Math.Max(1, numGlyphs)];
        ushort last = 0;
        for (int g = 0; g < advances.Length; g++)
        {
            // hmtx holds a 4-byte record (advance, side bearing) for the first numHMetrics glyphs
            // only. Later glyphs repeat the last advance: with 3 records, glyph 5 gets the advance
            // of glyph 2. Monospaced fonts rely on this.
            if (g < numHMetrics) last = (ushort)U16(data, hmtx + g * 4);
            advances[g] = last;
        }
        var metrics = new TrueTypeMetrics(unitsPerEm, ascender, descender, lineGap, advances);
        metrics.ReadCmap(data, cmap);
        // The head field at 50 picks the loca entry size: zero means 16-bit, anything else 32-bit.
        if (loca >= 0 && glyf >= 0) metrics.ReadHeights(data, loca, glyf, U16(data, head + 50) != 0, numGlyphs);
        return metrics;
    }

    // Each glyph's vertical extent from its outline header; glyphs without an outline keep 0..0.
    void ReadHeights(ReadOnlySpan<byte> data, int loca, int glyf, bool longOffsets, int numGlyphs)
    {
        var yMin = new short[numGlyphs];
        var yMax = new short[numGlyphs];
        for (int g = 0; g < numGlyphs; g++)
        {
            // Short loca entries store half the byte offset, hence the doubling. A glyph's data
            // ends where the next one starts, so the entry after it is read as well.
            long start = longOffsets ? U32(data, loca + g * 4) : U16(data, loca + g * 2) * 2L;
            long end = longOffsets ? U32(data, loca + g * 4 + 4) : U16(data, loca + g * 2 + 2) * 2L;
            long at = glyf + start;
            // Equal offsets mean no outline, as for a space. The 10-byte header must fit in the
            // data; yMin sits at 4 and yMax at 8.
            if (end <= start || at + 10 > data.Length) continue;
            yMin[g] = (short)S16(data, (int)at + 4);
            yMax[g] = (short)S16(data, (int)at + 8);
        }
        _yMin = yMin;
        _yMax = yMax;
    }

    void ReadCmap(ReadOnlySpan<byte> data, int cmap)
    {
        int count = U16(data, cmap + 2);
        int best = -1, bestFormat = 0;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(data, rec), encoding = U16(data, rec + 2);
            int sub = cmap + (int)U32(data, rec + 4);
            int format = U16(data, sub);
            // Accepts platform 0, and platform 3 with encoding 1 (basic plane) or 10 (full
            // Unicode).
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode || (format != 4 && format != 12)) continue;
            // Format 12 wins over 4 because it also reaches code points above 0xFFFF. Among equal
            // formats the first one stays.
            if (format > bestFormat) { best = sub; bestFormat = format; }
        }
        if (best < 0) throw new InvalidDataException("Not a usable TrueType font: no Unicode character map.");
        if (bestFormat == 12) ReadFormat12(data, best);
        else ReadFormat4(data, best);
    }

    void ReadFormat4(ReadOnlySpan<byte> data, int sub)
    {
        int segX2 = U16(data, sub + 6);
        // Four parallel arrays with one 16-bit entry per segment. The extra 2 skips a padding
        // field after the end codes.
        int ends = sub + 14, starts = ends + segX2 + 2, deltas = starts + segX2, rangeOffsets = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = U16(data, ends + s * 2), start = U16(data, starts + s * 2);
            int delta = S16(data, deltas + s * 2), rangeOffset = U16(data, rangeOffsets + s * 2);
            // The table's closing segment starts at 0xFFFF and maps no character.
            if (start == 0xFFFF) continue;
            for (int c = start; c <= end; c++)
            {
                int glyph;
                // The sum wraps at 65536, so a delta can point either way: code 65 with delta -29
                // gives glyph 36.
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // A range offset counts from the position of its own entry, not from the start
                    // of the table.
                    int at = rangeOffsets + s * 2 + rangeOffset + (c - start) * 2;
                    glyph = U16(data, at);
                    // Zero in the glyph array means unmapped, so delta must not be added to it.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) _glyphOf[c] = (ushort)glyph;
            }
        }
    }

    void ReadFormat12(ReadOnlySpan<byte> data, int sub)
    {
        int groups = (int)U32(data, sub + 12);
        for (int i = 0; i < groups; i++)
        {
            int rec = sub + 16 + i * 12;
            int start = (int)U32(data, rec), end = (int)U32(data, rec + 4), glyph = (int)U32(data, rec + 8);
            // Skips a group spanning more than the whole Unicode range, which would make the loop
            // below enormous.
            if (end - start > 0x10FFFF) continue;
            // Glyph numbers rise with the code points: a group starting at 32 with glyph 3 maps 65
            // to 36.
            for (int c = start; c <= end; c++) _glyphOf[c] = (ushort)(glyph + (c - start));
        }
    }

    /// <summary>
    /// These readers slice first, so an offset outside the data throws ArgumentOutOfRangeException,
    /// not the InvalidDataException of the explicit checks.
    /// </summary>
    static int U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(at, 2));
    static int S16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.Slice(at, 2));
    static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.Slice(at, 4));
}
