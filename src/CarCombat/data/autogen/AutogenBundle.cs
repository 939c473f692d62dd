/*
 * Maps numeric class ids to record classes through two parallel switches, with no reflection and
 * no registration at run time. createById answers an id with a new record, and id2type answers the
 * same id with the class's Type without creating anything. Both list the same classes in the same
 * order, and both give null for an id they do not know. The two static delegates wrap these
 * methods, so code that takes a factory or a type lookup can be handed one directly. The class
 * keeps no changing state, so calls do not affect each other and need no set-up.
 */
using vantrel;

namespace Zentrova.Autogen;

/// <summary>The record factory: a new record for a class id, and the class type of an id.</summary>
public class AutogenBundle
{
    /// <summary>Shared delegate of <see cref="createById"/>, so callers need not allocate one.</summary>
    public static readonly MetaFactory Factory = createById;

    /// <summary>Shared delegate of <see cref="id2type"/>.</summary>
    public static readonly Func<uint, Type?> TypeOf = id2type;

    /// <summary>
    /// Each call constructs a separate record with its parameterless constructor, so the caller
    /// gets an instance that nothing here holds on to or hands out again. To add a class, give it a
    /// STATIC_CLASS_ID constant and the IMetaStruct interface, then add a case both here and in
    /// id2type; with only one of them, the record could be created but not looked up by type, or
    /// the other way round.
    /// </summary>
    public static IMetaStruct? createById(uint class_id)
    {
        // Case labels must be compile-time constants and distinct, so two listed classes with the
        // same id stop the build instead of hiding one another.
        switch (class_id)
        {
            // The label and the constructed class must name the same type. The compiler does not
            // check this: any class that implements IMetaStruct would be accepted after any label,
            // and a mismatch would only show as the wrong kind of record at run time.
            case ConfBase.STATIC_CLASS_ID: return new ConfBase();
            case ConfQTX.STATIC_CLASS_ID: return new ConfQTX();
            case ConfState.STATIC_CLASS_ID: return new ConfState();
            case ConfVec3.STATIC_CLASS_ID: return new ConfVec3();
            case ConfColor.STATIC_CLASS_ID: return new ConfColor();
            case ConfGameLevels.STATIC_CLASS_ID: return new ConfGameLevels();
            case ConfLevelsPattern.STATIC_CLASS_ID: return new ConfLevelsPattern();
            case ConfLevelData.STATIC_CLASS_ID: return new ConfLevelData();
            case ConfGameBuffs.STATIC_CLASS_ID: return new ConfGameBuffs();
            case ConfBuff.STATIC_CLASS_ID: return new ConfBuff();
            case ConfBuffProgression.STATIC_CLASS_ID: return new ConfBuffProgression();
            case ConfBuffLevel.STATIC_CLASS_ID: return new ConfBuffLevel();
            case ConfBuffPresenter.STATIC_CLASS_ID: return new ConfBuffPresenter();
            case ConfLootSpawn.STATIC_CLASS_ID: return new ConfLootSpawn();
            case ConfLootItem.STATIC_CLASS_ID: return new ConfLootItem();
            // ItemAmount and the ConfItemAmount further down are different classes with their own
            // ids, so one cannot stand in for the other.
            case ItemAmount.STATIC_CLASS_ID: return new ItemAmount();
            case ConfAbility.STATIC_CLASS_ID: return new ConfAbility();
            case ConfChip.STATIC_CLASS_ID: return new ConfChip();
            case ConfChipModel.STATIC_CLASS_ID: return new ConfChipModel();
            case ConfChipView.STATIC_CLASS_ID: return new ConfChipView();
            case ConfOpponent.STATIC_CLASS_ID: return new ConfOpponent();
            case ConfOpponents.STATIC_CLASS_ID: return new ConfOpponents();
            case ProtoEntity.STATIC_CLASS_ID: return new ProtoEntity();
            case ProtoUnit.STATIC_CLASS_ID: return new ProtoUnit();
            case ProtoItem.STATIC_CLASS_ID: return new ProtoItem();
            case DataGame.STATIC_CLASS_ID: return new DataGame();
            case ConfInventoryItem.STATIC_CLASS_ID: return new ConfInventoryItem();
            case ConfConsumable.STATIC_CLASS_ID: return new ConfConsumable();
            case ConfSkin.STATIC_CLASS_ID: return new ConfSkin();
            case ConfItemAmount.STATIC_CLASS_ID: return new ConfItemAmount();
            case ConfShopOffer.STATIC_CLASS_ID: return new ConfShopOffer();
            // Each class is matched by its own id alone. Inheritance plays no part in the lookup,
            // so a derived record needs its own case even when its base class is listed.
            case ConfBaseMarketSection.STATIC_CLASS_ID: return new ConfBaseMarketSection();
            case ConfBaseMarket.STATIC_CLASS_ID: return new ConfBaseMarket();
            case ConfBaseShopItem.STATIC_CLASS_ID: return new ConfBaseShopItem();
            case ConfSkinShopItem.STATIC_CLASS_ID: return new ConfSkinShopItem();
            case ConfBaseShop.STATIC_CLASS_ID: return new ConfBaseShop();
            case ConfLevelRewardItem.STATIC_CLASS_ID: return new ConfLevelRewardItem();
            case ConfLevelItemRewards.STATIC_CLASS_ID: return new ConfLevelItemRewards();
            case ConfCarStats.STATIC_CLASS_ID: return new ConfCarStats();
            case ConfCarSkin.STATIC_CLASS_ID: return new ConfCarSkin();
            case ConfOfflineReward.STATIC_CLASS_ID: return new ConfOfflineReward();
            case ConfDailyReward.STATIC_CLASS_ID: return new ConfDailyReward();
            case ConfDailyRewardDay.STATIC_CLASS_ID: return new ConfDailyRewardDay();
            case ConfDailyRewardItemsCollection.STATIC_CLASS_ID: return new ConfDailyRewardItemsCollection();
            case ConfRewardItem.STATIC_CLASS_ID: return new ConfRewardItem();
            // An unknown id is reported as null, not as an exception, so callers must test the
            // result before they use it.
            default: return null;
        }
    }

