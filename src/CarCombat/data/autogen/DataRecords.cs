/*
 * Defines the value-type records that make up a game state, from the player and inventory down to
 * single buffs, plus two float vectors. Each struct has a class id, two field counts, a reset and
 * a syncFields that serves reading and writing through the same Meta.Sync calls, with the context
 * deciding the direction. Parents pass reset on to nested structs, while lists go through Meta
 * helpers. A default struct has null strings and lists, so DataGame resets its records on
 * construction.
 */
using vantrel;

namespace Zentrova.Autogen;

public struct DataPlayer : IMetaStruct
{
    public const uint STATIC_CLASS_ID = 74407040;

    public uint id;
    public string name;

    public uint CLASS_ID() => STATIC_CLASS_ID;

    /// <summary>
    /// Equals the number of Sync calls in syncFields; a new field needs a Sync call, a reset line
    /// and both counts raised.
    /// </summary>
    public int getFieldsCount() => 2;

    public int getWritableFieldsCount() => 2;

    public void reset()
    {
        id = 0;
        name = "";
    }

    public void syncFields(MetaSyncContext ctx)
    {
        Meta.Sync(ctx, ref id, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref name, MetaSyncFieldOpts.NONE);
    }
}

public struct DataInventory : IMetaStruct
{
    public const uint STATIC_CLASS_ID = 79433692;

    /// <summary>
    /// Copying the struct copies only the list references, so two copies share the same items;
    /// DataGame.copyFrom avoids that by re-reading the encoded form.
    /// </summary>
    public List<DataItem> purchased;
    public List<DataItem> equipped;

    public uint CLASS_ID() => STATIC_CLASS_ID;

    public int getFieldsCount() => 2;

    public int getWritableFieldsCount() => 2;

    public void reset()
    {
        // The field is null in a default struct, where calling Clear on it directly would throw;
        // the helper takes it by ref instead.
        Meta.ClearList(ref purchased);
        Meta.ClearList(ref equipped);
    }

    public void syncFields(MetaSyncContext ctx)
    {
        Meta.Sync(ctx, ref purchased, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref equipped, MetaSyncFieldOpts.NONE);
    }
}

public struct DataItem : IMetaStruct
{
    public const uint STATIC_CLASS_ID = 263721017;

    public uint amount;
    public uint protoId;

    public uint CLASS_ID() => STATIC_CLASS_ID;

    public int getFieldsCount() => 2;

    public int getWritableFieldsCount() => 2;

    public void reset()
    {
        amount = 0;
        protoId = 0;
    }

    public void syncFields(MetaSyncContext ctx)
    {
        // Both fields are uint, so swapping these two lines would still compile but exchange the
        // values when existing data is read.
        Meta.Sync(ctx, ref amount, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref protoId, MetaSyncFieldOpts.NONE);
    }
}

public struct DataProgress : IMetaStruct
{
    public const uint STATIC_CLASS_ID = 50723940;

    public uint completed;
    public uint position;
    public List<uint> sequence;
    public DataLevelReward levelReward;

    public uint CLASS_ID() => STATIC_CLASS_ID;

    public int getFieldsCount() => 4;

    public int getWritableFieldsCount() => 4;

    public void reset()
    {
        completed = 0;
        position = 0;
        Meta.ClearList(ref sequence);
        levelReward.reset();
    }

    public void syncFields(MetaSyncContext ctx)
    {
        Meta.Sync(ctx, ref completed, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref position, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref sequence, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref levelReward, MetaSyncFieldOpts.NONE);
    }
}

public struct DataLevelReward : IMetaStruct
{
    public const uint STATIC_CLASS_ID = 196863256;

    public uint itemId;
    public float progress;

    public uint CLASS_ID() => STATIC_CLASS_ID;

    public int getFieldsCount() => 2;

    public int getWritableFieldsCount() => 2;

    public void reset()
    {
        itemId = 0;
        progress = 0f;
    }

    public void syncFields(MetaSyncContext ctx)
    {
        Meta.Sync(ctx, ref itemId, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref progress, MetaSyncFieldOpts.NONE);
    }
}

public struct DataTimeRewards : IMetaStruct
{
    public const uint STATIC_CLASS_ID = 75363382;

    public DataOfflineReward offline;
    public DataDailyReward daily;

    public uint CLASS_ID() => STATIC_CLASS_ID;

    public int getFieldsCount() => 2;

    public int getWritableFieldsCount() => 2;

    public void reset()
    {
        offline.reset();
        daily.reset();
    }

    public void syncFields(MetaSyncContext ctx)
    {
        Meta.Sync(ctx, ref offline, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref daily, MetaSyncFieldOpts.NONE);
    }
}

