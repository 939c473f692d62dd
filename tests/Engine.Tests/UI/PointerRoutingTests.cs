/*
 * Checks which object receives each pointer event when targets overlap, are nested, clipped or
 * switched off. Small recorder components log the callbacks they get, and the tests compare those
 * logs after feeding presses, moves and releases to the host. The press decides who receives the
 * later up and drag events, while a click also depends on where the release happens. Some tests
 * ask UiSystem for a raycast directly to check hits without any handler.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class PointerRoutingTests : UiFixture
{
    /// <summary>
    /// Implements the drag interfaces as well as the click ones, so one log shows the relative
    /// order of all these events.
    /// </summary>
    sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Log = new();
        public void OnPointerDown(PointerEventData e) => Log.Add("down");
        public void OnPointerUp(PointerEventData e) => Log.Add("up");
        public void OnPointerClick(PointerEventData e) => Log.Add("click");
        /// <summary>
        /// The position is part of the line, so a test can see that every move arrives with its own
        /// coordinates.
        /// </summary>
        public void OnDrag(PointerEventData e) => Log.Add($"drag {e.Position.X}");
        public void OnEndDrag(PointerEventData e) => Log.Add("end");
    }

    (RectTransform Rect, Recorder Rec) Target(string name, Vector2 pos, Vector2 size, Transform? parent = null)
    {
        // Zero anchors put the position relative to the parent's lower left corner, and the
        // rectangle is centred on it. The image added next gives the pointer something to hit.
        var rt = Rect(name, parent, Vector2.Zero, Vector2.Zero, pos, size);
        With<Image>(rt);
        return (rt, With<Recorder>(rt));
    }

    /// <summary>
    /// Without a second point the release happens where the press did; with one, the pointer is
    /// released elsewhere.
    /// </summary>
    void Tap(Vector2 down, Vector2? up = null)
    {
        Host.PointerDown(down);
        Host.Step();
        Host.PointerUp(up ?? down);
        Host.Step();
    }

    [Fact]
    public void ClickOnlyWhenReleasedOverTheSameHandlerAndUpGoesToThePressTarget()
    {
        var (_, a) = Target("a", new Vector2(100, 100), new Vector2(100, 100));
        var (_, b) = Target("b", new Vector2(300, 100), new Vector2(100, 100));
        Tap(new Vector2(100, 100));
        Assert.Equal(new[] { "down", "up", "click" }, a.Log);
        a.Log.Clear();
        // Pressed on a and released over b: a still gets its up, neither gets a click, and b sees
        // no part of the gesture.
        Tap(new Vector2(100, 100), new Vector2(300, 100));
        Assert.Contains("up", a.Log);
        Assert.DoesNotContain("click", a.Log);
        Assert.Empty(b.Log.FindAll(x => x is "up" or "click" or "down"));
    }

    /// <summary>
    /// Deliberately has no click handler, so a click on it has to look further up the hierarchy.
    /// </summary>
    sealed class DownOnly : Component, IPointerDownHandler, IPointerUpHandler
    {
        public readonly List<string> Log = new();
        public void OnPointerDown(PointerEventData e) => Log.Add("down");
        public void OnPointerUp(PointerEventData e) => Log.Add("up");
    }

    [Fact]
    public void ADownHandlerBelowAButtonLeavesTheButtonItsClick()
    {
        var button = Rect("button", null, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(100, 100));
        int clicks = 0;
        With<Button>(button).OnClick.AddListener(() => clicks++);
        // The button has no image of its own, so the stretched icon is what the pointer hits. The
        // icon takes down and up, and the click goes to the button above it in the hierarchy.
        var icon = Rect("icon", button.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        With<Image>(icon);
        var down = With<DownOnly>(icon);
        Tap(new Vector2(100, 100));
        Assert.Equal(new[] { "down", "up" }, down.Log);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void DragGoesToTheHandlerFoundAtThePress()
    {
        var (_, a) = Target("a", new Vector2(100, 100), new Vector2(100, 100));
        var (_, b) = Target("b", new Vector2(300, 100), new Vector2(100, 100));
        Host.PointerDown(new Vector2(100, 100));
        Host.Step();
        // The pointer leaves a's rectangle, which ends at x = 150, and finishes over b, yet the
        // drag stays with a.
        Host.PointerMove(new Vector2(200, 100));
        Host.Step();
        Host.PointerMove(new Vector2(300, 100));
        Host.Step();
        Host.PointerUp();
        Host.Step();
        // Up comes before the end of the drag, and no click follows although a handles clicks.
        Assert.Equal(new[] { "down", "drag 200", "drag 300", "up", "end" }, a.Log);
        Assert.Empty(b.Log);
    }

    [Fact]
    public void TopmostTargetWinsAndNonInteractableButtonsBlock()
    {
        var (_, under) = Target("under", new Vector2(100, 100), new Vector2(100, 100));
        var top = Rect("button", null, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(50, 50));
        With<Image>(top);
        var button = With<Button>(top);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Both rectangles are centred on this point, and the button wins because it was created
        // later and lies on top.
        Tap(new Vector2(100, 100));
        Assert.Equal(1, clicks);
        // A disabled button swallows the press: its count stays at 1 and the target below gets
        // nothing.
        button.Interactable = false;
        Tap(new Vector2(100, 100));
        Assert.Equal(1, clicks);
        Assert.Empty(under.Log);
        // The button spans 75 to 125 and the target 50 to 150, so 140 misses the first and hits
        // the second.
        Tap(new Vector2(140, 140)); // outside the button, inside the target below
        Assert.Contains("click", under.Log);
    }

    [Fact]
    public void CanvasGroupsThatDoNotBlockLetThePointerThrough()
    {
        var (_, under) = Target("under", new Vector2(100, 100), new Vector2(100, 100));
        var window = Rect("window", null, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var group = With<CanvasGroup>(window);
        // Being a child of the window, this target is subject to the window's canvas group.
        var (_, over) = Target("over", new Vector2(100, 100), new Vector2(100, 100), window.Transform);
        Tap(new Vector2(100, 100));
        Assert.Contains("click", over.Log);
        Assert.Empty(under.Log);
        // The group's setting applies to its descendants, so the same tap now passes through to
        // the target below.
        group.BlocksRaycasts = false;
        Tap(new Vector2(100, 100));
        Assert.Contains("click", under.Log);
        window.SceneObject.SetActive(false);
        Assert.Null(UiSystem.Current.Raycast(new Vector2(300, 300)));
    }

    [Fact]
    public void ClippedChildrenAreHitOnlyInsideTheMask()
    {
        // The mask spans 50 to 150 on both axes. The item below is centred 100 above its lower
        // edge, at y = 150, and is 300 high, so it reaches from 0 to 300.
        var viewport = Rect("viewport", null, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(100, 100));
        With<RectMask>(viewport);
        var (_, item) = Target("item", new Vector2(0, 100), new Vector2(100, 300), viewport.Transform);
        Assert.NotNull(UiSystem.Current.Raycast(new Vector2(100, 140)));
        // At y = 200 the point is within the item's height but above the mask's top edge at 150,
        // so nothing is hit.
        Assert.Null(UiSystem.Current.Raycast(new Vector2(100, 200)));
        var list = Canvas.DrawList;
        Assert.Equal(2, list.ClipCount);
        // Index 1 is the mask's clip, given as lower corner and size; drawing and hit testing must
        // agree on this area.
        Assert.Equal(new UiRect(50, 50, 100, 100), list.Clips[1]);
        Tap(new Vector2(100, 200));
        Assert.Empty(item.Log);
    }
}
