/*
 * Gives extension helpers for text, version strings, URLs, number colours, bit flags and config
 * identifiers. They keep no state, so call order does not matter, but several build on one
 * another: UnescapeName runs Unescape and then Truncate, RemoveQueryStringByKey hands its edited
 * query to ReplaceURIQueryString, and ShortAlias goes through BaseName. Bad input is handled per
 * helper: Unescape logs and returns a marker text, ExtractVersion returns false, while
 * ParseStockAmount lets the parse exception reach the caller.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using System.Web;
using Engine;
using Zentrova.Autogen;

public static partial class Extensions
{
    public static string Reverse(this string s)
    {
        var chars = s.ToCharArray();
        Array.Reverse(chars);
        return new string(chars);
    }

    public static string? Truncate(this string? str, int max_length) =>
        string.IsNullOrEmpty(str) || str.Length <= max_length ? str : str[..max_length];

    /// <summary>
    /// Matches ordinally, so culture rules play no part. An empty search text is found at index 0,
    /// which puts the replacement in front.
    /// </summary>
    public static string ReplaceFirst(this string text, string search, string replace)
    {
        int at = text.IndexOf(search, StringComparison.Ordinal);
        return at < 0 ? text : string.Concat(text.AsSpan(0, at), replace, text.AsSpan(at + search.Length));
    }

    /// <summary>Resolves regular-expression escapes; a broken escape logs an error and gives "???".</summary>
    public static string Unescape(this string str)
    {
        // A lone backslash at the end escapes nothing; the runtime would quietly drop it.
        if (!EndsWithLoneBackslash(str))
        {
            try
            {
                return Regex.Unescape(str);
            }
            catch (Exception e) when (e is ArgumentException or RegexParseException) { }
        }
        Log.Error("Could not unescape string '" + str + "'");
        return "???";
    }

    static bool EndsWithLoneBackslash(string str)
    {
        int run = 0;
        // Backslashes pair up from the left, so only an odd run at the end leaves one unpaired:
        // two give false, three give true.
        for (int i = str.Length - 1; i >= 0 && str[i] == '\\'; i--) run++;
        return (run & 1) == 1;
    }

    /// <summary>
    /// Unescapes before cutting, so the limit counts resolved characters and the cut cannot split
    /// an escape sequence.
    /// </summary>
    public static string? UnescapeName(this string str, int NAME_MAX_LENGTH) => str.Unescape().Truncate(NAME_MAX_LENGTH);

    /// <summary>Reads "major.minor" or "major.minor.patch"; anything else gives false.</summary>
    public static bool ExtractVersion(this string? v, out int maj, out int min, out int pat)
    {
        maj = min = pat = 0;
        if (string.IsNullOrEmpty(v)) return false;
        var parts = v.Split('.');
        if (parts.Length is not (2 or 3)) return false;
        // A failure part way keeps what was already parsed: "1.x" returns false with maj at 1, so
        // callers must check the result before using the numbers. The Integer style also accepts a
        // sign and surrounding spaces.
        if (!int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out maj)) return false;
        if (!int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out min)) return false;
        return parts.Length == 2 || int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out pat);
    }

    public static string? RemoveQueryStringByKey(this string? url, string key)
    {
        if (string.IsNullOrEmpty(url)) return url;
        // Needs an absolute URL, since this constructor throws on a relative one.
        var uri = new Uri(url);
        var query = HttpUtility.ParseQueryString(uri.Query);
        query.Remove(key);
        return ReplaceURIQueryString(uri, query);
    }

    public static string ReplaceURIQueryString(this Uri uri, System.Collections.Specialized.NameValueCollection query)
    {
        // The left part ends at the path, so the old query and any fragment are both left out. The
        // parsed collection's ToString writes the pairs back URL-encoded, and an empty one adds no
        // question mark.
        string left = uri.GetLeftPart(UriPartial.Path);
        return query.Count > 0 ? string.Format(CultureInfo.InvariantCulture, "{0}?{1}", left, query) : left;
    }

    /// <summary>
    /// The cast drops the fraction toward zero, so "12.9" gives 12; exponents are accepted, so
    /// "1e3" gives 1000.
    /// </summary>
    public static long ParseStockAmount(this string amount_str) =>
        (long)double.Parse(amount_str, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>A stable colour for a number: its hashed bytes stretched to 0..0.75.</summary>
    public static Color AsColor(this int n)
    {
        uint h = JenkinsHash((uint)n);
        float r = h & 0xFF, g = (h >> 8) & 0xFF, b = (h >> 16) & 0xFF;
        float lo = MathF.Min(r, MathF.Min(g, b)), hi = MathF.Max(r, MathF.Max(g, b));
        // Equal bytes have no spread to stretch, and dividing by it below would fail, so they get
        // a fixed red.
        if (hi == lo) return new Color(0.75f, 0f, 0f, 1f);
        // The smallest byte maps to 0 and the largest to 0.75: bytes 10, 110 and 60 give k =
        // 0.0075 and the colour (0, 0.75, 0.375).
        float k = 0.75f / (hi - lo);
        return new Color((r - lo) * k, (g - lo) * k, (b - lo) * k, 1f);
    }

    static uint JenkinsHash(uint a)
    {
        a = (a + 0x7ed55d16) + (a << 12);
        a = (a ^ 0xc761c23c) ^ (a >> 19);
        a = (a + 0x165667b1) + (a << 5);
        a = (a + 0xd3a2646c) ^ (a << 9);
        a = (a + 0xfd7046c5) + (a << 3);
        a = (a ^ 0xb55a4f09) ^ (a >> 16);
        return a;
    }

    public static bool ToBool(this byte value) => value != 0;

    public static byte ToByte(this bool value) => value ? (byte)1 : (byte)0;

    /// <summary>
    /// The index wraps at 32, so bit 33 tests bit 1.
    /// </summary>
    public static bool BitIsSet(this uint value, int bit) => (value & (1u << (bit & 31))) != 0;

    public static uint BitSet(this uint value, int bit, bool flag) => flag ? value | (1u << (bit & 31)) : value & ~(1u << (bit & 31));

    // 64-bit shifts, so every bit of the mask is reachable and bit 31 does not spill into the upper half.
    public static bool MaskIsSet(this ulong mask, int bit) => (mask & (1UL << (bit & 63))) != 0;

    public static ulong MaskSet(this ulong mask, int bit, bool val) => val ? mask | (1UL << (bit & 63)) : mask & ~(1UL << (bit & 63));

    public static string GetSceneName(this ConfBase self) => self.strid.Replace("@", "").Replace('/', '_');

    /// <summary>
    /// Drops the first character whatever it is; the length check keeps the slice from throwing on
    /// an empty strid.
    /// </summary>
    public static string StatsAlias(this ConfBase proto) => proto.strid.Length == 0 ? "" : proto.strid[1..];

    public static string StatsAliasWithout(this ConfBase proto, string to_remove) => proto.StatsAlias().Replace(to_remove, "");

    /// <summary>
    /// Keeps what follows the last slash: "a/b/c" gives "c", and a trailing slash gives an empty
    /// text.
    /// </summary>
    public static string BaseName(this string stats_str)
    {
        int slash = stats_str.LastIndexOf('/');
        return slash < 0 ? stats_str : stats_str[(slash + 1)..];
    }

    public static string ShortAlias(this ConfBase proto) => proto.strid.BaseName();

    public static uint SafeId(this ConfBase? proto) => proto?.id ?? 0;
}
