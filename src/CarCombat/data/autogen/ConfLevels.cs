/*
 * Holds the level configuration: ConfGameLevels combines a list of numbers, one ConfLevelsPattern
 * plus a list of further ones, and the ConfLevelData entries. Its syncFields() passes the base
 * fields first and then hands the nested objects to Meta. ConfLevelsPattern converts its enum list
 * through a buffer shared on Meta, so that buffer holds meaningful data only during one call.
 */
using vantrel;

namespace Zentrova.Autogen;

public class ConfGameLevels : ConfBase
{
    public new const uint STATIC_CLASS_ID = 12114033;

    public List<uint> original = new();
    public ConfLevelsPattern originalPattern = new();
    public List<ConfLevelsPattern> customPatterns = new();
    public List<ConfLevelData> levels = new();

    public override uint CLASS_ID() => STATIC_CLASS_ID;

    /// <summary>
    /// Two inherited fields plus the four collections and patterns declared here.
    /// </summary>
    public override int getFieldsCount() => 6;

    public override int getWritableFieldsCount() => 6;

    public override void reset()
    {
        base.reset();
        Meta.ClearList(ref original);
        Meta.Reset(ref originalPattern);
        Meta.ClearList(ref customPatterns);
        Meta.ClearList(ref levels);
    }

    public override void syncFields(MetaSyncContext ctx)
    {
        base.syncFields(ctx);
        Meta.Sync(ctx, ref original, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref originalPattern, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref customPatterns, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref levels, MetaSyncFieldOpts.NONE);
    }
}

public class ConfLevelsPattern : BaseMetaStruct
{
    public const uint STATIC_CLASS_ID = 78652954;

    public List<EnumLevelType> sequence = new();

    public ConfLevelsPattern()
    {
        reset();
    }

    public override uint CLASS_ID() => STATIC_CLASS_ID;

    public override int getFieldsCount() => 1;

    public override int getWritableFieldsCount() => 1;

    public override void reset()
    {
        Meta.ClearList(ref sequence);
    }

    public override void syncFields(MetaSyncContext ctx)
    {
        // The buffer is static and may hold numbers from an earlier pattern, so it is emptied
        // before either direction. Without this, writing a two-entry sequence after a three-entry
        // one would send five numbers.
        Meta.tmp_enums_list.Clear();
        if (!ctx.is_read)
        {
            foreach (var e in sequence)
                Meta.tmp_enums_list.Add((int)e);
        }
        Meta.Sync(ctx, ref Meta.tmp_enums_list, MetaSyncFieldOpts.NONE);
        if (ctx.is_read)
        {
            // The old sequence is dropped only after Sync has returned, so an exception thrown
            // there leaves it untouched. Clearing also keeps repeated reads from appending.
            sequence.Clear();
            foreach (int e in Meta.tmp_enums_list)
                sequence.Add((EnumLevelType)e);
        }
    }
}

public class ConfLevelData : BaseMetaStruct
{
    public const uint STATIC_CLASS_ID = 214285742;

    public uint levelID;
    public EnumLevelType levelType;
    public float levelTimer;
    public string levelFog = "";
    public string levelSkybox = "";

    public ConfLevelData()
    {
        reset();
    }

    public override uint CLASS_ID() => STATIC_CLASS_ID;

    public override int getFieldsCount() => 5;

    public override int getWritableFieldsCount() => 5;

    public override void reset()
    {
        levelID = 0;
        // Names the member instead of casting 0, so the default stays COMMON whatever number the
        // enum gives it.
        levelType = EnumLevelType.COMMON;
        levelTimer = 30f;
        levelFog = "#8EC5FD";
        levelSkybox = "Skybox/CitySkybox";
    }

    public override void syncFields(MetaSyncContext ctx)
    {
        Meta.Sync(ctx, ref levelID, MetaSyncFieldOpts.NONE);
        int levelTypeValue = (int)levelType;
        Meta.Sync(ctx, ref levelTypeValue, MetaSyncFieldOpts.NONE);
        if (ctx.is_read)
            levelType = (EnumLevelType)levelTypeValue;
        Meta.Sync(ctx, ref levelTimer, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref levelFog, MetaSyncFieldOpts.NONE);
        Meta.Sync(ctx, ref levelSkybox, MetaSyncFieldOpts.NONE);
    }
}
