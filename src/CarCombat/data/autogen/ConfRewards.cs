/*
 * Describes three kinds of reward, each rooted in a ConfBase record: level item rewards, an
 * offline reward and daily rewards. The daily branch nests deepest, from ConfDailyReward through
 * ConfDailyRewardDay and ConfDailyRewardItemsCollection to ConfRewardItem, which wraps a
 * ConfItemAmount. The offline reward reuses ConfRewardItem, so a field added there changes both
 * branches, whereas level rewards hold a ConfBaseShopItem instead. A call to reset() or
 * syncFields() on a root hands nested objects and lists to Meta.
 */
using vantrel;

namespace Zentrova.Autogen;

public class ConfLevelItemRewards : ConfBase
{
    public new const uint STATIC_CLASS_ID = 119711181;

    public List<ConfLevelRewardItem> items = new();
    public float minProgressPerLevel;
    public float maxProgressPerLevel;

    public override uint CLASS_ID() => STATIC_CLASS_ID;

    /// <summary>
    /// Two inherited fields, the items list and the two progress limits make 5.
    /// </summary>
    public override int getFieldsCount() => 5;

    public override int getWritableFieldsCount() => 5;

    public override void reset()
    {
        base.reset();
        Meta.ClearList(ref items);
        // Both limits start at 0, and neither reset() nor syncFields() compares them, so keeping
        // the minimum at or below the maximum is up to the data.
        minProgressPerLevel = 0f;
        maxProgressPerLevel = 0f;
    }

    public override void syncFields(MetaSyncContext ctx)
    {
        base.syncFields(ctx);
        Meta.Sync(ctx, ref items, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref minProgressPerLevel, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref maxProgressPerLevel, MetaSyncFieldOpts.NONE);
    }
}

public class ConfLevelRewardItem : BaseMetaStruct
{
    public const uint STATIC_CLASS_ID = 249130611;

    /// <summary>
    /// Separate from the fields of the same name inside item; setting one pair leaves the other
    /// unchanged.
    /// </summary>
    public string openPreviewIcon = "";
    public string hidedPreviewIcon = "";
    public ConfBaseShopItem item = new();
    /// <summary>
    /// Typed as EnumShopType, not the EnumItemType that ConfInventoryItem uses for its own
    /// itemType, so the numbers of the two are not interchangeable.
    /// </summary>
    public EnumShopType itemType;

    public ConfLevelRewardItem()
    {
        reset();
    }

    public override uint CLASS_ID() => STATIC_CLASS_ID;

    public override int getFieldsCount() => 4;

    public override int getWritableFieldsCount() => 4;

    public override void reset()
    {
        openPreviewIcon = "";
        hidedPreviewIcon = "";
        Meta.Reset(ref item);
        itemType = (EnumShopType)0;
    }

    public override void syncFields(MetaSyncContext ctx)
    {
        Meta.Sync(ctx, ref openPreviewIcon, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref hidedPreviewIcon, MetaSyncFieldOpts.NONE);
        // The object is passed by value and the result assigned back, so the reference held here
        // may change during this call. Code that keeps its own reference to item should fetch it
        // again after a sync. The declared type is a base class, which lets item also be a
        // ConfSkinShopItem.
        item = Meta.SyncGeneric(ctx, item, MetaSyncFieldOpts.NONE);
        int itemTypeValue = (int)itemType;
        Meta.Sync(ctx, ref itemTypeValue, MetaSyncFieldOpts.NONE);
        if (ctx.is_read)
            itemType = (EnumShopType)itemTypeValue;
    }
}

public class ConfOfflineReward : ConfBase
{
    public new const uint STATIC_CLASS_ID = 24295800;

    public uint bonusPerHour;
    public ConfRewardItem item = new();

    public override uint CLASS_ID() => STATIC_CLASS_ID;

    /// <summary>
    /// id and strid from ConfBase, then bonusPerHour and item; the nested reward counts as one
    /// field.
    /// </summary>
    public override int getFieldsCount() => 4;

