/*
 * Pins the two revenue tables of ConfRevenues and the parser, Fill, that reads them from CSV. The
 * first three tests check the loaded tables for row counts, unique keys, chosen figures and
 * extremes, so a changed data file shows up here. The last two call Fill directly with small texts
 * and lists of their own, which leaves the shared tables untouched.
 */
namespace CarCombat.Tests.Services;

public class RevenueTableTests
{
    /// <summary>
    /// A missing row gives NaN, which Assert.Equal treats as equal to NaN, so a test case can state
    /// that a row is absent.
    /// </summary>
    static float Find(List<ConfRevenueItem> rows, string country, string placement) =>
        rows.Find(r => r.country == country && r.placement == placement)?.revenue ?? float.NaN;

    [Fact]
    public void Both_tables_have_their_shape_and_one_row_per_country_and_placement()
    {
        Assert.Equal(0f, ConfRevenues.conversion_rate);
        Assert.Equal(576, ConfRevenues.revenues_HC.Count);
        // 519 rows are 139 banner, 190 full and 190 others; the first table's 576 is three times
        // its 192 banner rows.
        Assert.Equal(519, ConfRevenues.revenues_IDLE.Count);
        foreach (var rows in new[] { ConfRevenues.revenues_HC, ConfRevenues.revenues_IDLE })
        {
            // A new set per table, since the same country and placement may occur in both. Add
            // returns false on a repeat, and the message names the pair.
            var keys = new HashSet<(string, string)>();
            foreach (var row in rows) Assert.True(keys.Add((row.country, row.placement)), row.country + " " + row.placement);
        }
        Assert.Equal(139, ConfRevenues.revenues_IDLE.FindAll(r => r.placement == "banner").Count);
        Assert.Equal(190, ConfRevenues.revenues_IDLE.FindAll(r => r.placement == "full").Count);
        Assert.Equal(192, ConfRevenues.revenues_HC.FindAll(r => r.placement == "banner").Count);
        Assert.Equal("TW", ConfRevenues.revenues_HC[0].country);
        Assert.Equal("US", ConfRevenues.revenues_IDLE[0].country);
        Assert.DoesNotContain(ConfRevenues.revenues_IDLE, r => r.country == "#N/A");
    }

    /// <summary>
    /// Figures are compared without tolerance. The NaN in the ZM case says that this country has no
    /// banner row in the second table.
    /// </summary>
    [Theory]
    [InlineData(true, "TW", 0.03110363f, 0.04088689f, 0.0005892187f)]
    [InlineData(true, "US", 0.028966362f, 0.032754622f, 0.0009462149f)]
    [InlineData(true, "#N/A", 0.006744132f, 0.008710797f, 0.00032068708f)]
    [InlineData(false, "US", 0.027780231f, 0.036115937f, 0.000363236f)]
    [InlineData(false, "ZM", 0.12855846f, 0.19283769f, float.NaN)]
    public void Telling_rows_hold_their_figures(bool hc, string country, float full, float rewarded, float banner)
    {
        var rows = hc ? ConfRevenues.revenues_HC : ConfRevenues.revenues_IDLE;
        Assert.Equal(full, Find(rows, country, "full"));
        Assert.Equal(rewarded, Find(rows, country, "rewarded_video"));
        Assert.Equal(banner, Find(rows, country, "banner"));
    }

    /// <summary>
    /// The bounds are the exact smallest and largest figures, not loose limits: 0.12855846 is the
    /// ZM row checked above.
    /// </summary>
    [Theory]
    [InlineData(true, "full", 0.00157f, 0.03110363f)]
    [InlineData(true, "rewarded_video", 0.0003f, 0.04088689f)]
    [InlineData(true, "banner", 0.000012f, 0.0046f)]
    [InlineData(false, "full", 0.001392522f, 0.12855846f)]
    [InlineData(false, "rewarded_video", 0.000776522f, 0.19283769f)]
    [InlineData(false, "banner", 0.0000063658f, 0.0023f)]
    public void Figures_stay_within_their_bounds(bool hc, string placement, float low, float high)
    {
        var rows = (hc ? ConfRevenues.revenues_HC : ConfRevenues.revenues_IDLE).FindAll(r => r.placement == placement);
        // With these starting values an empty selection fails the comparison instead of passing.
        float min = float.MaxValue, max = float.MinValue;
        foreach (var row in rows)
        {
            min = Math.Min(min, row.revenue);
            max = Math.Max(max, row.revenue);
        }
        Assert.Equal(low, min);
        Assert.Equal(high, max);
    }

    [Theory]
    [InlineData(null, "is missing")]
    [InlineData("country,placement,revenue\nHC,TW,full,0.1\n", "line 1 is not")]
    [InlineData("list,country,placement,revenue\nHC,TW,full,0.1\nXX,TW,full,0.1\n", "line 3 is not")]
    [InlineData("list,country,placement,revenue\nHC,TW,full,0.1\r\nIDLE,TW,full,lots\n", "line 3 is not")]
    [InlineData("list,country,placement,revenue\nHC,TW,full\n", "line 2 is not")]
    [InlineData("list,country,placement,revenue\nHC,,full,0.1\n", "line 2 is not")]
    [InlineData("list,country,placement,revenue\nHC,TW,full,NaN\n", "line 2 is not")]
    public void A_missing_or_damaged_table_is_named_and_leaves_both_lists_empty(string? file, string problem)
    {
        List<ConfRevenueItem> hc = new(), idle = new();
        var result = ConfRevenues.Fill(file is null ? null : System.Text.Encoding.UTF8.GetBytes(file), hc, idle);
        Assert.Contains(problem, result);
        Assert.Contains(ConfRevenues.ResourcePath, result);
        Assert.Empty(hc);
        Assert.Empty(idle);
    }

    [Fact]
    public void Rows_go_to_their_list_in_file_order()
    {
        List<ConfRevenueItem> hc = new(), idle = new();
        var file = "list,country,placement,revenue\r\nIDLE,US,rewarded_video,0.5\r\nHC,#N/A,banner,1.41350304e-05\r\nIDLE,US,full,2\r\n";
        // Null means success. The input mixes the lists, ends lines with CRLF and uses exponent
        // and whole-number figures.
        Assert.Null(ConfRevenues.Fill(System.Text.Encoding.UTF8.GetBytes(file), hc, idle));
        Assert.Equal(new[] { ("#N/A", "banner", 1.41350304e-05f) }, hc.ConvertAll(r => (r.country, r.placement, r.revenue)));
        Assert.Equal(new[] { ("US", "rewarded_video", 0.5f), ("US", "full", 2f) }, idle.ConvertAll(r => (r.country, r.placement, r.revenue)));
    }
}
