/*
 * Moves one field at a time between a record and the reader or writer held by the MetaSyncContext,
 * in the direction ctx.is_read gives. A record's syncFields makes these calls in its field order
 * and passes options for each: the mask flag turns a call into a no-op, the optional flag lets a
 * missing value pass. Other input or output errors leave through ensure as a MetaException. List
 * overloads end in SyncList, which opens a container, hands each element to the matching
 * single-value routine through a small struct, and closes the container.
 */
namespace vantrel;

// Scalar and list sync. Each scalar kind has one routine; lists share one generic loop specialised per element kind.
public static partial class Meta
{
    /// <summary>
    /// The field's declared type picks the overload and with it the reader and writer calls, so
    /// changing a field from int to long also swaps ReadI32 for ReadI64 and alters what existing
    /// data must hold.
    /// </summary>
    public static void Sync(MetaSyncContext ctx, ref string v, MetaSyncFieldOpts opts)
    {
        // A field outside the mask has no element in the data. Reading one here would consume the
        // value of the next field and shift the rest of the record.
        if ((opts & MetaSyncFieldOpts.SKIP_NOT_IN_MASK) != 0)
            return;
        if (!ctx.is_read)
        {
            ensure(ctx.writer!.WriteString(v));
            return;
        }
        // Read into a local so that v changes only on success. For a missing optional value
        // checkRead turns DATA_MISSING into NONE, ensure passes and v keeps what it had; another
        // error throws.
        var raw = ctx.reader!.ReadString(out string read);
        if (raw == MetaIoError.NONE)
            v = read;
        else
            ensure(checkRead(raw, opts));
    }

    public static void Sync(MetaSyncContext ctx, ref long v, MetaSyncFieldOpts opts)
    {
        if ((opts & MetaSyncFieldOpts.SKIP_NOT_IN_MASK) != 0)
            return;
        if (!ctx.is_read)
        {
            ensure(ctx.writer!.WriteI64(v));
            return;
        }
        var raw = ctx.reader!.ReadI64(out long read);
        if (raw == MetaIoError.NONE)
            v = read;
        else
            ensure(checkRead(raw, opts));
    }

    public static void Sync(MetaSyncContext ctx, ref int v, MetaSyncFieldOpts opts)
    {
        if ((opts & MetaSyncFieldOpts.SKIP_NOT_IN_MASK) != 0)
            return;
        if (!ctx.is_read)
        {
            ensure(ctx.writer!.WriteI32(v));
            return;
        }
        var raw = ctx.reader!.ReadI32(out int read);
        if (raw == MetaIoError.NONE)
            v = read;
        else
            ensure(checkRead(raw, opts));
    }

    /// <summary>
    /// Take a field that holds 7 when its element is missing: with SKIP_OPTIONAL it stays 7 and a
    /// warning is logged, without the flag the same input throws a MetaException carrying
    /// DATA_MISSING.
    /// </summary>
    public static void Sync(MetaSyncContext ctx, ref short v, MetaSyncFieldOpts opts)
    {
        if ((opts & MetaSyncFieldOpts.SKIP_NOT_IN_MASK) != 0)
            return;
        if (!ctx.is_read)
        {
            ensure(ctx.writer!.WriteI16(v));
            return;
        }
        var raw = ctx.reader!.ReadI16(out short read);
        if (raw == MetaIoError.NONE)
            v = read;
        else
            ensure(checkRead(raw, opts));
    }

    public static void Sync(MetaSyncContext ctx, ref sbyte v, MetaSyncFieldOpts opts)
    {
        if ((opts & MetaSyncFieldOpts.SKIP_NOT_IN_MASK) != 0)
            return;
        if (!ctx.is_read)
        {
            ensure(ctx.writer!.WriteI8(v));
            return;
        }
        var raw = ctx.reader!.ReadI8(out sbyte read);
        if (raw == MetaIoError.NONE)
            v = read;
        else
            ensure(checkRead(raw, opts));
    }

    public static void Sync(MetaSyncContext ctx, ref ulong v, MetaSyncFieldOpts opts)
    {
        if ((opts & MetaSyncFieldOpts.SKIP_NOT_IN_MASK) != 0)
            return;
        if (!ctx.is_read)
        {
            ensure(ctx.writer!.WriteU64(v));
            return;
        }
        // An out argument is assigned whatever the outcome, so its value counts only when the
        // returned code is NONE.
        var raw = ctx.reader!.ReadU64(out ulong read);
        if (raw == MetaIoError.NONE)
            v = read;
        else
            ensure(checkRead(raw, opts));
    }

