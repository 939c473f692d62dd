/*
 * Assembles a bundle in memory: a nine-byte header, a MsgPack index, then the payloads end to end.
 * Entry stores a payload with an index element pointing at it, RawEntry adds an index element of
 * any shape, and Build writes them in the order added. Index writes wait as callbacks until Build
 * and nothing is validated, so malformed bundles come out as asked.
 */
using System.Buffers.Binary;
using vantrel;

namespace CarCombat.Tests.Data;

/// <summary>Builds bundles by hand, including malformed ones: each entry is a list of index elements and a payload.</summary>
internal sealed class BundleBuilder
{
    private readonly List<(Action<MsgPackDataWriter> index, int count)> entries = new();
    private readonly MemoryStream payloads = new();
    public byte Format = 1;

    public BundleBuilder Entry(uint format, uint id, uint strid, uint classId, byte[] payload, int? size = null, int extra = 0)
    {
        // Taken before the write and counted from the start of the payload block: after a first
        // payload of 10 bytes, the second gets offset 10.
        uint offset = (uint)payloads.Length;
        payloads.Write(payload);
        // An explicit size lets the index disagree with the bytes really written.
        int sz = size ?? payload.Length;
        // The count must match what the callback writes: six fixed values plus the extras, so
        // extra 3 announces 9.
        entries.Add((w =>
        {
            w.WriteU32(format);
            w.WriteU32(id);
            w.WriteU32(strid);
            w.WriteU32(classId);
            w.WriteU32(offset);
            w.WriteI32(sz);
            for (int i = 0; i < extra; i++)
                w.WriteI32(i);
        }, 6 + extra));
        return this;
    }

    public BundleBuilder RawEntry(Action<MsgPackDataWriter> index, int count)
    {
        entries.Add((index, count));
        return this;
    }

    public byte[] Build()
    {
        var index = new MemoryStream();
        var w = new MsgPackDataWriter(index);
        w.BeginContainer(entries.Count);
        foreach (var (write, count) in entries)
        {
            // A negative count writes the index element bare, not as an array.
            if (count >= 0)
                w.BeginContainer(count);
            write(w);
            if (count >= 0)
                w.EndContainer();
        }
        w.EndContainer();
        var output = new MemoryStream();
        // One format byte and two little-endian 32-bit values, at offsets 1 and 5, make nine
        // bytes.
        var header = new byte[9];
        header[0] = Format;
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(1), 3);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(5), (uint)index.Length);
        output.Write(header);
        output.Write(index.ToArray());
        output.Write(payloads.ToArray());
        return output.ToArray();
    }
}