    public override int getWritableFieldsCount() => 4;

    public override void reset()
    {
        base.reset();
        bonusPerHour = 0;
        // Resets the whole nested reward, so its icon, its flag and the amount inside it return to
        // their defaults along with bonusPerHour.
        Meta.Reset(ref item);
    }

    public override void syncFields(MetaSyncContext ctx)
    {
        base.syncFields(ctx);
        Meta.Sync(ctx, ref bonusPerHour, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref item, MetaSyncFieldOpts.NONE);
    }
}

public class ConfDailyReward : ConfBase
{
    public new const uint STATIC_CLASS_ID = 186249772;

    public List<ConfDailyRewardDay> days = new();

    public override uint CLASS_ID() => STATIC_CLASS_ID;

    public override int getFieldsCount() => 3;

    public override int getWritableFieldsCount() => 3;

    public override void reset()
    {
        base.reset();
        Meta.ClearList(ref days);
    }

    public override void syncFields(MetaSyncContext ctx)
    {
        base.syncFields(ctx);
        Meta.Sync(ctx, ref days, MetaSyncFieldOpts.NONE);
    }
}

public class ConfDailyRewardDay : BaseMetaStruct
{
    public const uint STATIC_CLASS_ID = 240909120;

    /// <summary>
    /// A day holds nothing but this collection, which is why both field counts are 1. Data for a
    /// single day belongs here, next to items, with the counts raised to match.
    /// </summary>
    public ConfDailyRewardItemsCollection items = new();

    public ConfDailyRewardDay()
    {
        reset();
    }

    public override uint CLASS_ID() => STATIC_CLASS_ID;

    public override int getFieldsCount() => 1;

    public override int getWritableFieldsCount() => 1;

    public override void reset()
    {
        Meta.Reset(ref items);
    }

    public override void syncFields(MetaSyncContext ctx)
    {
        Meta.Sync(ctx, ref items, MetaSyncFieldOpts.NONE);
    }
}

public class ConfDailyRewardItemsCollection : BaseMetaStruct
{
    public const uint STATIC_CLASS_ID = 230940122;

    public List<ConfRewardItem> uniqueItems = new();
    public ConfRewardItem reserveItem = new();

    public ConfDailyRewardItemsCollection()
    {
        // Runs after the initializers, so reserveItem has already been built and reset by its own
        // constructor before it is reset again here.
        reset();
    }

    public override uint CLASS_ID() => STATIC_CLASS_ID;

    public override int getFieldsCount() => 2;

    public override int getWritableFieldsCount() => 2;

    public override void reset()
    {
        Meta.ClearList(ref uniqueItems);
        Meta.Reset(ref reserveItem);
    }

    public override void syncFields(MetaSyncContext ctx)
    {
        // The list comes before the single reserve item, and both use ConfRewardItem, so a change
        // to that class affects the two alike.
        Meta.Sync(ctx, ref uniqueItems, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref reserveItem, MetaSyncFieldOpts.NONE);
    }
}

public class ConfRewardItem : BaseMetaStruct
{
    public const uint STATIC_CLASS_ID = 144057046;

    public string iconPath = "";
    public bool canMultiplie;
    public ConfItemAmount item = new();

    public ConfRewardItem()
    {
        reset();
    }

    public override uint CLASS_ID() => STATIC_CLASS_ID;

    public override int getFieldsCount() => 3;

    public override int getWritableFieldsCount() => 3;

    public override void reset()
    {
        iconPath = "";
        canMultiplie = false;
        // Cascades one level further into ConfItemAmount, setting amount and protoId to 0.
        Meta.Reset(ref item);
    }

    public override void syncFields(MetaSyncContext ctx)
    {
        Meta.Sync(ctx, ref iconPath, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref canMultiplie, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref item, MetaSyncFieldOpts.NONE);
    }
}
