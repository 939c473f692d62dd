namespace vantrel;

/// <summary>
/// Per-field sync routines called by every record's <c>syncFields</c>, and the whole-record entry points.
/// One routine both writes and reads; the context decides which. Not reentrant: one record operation at a time.
/// </summary>
public static partial class Meta
{
    public delegate void LogCb(string msg);

    public static LogCb LogError = static _ => { };
    public static LogCb LogWarn = static _ => { };
    public static LogCb LogDebug = static _ => { };

    /// <summary>Every list of enum values travels through this one list of 32-bit integers.</summary>
    public static List<int> tmp_enums_list = new();

    public const int MASK_HEADER_FIELDS_COUNT = 2;

    public static Func<string, string>? L_T;
    public static Func<List<string>, string>? L_FromList;
    public static Func<List<string>, int, string>? L_Pluralize;
    public static Func<List<string>, string, bool>? L_IsPlural;

    public static void ensure(MetaIoError err)
    {
        if (err != MetaIoError.NONE)
            throw new MetaException(err);
    }

    // Only a missing element lets an optional field keep its default; a wrong kind of value is still a failure.
    public static bool canSkipOptionalRead(MetaIoError err, MetaSyncFieldOpts opts) =>
        (opts & MetaSyncFieldOpts.SKIP_OPTIONAL) != 0 && err == MetaIoError.DATA_MISSING;

    public static MetaIoError checkRead(MetaIoError err, MetaSyncFieldOpts opts)
    {
        if (!canSkipOptionalRead(err, opts))
            return err;
        LogWarn("Skipping optional field");
        return MetaIoError.NONE;
    }

    public static int getWriteFieldsCount<T>(in MetaSyncContext ctx, T v) where T : IMetaStruct =>
        ctx.IsMaskUsed() ? v.getWritableFieldsCount() : v.getFieldsCount();

    /// <summary>A record field, written or read in place as a nested array.</summary>
    public static void Sync<T>(MetaSyncContext ctx, ref T v, MetaSyncFieldOpts opts) where T : IMetaStruct
    {
        if (ctx.is_read)
        {
            if (!ctx.CanReadField(opts))
                return;
            var reader = ctx.reader!;
            var err = reader.BeginContainer();
            if (err != MetaIoError.NONE)
            {
                if (canSkipOptionalRead(err, opts))
                {
                    LogWarn("Skipping optional struct field");
                    return;
                }
                ensure(err);
            }
            if (v is null)
                throw new InvalidOperationException("Record field holds no record: " + typeof(T).Name);
            v.reset();
            v.syncFields(ctx);
            ensure(reader.EndContainer());
            return;
        }

        if (!ctx.CanWriteField(opts))
            return;
        if (v is null)
            throw new InvalidOperationException("Record field holds no record: " + typeof(T).Name);
        var writer = ctx.writer!;
        ensure(writer.BeginContainer(getWriteFieldsCount(ctx, v)));
        v.syncFields(ctx);
        ensure(writer.EndContainer());
    }

    /// <summary>A polymorphic record: its class id, then its fields. Returns the record to keep in the field.</summary>
    public static T SyncGeneric<T>(MetaSyncContext ctx, T? v, MetaSyncFieldOpts opts) where T : class, IMetaStruct
    {
        if ((opts & MetaSyncFieldOpts.SKIP_NOT_IN_MASK) != 0)
            return v!;
        if (!ctx.is_read)
        {
            if (v is null)
                throw new InvalidOperationException("Polymorphic field holds no record: " + typeof(T).Name);
            var writer = ctx.writer!;
            ensure(writer.BeginContainer(v.getFieldsCount() + 1));
            ensure(writer.WriteU32(v.CLASS_ID()));
            v.syncFields(ctx);
            ensure(writer.EndContainer());
            return v;
        }

        var read = ReadGeneric(ctx);
        return read as T ?? throw new InvalidCastException(
            "Record " + read.GetType().Name + " is not a " + typeof(T).Name);
    }

    private static IMetaStruct ReadGeneric(in MetaSyncContext ctx)
    {
        var reader = ctx.reader!;
        ensure(reader.BeginContainer());
        ensure(reader.ReadU32(out uint classId));
        var rec = ctx.factory?.Invoke(classId);
        if (rec is null)
        {
            LogError("Could not create struct: " + classId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            throw new MetaException(MetaIoError.TYPE_DONT_MATCH);
        }
        rec.reset();
        rec.syncFields(ctx);
        ensure(reader.EndContainer());
        return rec;
    }

    public static void Reset<T>(ref T v) where T : IMetaStruct, new()
    {
        v ??= new T();
        v.reset();
    }

    public static void ClearList<T>(ref List<T> list)
    {
        if (list is null)
            list = new List<T>();
        else
            list.Clear();
    }

    /// <summary>Sync of a whole record that turns every failure into a code.</summary>
    public static MetaIoError SyncSafe<T>(MetaSyncContext ctx, ref T v, MetaSyncFieldOpts opts) where T : IMetaStruct
    {
        try
        {
            Sync(ctx, ref v, opts);
            return MetaIoError.NONE;
        }
        catch (MetaException e)
        {
            LogError(e.Message + " " + e.StackTrace);
            return e.err;
        }
        catch (Exception e)
        {
            LogError(e.Message + " " + e.StackTrace);
            return MetaIoError.GENERIC;
        }
    }

    /// <summary>Writes <paramref name="src"/> into a fresh memory stream and gives a read context over it (no factory yet).</summary>
    public static MetaSyncContext PrepareForClone<T>(T src) where T : IMetaStruct
    {
        var ms = new MemoryStream();
        var reader = new MsgPackDataReader(ms);
        var writer = new MsgPackDataWriter(ms);
        Sync(MetaSyncContext.NewForWrite(writer, MetaSyncContextOpts.NONE), ref src, MetaSyncFieldOpts.NONE);
        ms.Position = 0;
        return new MetaSyncContext { is_read = true, reader = reader, writer = writer };
    }

    public static string I18NPick(string raw_val, List<string> list_val, string plural_marker, int pluralize_for_n)
    {
        if (!string.IsNullOrEmpty(raw_val))
            return L_T!(raw_val);
        return L_IsPlural!(list_val, plural_marker) ? L_Pluralize!(list_val, pluralize_for_n) : L_FromList!(list_val);
    }
}