    public static void Sync(MetaSyncContext ctx, ref uint v, MetaSyncFieldOpts opts)
    {
        if ((opts & MetaSyncFieldOpts.SKIP_NOT_IN_MASK) != 0)
            return;
        if (!ctx.is_read)
        {
            ensure(ctx.writer!.WriteU32(v));
            return;
        }
        var raw = ctx.reader!.ReadU32(out uint read);
        if (raw == MetaIoError.NONE)
            v = read;
        else
            ensure(checkRead(raw, opts));
    }

    public static void Sync(MetaSyncContext ctx, ref ushort v, MetaSyncFieldOpts opts)
    {
        if ((opts & MetaSyncFieldOpts.SKIP_NOT_IN_MASK) != 0)
            return;
        if (!ctx.is_read)
        {
            ensure(ctx.writer!.WriteU16(v));
            return;
        }
        var raw = ctx.reader!.ReadU16(out ushort read);
        if (raw == MetaIoError.NONE)
            v = read;
        else
            ensure(checkRead(raw, opts));
    }

    public static void Sync(MetaSyncContext ctx, ref byte v, MetaSyncFieldOpts opts)
    {
        if ((opts & MetaSyncFieldOpts.SKIP_NOT_IN_MASK) != 0)
            return;
        if (!ctx.is_read)
        {
            ensure(ctx.writer!.WriteU8(v));
            return;
        }
        var raw = ctx.reader!.ReadU8(out byte read);
        if (raw == MetaIoError.NONE)
            v = read;
        else
            ensure(checkRead(raw, opts));
    }

    public static void Sync(MetaSyncContext ctx, ref bool v, MetaSyncFieldOpts opts)
    {
        if ((opts & MetaSyncFieldOpts.SKIP_NOT_IN_MASK) != 0)
            return;
        if (!ctx.is_read)
        {
            ensure(ctx.writer!.WriteBool(v));
            return;
        }
        var raw = ctx.reader!.ReadBool(out bool read);
        if (raw == MetaIoError.NONE)
            v = read;
        else
            ensure(checkRead(raw, opts));
    }

    public static void Sync(MetaSyncContext ctx, ref float v, MetaSyncFieldOpts opts)
    {
        if ((opts & MetaSyncFieldOpts.SKIP_NOT_IN_MASK) != 0)
            return;
        if (!ctx.is_read)
        {
            ensure(ctx.writer!.WriteFloat(v));
            return;
        }
        var raw = ctx.reader!.ReadFloat(out float read);
        if (raw == MetaIoError.NONE)
            v = read;
        else
            ensure(checkRead(raw, opts));
    }

    public static void Sync(MetaSyncContext ctx, ref double v, MetaSyncFieldOpts opts)
    {
        if ((opts & MetaSyncFieldOpts.SKIP_NOT_IN_MASK) != 0)
            return;
        if (!ctx.is_read)
        {
            ensure(ctx.writer!.WriteDouble(v));
            return;
        }
        var raw = ctx.reader!.ReadDouble(out double read);
        if (raw == MetaIoError.NONE)
            v = read;
        else
            ensure(checkRead(raw, opts));
    }

    /// <summary>Byte arrays read back at their exact length, so no stale tail survives a shorter value.</summary>
    public static void Sync(MetaSyncContext ctx, ref byte[] v, MetaSyncFieldOpts opts)
    {
        if ((opts & MetaSyncFieldOpts.SKIP_NOT_IN_MASK) != 0)
            return;
        if (!ctx.is_read)
        {
            ensure(ctx.writer!.WriteRaw(v));
            return;
        }
        // Starts from null instead of v, so the reader has no old array to reuse and cannot
        // overwrite one that other code may still hold.
        byte[]? buf = null;
        var raw = ctx.reader!.ReadRaw(ref buf, out int len);
        if (raw != MetaIoError.NONE)
        {
            ensure(checkRead(raw, opts));
            return;
        }
        // The buffer may be longer than the value: 3 bytes read into an array of 8 are copied to a
        // new array of 3, while an exact fit is kept as it is.
        v = len == buf!.Length ? buf : buf.AsSpan(0, len).ToArray();
    }

