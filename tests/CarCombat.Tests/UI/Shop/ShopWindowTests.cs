/*
 * Plays the whole shop window as a player would: opening it, tapping tiles, confirming a purchase,
 * changing tabs and closing. Each test first sets coins and owned items in the static inventory,
 * then opens the shop, because the initial selection and shading are worked out from that state.
 * Taps go to the skin section's click method, and the result callbacks collect in one list that
 * the assertions read. Effects are checked on three sides: the tiles, the preview model and the
 * saved inventory.
 */
using CarCombat.Tests.Player;
using Engine;
using Engine.Rendering;
using Zentrova.Autogen;

namespace CarCombat.Tests.UI.Shop;

public sealed class ShopWindowTests : ShopWorld
{
    /// <summary>
    /// Results in the order they were reported. A tap that leads to the popup adds nothing until
    /// the popup is answered, so the length of the list matters as well as its last entry.
    /// </summary>
    readonly List<EnumClickResult> _results = new();

    BaseMarketSectionUI Skins(MarketUI shop) => shop.Sections[0];

    ConfBaseShopItem Item(MarketUI shop, int index) => Skins(shop).Shop!.GetItemAt(index);

    /// <summary>
    /// Calls the section directly and not through the tile's button, with the list's Add as the
    /// callback.
    /// </summary>
    void Tap(MarketUI shop, int index) => Skins(shop).OnItemClick(Item(shop, index), _results.Add);

    /// <summary>
    /// One shaded material on any renderer is enough for true; inactive parts are searched too.
    /// </summary>
    static bool Shaded(BaseItemPreviewer previewer)
    {
        var shade = Assets.Load<Material>(BaseItemPreviewer.ShadeMaterialPath);
        foreach (var r in previewer.PreviewObject!.GetComponentsInChildren<Renderer>(true))
            if (Array.IndexOf(r.Materials, shade) >= 0) return true;
        return false;
    }

    [Theory]
    [InlineData(false, 0, "RookiePreview(Clone)")]
    [InlineData(true, 1, "BulldogPreview(Clone)")]
    public void Opening_selects_the_equipped_item_or_the_first(bool equipSecond, int expected, string model)
    {
        // Ownership has to be in place before the shop opens, since the selection is made while it
        // opens.
        if (equipSecond) Own(TestCatalogue.SkinB, equip: true);
        var shop = OpenShop();

        Assert.Equal(2, shop.SectionsCount);
        Assert.Equal(0, shop.ActiveSection);
        Assert.Same(Item(shop, expected), Skins(shop).SelectedItem);
        Assert.True(Skins(shop).Pages[0].Items[expected].IsSelected);
        // The skin shop holds two items, so 1 - expected is the index of the other one.
        Assert.False(Skins(shop).Pages[0].Items[1 - expected].IsSelected);
        Assert.Equal(model, Skins(shop).Previewer!.PreviewObject!.Name);
        Assert.True(Skins(shop).Previewer!.PreviewObject!.ActiveInHierarchy);
        Assert.False(shop.Sections[1].SceneObject.ActiveSelf);
        // A section that has not been opened has its previewer but no model yet.
        Assert.Null(shop.Sections[1].Previewer!.PreviewObject);
    }

    [Fact]
    public void A_first_tap_equips_an_owned_item_and_only_selects_an_unowned_one()
    {
        // Both skins are owned but none is equipped, so the shop opens on item 0 and the tap on
        // item 1 is a first tap.
        Own(TestCatalogue.SkinA);
        Own(TestCatalogue.SkinB);
        var shop = OpenShop();
        Tap(shop, 1);
        Assert.Equal(EnumClickResult.Equipped, _results[^1]);
        Assert.True(Save.Inventory.IsEquippedItem(TestCatalogue.SkinB));
        Assert.True(Skins(shop).Pages[0].Items[1].IsSelected);
        Assert.False(Skins(shop).Pages[0].Items[0].IsSelected);
        Assert.Equal(UIItemShopState.Equipment, Skins(shop).Pages[0].Items[1].State);

        // Emptying the inventory under the open shop makes item 0 unowned while item 1 stays
        // selected, so the next tap is again a first tap, now on something that could be bought.
        Save.Inventory.Load(new DataGame());
        Coins(500);
        Tap(shop, 0);
        Assert.Equal(EnumClickResult.None, _results[^1]);
        Assert.False(Save.Inventory.IsPurchasedItem(TestCatalogue.SkinA));
        Assert.Equal(500u, CoinsLeft);
        Assert.True(Skins(shop).Pages[0].Items[0].IsSelected);
    }

