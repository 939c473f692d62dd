/*
 * Tests windows whose opening and closing are played by an animation clip, where the callbacks
 * come at the clip's end and not inside the call. The traced window records each callback in
 * order, and the tests run the host just past the clip before reading the trace. Between the call
 * and that moment a window is in transition, and the tests pin down what the controller reports
 * about it then.
 */
using Engine;

namespace CarCombat.Tests.UI;

public class WindowClipTests : WindowsWorld
{
    const float ClipSeconds = 0.3f;

    public WindowClipTests() => AddAnimatedTemplate<TracedWindow>();

    [Fact]
    public void The_open_clip_reports_the_show_at_its_end_in_unscaled_time()
    {
        // Scaled time stands still here, so the clip can finish only if it runs on unscaled time.
        Time.TimeScale = 0f;
        var window = Windows.GetOrCreateWindow<TracedWindow>()!;
        window.Show();
        Assert.True(window.IsVisible());
        Assert.Equal(["init"], window.Trace);
        // During the open clip the window counts as visible but has not joined the visible stack
        // yet.
        Assert.Empty(Windows.GetVisibleStack());

        Host.RunSeconds(ClipSeconds + 0.1f);

        Assert.Equal(["init", "showed", "OnShow"], window.Trace);
        Assert.Equal(["TracedWindow"], VisibleNames());
        Time.TimeScale = 1f;
    }

    [Fact]
    public void A_hide_during_the_open_clip_replaces_the_show_and_ends_hidden()
    {
        var window = Windows.GetOrCreateWindow<TracedWindow>()!;
        window.Show();
        Host.Step(3);
        window.Hide();
        Assert.True(window.IsVisible());
        // The window is still on screen while it closes, so it must stop taking taps at once.
        Assert.False(window.GetComponent<Engine.UI.CanvasGroup>()!.BlocksRaycasts);

        Host.RunSeconds(ClipSeconds + 0.1f);

        // No "showed" or "OnShow" appears: the hide takes over and the pending show is dropped.
        Assert.Equal(["init", "hided", "OnHide"], window.Trace);
        Assert.False(window.IsVisible());
    }

    [Fact]
    public void Close_waits_for_the_close_clip_and_a_second_close_does_nothing()
    {
        var window = Windows.GetOrCreateWindow<TracedWindow>()!;
        window.Show();
        Host.RunSeconds(ClipSeconds + 0.1f);
        window.Trace.Clear();

        window.Close();
        window.Close();
        // Until its close clip ends, a closing window is still the one the controller hands out
        // for its type.
        Assert.Same(window, Windows.GetOrCreateWindow<TracedWindow>());
        Host.RunSeconds(ClipSeconds + 0.1f);

        Assert.Equal(["hided", "OnHide", "OnClose", "OnAfterClose"], window.Trace);
        Assert.False(window.IsAlive());
        Assert.NotSame(window, Windows.GetOrCreateWindow<TracedWindow>());
    }

    [Fact]
    public void Closing_the_visible_stack_forgets_windows_once_their_clips_end()
    {
        var traced = Windows.GetOrCreateWindow<TracedWindow>()!;
        traced.Show();
        Windows.ShowWindow<LobbyWindow>();
        Host.RunSeconds(ClipSeconds + 0.1f);

        // One window in the stack has a clip and the other has none; both must be gone after the
        // wait.
        Windows.CloseVisibleStack();
        Host.RunSeconds(ClipSeconds + 0.1f);

        Assert.Empty(Windows.GetVisibleStack());
        Assert.Null(Windows.GetWindow<TracedWindow>());
        Assert.Null(Windows.GetWindow<LobbyWindow>());
        Assert.Contains("OnAfterClose", traced.Trace);
    }
}
