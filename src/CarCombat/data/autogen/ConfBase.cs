/*
 * Holds the id and strid that derived config records inherit; the constructor calls the virtual
 * reset(), so a derived override runs after the derived field initializers but before any derived
 * constructor body.
 */
using vantrel;

namespace Zentrova.Autogen;

public class ConfBase : BaseMetaStruct
{
    public const uint STATIC_CLASS_ID = 176178415;

    public uint id;
    public string strid = "";

    public ConfBase()
    {
        reset();
    }

    public override uint CLASS_ID() => STATIC_CLASS_ID;

    public override int getFieldsCount() => 2;

    public override int getWritableFieldsCount() => 2;

    public override void reset()
    {
        id = 0;
        strid = "";
    }

    public override void syncFields(MetaSyncContext ctx)
    {
        Meta.Sync(ctx, ref id, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref strid, MetaSyncFieldOpts.NONE);
    }
}