    /// <summary>
    /// Lists of scalars are not cleared on a read: the elements are appended to what the list
    /// already holds. A list with 2 items that reads 3 ends with 5, so empty it first when only the
    /// new values are wanted.
    /// </summary>
    public static void Sync(MetaSyncContext ctx, ref List<string> list, MetaSyncFieldOpts opts) =>
        SyncList<string, StringElem>(ctx, ref list, opts, clearOnRead: false);

    public static void Sync(MetaSyncContext ctx, ref List<long> list, MetaSyncFieldOpts opts) =>
        SyncList<long, LongElem>(ctx, ref list, opts, clearOnRead: false);

    /// <summary>
    /// Lists of enum values come through here by way of the shared tmp_enums_list. As a read
    /// appends, items left there by an earlier field would end up in front of the new ones unless
    /// it is cleared.
    /// </summary>
    public static void Sync(MetaSyncContext ctx, ref List<int> list, MetaSyncFieldOpts opts) =>
        SyncList<int, IntElem>(ctx, ref list, opts, clearOnRead: false);

    public static void Sync(MetaSyncContext ctx, ref List<short> list, MetaSyncFieldOpts opts) =>
        SyncList<short, ShortElem>(ctx, ref list, opts, clearOnRead: false);

    public static void Sync(MetaSyncContext ctx, ref List<sbyte> list, MetaSyncFieldOpts opts) =>
        SyncList<sbyte, SbyteElem>(ctx, ref list, opts, clearOnRead: false);

    public static void Sync(MetaSyncContext ctx, ref List<ulong> list, MetaSyncFieldOpts opts) =>
        SyncList<ulong, UlongElem>(ctx, ref list, opts, clearOnRead: false);

    public static void Sync(MetaSyncContext ctx, ref List<uint> list, MetaSyncFieldOpts opts) =>
        SyncList<uint, UintElem>(ctx, ref list, opts, clearOnRead: false);

    public static void Sync(MetaSyncContext ctx, ref List<ushort> list, MetaSyncFieldOpts opts) =>
        SyncList<ushort, UshortElem>(ctx, ref list, opts, clearOnRead: false);

    /// <summary>
    /// Not interchangeable with the byte[] overload: three bytes in a list become a container of 3
    /// with three WriteU8 calls, while a byte array is a single WriteRaw.
    /// </summary>
    public static void Sync(MetaSyncContext ctx, ref List<byte> list, MetaSyncFieldOpts opts) =>
        SyncList<byte, ByteElem>(ctx, ref list, opts, clearOnRead: false);

    public static void Sync(MetaSyncContext ctx, ref List<bool> list, MetaSyncFieldOpts opts) =>
        SyncList<bool, BoolElem>(ctx, ref list, opts, clearOnRead: false);

    public static void Sync(MetaSyncContext ctx, ref List<float> list, MetaSyncFieldOpts opts) =>
        SyncList<float, FloatElem>(ctx, ref list, opts, clearOnRead: false);

    public static void Sync(MetaSyncContext ctx, ref List<double> list, MetaSyncFieldOpts opts) =>
        SyncList<double, DoubleElem>(ctx, ref list, opts, clearOnRead: false);

    /// <summary>A list of records, each a nested array.</summary>
    public static void Sync<T>(MetaSyncContext ctx, ref List<T> list, MetaSyncFieldOpts opts) where T : IMetaStruct, new() =>
        SyncList<T, RecordElem<T>>(ctx, ref list, opts, clearOnRead: true);

    /// <summary>A list of polymorphic records, each preceded by its class id.</summary>
    public static void SyncGeneric<T>(MetaSyncContext ctx, ref List<T> list, MetaSyncFieldOpts opts) where T : class, IMetaStruct =>
        SyncList<T, GenericElem<T>>(ctx, ref list, opts, clearOnRead: true);

