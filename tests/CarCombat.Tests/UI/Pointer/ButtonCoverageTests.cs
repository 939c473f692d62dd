using System.Numerics;
using Engine;
using Engine.UI;

namespace CarCombat.Tests.UI.Pointer;

/// <summary>
/// Every shipped window shown over every other one it can stand beneath: each visible button of the lower window
/// must take the pointer at its centre, unless the upper window hides it (an opaque graphic) or covers the whole
/// screen on purpose (a popup's backdrop, a full-screen window). A half-transparent panel that only shows and still
/// catches the pointer over a button is the fault this looks for.
/// </summary>
public class ButtonCoverageTests : IDisposable
{
    readonly ShippedGame _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void No_shipped_window_covers_a_visible_button_of_another_with_a_panel_that_only_shows()
    {
        var windows = ShowEveryShippedWindow();
        var faults = new List<string>();
        foreach (var lower in windows)
            foreach (var upper in windows)
            {
                if (upper != lower && upper.ZOrder > lower.ZOrder) continue;
                CheckPair(lower, upper, windows, faults);
            }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    List<Window> ShowEveryShippedWindow()
    {
        var windows = new List<Window>();
        var create = typeof(WindowsController).GetMethod(nameof(WindowsController.GetOrCreateWindow))!;
        foreach (var template in _game.Manager.AvailableWindows)
        {
            var window = (Window)create.MakeGenericMethod(template.GetType()).Invoke(_game.Manager, null)!;
            window.Show();
            windows.Add(window);
        }
        _game.Settle();
        return windows;
    }

    void CheckPair(Window lower, Window upper, List<Window> all, List<string> faults)
    {
        foreach (var w in all) SetBlocks(w, w == lower || w == upper);
        lower.Transform.SetAsLastSibling();
        upper.Transform.SetAsLastSibling();
        var canvas = _game.Manager.Canvas;
        canvas.Rebuild();
        var screen = new Vector2(canvas.RectTransform.ScreenRect.Width, canvas.RectTransform.ScreenRect.Height);
        foreach (var button in lower.GetComponentsInChildren<Button>())
        {
            if (!IsVisible(button)) continue;
            var centre = UiPointer.Centre(button);
            if (upper == lower && (centre.X < 0 || centre.Y < 0 || centre.X > screen.X || centre.Y > screen.Y))
            {
                faults.Add($"{UiPointer.PathOf(button.Transform)} has its centre off the screen at {centre}");
                continue;
            }
            var hit = canvas.Raycast(centre);
            if (hit is null || hit.Transform.IsChildOf(button.Transform) || Hides(hit, screen)) continue;
            faults.Add($"{UiPointer.PathOf(button.Transform)} is covered by {UiPointer.PathOf(hit.Transform)}");
        }
        foreach (var w in all) SetBlocks(w, true);
    }

    static void SetBlocks(Window window, bool blocks)
    {
        var group = window.GetComponent<CanvasGroup>();
        if (group is not null) group.BlocksRaycasts = blocks;
    }

    static bool IsVisible(Button button)
    {
        if (!button.IsInteractable()) return false;
        var graphic = button.TargetGraphic ?? button.GetComponent<Graphic>();
        if (graphic is null || !graphic.IsActiveAndEnabled || graphic.Color.A < 0.05f) return false;
        var r = button.GetComponent<RectTransform>()!.ScreenRect;
        return r.Width > 1f && r.Height > 1f;
    }

    /// <summary>An opaque graphic hides what is beneath it; one over the whole screen takes the pointer on purpose.</summary>
    static bool Hides(Graphic hit, Vector2 screen)
    {
        if (hit.Color.A * hit.TintColor.A >= 0.9f) return true;
        var r = hit.RectTransform!.ScreenRect;
        return r.X <= 0f && r.Y <= 0f && r.X + r.Width >= screen.X && r.Y + r.Height >= screen.Y;
    }
}
