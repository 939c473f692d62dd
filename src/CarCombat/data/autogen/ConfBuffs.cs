/*
 * Models buff settings as a tree: ConfGameBuffs lists ConfBuff entries, and each of those owns a
 * ConfBuffProgression with its ConfBuffLevel list and a ConfBuffPresenter. Construction ends in
 * reset(), which sets the defaults; syncFields() then reads or writes the fields, depending on the
 * context. The Sync calls pass no field names, so their order ties values to fields and must
 * change together with the field counts.
 */
using vantrel;

namespace Zentrova.Autogen;

public class ConfGameBuffs : ConfBase
{
    /// <summary>
    /// Hides the inherited constant without changing the inherited CLASS_ID(), which would still
    /// return ConfBase's number; that is why CLASS_ID() is overridden here as well.
    /// </summary>
    public new const uint STATIC_CLASS_ID = 124255234;

    public List<ConfBuff> buffs = new();

    public override uint CLASS_ID() => STATIC_CLASS_ID;

    /// <summary>
    /// Two fields come from ConfBase (id and strid) and buffs is the third.
    /// </summary>
    public override int getFieldsCount() => 3;

    public override int getWritableFieldsCount() => 3;

    public override void reset()
    {
        base.reset();
        Meta.ClearList(ref buffs);
    }

    public override void syncFields(MetaSyncContext ctx)
    {
        base.syncFields(ctx);
        Meta.Sync(ctx, ref buffs, MetaSyncFieldOpts.NONE);
    }
}

public class ConfBuff : BaseMetaStruct
{
    public const uint STATIC_CLASS_ID = 252967149;

    public EnumBuffType buffType;
    public ConfBuffProgression progression = new();
    public ConfBuffPresenter view = new();

    public ConfBuff()
    {
        reset();
    }

    public override uint CLASS_ID() => STATIC_CLASS_ID;

    public override int getFieldsCount() => 3;

    public override int getWritableFieldsCount() => 3;

    public override void reset()
    {
        buffType = (EnumBuffType)0;
        Meta.Reset(ref progression);
        Meta.Reset(ref view);
    }

    public override void syncFields(MetaSyncContext ctx)
    {
        // The enum travels as an int, and ref needs a variable of exactly that type, hence the
        // local copy. It is cast back only when reading, and the cast does not check the number,
        // so a value without an enum member is kept as it is.
        int buffTypeValue = (int)buffType;
        Meta.Sync(ctx, ref buffTypeValue, MetaSyncFieldOpts.NONE);
        if (ctx.is_read)
            buffType = (EnumBuffType)buffTypeValue;
        Meta.Sync(ctx, ref progression, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref view, MetaSyncFieldOpts.NONE);
    }
}

public class ConfBuffProgression : ConfBase
{
    public new const uint STATIC_CLASS_ID = 9581002;

    public List<ConfBuffLevel> levels = new();

    public override uint CLASS_ID() => STATIC_CLASS_ID;

    public override int getFieldsCount() => 3;

    public override int getWritableFieldsCount() => 3;

    public override void reset()
    {
        base.reset();
        Meta.ClearList(ref levels);
    }

    public override void syncFields(MetaSyncContext ctx)
    {
        base.syncFields(ctx);
        Meta.Sync(ctx, ref levels, MetaSyncFieldOpts.NONE);
    }
}

public class ConfBuffLevel : BaseMetaStruct
{
    public const uint STATIC_CLASS_ID = 79213680;

    public uint price;
    public float value;

    public ConfBuffLevel()
    {
        reset();
    }

    public override uint CLASS_ID() => STATIC_CLASS_ID;

    public override int getFieldsCount() => 2;

    public override int getWritableFieldsCount() => 2;

    public override void reset()
    {
        price = 0;
        value = 0f;
    }

    public override void syncFields(MetaSyncContext ctx)
    {
        Meta.Sync(ctx, ref price, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref value, MetaSyncFieldOpts.NONE);
    }
}

public class ConfBuffPresenter : BaseMetaStruct
{
    public const uint STATIC_CLASS_ID = 153598708;

    public string title = "";
    public string icon = "";

    public ConfBuffPresenter()
    {
        reset();
    }

    public override uint CLASS_ID() => STATIC_CLASS_ID;

    public override int getFieldsCount() => 2;

    public override int getWritableFieldsCount() => 2;

    public override void reset()
    {
        // Replaces the empty string from the initializer, so a new presenter starts out titled
        // "buff".
        title = "buff";
        icon = "";
    }

    public override void syncFields(MetaSyncContext ctx)
    {
        Meta.Sync(ctx, ref title, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref icon, MetaSyncFieldOpts.NONE);
    }
}
