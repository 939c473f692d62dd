using System.Numerics;
using CarCombat.Bot;
using Engine;
using Engine.UI;
using Zentrova.Autogen;

namespace Economy;

/// <summary>One won level of the campaign: what it paid and what the player got after it.</summary>
public sealed record WinRecord(int Win, int Plays, uint Level, EnumLevelType Type, int Paid, uint CoinsAfter, IReadOnlyList<string> Bought, IReadOnlyList<string> Received, string Bar);

/// <summary>A thing the shop sells: a car or one level of a buff.</summary>
public sealed record Offer(string Name, uint Price, bool IsSkin);

/// <summary>
/// A campaign from a fresh save, as a player plays it: every level from the lobby's play button through the pointer,
/// each win's coins banked with the win window's Continue (no advert multiplier), each full reward bar's item taken,
/// and in the lobby after every win the shopping of a player who puts half of each win's coins aside for the next
/// dearer car (not the one the reward bar fills toward), buys that car as soon as all its coins pay for it, and
/// spends what is not put aside on the cheapest buff levels.
/// </summary>
public sealed class Campaign
{
    const int MaxFramesPerStep = 4000;
    readonly GameBot _bot;
    readonly int _seed;

    public List<WinRecord> Wins { get; } = new();
    public List<Offer> Skins { get; } = new();
    public List<Offer> BuffLevels { get; } = new();
    public int Losses { get; private set; }
    /// <summary>The first win after which the coins in hand paid for the offer, by offer name.</summary>
    public Dictionary<string, int> AffordableAt { get; } = new();
    /// <summary>The first win after which all coins banked so far reached the offer's price, by offer name.</summary>
    public Dictionary<string, int> EarnedEnoughAt { get; } = new();
    public string StarterSkin { get; private set; } = "";
    /// <summary>Cars the reward bar gave while their price was above all the coins banked until then.</summary>
    public List<(int Win, string Car)> GivenAheadOfEarnings { get; } = new();
    long _putAside;

    public Campaign(GameBot bot, int seed)
    {
        _bot = bot;
        _seed = seed;
    }

    static uint Coins => Save.Inventory.GetConsumableItemAmount(EnumConsumable.COIN);

    static BaseShop SkinShop => new Market(MainWindow.MarketAlias).Sections[0].Shop;

    public static string SkinName(uint id) => Save.Inventory.FindItem(id) is { } item ? item.strid.Substring(item.strid.LastIndexOf('/') + 1) : id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void Run(int wins, int maxPlays)
    {
        // The lists drawn after the authored road come from the sequence's own generator: seeded, the campaign replays.
        SequenceBuilder.Seed(_seed);
        var shop = SkinShop;
        StarterSkin = SkinName(StarterCar.EquippedSkin(Save.Inventory)!.id);
        foreach (var item in shop.Items)
            if (SkinName(item.itemAmount.protoId) != StarterSkin) Skins.Add(new Offer(SkinName(item.itemAmount.protoId), item.price, true));
        foreach (var buff in GameSettings.Buffs.All)
            for (int level = 1; level <= buff.MaxLevel; level++)
                BuffLevels.Add(new Offer(buff.Title + " " + level, buff.GetLevelInfo(level).price, false));

        long banked = 0;
        int plays = 0;
        while (Wins.Count < wins && plays < maxPlays)
        {
            uint before = Coins;
            uint level = Save.Progress.LevelId;
            var type = GameSettings.Levels.GetAll.First(l => l.ID == level).Type;
            var result = _bot.Play(null, _seed + plays);
            plays++;
            if (!result.Won)
            {
                Losses++;
                continue;
            }
            var received = FinishWin();
            int paid = (int)(Coins - before);
            banked += paid;
            _putAside += paid / 2;
            int win = Wins.Count + 1;
            NoteAffordable(win, banked);
            foreach (var car in received)
                if (Skins.FirstOrDefault(s => s.Name == car) is { } offer && offer.Price > banked) GivenAheadOfEarnings.Add((win, car));
            var bought = ShopAsAPlayer();
            var bar = Save.Progress.LevelReward;
            string barText = bar.ItemId == 0 ? "" : SkinName(bar.ItemId) + " " + bar.Progress.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + "%";
            Wins.Add(new WinRecord(win, plays, level, type, paid, Coins, bought, received, barText));
        }
    }

    void NoteAffordable(int win, long banked)
    {
        foreach (var offer in Skins.Concat(BuffLevels))
        {
            if (Coins >= offer.Price) AffordableAt.TryAdd(offer.Name, win);
            if (banked >= offer.Price) EarnedEnoughAt.TryAdd(offer.Name, win);
        }
    }

