/*
 * Checks that a Market built from an alias exposes the shop sections of its record, and that
 * buying and equipping through those shops changes Save.Inventory. The constructor points that
 * static inventory at the EconomyCatalogue store and loads an empty record, so a test starts with
 * no coins and grants itself what it spends. The shops are not handed an inventory: purchases go
 * through the shared object, and the assertions read it back there.
 */
using Zentrova.Autogen;
using Zentrova.Config;

namespace CarCombat.Tests.Player;

public sealed class MarketTests : IDisposable
{
    readonly PlayerWorld _world = new();
    readonly Configs _store = EconomyCatalogue.Store();
    readonly Market _market;

    public MarketTests()
    {
        // PlayerWorld has already installed the TestCatalogue items, because field initialisers
        // run before this body. Without the replacement the inventory would look items up in a
        // different store from the market's.
        Save.Inventory.UseItems(_store);
        Save.Inventory.Load(new DataGame());
        _market = new Market(_store, EconomyCatalogue.MarketAlias);
    }

    public void Dispose() => _world.Dispose();

    BaseShop Skins => _market.Sections[0].Shop;

    [Fact]
    public void Sections_follow_the_record_in_order()
    {
        Assert.True(_market.ConfirmationForPurchase);
        Assert.Equal(new[] { "Tabs/Skins", "Tabs/Packs" }, new[] { _market.Sections[0].PreviewPath, _market.Sections[1].PreviewPath });
        Assert.Equal(EnumShopType.SKIN, Skins.Type);
        Assert.Equal(2, Skins.ItemsCount);
        Assert.Equal(TestCatalogue.SkinB, Skins.GetItemAt(1).itemAmount.protoId);
        // Same compares references: the shop hands out the config's own item objects, not copies.
        Assert.Same(_store.Get<ConfBaseShop>(EconomyCatalogue.SkinShop).confItems[0], Skins.Items[0]);
    }

    [Fact]
    public void A_section_over_a_record_that_is_no_shop_fails_with_its_class_name()
    {
        var ex = Assert.Throws<Exception>(() => new Market(_store, EconomyCatalogue.BrokenMarketAlias));
        Assert.Equal("Doesn't have shop for config Zentrova.Autogen.ConfInventoryItem", ex.Message);
    }

    [Theory]
    [InlineData(100u, PurchaseResult.Purchased, 0u, ItemShopState.Purchased)]
    [InlineData(99u, PurchaseResult.NoMoney, 99u, ItemShopState.NotPurchased)]
    public void Buying_needs_the_full_price(uint coins, PurchaseResult expected, uint coinsLeft, ItemShopState state)
    {
        // The price is 100: with 100 coins the purchase leaves 0, with 99 it is refused and all 99
        // stay.
        Save.Inventory.AddConsumableItem(EnumConsumable.COIN, coins);
        var skin = Skins.GetItemAt(0);

        Assert.Equal(expected, Skins.TryBuyItem(skin));
        Assert.Equal(coinsLeft, Save.Inventory.GetConsumableItemAmount(EnumConsumable.COIN));
        Assert.Equal(state, Skins.GetItemShopState(skin));
        // With 100 coins the balance is 0 by now, and a price of 0 must still be affordable. With
        // 99 the condition must be false, as the skin is not owned.
        Assert.Equal(coins == 100, Skins.HaveMoney(0) && Save.Inventory.IsPurchasedItem(TestCatalogue.SkinA));
    }

    [Fact]
    public void Equipping_a_skin_of_the_same_slot_turns_the_first_back_to_purchased()
    {
        Save.Inventory.AddConsumableItem(EnumConsumable.COIN, 300u);
        var a = Skins.GetItemAt(0);
        var b = Skins.GetItemAt(1);
        Skins.TryBuyItem(a);
        Skins.TryBuyItem(b);
        Skins.TryEquipItem(a);
        Assert.Equal(ItemShopState.Equipment, Skins.GetItemShopState(a));
        Assert.Equal(new ItemSaveState(true, true), Skins.GetStateForItem(a));

        Skins.TryEquipItem(b);
        Assert.Equal(ItemShopState.Purchased, Skins.GetItemShopState(a));
        Assert.Equal(ItemShopState.Equipment, Skins.GetItemShopState(b));
    }

    [Fact]
    public void Each_purchase_adds_the_configured_amount()
    {
        Save.Inventory.AddConsumableItem(EnumConsumable.COIN, 60u);
        var packs = _market.Sections[1].Shop;
        packs.TryBuyItem(packs.GetItemAt(0));
        packs.TryBuyItem(packs.GetItemAt(0));
        // Two packs use up the 60 coins and give 10 items, so one costs 30 and holds 5.
        Assert.Equal(10u, Save.Inventory.GetItemAmount(EconomyCatalogue.Pack));
        Assert.Equal(0u, Save.Inventory.GetConsumableItemAmount(EnumConsumable.COIN));
    }

    [Fact]
    public void A_consumable_is_never_shown_owned_and_stays_buyable()
    {
        Save.Inventory.AddConsumableItem(EnumConsumable.COIN, 60u);
        var packs = _market.Sections[1].Shop;
        var pack = packs.GetItemAt(0);
        Assert.Equal(PurchaseResult.Purchased, packs.TryBuyItem(pack));
        Assert.Equal(ItemShopState.NotPurchased, packs.GetItemShopState(pack));
        Assert.Equal(new ItemSaveState(false, false), packs.GetStateForItem(pack));
        Assert.Equal(PurchaseResult.Purchased, packs.TryBuyItem(pack));
        Assert.Equal(10u, Save.Inventory.GetItemAmount(EconomyCatalogue.Pack));
    }
}