    /// <summary>
    /// Gives the exact class that createById would construct for the same id, so a caller can check
    /// or compare a record's type before making one. No constructor runs, and repeated calls with
    /// one id return the same Type object.
    /// </summary>
    public static Type? id2type(uint class_id)
    {
        switch (class_id)
        {
            // Keep this list in step with createById. Nothing ties the two together at build time,
            // so a class left out here still compiles and simply comes back as null.
            case ConfBase.STATIC_CLASS_ID: return typeof(ConfBase);
            case ConfQTX.STATIC_CLASS_ID: return typeof(ConfQTX);
            case ConfState.STATIC_CLASS_ID: return typeof(ConfState);
            case ConfVec3.STATIC_CLASS_ID: return typeof(ConfVec3);
            case ConfColor.STATIC_CLASS_ID: return typeof(ConfColor);
            case ConfGameLevels.STATIC_CLASS_ID: return typeof(ConfGameLevels);
            case ConfLevelsPattern.STATIC_CLASS_ID: return typeof(ConfLevelsPattern);
            case ConfLevelData.STATIC_CLASS_ID: return typeof(ConfLevelData);
            case ConfGameBuffs.STATIC_CLASS_ID: return typeof(ConfGameBuffs);
            case ConfBuff.STATIC_CLASS_ID: return typeof(ConfBuff);
            case ConfBuffProgression.STATIC_CLASS_ID: return typeof(ConfBuffProgression);
            case ConfBuffLevel.STATIC_CLASS_ID: return typeof(ConfBuffLevel);
            case ConfBuffPresenter.STATIC_CLASS_ID: return typeof(ConfBuffPresenter);
            case ConfLootSpawn.STATIC_CLASS_ID: return typeof(ConfLootSpawn);
            case ConfLootItem.STATIC_CLASS_ID: return typeof(ConfLootItem);
            case ItemAmount.STATIC_CLASS_ID: return typeof(ItemAmount);
            case ConfAbility.STATIC_CLASS_ID: return typeof(ConfAbility);
            case ConfChip.STATIC_CLASS_ID: return typeof(ConfChip);
            case ConfChipModel.STATIC_CLASS_ID: return typeof(ConfChipModel);
            case ConfChipView.STATIC_CLASS_ID: return typeof(ConfChipView);
            case ConfOpponent.STATIC_CLASS_ID: return typeof(ConfOpponent);
            case ConfOpponents.STATIC_CLASS_ID: return typeof(ConfOpponents);
            case ProtoEntity.STATIC_CLASS_ID: return typeof(ProtoEntity);
            case ProtoUnit.STATIC_CLASS_ID: return typeof(ProtoUnit);
            case ProtoItem.STATIC_CLASS_ID: return typeof(ProtoItem);
            case DataGame.STATIC_CLASS_ID: return typeof(DataGame);
            case ConfInventoryItem.STATIC_CLASS_ID: return typeof(ConfInventoryItem);
            case ConfConsumable.STATIC_CLASS_ID: return typeof(ConfConsumable);
            case ConfSkin.STATIC_CLASS_ID: return typeof(ConfSkin);
            case ConfItemAmount.STATIC_CLASS_ID: return typeof(ConfItemAmount);
            case ConfShopOffer.STATIC_CLASS_ID: return typeof(ConfShopOffer);
            case ConfBaseMarketSection.STATIC_CLASS_ID: return typeof(ConfBaseMarketSection);
            case ConfBaseMarket.STATIC_CLASS_ID: return typeof(ConfBaseMarket);
            case ConfBaseShopItem.STATIC_CLASS_ID: return typeof(ConfBaseShopItem);
            case ConfSkinShopItem.STATIC_CLASS_ID: return typeof(ConfSkinShopItem);
            case ConfBaseShop.STATIC_CLASS_ID: return typeof(ConfBaseShop);
            case ConfLevelRewardItem.STATIC_CLASS_ID: return typeof(ConfLevelRewardItem);
            case ConfLevelItemRewards.STATIC_CLASS_ID: return typeof(ConfLevelItemRewards);
            case ConfCarStats.STATIC_CLASS_ID: return typeof(ConfCarStats);
            case ConfCarSkin.STATIC_CLASS_ID: return typeof(ConfCarSkin);
            case ConfOfflineReward.STATIC_CLASS_ID: return typeof(ConfOfflineReward);
            case ConfDailyReward.STATIC_CLASS_ID: return typeof(ConfDailyReward);
            case ConfDailyRewardDay.STATIC_CLASS_ID: return typeof(ConfDailyRewardDay);
            case ConfDailyRewardItemsCollection.STATIC_CLASS_ID: return typeof(ConfDailyRewardItemsCollection);
            case ConfRewardItem.STATIC_CLASS_ID: return typeof(ConfRewardItem);
            // Null here means the id is not in the list, the same answer createById gives for it.
            default: return null;
        }
    }

    /// <summary>
    /// Knows no RPC codes: the argument is ignored and the result is null for every value, so a
    /// caller must be ready for null each time.
    /// </summary>
    public static IRpc? createRpc(int code) => null;
}
