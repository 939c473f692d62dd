/*
 * Clicks the lobby's settings switches and its speed buff button, then compares the stored state
 * with what the windows show. xUnit builds a new instance for each test, so each one boots its own
 * ShippedGame and disposes it afterwards. Starting values are read from the game instead of being
 * assumed, and the expected ones are worked out from them.
 */
using System.Globalization;
using Zentrova.Autogen;

namespace CarCombat.Tests.UI.Pointer;

/// <summary>The lobby's settings and buff buttons, clicked as the player clicks them.</summary>
public class LobbyPointerTests : IDisposable
{
    readonly ShippedGame _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Settings_toggles_flip_the_stored_switches_and_close_returns_to_the_lobby_without_an_error()
    {
        using var log = Engine.Platform.PlatformLog.Capture();
        bool sound = GameSettings.SoundIsActive, vibration = GameSettings.VibrationIsActive;
        _game.ClickAndSettle("SettingsButton");
        Assert.True(_game.IsVisible<SettingsWindow>());

        Assert.Equal(sound ? "ON" : "OFF", ShownSwitch("Sound"));
        _game.Click("Sound/Toggle");
        Assert.Equal(!sound, GameSettings.SoundIsActive);
        Assert.Equal(sound ? "OFF" : "ON", ShownSwitch("Sound"));
        _game.Click("Vibration/Toggle");
        Assert.Equal(!vibration, GameSettings.VibrationIsActive);
        Assert.Equal(vibration ? "OFF" : "ON", ShownSwitch("Vibration"));
        _game.Click("Sound/Toggle");
        _game.Click("Vibration/Toggle");
        Assert.Equal(sound, GameSettings.SoundIsActive);
        Assert.Equal(vibration, GameSettings.VibrationIsActive);

        _game.ClickAndSettle("Panel/CloseButton");
        Assert.False(_game.IsVisible<SettingsWindow>());
        Assert.True(_game.IsVisible<MainWindow>());
        Assert.Empty(log.At(Engine.Platform.LogLevel.Error));
        Assert.Empty(log.At(Engine.Platform.LogLevel.Warning));
    }

    // The word the switch shows: the text of its one visible state.
    string ShownSwitch(string row)
    {
        var toggle = _game.Window<SettingsWindow>().Transform.Find("Panel/" + row + "/Toggle")!;
        var shown = new List<string>();
        foreach (var state in toggle)
            if (state.SceneObject.ActiveSelf && state.SceneObject.GetComponentInChildren<Engine.UI.Text>() is { } word) shown.Add(word.Content);
        // Fails when both state objects are active as well as when none is, so a half-switched
        // toggle cannot pass.
        return Assert.Single(shown);
    }

    [Fact]
    public void A_buff_button_buys_a_level_for_coins_and_the_counter_shows_the_rest_while_too_few_coins_buy_nothing()
    {
        var speed = _game.Pointer.Find("Buffs/Speed").GetComponent<BuffPresenter>()!;
        int level = speed.Buff.GetCurrentLevel();
        uint price = (uint)speed.Buff.GetLevelInfo(level + 1).price;
        // Brings the purse to exactly price + 7. With a price of 100 and 30 coins held it adds 77,
        // making 107, and the purchase leaves 7.
        _game.GiveCoins((int)price + 7 - (int)_game.Coins);

        _game.ClickAndSettle("Buffs/Speed");
        Assert.Equal(level + 1, Save.Buffs.GetLevel(EnumBuffType.BUFF_SPEED));
        Assert.Equal(7u, _game.Coins);
        Assert.Equal("7", _game.Window<CoinsCounterWindow>().CoinsText!.Content);

        // The second click relies on the next level costing more than the 7 coins left; level and
        // coins must both stay as they were.
        _game.ClickAndSettle("Buffs/Speed");
        Assert.Equal(level + 1, Save.Buffs.GetLevel(EnumBuffType.BUFF_SPEED));
        Assert.Equal(7u, _game.Coins);
    }
}
