/*
 * Checks small pure helpers for dates, text, bits, colours and vectors, then canvas coordinate
 * conversion and pursuit mathematics. Most cases are direct calls with exact expected values, many
 * chosen at edges such as empty input, the highest bit or a zero-length vector. The canvas test
 * needs a headless host for its screen size, and the unescape test captures the log to count
 * errors.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Platform;
using Engine.UI;

namespace CarCombat.Tests.Foundation;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters here because
/// the log and the host are shared state.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public class ValueHelperTests
{
    [Fact]
    public void Unix_stamps_and_date_checks()
    {
        Assert.Equal(0d, Extensions.UnixEpoch.ToStamp());
        Assert.Equal(60d, new DateTime(1970, 1, 1, 0, 1, 0, DateTimeKind.Utc).ToStamp());
        Assert.Equal(Extensions.UnixEpoch, 0d.ToDateTimeUTC());
        Assert.Equal(DateTimeKind.Utc, 0u.ToDateTimeUTC().Kind);
        Assert.Equal(Extensions.UnixEpoch.ToLocalTime(), 0d.ToDateTime());
        // The epoch itself counts as not valid, so a date converted from a zero stamp reads as
        // unset; one second later is already valid.
        Assert.False(Extensions.UnixEpoch.IsValid());
        Assert.True(Extensions.UnixEpoch.AddSeconds(1).IsValid());
        var day = new DateTime(2024, 5, 1, 23, 0, 0);
        Assert.True(day.IsSameDay(new DateTime(2024, 5, 1, 1, 0, 0)));
        Assert.Equal(day, Extensions.Max(day, day.AddDays(-1)));
        Assert.Equal(TimeSpan.FromSeconds(3), Extensions.Max(TimeSpan.FromSeconds(3), TimeSpan.FromSeconds(2)));
    }

    [Fact]
    public void Broken_escape_gives_question_marks_and_one_error()
    {
        using var capture = new LogCapture();
        Assert.Equal("a\tb", @"a\tb".Unescape());
        Assert.Equal("a\\", @"a\\".Unescape());
        // A lone backslash at the end escapes nothing. The caller gets a marker text and no
        // exception, and the failure goes to the log as a single error.
        Assert.Equal("???", "broken\\".Unescape());
        var line = Assert.Single(capture.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.EndsWith("Could not unescape string 'broken\\'\n", line.Text);
    }

    [Theory]
    [InlineData("0.0.3", true, 0, 0, 3)]
    [InlineData("2.7", true, 2, 7, 0)]
    [InlineData("noversion", false, 0, 0, 0)]
    [InlineData("1.x.2", false, 1, 0, 0)]
    [InlineData("1.2.3.4", false, 0, 0, 0)]
    [InlineData("", false, 0, 0, 0)]
    public void ExtractVersion_reads_two_or_three_parts(string text, bool ok, int maj, int min, int pat)
    {
        Assert.Equal(ok, text.ExtractVersion(out int a, out int b, out int c));
        Assert.Equal((maj, min, pat), (a, b, c));
    }

    [Fact]
    public void Text_helpers()
    {
        Assert.Equal("abc", "abc".Truncate(5));
        Assert.Equal("ab", "abc".Truncate(2));
        Assert.Equal("cba", "abc".Reverse());
        Assert.Equal("x-b-a", "a-b-a".ReplaceFirst("a", "x"));
        Assert.Equal("https://h.io/p?b=2", "https://h.io/p?a=1&b=2".RemoveQueryStringByKey("a"));
        // Removing the last parameter also removes the question mark.
        Assert.Equal("https://h.io/p", "https://h.io/p?a=1".RemoveQueryStringByKey("a"));
        // The fraction is cut off, not rounded: 12.9 gives 12.
        Assert.Equal(12L, "12.9".ParseStockAmount());
        // The scene name drops the leading @ and turns the slash into an underscore, while the
        // short alias keeps just the part after the slash.
        Assert.Equal("market_market", new Zentrova.Autogen.ConfBase { strid = "@market/market" }.GetSceneName());
        Assert.Equal("market", new Zentrova.Autogen.ConfBase { strid = "@shop/market" }.ShortAlias());
        // An extension method can be called on null, and here that yields id 0.
        Assert.Equal(0u, ((Zentrova.Autogen.ConfBase?)null).SafeId());
    }

    [Fact]
    public void Bit_and_mask_helpers_reach_every_bit()
    {
        Assert.True(0x8000_0000u.BitIsSet(31));
        // Setting bit 63 of a 32-bit value sets bit 31, since C# uses the low five bits of the
        // shift count: 63 & 31 = 31.
        Assert.Equal(0x8000_0001u, 1u.BitSet(63, true));
        ulong mask = 0UL.MaskSet(31, true);
        // Guards against shifting a 32-bit int: that would sign-extend bit 31 into bits 32 to 63,
        // and the mask would then wrongly contain 32.
        Assert.Equal(0x8000_0000UL, mask);
        Assert.False(mask.MaskIsSet(32));
        Assert.True(0UL.MaskSet(40, true).MaskIsSet(40));
        Assert.Equal(0UL, (1UL << 40).MaskSet(40, false));
        Assert.True(((byte)2).ToBool());
        Assert.Equal(1, true.ToByte());
    }

    [Fact]
    public void Colour_of_a_number_spans_its_range()
    {
        var c = 12345.AsColor();
        Assert.Equal(1f, c.A);
        // A largest channel of 0.75 with a smallest of 0 means a fully saturated colour at fixed
        // brightness, so numbers differ in hue.
        Assert.Equal(0.75f, MathF.Max(c.R, MathF.Max(c.G, c.B)), 4);
        Assert.Equal(0f, MathF.Min(c.R, MathF.Min(c.G, c.B)), 4);
        Assert.Equal(c, 12345.AsColor());
    }

    [Fact]
    public void Ground_plane_vectors()
    {
        // Height is ignored: the ground length of (3, 4) is 5, giving 0.6 and 0.8. The result
        // holds Z in its Y slot, so it needs converting before use as a world direction.
        Assert.Equal(new Vector3(0.6f, 0.8f, 0f), new Vector3(3, 7, 4).NormalizeXZ());
        // A purely vertical vector has no ground length; the result is zero, not NaN from a
        // division by 0.
        Assert.Equal(Vector3.Zero, new Vector3(0, 5, 0).NormalizeXZ());
        Assert.Equal(new Vector3(1, 0, 2), new Vector2(1, 2).ToXZ());
        Assert.Equal(new Vector3(1, 0, 2), new Vector2(1, 2).FromXY());
        Assert.Equal(new Vector3(1, 0, 3), new Vector3(1, 2, 3).ToXZ());
        // A positive turn of 90 degrees takes +Z to +X.
        var turned = new Vector3(0, 0, 1).RotateY(90f);
        Assert.Equal(1f, turned.X, 4);
        Assert.Equal(0f, turned.Z, 4);
        Assert.True(new Vector3(float.NegativeInfinity).IsEmpty());
        Assert.False(new Vector3(float.NaN, 0, 0).IsValid());
        // Empty collections give a fallback instead of throwing: float.MinValue here, and 0 for
        // the integer array below.
        Assert.Equal(float.MinValue, new List<Vector3>().GetMaxX());
        Assert.Equal(0, Array.Empty<int>().Max());
        // The ground lengths are 3 and 1, so the first is greater although the second vector is 9
        // high.
        Assert.Equal(1, new Vector3(3, 0, 0).CompareMagnitudeXZ(new Vector3(0, 9, 1)));
    }

    [Fact]
    public void Canvas_positions_are_relative_to_the_centre()
    {
        using var host = new HeadlessHost(new HostOptions { Width = 800, Height = 600 });
        var canvas = new Engine.SceneObject("Canvas").AddComponent<Canvas>();
        // (0.75 - 0.5) * 800 = 200 and (0.25 - 0.5) * 600 = -150; the screen point (600, 150)
        // below is the same spot in pixels.
        Assert.Equal(new Vector3(200f, -150f, 0f), canvas.ViewportToCanvasPosition(new Vector3(0.75f, 0.25f, 0)));
        Assert.Equal(new Vector3(200f, -150f, 0f), canvas.ScreenToCanvasPosition(new Vector3(600, 150, 0)));
        Assert.Equal(new Vector3(0.75f, 0.25f, 0f), canvas.CanvasToViewportPosition(new Vector3(200f, -150f, 0f)));
        Assert.Equal(Vector3.Zero, canvas.ScreenToCanvasPosition(new Vector3(400, 300, 0)));
        // Against another anchor: the bottom-left corner.
        Assert.Equal(new Vector3(600f, 150f, 0f), canvas.ViewportToCanvasPosition(new Vector3(0.75f, 0.25f, 0), Vector3.Zero));
        Assert.False(canvas.TryCanvasToWorldPosition(Vector3.Zero, 5f, out _));
    }

    [Fact]
    public void Pursuit_meets_a_target_when_the_pursuer_is_fast_enough()
    {
        Assert.True(MathHelper.QuadraticSolver(1, -3, 2, out float t1, out float t2));
        // x² - 3x + 2 has roots 2 and 1, with the larger returned first. Without real roots the
        // first output is -1.
        Assert.Equal((2f, 1f), (t1, t2));
        Assert.False(MathHelper.QuadraticSolver(1, 0, 1, out t1, out _));
        Assert.Equal(-1f, t1);

        Assert.Equal(2f, MathHelper.TimeForCatchUpToThePoint(Vector3.Zero, 5f, new Vector3(10, 0, 0), Vector3.UnitZ, 0f), 4);
        // The target flees at 2 against a pursuer's 1, so they never meet and the time is -1.
        Assert.Equal(-1f, MathHelper.TimeForCatchUpToThePoint(Vector3.Zero, 1f, new Vector3(10, 0, 0), Vector3.UnitX, 2f));
        Assert.True(MathHelper.CanCatchUpToThePoint(Vector3.Zero, 2f, new Vector3(10, 0, 0), Vector3.UnitX, 1f, out float t, out var meet));
        // The gap of 10 closes at 2 - 1 = 1 per second, so they meet after 10 seconds, when the
        // target has moved from 10 to 20.
        Assert.Equal(10f, t, 3);
        Assert.Equal(20f, meet.X, 3);
        Assert.Equal(new Vector3(5, 0, 0), MathHelper.NearestPointInLineSegment(Vector3.Zero, new Vector3(10, 0, 0), new Vector3(5, 3, 0)));
        // The foot of the perpendicular would be at x = 2, beyond the segment's end at 1.
        Assert.False(MathHelper.HasPerpendicularToLine(Vector3.Zero, Vector3.UnitX, new Vector3(2, 1, 0)));
    }
}
