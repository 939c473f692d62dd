/*
 * Measures the shipped windows as laid out in a booted game. The two sweeping tests create and
 * show a window for each registered template, let the game settle and rebuild the canvas, then
 * walk the texts or images and collect faults. Faults are gathered in a list and asserted once at
 * the end, so a single run names all the places that need work. The lobby test compares the car's
 * projected colliders with the interface around it.
 */
using System.Numerics;
using CarCombat.Tests.UI.Pointer;
using Engine;
using Engine.Hosting;
using Engine.UI;

namespace CarCombat.Tests.UI;

/// <summary>
/// Every shipped window, shown in the booted game: its texts fit their boxes at the smallest window the host allows,
/// the usual 540x960 and large and oddly shaped ones, and at 540x960 nothing it draws touches the screen's edges.
/// </summary>
public sealed class WindowLayoutTests
{
    /// <summary>
    /// Measured in the units of ScreenRect, the same as the screen size it is compared with.
    /// </summary>
    const float Margin = 8f;

    /// <summary>
    /// Includes a wide landscape window and a very narrow tall one, since scaling to one side can
    /// squeeze boxes on the other.
    /// </summary>
    public static TheoryData<int, int> Sizes => new()
    {
        { HostOptions.MinWidth, HostOptions.MinHeight },
        { 540, 960 },
        { 1440, 2560 },
        { 2560, 1440 },
        { HostOptions.MinWidth, 1600 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_text_of_every_shipped_window_fits_its_box(int width, int height)
    {
        using var game = new ShippedGame(width, height);
        var faults = new List<string>();
        foreach (var window in ShowEveryShippedWindow(game))
            foreach (var text in window.GetComponentsInChildren<Text>())
            {
                // Markup is stripped first, so a text made of nothing but tags and spaces counts
                // as empty and is skipped.
                if (!text.Enabled || RichText.Strip(text.Content).Trim().Length == 0) continue;
                var box = text.RectTransform!.Rect;
                string where = $"{UiPointer.PathOf(text.Transform)} \"{text.Content}\"";
                // The half unit absorbs rounding in the layout.
                if (text.PreferredHeight > box.Height + 0.5f)
                    faults.Add($"{where}: {text.LineCount} line(s) {text.PreferredHeight:0} high in a box {box.Height:0} high");
                // Wrapped text can break between words, so just its widest word has to fit the
                // width; unwrapped text must fit as a whole line.
                float widest = text.Wrap ? WidestWord(text) : text.PreferredWidth;
                if (widest > box.Width + 0.5f)
                    faults.Add($"{where}: {widest:0} wide in a box {box.Width:0} wide");
            }
        Assert.True(faults.Count == 0, $"at {width}x{height}:\n" + string.Join("\n", faults));
    }

    [Fact]
    public void Every_shipped_window_keeps_a_margin_from_the_screen_edges()
    {
        using var game = new ShippedGame();
        var screen = game.Manager.Canvas.RectTransform.ScreenRect;
        var faults = new List<string>();
        foreach (var window in ShowEveryShippedWindow(game))
            foreach (var image in window.GetComponentsInChildren<Image>())
            {
                // A fully transparent image draws nothing, so its distance from the edge does not
                // matter.
                if (!image.Enabled || image.Color.A <= 0f) continue;
                var r = image.RectTransform!.ScreenRect;
                // Backdrops and bars that run across the whole screen meet its edges on purpose.
                if (r.Width >= screen.Width - 1f || r.Height >= screen.Height - 1f) continue;
                // On a screen 540 wide, an image may span 8 to 532; one ending at 533 is reported.
                if (r.XMin < Margin || r.YMin < Margin || r.XMax > screen.Width - Margin || r.YMax > screen.Height - Margin)
                    faults.Add($"{UiPointer.PathOf(image.Transform)} at {r.XMin:0},{r.YMin:0}..{r.XMax:0},{r.YMax:0}");
            }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void The_lobby_car_stands_clear_above_the_buff_cards()
    {
        using var game = new ShippedGame();
        var car = game.Game!.Session.Level!.Player!;
        var camera = CameraManager.Main!;
        // Seeded inside out so that the first corner replaces both. If no collider qualifies,
        // highest stays below lowest and the extent check further down fails.
        float lowest = float.MaxValue, highest = float.MinValue;
        foreach (var collider in car.GetComponentsInChildren<Collider>())
        {
            var b = collider.Bounds;
            // Triggers reach past the body; the parts that break away later have no bounds while attached.
            if (collider.IsTrigger || b.Size == Vector3.Zero) continue;
            for (int i = 0; i < 8; i++)
            {
                // The three bits of i choose minimum or maximum per axis, giving the eight corners
                // of the box. For i = 5 (binary 101) that is max X, min Y, max Z. All corners are
                // needed because perspective can make any of them the lowest or highest on screen.
                var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                float y = camera.WorldToScreenPoint(corner).Y;
                lowest = MathF.Min(lowest, y);
                highest = MathF.Max(highest, y);
            }
        }
        var cards = game.Pointer.Find("Buffs/Speed").GetComponent<RectTransform>()!.ScreenRect;
        var title = game.Window<MainWindow>().Transform.Find("LevelText")!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(highest > lowest, "the car has no extent on the screen");
        // Screen Y grows upward, so the top of the cards is YMax and the bottom of the title is
        // YMin.
        Assert.True(lowest > cards.YMax, $"the car reaches down to {lowest:0}, the cards up to {cards.YMax:0}");
        Assert.True(highest < title.YMin, $"the car reaches up to {highest:0}, the level title down to {title.YMin:0}");
    }

    static float WidestWord(Text text)
    {
        float widest = 0f;
        foreach (var word in RichText.Strip(text.Content).Split(' ', '\n'))
            widest = MathF.Max(widest, text.MeasureWidth(word));
        return widest;
    }

    /// <summary>
    /// Shows the windows one after another without hiding the earlier ones, so they are all up when
    /// measured.
    /// </summary>
    static List<Window> ShowEveryShippedWindow(ShippedGame game)
    {
        var windows = new List<Window>();
        // The window type is known only at run time from the template, so the generic method is
        // closed over it by reflection. An exception inside it arrives wrapped in a
        // TargetInvocationException.
        var create = typeof(WindowsController).GetMethod(nameof(WindowsController.GetOrCreateWindow))!;
        foreach (var template in game.Manager.AvailableWindows)
        {
            var window = (Window)create.MakeGenericMethod(template.GetType()).Invoke(game.Manager, null)!;
            window.Show();
            windows.Add(window);
        }
        game.Settle();
        // Rebuilt after settling, so the rectangles and text sizes read by the callers belong to
        // the final layout.
        game.Manager.Canvas.Rebuild();
        return windows;
    }
}
