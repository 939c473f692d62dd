/*
 * Turns an index entry into a decoded record. ResolveEntry asks TryGetRecordBytes for the entry's
 * bytes, which come straight from the bundle, out of an LZ4 block or from a file the payload
 * names, then fills a factory-made record through Meta.Sync. Read failures go to ReadFailed, which
 * throws in strict mode and otherwise logs and yields null; KeepResolved stores the outcome on the
 * entry. The byte array passed between these steps may be a reused buffer, so it must be decoded
 * before the next request.
 */
using System.Buffers.Binary;
using System.Text;
using vantrel;
using FrameworkLog = Zentrova.Logs.Log;
using AssertError = Zentrova.Asserts.Error;

namespace Zentrova.Config;

public partial class Configs
{
    private const int LZ4_CHUNK = 8192;

    /// <summary>Decodes an entry on its first request and keeps the record.</summary>
    private BaseMetaStruct? ResolveEntry(ConfEntry entry)
    {
        // Tests the record, not the status, so an entry marked for release still returns its kept
        // record until it is purged.
        if (entry.record != null)
            return entry.record;

        if (!TryGetRecordBytes(entry, out byte[] bytes, out int length, out Exception? failure))
            return KeepResolved(entry, ReadFailed(entry, failure));

        entry_stream.SetData(bytes, 0, length);
        // The reader is kept between entries and would otherwise go on from where the last record
        // ended.
        entry_msgp_reader.setPos(0);

        // The record object is made from the class id in the index before anything is decoded;
        // getting none for that id throws even when strict mode is off.
        var rec = factory(entry.class_id);
        if (rec is null)
            throw new Exception();
        try
        {
            var ctx = MetaSyncContext.NewForRead(factory, entry_msgp_reader, MetaSyncContextOpts.NONE);
            Meta.Sync(ctx, ref rec, MetaSyncFieldOpts.NONE);
        }
        catch (Exception e)
        {
            return KeepResolved(entry, ReadFailed(entry, e));
        }
        // Entries hold only BaseMetaStruct classes, so a class id that maps to a struct such as
        // DataItem ends here.
        if (rec is not BaseMetaStruct record)
            throw new Exception("Config(" + entry.id + ") invalid cast");
        return KeepResolved(entry, record);
    }

    private BaseMetaStruct? KeepResolved(ConfEntry entry, BaseMetaStruct? record)
    {
        entry.record = record;
        entry.status = ConfEntry.ST_RESOLVED;
        resolved++;
        return record;
    }

    private BaseMetaStruct? ReadFailed(ConfEntry entry, Exception? inner)
    {
        string message = "Config(" + entry.id + ") read error";
        if (strict_loading_verification)
            throw new Exception(message, inner);
        // Which entry, and why: the reader's code where it has one, else the kind of failure.
        string code = inner switch
        {
            vantrel.MetaException meta => meta.err.ToString(),
            null => "unknown",
            _ => inner.GetType().Name,
        };
        FrameworkLog.Error(message + " (" + code + "): " + (inner?.Message ?? "no details"));
        return null;
    }

    /// <summary>The record's bytes by entry format; false (with the cause) when the payload cannot give them.</summary>
    private bool TryGetRecordBytes(ConfEntry entry, out byte[] bytes, out int length, out Exception? failure)
    {
        bytes = Array.Empty<byte>();
        length = 0;
        failure = null;
        if (entry.format == ConfEntry.FMT_LZ4_REF || entry.format > ConfEntry.FMT_LZ4_REF)
            AssertError.Assert(false, "Unknown entry format: " + entry.format);

        // The payload must lie wholly inside the bundle: a short read would decode stale bytes.
        var src = source;
        int size = entry.stream_size;
        // The subtraction avoids a sum that could overflow: in a 1000-byte bundle a 200-byte
        // payload may start at 800 at the latest.
        if (src is null || size <= 0 || entry.stream_pos < 0 || entry.stream_pos > src.Length - size)
        {
            failure = new InvalidDataException("Payload outside the bundle");
            return false;
        }
        var payload = TempBuffer.Get(size);
        src.Position = entry.stream_pos;
        src.ReadExactly(payload, 0, size);

        switch (entry.format)
        {
            case ConfEntry.FMT_BIN:
                bytes = payload;
                length = size;
                return true;
            case ConfEntry.FMT_LZ4:
                return TryDecodeLz4(payload, size, out bytes, out length, out failure);
            default:
                return TryReadFileRef(payload, size, out bytes, out length, out failure);
        }
    }

    private bool TryDecodeLz4(byte[] payload, int size, out byte[] bytes, out int length, out Exception? failure)
    {
        bytes = Array.Empty<byte>();
        length = 0;
        failure = null;
        if (size < 4)
        {
            failure = new InvalidDataException("LZ4 payload shorter than its length prefix");
            return false;
        }
        // The first 4 bytes give the decoded length, low byte first, and the rest is LZ4 data: a
        // size of 104 means 100 packed bytes.
        uint announced = BinaryPrimitives.ReadUInt32LittleEndian(payload);
        lz_stream.SetData(payload, 4, size - 4);
        lz_decoder.Reset(lz_stream, long.MaxValue);
        lz_dst_stream.SetLength(0);

        // Decode in chunks rather than trusting the announced length with one allocation.
        var chunk = TempBuffer.Get(LZ4_CHUNK);
        long total = 0;
        int got;
        while ((got = lz_decoder.Read(chunk, 0, LZ4_CHUNK)) > 0)
        {
            total += got;
            // Checked before the write, so the output never grows past the announced length: with
            // 10000 announced and 8192 written, a further 1809 bytes fail.
            if (total > announced)
            {
                failure = new InvalidDataException("LZ4 payload decodes beyond its announced length");
                return false;
            }
            lz_dst_stream.Write(chunk, 0, got);
        }
        // GetBuffer hands out the stream's own array without copying; it can be longer than the
        // data, so length must go with it, and the next decode overwrites it.
        bytes = lz_dst_stream.GetBuffer();
        length = (int)lz_dst_stream.Position;
        return true;
    }

    private static bool TryReadFileRef(byte[] payload, int size, out byte[] bytes, out int length, out Exception? failure)
    {
        bytes = Array.Empty<byte>();
        length = 0;
        failure = null;
        string path = Encoding.UTF8.GetString(payload, 0, size);
        string? full = ResolveInsideContentRoot(path);
        if (full is null)
        {
            failure = new InvalidDataException("File reference outside the content root: " + path);
            return false;
        }
        try
        {
            bytes = File.ReadAllBytes(full);
            length = bytes.Length;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e;
            return false;
        }
    }

    /// <summary>The full path of a relative reference inside <see cref="ContentRoot"/>, or none when it would leave it.</summary>
    public static string? ResolveInsideContentRoot(string path)
    {
        if (path.Length == 0 || path.IndexOf('\0') >= 0 || Path.IsPathRooted(path))
            return null;
        // Both separators are split on every platform, and a ".." part is refused even where the
        // path would end up inside, as in a/../b.
        foreach (var part in path.Split('/', '\\'))
        {
            if (part == "..")
                return null;
        }
        string root = Path.GetFullPath(ContentRoot);
        string full = Path.GetFullPath(Path.Combine(root, path));
        // The trailing separator stops a sibling folder from matching by prefix: for root
        // /data/res, the path /data/res2/x does not start with /data/res/.
        string rootWithSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSep, StringComparison.Ordinal) ? full : null;
    }
}
