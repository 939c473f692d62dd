/*
 * Checks rich text parsing, font fallback and measuring, the geometry of filled images, and the
 * draw list the canvas makes from text and images. Parsing and fill geometry are called directly
 * as static functions, while the measuring and drawing tests build components on the fixture's
 * canvas. The font tests need the shipped assets, which the fixture makes available before each
 * test.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class TextAndFillTests : UiFixture
{
    /// <summary>
    /// The two flags describe the last shown character, so tags left open still count for it, while
    /// a closed tag does not. Closing tags without an opening one vanish, but an unsupported tag or
    /// a colour with five digits stays in the text as written.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain", false, false)]
    [InlineData("<b><color=#ffdf00>YOU", "YOU", true, true)]
    [InlineData("a<b>b</b>c", "abc", false, false)]
    [InlineData("<i>x</i> < 3", "<i>x</i> < 3", false, false)]
    [InlineData("</b></color>end", "end", false, false)]
    [InlineData("<color=#12345>bad", "<color=#12345>bad", false, false)]
    public void RichTextTags(string source, string shown, bool lastBold, bool lastColored)
    {
        var chars = new List<TextChar>();
        RichText.Parse(source, Color.White, true, chars);
        Assert.Equal(shown, RichText.Strip(source));
        Assert.Equal(lastBold, chars[^1].Bold);
        Assert.Equal(lastColored, chars[^1].Colored);
    }

    [Fact]
    public void ColourTagsNestAndUnclosedTagsRunToTheEnd()
    {
        var chars = new List<TextChar>();
        // The closing tag returns to the enclosing colour instead of the base white, so the
        // characters run red, green, red. The outer red is never closed and still holds when the
        // bold part begins.
        RichText.Parse("<color=#ff0000>r<color=#00ff00>g</color>r2 <b>bold", Color.White, true, chars);
        Assert.Equal(Color.Red, chars[0].Color);
        Assert.Equal(Color.Green, chars[1].Color);
        Assert.Equal(Color.Red, chars[2].Color);
        Assert.True(chars[^1].Bold && chars[^1].Colored);
    }

    [Fact]
    public void TextMeasuresAndWrapsWithTheShippedFontHeadless()
    {
        var rt = Rect("t", null, Vector2.Zero, Vector2.Zero, new Vector2(200, 400), new Vector2(1000, 100));
        var text = With<Text>(rt);
        text.FontSize = 40;
        text.Content = "Привет мир";
        Assert.NotNull(text.Font);
        Assert.True(text.Font!.Metrics.HasGlyph('П') && text.Font.Metrics.HasGlyph('λ'));
        // At a width of 1000 the text stays on one line, so this is its unwrapped width and can
        // serve as the measure for the narrowing below.
        float one = text.PreferredWidth;
        Assert.Equal(text.MeasureWidth("Привет мир"), one, 2);
        Assert.Equal(1, text.LineCount);
        // Seven tenths of the text's own width cannot hold both words, so the line breaks at its
        // single space.
        rt.SizeDelta = new Vector2(one * 0.7f, 100);
        Assert.Equal(2, text.LineCount);
        text.Content = "<b>Bold</b>";
        // PreferredWidth takes the bold tag into account, whereas the same word without the tag is
        // measured in the regular weight.
        Assert.True(text.PreferredWidth > text.MeasureWidth("Bold"));
    }

    [Fact]
    public void A_display_font_takes_the_characters_it_lacks_from_the_default_font()
    {
        var display = Font.Load("Fonts/Fredoka-Bold");
        Assert.NotNull(display);
        // For returns the font that supplies a character: the font itself when it has the glyph,
        // otherwise the default font in the matching weight. The bold face therefore falls back to
        // the default's bold, and the regular face to the default itself.
        Assert.Same(display, display!.For('A'));
        Assert.False(display.Metrics.HasGlyph('Ж'));
        var fallback = display.For('Ж');
        Assert.Same(Font.Default!.Bold, fallback);
        // Advance goes through the same fallback, so a missing character takes the width of the
        // glyph that stands in for it.
        Assert.Equal(fallback.Advance('Ж', 40), display.Advance('Ж', 40), 3);
        Assert.Same(Font.Default, Font.Load("Fonts/Fredoka")!.For('λ'));
    }

    [Fact]
    public void Atlases_leave_out_only_glyphs_taller_than_their_size()
    {
        var font = Font.Default!;
        // 4 and 256 are the smallest and largest sizes AtlasSize returns, so the loop spans the
        // whole range an atlas can have.
        for (int size = 4; size <= 256; size++)
            foreach (var cp in "AgÅÉjyЙ#")
                Assert.True(font.Metrics.FitsHeight(cp, size), $"{(char)cp} at {size}");
        // An accented capital with a descender overflows by the rasteriser's rounding at some sizes only.
        Assert.False(font.Metrics.FitsHeight('Ĵ', 18));
        Assert.True(font.Metrics.FitsHeight('Ĵ', 22));
    }

    [Fact]
    public void A_text_shadow_is_drawn_first_in_one_colour_below_the_text()
    {
        var rt = Rect("t", null, Vector2.Zero, Vector2.Zero, new Vector2(200, 400), new Vector2(300, 60));
        var text = With<Text>(rt);
        // The red tag is there to show that the shadow ignores colours in the markup: its entry
        // must keep ShadowColor.
        text.Content = "<color=#ff0000>Hi</color>";
        text.ShadowColor = new Color(0, 0, 0, 0.5f);
        text.ShadowOffset = new Vector2(2, -3);
        var list = Canvas.DrawList;
        Assert.Equal(2, list.Count);
        Assert.True(list[0].Flat && !list[1].Flat);
        Assert.Equal(new Color(0, 0, 0, 0.5f), list[0].Color);
        // Without a scaler a canvas unit is one pixel, so the offset appears unchanged as the
        // difference between the two translations.
        Assert.Equal(new Vector2(2, -3), list[0].Matrix.Translation - list[1].Matrix.Translation);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.25f, 0f, 0f, 25f, 40f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.25f, 75f, 0f, 25f, 40f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.5f, 0f, 20f, 100f, 20f)]
    public void LinearFills(FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        // The same share is cut from the rect and from its texture coordinates, so the image is
        // cropped and not squeezed. A quarter from the right gives x = 75 and width 25, with u
        // from 0.75 to 1.
        var (rect, uv) = ImageGeometry.LinearFill(new UiRect(0, 0, 100, 40), new UiRect(0, 0, 1, 1), method, origin, amount);
        Assert.Equal(new UiRect(x, y, w, h), rect);
        Assert.Equal(new UiRect(x / 100f, y / 40f, w / 100f, h / 40f), uv);
    }

    /// <summary>
    /// sideX and sideY give the sign the fan's points must have on each axis, and 0 leaves that
    /// axis unchecked. A half fill from the bottom, clockwise, must stay at x &lt;= 0 but may use
    /// the full height.
    /// </summary>
    [Theory]
    [InlineData(0.25f, true, FillOrigin.RadialTop, 1f, 1f)]   // top to right: upper-right quarter
    [InlineData(0.25f, false, FillOrigin.RadialTop, -1f, 1f)] // counter-clockwise: upper-left
    [InlineData(0.5f, true, FillOrigin.RadialBottom, -1f, 0f)] // bottom, clockwise through the left
    [InlineData(1f, true, FillOrigin.RadialRight, 0f, 0f)]
    public void RadialFillCoversItsShareOfTheRect(float amount, bool clockwise, int origin, float sideX, float sideY)
    {
        var r = new UiRect(-50, -50, 100, 100);
        Span<Vector2> fan = stackalloc Vector2[8];
        int n = ImageGeometry.Radial360(r, origin, amount, clockwise, fan);
        // The rect is centred on the origin with an area of 10000, so a quarter fill must cover
        // 2500.
        Assert.Equal(amount * 100 * 100, ImageGeometry.FanArea(fan[..n]), 1);
        for (int i = 0; i < n; i++)
        {
            if (sideX != 0f) Assert.True(fan[i].X * sideX >= -1e-3f);
            if (sideY != 0f) Assert.True(fan[i].Y * sideY >= -1e-3f);
        }
        // An empty fill writes no points at all, so there is nothing to draw.
        Assert.Equal(0, ImageGeometry.Radial360(r, origin, 0f, clockwise, fan));
    }

    [Fact]
    public void FilledImagesAndGroupsShapeTheDrawList()
    {
        var group = Rect("g", null, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        With<CanvasGroup>(group).Alpha = 0.5f;
        var bar = Rect("bar", group.Transform, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(100, 20));
        var img = With<Image>(bar);
        img.Type = ImageType.Filled;
        img.FillAmount = 0.5f;
        img.Color = Color.Red;
        var list = Canvas.DrawList;
        Assert.Equal(1, list.Count);
        ref readonly var q = ref list[0];
        // The bar spans (50, 90) to (150, 110). Half of it, filled from the left, ends at x = 100;
        // P0 is the lower left corner and P2 the upper right.
        Assert.Equal(new Vector2(50, 90), q.P0);
        Assert.Equal(new Vector2(100, 110), q.P2);
        // The group's alpha multiplies the image's own: 0.5 times red's 1.
        Assert.Equal(0.5f, q.Color.A);
        img.FillMethod = FillMethod.Radial360;
        img.FillAmount = 0.75f;
        // Three quarters of a turn from the middle of an edge passes three corners. With the
        // centre, the start and the end that makes six points, and so four triangles.
        Assert.Equal(4, Canvas.BuildForDraw().Count); // the fan's triangles, in the frame they changed
    }
}

/// <summary>
/// AtlasSize is static and needs no host or assets, so this class does without the fixture. A size
/// is rounded up to the next step, 25 to 28 for example, and a size already on a step is kept.
/// </summary>
public class FontAtlasSizeTests
{
    // Sizes between two steps share the larger atlas; the ends are clamped.
    [Theory]
    [InlineData(0, 4)]
    [InlineData(4, 4)]
    [InlineData(5, 6)]
    [InlineData(17, 18)]
    [InlineData(24, 24)]
    [InlineData(25, 28)]
    [InlineData(200, 224)]
    [InlineData(900, 256)]
    public void Text_sizes_map_to_a_bounded_set_of_atlases(int pixels, int atlas) => Assert.Equal(atlas, Engine.UI.Font.AtlasSize(pixels));
}
