/*
 * Keeps a list of opponents, each a name and a flag string, under one ConfBase record. Syncing
 * passes id and strid first and then the list, whose entries have their own syncFields().
 */
using vantrel;

namespace Zentrova.Autogen;

public class ConfOpponents : ConfBase
{
    public new const uint STATIC_CLASS_ID = 166921526;

    public List<ConfOpponent> opponents = new();

    public override uint CLASS_ID() => STATIC_CLASS_ID;

    public override int getFieldsCount() => 3;

    public override int getWritableFieldsCount() => 3;

    public override void reset()
    {
        base.reset();
        // The list already exists when ConfBase's constructor gets here, because field
        // initializers run before the base constructor.
        Meta.ClearList(ref opponents);
    }

    public override void syncFields(MetaSyncContext ctx)
    {
        base.syncFields(ctx);
        Meta.Sync(ctx, ref opponents, MetaSyncFieldOpts.NONE);
    }
}

public class ConfOpponent : BaseMetaStruct
{
    public const uint STATIC_CLASS_ID = 171285180;

    public string name = "";
    public string flag = "";

    public ConfOpponent()
    {
        reset();
    }

    public override uint CLASS_ID() => STATIC_CLASS_ID;

    public override int getFieldsCount() => 2;

    public override int getWritableFieldsCount() => 2;

    public override void reset()
    {
        name = "";
        flag = "";
    }

    public override void syncFields(MetaSyncContext ctx)
    {
        // Two strings in sequence: exchanging these lines would compile, yet put flags into names
        // when reading existing data.
        Meta.Sync(ctx, ref name, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref flag, MetaSyncFieldOpts.NONE);
    }
}
