/*
 * Drives the slider, scroll view and dropdown through simulated pointer input. Each test lays out
 * rectangles with the fixture's helpers, feeds pointer positions to the host, steps a frame so
 * that the UI handles them, and then checks both the control's state and its events. Expected
 * values follow from the rectangles' centres and sizes, so moving a rectangle means recomputing
 * the points.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ControlTests : UiFixture
{
    /// <summary>
    /// Press and release are each followed by a step, so they are handled in separate frames.
    /// </summary>
    void Tap(Vector2 p)
    {
        Host.PointerDown(p);
        Host.Step();
        Host.PointerUp(p);
        Host.Step();
    }

    [Fact]
    public void SliderFollowsPressAndDragAndMovesItsFill()
    {
        var root = Rect("slider", null, Vector2.Zero, Vector2.Zero, new Vector2(200, 100), new Vector2(200, 20));
        With<Image>(root);
        var fill = Rect("fill", root.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // The fill covers the slider, so it is taken out of raycasts and presses reach the slider
        // itself.
        With<Image>(fill).RaycastTarget = false;
        var slider = With<Slider>(root);
        slider.FillRect = fill;
        slider.MaxValue = 10;
        float last = -1;
        slider.OnValueChanged.AddListener(v => last = v);
        // The slider is 200 wide around x = 200, so it spans 100 to 300. Pressing at 150 is a
        // quarter of the way, 2.5 of 10; dragging to 250 is three quarters, 7.5, and the fill's
        // right anchor follows to 0.75.
        Host.PointerDown(new Vector2(150, 100));
        Host.Step();
        Assert.Equal(2.5f, slider.Value, 3);
        Host.PointerMove(new Vector2(250, 100));
        Host.Step();
        Assert.Equal(7.5f, last, 3);
        Assert.Equal(0.75f, fill.AnchorMax.X, 3);
        Host.PointerUp();
        Host.Step();
        slider.WholeNumbers = true;
        slider.Value = 3.4f;
        Assert.Equal(3f, slider.Value);
    }

    [Fact]
    public void ScrollViewDragsContentWithinBoundsAndDragCancelsItemClicks()
    {
        var view = Rect("view", null, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(100, 100));
        With<Image>(view);
        // The content hangs from the top edge of the view. At 300 high in a view of 100, it has
        // 200 units to scroll, and a normalized position of 1 means the top.
        var content = Rect("content", view.Transform, new Vector2(0, 1), Vector2.One, Vector2.Zero, new Vector2(0, 300), new Vector2(0.5f, 1));
        var scroll = With<ScrollRect>(view);
        scroll.Content = content;
        scroll.Horizontal = false;
        // Without inertia the content stops with the pointer, so the position can be compared
        // exactly.
        scroll.Inertia = false;
        var item = Rect("item", content.Transform, new Vector2(0, 1), Vector2.One, new Vector2(0, -10), new Vector2(0, 50), new Vector2(0.5f, 1));
        var button = With<Button>(item);
        With<Image>(item);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        // The press lands on the item, but the move of 100 turns it into a drag, which takes the
        // click away from the button. Scrolling 100 of 200 leaves the normalized position at 0.5.
        Host.PointerDown(new Vector2(100, 130));
        Host.Step();
        Host.PointerMove(new Vector2(100, 230));
        Host.Step();
        Host.PointerUp();
        Host.Step();
        Assert.Equal(0, clicks);
        Assert.Equal(new Vector2(0, 100), content.AnchoredPosition);
        Assert.Equal(0.5f, scroll.VerticalNormalizedPosition, 3);
        scroll.VerticalNormalizedPosition = -3f;
        Assert.Equal(new Vector2(0, 200), content.AnchoredPosition); // clamped at the bottom
        Assert.Null(UiSystem.Current.Raycast(new Vector2(100, 40))); // content below the view is clipped
    }

    [Fact]
    public void DropdownOpensListsSelectsAndCloses()
    {
        var rt = Rect("dd", null, Vector2.Zero, Vector2.Zero, new Vector2(200, 500), new Vector2(200, 40));
        With<Image>(rt);
        var caption = Rect("caption", rt.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var dd = With<Dropdown>(rt);
        dd.CaptionText = With<Text>(caption);
        dd.ItemHeight = 40;
        dd.AddOptions(new[] { "English", "Русский", "Ελληνικά" });
        int chosen = -1;
        dd.OnValueChanged.AddListener(i => chosen = i);
        Assert.Equal("English", dd.CaptionText.Content);

        // The caption is centred at y = 500 and 40 high, so its lower edge is 480, where the list
        // begins.
        Tap(new Vector2(200, 500));
        Assert.True(dd.IsExpanded);
        Assert.Equal(3, dd.List!.GetComponentsInChildren<DropdownEntry>().Length);
        // From 480, 40 skips the first entry and 20 more reaches the middle of the second: y =
        // 420, index 1.
        Tap(new Vector2(200, 480 - 40 - 20)); // second entry below the caption
        Assert.False(dd.IsExpanded);
        Assert.Equal(1, chosen);
        Assert.Equal("Русский", dd.CaptionText.Content);

        Tap(new Vector2(200, 500));
        Tap(new Vector2(50, 50)); // outside: the blocker closes it
        Assert.False(dd.IsExpanded);
        // Closing from outside must leave the earlier choice in place.
        Assert.Equal(1, dd.Value);
    }
}