    /// <summary>
    /// Opens the list's container and gives the number of elements to process: the caller's count
    /// on a write, the announced one on a read. True obliges the caller to handle that many
    /// elements and then call SyncEndList; false means no container was opened and size is 0.
    /// </summary>
    public static bool SyncBeginListGetSize(MetaSyncContext ctx, int count, MetaSyncFieldOpts opts, out int size)
    {
        size = 0;
        if ((opts & MetaSyncFieldOpts.SKIP_NOT_IN_MASK) != 0)
            return false;
        if (!ctx.is_read)
        {
            ensure(ctx.writer!.BeginContainer(count));
            size = count;
            return true;
        }
        var reader = ctx.reader!;
        var err = reader.BeginContainer();
        if (err != MetaIoError.NONE)
        {
            // The list has not been touched yet at this point, so a missing optional list keeps
            // its present items, even for the record lists that are cleared on a read.
            if (canSkipOptionalRead(err, opts))
            {
                LogWarn("Skipping optional array field");
                return false;
            }
            ensure(err);
        }
        ensure(reader.GetContainerSize(out size));
        return true;
    }

    public static MetaSyncFieldOpts SyncBeginList<T>(MetaSyncContext ctx, List<T> list, int size, MetaSyncFieldOpts opts)
    {
        if (ctx.is_read && size > 0)
        {
            // Never trust an announced count beyond what the input can still hold: each element takes a byte at least.
            long room = ctx.reader is MsgPackDataReader mp ? mp.BytesLeft() : 1024;
            // With 20 bytes left, an announced size of 1000000 reserves room for only 20 more
            // items. This limits the reservation alone: the loop still asks for each announced
            // element and fails when the input runs out.
            list.EnsureCapacity(list.Count + (int)Math.Min(size, room));
        }
        // The two flags describe the list as a whole. If SKIP_OPTIONAL reached the elements, a
        // missing one would be added as a default value instead of failing the read.
        return opts & ~(MetaSyncFieldOpts.SKIP_NOT_IN_MASK | MetaSyncFieldOpts.SKIP_OPTIONAL);
    }

    /// <summary>
    /// Closes what SyncBeginListGetSize opened, and may be called only after that returned true.
    /// </summary>
    public static void SyncEndList(MetaSyncContext ctx) =>
        ensure(ctx.is_read ? ctx.reader!.EndContainer() : ctx.writer!.EndContainer());

    /// <summary>
    /// The element routine is a type argument constrained to struct, so the runtime compiles the
    /// loop per value type and calls Sync without boxing or a delegate. The struct carries no
    /// state, which is why its default value will do.
    /// </summary>
    private static void SyncList<T, TElem>(MetaSyncContext ctx, ref List<T> list, MetaSyncFieldOpts opts, bool clearOnRead)
        where TElem : struct, IElemSync<T>
    {
        // A null list counts as empty and is written as a container of 0. The assignment further
        // down then also leaves an empty list in the caller's field, so even a write can change
        // null to empty.
        int count = ctx.is_read ? 0 : list?.Count ?? 0;
        if (!SyncBeginListGetSize(ctx, count, opts, out int size))
            return;
        list ??= new List<T>();
        if (ctx.is_read && clearOnRead)
            list.Clear();
        var elemOpts = SyncBeginList(ctx, list, size, opts);
        var elem = default(TElem);
        if (ctx.is_read)
        {
            for (int i = 0; i < size; i++)
            {
                // Each pass needs its own starting value; with one shared record instance, the
                // list would hold the same object size times.
                T v = elem.Fresh();
                elem.Sync(ctx, ref v, elemOpts);
                list.Add(v);
            }
        }
        else
        {
            for (int i = 0; i < size; i++)
            {
                // Sync wants a ref and an indexer cannot supply one, so the element goes through a
                // local. It is not stored back, since a write has nothing to change in the list.
                T v = list[i];
                elem.Sync(ctx, ref v, elemOpts);
            }
        }
        SyncEndList(ctx);
    }

    /// <summary>
    /// Links the shared loop to one element kind: Fresh supplies the value a read starts from, and
    /// Sync moves a single element in either direction.
    /// </summary>
    private interface IElemSync<T>
    {
        T Fresh();
        void Sync(MetaSyncContext ctx, ref T v, MetaSyncFieldOpts opts);
    }

    private struct RecordElem<T> : IElemSync<T> where T : IMetaStruct, new()
    {
        /// <summary>
        /// The record has to exist before the read, because the record routine fills it in place
        /// and throws on null.
        /// </summary>
        public T Fresh() => new();
        public void Sync(MetaSyncContext ctx, ref T v, MetaSyncFieldOpts opts) => Meta.Sync(ctx, ref v, opts);
    }

