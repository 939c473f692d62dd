/*
 * Turns a string into positioned glyphs and adds them to a canvas's draw list. Populate and the
 * measuring getters go through Layout, which parses the tags into _chars, has BreakLines cut those
 * into _lines, then places each visible character in _glyphs. One cached result is shared by them,
 * so a call with another width or height replaces what the previous call left. The draw commands
 * refer to the component itself, and its glyphs are read through Glyphs.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The order matters: Layout takes the column from the value modulo 3 and the row from the value
/// divided by 3, so LowerCenter (7) gives column 1, row 2.
/// </summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// Text in a rectangle: content, colour, pixel size (in canvas units), alignment, word wrapping and rich-text tags.
/// Layout uses the font's own metrics, so measuring works without a window; it is redone only when something changed.
/// </summary>
public sealed class Text : Graphic
{
    internal struct Glyph
    {
        public int Codepoint;
        public Vector2 Position; // top-left of the glyph's line box, in the rectangle's space
        public float Size;
        public bool Bold;
        public bool Colored;
        public Color Color;
    }

    /// <summary>
    /// A range of _chars, with End exclusive. The space a line was wrapped at belongs to no line.
    /// </summary>
    struct Line { public int Start, End; public float Width; }

    string _content = "";
    Font? _font;
    readonly List<TextChar> _chars = new(32);
    readonly List<Line> _lines = new(4);
    Glyph[] _glyphs = new Glyph[32];
    int _glyphCount;
    // What the cached layout was made from.
    string? _laidContent;
    int _laidSize = -1;
    float _laidWidth = -1f, _laidHeight = -1f;
    TextAnchor _laidAlign;
    bool _laidWrap, _laidRich;
    Font? _laidFont;
    float _preferredWidth, _preferredHeight;

    [TemplateField] public string Content
    {
        get => _content;
        set
        {
            // Null is stored as an empty string. Equal text keeps the old string instance, which
            // lets Layout compare content by reference alone.
            value ??= "";
            if (string.Equals(value, _content, StringComparison.Ordinal)) return;
            _content = value;
            Activity.ReportCurrent();
        }
    }
    [TemplateField] public int FontSize { get; set; } = 32;
    [TemplateField] public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    [TemplateField] public bool Wrap { get; set; } = true;
    [TemplateField] public bool RichText { get; set; } = true;
    [TemplateField] public float LineSpacing { get; set; } = 1f;
    /// <summary>A font of its own (a resource such as "Fonts/Fredoka-Bold"); none uses the shipped default.</summary>
    [TemplateField] public Font? Typeface { get => _font; set => _font = value; }
    /// <summary>A copy of the text drawn beneath it in this colour, moved by <see cref="ShadowOffset"/> (x right, y up); clear draws none.</summary>
    [TemplateField] public Color ShadowColor { get; set; } = Color.Clear;
    [TemplateField] public Vector2 ShadowOffset { get; set; } = new(0f, -4f);

    /// <summary>The font; the shipped default when none is set.</summary>
    public Font? Font { get => _font ?? Font.Default; set => _font = value; }

    public Text() => RaycastTarget = false;

    /// <summary>Width of the longest line, without wrapping.</summary>
    public float PreferredWidth { get { Layout(float.PositiveInfinity, 0f); return _preferredWidth; } }

    /// <summary>Height of all lines, wrapped to the current width.</summary>
    public float PreferredHeight
    {
        get
        {
            // A missing or zero-width rectangle is measured as unbounded; passing width 0 would
            // wrap after every character.
            var r = RectTransform?.Rect ?? default;
            Layout(r.Width > 0f ? r.Width : float.PositiveInfinity, r.Height);
            return _preferredHeight;
        }
    }

    /// <summary>Number of laid-out lines at the current size.</summary>
    public int LineCount
    {
        get
        {
            var r = RectTransform?.Rect ?? default;
            Layout(r.Width > 0f ? r.Width : float.PositiveInfinity, r.Height);
            return _lines.Count;
        }
    }

    /// <summary>
    /// A view of the reused array as the last Layout left it. It runs no layout itself, and the
    /// next one overwrites the entries.
    /// </summary>
    internal ReadOnlySpan<Glyph> Glyphs => _glyphs.AsSpan(0, _glyphCount);

    /// <summary>
    /// Reads LocalRect and ToScreen directly, so the rectangle must have been computed before this
    /// call.
    /// </summary>
    internal override void Populate(UiDrawList list, RectTransform rect, Color color)
    {
        var r = rect.LocalRect;
        Layout(r.Width, r.Height);
        if (_glyphCount == 0) return;
        // Glyph positions are relative to the rectangle's upper-left corner.
        var m = Matrix3x2.CreateTranslation(r.XMin, r.YMax) * rect.ToScreen;
        if (ShadowColor.A > 0f)
        {
            // Added before the text so that it lies beneath. Its alpha is multiplied by the
            // text's, so both fade together: 0.5 and 0.5 give 0.25.
            var shadow = Matrix3x2.CreateTranslation(r.XMin + ShadowOffset.X, r.YMax + ShadowOffset.Y) * rect.ToScreen;
            list.AddText(this, shadow, ShadowColor.WithAlpha(ShadowColor.A * color.A), flat: true);
        }
        list.AddText(this, m, color);
    }

    /// <summary>Measures a plain text with this component's font and size.</summary>
    public float MeasureWidth(string text) => Font?.MeasureWidth(text, FontSize) ?? text.Length * FontSize * 0.5f;

    void Layout(float width, float height)
    {
        var font = Font;
        // The initial null and -1 values make the first call lay out. An unbounded width also hits
        // the cache, since infinity equals itself.
        if (ReferenceEquals(_laidContent, _content) && _laidSize == FontSize && _laidWidth == width && _laidHeight == height
            && _laidAlign == Alignment && _laidWrap == Wrap && _laidRich == RichText && ReferenceEquals(_laidFont, font))
            return;
        _laidContent = _content;
        _laidSize = FontSize;
        _laidWidth = width;
        _laidHeight = height;
        _laidAlign = Alignment;
        _laidWrap = Wrap;
        _laidRich = RichText;
        _laidFont = font;

        float size = FontSize;
        // The full name is needed because the RichText property hides the class. White only fills
        // untagged characters; Colored marks the tagged ones, so the text's own colour can change
        // without a new layout.
        global::Engine.UI.RichText.Parse(_content, Color.White, RichText, _chars);
        BreakLines(font, size, Wrap ? width : float.PositiveInfinity);
        float lineHeight = (font?.LineHeight(size) ?? size * 1.2f) * LineSpacing;
        float total = _lines.Count * lineHeight;
        _preferredHeight = total;
        _preferredWidth = 0f;
        foreach (var l in _lines) _preferredWidth = MathF.Max(_preferredWidth, l.Width);

        int col = (int)Alignment % 3, row = (int)Alignment / 3;
        float boxHeight = float.IsFinite(height) ? height : total;
        // Y is 0 at the rectangle's top and falls downwards. With a box of 100 and lines totalling
        // 40, middle starts at -30 and lower at -60; text taller than the box starts above it.
        float top = row switch { 0 => 0f, 1 => -(boxHeight - total) * 0.5f, _ => -(boxHeight - total) };
        float boxWidth = float.IsFinite(width) ? width : _preferredWidth;
        _glyphCount = 0;
        // A character yields at most one glyph, so this capacity is enough for the unchecked
        // writes below.
        if (_glyphs.Length < _chars.Count) _glyphs = new Glyph[Math.Max(_chars.Count, _glyphs.Length * 2)];
        for (int li = 0; li < _lines.Count; li++)
        {
            var line = _lines[li];
            float x = col switch { 0 => 0f, 1 => (boxWidth - line.Width) * 0.5f, _ => boxWidth - line.Width };
            float y = top - li * lineHeight;
            for (int i = line.Start; i < line.End; i++)
            {
                var ch = _chars[i];
                if (ch.Codepoint == '\n') continue;
                var f = ch.Bold ? font?.Bold : font;
                // BreakLines and MeasureRange use this same advance rule; if they differed, line
                // widths would no longer match the placed glyphs.
                float adv = f?.Advance(ch.Codepoint, size) ?? size * 0.5f;
                // Spaces take no glyph but still move x.
                if (ch.Codepoint != ' ') _glyphs[_glyphCount++] = new Glyph { Codepoint = ch.Codepoint, Position = new Vector2(x, y), Size = size, Bold = ch.Bold, Colored = ch.Colored, Color = ch.Color };
                x += adv;
            }
        }
    }

    /// <summary>
    /// Cuts _chars greedily into lines. With advances of 10 and a limit of 50, "abc defg" overflows
    /// at "e": the first line is "abc", width 30, and the second restarts at "d" and ends 40 wide.
    /// </summary>
    void BreakLines(Font? font, float size, float maxWidth)
    {
        _lines.Clear();
        int start = 0, lastSpace = -1;
        float width = 0f, widthAtSpace = 0f;
        for (int i = 0; i < _chars.Count; i++)
        {
            var ch = _chars[i];
            if (ch.Codepoint == '\n')
            {
                // The newline stays inside the range but adds no width; Layout skips it.
                _lines.Add(new Line { Start = start, End = i + 1, Width = width });
                start = i + 1;
                width = 0f;
                lastSpace = -1;
                continue;
            }
            var f = ch.Bold ? font?.Bold : font;
            float adv = f?.Advance(ch.Codepoint, size) ?? size * 0.5f;
            // A space never causes a break itself, so trailing spaces may pass the limit. Below,
            // the 0.01 absorbs rounding, and i > start keeps at least one character on a line
            // however narrow the box.
            if (ch.Codepoint == ' ')
            {
                lastSpace = i;
                widthAtSpace = width;
            }
            else if (width + adv > maxWidth + 0.01f && i > start)
            {
                if (lastSpace >= start)
                {
                    _lines.Add(new Line { Start = start, End = lastSpace, Width = widthAtSpace });
                    start = lastSpace + 1;
                    // Covers only the characters already passed; the current one is added at the
                    // end of the loop.
                    width = MeasureRange(font, size, start, i);
                }
                else
                {
                    // One word longer than the line: break inside it.
                    _lines.Add(new Line { Start = start, End = i, Width = width });
                    start = i;
                    width = 0f;
                }
                lastSpace = -1;
            }
            width += adv;
        }
        // Empty text still gets one line, so its height is one line height. A final newline adds
        // no further empty line.
        if (start < _chars.Count || _lines.Count == 0) _lines.Add(new Line { Start = start, End = _chars.Count, Width = width });
    }

    float MeasureRange(Font? font, float size, int from, int to)
    {
        float w = 0f;
        for (int i = from; i < to; i++)
        {
            var ch = _chars[i];
            var f = ch.Bold ? font?.Bold : font;
            w += f?.Advance(ch.Codepoint, size) ?? size * 0.5f;
        }
        return w;
    }
}
