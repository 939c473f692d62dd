/*
 * Encodes typed values as MessagePack, picking the shortest form its Put helpers offer, and checks
 * that each array receives exactly the element count it announced. A scalar write takes space from
 * Room, advances len, calls decSpace to count the element and passes the result through Done,
 * which decides whether to flush. Arrays are written as BeginContainer with the final size, the
 * elements, then EndContainer. One reset allows one top-level value; End flushes the rest and
 * checks that the arrays were closed.
 */
using System.Buffers.Binary;
using System.Text;

namespace vantrel;

/// <summary>
/// MessagePack writer of the format as first published (raw family for strings and bytes), counting the
/// elements of every open array. Bytes are staged in a buffer and reach the stream whenever a top-level
/// value is complete, an error is reported, or the buffer fills.
/// </summary>
public sealed class MsgPackDataWriter : IDataWriter
{
    private Stream stream;
    private byte[] buf = new byte[1024];
    private int len;
    /// <summary>
    /// Elements still owed at each open level, with depth levels in use. Entry 0 is the top level
    /// rather than an array, so a fresh writer has depth 1.
    /// </summary>
    private int[] space = new int[16];
    private int depth;

    public MsgPackDataWriter(Stream stream)
    {
        this.stream = stream;
        reset(stream);
    }

    /// <summary>
    /// Staged bytes that were not flushed are dropped. Call this before each further top-level
    /// value, because space[0] allows just one.
    /// </summary>
    public void reset(Stream s)
    {
        ArgumentNullException.ThrowIfNull(s);
        stream = s;
        len = 0;
        depth = 1;
        space[0] = 1;
    }

    public MetaIoError WriteI8(sbyte v) => Done(PutSigned(v));
    public MetaIoError WriteU8(byte v) => Done(PutUnsigned(v));
    public MetaIoError WriteI16(short v) => Done(PutSigned(v));
    public MetaIoError WriteU16(ushort v) => Done(PutUnsigned(v));
    public MetaIoError WriteI32(int v) => Done(PutSigned(v));
    public MetaIoError WriteU32(uint v) => Done(PutUnsigned(v));
    public MetaIoError WriteI64(long v) => Done(PutSigned(v));
    public MetaIoError WriteU64(ulong v) => Done(PutUnsigned(v));

    public MetaIoError WriteFloat(float v)
    {
        // The span starts at the staged end, and nothing counts as written until len is advanced.
        var span = Room(5);
        span[0] = 0xca;
        BinaryPrimitives.WriteSingleBigEndian(span[1..], v);
        len += 5;
        return Done(decSpace());
    }

    public MetaIoError WriteDouble(double v)
    {
        var span = Room(9);
        span[0] = 0xcb;
        BinaryPrimitives.WriteDoubleBigEndian(span[1..], v);
        len += 9;
        return Done(decSpace());
    }

    public MetaIoError WriteBool(bool v)
    {
        Room(1)[0] = v ? (byte)0xc3 : (byte)0xc2;
        len++;
        return Done(decSpace());
    }

    public MetaIoError WriteNil()
    {
        Room(1)[0] = 0xc0;
        len++;
        return Done(decSpace());
    }

    public MetaIoError WriteString(string? v)
    {
        // Null is written as an empty string, so the two cannot be told apart when read back.
        if (string.IsNullOrEmpty(v))
        {
            PutRawHeader(0);
            return Done(decSpace());
        }
        // ASCII-only text encodes to one byte per char; otherwise count first.
        int n = v.Length <= 64 && Ascii.IsValid(v) ? v.Length : Encoding.UTF8.GetByteCount(v);
        // The header carries the length in bytes, not characters, and comes first, so the count
        // must be known before encoding.
        PutRawHeader(n);
        var span = Room(n);
        Encoding.UTF8.GetBytes(v, span);
        len += n;
        return Done(decSpace());
    }

    public MetaIoError WriteRaw(byte[]? v)
    {
        // As with strings, a null array is stored as a zero-length value.
        int n = v?.Length ?? 0;
        PutRawHeader(n);
        if (n > 0)
        {
            v.AsSpan().CopyTo(Room(n));
            len += n;
        }
        return Done(decSpace());
    }

