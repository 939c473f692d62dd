/*
 * Base for shop tests: it builds a small config store in memory, points the static inventory at it
 * and loads an empty save. Tests then set coins and owned items with the helpers and call OpenShop
 * to show a MarketUI over one of the two markets. Markets refer to shops, and shops to items, by
 * numeric id, so the ids must agree across the records.
 */
using CarCombat.Tests.Player;
using ConfigPacker;
using Engine;
using Zentrova.Autogen;
using Zentrova.Config;

namespace CarCombat.Tests.UI.Shop;

/// <summary>The window world plus a player with an inventory and a store holding a skin shop and a key shop.</summary>
public class ShopWorld : WindowsWorld
{
    public const uint SkinShop = 3001, KeyShop = 3002, KeyPack = 1005;
    /// <summary>
    /// The first market has a skin tab and a key tab and asks for confirmation. The plain one has a
    /// single skin section with no tab picture and leaves the confirmation flag unset.
    /// </summary>
    public const string MarketAlias = "@market/test", PlainMarketAlias = "@market/plain";

    /// <summary>
    /// A field initialiser runs before the base constructor, so the player world exists before the
    /// window world is set up. Dispose takes them down in the reverse order.
    /// </summary>
    readonly PlayerWorld _player = new();
    protected readonly Configs Store;

    protected ShopWorld()
    {
        Store = BuildStore();
        Save.Inventory.UseItems(Store);
        // Loaded after UseItems, so the empty save is read with this store's items already in
        // place.
        Save.Inventory.Load(new DataGame());
    }

    /// <summary>
    /// The braces after itemAmount set fields on the object the config already holds and do not
    /// create a new one, so that object must exist once the config is constructed.
    /// </summary>
    public static ConfSkinShopItem Skin(uint protoId, uint price, string car = "Rookie", EnumGrade grade = EnumGrade.COMMON) => new()
    {
        price = price, itemAmount = { protoId = protoId, amount = 1 }, previewPath = "Market/Previews/Cars/" + car, grade = grade,
    };

    static Configs BuildStore()
    {
        var skins = new ConfBaseShop { id = SkinShop, strid = "@market/test_skins", shopType = EnumShopType.SKIN };
        skins.confItems.Add(Skin(TestCatalogue.SkinA, 100, "Rookie"));
        skins.confItems.Add(Skin(TestCatalogue.SkinB, 200, "Bulldog"));
        var keys = new ConfBaseShop { id = KeyShop, strid = "@market/test_keys", shopType = EnumShopType.CONSUMABLE };
        keys.confItems.Add(new ConfBaseShopItem { price = 30, itemAmount = { protoId = KeyPack, amount = 5 }, previewPath = "Market/Previews/Key" });
        var market = new ConfBaseMarket { id = 3010, strid = MarketAlias, needPurchaseConfirmation = true };
        market.sections.Add(new ConfBaseMarketSection { previewPath = "UI/Icons/Market/SkinsTab", shopProto = SkinShop });
        market.sections.Add(new ConfBaseMarketSection { previewPath = "UI/Icons/Market/ConsumablesTab", shopProto = KeyShop });
        var plain = new ConfBaseMarket { id = 3011, strid = PlainMarketAlias };
        plain.sections.Add(new ConfBaseMarketSection { shopProto = SkinShop });

        var records = new List<ConfBase>
        {
            new ConfConsumable { id = EnumHelper.COIN_ID, strid = "@Items/money", slotType = EnumSlotType.NONE, type = EnumConsumable.COIN },
            new ConfInventoryItem { id = TestCatalogue.SkinA, strid = "@Items/skin_a", itemType = EnumItemType.SKIN, slotType = EnumSlotType.Slot2 },
            new ConfInventoryItem { id = TestCatalogue.SkinB, strid = "@Items/skin_b", itemType = EnumItemType.SKIN, slotType = EnumSlotType.Slot2 },
            new ConfInventoryItem { id = KeyPack, strid = "@Items/key_pack", slotType = EnumSlotType.NONE },
            skins, keys, market, plain,
        };
        var store = new Configs(AutogenBundle.Factory, AutogenBundle.TypeOf);
        // The records are packed into bytes and read back, so tests see the values as they come
        // out of loading, not the objects built above.
        store.Load(new MemoryStream(BundleWriter.Write(records)));
        return store;
    }

    /// <summary>
    /// The templates must be registered before the window is requested, and the market is set
    /// before Show so that the window opens with its contents.
    /// </summary>
    protected MarketUI OpenShop(string alias = MarketAlias)
    {
        AddShopWindows();
        var shop = Windows.GetOrCreateWindow<MarketUI>()!;
        shop.SetMarket(new Market(Store, alias));
        shop.Show();
        return shop;
    }

    // The shipped window templates, first in line ahead of any other of their type.
    void AddShopWindows()
    {
        Windows.AvailableWindows.Insert(0, Assets.Load<MarketUI>("UI/Windows/MarketUI"));
        Windows.AvailableWindows.Insert(0, Assets.Load<ConfirmationWindow>("UI/Windows/ConfirmationWindow"));
    }

    /// <summary>
    /// Sets the balance to an exact amount by emptying it first: with 70 held, Coins(30) removes 70
    /// and adds 30. The checks skip adding or removing zero, so Coins(0) just empties it.
    /// </summary>
    protected static void Coins(uint amount)
    {
        var have = Save.Inventory.GetConsumableItemAmount(EnumConsumable.COIN);
        if (have > 0) Save.Inventory.RemoveConsumableItem(EnumConsumable.COIN, have);
        if (amount > 0) Save.Inventory.AddConsumableItem(EnumConsumable.COIN, amount);
    }

    protected static uint CoinsLeft => Save.Inventory.GetConsumableItemAmount(EnumConsumable.COIN);

    protected static void Own(uint id, bool equip = false)
    {
        // Added before equipping, so the inventory already holds the item when TryEquipItem looks
        // for it.
        Save.Inventory.AddPurchaseItem(id, 1);
        if (equip) Save.Inventory.TryEquipItem(id);
    }

    public override void Dispose()
    {
        base.Dispose();
        _player.Dispose();
    }
}
