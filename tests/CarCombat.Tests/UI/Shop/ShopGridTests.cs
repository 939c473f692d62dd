/*
 * Checks the parts a shop section is made of, without opening the shop window: pages and rows of
 * tiles, the look and motion of one tile, and the previewers that show an item's model. Sections
 * come from the factory over shops built in memory and are parented to the window root that the
 * base world provides. Tile tests set a state or click handler by hand, then step the host so that
 * tweens can play. Previewer tests swap items on one previewer and look at the model it holds.
 */
using System.Numerics;
using CarCombat.Tests.Player;
using Engine;
using Engine.Rendering;
using Zentrova.Autogen;

namespace CarCombat.Tests.UI.Shop;

public sealed class ShopGridTests : ShopWorld
{
    static BaseShop ShopOf(EnumShopType type, params ConfBaseShopItem[] items)
    {
        var conf = new ConfBaseShop { shopType = type };
        conf.confItems.AddRange(items);
        return new BaseShop(conf);
    }

    /// <summary>
    /// Builds items with ids from 2000 up. Index 9 is the legendary one, so with ten items it is
    /// the first that no longer fits on page one.
    /// </summary>
    static ConfBaseShopItem[] Skins(int count)
    {
        var items = new ConfBaseShopItem[count];
        for (int i = 0; i < count; i++) items[i] = Skin((uint)(2000 + i), 10, grade: i == 9 ? EnumGrade.LEGENDARY : EnumGrade.COMMON);
        return items;
    }

    BaseMarketSectionUI Section(BaseShop shop) => MarketSectionFactory.CreateSection(shop, Windows.Transform);

    [Fact]
    public void Ten_items_fill_one_page_and_start_a_second()
    {
        var section = Section(ShopOf(EnumShopType.SKIN, Skins(10)));

        Assert.Equal(2, section.Pages.Count);
        // A page holds three rows of three. Items 0 to 8 use up its nine slots, and item 9 opens a
        // second page with a single row of one.
        Assert.Equal(new[] { 3, 3, 3 }, RowSizes(section.Pages[0]));
        Assert.Equal(new[] { 1 }, RowSizes(section.Pages[1]));
        Assert.Equal(0, section.Pages[0].RemainingSlots);
        Assert.Equal(10, section.Items().Count);
        // The grade picks the tile template, and the clone's name shows which one was used.
        Assert.Equal("LegendaryItem(Clone)", section.Pages[1].Items[0].SceneObject.Name);
        Assert.Equal("CommonItem(Clone)", section.Pages[0].Items[8].SceneObject.Name);
    }

    /// <summary>
    /// Counts the child transforms under each row, so the result reflects tiles really placed in
    /// the hierarchy.
    /// </summary>
    static int[] RowSizes(ShopPageUI page)
    {
        var sizes = new int[page.Rows.Count];
        for (int i = 0; i < sizes.Length; i++) sizes[i] = page.Rows[i].Transform.ChildCount;
        return sizes;
    }

    [Fact]
    public void A_section_without_a_shop_fails()
    {
        var ex = Assert.Throws<Exception>(() => MarketSectionFactory.CreateSection(null, Windows.Transform));
        Assert.Equal("Doesn't have shop for config ", ex.Message);
    }

    [Theory]
    [InlineData(ItemShopState.Equipment, UIItemShopState.Equipment, "Equipment", false)]
    [InlineData(ItemShopState.Purchased, UIItemShopState.Purchased, "Purchased", false)]
    [InlineData(ItemShopState.NotPurchased, UIItemShopState.NotPurchased, "NotPurchased", true)]
    public void A_tile_shows_its_state(ItemShopState state, UIItemShopState look, string background, bool priceShown)
    {
        var section = Section(ShopOf(EnumShopType.SKIN, Skin(TestCatalogue.SkinA, 250)));
        var tile = section.Items()[0];
        // The getter stands in for the inventory, so each state can be shown without owning or
        // equipping anything; SyncView then makes the tile read it.
        tile.SetStateGetter(_ => state);
        tile.SyncView();

        Assert.Equal(look, tile.State);
        foreach (var name in new[] { "Equipment", "Purchased", "NotPurchased" })
            Assert.Equal(name == background, tile.Transform.Find("BackgroundStates/" + name)!.SceneObject.ActiveSelf);
        Assert.Equal(priceShown, tile.Transform.Find("priceBar")!.SceneObject.ActiveSelf);
        // The price text is filled in for each state, even where the bar around it is hidden.
        Assert.Equal("250", tile.Transform.Find("priceBar/Layout/price")!.SceneObject.GetComponent<Engine.UI.Text>()!.Content);
    }

