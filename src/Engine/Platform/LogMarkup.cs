namespace Engine.Platform;

/// <summary>
/// Writes a log line without the rich-text tags some lines carry for a coloured console (<c>&lt;color=…&gt;</c>,
/// <c>&lt;/color&gt;</c>, <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c> and their closing tags): a terminal and a log file show
/// them as noise. Anything else in angle brackets stays.
/// </summary>
internal static class LogMarkup
{
    public static void WritePlain(TextWriter writer, ReadOnlySpan<char> text)
    {
        int start = 0, i = 0;
        while (i < text.Length)
        {
            int open = text[i..].IndexOf('<');
            if (open < 0) break;
            i += open;
            int tag = TagLength(text[i..]);
            if (tag == 0) { i++; continue; }
            writer.Write(text[start..i]);
            i += tag;
            start = i;
        }
        writer.Write(text[start..]);
    }

    /// <summary>The length of the tag that <paramref name="s"/> starts with, or 0 when it starts with none.</summary>
    internal static int TagLength(ReadOnlySpan<char> s)
    {
        int end = s.IndexOf('>');
        if (end < 2) return 0;
        var body = s[1..end];
        if (body[0] == '/') body = body[1..];
        if (body.Equals("b", StringComparison.OrdinalIgnoreCase) || body.Equals("i", StringComparison.OrdinalIgnoreCase)
            || body.Equals("color", StringComparison.OrdinalIgnoreCase) && s[1] == '/')
            return end + 1;
        if (s[1] == '/' || !body.StartsWith("color=", StringComparison.OrdinalIgnoreCase) || body.Length == 6) return 0;
        foreach (var c in body[6..])
            if (!char.IsAsciiLetterOrDigit(c) && c is not '#' and not '"') return 0;
        return end + 1;
    }
}
