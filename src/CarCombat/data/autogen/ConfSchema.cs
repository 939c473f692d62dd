/*
 * Defines the general records used to describe units, items, abilities and chips. ProtoUnit
 * extends ProtoEntity, which extends ConfBase, and it gathers ConfAbility, ConfState and
 * ItemAmount objects in lists; ConfAbility, ConfState and ProtoEntity each embed ConfQTX objects.
 * ConfChip splits its data between a model and a view object, while ConfVec3 and ConfColor are
 * plain groups of three floats. Objects get their defaults from reset() during construction. After
 * that, syncFields() handles inherited fields first and then the added ones in a fixed order,
 * which the field counts have to match.
 */
using vantrel;

namespace Zentrova.Autogen;

/// <summary>
/// A pair of strings used as a building block: ConfState and ProtoEntity hold one each and
/// ConfAbility holds two. Adding a field here therefore changes the data of all three, and of
/// ProtoUnit through its base class and its lists.
/// </summary>
public class ConfQTX : BaseMetaStruct
{
    public const uint STATIC_CLASS_ID = 259746295;

    public string module = "";
    public string fn = "";

    public ConfQTX()
    {
        reset();
    }

    public override uint CLASS_ID() => STATIC_CLASS_ID;

    public override int getFieldsCount() => 2;

    public override int getWritableFieldsCount() => 2;

    public override void reset()
    {
        module = "";
        fn = "";
    }

    public override void syncFields(MetaSyncContext ctx)
    {
        Meta.Sync(ctx, ref module, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref fn, MetaSyncFieldOpts.NONE);
    }
}

public class ConfState : BaseMetaStruct
{
    public const uint STATIC_CLASS_ID = 159991910;

    public string name = "";
    public ConfQTX script = new();

    public ConfState()
    {
        reset();
    }

    public override uint CLASS_ID() => STATIC_CLASS_ID;

    public override int getFieldsCount() => 2;

    public override int getWritableFieldsCount() => 2;

    public override void reset()
    {
        name = "";
        // Clears the nested pair as well, so a reused state does not keep the script of the
        // previous one.
        Meta.Reset(ref script);
    }

    public override void syncFields(MetaSyncContext ctx)
    {
        Meta.Sync(ctx, ref name, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref script, MetaSyncFieldOpts.NONE);
    }
}

public class ConfVec3 : BaseMetaStruct
{
    public const uint STATIC_CLASS_ID = 171493995;

    public float x;
    public float y;
    public float z;

    public ConfVec3()
    {
        reset();
    }

    public override uint CLASS_ID() => STATIC_CLASS_ID;

    public override int getFieldsCount() => 3;

    public override int getWritableFieldsCount() => 3;

    public override void reset()
    {
        x = 0f;
        y = 0f;
        z = 0f;
    }

    public override void syncFields(MetaSyncContext ctx)
    {
        // The three floats are told apart by position alone, so this order has to match the data
        // being read.
        Meta.Sync(ctx, ref x, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref y, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref z, MetaSyncFieldOpts.NONE);
    }
}

public class ConfColor : BaseMetaStruct
{
    public const uint STATIC_CLASS_ID = 206361204;

    public float r;
    public float g;
    public float b;

    public ConfColor()
    {
        reset();
    }

    public override uint CLASS_ID() => STATIC_CLASS_ID;

    /// <summary>
    /// Only three values are stored; a fourth would need a field, a reset line, a Sync call and
    /// both counts raised to 4.
    /// </summary>
    public override int getFieldsCount() => 3;

    public override int getWritableFieldsCount() => 3;

    public override void reset()
    {
        r = 0f;
        g = 0f;
        b = 0f;
    }

    public override void syncFields(MetaSyncContext ctx)
    {
        Meta.Sync(ctx, ref r, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref g, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref b, MetaSyncFieldOpts.NONE);
    }
}

public class ConfAbility : ConfBase
{
    public new const uint STATIC_CLASS_ID = 33188395;

    public string name = "";
    public int ui_slot;
    /// <summary>
    /// Unsigned, so a cost cannot be negative; subtracting it from another uint wraps around
    /// instead of going below zero unless the caller compares first.
    /// </summary>
    public uint stamina_cost;
    public float cooldown;
    public float attack_radius;
    public bool blocks_input;
    public bool can_toggle;
    public ConfQTX script = new();
    public ConfQTX cond = new();

    public override uint CLASS_ID() => STATIC_CLASS_ID;

    /// <summary>
    /// Two fields from ConfBase plus nine declared here make 11; script and cond count as one each.
    /// </summary>
    public override int getFieldsCount() => 11;

    public override int getWritableFieldsCount() => 11;

