namespace Engine.UI;

/// <summary>One character of parsed text with its style.</summary>
public struct TextChar
{
    public int Codepoint;
    public bool Bold;
    /// <summary>Set by a colour tag: <see cref="Color"/> replaces the text's own colour.</summary>
    public bool Colored;
    public Color Color;
}

/// <summary>
/// Rich-text tags: <c>&lt;b&gt;…&lt;/b&gt;</c> and <c>&lt;color=#rrggbb&gt;…&lt;/color&gt;</c> (also #rrggbbaa), nested. A tag
/// left open styles the rest of the text; a closing tag with nothing open is dropped; anything else in angle brackets
/// is shown as it stands.
/// </summary>
public static class RichText
{
    const int MaxDepth = 16;

    public static void Parse(ReadOnlySpan<char> text, Color baseColor, bool rich, List<TextChar> output)
    {
        output.Clear();
        Span<Color> colors = stackalloc Color[MaxDepth];
        int colorDepth = 0, boldDepth = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (rich && ch == '<' && TryTag(text[i..], out int length, out var kind, out var color))
            {
                switch (kind)
                {
                    case TagKind.BoldOpen: boldDepth++; break;
                    case TagKind.BoldClose: if (boldDepth > 0) boldDepth--; break;
                    case TagKind.ColorOpen: if (colorDepth < MaxDepth) colors[colorDepth++] = color; break;
                    case TagKind.ColorClose: if (colorDepth > 0) colorDepth--; break;
                }
                i += length - 1;
                continue;
            }
            int cp = ch;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(ch, text[++i]);
            var c = colorDepth > 0 ? colors[colorDepth - 1] : baseColor;
            output.Add(new TextChar { Codepoint = cp, Bold = boldDepth > 0, Colored = colorDepth > 0, Color = c });
        }
    }

    /// <summary>The text without its tags.</summary>
    public static string Strip(string text)
    {
        var list = new List<TextChar>(text.Length);
        Parse(text, Color.White, true, list);
        var sb = new System.Text.StringBuilder(list.Count);
        foreach (var c in list) sb.Append(char.ConvertFromUtf32(c.Codepoint));
        return sb.ToString();
    }

    enum TagKind { BoldOpen, BoldClose, ColorOpen, ColorClose }

    static bool TryTag(ReadOnlySpan<char> s, out int length, out TagKind kind, out Color color)
    {
        length = 0;
        kind = default;
        color = default;
        int end = s.IndexOf('>');
        if (end < 0) return false;
        var body = s[1..end];
        length = end + 1;
        if (body.Equals("b", StringComparison.OrdinalIgnoreCase)) { kind = TagKind.BoldOpen; return true; }
        if (body.Equals("/b", StringComparison.OrdinalIgnoreCase)) { kind = TagKind.BoldClose; return true; }
        if (body.Equals("/color", StringComparison.OrdinalIgnoreCase)) { kind = TagKind.ColorClose; return true; }
        if (body.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var value = body[6..].Trim('"');
            if (!Color.TryParseHtml(value, out color)) return false;
            kind = TagKind.ColorOpen;
            return true;
        }
        return false;
    }
}
