/*
 * Opens the shop of a booted game with plenty of coins, clicks through its tabs and checks that
 * none of the tiles found sells the key item, and that the key balance is zero at the end.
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
    public void No_tab_of_the_shop_offers_keys_for_coins()
    {
        _game.GiveCoins(20_000);
        _game.ClickAndSettle("ShopButton");
        var shop = _game.Window<MarketUI>();
        uint key = EnumHelper.IdFromConsumableType(EnumConsumable.KEY);
        foreach (var tab in shop.GetComponentsInChildren<ShopTab>())
        {
            _game.Pointer.Click(ButtonOf(tab, "Button"));
            _game.Settle();
            var tiles = shop.GetComponentsInChildren<ShopItemUI>();
            // Without this, an empty tab would pass the next check with nothing tested.
            Assert.NotEmpty(tiles);
            Assert.DoesNotContain(tiles, t => t.ItemConf!.itemAmount.protoId == key);
        }
        Assert.Equal(0u, Save.Inventory.GetConsumableItemAmount(EnumConsumable.KEY));
    }
}