    // The win window as a player meets it: take the full bar's item, then Continue; back in the lobby after it.
    List<string> FinishWin()
    {
        var received = new List<string>();
        var windows = _bot.Windows;
        var owned = new HashSet<uint>(Save.Inventory.Purchased.Select(p => p.ID));
        // A button may stand before its window has finished coming in; a click that did nothing is made again.
        int nextClick = 0;
        for (int frame = 0; ; frame++)
        {
            if (frame >= MaxFramesPerStep)
                throw new InvalidOperationException("The lobby did not come back after a win; showing: "
                    + string.Join(", ", windows.GetVisibleStack().Select(w => w.GetType().Name)));
            _bot.Host.Step();
            if (windows.IsWindowVisible<MainWindow>() && !windows.IsWindowVisible<WinWindow>()) break;
            if (frame % 10 != 0) continue;
            if (windows.IsWindowVisible<ItemRewardWindow>() && ActiveButton(windows.GetWindow<ItemRewardWindow>()!.GetComponentInChildren<RewardButton>(), "Button") is { } take)
                _bot.Click(take);
            else if (frame >= nextClick && windows.IsWindowVisible<WinWindow>() && ActiveButton(windows.GetWindow<WinWindow>()!.GetComponentInChildren<SkipButton>(), "Button") is { } next)
            {
                _bot.Click(next);
                nextClick = frame + 60;
            }
        }
        TakeFullBarItem();
        foreach (var entry in Save.Inventory.Purchased)
            if (!owned.Contains(entry.ID) && entry.Item is ConfCarSkin) received.Add(SkinName(entry.ID));
        return received;
    }

    // The bot turns a full bar's offer down at the level's end; this player takes it, as "Get it" would: the item,
    // and a new bar toward one not owned yet (drawn when the progression next reads a full bar).
    static void TakeFullBarItem()
    {
        var bar = Save.Progress.LevelReward;
        if (bar.Progress < 100f || bar.ItemId == 0 || Save.Inventory.IsPurchasedItem(bar.ItemId)) return;
        Save.Inventory.AddPurchaseItem(bar.ItemId, 1u);
        _ = new LevelRewardProgression(LevelRewardProgression.DefaultAlias);
        G.SaveAfterChange();
    }

    static RectTransform? ActiveButton(Component? part, string child)
    {
        var button = part?.Transform.Find(child);
        if (button is null || !button.SceneObject.ActiveInHierarchy) return null;
        return button.SceneObject.GetComponent<RectTransform>();
    }

    List<string> ShopAsAPlayer()
    {
        var bought = new List<string>();
        var shop = SkinShop;
        while (true)
        {
            var worn = StarterCar.EquippedSkin(Save.Inventory);
            uint wornPrice = 0;
            foreach (var item in shop.Items)
                if (item.itemAmount.protoId == worn?.id) wornPrice = item.price;
            uint barItem = Save.Progress.LevelReward.ItemId;
            ConfBaseShopItem? car = null;
            foreach (var item in shop.Items)
                if (!Save.Inventory.IsPurchasedItem(item.itemAmount.protoId) && item.itemAmount.protoId != barItem && item.price > wornPrice
                    && (car is null || item.price < car.price)) car = item;
            if (car is not null && shop.HaveMoney(car.price))
            {
                shop.TryBuyItem(car);
                shop.TryEquipItem(car);
                G.SaveAfterChange();
                _putAside = Math.Max(0, _putAside - car.price);
                bought.Add(SkinName(car.itemAmount.protoId));
                continue;
            }
            if (car is null) _putAside = 0;
            // A car the player already owns but does not wear yet (a reward) is worn when it is dearer.
            foreach (var item in shop.Items)
                if (Save.Inventory.IsPurchasedItem(item.itemAmount.protoId) && item.price > wornPrice && !Save.Inventory.IsEquippedItem(item.itemAmount.protoId))
                {
                    shop.TryEquipItem(item);
                    wornPrice = item.price;
                }
            BuffPresenter? cheapest = null;
            foreach (var button in _bot.Windows.GetWindow<MainWindow>()!.GetComponentsInChildren<BuffPresenter>())
            {
                if (!button.Buff.CanUpgrade()) continue;
                if (cheapest is null || Price(button) < Price(cheapest)) cheapest = button;
            }
            if (cheapest is null || Coins < Price(cheapest) + _putAside) return bought;
            int before = cheapest.Buff.GetCurrentLevel();
            _bot.Click(cheapest.GetComponent<RectTransform>()!);
            _bot.RunFor(0.2f);
            if (cheapest.Buff.GetCurrentLevel() == before) throw new InvalidOperationException("The " + cheapest.Buff.Title + " button bought nothing.");
            bought.Add(cheapest.Buff.Title + " " + cheapest.Buff.GetCurrentLevel());
        }
    }

    static uint Price(BuffPresenter button) => button.Buff.GetLevelInfo(button.Buff.GetCurrentLevel() + 1).price;
}
