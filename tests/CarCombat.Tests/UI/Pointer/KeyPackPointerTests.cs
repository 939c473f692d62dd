/*
 * Buys each key pack in the shop by pointer, in two rounds, and checks the purse and the key count
 * after every purchase. The test carries its own running key total, so a pack that gives the wrong
 * amount fails at its own tile.
 */
using Engine;
using Engine.UI;
using Zentrova.Autogen;

namespace CarCombat.Tests.UI.Pointer;

public class KeyPackPointerTests : IDisposable
{
    readonly ShippedGame _game = new();

    public void Dispose() => _game.Dispose();

    static Button ButtonOf(Component part, string child) =>
        part.Transform.Find(child)!.SceneObject.GetComponent<Button>()!;

    [Fact]
    public void Every_key_pack_can_be_bought_through_the_shop_again_and_again()
    {
        _game.GiveCoins(20_000);
        _game.ClickAndSettle("ShopButton");
        var shop = _game.Window<MarketUI>();
        var tabs = shop.GetComponentsInChildren<ShopTab>();
        _game.Pointer.Click(ButtonOf(tabs[^1], "Button"));
        _game.Settle();

        uint keys = Save.Inventory.GetConsumableItemAmount(EnumConsumable.KEY);
        // Tiles without a config are dropped here, which is what lets ItemConf be used without a
        // null check below.
        var tiles = shop.GetComponentsInChildren<ShopItemUI>().Where(t => t.ItemConf is { } c && ItemCatalog.Find(c.itemAmount.protoId)?.slotType == EnumSlotType.NONE).ToList();
        Assert.NotEmpty(tiles);
        for (int round = 0; round < 2; round++)
            foreach (var tile in tiles)
            {
                uint coins = _game.Coins;
                // A tap selects, a second tap asks to confirm, the buy button buys.
                _game.Pointer.Click(ButtonOf(tile, "Button"));
                _game.Settle(0.3f);
                // A tile that is already selected may open the confirmation on the first tap, so
                // the second is sent only when no popup is showing.
                if (!_game.IsVisible<ConfirmationWindow>()) _game.Pointer.Click(ButtonOf(tile, "Button"));
                _game.Settle();
                _game.ClickAndSettle("BuyButton");
                Assert.Equal(coins - tile.ItemConf!.price, _game.Coins);
                keys += tile.ItemConf.itemAmount.amount;
                Assert.Equal(keys, Save.Inventory.GetConsumableItemAmount(EnumConsumable.KEY));
            }
    }
}
