using System.Globalization;
using Engine;
using Engine.UI;
using Zentrova.Autogen;

namespace CarCombat.Tests.UI.Pointer;

/// <summary>The lobby's SHOP: tiles, the confirmation and the close button, clicked as the player clicks them.</summary>
public class ShopPointerTests : IDisposable
{
    readonly ShippedGame _game = new();

    public ShopPointerTests() => SetCoins(500);

    public void Dispose() => _game.Dispose();

    static void SetCoins(uint coins)
    {
        Save.Inventory.RemoveConsumableItem(EnumConsumable.COIN, Save.Inventory.GetConsumableItemAmount(EnumConsumable.COIN));
        Save.Inventory.AddConsumableItem(EnumConsumable.COIN, coins);
    }

    ShopItemUI Tile(string car)
    {
        foreach (var tile in _game.Window<MarketUI>().GetComponentsInChildren<ShopItemUI>())
            if (tile.ItemConf!.previewPath.EndsWith("/" + car, StringComparison.Ordinal)) return tile;
        throw new InvalidOperationException("No tile for " + car);
    }

    void Tap(string car) => _game.Pointer.Click(Tile(car).Transform.Find("Button")!.SceneObject.GetComponent<Button>()!);

    static uint Id(ShopItemUI tile) => tile.ItemConf!.itemAmount.protoId;

    string CounterText => _game.Window<CoinsCounterWindow>().CoinsText!.Content;

    [Fact]
    public void Buying_equipping_too_few_coins_and_closing_the_shop()
    {
        _game.ClickAndSettle("ShopButton");
        Assert.True(_game.IsVisible<MarketUI>());
        var bulldog = Tile("Bulldog");
        uint price = bulldog.ItemConf!.price;

        // First tap selects, the second asks to confirm, the popup's buy button buys and equips.
        Tap("Bulldog");
        Tap("Bulldog");
        _game.Settle();
        Assert.True(_game.IsVisible<ConfirmationWindow>());
        _game.ClickAndSettle("BuyButton");
        Assert.False(_game.IsVisible<ConfirmationWindow>());
        Assert.Equal(500 - price, _game.Coins);
        Assert.True(Save.Inventory.IsPurchasedItem(Id(bulldog)));
        Assert.True(Save.Inventory.IsEquippedItem(Id(bulldog)));
        Assert.Equal((500 - price).ToString(CultureInfo.InvariantCulture), CounterText);

        // A car the player cannot afford: two taps buy nothing and open no popup.
        var dear = Tile("Titan");
        Assert.True(dear.ItemConf!.price > 500 - price);
        Tap("Titan");
        Tap("Titan");
        _game.Settle();
        Assert.False(_game.IsVisible<ConfirmationWindow>());
        Assert.False(Save.Inventory.IsPurchasedItem(Id(dear)));
        Assert.Equal(500 - price, _game.Coins);

        // The starter car is owned: one tap wears it again.
        var rookie = Tile("Rookie");
        Assert.True(Save.Inventory.IsPurchasedItem(Id(rookie)));
        Tap("Rookie");
        Assert.True(Save.Inventory.IsEquippedItem(Id(rookie)));
        Assert.False(Save.Inventory.IsEquippedItem(Id(bulldog)));
        Assert.Equal(500 - price, _game.Coins);

        _game.ClickAndSettle("Header/CloseButton");
        Assert.False(_game.IsVisible<MarketUI>());
        Assert.True(_game.IsVisible<MainWindow>());
        Assert.Empty(_game.Log.At(Engine.Platform.LogLevel.Error));
    }

    [Fact]
    public void The_confirmation_close_button_buys_nothing_and_the_coin_counter_follows_every_change_at_once()
    {
        _game.ClickAndSettle("ShopButton");
        Tap("Bulldog");
        Tap("Bulldog");
        _game.Settle();
        _game.ClickAndSettle("ConfirmationWindow/Panel/CloseButton");
        Assert.False(_game.IsVisible<ConfirmationWindow>());
        Assert.False(Save.Inventory.IsPurchasedItem(Id(Tile("Bulldog"))));
        Assert.Equal(500u, _game.Coins);

        // Coins given by anything else (a reward) show on the counter too.
        _game.GiveCoins(120);
        _game.Settle();
        Assert.Equal("620", CounterText);
    }
}
