/*
 * Checks where RectTransform, CanvasScaler and the layout groups place rects on a headless screen.
 * The tests build rects under the fixture's canvas and compare ScreenRect with positions worked
 * out by hand. A rect is given as its lower left corner plus width and height, with y growing
 * upward. Without a scaler the expected numbers are plain pixels; the scaler tests add a
 * CanvasScaler to the canvas first.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class RectLayoutTests : UiFixture
{
    public static TheoryData<int, int> Sizes => new() { { 400, 800 }, { 1000, 500 } };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void FixedAnchorsKeepSizeAndFollowTheirAnchorPoint(int w, int h)
    {
        Host.Resize(w, h);
        // The pivot is the rect's own top right corner, which lands at (w - 10, h - 20). The lower
        // left corner is then 100 further left and 50 lower, at (w - 110, h - 70).
        var topRight = Rect("tr", null, Vector2.One, Vector2.One, new Vector2(-10, -20), new Vector2(100, 50), new Vector2(1, 1));
        // Here the pivot is the middle of the left edge, so x starts right at w / 2 + 30 and only
        // y is moved, by half the height of 40.
        var centre = Rect("c", null, new Vector2(0.5f), new Vector2(0.5f), new Vector2(30, 0), new Vector2(60, 40), new Vector2(0, 0.5f));
        Assert.Equal(new UiRect(w - 110, h - 70, 100, 50), topRight.ScreenRect);
        Assert.Equal(new UiRect(w / 2f + 30, h / 2f - 20, 60, 40), centre.ScreenRect);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void StretchedAnchorsFollowTheParentWithOffsets(int w, int h)
    {
        Host.Resize(w, h);
        var panel = Rect("panel", null, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // With anchors on opposite corners the offsets are insets from the parent: the panel runs
        // from (10, 20) to (w - 30, h - 40), which leaves w - 40 by h - 60.
        panel.OffsetMin = new Vector2(10, 20);
        panel.OffsetMax = new Vector2(-30, -40);
        // On the stretched axis the size is added to the anchored span, so -20 makes the bar 20
        // narrower than the panel, 10 on each side. On the y axis the anchors coincide and 30 is
        // the plain height, hung 5 below the panel's top.
        var bar = Rect("bar", panel.Transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -5), new Vector2(-20, 30), new Vector2(0.5f, 1));
        Assert.Equal(new UiRect(10, 20, w - 40, h - 60), panel.ScreenRect);
        Assert.Equal(new UiRect(20, h - 40 - 5 - 30, w - 60, 30), bar.ScreenRect);
        Assert.Equal(new Vector2(w - 40, h - 60), panel.Size);
    }

    [Fact]
    public void ScalerMatchesWidthOrHeightAndRecomputesOnResize()
    {
        var scaler = Canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(200, 400);
        var box = Rect("box", null, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100));
        Assert.Equal(new UiRect(100, 300, 200, 200), box.ScreenRect); // 400x800 is twice the reference
        Host.Resize(800, 800);
        // The screen is now 800 / 200 = 4 times the reference width but only 800 / 400 = 2 times
        // its height, so the two ways of matching give different factors.
        Assert.Equal(4f, Canvas.ScaleFactor, 4); // match width
        scaler.MatchWidthOrHeight = 1f;
        Host.Step();
        Assert.Equal(2f, Canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(400, 400), Canvas.RectTransform.Size);
    }

    [Theory]
    [InlineData(400, 800, 2f)]   // the reference's shape
    [InlineData(800, 800, 2f)]   // wider: the height decides
    [InlineData(400, 1600, 2f)]  // taller: the width decides
    [InlineData(100, 100, 0.25f)]
    public void An_expanding_scaler_fits_the_whole_reference_on_the_screen(int w, int h, float scale)
    {
        var scaler = Canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.Mode = ScaleMode.Expand;
        scaler.ReferenceResolution = new Vector2(200, 400);
        Host.Resize(w, h);
        Host.Step();
        Assert.Equal(scale, Canvas.ScaleFactor, 4);
        // The canvas size is the screen divided by the factor: 800 x 800 at 2 gives 400 x 400
        // units, which still holds the 200 x 400 reference. The tolerance absorbs float rounding.
        Assert.True(Canvas.RectTransform.Size.X >= 200 - 1e-3f && Canvas.RectTransform.Size.Y >= 400 - 1e-3f);
    }

    [Fact]
    public void ScaleRotationAndScreenPointConversion()
    {
        // No pivot is passed and the rect turns out centred on (100, 100), so doubling the scale
        // grows it evenly to 80 x 40 from (60, 80).
        var box = Rect("box", null, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(40, 20));
        box.Transform.LocalScale = new Vector3(2, 2, 1);
        Assert.Equal(new UiRect(60, 80, 80, 40), box.ScreenRect);
        box.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        Host.Step();
        // After the quarter turn the box is 40 wide and 80 high around (100, 100), so it reaches y
        // = 140 but only x = 120.
        Assert.True(box.ContainsScreenPoint(new Vector2(100, 135)));
        Assert.False(box.ContainsScreenPoint(new Vector2(135, 100)));
        // The point lies 20 above the centre. Undoing the turn makes that (20, 0), and undoing the
        // scale of 2 makes it (10, 0).
        Assert.True(box.ScreenPointToLocalPoint(new Vector2(100, 120), out var local));
        Assert.Equal(10f, local.X, 3);
        Assert.Equal(0f, local.Y, 3);
        Assert.Equal(5f, box.AnchoredPosition3D.Z + 5f);
    }

    [Fact]
    public void LayoutGroupsPlaceChildrenInOrder()
    {
        var row = Rect("row", null, Vector2.Zero, Vector2.Zero, new Vector2(200, 100), new Vector2(300, 50));
        var h = With<HorizontalLayoutGroup>(row);
        h.Spacing = 10;
        h.PaddingLeft = 5;
        var a = Rect("a", row.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(40, 20));
        var b = Rect("b", row.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(60, 20));
        // The row is centred on (200, 100), so its left edge is 50 and its top 125. The padding of
        // 5 gives x = 55, and hanging from the top gives y = 125 - 20 = 105. The next child
        // follows at 55 + 40 + 10 = 105.
        Assert.Equal(new UiRect(55, 105, 40, 20), a.ScreenRect);
        Assert.Equal(new UiRect(105, 105, 60, 20), b.ScreenRect);
        var c = Rect("c", row.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 20));
        Host.Step();
        // The third child's left edge is 5 + 40 + 10 + 60 + 10 = 125 from the row's left; its
        // centre is 5 further.
        Assert.Equal(130f, c.AnchoredPosition.X); // placed by the frame's layout, without asking for a rect

        var grid = Rect("grid", null, Vector2.Zero, Vector2.Zero, new Vector2(150, 500), new Vector2(300, 300));
        var g = With<GridLayoutGroup>(grid);
        g.CellSize = new Vector2(100, 100);
        g.Constraint = GridConstraint.FixedColumnCount;
        g.ConstraintCount = 3;
        var cells = new RectTransform[4];
        for (int i = 0; i < 4; i++) cells[i] = Rect("cell" + i, grid.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One);
        // The grid covers (0, 350) to (300, 650). Cells fill from the top left and take CellSize
        // in place of their own size of one; the fourth wraps to the second row, 100 lower.
        Assert.Equal(new UiRect(0, 550, 100, 100), cells[0].ScreenRect);
        Assert.Equal(new UiRect(200, 550, 100, 100), cells[2].ScreenRect);
        Assert.Equal(new UiRect(0, 450, 100, 100), cells[3].ScreenRect);
    }
}