public struct DataOfflineReward : IMetaStruct
{
    public const uint STATIC_CLASS_ID = 130185985;

    /// <summary>
    /// Plain text here: nothing in this struct parses or checks its format, so whoever sets it
    /// fixes the format that readers must parse.
    /// </summary>
    public string lastEntryTime;

    public uint CLASS_ID() => STATIC_CLASS_ID;

    public int getFieldsCount() => 1;

    public int getWritableFieldsCount() => 1;

    public void reset()
    {
        lastEntryTime = "";
    }

    public void syncFields(MetaSyncContext ctx)
    {
        Meta.Sync(ctx, ref lastEntryTime, MetaSyncFieldOpts.NONE);
    }
}

public struct DataDailyReward : IMetaStruct
{
    public const uint STATIC_CLASS_ID = 21201349;

    public string nextRewardTime;
    /// <summary>
    /// Separate from DataOfflineReward.lastEntryTime: the two are synced and reset on their own,
    /// and nothing here keeps them equal.
    /// </summary>
    public string lastEntryTime;
    public uint dayIndex;

    public uint CLASS_ID() => STATIC_CLASS_ID;

    public int getFieldsCount() => 3;

    public int getWritableFieldsCount() => 3;

    public void reset()
    {
        nextRewardTime = "";
        lastEntryTime = "";
        dayIndex = 0;
    }

    public void syncFields(MetaSyncContext ctx)
    {
        Meta.Sync(ctx, ref nextRewardTime, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref lastEntryTime, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref dayIndex, MetaSyncFieldOpts.NONE);
    }
}

public struct DataBuffs : IMetaStruct
{
    public const uint STATIC_CLASS_ID = 177917685;

    public List<DataBuff> buffs;

    public uint CLASS_ID() => STATIC_CLASS_ID;

    public int getFieldsCount() => 1;

    public int getWritableFieldsCount() => 1;

    public void reset()
    {
        Meta.ClearList(ref buffs);
    }

    public void syncFields(MetaSyncContext ctx)
    {
        // The items are DataBuff records, so a change to DataBuff.syncFields changes this layout
        // too.
        Meta.Sync(ctx, ref buffs, MetaSyncFieldOpts.NONE);
    }
}

public struct DataBuff : IMetaStruct
{
    public const uint STATIC_CLASS_ID = 92567364;

    public EnumBuffType type;
    public uint level;

    public uint CLASS_ID() => STATIC_CLASS_ID;

    public int getFieldsCount() => 2;

    public int getWritableFieldsCount() => 2;

    public void reset()
    {
        // Zero is BUFF_SPEED, so a reset buff looks like a speed buff at level 0; type alone
        // cannot mark an empty one.
        type = (EnumBuffType)0;
        level = 0;
    }

    public void syncFields(MetaSyncContext ctx)
    {
        // Meta.Sync takes its value by ref, and an enum field cannot be passed as ref int, so the
        // number goes through a local: BUFF_MONEY is written as 2.
        int typeValue = (int)type;
        Meta.Sync(ctx, ref typeValue, MetaSyncFieldOpts.NONE);
        // Only a read brings in a new number; without this cast back, a 2 from the data would stay
        // in the local and type would keep its former value.
        if (ctx.is_read)
            type = (EnumBuffType)typeValue;
        Meta.Sync(ctx, ref level, MetaSyncFieldOpts.NONE);
    }
}

public struct DataVec2 : IMetaStruct
{
    public const uint STATIC_CLASS_ID = 128480596;

    public float x;
    public float y;

    public uint CLASS_ID() => STATIC_CLASS_ID;

    public int getFieldsCount() => 2;

    public int getWritableFieldsCount() => 2;

    public void reset()
    {
        x = 0f;
        y = 0f;
    }

    public void syncFields(MetaSyncContext ctx)
    {
        Meta.Sync(ctx, ref x, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref y, MetaSyncFieldOpts.NONE);
    }
}

/// <summary>
/// Shares x and y with DataVec2 but has its own class id and a third synced value, so one cannot
/// stand in for the other.
/// </summary>
public struct DataVec3 : IMetaStruct
{
    public const uint STATIC_CLASS_ID = 11486658;

    public float x;
    public float y;
    public float z;

    public uint CLASS_ID() => STATIC_CLASS_ID;

    public int getFieldsCount() => 3;

    public int getWritableFieldsCount() => 3;

    public void reset()
    {
        x = 0f;
        y = 0f;
        z = 0f;
    }

    public void syncFields(MetaSyncContext ctx)
    {
        Meta.Sync(ctx, ref x, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref y, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref z, MetaSyncFieldOpts.NONE);
    }
}
