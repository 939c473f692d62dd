/*
 * Covers the life of windows that have no animation clip: creation, show, hide, close and
 * replacement, with the callbacks and log lines each step gives. Without a clip these steps
 * complete inside the call, so traces are read with no host step in between. Only the destruction
 * of the object itself needs a frame. The later tests cover what happens when a window vanishes
 * without a close or its template is missing or incomplete.
 */
using Engine;
using Engine.Platform;

namespace CarCombat.Tests.UI;

public class WindowLifecycleTests : WindowsWorld
{
    [Fact]
    public void Without_a_clip_show_hide_and_close_complete_inside_the_call_in_order()
    {
        var window = Windows.GetOrCreateWindow<TracedWindow>()!;
        Assert.False(window.IsVisible());
        Assert.Empty(Windows.GetVisibleStack());

        window.Show();
        Assert.Equal(["init", "showed", "OnShow"], window.Trace);
        Assert.Same(window, Windows.GetTopmostWindow());

        // Showing a visible window again repeats no callbacks, but an argument passed with the
        // call is still delivered.
        window.Show();
        window.Show(7);
        Assert.Equal(["init", "showed", "OnShow", "args 7"], window.Trace);

        window.Trace.Clear();
        window.Hide();
        window.Hide();
        Assert.Equal(["hided", "OnHide"], window.Trace);
        // A hidden window still counts as hiding until it is closed, which is why the same query
        // turns true further down.
        Assert.False(Windows.ThereIsNoHidingWindows());

        window.Trace.Clear();
        window.Show();
        window.Close();
        // Closing a visible window goes through the hide callbacks first, then the close ones.
        Assert.Equal(["showed", "OnShow", "hided", "OnHide", "OnClose", "OnAfterClose"], window.Trace);
        Assert.True(window.IsClosed);
        Assert.True(Windows.ThereIsNoHidingWindows());
        // The controller forgets the window at once, while the object lives on until the next
        // step.
        Assert.Null(Windows.GetWindow<TracedWindow>());
        Host.Step();
        Assert.False(window.IsAlive());

        window.Trace.Clear();
        // A close on a window already closed and destroyed must return quietly and raise no
        // callback.
        window.Close();
        Assert.Empty(window.Trace);
    }

    [Fact]
    public void A_closed_window_type_is_created_afresh()
    {
        var first = Windows.ShowWindow<LobbyWindow>();
        Assert.Same(first, Windows.GetOrCreateWindow<LobbyWindow>());
        first.Close();
        Host.Step();
        var second = Windows.GetOrCreateWindow<LobbyWindow>()!;
        Assert.NotSame(first, second);
        Assert.Equal("LobbyWindow", second.SceneObject.Name);
        // Creating a window does not show it, and the visibility of the closed one is not carried
        // over.
        Assert.False(second.IsVisible());
    }

    [Fact]
    public void A_window_destroyed_without_a_close_is_logged_and_replaced()
    {
        var stale = Windows.ShowWindow<LobbyWindow>();
        // Goes round Close, so the controller still holds a reference to a window that is dead
        // after the step.
        EngineObject.Destroy(stale.SceneObject);
        Host.Step();

        var fresh = Windows.GetOrCreateWindow<LobbyWindow>();

        Assert.NotNull(fresh);
        Assert.NotSame(stale, fresh);
        // The call logs an error about the stale entry but still returns a usable new window.
        Assert.Contains(Log.At(LogLevel.Error), l => l.Message.Contains("Failed to create window TYPE={CarCombat.Tests.UI.LobbyWindow}"));
        fresh!.Show();
        Assert.Equal(["LobbyWindow"], VisibleNames());
    }

    [Fact]
    public void Show_hide_and_close_write_their_log_lines()
    {
        var lobby = Windows.ShowWindow<LobbyWindow>();
        Windows.ShowWindow<CounterWindow>();
        lobby.Hide();
        lobby.Close();

        // The second window gets the higher sibling index, so it is drawn over the first.
        Assert.True(Log.Contains(LogLevel.Info, "window show ID=LobbyWindow (LobbyWindow), sibling_index=1"));
        Assert.True(Log.Contains(LogLevel.Info, "window show ID=CounterWindow (CounterWindow), sibling_index=2"));
        // The stack in the line is the one left after the hide: the counter window alone.
        Assert.True(Log.Contains(LogLevel.Info, "window hide ID=LobbyWindow (LobbyWindow), window_stack= CounterWindow (CounterWindow)"));
        Assert.True(Log.Contains(LogLevel.Info, "Close LobbyWindow"));
        Assert.Empty(Log.At(LogLevel.Error));
        Windows.GetWindow<CounterWindow>()!.Hide();
        Assert.True(Log.Contains(LogLevel.Info, "window_stack= EMPTY"));
    }

    [Fact]
    public void Missing_template_and_animator_without_settings_fail_clearly()
    {
        // With no template of the type left there is nothing to instantiate, and the call throws
        // instead of returning null.
        Windows.AvailableWindows.RemoveAll(w => w is LobbyWindow);
        var missing = Assert.Throws<NullReferenceException>(() => Windows.GetOrCreateWindow<LobbyWindow>());
        Assert.Equal("Asset is null, it cant be instantiated", missing.Message);

        // Registers a template that has an Animator but no WindowAnimationSettings, the
        // combination the controller must reject by name.
        AddTemplate<LobbyWindow>("""
            , { "type": "Engine.Animation.Animator", "fields": { "Controller": { "asset": "UI/Animations/Window" } } }
            """);
        var bad = Assert.Throws<Exception>(() => Windows.GetOrCreateWindow<LobbyWindow>());
        Assert.Equal("Window with Animator must have WindowAnimationSettings component.", bad.Message);
    }

    [Fact]
    public void The_shipped_windows_folder_serves_the_tutorial_hint()
    {
        // No template is added here, so the hint has to come from the windows the base world
        // already offers.
        var hint = Windows.GetOrCreateWindow<TutorialWindow>()!;
        hint.Show();
        Host.RunSeconds(0.5f);
        Assert.True(Windows.IsWindowVisible<TutorialWindow>());
        // After half a second the hint has come to rest at its anchored height, within two
        // decimals.
        Assert.Equal(0f, hint.GetComponent<Engine.UI.RectTransform>()!.AnchoredPosition.Y, 2);
    }
}
