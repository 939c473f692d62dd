/*
 * Clicks named buttons in the lobby of a booted game and compares the stored value, the text on
 * screen and the windows that are visible. xUnit creates the class anew for each test, so a test
 * starts with its own game, and Dispose ends it and resets the shared state. ClickAndSettle serves
 * clicks that open or close a window, whose clips must end before the next step; plain Click
 * serves results that are read at once.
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
        // The game has already booted in the field initialiser, so the empty checks at the end
        // concern the clicks of this test and not the start-up.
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
        // The second click on each switch must undo the first, which shows that it works both ways
        // and leaves the settings as they were found.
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
        // Fails when no state is active and also when ON and OFF are both active, so overlapping
        // words cannot pass.
        return Assert.Single(shown);
    }

    [Fact]
    public void A_buff_button_buys_a_level_for_coins_and_the_counter_shows_the_rest_while_too_few_coins_buy_nothing()
    {
        var speed = _game.Pointer.Find("Buffs/Speed").GetComponent<BuffPresenter>()!;
        int level = speed.Buff.GetCurrentLevel();
        uint price = (uint)speed.Buff.GetLevelInfo(level + 1).price;
        // Tops the balance up to the price plus 7: with a price of 100 and 20 coins held it adds
        // 87, which makes 107 and leaves 7 after the purchase.
        _game.GiveCoins((int)price + 7 - (int)_game.Coins);

        _game.ClickAndSettle("Buffs/Speed");
        Assert.Equal(level + 1, Save.Buffs.GetLevel(EnumBuffType.BUFF_SPEED));
        Assert.Equal(7u, _game.Coins);
        Assert.Equal("7", _game.Window<CoinsCounterWindow>().CoinsText!.Content);

        // The 7 coins left must be below the next level's price for this click to be the refused
        // one.
        _game.ClickAndSettle("Buffs/Speed");
        Assert.Equal(level + 1, Save.Buffs.GetLevel(EnumBuffType.BUFF_SPEED));
        Assert.Equal(7u, _game.Coins);
    }

    [Fact]
    public void The_privacy_panel_over_settings_shows_one_close_button_and_the_address_where_no_browser_opens()
    {
        _game.ClickAndSettle("SettingsButton");
        _game.ClickAndSettle("GdprButton");
        var gdpr = _game.Window<GDPRWindow>();
        var uncovered = new List<string>();
        // A close button counts only if a raycast at its own centre hits something within it. One
        // that lies under another window is hit through that window instead and is left out.
        foreach (var window in _game.Manager.GetVisibleStack())
            foreach (var button in window.GetComponentsInChildren<Engine.UI.Button>())
                if (button.SceneObject.Name == "CloseButton" && Engine.UI.UiSystem.Current.Raycast(UiPointer.Centre(button)) is { } hit
                    && hit.Transform.IsChildOf(button.Transform))
                    uncovered.Add(UiPointer.PathOf(button.Transform));
        Assert.EndsWith("GDPRWindow/Panel/CloseButton", Assert.Single(uncovered), StringComparison.Ordinal);
        // The settings' own close button lies wholly under the privacy panel and its close button, not beside them.
        Engine.UI.UiRect Rect(Window w, string path) => w.Transform.Find(path)!.SceneObject.GetComponent<Engine.UI.RectTransform>()!.ScreenRect;
        var hidden = Rect(_game.Window<SettingsWindow>(), "Panel/CloseButton");
        var panel = Rect(gdpr, "Panel");
        var close = Rect(gdpr, "Panel/CloseButton");
        // Min and Max are two opposite corners and the mixed pairs are the other two. A corner may
        // lie in either rectangle, so a close button that reaches past its panel still counts as
        // cover.
        foreach (var corner in new[] { hidden.Min, hidden.Max, new System.Numerics.Vector2(hidden.XMin, hidden.YMax), new System.Numerics.Vector2(hidden.XMax, hidden.YMin) })
            Assert.True(panel.Contains(corner) || close.Contains(corner), $"the settings' close button {hidden} shows beside the privacy panel {panel}");

        // The launcher is static, so it is put back in the finally block even when a check fails;
        // otherwise later tests would run with the replaced one.
        var launcher = Engine.Platform.Browser.Launcher;
        try
        {
            Engine.Platform.Browser.Launcher = _ => false;
            _game.Click("PrivacyButton");
            Assert.Equal(string.Format(CultureInfo.InvariantCulture, GDPRWindow.NoBrowserFormat, GDPRWindow.PRIVACY_URL), gdpr.ShownAddress);
            Engine.Platform.Browser.Launcher = Engine.Platform.Browser.LogOnly;
            _game.Click("TermsButton");
            Assert.Null(gdpr.ShownAddress);
        }
        finally
        {
            Engine.Platform.Browser.Launcher = launcher;
        }
        // Both open windows have a Panel/CloseButton, so the path starts with the window's name.
        _game.ClickAndSettle("GDPRWindow/Panel/CloseButton");
        Assert.False(_game.IsVisible<GDPRWindow>());
        Assert.True(_game.IsVisible<SettingsWindow>());
    }
}
