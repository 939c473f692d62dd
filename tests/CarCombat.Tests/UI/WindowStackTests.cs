/*
 * Exercises the window controller: draw order, the queue of deferred shows, the shared background
 * behind popups, placement of world points, the safe area and the waiting routines. WindowsWorld
 * supplies the controller, background, log and headless host. Showing, hiding and closing change
 * the visible stack at once, while fades and routines move on only when the host steps.
 * VisibleNames lists the stack from bottom to top, so the last name is the window drawn in front.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;

namespace CarCombat.Tests.UI;

public class WindowStackTests : WindowsWorld
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Smaller_ZOrder_is_on_top_whatever_the_show_order(bool counterFirst)
    {
        // The counter is shown either first or last, and both runs must give the same stack, so
        // ZOrder decides and not the order of the calls.
        if (counterFirst) Windows.ShowWindow<CounterWindow>();
        Windows.ShowWindow<LobbyWindow>();
        if (!counterFirst) Windows.ShowWindow<CounterWindow>();

        Assert.Equal(["LobbyWindow", "CounterWindow"], VisibleNames());
        // Sibling order is draw order. The windows sit at 1 and 2, with index 0 held by another
        // child of the container.
        Assert.Equal(1, Windows.GetWindow<LobbyWindow>()!.Transform.GetSiblingIndex());
        Assert.Equal(2, Windows.GetWindow<CounterWindow>()!.Transform.GetSiblingIndex());
        Assert.Equal("CounterWindow", Windows.GetTopmostWindowName());
    }

    [Fact]
    public void Equal_ZOrder_keeps_the_order_of_completed_shows()
    {
        Windows.ShowWindow<OtherLobbyWindow>();
        Windows.ShowWindow<LobbyWindow>();
        Assert.Equal(["OtherLobbyWindow", "LobbyWindow"], VisibleNames());
        Assert.True(Windows.HasAnyOf([typeof(LobbyWindow)]));
        // The match is on the exact type: asking for the base class Window finds nothing, although
        // a LobbyWindow is visible.
        Assert.False(Windows.HasAnyOf([typeof(Window)]));

        Windows.HideVisibleStack();
        Assert.True(Windows.EtherIsFree());
        // The hidden windows have left the visible stack but are still on their way out, so a free
        // screen does not mean that hiding is finished.
        Assert.False(Windows.ThereIsNoHidingWindows());
    }

    [Fact]
    public void Deferred_shows_wait_for_a_close_that_empties_the_screen_one_per_close()
    {
        var lobby = Windows.ShowWindow<LobbyWindow>();
        Windows.ShowAfter<CounterWindow>();
        Windows.ShowAfter<PopupWindow>();
        Windows.ShowAfter<OtherLobbyWindow>();
        Assert.Equal(["LobbyWindow"], VisibleNames());

        // Hide empties the screen but releases nothing from the queue. Only the Close below does,
        // and it lets out just the first entry, CounterWindow.
        lobby.Hide();
        Assert.Empty(Windows.GetVisibleStack());

        Windows.ShowWindow<LobbyWindow>().Close();
        Assert.Equal(["CounterWindow"], VisibleNames());

        // Joins the end of the queue behind PopupWindow and OtherLobbyWindow, so closing the
        // counter brings up PopupWindow and not this one.
        Windows.ShowAfter<LobbyWindow>(w => Assert.False(w.IsVisible()));
        Windows.GetWindow<CounterWindow>()!.Close();
        Assert.Equal(["PopupWindow"], VisibleNames());
    }

    [Fact]
    public void An_action_show_is_always_queued_and_logs_when_it_runs()
    {
        Window? seen = null;
        Windows.ShowAfter<LobbyWindow>(w => seen = w);
        // Nothing is on screen, yet the action has not run. With an action given, the show waits
        // for a close even when the screen is free.
        Assert.Null(seen);

        Windows.ShowWindow<CounterWindow>().Close();

        Assert.IsType<LobbyWindow>(seen);
        Assert.Equal(["LobbyWindow"], VisibleNames());
        // Running a queued action writes an entry at Error level. The test expects it, so it does
        // not mean that the show failed.
        Assert.True(Log.Contains(LogLevel.Error, "ShowAfter invoke"));
    }

    [Fact]
    public void Background_fades_in_beneath_the_popup_and_out_when_no_window_asks_for_it()
    {
        Windows.ShowWindow<LobbyWindow>();
        var popup = Windows.ShowWindow<PopupWindow>();
        var image = Background.Image!;

        Assert.True(image.Enabled);
        // The background moves to the index directly below the popup, so it covers the lobby but
        // not the popup.
        Assert.Equal(popup.Transform.GetSiblingIndex() - 1, BackgroundRect.Transform.GetSiblingIndex());
        Assert.Equal(new Vector3(0, 0, 0), BackgroundRect.AnchoredPosition3D);
        // The rectangle reaches 100 units past its anchors on each side.
        Assert.Equal(new Vector2(-100, -100), BackgroundRect.OffsetMin);
        Assert.Equal(new Vector2(100, 100), BackgroundRect.OffsetMax);
        // Longer than the 0.25 s show fade, so the colour has settled at its final alpha.
        Host.RunSeconds(0.4f);
        Assert.Equal(0.787f, image.Color.A, 4);
        Assert.False(Background.ShowInProgress);

        popup.Hide();
        Host.RunSeconds(0.4f);
        Assert.Equal(0f, image.Color.A);
        Assert.False(image.Enabled);
    }

    [Fact]
    public void A_window_drawn_above_the_popup_leaves_the_background_under_the_popup()
    {
        // The counter is drawn above the popup and does not ask for the background, which must
        // stay under the popup instead of following the topmost window.
        var popup = Windows.ShowWindow<PopupWindow>();
        var counter = Windows.ShowWindow<CounterWindow>();
        Host.RunSeconds(0.4f);

        Assert.Equal(["PopupWindow", "CounterWindow"], VisibleNames());
        Assert.True(Background.Image!.Enabled);
        Assert.Equal(0.787f, Background.Image.Color.A, 4);
        Assert.True(BackgroundRect.Transform.GetSiblingIndex() < popup.Transform.GetSiblingIndex());
        Assert.True(popup.Transform.GetSiblingIndex() < counter.Transform.GetSiblingIndex());
    }

    [Fact]
    public void The_background_takes_the_depth_of_the_window_it_lies_under()
    {
        var deep = Windows.ShowWindow<DeepPopupWindow>();
        Windows.ShowWindow<LobbyWindow>();

        Assert.Equal(["DeepPopupWindow", "LobbyWindow"], VisibleNames());
        // The depth of 3 comes from the deep popup. The lobby shown later on top does not change
        // it.
        Assert.Equal(new Vector3(0, 0, 3), BackgroundRect.AnchoredPosition3D);
        Assert.Equal(deep.Transform.GetSiblingIndex() - 1, BackgroundRect.Transform.GetSiblingIndex());
    }

    [Fact]
    public void A_hide_at_a_quarter_of_the_show_fade_starts_at_three_quarters()
    {
        Host.FrameTime = 1f / 16f; // the show fade of 0.25 s is four frames
        var popup = Windows.ShowWindow<PopupWindow>();
        Host.Step();
        // One frame of 1/16 s out of 0.25 s is a quarter of the fade.
        Assert.Equal(0.25f, Background.CurrentProgress, 4);

        popup.Hide();
        // The hide takes over at 1 - 0.25 = 0.75, matching how faint the image still is. Starting
        // at 0 would make it jump to full strength first. The last quarter then ends within one
        // frame.
        Assert.Equal(0.75f, Background.CurrentProgress, 4);
        Assert.True(Background.HideInProgress);
        Host.Step();
        Assert.False(Background.HideInProgress);
        Assert.False(Background.Image!.Enabled);

        // Windows without a background hide it at every turn: a hidden one starts no fade, so a show right after
        // fades in from the start.
        Background.Hide();
        Assert.False(Background.HideInProgress);
        Windows.ShowWindow<PopupWindow>();
        Assert.Equal(0f, Background.CurrentProgress, 4);
    }

    [Fact]
    public void A_background_click_closes_only_a_window_that_allows_it()
    {
        var clicker = Background.GetComponent<ClickHandlerMediator>()!;
        var popup = Windows.ShowWindow<PopupWindow>();
        clicker.OnPointerClick(new PointerEventData());
        Assert.True(popup.IsVisible());
        // Hidden so that the next click can only concern the closable popup.
        popup.Hide();

        var closable = Windows.ShowWindow<ClosablePopupWindow>();
        clicker.OnPointerClick(new PointerEventData());
        Assert.True(closable.IsClosed);
    }

    [Fact]
    public void World_points_at_the_viewport_centre_land_on_the_container_middle()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        // A point on the camera's forward axis projects to the middle of the viewport at any
        // distance.
        var point = camera.Transform.Position + camera.Transform.Forward * 10f;
        var container = Windows.Transform.Find("Container")!.GetComponent<RectTransform>()!;
        var size = Windows.Canvas.RectTransform.Rect.Size;

        Assert.Equal(Vector3.Zero, Windows.WorldToAnchorPosition(point, camera));
        container.AnchorMax = new Vector2(1f, 0.8f);
        var moved = Windows.WorldToAnchorPosition(point, camera);
        Assert.Equal(0f, moved.X, 3);
        // With its top anchor at 0.8, the container's middle drops from 0.5 to 0.4 of the canvas
        // height, so the screen centre lies 0.1 of the height above it. On a canvas 1000 high that
        // is 100.
        Assert.Equal(0.1f * size.Y, moved.Y, 3);
    }

    [Fact]
    public void The_container_keeps_to_the_safe_area()
    {
        Host.Step();
        var area = Windows.GetComponentInChildren<SafeArea>()!;
        Assert.Equal(new UiRect(0, 0, 540, 960), area.LastSafeArea);
        // The safe area fills the screen here, so the panel's anchors span the full range from 0
        // to 1.
        Assert.Equal(Vector2.Zero, area.Panel!.AnchorMin);
        Assert.Equal(Vector2.One, area.Panel.AnchorMax);
    }

    [Fact]
    public void Waits_follow_creation_and_close()
    {
        var steps = new List<string>();
        IEnumerator Watch()
        {
            yield return Windows.WaitForWindowThenWaitForClose<LobbyWindow>();
            steps.Add("closed " + Time.FrameCount);
        }
        // Started before any LobbyWindow exists, so the wait has to see the window created before
        // it can wait for the close.
        Windows.StartRoutine(Watch());
        Host.Step(2);
        var lobby = Windows.ShowWindow<LobbyWindow>();
        Host.Step(2);
        Assert.Empty(steps);
        lobby.Close();
        int closedAt = Time.FrameCount;
        Host.Step(2);
        // The routine notices the close on the next frame: a close in frame 7 is recorded as 8.
        // The empty list above shows that it did not finish while the window was open.
        Assert.Equal(["closed " + (closedAt + 1)], steps);

        bool timedOut = false;
        IEnumerator Timeout()
        {
            // No CounterWindow is created here, so only the 0.1 s limit can end this wait, well
            // within the 0.2 s the host runs.
            yield return Windows.WaitForWindowForTime<CounterWindow>(0.1f);
            timedOut = true;
        }
        Windows.StartRoutine(Timeout());
        Host.RunSeconds(0.2f);
        Assert.True(timedOut);
    }
}
