using System.Numerics;

namespace CarCombat.Tests.UI.Pointer;

/// <summary>
/// Screens where nothing moves once their windows have opened go still (the window host then draws them at its
/// low rate), and the player's first press wakes them in the frame it comes.
/// </summary>
public class StillScreenTests : IDisposable
{
    const int OneSecond = 60;
    readonly ShippedGame _game = new();

    public void Dispose() => _game.Dispose();

    public static TheoryData<string> Screens => new() { "lobby", "settings", "shop", "win" };

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_screen_left_alone_goes_still_and_a_press_wakes_it_at_once(string screen)
    {
        switch (screen)
        {
            case "settings": _game.ClickAndSettle("SettingsButton"); break;
            case "shop": _game.ClickAndSettle("ShopButton"); break;
            case "win":
                _game.ClickAndSettle("PlayButton");
                var level = _game.Game!.Session.Level!;
                foreach (var car in level.CharactersContainer.EnemiesFor(level.Player!)) car.Kill();
                Assert.True(_game.Host.RunUntil(() => _game.IsVisible<WinWindow>(), 10 * OneSecond), "no win window");
                break;
        }
        Assert.True(_game.Host.RunUntil(() => _game.Host.Resting, 10 * OneSecond),
            $"the {screen} never went still: " + string.Join(", ", _game.VisibleWindows()));
        // Still it stays while nothing happens.
        _game.Host.Step(2 * OneSecond);
        Assert.True(_game.Host.Resting);

        var empty = new Vector2(_game.Host.Loop.Screen.Width * 0.5f, _game.Host.Loop.Screen.Height * 0.02f);
        _game.Host.PointerDown(empty);
        _game.Host.Step();
        Assert.False(_game.Host.Resting);
        _game.Host.PointerUp();
    }
}
