/*
 * Guards the two static advert revenue tables against accidental edits: their row counts, the
 * uniqueness of country and placement, some chosen rows, and the lowest and highest figure per
 * placement. The tests only read the tables, so they need no set-up and can run in any order.
 */
namespace CarCombat.Tests.Services;

public class RevenueTableTests
{
    /// <summary>
    /// A missing row gives NaN instead of throwing. Assert.Equal treats two NaN values as equal, so
    /// a test row can expect an absence.
    /// </summary>
    static float Find(List<ConfRevenueItem> rows, string country, string placement) =>
        rows.Find(r => r.country == country && r.placement == placement)?.revenue ?? float.NaN;

    [Fact]
    public void Both_tables_have_their_shape_and_one_row_per_country_and_placement()
    {
        Assert.Equal(0f, ConfRevenues.conversion_rate);
        Assert.Equal(576, ConfRevenues.revenues_HC.Count);
        Assert.Equal(519, ConfRevenues.revenues_IDLE.Count);
        foreach (var rows in new[] { ConfRevenues.revenues_HC, ConfRevenues.revenues_IDLE })
        {
            var keys = new HashSet<(string, string)>();
            // Add returns false for a pair already present, and the message then names the
            // duplicate.
            foreach (var row in rows) Assert.True(keys.Add((row.country, row.placement)), row.country + " " + row.placement);
        }
        // 519 rows less 139 banner and 190 full leave 190 for other placements, so banners do not
        // cover all the countries. In the HC table the 192 banner rows are a third of 576.
        Assert.Equal(139, ConfRevenues.revenues_IDLE.FindAll(r => r.placement == "banner").Count);
        Assert.Equal(190, ConfRevenues.revenues_IDLE.FindAll(r => r.placement == "full").Count);
        Assert.Equal(192, ConfRevenues.revenues_HC.FindAll(r => r.placement == "banner").Count);
        Assert.Equal("TW", ConfRevenues.revenues_HC[0].country);
        Assert.Equal("US", ConfRevenues.revenues_IDLE[0].country);
        Assert.DoesNotContain(ConfRevenues.revenues_IDLE, r => r.country == "#N/A");
    }

    /// <summary>
    /// Figures are compared exactly, so each literal must give the same float as the table's. ZM
    /// has no banner row in the idle table, hence NaN.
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
    /// The bounds are the exact extremes, not loose limits, so a changed lowest or highest figure
    /// fails as well. The HC maximum for "full", 0.03110363, is the TW row above.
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
        // These start values are replaced by the first row; with no rows they would remain and
        // fail the comparison.
        float min = float.MaxValue, max = float.MinValue;
        foreach (var row in rows)
        {
            min = Math.Min(min, row.revenue);
            max = Math.Max(max, row.revenue);
        }
        Assert.Equal(low, min);
        Assert.Equal(high, max);
    }
}