    private struct GenericElem<T> : IElemSync<T> where T : class, IMetaStruct
    {
        /// <summary>
        /// No instance can be made here, as the concrete type is known only once the class id is
        /// read; the context's factory then creates the record.
        /// </summary>
        public T Fresh() => null!;
        /// <summary>
        /// Without ref on v, this picks the single-record SyncGeneric rather than the list one. Its
        /// result must be assigned, as a read returns a new object; a write returns the same one.
        /// </summary>
        public void Sync(MetaSyncContext ctx, ref T v, MetaSyncFieldOpts opts) => v = SyncGeneric(ctx, v, MetaSyncFieldOpts.NONE);
    }

    private struct StringElem : IElemSync<string>
    {
        public string Fresh() => "";
        /// <summary>
        /// The Meta prefix is needed: inside the struct a bare Sync means this very method, which
        /// would then call itself without end. The same goes for the other wrappers that share its
        /// name.
        /// </summary>
        public void Sync(MetaSyncContext ctx, ref string v, MetaSyncFieldOpts opts) => Meta.Sync(ctx, ref v, opts);
    }

    private struct LongElem : IElemSync<long>
    {
        /// <summary>
        /// Only a placeholder: the element options no longer allow a missing value, so the read
        /// either replaces it or throws before the list gets the item.
        /// </summary>
        public long Fresh() => 0;
        public void Sync(MetaSyncContext ctx, ref long v, MetaSyncFieldOpts opts) => Meta.Sync(ctx, ref v, opts);
    }

    private struct IntElem : IElemSync<int>
    {
        public int Fresh() => 0;
        public void Sync(MetaSyncContext ctx, ref int v, MetaSyncFieldOpts opts) => Meta.Sync(ctx, ref v, opts);
    }

    private struct ShortElem : IElemSync<short>
    {
        public short Fresh() => 0;
        public void Sync(MetaSyncContext ctx, ref short v, MetaSyncFieldOpts opts) => Meta.Sync(ctx, ref v, opts);
    }

    private struct SbyteElem : IElemSync<sbyte>
    {
        public sbyte Fresh() => 0;
        public void Sync(MetaSyncContext ctx, ref sbyte v, MetaSyncFieldOpts opts) => Meta.Sync(ctx, ref v, opts);
    }

    private struct UlongElem : IElemSync<ulong>
    {
        public ulong Fresh() => 0;
        public void Sync(MetaSyncContext ctx, ref ulong v, MetaSyncFieldOpts opts) => Meta.Sync(ctx, ref v, opts);
    }

    private struct UintElem : IElemSync<uint>
    {
        public uint Fresh() => 0;
        public void Sync(MetaSyncContext ctx, ref uint v, MetaSyncFieldOpts opts) => Meta.Sync(ctx, ref v, opts);
    }

    private struct UshortElem : IElemSync<ushort>
    {
        public ushort Fresh() => 0;
        public void Sync(MetaSyncContext ctx, ref ushort v, MetaSyncFieldOpts opts) => Meta.Sync(ctx, ref v, opts);
    }

    private struct ByteElem : IElemSync<byte>
    {
        public byte Fresh() => 0;
        public void Sync(MetaSyncContext ctx, ref byte v, MetaSyncFieldOpts opts) => Meta.Sync(ctx, ref v, opts);
    }

    private struct BoolElem : IElemSync<bool>
    {
        public bool Fresh() => false;
        public void Sync(MetaSyncContext ctx, ref bool v, MetaSyncFieldOpts opts) => Meta.Sync(ctx, ref v, opts);
    }

    private struct FloatElem : IElemSync<float>
    {
        public float Fresh() => 0;
        public void Sync(MetaSyncContext ctx, ref float v, MetaSyncFieldOpts opts) => Meta.Sync(ctx, ref v, opts);
    }

    /// <summary>
    /// For a list of 1.5 and 2.5 the writer sees BeginContainer(2), two WriteDouble calls and
    /// EndContainer; a read mirrors this with two ReadDouble calls, each followed by an Add.
    /// </summary>
    private struct DoubleElem : IElemSync<double>
    {
        public double Fresh() => 0;
        public void Sync(MetaSyncContext ctx, ref double v, MetaSyncFieldOpts opts) => Meta.Sync(ctx, ref v, opts);
    }
}
