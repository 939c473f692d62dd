using CarCombat.Bot;
using Engine.Platform;
using Zentrova.Autogen;

namespace CarCombat.Tests.UI.Pointer;

/// <summary>
/// A player's ordinary session on the shipped game: the lobby, the shop, the settings, five levels played by the
/// bot with their result windows clicked, then quit. Nothing of it may log an error or a warning.
/// </summary>
public class SessionLogTests
{
    const int Levels = 5;

    [Fact]
    public void An_ordinary_session_logs_no_error_and_no_warning()
    {
        using var log = PlatformLog.Capture();
        var results = new List<string>();
        using (var bot = GameBot.Boot(new BotOptions { MaxGameSeconds = 120f }))
        {
            var hand = new UiPointer(bot.Host, () => bot.Windows, bot.Pointer);
            void Settle() => bot.RunFor(0.8f);

            Save.Inventory.AddConsumableItem(EnumConsumable.COIN, 1000);
            hand.Click("ShopButton");
            Settle();
            var tiles = bot.Windows.GetWindow<MarketUI>()!.GetComponentsInChildren<ShopItemUI>();
            var tile = tiles[1].Transform.Find("Button")!.SceneObject.GetComponent<Engine.UI.Button>()!;
            hand.Click(tile);
            hand.Click(tile);
            Settle();
            hand.Click("BuyButton");
            Settle();
            Assert.True(Save.Inventory.IsPurchasedItem(tiles[1].ItemConf!.itemAmount.protoId));
            hand.Click("Header/CloseButton");
            Settle();

            hand.Click("SettingsButton");
            Settle();
            hand.Click("Sound/Toggle");
            hand.Click("Sound/Toggle");
            hand.Click("Panel/CloseButton");
            Settle();

            for (int i = 0; i < Levels; i++)
            {
                var result = bot.Play(null, 100 + i);
                results.Add(result.ToString());
                if (result.Outcome == LevelOutcome.TimedOut) continue;
                // The result window's plain choice (and a full reward bar's popup) lead back to the lobby.
                Assert.True(bot.Host.RunUntil(() =>
                {
                    if (bot.Windows.IsWindowVisible<MainWindow>() && !bot.Windows.IsWindowVisible<WinWindow>() && !bot.Windows.IsWindowVisible<LoseWindow>()) return true;
                    // A result window still sliding out under the lobby is not clicked again.
                    if (!bot.Windows.IsWindowVisible<MainWindow>() && hand.Has("Skip/Button")) hand.Click("Skip/Button");
                    return false;
                }, 2000), "no way back to the lobby after " + result);
            }
            bot.Host.Quit();
        }
        var noisy = new List<string>();
        foreach (var line in log.Lines)
            if (line.Level is LogLevel.Error or LogLevel.Warning) noisy.Add(line.ToString());
        Assert.True(noisy.Count == 0, string.Join("\n", noisy) + "\n" + string.Join("\n", results));
    }
}
