/*
 * Plays the bonus windows in the whole shipped game with pointer clicks, starting from the test
 * window. The constructor hides the windows on the screen, lets the game settle and then opens the
 * test window alone. Each bonus test opens its window from the list, collects the reward and ends
 * in EndsInTheLobby, which waits for the close and checks the lobby, the coin counter and the log.
 * The last test checks only that the result windows open.
 */
using System.Globalization;
using Zentrova.Autogen;

namespace CarCombat.Tests.UI.Pointer;

/// <summary>
/// The bonus windows, opened from the test window on an empty screen as the test window's buttons open them; each
/// must end with the coin counter and the lobby on the screen.
/// </summary>
public class BonusPointerTests : IDisposable
{
    readonly ShippedGame _game = new();

    public BonusPointerTests()
    {
        // The old windows must be gone before the test window opens, or they could lie over its
        // buttons; hence a settle after each step.
        _game.Manager.HideVisibleStack();
        _game.Settle();
        _game.Manager.GetOrCreateWindow<TestPlayWindow>()!.Show();
        _game.Settle();
    }

    public void Dispose() => _game.Dispose();

    string CounterText => _game.Window<CoinsCounterWindow>().CoinsText!.Content;

    /// <summary>
    /// Waits until the window no longer exists, then settles once more so that the lobby is up and
    /// the counter has caught up with the banked coins. Any logged error fails the test too.
    /// </summary>
    void EndsInTheLobby<T>() where T : Window
    {
        Assert.True(_game.Host.RunUntil(() => _game.Manager.GetWindow<T>() is null, 600), typeof(T).Name + " did not close");
        _game.Settle();
        Assert.True(_game.IsVisible<MainWindow>(), string.Join(", ", _game.VisibleWindows()));
        Assert.True(_game.IsVisible<CoinsCounterWindow>());
        Assert.Equal(_game.Coins.ToString(CultureInfo.InvariantCulture), CounterText);
        Assert.Empty(_game.Log.At(Engine.Platform.LogLevel.Error));
    }

    [Fact]
    public void Three_chests_opened_and_claimed_bank_their_prizes_fly_coins_and_end_in_the_lobby()
    {
        uint coins = _game.Coins;
        _game.ClickAndSettle("List/chestWindow");
        var chests = _game.Window<ChestsWindow>();
        // Opening the chests from the test window must provide the three keys itself.
        Assert.Equal(3u, Save.Inventory.GetConsumableItemAmount(EnumConsumable.KEY));

        int prizes = 0;
        foreach (var view in chests.GetComponentsInChildren<ChestView>())
        {
            // Stops when the keys run out, as a further chest would stay closed and have no prize
            // to add.
            if (Save.Inventory.GetConsumableItemAmount(EnumConsumable.KEY) == 0) break;
            _game.Pointer.Click(view.Button!);
            prizes += int.Parse(view.PrizeText, CultureInfo.InvariantCulture);
        }
        _game.Pointer.ClickWhenShown("ClaimButton");
        // The coins are banked by the claim itself, before the flying coins arrive; the flight is
        // only for show.
        Assert.Equal(coins + (uint)prizes, _game.Coins);
        Assert.True(_game.IsVisible<CoinsCounterWindow>());
        Assert.Equal(CoinsCounterWindow.BurstCoins, chests.GetComponent<ScreenCoins>()!.Coins.Count);
        EndsInTheLobby<ChestsWindow>();
    }

    [Fact]
    public void The_offline_window_collects_its_coins_flies_them_to_the_counter_and_ends_in_the_lobby()
    {
        uint coins = _game.Coins;
        _game.ClickAndSettle("List/offline");
        var offline = _game.Window<OfflineWindow>();
        Assert.True(_game.IsVisible<CoinsCounterWindow>());
        Assert.Equal(OfflineWindow.SkipText, _game.Pointer.Find("Skip/Button").GetComponentInChildren<Engine.UI.Text>()!.Content);

        _game.Click("Skip/Button");
        // A skip pays the plain bonus amount without a multiplier.
        Assert.Equal(coins + (uint)offline.BonusAmount, _game.Coins);
        // A short wait lets the coins appear, while the window that owns them is still open.
        _game.Settle(0.3f);
        Assert.Equal(CoinsCounterWindow.BurstCoins, offline.GetComponent<ScreenCoins>()!.Coins.Count);
        EndsInTheLobby<OfflineWindow>();
    }

    [Fact]
    public void The_daily_window_collects_today_and_ends_in_the_lobby()
    {
        _game.ClickAndSettle("List/daily");
        Assert.True(_game.IsVisible<DailyWindow>());
        // Skip collects today's reward without an advert.
        _game.Click("Skip/Button");
        EndsInTheLobby<DailyWindow>();
    }

    [Theory]
    [InlineData("List/winButton", typeof(WinWindow))]
    [InlineData("List/loseButton", typeof(LoseWindow))]
    public void The_test_window_opens_the_result_windows(string button, Type window)
    {
        _game.ClickAndSettle(button);
        Assert.Contains(window.Name, _game.VisibleWindows());
        // The test window must be gone, not just covered by the result window.
        Assert.Null(_game.Manager.GetWindow<TestPlayWindow>());
    }
}
