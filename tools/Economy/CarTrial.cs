/*
 * Lists the shop's cars with one bot, then boots another for each car, level and seed. Each run
 * equips its car through the static Save, so that must come after the boot and before Play.
 * End-of-level handlers gather opponents' health, which is averaged into one row per car.
 */
using CarCombat.Bot;
using Zentrova.Autogen;

namespace Economy;

/// <summary>
/// Paired runs for the cars: every car of the shop plays the same levels on the same seeds from a fresh save, worn
/// by the player, so what differs between two rows is the car alone.
/// </summary>
public static class CarTrial
{
    /// <summary>
    /// OpponentHealthLeft is a mean per run of summed fractions, not a percentage: two surviving
    /// opponents at 1.0 and 0.5 add 1.5.
    /// </summary>
    public sealed record Row(string Car, uint Price, int Wins, int Runs, float OpponentHealthLeft);

    public static List<Row> Run(BotOptions options, IReadOnlyList<uint> levels, int seedsPerLevel)
    {
        List<(uint Id, string Name, uint Price)> cars;
        // ToList runs the lazy query while this bot still exists.
        using (var bot = GameBot.Boot(options))
            cars = new Market(MainWindow.MarketAlias).Sections[0].Shop.Items
                .Select(i => (i.itemAmount.protoId, Campaign.SkinName(i.itemAmount.protoId), i.price)).ToList();
        var rows = new List<Row>();
        foreach (var (id, name, price) in cars)
        {
            int wins = 0, runs = 0;
            float left = 0f;
            foreach (var level in levels)
                for (int s = 0; s < seedsPerLevel; s++)
                {
                    using var bot = GameBot.Boot(options);
                    if (!Save.Inventory.IsPurchasedItem(id)) Save.Inventory.AddPurchaseItem(id, 1);
                    Save.Inventory.TryEquipItem(id);
                    float health = 0f;
                    void OnEnd()
                    {
                        // Read as the level ends; dead opponents add nothing.
                        foreach (var car in bot.Loop.Session.Level!.CharactersContainer.AllCharacters)
                            if (car.ControlType == ControlType.AI && car.IsAlive) health += car.Health / car.MaxHealth;
                    }
                    bot.Loop.Victory += OnEnd;
                    bot.Loop.Lose += OnEnd;
                    // The seed ignores the car, which keeps runs paired: level 5, s 2 gives 5002
                    // for each car.
                    var result = bot.Play(level, (int)level * 1000 + s);
                    runs++;
                    if (result.Won) wins++;
                    left += health;
                }
            // With no levels or seeds, runs is 0 and the float division gives NaN.
            rows.Add(new Row(name, price, wins, runs, left / runs));
            Console.Error.WriteLine($"{name} {price}: {wins} of {runs}, opponents' health left {left / runs:0.00}");
        }
        return rows;
    }
}