    /// <summary>
    /// Item 1 costs 200: with 199 coins the second tap is refused and the balance stays, with
    /// exactly 200 it buys and leaves 0.
    /// </summary>
    [Theory]
    [InlineData(199u, EnumClickResult.NoMoney, 199u, false)]
    [InlineData(200u, EnumClickResult.Purchased, 0u, true)]
    public void A_second_tap_without_confirmation_buys_when_affordable(uint coins, EnumClickResult outcome, uint left, bool owned)
    {
        Coins(coins);
        var shop = OpenShop(PlainMarketAlias);
        Tap(shop, 1);
        Tap(shop, 1);

        // The first tap merely selects and reports None; the second carries the outcome. A
        // purchase also equips the item, as the inventory checks below show.
        Assert.Equal(new[] { EnumClickResult.None, outcome }, _results);
        Assert.Equal(left, CoinsLeft);
        Assert.Equal(owned, Save.Inventory.IsPurchasedItem(TestCatalogue.SkinB));
        Assert.Equal(owned, Save.Inventory.IsEquippedItem(TestCatalogue.SkinB));
        Assert.Equal(owned ? UIItemShopState.Equipment : UIItemShopState.NotPurchased, Skins(shop).Pages[0].Items[1].State);
        Assert.Null(Windows.GetWindow<ConfirmationWindow>());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_confirmation_only_the_buy_button_spends(bool buy)
    {
        Coins(300);
        var shop = OpenShop();
        Tap(shop, 1);
        Tap(shop, 1);
        var popup = Windows.GetWindow<ConfirmationWindow>()!;
        Assert.True(popup.IsVisible());
        Assert.Equal("200", popup.priceText!.Content);
        // Still one result: the second tap opened the popup and its callback waits for the answer.
        Assert.Equal(new[] { EnumClickResult.None }, _results);
        Tap(shop, 1); // a tap while the popup waits only changes its offer
        Host.Step(2);
        // 300 coins cover the price of 200 and the item is not owned yet, so its model is shaded
        // while the popup waits.
        Assert.True(Shaded(Skins(shop).Previewer!));

        (buy ? popup.buyButton! : popup.closeButton!).OnClick.Invoke();
        // Gives the popup time to close; it must be destroyed by then, as the last assertion
        // checks.
        Host.RunSeconds(0.6f);

        Assert.Equal(buy ? EnumClickResult.Purchased : EnumClickResult.None, _results[^1]);
        Assert.Equal(buy ? 100u : 300u, CoinsLeft);
        Assert.Equal(buy, Save.Inventory.IsEquippedItem(TestCatalogue.SkinB));
        // An amount of 1 shows that the extra tap during the wait did not lead to a second
        // purchase.
        Assert.Equal(buy ? 1u : 0u, Save.Inventory.GetItemAmount(TestCatalogue.SkinB));
        Assert.Equal(!buy, Shaded(Skins(shop).Previewer!));
        Assert.Same(Item(shop, 1), Skins(shop).SelectedItem);
        Assert.False(popup.IsAlive());
    }

    /// <summary>
    /// Item 0 costs 100, so 100 coins shade it and 99 do not. Once owned it stays unshaded however
    /// many coins there are.
    /// </summary>
    [Theory]
    [InlineData(100u, false, true)]
    [InlineData(99u, false, false)]
    [InlineData(1000u, true, false)]
    public void Only_an_affordable_unowned_item_is_shaded(uint coins, bool owned, bool shaded)
    {
        Coins(coins);
        if (owned) Own(TestCatalogue.SkinA);
        var shop = OpenShop();
        Assert.Equal(shaded, Skins(shop).NeedShadedItem(Item(shop, 0)));
        Assert.Equal(shaded, Shaded(Skins(shop).Previewer!));
    }

    [Fact]
    public void Tabs_switch_sections_and_the_open_tab_does_nothing()
    {
        var shop = OpenShop();
        var keys = shop.Sections[1];
        // The first tab is already open, so this call must not bring up the key section.
        shop.OpenSection(shop.Tabs[0]);
        Assert.False(keys.SceneObject.ActiveSelf);

        shop.Tabs[1].Transform.Find("Button")!.SceneObject.GetComponent<Engine.UI.Button>()!.OnClick.Invoke();
        Assert.Equal(1, shop.ActiveSection);
        Assert.True(keys.SceneObject.ActiveSelf);
        Assert.False(Skins(shop).SceneObject.ActiveSelf);
        Assert.True(shop.Tabs[1].Transform.Find("Active")!.SceneObject.ActiveSelf);
        Assert.False(shop.Tabs[0].Transform.Find("Active")!.SceneObject.ActiveSelf);
        Assert.Equal("KeyPreview(Clone)", keys.Previewer!.PreviewObject!.Name);
        // Leaving a section hides its model but keeps it, unlike closing the shop, which destroys
        // the previewers.
        Assert.False(Skins(shop).Previewer!.PreviewObject!.ActiveSelf);
    }

    [Fact]
    public void Closing_the_shop_destroys_the_previews()
    {
        var shop = OpenShop();
        var container = shop.PreviewContainer!;
        var previewer = Skins(shop).Previewer!;
        shop.Transform.FindRecursive("CloseButton")!.SceneObject.GetComponent<Engine.UI.Button>()!.OnClick.Invoke();
        Host.RunSeconds(1f);

        Assert.False(shop.IsAlive());
        Assert.False(container.IsAlive());
        Assert.False(previewer.IsAlive());
    }

    [Fact]
    public void A_second_market_replaces_the_first()
    {
        var shop = OpenShop();
        var oldSection = Skins(shop);
        var oldPreviewer = oldSection.Previewer!;
        shop.SetMarket(new Market(Store, PlainMarketAlias));
        // Lets the destruction of the first market's sections and previewers finish before they
        // are checked.
        Host.Step();

        Assert.Equal(1, shop.SectionsCount);
        Assert.Equal(0, shop.ActiveSection);
        Assert.False(oldSection.IsAlive());
        Assert.False(oldPreviewer.IsAlive());
        // The container is shared by the sections of a market, so a leftover previewer from the
        // first market would show up here as a second or third entry.
        Assert.Single(shop.PreviewContainer!.GetComponentsInChildren<BaseItemPreviewer>(true));
    }
}