    public override void reset()
    {
        base.reset();
        name = "";
        ui_slot = 0;
        stamina_cost = 0;
        cooldown = 0f;
        attack_radius = 0f;
        blocks_input = false;
        can_toggle = false;
        // Both objects are reset separately, since they are distinct instances even though they
        // share a type.
        Meta.Reset(ref script);
        Meta.Reset(ref cond);
    }

    public override void syncFields(MetaSyncContext ctx)
    {
        base.syncFields(ctx);
        Meta.Sync(ctx, ref name, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref ui_slot, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref stamina_cost, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref cooldown, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref attack_radius, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref blocks_input, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref can_toggle, MetaSyncFieldOpts.NONE);
        // script and cond have the same type and sit side by side, so swapping these two calls
        // would compile and silently exchange them when reading existing data.
        Meta.Sync(ctx, ref script, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref cond, MetaSyncFieldOpts.NONE);
    }
}

public class ConfChip : ConfBase
{
    public new const uint STATIC_CLASS_ID = 1902133;

    public EnumChipType type;
    public ConfChipModel model = new();
    public ConfChipView view = new();

    public override uint CLASS_ID() => STATIC_CLASS_ID;

    /// <summary>
    /// id, strid, type, model and view. The model counts even though ConfChipModel has no fields of
    /// its own.
    /// </summary>
    public override int getFieldsCount() => 5;

    public override int getWritableFieldsCount() => 5;

    public override void reset()
    {
        base.reset();
        type = (EnumChipType)0;
        Meta.Reset(ref model);
        Meta.Reset(ref view);
    }

    public override void syncFields(MetaSyncContext ctx)
    {
        base.syncFields(ctx);
        // The int copy serves both directions: it carries the current type out when writing and
        // receives the new number when reading, after which the unchecked cast stores it.
        int typeValue = (int)type;
        Meta.Sync(ctx, ref typeValue, MetaSyncFieldOpts.NONE);
        if (ctx.is_read)
            type = (EnumChipType)typeValue;
        Meta.Sync(ctx, ref model, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref view, MetaSyncFieldOpts.NONE);
    }
}

/// <summary>
/// Has no fields, so both counts are 0 and reset() and syncFields() do nothing. It still takes a
/// place in ConfChip's order, between type and view; a first field added here needs a Sync call, a
/// default and counts of 1.
/// </summary>
public class ConfChipModel : BaseMetaStruct
{
    public const uint STATIC_CLASS_ID = 180726636;

    public ConfChipModel()
    {
        reset();
    }

    public override uint CLASS_ID() => STATIC_CLASS_ID;

    public override int getFieldsCount() => 0;

    public override int getWritableFieldsCount() => 0;

    public override void reset()
    {
    }

    public override void syncFields(MetaSyncContext ctx)
    {
    }
}

public class ConfChipView : BaseMetaStruct
{
    public const uint STATIC_CLASS_ID = 163229441;

    public string icon_default = "";
    public string icon_active = "";

    public ConfChipView()
    {
        reset();
    }

    public override uint CLASS_ID() => STATIC_CLASS_ID;

    public override int getFieldsCount() => 2;

    public override int getWritableFieldsCount() => 2;

    public override void reset()
    {
        // Overrides the empty initializers, so a chip without icon data carries the visible text
        // "Missing Sprite" instead of an empty string. Code that tests for an empty icon will not
        // catch this default.
        icon_default = "Missing Sprite";
        icon_active = "Missing Sprite";
    }

    public override void syncFields(MetaSyncContext ctx)
    {
        Meta.Sync(ctx, ref icon_default, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref icon_active, MetaSyncFieldOpts.NONE);
    }
}

public class ProtoEntity : ConfBase
{
    public new const uint STATIC_CLASS_ID = 268252291;

    public string template = "";
    public ConfQTX script = new();
    public List<string> precache = new();

    public override uint CLASS_ID() => STATIC_CLASS_ID;

    /// <summary>
    /// Two fields from ConfBase plus template, script and precache.
    /// </summary>
    public override int getFieldsCount() => 5;

    public override int getWritableFieldsCount() => 5;

    public override void reset()
    {
        base.reset();
        template = "";
        Meta.Reset(ref script);
        Meta.ClearList(ref precache);
    }

    public override void syncFields(MetaSyncContext ctx)
    {
        base.syncFields(ctx);
        Meta.Sync(ctx, ref template, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref script, MetaSyncFieldOpts.NONE);
        // Uses SKIP_OPTIONAL where the other fields in these records use NONE, so keep the flag
        // when moving or copying this line. In a ProtoUnit this is the fifth of 21 fields, not the
        // last, and the unit's own fields follow it.
        Meta.Sync(ctx, ref precache, MetaSyncFieldOpts.SKIP_OPTIONAL);
    }
}

