/*
 * Describes inventory items as an inheritance chain: ConfInventoryItem adds item and slot types to
 * the ConfBase identity, ConfConsumable and ConfSkin extend it, and ConfCarSkin extends ConfSkin
 * with a ConfCarStats block. Each override of reset() and syncFields() calls its base first, so
 * inherited fields come before the ones a class adds. Changing a field in ConfInventoryItem
 * therefore shifts the position of later fields in its three descendants and alters their field
 * counts.
 */
using vantrel;

namespace Zentrova.Autogen;

public class ConfInventoryItem : ConfBase
{
    public new const uint STATIC_CLASS_ID = 216550832;

    public EnumItemType itemType;
    public EnumSlotType slotType;

    public override uint CLASS_ID() => STATIC_CLASS_ID;

    public override int getFieldsCount() => 4;

    public override int getWritableFieldsCount() => 4;

    public override void reset()
    {
        // Clears id and strid, which this override would otherwise leave at their old values when
        // an object is reused.
        base.reset();
        itemType = (EnumItemType)0;
        slotType = (EnumSlotType)0;
    }

    public override void syncFields(MetaSyncContext ctx)
    {
        base.syncFields(ctx);
        // Both enums go through int locals, since Sync takes its argument by ref. When writing,
        // the locals are simply dropped afterwards; when reading, they are the only place the
        // incoming numbers exist until the casts below.
        int itemTypeValue = (int)itemType;
        Meta.Sync(ctx, ref itemTypeValue, MetaSyncFieldOpts.NONE);
        if (ctx.is_read)
            itemType = (EnumItemType)itemTypeValue;
        int slotTypeValue = (int)slotType;
        Meta.Sync(ctx, ref slotTypeValue, MetaSyncFieldOpts.NONE);
        if (ctx.is_read)
            slotType = (EnumSlotType)slotTypeValue;
    }
}

public class ConfConsumable : ConfInventoryItem
{
    public new const uint STATIC_CLASS_ID = 71359704;

    public EnumConsumable type;

    public override uint CLASS_ID() => STATIC_CLASS_ID;

    /// <summary>
    /// Four fields come from ConfInventoryItem (id, strid, itemType, slotType) and type is the
    /// fifth.
    /// </summary>
    public override int getFieldsCount() => 5;

    public override int getWritableFieldsCount() => 5;

    public override void reset()
    {
        base.reset();
        type = (EnumConsumable)0;
    }

    public override void syncFields(MetaSyncContext ctx)
    {
        // Must stay first: type is the fifth value, after the four that the base classes handle.
        base.syncFields(ctx);
        int typeValue = (int)type;
        Meta.Sync(ctx, ref typeValue, MetaSyncFieldOpts.NONE);
        if (ctx.is_read)
            type = (EnumConsumable)typeValue;
    }
}

public class ConfSkin : ConfInventoryItem
{
    public new const uint STATIC_CLASS_ID = 139317904;

    public string path = "";

    public override uint CLASS_ID() => STATIC_CLASS_ID;

    public override int getFieldsCount() => 5;

    public override int getWritableFieldsCount() => 5;

    public override void reset()
    {
        base.reset();
        path = "";
    }

    public override void syncFields(MetaSyncContext ctx)
    {
        base.syncFields(ctx);
        Meta.Sync(ctx, ref path, MetaSyncFieldOpts.NONE);
    }
}

public class ConfCarSkin : ConfSkin
{
    public new const uint STATIC_CLASS_ID = 11696765;

    public ConfCarStats stats = new();

    public override uint CLASS_ID() => STATIC_CLASS_ID;

    /// <summary>
    /// The count covers five inherited fields plus stats. The nested object counts as one field
    /// here, although ConfCarStats has 14 of its own.
    /// </summary>
    public override int getFieldsCount() => 6;

    public override int getWritableFieldsCount() => 6;

    public override void reset()
    {
        base.reset();
        // Runs from ConfBase's constructor as well, by which time the stats initializer has
        // already created the object.
        Meta.Reset(ref stats);
    }

    public override void syncFields(MetaSyncContext ctx)
    {
        base.syncFields(ctx);
        Meta.Sync(ctx, ref stats, MetaSyncFieldOpts.NONE);
    }
}

public class ConfCarStats : BaseMetaStruct
{
    public const uint STATIC_CLASS_ID = 63872090;

    public float mass;
    public float drag;
    public float angularDrag;
    public float maxSpeed;
    public float movementTime;
    public float health;
    public float maxAddAngleToDealCollisionForce;
    public float maxTorqueForce;
    public float clashReceiveMult;
    public float clashDealMult;
    public float damagePerVelocity;
    public float minDamage;
    public float maxDamage;
    public float damageMaxAngle;

    public ConfCarStats()
    {
        reset();
    }

    public override uint CLASS_ID() => STATIC_CLASS_ID;

    public override int getFieldsCount() => 14;

    public override int getWritableFieldsCount() => 14;

    public override void reset()
    {
        // Not every default is zero: angularDrag, health, the torque and angle limits and the
        // three damage values start with usable numbers, while mass, maxSpeed, movementTime and
        // both clash multipliers stay at 0 until data supplies them.
        mass = 0f;
        drag = 0f;
        angularDrag = 0.1f;
        maxSpeed = 0f;
        movementTime = 0f;
        health = 450f;
        maxAddAngleToDealCollisionForce = -75f;
        maxTorqueForce = 360f;
        clashReceiveMult = 0f;
        clashDealMult = 0f;
        damagePerVelocity = 3f;
        minDamage = 20f;
        maxDamage = 60f;
        damageMaxAngle = 90f;
    }

    public override void syncFields(MetaSyncContext ctx)
    {
        // Fourteen floats in a row give the compiler nothing to check: swapping two lines, such as
        // minDamage and maxDamage, still builds but exchanges their values when reading existing
        // data.
        Meta.Sync(ctx, ref mass, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref drag, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref angularDrag, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref maxSpeed, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref movementTime, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref health, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref maxAddAngleToDealCollisionForce, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref maxTorqueForce, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref clashReceiveMult, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref clashDealMult, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref damagePerVelocity, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref minDamage, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref maxDamage, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref damageMaxAngle, MetaSyncFieldOpts.NONE);
    }
}
