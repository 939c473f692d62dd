using CarCombat.Bot;
using Zentrova.Autogen;

namespace CarCombat.Tests.Player;

/// <summary>Paired runs for the shop's cars: the same levels on the same seeds, the player wearing one car or another.</summary>
public class CarLadderPlayTests
{
    // Car fights from the middle of the campaign, where the starter car mostly loses.
    static readonly uint[] Levels = [8, 9, 21, 26, 29, 30];

    // Wins count first; then the health left, as a share of full health: the player's after a win, the opponents'
    // after a loss, so two cars that win as often differ by how much each win cost.
    static float Score(uint car)
    {
        float score = 0f;
        foreach (var level in Levels)
        {
            using var bot = GameBot.Boot(new BotOptions { MaxGameSeconds = 240f });
            if (!Save.Inventory.IsPurchasedItem(car)) Save.Inventory.AddPurchaseItem(car, 1);
            Save.Inventory.TryEquipItem(car);
            Assert.Equal(car, StarterCar.EquippedSkin(Save.Inventory)!.id);
            float kept = 0f, left = 0f;
            void OnEnd()
            {
                if (bot.Loop.Session.Level is not { } played) return;
                foreach (var other in played.CharactersContainer.AllCharacters)
                {
                    if (other.ControlType == ControlType.AI && other.IsAlive) left += other.Health / other.MaxHealth;
                    if (other.ControlType == ControlType.HUMAN && other.IsAlive) kept = other.Health / other.MaxHealth;
                }
            }
            bot.Loop.Victory += OnEnd;
            bot.Loop.Lose += OnEnd;
            var result = bot.Play(level, (int)level * 1000);
            score += result.Won ? 10f + kept : -left;
        }
        return score;
    }

    [Fact]
    public void The_dearest_car_beats_one_from_the_middle_of_the_shop_which_beats_the_starter()
    {
        uint starter;
        List<uint> forSale;
        using (GameBot.Boot())
        {
            starter = StarterCar.EquippedSkin(Save.Inventory)!.id;
            forSale = new Market(MainWindow.MarketAlias).Sections[0].Shop.Items.OrderBy(i => i.price)
                .Select(i => i.itemAmount.protoId).Where(id => id != starter).ToList();
        }
        float plain = Score(starter);
        float middle = Score(forSale[forSale.Count / 2]);
        float dearest = Score(forSale[^1]);
        Assert.True(plain < middle && middle < dearest, $"starter {plain:0.00}, middle {middle:0.00}, dearest {dearest:0.00}");
    }
}