    [Fact]
    public void Selection_grows_the_tile_once_and_shrinks_it_back()
    {
        var tile = Section(ShopOf(EnumShopType.SKIN, Skins(2))).Items()[0];
        tile.Selected();
        var tween = tile.ScaleTween;
        tile.Selected();
        // A repeated selection must keep the running tween; a new one would restart the growth.
        Assert.Same(tween, tile.ScaleTween);
        Host.RunSeconds(0.2f);
        Assert.Equal(1.1f, tile.Transform.LocalScale.X, 3);

        tile.Unselected();
        Host.RunSeconds(0.2f);
        Assert.False(tile.IsSelected);
        Assert.Equal(1f, tile.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_tile_told_no_money_shakes_along_x_and_comes_back()
    {
        var tile = Section(ShopOf(EnumShopType.SKIN, Skins(1))).Items()[0];
        var rest = tile.Transform.LocalPosition;
        // This handler answers NoMoney at once, so the shake is tested apart from any purchase
        // rule.
        tile.SetClickAction((_, result) => result(EnumClickResult.NoMoney));
        tile.Transform.Find("Button")!.SceneObject.GetComponent<Engine.UI.Button>()!.OnClick.Invoke();

        // Five steps land in the middle of the shake, where X is off its rest value and Y is
        // untouched.
        Host.Step(5);
        var moved = tile.Transform.LocalPosition;
        Assert.NotEqual(rest.X, moved.X);
        Assert.Equal(rest.Y, moved.Y);
        Host.RunSeconds(0.6f);
        // The comparison is exact, so the shake has to restore the stored position and not merely
        // end near it.
        Assert.Equal(rest, tile.Transform.LocalPosition);
    }

    [Fact]
    public void A_shaded_model_has_every_material_replaced_and_a_new_item_replaces_the_model()
    {
        var previewer = FactorySectionItemPreview.CreateItemPreview(EnumShopType.SKIN);
        var shade = Assets.Load<Material>(BaseItemPreviewer.ShadeMaterialPath);

        previewer.ChangeItem(Skin(1, 1, "Viper"), needShade: true);
        var first = previewer.PreviewObject!;
        var renderers = first.GetComponentsInChildren<Renderer>(true);
        // With a single renderer the loop below could not tell whether the shade reaches the whole
        // model or just its first part.
        Assert.True(renderers.Length > 1);
        foreach (var r in renderers)
            Assert.All(r.Materials, m => Assert.Same(shade, m));
        Assert.Equal(Vector3.Zero, first.Transform.LocalPosition);

        previewer.ChangeItem(Skin(2, 1, "Titan"), needShade: false);
        // No frame has run since the change, so the old model must already count as dead when
        // ChangeItem returns.
        Assert.False(first.IsAlive());
        foreach (var r in previewer.PreviewObject!.GetComponentsInChildren<Renderer>(true))
            Assert.DoesNotContain(shade, r.Materials);
    }

    [Fact]
    public void Previewers_follow_the_shop_type()
    {
        Assert.Equal("SkinPreview", FactorySectionItemPreview.CreateItemPreview(EnumShopType.SKIN).SceneObject.Name);
        Assert.IsType<ConsumableItemPreviewer>(FactorySectionItemPreview.CreateItemPreview(EnumShopType.CONSUMABLE));
        var ex = Assert.Throws<Exception>(() => FactorySectionItemPreview.CreateItemPreview(EnumShopType.ANIMATION));
        Assert.Equal("Doesn't have item preview for shop type ANIMATION", ex.Message);

        var skins = FactorySectionItemPreview.CreateItemPreview(EnumShopType.SKIN);
        // A plain shop item with a preview path but without the skin type: the previewer must
        // refuse it for its type, and the message names both the previewer and the config class.
        var wrong = new ConfBaseShopItem { previewPath = "Market/Previews/Key" };
        ex = Assert.Throws<Exception>(() => skins.ChangeItem(wrong, false));
        Assert.Equal("SkinShopItemPreviewer: invalid type for item config ConfBaseShopItem", ex.Message);
    }
}