public class ProtoUnit : ProtoEntity
{
    public new const uint STATIC_CLASS_ID = 30157827;

    public string hp_bar_template = "";
    /// <summary>
    /// Unsigned like stamina, so negative starting values cannot be expressed.
    /// </summary>
    public uint hp;
    public float mass;
    public uint stamina;
    /// <summary>
    /// A whole number, whereas stamina_per_move_sec below is a float; fractional restore rates
    /// cannot be stored here.
    /// </summary>
    public uint stamina_restore_per_sec;
    public float stamina_per_move_sec;
    public float radius;
    public float height;
    /// <summary>
    /// Separate from the attack_radius in ConfAbility: the unit and each of its abilities carry
    /// their own value, and both reset to 0.
    /// </summary>
    public float attack_radius;
    public float move_speed;
    public float rotation_speed;
    public List<ItemAmount> reward = new();
    /// <summary>
    /// Holds complete ConfAbility objects, not ids, so each unit carries its own copy of the
    /// ability data through a sync.
    /// </summary>
    public List<ConfAbility> abilities = new();
    /// <summary>
    /// Plain strings with no link to the abilities list enforced here: resetting or syncing one
    /// list does not adjust the other.
    /// </summary>
    public List<string> abilities_priority = new();
    public List<ConfState> states = new();
    public float sight_radius;

    public override uint CLASS_ID() => STATIC_CLASS_ID;

    /// <summary>
    /// Five fields from ProtoEntity plus the sixteen declared here make 21; each list counts as
    /// one, whatever its length.
    /// </summary>
    public override int getFieldsCount() => 21;

    public override int getWritableFieldsCount() => 21;

    public override void reset()
    {
        base.reset();
        hp_bar_template = "";
        hp = 0;
        mass = 0f;
        stamina = 0;
        stamina_restore_per_sec = 0;
        stamina_per_move_sec = 0f;
        // Body size and sight get nonzero defaults (radius 0.5, height 2 and sight_radius 10
        // further down), while hp, mass and the speeds start at 0 and depend on the data.
        radius = 0.5f;
        height = 2f;
        attack_radius = 0f;
        move_speed = 0f;
        rotation_speed = 0f;
        Meta.ClearList(ref reward);
        Meta.ClearList(ref abilities);
        Meta.ClearList(ref abilities_priority);
        Meta.ClearList(ref states);
        sight_radius = 10f;
    }

    public override void syncFields(MetaSyncContext ctx)
    {
        // Passes the five ProtoEntity fields, themselves starting with id and strid, before the
        // unit's own. The calls below follow the declaration order, so a new field needs its line
        // at the matching place.
        base.syncFields(ctx);
        Meta.Sync(ctx, ref hp_bar_template, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref hp, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref mass, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref stamina, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref stamina_restore_per_sec, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref stamina_per_move_sec, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref radius, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref height, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref attack_radius, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref move_speed, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref rotation_speed, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref reward, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref abilities, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref abilities_priority, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref states, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref sight_radius, MetaSyncFieldOpts.NONE);
    }
}

public class ProtoItem : ConfBase
{
    public new const uint STATIC_CLASS_ID = 40633678;

    public string name = "";
    public string template = "";
    public string icon = "";

    public override uint CLASS_ID() => STATIC_CLASS_ID;

    public override int getFieldsCount() => 5;

    /// <summary>
    /// Two inherited fields and three strings.
    /// </summary>
    public override int getWritableFieldsCount() => 5;

    public override void reset()
    {
        base.reset();
        name = "";
        template = "";
        icon = "";
    }

    public override void syncFields(MetaSyncContext ctx)
    {
        base.syncFields(ctx);
        // Three strings in a row, so the compiler cannot notice a changed order; name, template
        // and icon must stay in this sequence.
        Meta.Sync(ctx, ref name, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref template, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref icon, MetaSyncFieldOpts.NONE);
    }
}

/// <summary>
/// Not interchangeable with ConfItemAmount: here the item number comes first and the amount is a
/// signed long, while there the amount comes first and both are uint. Copying an amount from here
/// to there needs a range check, since a negative value or one above 4294967295 does not fit.
/// </summary>
public class ItemAmount : BaseMetaStruct
{
    public const uint STATIC_CLASS_ID = 114262504;

    public uint proto_id;
    public long amount;

    public ItemAmount()
    {
        reset();
    }

    public override uint CLASS_ID() => STATIC_CLASS_ID;

    public override int getFieldsCount() => 2;

    public override int getWritableFieldsCount() => 2;

    public override void reset()
    {
        proto_id = 0;
        amount = 0;
    }

    public override void syncFields(MetaSyncContext ctx)
    {
        Meta.Sync(ctx, ref proto_id, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref amount, MetaSyncFieldOpts.NONE);
    }
}
