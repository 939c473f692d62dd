/*
 * Describes what can be bought and how it is grouped. ConfShopOffer pairs a price with a
 * ConfItemAmount, ConfBaseShopItem adds preview strings and a grade, and ConfBaseShop collects
 * such items, while ConfBaseMarket lists sections that each carry a shop number. Offers and
 * sections derive straight from BaseMetaStruct and have no id or strid, unlike shops and markets,
 * which extend ConfBase. Defaults come from reset() during construction, and syncFields() handles
 * base fields before added ones.
 */
using vantrel;

namespace Zentrova.Autogen;

public class ConfItemAmount : BaseMetaStruct
{
    public const uint STATIC_CLASS_ID = 161984117;

    /// <summary>
    /// Comes before protoId in the sync order. Both are uint, so reversing them would compile and
    /// read an amount as an item number.
    /// </summary>
    public uint amount;
    public uint protoId;

    public ConfItemAmount()
    {
        reset();
    }

    public override uint CLASS_ID() => STATIC_CLASS_ID;

    public override int getFieldsCount() => 2;

    public override int getWritableFieldsCount() => 2;

    public override void reset()
    {
        amount = 0;
        protoId = 0;
    }

    public override void syncFields(MetaSyncContext ctx)
    {
        Meta.Sync(ctx, ref amount, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref protoId, MetaSyncFieldOpts.NONE);
    }
}

public class ConfShopOffer : BaseMetaStruct
{
    public const uint STATIC_CLASS_ID = 194390464;

    public uint price;
    public ConfItemAmount itemAmount = new();

    public ConfShopOffer()
    {
        reset();
    }

    public override uint CLASS_ID() => STATIC_CLASS_ID;

    public override int getFieldsCount() => 2;

    public override int getWritableFieldsCount() => 2;

    public override void reset()
    {
        price = 0;
        // Resets the nested amount too, so a reused offer keeps neither its old price nor its old
        // item.
        Meta.Reset(ref itemAmount);
    }

    public override void syncFields(MetaSyncContext ctx)
    {
        Meta.Sync(ctx, ref price, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref itemAmount, MetaSyncFieldOpts.NONE);
    }
}

public class ConfBaseShopItem : ConfShopOffer
{
    public new const uint STATIC_CLASS_ID = 260977717;

    public string previewPath = "";
    public string openPreviewIcon = "";
    public string hidedPreviewIcon = "";
    public EnumGrade grade;

    public override uint CLASS_ID() => STATIC_CLASS_ID;

    /// <summary>
    /// Two fields come from ConfShopOffer (price and itemAmount) and four are declared here.
    /// </summary>
    public override int getFieldsCount() => 6;

    public override int getWritableFieldsCount() => 6;

    public override void reset()
    {
        // ConfShopOffer's constructor reaches this override through virtual dispatch, which is why
        // this class needs no constructor to set its defaults.
        base.reset();
        previewPath = "";
        openPreviewIcon = "";
        hidedPreviewIcon = "";
        grade = (EnumGrade)0;
    }

    public override void syncFields(MetaSyncContext ctx)
    {
        base.syncFields(ctx);
        Meta.Sync(ctx, ref previewPath, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref openPreviewIcon, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref hidedPreviewIcon, MetaSyncFieldOpts.NONE);
        // Only the int copy is passed by ref; grade itself changes solely in the reading branch
        // below.
        int gradeValue = (int)grade;
        Meta.Sync(ctx, ref gradeValue, MetaSyncFieldOpts.NONE);
        if (ctx.is_read)
            grade = (EnumGrade)gradeValue;
    }
}

/// <summary>
/// Adds no data to ConfBaseShopItem: the field count stays 6 and the overrides just forward. What
/// sets it apart is its type and its own class id.
/// </summary>
public class ConfSkinShopItem : ConfBaseShopItem
{
    public new const uint STATIC_CLASS_ID = 138756830;

    public override uint CLASS_ID() => STATIC_CLASS_ID;

    public override int getFieldsCount() => 6;

    public override int getWritableFieldsCount() => 6;

    public override void reset()
    {
        base.reset();
    }

    public override void syncFields(MetaSyncContext ctx)
    {
        base.syncFields(ctx);
    }
}

public class ConfBaseShop : ConfBase
{
    public new const uint STATIC_CLASS_ID = 139605103;

    public EnumShopType shopType;
    /// <summary>
    /// The element type is a base class, so the list can also hold ConfSkinShopItem objects.
    /// </summary>
    public List<ConfBaseShopItem> confItems = new();

    public override uint CLASS_ID() => STATIC_CLASS_ID;

    public override int getFieldsCount() => 4;

    public override int getWritableFieldsCount() => 4;

    public override void reset()
    {
        base.reset();
        shopType = (EnumShopType)0;
        Meta.ClearList(ref confItems);
    }

    public override void syncFields(MetaSyncContext ctx)
    {
        base.syncFields(ctx);
        int shopTypeValue = (int)shopType;
        Meta.Sync(ctx, ref shopTypeValue, MetaSyncFieldOpts.NONE);
        if (ctx.is_read)
            shopType = (EnumShopType)shopTypeValue;
        // Goes through SyncGeneric, unlike the sections list in ConfBaseMarket, whose element type
        // has no subclass here. Keep this in step with how the data is written when changing
        // either call.
        Meta.SyncGeneric(ctx, ref confItems, MetaSyncFieldOpts.NONE);
    }
}

public class ConfBaseMarket : ConfBase
{
    public new const uint STATIC_CLASS_ID = 187093502;

    public bool needPurchaseConfirmation;
    public List<ConfBaseMarketSection> sections = new();

    public override uint CLASS_ID() => STATIC_CLASS_ID;

    public override int getFieldsCount() => 4;

    public override int getWritableFieldsCount() => 4;

    public override void reset()
    {
        base.reset();
        needPurchaseConfirmation = false;
        Meta.ClearList(ref sections);
    }

    public override void syncFields(MetaSyncContext ctx)
    {
        base.syncFields(ctx);
        Meta.Sync(ctx, ref needPurchaseConfirmation, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref sections, MetaSyncFieldOpts.NONE);
    }
}

public class ConfBaseMarketSection : BaseMetaStruct
{
    public const uint STATIC_CLASS_ID = 226085093;

    public string previewPath = "";
    /// <summary>
    /// A bare number rather than a ConfBaseShop reference, so a section does not own or sync a
    /// shop; 0 is the reset value.
    /// </summary>
    public uint shopProto;

    public ConfBaseMarketSection()
    {
        reset();
    }

    public override uint CLASS_ID() => STATIC_CLASS_ID;

    public override int getFieldsCount() => 2;

    public override int getWritableFieldsCount() => 2;

    public override void reset()
    {
        previewPath = "";
        shopProto = 0;
    }

    public override void syncFields(MetaSyncContext ctx)
    {
        Meta.Sync(ctx, ref previewPath, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref shopProto, MetaSyncFieldOpts.NONE);
    }
}
