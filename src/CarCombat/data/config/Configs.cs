/*
 * Keeps the bundle's index in memory and answers lookups by id or alias. Load checks a 9-byte
 * header, then walks a MsgPack index and calls Add for each entry, which appends it to a list and
 * records its position under its id and any alias hash. Typed requests find the entry that way and
 * pass it to ResolveEntry, which needs the source stream still open. Get throws where Find returns
 * null. Release, or a mark followed by PurgeMarkedToRelease, drops a decoded record while its
 * index entry stays.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using vantrel;
using Zentrova.Lz4;
using FrameworkLog = Zentrova.Logs.Log;
using AssertError = Zentrova.Asserts.Error;

namespace Zentrova.Config;

/// <summary>
/// The configuration store over the packed bundle. Loading reads only the index; each record is decoded on its
/// first request and then shared. Records are read-only: a caller that must change a list copies it.
/// Decoding reuses one decoder, three streams and one reader, so it serves one request at a time.
/// </summary>
public partial class Configs
{
    public const byte BIN_REGULAR = 1;
    public const int HEADER_SIZE = 9;
    /// <summary>
    /// Equals 0x20000000, above the largest value ID can give (0x0FFFFFFF), so generated ids and
    /// alias ids cannot meet.
    /// </summary>
    public const uint MIN_GEN_ID = 536870912;

    private static uint last_gen_id = MIN_GEN_ID;

    /// <summary>Folder that file-reference entries resolve in; a path that leaves it is refused.</summary>
    public static string ContentRoot = Engine.Resources.Root;

    private Stream? source;
    private readonly Lz4DecoderStream lz_decoder = new();
    private readonly MemoryStream lz_stream = new();
    private readonly MemoryStream lz_dst_stream = new();
    private readonly MemoryStream entry_stream = new();
    private MsgPackDataReader entry_msgp_reader;
    /// <summary>
    /// Maps an id to a position in data, so entries must keep their places: removing one would
    /// shift every later position.
    /// </summary>
    private readonly Dictionary<uint, int> ids = new();
    private readonly Dictionary<uint, int> strids = new();
    private readonly List<ConfEntry> data = new();
    private int resolved;
    public bool strict_loading_verification = true;
    public int stats_lz4;
    public int stats_bin;
    private readonly MetaFactory factory;
    private readonly Func<uint, Type?> class_id2type;

    public Configs(MetaFactory factory, Func<uint, Type?> class_id2type)
    {
        AssertError.Assert(factory != null, "MetaStruct factory cannot be null!");
        AssertError.Assert(class_id2type != null, "class_id2type function cannot be null!");
        this.factory = factory!;
        this.class_id2type = class_id2type!;
        entry_msgp_reader = new MsgPackDataReader(entry_stream);
    }

    public int Count => data.Count;

    public int Resolved => resolved;

    public ConfEntry this[int i] => data[i];

    public static uint ID(string alias)
    {
        var bytes = Encoding.ASCII.GetBytes(alias[1..] + ".conf.js");
        return Crc32.Compute(bytes, bytes.Length) & 0x0FFFFFFF;
    }

    public static uint GenId() => last_gen_id++;

    public void Clear()
    {
        // The stream belongs to this store once loaded, so clearing closes it; records already
        // handed to callers are not touched.
        source?.Dispose();
        source = null;
        ids.Clear();
        strids.Clear();
        data.Clear();
        resolved = 0;
    }

    /// <summary>
    /// Takes ownership of src, which must be seekable and stay open, since payloads are read later
    /// on demand. A bad header or index gives false, or throws in strict mode.
    /// </summary>
    public bool Load(Stream src)
    {
        ArgumentNullException.ThrowIfNull(src);
        // Loading the stream already held again must not close it under ourselves.
        if (source != null && !ReferenceEquals(source, src))
            source.Dispose();
        source = src;
        source.Position = 0;
        entry_msgp_reader = new MsgPackDataReader(entry_stream);

        Span<byte> header = stackalloc byte[HEADER_SIZE];
        byte format;
        uint version, headerSize;
        try
        {
            source.ReadExactly(header);
            // One format byte, a 4-byte version and a 4-byte index size, the numbers low byte
            // first: 1 + 4 + 4 = 9. The version is only logged.
            format = header[0];
            version = BinaryPrimitives.ReadUInt32LittleEndian(header[1..]);
            headerSize = BinaryPrimitives.ReadUInt32LittleEndian(header[5..]);
        }
        catch (Exception e)
        {
            return Check(false, "Header read error: " + e.Message);
        }
        FrameworkLog.Info("Configs format: " + format + ", version: " + version + ", header size:" + headerSize);
        if (!Check(format == BIN_REGULAR, "Unknown format"))
            return false;

        var reader = new MsgPackDataReader(source);
        // Names the value being read, so the catch below can report it when the reader throws
        // instead of returning an error code.
        string step = "";
        try
        {
            if (!Check(reader.BeginContainer() == MetaIoError.NONE, ""))
                return false;
            if (!Check(reader.GetContainerSize(out int count) == MetaIoError.NONE, ""))
                return false;
            FrameworkLog.Info("Loading configs: " + count);
            // Offsets count from the end of the index: with a header size of 100 and an offset of
            // 20, the payload starts at 9 + 100 + 20 = 129. The cast to long keeps the sum from
            // overflowing.
            long payloadBase = HEADER_SIZE + (long)headerSize;
            for (int i = 0; i < count; i++)
            {
                step = "bad array";
                if (!Check(reader.BeginContainer() == MetaIoError.NONE, step))
                    return false;
                step = "bad format";
                if (!Check(reader.ReadU32(out uint entryFormat) == MetaIoError.NONE, step))
                    return false;
                if (!Check(entryFormat <= ConfEntry.FMT_LZ4_REF, "Unknown format: " + entryFormat))
                    return false;
                if (entryFormat == ConfEntry.FMT_LZ4 || entryFormat == ConfEntry.FMT_LZ4_REF)
                    stats_lz4++;
                else
                    stats_bin++;
                step = "bad id";
                if (!Check(reader.ReadU32(out uint id) == MetaIoError.NONE, step))
                    return false;
                // Zero is refused, so a lookup of id 0 never finds a loaded entry.
                if (!Check(id != 0, "0 id"))
                    return false;
                step = "bad strid";
                if (!Check(reader.ReadU32(out uint strid) == MetaIoError.NONE, step))
                    return false;
                step = "bad classid";
                if (!Check(reader.ReadU32(out uint classId) == MetaIoError.NONE, step))
                    return false;
                step = "bad offset";
                if (!Check(reader.ReadU32(out uint offset) == MetaIoError.NONE, step))
                    return false;
                step = "bad size";
                if (!Check(reader.ReadI32(out int size) == MetaIoError.NONE, step))
                    return false;
                if (!Check(size != 0, "0 size for " + id))
                    return false;
                if (!Check(size > 0, step))
                    return false;

                var entry = new ConfEntry(class_id2type)
                {
                    format = entryFormat,
                    id = id,
                    class_id = classId,
                    stream_pos = payloadBase + offset,
                    stream_size = size,
                    status = ConfEntry.ST_UNRESOLVED,
                };
                int added = Add(id, entry, strid);
                if (!Check(added == 0, "Duplicate id: " + id + "(" + strid + ") " + added))
                    return false;
                step = "";
                if (!Check(reader.EndContainer() == MetaIoError.NONE, step))
                    return false;
            }
        }
        catch (MsgPackFormatException)
        {
            // A malformed value in the index fails the step it interrupted.
            return Check(false, step);
        }
        FrameworkLog.Info("Loading configs done");
        return true;
    }

    private bool Check(bool condition, string message)
    {
        if (condition)
            return true;
        if (strict_loading_verification)
            throw new Exception(message);
        FrameworkLog.Warn("Loading failed! " + message);
        return false;
    }

    /// <summary>
    /// Returns 0 when added, 1 when the id is taken and 2 when a non-zero alias hash is taken. Both
    /// tests come before any change, so a refused entry leaves the store as it was.
    /// </summary>
    public int Add(uint id, ConfEntry entry, uint strid)
    {
        if (ids.ContainsKey(id))
            return 1;
        if (strid != 0 && strids.ContainsKey(strid))
            return 2;
        data.Add(entry);
        ids[id] = data.Count - 1;
        if (strid != 0)
            strids[strid] = data.Count - 1;
        return 0;
    }

    public bool Replace(uint id, ConfEntry entry)
    {
        if (!ids.TryGetValue(id, out int index))
            return false;
        // Only the list slot changes, so the new entry is also found through the old one's alias.
        data[index] = entry;
        return true;
    }

    /// <summary>
    /// Hashes the whole alias, unlike ID, which drops the first character; the strid in the index
    /// must come from this same hash.
    /// </summary>
    public ConfEntry? FindEntry(string alias) =>
        strids.TryGetValue(alias.ToCrc32(), out int index) ? data[index] : null;

    public ConfEntry? FindEntry(uint id) =>
        ids.TryGetValue(id, out int index) ? data[index] : null;

    public bool EntryExists(uint id) => ids.ContainsKey(id);

    /// <summary>
    /// Decides from the class id alone, without decoding; with exact matching off, a subclass or
    /// implementer of T also counts.
    /// </summary>
    public bool EntryExists<T>(uint id, bool exact_type_matching)
    {
        var type = TypeOf(id);
        if (type is null)
            return false;
        return exact_type_matching ? type == typeof(T) : typeof(T).IsAssignableFrom(type);
    }

    public Type? TypeOf(uint id) => FindEntry(id)?.class_type;

    public uint ValidID(string alias) =>
        FindEntry(alias)?.id ?? throw new Exception(string.Format(CultureInfo.InvariantCulture, "Invalid config: {0}", alias));

    /// <summary>
    /// Also throws when the record exists but is not a T, since the cast in FindByStrID then gives
    /// null.
    /// </summary>
    public T Get<T>(string alias) where T : class =>
        FindByStrID<T>(alias) ?? throw new Exception(string.Format(CultureInfo.InvariantCulture, "Invalid config: {0}", alias));

    public T Get<T>(uint id) where T : class =>
        FindByID<T>(id) ?? throw new Exception(string.Format(CultureInfo.InvariantCulture, "Invalid config: {0}", id));

    public T? Find<T>(string alias) where T : class => FindByStrID<T>(alias);

    public T? Find<T>(uint id) where T : class => FindByID<T>(id);

    public T? FindByStrID<T>(string alias) where T : class
    {
        var entry = FindEntry(alias);
        return entry is null ? null : ResolveEntry(entry) as T;
    }

    public T? FindByID<T>(uint id) where T : class
    {
        var entry = FindEntry(id);
        return entry is null ? null : ResolveEntry(entry) as T;
    }

    public BaseMetaStruct? At(int i) => ResolveEntry(data[i]);

    /// <summary>
    /// Passes entries as they stand, without decoding. The index loop allows the action to add
    /// entries, which are then visited in the same walk.
    /// </summary>
    public void Foreach(Action<ConfEntry> action)
    {
        for (int i = 0; i < data.Count; i++)
            action(data[i]);
    }

    public void Foreach<T>(Action<T> action) where T : class
    {
        for (int i = 0; i < data.Count; i++)
        {
            var type = data[i].class_type;
            // Filters by class id before resolving, so entries of other types are not decoded by
            // this walk.
            if (type is null || !typeof(T).IsAssignableFrom(type))
                continue;
            if (ResolveEntry(data[i]) is T rec)
                action(rec);
        }
    }

    public void Foreach<T>(Func<T, bool> predicate) where T : class
    {
        for (int i = 0; i < data.Count; i++)
        {
            var type = data[i].class_type;
            if (type is null || !typeof(T).IsAssignableFrom(type))
                continue;
            if (ResolveEntry(data[i]) is T rec && !predicate(rec))
                return;
        }
    }

    public Dictionary<uint, Type?> GetList()
    {
        var list = new Dictionary<uint, Type?>(data.Count);
        for (int i = 0; i < data.Count; i++)
            list[data[i].id] = data[i].class_type;
        return list;
    }

    /// <summary>
    /// Drops only the store's reference: holders keep their object, and the next request decodes a
    /// new one. Nothing happens for an unknown or undecoded entry.
    /// </summary>
    public void Release(uint id, BaseMetaStruct? record)
    {
        var entry = FindEntry(id);
        if (record is null || entry?.record is null)
            return;
        entry.record = null;
        entry.status = ConfEntry.ST_UNRESOLVED;
        resolved--;
    }

    /// <summary>
    /// Defers the release: the record is still served until PurgeMarkedToRelease runs. Only an
    /// entry that holds a record can be marked.
    /// </summary>
    public void MarkReleased(uint id, BaseMetaStruct? record)
    {
        var entry = FindEntry(id);
        if (record is null || entry?.record is null)
            return;
        entry.status = ConfEntry.ST_MARK_RELEASED;
    }

    public void PurgeMarkedToRelease()
    {
        for (int i = 0; i < data.Count; i++)
        {
            var entry = data[i];
            // Release sets the status back to unresolved, so a second purge does not touch the
            // entry again.
            if (entry.status == ConfEntry.ST_MARK_RELEASED)
                Release(entry.id, entry.record);
        }
    }
}