    public MetaIoError BeginContainer(int size)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(size);
        // The array takes one place in its parent before its header is staged, so an array with no
        // room there adds no bytes.
        var err = decSpace();
        if (err != MetaIoError.NONE)
            return Done(err);
        if (depth == space.Length)
            Array.Resize(ref space, depth * 2);
        space[depth++] = size;
        var span = Room(5);
        // The header shrinks with the size: 3 gives the single byte 0x93, while 16 gives 0xdc 0x00
        // 0x10.
        if (size < 16)
        {
            span[0] = (byte)(0x90 | size);
            len += 1;
        }
        else if (size < 65536)
        {
            span[0] = 0xdc;
            BinaryPrimitives.WriteUInt16BigEndian(span[1..], (ushort)size);
            len += 3;
        }
        else
        {
            span[0] = 0xdd;
            BinaryPrimitives.WriteUInt32BigEndian(span[1..], (uint)size);
            len += 5;
        }
        return MetaIoError.NONE;
    }

    /// <summary>
    /// Needed for empty arrays too, since it alone pops the level normally. Closing an array of
    /// three after two elements returns HAS_LEFT_SPACE. Back at depth 1 the array is complete and
    /// Done flushes it.
    /// </summary>
    public MetaIoError EndContainer()
    {
        if (depth <= 1)
            return Done(MetaIoError.ARRAY_STACK_IS_EMPTY);
        int left = space[--depth];
        return Done(left != 0 ? MetaIoError.HAS_LEFT_SPACE : MetaIoError.NONE);
    }

    public MetaIoError End()
    {
        Flush();
        // Only the nesting is checked, so a writer that has not received a value also gives NONE.
        return depth == 1 ? MetaIoError.NONE : MetaIoError.ARRAY_STACK_IS_EMPTY;
    }

    /// <summary>
    /// Takes one place from the innermost level. If that level is already full it is popped as
    /// well, so after this error the depth no longer matches the caller's nesting and writing
    /// should stop until reset.
    /// </summary>
    public MetaIoError decSpace()
    {
        if (depth == 0)
            return MetaIoError.NO_SPACE_LEFT_IN_ARRAY;
        int top = space[depth - 1];
        if (top >= 1)
        {
            space[depth - 1] = top - 1;
            return MetaIoError.NONE;
        }
        depth--;
        return MetaIoError.NO_SPACE_LEFT_IN_ARRAY;
    }

    /// <summary>Moves the staged bytes into the stream.</summary>
    public void Flush()
    {
        if (len == 0)
            return;
        stream.Write(buf, 0, len);
        len = 0;
    }

    /// <summary>
    /// Inside an array, successful writes stay staged, which spares the stream many small calls. An
    /// error flushes at once, so the stream then holds what was staged up to the failure.
    /// </summary>
    private MetaIoError Done(MetaIoError err)
    {
        if (err != MetaIoError.NONE || depth <= 1)
            Flush();
        return err;
    }

    private MetaIoError PutSigned(long v)
    {
        // Ranges are tested from shortest to longest, each relying on the earlier ones having
        // failed. A value of -33 becomes 0xd0 0xdf; 200 is too large for a signed byte and becomes
        // 0xd1 0x00 0xc8.
        if (v >= 0 && v < 128)
        {
            Room(1)[0] = (byte)v;
            len++;
        }
        else if (v >= -32 && v < 0)
        {
            Room(1)[0] = (byte)(sbyte)v;
            len++;
        }
        else if (v >= sbyte.MinValue && v < 0)
        {
            var span = Room(2);
            span[0] = 0xd0;
            span[1] = (byte)(sbyte)v;
            len += 2;
        }
        else if (v >= short.MinValue && v <= short.MaxValue)
        {
            var span = Room(3);
            span[0] = 0xd1;
            BinaryPrimitives.WriteInt16BigEndian(span[1..], (short)v);
            len += 3;
        }
        else if (v >= int.MinValue && v <= int.MaxValue)
        {
            var span = Room(5);
            span[0] = 0xd2;
            BinaryPrimitives.WriteInt32BigEndian(span[1..], (int)v);
            len += 5;
        }
        else
        {
            var span = Room(9);
            span[0] = 0xd3;
            BinaryPrimitives.WriteInt64BigEndian(span[1..], v);
            len += 9;
        }
        return decSpace();
    }

    private MetaIoError PutUnsigned(ulong v)
    {
        // Unsigned values have a one-byte payload up to 255, so 200 takes two bytes here, 0xcc
        // 0xc8, against three in PutSigned.
        if (v < 128)
        {
            Room(1)[0] = (byte)v;
            len++;
        }
        else if (v < 256)
        {
            var span = Room(2);
            span[0] = 0xcc;
            span[1] = (byte)v;
            len += 2;
        }
        else if (v < 65536)
        {
            var span = Room(3);
            span[0] = 0xcd;
            BinaryPrimitives.WriteUInt16BigEndian(span[1..], (ushort)v);
            len += 3;
        }
        else if (v <= uint.MaxValue)
        {
            var span = Room(5);
            span[0] = 0xce;
            BinaryPrimitives.WriteUInt32BigEndian(span[1..], (uint)v);
            len += 5;
        }
        else
        {
            var span = Room(9);
            span[0] = 0xcf;
            BinaryPrimitives.WriteUInt64BigEndian(span[1..], v);
            len += 9;
        }
        return decSpace();
    }

    /// <summary>
    /// Does not call decSpace: header and content are one element, which the caller counts once
    /// after both are staged.
    /// </summary>
    private void PutRawHeader(int n)
    {
        var span = Room(5);
        if (n < 32)
        {
            span[0] = (byte)(0xa0 | n);
            len += 1;
        }
        else if (n < 65536)
        {
            span[0] = 0xda;
            BinaryPrimitives.WriteUInt16BigEndian(span[1..], (ushort)n);
            len += 3;
        }
        else
        {
            span[0] = 0xdb;
            BinaryPrimitives.WriteUInt32BigEndian(span[1..], (uint)n);
            len += 5;
        }
    }

    /// <summary>
    /// Returns the free tail of the buffer, at least n bytes long. Use the span before the next
    /// call, which may flush or replace the buffer.
    /// </summary>
    private Span<byte> Room(int n)
    {
        if (buf.Length - len < n)
        {
            // Flushing first empties the buffer, so a larger one can replace it without copying.
            // It also means that a big record may reach the stream in pieces before its outer
            // array is closed.
            Flush();
            if (buf.Length < n)
                buf = new byte[Math.Max(n, buf.Length * 2)];
        }
        return buf.AsSpan(len);
    }
}
