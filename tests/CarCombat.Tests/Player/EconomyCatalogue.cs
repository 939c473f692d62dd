/*
 * Builds a complete configuration store in memory for economy tests. Store creates the shops,
 * markets, rewards and items as records that refer to each other by numeric id, writes them to a
 * bundle and loads that bundle into a Configs. Tests therefore read the data through the same
 * writer and loader as a packed file, not from the objects built here. The constants let them find
 * records by id or alias.
 */
using ConfigPacker;
using Zentrova.Autogen;
using Zentrova.Config;

namespace CarCombat.Tests.Player;

/// <summary>A store with the test items, a market, level reward candidates and the two time rewards.</summary>
static class EconomyCatalogue
{
    /// <summary>
    /// The shop ids serve twice, as the id of a shop record and as shopProto in the market
    /// sections, so both sides must change together.
    /// </summary>
    public const uint SkinShop = 2001, PackShop = 2002, Pack = 1004;
    public const string MarketAlias = "@market/market", BrokenMarketAlias = "@market/broken", RewardsAlias = "@LevelReward/level_reward";

    /// <summary>
    /// Price is what one purchase costs and amount is how many items it hands over.
    /// </summary>
    public static ConfSkinShopItem ShopItem(uint protoId, uint price, uint amount = 1) =>
        new() { price = price, itemAmount = { protoId = protoId, amount = amount } };

    public static ConfRewardItem RewardItem(uint protoId, uint amount = 1) => new() { item = { protoId = protoId, amount = amount } };

    /// <summary>
    /// The progress bounds go unchanged into the level reward record, so a test can set equal
    /// values to get a fixed step.
    /// </summary>
    public static Configs Store(float minProgress = 10, float maxProgress = 20, params uint[] rewardCandidates)
    {
        // Omitting the candidates gives an empty array, which is replaced by three default items.
        // A store with no candidates therefore cannot be requested through this method.
        if (rewardCandidates.Length == 0) rewardCandidates = new[] { TestCatalogue.SkinA, TestCatalogue.SkinB, TestCatalogue.Hat };
        var skins = new ConfBaseShop { id = SkinShop, strid = "@market/skins", shopType = EnumShopType.SKIN };
        skins.confItems.Add(ShopItem(TestCatalogue.SkinA, 100));
        skins.confItems.Add(ShopItem(TestCatalogue.SkinB, 200));
        var packs = new ConfBaseShop { id = PackShop, strid = "@market/packs" };
        // One purchase at 30 yields 5 packs, so price and amount cannot be mixed up unnoticed.
        packs.confItems.Add(ShopItem(Pack, 30, amount: 5));
        var market = new ConfBaseMarket { id = 2010, strid = MarketAlias, needPurchaseConfirmation = true };
        market.sections.Add(new ConfBaseMarketSection { previewPath = "Tabs/Skins", shopProto = SkinShop });
        market.sections.Add(new ConfBaseMarketSection { previewPath = "Tabs/Packs", shopProto = PackShop });
        var broken = new ConfBaseMarket { id = 2011, strid = BrokenMarketAlias };
        // The section names a skin item where a shop id belongs: the id exists in the store, but
        // the record has the wrong type.
        broken.sections.Add(new ConfBaseMarketSection { shopProto = TestCatalogue.SkinA });

        var rewards = new ConfLevelItemRewards { id = 2020, strid = RewardsAlias, minProgressPerLevel = minProgress, maxProgressPerLevel = maxProgress };
        // Rewards reuse the shop item shape, with a price of 0.
        foreach (var id in rewardCandidates) rewards.items.Add(new ConfLevelRewardItem { item = ShopItem(id, 0) });

        var daily = new ConfDailyReward { id = 2030, strid = TimeRewards.DailyRewardAlias };
        // Day 0 has two unique skins and 100 coins in reserve; day 1 has no unique items, only a
        // reserve of 2 keys. Together they cover a day with and without unique items.
        var day0 = new ConfDailyRewardDay();
        day0.items.uniqueItems.Add(RewardItem(TestCatalogue.SkinA));
        day0.items.uniqueItems.Add(RewardItem(TestCatalogue.SkinB));
        day0.items.reserveItem = RewardItem(EnumHelper.COIN_ID, 100);
        daily.days.Add(day0);
        var day1 = new ConfDailyRewardDay();
        day1.items.reserveItem = RewardItem(EnumHelper.KEY_ID, 2);
        daily.days.Add(day1);
        var offline = new ConfOfflineReward { id = 2031, strid = TimeRewards.OfflineRewardAlias, bonusPerHour = 10, item = RewardItem(EnumHelper.COIN_ID) };

        // Every record must be in this list to reach the store. It defines all the items named by
        // the shops, the time rewards and the default candidates; a candidate id passed by a
        // caller is not added.
        var records = new List<ConfBase>
        {
            new ConfConsumable { id = EnumHelper.COIN_ID, strid = "@Items/money", slotType = EnumSlotType.NONE, type = EnumConsumable.COIN },
            new ConfConsumable { id = EnumHelper.KEY_ID, strid = "@Items/key", slotType = EnumSlotType.NONE, type = EnumConsumable.KEY },
            new ConfInventoryItem { id = TestCatalogue.SkinA, strid = "@Items/skin_a", itemType = EnumItemType.SKIN, slotType = EnumSlotType.Slot2 },
            new ConfInventoryItem { id = TestCatalogue.SkinB, strid = "@Items/skin_b", itemType = EnumItemType.SKIN, slotType = EnumSlotType.Slot2 },
            new ConfInventoryItem { id = TestCatalogue.Hat, strid = "@Items/hat", itemType = EnumItemType.SKIN, slotType = EnumSlotType.Slot3 },
            new ConfInventoryItem { id = Pack, strid = "@Items/pack", slotType = EnumSlotType.NONE },
            skins, packs, market, broken, rewards, daily, offline,
        };
        var store = new Configs(AutogenBundle.Factory, AutogenBundle.TypeOf);
        // Write turns the records into bytes and Load reads them back, so the store holds its own
        // decoded records. Changing the local objects after this point would have no effect on it.
        store.Load(new MemoryStream(BundleWriter.Write(records)));
        return store;
    }
}
