using System.Globalization;
using System.Text;
using Engine;
using Engine.Platform;

/// <summary>
/// Advert revenue per country and placement: hypercasual (HC) and idle (IDLE) figures, read on first use from the
/// resource "Revenue/revenues" (lines "list,country,placement,revenue" under a header). A missing or damaged
/// file leaves both tables empty, with an error in the log naming the file and line.
/// </summary>
public static class ConfRevenues
{
    public const string ResourcePath = "Revenue/revenues";
    const string HeaderLine = "list,country,placement,revenue";

    public static float conversion_rate;
    public static readonly List<ConfRevenueItem> revenues_HC = new(576);
    public static readonly List<ConfRevenueItem> revenues_IDLE = new(519);

    static ConfRevenues()
    {
        conversion_rate = 0f;
        if (Fill(Resources.LoadBytes(ResourcePath), revenues_HC, revenues_IDLE) is { } problem) PlatformLog.Error("ConfRevenues: " + problem);
    }

    /// <summary>Fills both lists from the file's bytes; null when that worked, else the problem, with both lists left empty.</summary>
    internal static string? Fill(byte[]? bytes, List<ConfRevenueItem> hc, List<ConfRevenueItem> idle)
    {
        if (bytes is null) return $"the revenue table \"{ResourcePath}\" is missing under {Resources.Root}; the tables stay empty.";
        try { Read(Encoding.UTF8.GetString(bytes), hc, idle); }
        catch (FormatException e)
        {
            hc.Clear();
            idle.Clear();
            return $"the revenue table \"{ResourcePath}\" is damaged: {e.Message}; the tables stay empty.";
        }
        return null;
    }

    /// <summary>Appends each row of <paramref name="text"/> to its list, in file order; a bad line throws naming it.</summary>
    internal static void Read(string text, List<ConfRevenueItem> hc, List<ConfRevenueItem> idle)
    {
        var lines = text.Split('\n');
        if (lines[0].TrimEnd('\r') != HeaderLine) throw new FormatException($"line 1 is not \"{HeaderLine}\"");
        for (int i = 1; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            if (line.Length == 0) continue;
            var cells = line.Split(',');
            var list = cells[0] switch { "HC" => hc, "IDLE" => idle, _ => null };
            if (cells.Length != 4 || list is null || cells[1].Length == 0 || cells[2].Length == 0
                || !float.TryParse(cells[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var revenue) || !float.IsFinite(revenue))
                throw new FormatException($"line {i + 1} is not \"HC|IDLE,country,placement,revenue\": \"{line}\"");
            list.Add(new ConfRevenueItem(cells[1], cells[2], revenue));
        }
    }
}
