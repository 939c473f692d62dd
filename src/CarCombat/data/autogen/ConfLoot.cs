/*
 * Defines two loot records on top of ConfBase: ConfLootSpawn, with a list of item numbers and a
 * count, and ConfLootItem, with a template string. Both handle the inherited id and strid before
 * their own fields when resetting and syncing.
 */
using vantrel;

namespace Zentrova.Autogen;

public class ConfLootSpawn : ConfBase
{
    public new const uint STATIC_CLASS_ID = 6530998;

    /// <summary>
    /// Stores plain numbers, not ConfLootItem objects, so resetting or syncing a spawn never
    /// touches an item record.
    /// </summary>
    public List<uint> items = new();
    public uint count;

    public override uint CLASS_ID() => STATIC_CLASS_ID;

    public override int getFieldsCount() => 4;

    public override int getWritableFieldsCount() => 4;

    public override void reset()
    {
        base.reset();
        Meta.ClearList(ref items);
        count = 0;
    }

    public override void syncFields(MetaSyncContext ctx)
    {
        base.syncFields(ctx);
        Meta.Sync(ctx, ref items, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref count, MetaSyncFieldOpts.NONE);
    }
}

public class ConfLootItem : ConfBase
{
    public new const uint STATIC_CLASS_ID = 117590126;

    public string template = "";

    public override uint CLASS_ID() => STATIC_CLASS_ID;

    public override int getFieldsCount() => 3;

    public override int getWritableFieldsCount() => 3;

    public override void reset()
    {
        base.reset();
        template = "";
    }

    public override void syncFields(MetaSyncContext ctx)
    {
        base.syncFields(ctx);
        Meta.Sync(ctx, ref template, MetaSyncFieldOpts.NONE);
    }
}
