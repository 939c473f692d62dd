/*
 * Pairs two complete game states, local and remote, in one record; reset and syncFields treat them
 * alike and in that order.
 */
using vantrel;

namespace Zentrova.Autogen;

public struct DataSave : IMetaStruct
{
    public const uint STATIC_CLASS_ID = 96800761;

    public DataGame local;
    public DataGame remote;

    public uint CLASS_ID() => STATIC_CLASS_ID;

    public int getFieldsCount() => 2;

    public int getWritableFieldsCount() => 2;

    public void reset()
    {
        // DataGame is a class, so the field may be null, where calling local.reset() would throw.
        Meta.Reset(ref local);
        Meta.Reset(ref remote);
    }

    public void syncFields(MetaSyncContext ctx)
    {
        Meta.Sync(ctx, ref local, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref remote, MetaSyncFieldOpts.NONE);
    }
}
