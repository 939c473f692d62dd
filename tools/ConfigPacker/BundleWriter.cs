/*
 * Turns a list of records into the finished bundle as one byte array. Write sends each record
 * through Encode, tries to shrink it with TryCompress, and fills two streams side by side, one for
 * index rows and one for payloads. The header needs the final index length and the payload
 * checksum, so it is built last and the three parts are then joined. Records keep the order of the
 * input list.
 */
using System.Buffers.Binary;
using K4os.Compression.LZ4;
using vantrel;
using Zentrova.Autogen;
using Zentrova.Config;

namespace ConfigPacker;

/// <summary>Writes records into the bundle layout: 9-byte header, MessagePack index, then the payloads.</summary>
public static class BundleWriter
{
    /// <summary>Records encoded at least this long are stored as LZ4 blocks when that makes them smaller.</summary>
    public const int LZ4_THRESHOLD = 512;

    public static byte[] Write(IReadOnlyList<ConfBase> records)
    {
        var payloads = new MemoryStream();
        var index = new MemoryStream();
        var writer = new MsgPackDataWriter(index);
        Ensure(writer.BeginContainer(records.Count));
        foreach (var record in records)
        {
            // The length test and the compression both work on the encoded bytes, so format and
            // bytes must change together.
            byte[] bytes = Encode(record);
            uint format = ConfEntry.FMT_BIN;
            if (bytes.Length >= LZ4_THRESHOLD && TryCompress(bytes, out var packed))
            {
                format = ConfEntry.FMT_LZ4;
                bytes = packed;
            }
            // The 6 must match the number of values written before EndContainer.
            Ensure(writer.BeginContainer(6));
            Ensure(writer.WriteU32(format));
            Ensure(writer.WriteU32(record.id));
            Ensure(writer.WriteU32(record.strid.ToCrc32()));
            Ensure(writer.WriteU32(record.CLASS_ID()));
            // The offset counts from the first payload byte and is taken before this payload is
            // appended. Stored payloads of 100 and 300 bytes give offsets 0 and 100, and the next
            // record gets 400.
            Ensure(writer.WriteU32((uint)payloads.Length));
            Ensure(writer.WriteI32(bytes.Length));
            Ensure(writer.EndContainer());
            payloads.Write(bytes);
        }
        Ensure(writer.EndContainer());
        Ensure(writer.End());

        var output = new MemoryStream();
        Span<byte> header = stackalloc byte[Configs.HEADER_SIZE];
        header[0] = Configs.BIN_REGULAR;
        // The version is the checksum of the payloads, so it changes exactly when the data does.
        var payloadBytes = payloads.ToArray();
        BinaryPrimitives.WriteUInt32LittleEndian(header[1..], Crc32.Compute(payloadBytes, payloadBytes.Length));
        BinaryPrimitives.WriteUInt32LittleEndian(header[5..], (uint)index.Length);
        output.Write(header);
        index.Position = 0;
        index.CopyTo(output);
        output.Write(payloadBytes);
        return output.ToArray();
    }

    public static byte[] Encode(IMetaStruct record)
    {
        var ms = new MemoryStream();
        var ctx = MetaSyncContext.NewForWrite(new MsgPackDataWriter(ms), MetaSyncContextOpts.NONE);
        Meta.Sync(ctx, ref record, MetaSyncFieldOpts.NONE);
        return ms.ToArray();
    }

    /// <summary>
    /// Puts the raw length in 4 bytes ahead of the LZ4 block, and that prefix counts as cost. For
    /// 600 raw bytes, a block of 595 is stored as 599, while 596 makes 600, saves nothing and is
    /// refused.
    /// </summary>
    private static bool TryCompress(byte[] bytes, out byte[] packed)
    {
        var target = new byte[4 + LZ4Codec.MaximumOutputSize(bytes.Length)];
        int n = LZ4Codec.Encode(bytes, target.AsSpan(4), LZ4Level.L09_HC);
        if (n <= 0 || n + 4 >= bytes.Length)
        {
            packed = bytes;
            return false;
        }
        BinaryPrimitives.WriteUInt32LittleEndian(target, (uint)bytes.Length);
        packed = target.AsSpan(0, n + 4).ToArray();
        return true;
    }

    private static void Ensure(MetaIoError err)
    {
        if (err != MetaIoError.NONE)
            throw new InvalidOperationException("Index write failed: " + err);
    }
}
