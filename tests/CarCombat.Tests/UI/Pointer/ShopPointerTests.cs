using System.Globalization;
using Engine;
using Engine.UI;
using Zentrova.Autogen;

namespace CarCombat.Tests.UI.Pointer;

/// <summary>The lobby's SHOP: tiles, the confirmation and the close button, clicked as the player clicks them.</summary>
public class ShopPointerTests : IDisposable
{
    readonly ShippedGame _game = new();

    /// <summary>
    /// The field initialiser has already booted the game by now, so the coins go into the loaded
    /// save.
    /// </summary>
    public ShopPointerTests() => SetCoins(500);

    public void Dispose() => _game.Dispose();

    static void SetCoins(uint coins)
    {
        // Emptying the purse first makes the total exact: 30 held, 30 removed, 500 added gives
        // 500, not 530.
        Save.Inventory.RemoveConsumableItem(EnumConsumable.COIN, Save.Inventory.GetConsumableItemAmount(EnumConsumable.COIN));
        Save.Inventory.AddConsumableItem(EnumConsumable.COIN, coins);
    }

    /// <summary>
    /// The slash before the name makes the whole last path segment match, so "Bulldog" does not
    /// find a path ending in "/RedBulldog". An unknown car throws.
    /// </summary>
    ShopItemUI Tile(string car)
    {
        foreach (var tile in _game.Window<MarketUI>().GetComponentsInChildren<ShopItemUI>())
            if (tile.ItemConf!.previewPath.EndsWith("/" + car, StringComparison.Ordinal)) return tile;
        throw new InvalidOperationException("No tile for " + car);
    }

    /// <summary>
    /// Every tile's button is called "Button", and a search by name accepts only one match, so the
    /// tile's own button is passed instead.
    /// </summary>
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
        // The longer path is needed because the shop has a CloseButton of its own, and two matches
        // would make the search throw.
        _game.ClickAndSettle("ConfirmationWindow/Panel/CloseButton");
        Assert.False(_game.IsVisible<ConfirmationWindow>());
        Assert.False(Save.Inventory.IsPurchasedItem(Id(Tile("Bulldog"))));
        Assert.Equal(500u, _game.Coins);

        // Coins given by anything else (a reward) show on the counter too.
        _game.GiveCoins(120);
        _game.Settle();
        // 500 coins were left untouched by the cancelled purchase, and 120 more make 620.
        Assert.Equal("620", CounterText);
    }

    // The visible tiles' screen box and the grid's viewport.
    (UiRect Tiles, UiRect View) Grid()
    {
        var section = _game.Window<MarketUI>().Sections[_game.Window<MarketUI>().ActiveSection];
        var view = section.GetComponentInChildren<ScrollRect>()!.Viewport!.ScreenRect;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var tile in section.GetComponentsInChildren<ShopItemUI>())
        {
            var r = tile.GetComponent<RectTransform>()!.ScreenRect;
            x0 = MathF.Min(x0, r.XMin); y0 = MathF.Min(y0, r.YMin); x1 = MathF.Max(x1, r.XMax); y1 = MathF.Max(y1, r.YMax);
        }
        return (UiRect.MinMax(x0, y0, x1, y1), view);
    }

    void Drag(System.Numerics.Vector2 from, float up)
    {
        _game.Pointer.Drag(from, from + new System.Numerics.Vector2(0, up), 10);
        _game.Settle(1.5f);
    }

    [Fact]
    public void The_item_grid_scrolls_to_its_last_row_and_no_further_and_back_to_its_first()
    {
        _game.ClickAndSettle("ShopButton");
        var (tiles, view) = Grid();
        const float Gap = 30f; // the padding below the last row and above the first, in pixels at 540x960
        // The rows with their padding stand taller than the view, so there is something to scroll.
        Assert.True(tiles.Height + 2f * Gap > view.Height, $"the grid fits its view; nothing to scroll ({tiles.Height} in {view.Height})");

        foreach (float drag in new[] { 280f, 280f, 900f })
        {
            Drag(view.Center, drag);
            (tiles, view) = Grid();
            Assert.True(view.YMin - tiles.YMin >= -Gap, $"after a drag of {drag} px the view shows {tiles.YMin - view.YMin:0} px of empty panel below the last row");
        }
        Assert.True(tiles.YMin >= view.YMin - Gap, "the last row is not reached");

        Drag(view.Center, -2000f);
        (tiles, view) = Grid();
        Assert.InRange(view.YMax - tiles.YMax, 0f, Gap);
    }

    [Fact]
    public void Tapping_an_offer_the_player_cannot_afford_says_so_and_the_notice_goes_away()
    {
        _game.ClickAndSettle("ShopButton");
        var shop = _game.Window<MarketUI>();
        ShopItemUI dear = null!;
        foreach (var tile in shop.GetComponentsInChildren<ShopItemUI>())
            if (dear is null || tile.ItemConf!.price > dear.ItemConf!.price) dear = tile;
        uint missing = dear.ItemConf!.price - 500;
        Assert.True(dear.ItemConf.price > 500);
        void TapDear() => _game.Pointer.Click(dear.Transform.Find("Button")!.SceneObject.GetComponent<Button>()!);
        Drag(Grid().View.Center, 900f); // the dearest offers sit on the last row
        TapDear();
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, MarketUI.NotEnoughCoinsFormat, missing), shop.Notice);
        _game.Settle(MarketUI.NoticeSeconds + 0.2f);
        Assert.Null(shop.Notice);

        // The second tap (the one that would buy) says it again; an affordable or owned offer says nothing.
        TapDear();
        Assert.NotNull(shop.Notice);
        _game.Settle(MarketUI.NoticeSeconds + 0.2f);
        Drag(Grid().View.Center, -2000f);
        Tap("Bulldog");
        Tap("Rookie");
        Assert.Null(shop.Notice);
        Assert.Equal(500u, _game.Coins);
    }
}
