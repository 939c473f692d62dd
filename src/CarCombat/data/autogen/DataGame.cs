/*
 * Holds one game state as six fields, five of them nested record structs, that reset and sync
 * together. The constructor runs reset, which hands down to each nested record, and syncFields
 * moves the fields in one fixed order for reading and writing alike.
 */
using vantrel;

namespace Zentrova.Autogen;

public partial class DataGame : BaseMetaStruct, IMetaCloneable
{
    public const uint STATIC_CLASS_ID = 59245739;

    public string extId = "";
    public DataPlayer player;
    public DataInventory inventory;
    public DataProgress progress;
    public DataTimeRewards timeRewards;
    public DataBuffs buffs;

    public DataGame()
    {
        reset();
    }

    public override uint CLASS_ID() => STATIC_CLASS_ID;

    public override int getFieldsCount() => 6;

    public override int getWritableFieldsCount() => 6;

    public override void reset()
    {
        extId = "";
        player.reset();
        inventory.reset();
        progress.reset();
        timeRewards.reset();
        buffs.reset();
    }

    public override void syncFields(MetaSyncContext ctx)
    {
        // Meta.Sync gets no field name, so the order here ties each value to its field; keep both
        // counts in step.
        Meta.Sync(ctx, ref extId, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref player, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref inventory, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref progress, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref timeRewards, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref buffs, MetaSyncFieldOpts.NONE);
    }
}
