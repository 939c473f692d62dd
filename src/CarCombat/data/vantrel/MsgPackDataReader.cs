/*
 * Decodes MessagePack bytes into typed values, returning MetaIoError codes for ordinary failures
 * and throwing on malformed bytes. A typed read calls Next, which checks the open array and has
 * ReadHeader decode one header into shared fields; the read converts those fields and ends in
 * Accept, which counts the element, or Mismatch, which does not. The fields describe only the
 * latest header, so they must be used before another read. An array is read as BeginContainer, its
 * elements, then EndContainer, which counts it in its parent. Fill reads ahead into buf, so the
 * stream's own position may be past the reader's.
 */
using System.Buffers.Binary;
using System.Text;

namespace vantrel;

/// <summary>
/// MessagePack reader of the format as first published. It tracks the open arrays so that a read past the
/// end of a record's array reports missing data, skips unread trailing elements, and converts between
/// integer widths. Input is pulled through a small buffer; lengths are checked against the bytes left.
/// </summary>
public sealed class MsgPackDataReader : IDataReader
{
    /// <summary>
    /// Progress through one open array. For three elements max is 2 and curr runs 0, 1, 2; after
    /// the third read curr is 3, max - curr is -1 and the array is used up. An empty array starts
    /// at -1, so its first read already reports missing data.
    /// </summary>
    public struct ContainerPosition
    {
        public int max;
        public int curr;

        public ContainerPosition(int len)
        {
            max = len - 1;
            curr = 0;
        }
    }

    /// <summary>
    /// Names the encoding of the last header, not just its kind, because the conversions depend on
    /// width and sign. Each read tests the family first, as it decides which of sval, uval, dval
    /// and length is current.
    /// </summary>
    public enum Family : byte
    {
        PositiveFixNum, NegativeFixNum, Nil, False, True, Float, Double,
        UInt8, UInt16, UInt32, UInt64, Int8, Int16, Int32, Int64,
        FixRaw, Raw16, Raw32, FixArray, Array16, Array32, FixMap, Map16, Map32,
    }

    private const int BufSize = 4096;

    private Stream stream;
    private readonly byte[] buf = new byte[BufSize];
    /// <summary>
    /// Unread bytes are buf[pos..end]; pos equal to end means the buffer is empty.
    /// </summary>
    private int pos;
    private int end;

    /// <summary>
    /// Only the first depth entries are live, so dropping depth to zero is enough to forget the
    /// open arrays.
    /// </summary>
    private ContainerPosition[] stack = new ContainerPosition[16];
    private int depth;

    // The last value header read.
    private Family fam;
    private bool hasHeader;
    /// <summary>
    /// A header sets only the field its family uses and leaves the others stale. The exception is
    /// PositiveFixNum, which sets both sval and uval because it counts as signed and as unsigned.
    /// </summary>
    private long sval;
    private ulong uval;
    private double dval;
    /// <summary>
    /// Counts bytes for a raw value, elements for an array and key-value pairs for a map.
    /// </summary>
    private int length;

    public MsgPackDataReader(Stream stream)
    {
        this.stream = stream;
        reset(stream);
    }

    /// <summary>
    /// Drops buffered bytes and open arrays along with the old stream, so a reader can be reused
    /// for unrelated input.
    /// </summary>
    public void reset(Stream s)
    {
        ArgumentNullException.ThrowIfNull(s);
        stream = s;
        pos = end = 0;
        depth = 0;
        hasHeader = false;
    }

    /// <summary>
    /// Needs a seekable stream. The read-ahead bytes belong to the old position and must go, and
    /// the open arrays are forgotten, so reading resumes at top level.
    /// </summary>
    public void setPos(long p)
    {
        stream.Position = p;
        pos = end = 0;
        depth = 0;
        hasHeader = false;
    }

    /// <summary>
    /// Bytes known to be left: those buffered and, for a seekable stream, the rest of it. A stream of unknown
    /// length counts only what is buffered, so no announced count can reserve more than the input has shown.
    /// </summary>
    public long BytesLeft() => end - pos + (stream.CanSeek ? Math.Max(0, stream.Length - stream.Position) : 0);

    /// <summary>
    /// One less than the number of elements remaining: 0 means one is left and a negative value
    /// means none. At top level it is a constant 0, so reads outside an array are limited only by
    /// the stream.
    /// </summary>
    public int ContainerEntriesLeft() => depth == 0 ? 0 : stack[depth - 1].max - stack[depth - 1].curr;

    public bool ContainerPositionValid() => ContainerEntriesLeft() >= 0;

    /// <summary>
    /// Counts one finished element of the innermost open array; at top level there is nothing to
    /// count.
    /// </summary>
    private void MoveNext()
    {
        if (depth > 0)
            stack[depth - 1].curr++;
    }

    private static bool IsSigned32(Family f) => f is Family.PositiveFixNum or Family.NegativeFixNum or Family.Int8 or Family.Int16 or Family.Int32;

    private static bool IsUnsigned32(Family f) => f is Family.PositiveFixNum or Family.UInt8 or Family.UInt16 or Family.UInt32;

    private static bool IsRaw(Family f) => f is Family.FixRaw or Family.Raw16 or Family.Raw32;

    private static bool IsArray(Family f) => f is Family.FixArray or Family.Array16 or Family.Array32;

    /// <summary>Steps (1) and (2) of every read: the open array must have an element left, and the stream a value.</summary>
    private MetaIoError Next()
    {
        // Checked before the stream is touched, so running out of elements consumes nothing and
        // the bytes after the array stay intact.
        if (ContainerEntriesLeft() < 0)
            return MetaIoError.DATA_MISSING;
        return ReadHeader() ? MetaIoError.NONE : MetaIoError.FAIL_READ;
    }

    /// <summary>
    /// The header has been consumed by now and the element is not counted, so the same value cannot
    /// be retried as another type.
    /// </summary>
    private MetaIoError Mismatch()
    {
        Meta.LogWarn("Got type: " + fam.ToString());
        return MetaIoError.TYPE_DONT_MATCH;
    }

    private MetaIoError Accept()
    {
        MoveNext();
        return MetaIoError.NONE;
    }

    /// <summary>
    /// Accepts families of up to 32 bits and rejects Int64 and UInt64. When the stored sign differs
    /// from the wanted one, the 32-bit pattern is reinterpreted: a stored -1 read as unsigned gives
    /// 4294967295, and a stored UInt32 of 4294967295 read as signed gives -1. The unsigned test
    /// comes first for unsigned reads so that such large values are kept as they are.
    /// </summary>
    private bool TryInt32(out long signedValue, bool unsignedFirst)
    {
        if (unsignedFirst && IsUnsigned32(fam))
        {
            signedValue = (long)uval;
            return true;
        }
        if (IsSigned32(fam))
        {
            signedValue = unsignedFirst ? (uint)(int)sval : sval;
            return true;
        }
        if (IsUnsigned32(fam))
        {
            signedValue = (int)(uint)uval;
            return true;
        }
        signedValue = 0;
        return false;
    }

    public MetaIoError ReadI8(out sbyte v)
    {
        var err = ReadInt32Family(out long x, unsignedFirst: false);
        // Narrowing keeps the low 8 bits without reporting an error: a stored 300 (0x12C) comes
        // back as 44 (0x2C).
        v = (sbyte)x;
        return err;
    }

    public MetaIoError ReadI16(out short v)
    {
        var err = ReadInt32Family(out long x, unsignedFirst: false);
        v = (short)x;
        return err;
    }

    public MetaIoError ReadI32(out int v)
    {
        var err = ReadInt32Family(out long x, unsignedFirst: false);
        v = (int)x;
        return err;
    }

    public MetaIoError ReadU8(out byte v)
    {
        var err = ReadInt32Family(out long x, unsignedFirst: true);
        // A stored -1 arrives here as 4294967295 and leaves as 255, so a signed byte and its
        // unsigned twin share the same bits.
        v = (byte)x;
        return err;
    }

    public MetaIoError ReadU16(out ushort v)
    {
        var err = ReadInt32Family(out long x, unsignedFirst: true);
        v = (ushort)x;
        return err;
    }

    public MetaIoError ReadU32(out uint v)
    {
        var err = ReadInt32Family(out long x, unsignedFirst: true);
        v = (uint)x;
        return err;
    }

    /// <summary>
    /// Shared by the six reads of up to 32 bits, which then cast x to their own width. On failure x
    /// is 0, so their out value is 0 too.
    /// </summary>
    private MetaIoError ReadInt32Family(out long x, bool unsignedFirst)
    {
        x = 0;
        var err = Next();
        if (err != MetaIoError.NONE)
            return err;
        return TryInt32(out x, unsignedFirst) ? Accept() : Mismatch();
    }

    public MetaIoError ReadI64(out long v)
    {
        v = 0;
        var err = Next();
        if (err != MetaIoError.NONE)
            return err;
        // Takes integers of every width. A UInt64 above long.MaxValue wraps to a negative number.
        if (IsSigned32(fam) || fam == Family.Int64)
            v = sval;
        else if (IsUnsigned32(fam) || fam == Family.UInt64)
            v = (long)uval;
        else
            return Mismatch();
        return Accept();
    }

    public MetaIoError ReadU64(out ulong v)
    {
        v = 0;
        var err = Next();
        if (err != MetaIoError.NONE)
            return err;
        // Unsigned families are tried first; a negative stored value wraps, so -1 becomes
        // 18446744073709551615.
        if (IsUnsigned32(fam) || fam == Family.UInt64)
            v = uval;
        else if (IsSigned32(fam) || fam == Family.Int64)
            v = (ulong)sval;
        else
            return Mismatch();
        return Accept();
    }

    public MetaIoError ReadBool(out bool v)
    {
        v = false;
        var err = Next();
        if (err != MetaIoError.NONE)
            return err;
        // Besides the two boolean bytes, an integer of up to 32 bits is accepted, with nonzero
        // meaning true.
        if (fam == Family.True)
            v = true;
        else if (fam == Family.False)
            v = false;
        else if (TryInt32(out long x, unsignedFirst: false))
            v = x != 0;
        else
            return Mismatch();
        return Accept();
    }

    public MetaIoError ReadFloat(out float v)
    {
        v = 0;
        var err = Next();
        if (err != MetaIoError.NONE)
            return err;
        // A stored double is rounded to float precision. Unlike ReadDouble, this read refuses
        // 64-bit integers.
        if (fam is Family.Float or Family.Double)
            v = (float)dval;
        else if (IsSigned32(fam))
            v = sval;
        else if (IsUnsigned32(fam))
            v = uval;
        else
            return Mismatch();
        return Accept();
    }

    public MetaIoError ReadDouble(out double v)
    {
        v = 0;
        var err = Next();
        if (err != MetaIoError.NONE)
            return err;
        if (fam is Family.Float or Family.Double)
            v = dval;
        else if (IsSigned32(fam) || fam == Family.Int64)
            v = sval;
        else if (IsUnsigned32(fam) || fam == Family.UInt64)
            v = uval;
        else
            return Mismatch();
        return Accept();
    }

    public MetaIoError ReadString(out string v)
    {
        v = string.Empty;
        var err = Next();
        if (err != MetaIoError.NONE)
            return err;
        if (!IsRaw(fam))
            return Mismatch();
        int n = length;
        if (n > 0)
        {
            // Text that fits the buffer is decoded in place, since Need gathers its bytes into one
            // contiguous run. Longer text goes through a separate array. A length of 0 skips both
            // and leaves the empty string.
            if (n <= BufSize)
            {
                Need(n);
                v = Encoding.UTF8.GetString(buf, pos, n);
                pos += n;
            }
            else
            {
                v = Encoding.UTF8.GetString(ReadNew(n));
            }
        }
        return Accept();
    }

    /// <summary>
    /// Reuses the caller's array when it is large enough, so bytes beyond len may be left over from
    /// earlier use and only the first len count. A null or shorter array is replaced by one of
    /// exactly the value's size. On a returned error len is 0 and v is untouched.
    /// </summary>
    public MetaIoError ReadRaw(ref byte[]? v, out int len)
    {
        len = 0;
        var err = Next();
        if (err != MetaIoError.NONE)
            return err;
        if (!IsRaw(fam))
            return Mismatch();
        int n = length;
        if (v is null || v.Length < n)
            v = ReadNew(n);
        else
            ReadBytes(v.AsSpan(0, n));
        len = n;
        return Accept();
    }

    public MetaIoError ReadNil()
    {
        var err = Next();
        if (err != MetaIoError.NONE)
            return err;
        return fam == Family.Nil ? Accept() : Mismatch();
    }

    /// <summary>
    /// Opens the array without counting it in its parent; EndContainer does that, so the two calls
    /// must be paired.
    /// </summary>
    public MetaIoError BeginContainer()
    {
        var err = Next();
        if (err != MetaIoError.NONE)
            return err;
        if (!IsArray(fam))
            return Mismatch();
        if (depth == stack.Length)
            Array.Resize(ref stack, depth * 2);
        stack[depth++] = new ContainerPosition(length);
        return MetaIoError.NONE;
    }

    /// <summary>
    /// Answers from the last header, so it must be called straight after BeginContainer, before an
    /// element read overwrites fam and length.
    /// </summary>
    public MetaIoError GetContainerSize(out int size)
    {
        size = 0;
        if (!hasHeader || !IsArray(fam))
            return Mismatch();
        size = length;
        return MetaIoError.NONE;
    }

    public MetaIoError EndContainer()
    {
        // Unread elements are skipped while the array is still on the stack, since its counter
        // says how many remain. Only after the pop does MoveNext count the whole array as one
        // element of its parent.
        SkipTrailingFields();
        if (depth > 0)
            depth--;
        MoveNext();
        return MetaIoError.NONE;
    }

    public void SkipTrailingFields()
    {
        if (depth == 0)
            return;
        // With five elements announced and three read, this skips two. Records can therefore gain
        // trailing fields without breaking a caller that reads only the earlier ones.
        while (ContainerEntriesLeft() >= 0)
        {
            if (!SkipField())
                return;
            MoveNext();
        }
    }

    /// <summary>Skips one value and everything nested in it, without recursion. False at the end of the stream.</summary>
    public bool SkipField()
    {
        // Values still to be skipped. For [1,[2,3]] it goes from 1 to 2 at the outer array, to 1
        // after the number, to 2 at the inner array, then down to 0. It is a long because nested
        // lengths add up beyond 32 bits.
        long pending = 1;
        bool any = false;
        while (pending > 0)
        {
            // If the input ends inside a nested value the result is still true, as something was
            // consumed; the next call then returns false.
            if (!ReadHeader())
                return any;
            any = true;
            pending--;
            if (IsArray(fam))
                pending += length;
            else if (fam is Family.FixMap or Family.Map16 or Family.Map32)
                pending += 2L * length;
            else if (IsRaw(fam))
                SkipBytes(length);
        }
        return true;
    }

    /// <summary>Reads one value header; false at the end of the stream. Malformed input throws <see cref="MsgPackFormatException"/>.</summary>
    private bool ReadHeader()
    {
        if (pos >= end && !Fill(1))
        {
            hasHeader = false;
            return false;
        }
        hasHeader = true;
        byte b = buf[pos++];
        // The single-byte forms are told apart by range, and each test relies on the ones before
        // it. For example, 0x93 passes the 0x8f test, falls under 0x9f and is an array whose low
        // four bits give 3 elements.
        if (b <= 0x7f)
        {
            fam = Family.PositiveFixNum;
            sval = b;
            uval = b;
            return true;
        }
        if (b >= 0xe0)
        {
            fam = Family.NegativeFixNum;
            // The byte is the value itself in two's complement: 0xe0 is -32 and 0xff is -1.
            sval = (sbyte)b;
            return true;
        }
        if (b <= 0x8f)
            return Container(Family.FixMap, b & 0x0f, 2);
        if (b <= 0x9f)
            return Container(Family.FixArray, b & 0x0f, 1);
        if (b <= 0xbf)
            return RawHeader(Family.FixRaw, b & 0x1f);
        switch (b)
        {
            case 0xc0: fam = Family.Nil; return true;
            case 0xc2: fam = Family.False; return true;
            case 0xc3: fam = Family.True; return true;
            case 0xca:
                Need(4);
                fam = Family.Float;
                dval = BinaryPrimitives.ReadSingleBigEndian(buf.AsSpan(pos));
                pos += 4;
                return true;
            case 0xcb:
                Need(8);
                fam = Family.Double;
                dval = BinaryPrimitives.ReadDoubleBigEndian(buf.AsSpan(pos));
                pos += 8;
                return true;
            case 0xcc: fam = Family.UInt8; uval = Take(1); return true;
            case 0xcd: fam = Family.UInt16; uval = Take(2); return true;
            case 0xce: fam = Family.UInt32; uval = Take(4); return true;
            case 0xcf: fam = Family.UInt64; uval = Take(8); return true;
            // The cast to the stored width restores the sign before widening: byte 0xff becomes
            // -1, not 255.
            case 0xd0: fam = Family.Int8; sval = (sbyte)Take(1); return true;
            case 0xd1: fam = Family.Int16; sval = (short)Take(2); return true;
            case 0xd2: fam = Family.Int32; sval = (int)Take(4); return true;
            case 0xd3: fam = Family.Int64; sval = (long)Take(8); return true;
            case 0xda: return RawHeader(Family.Raw16, (long)Take(2));
            // Kept as a long until RawHeader has checked it, because a 32-bit length can exceed
            // int.MaxValue.
            case 0xdb: return RawHeader(Family.Raw32, (long)Take(4));
            case 0xdc: return Container(Family.Array16, (long)Take(2), 1);
            case 0xdd: return Container(Family.Array32, (long)Take(4), 1);
            case 0xde: return Container(Family.Map16, (long)Take(2), 2);
            case 0xdf: return Container(Family.Map32, (long)Take(4), 2);
            default:
                throw new MsgPackFormatException("Unknown MessagePack type byte 0x" + b.ToString("x2", System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    private bool RawHeader(Family f, long n)
    {
        // Rejects an impossible length before an array is allocated for it. BytesLeft sees only
        // the buffer when the stream cannot seek, so there the length is tested later, as the
        // bytes arrive.
        if (n > Array.MaxLength || (stream.CanSeek && n > BytesLeft()))
            throw new MsgPackFormatException("Raw value longer than the input");
        fam = f;
        length = (int)n;
        return true;
    }

    private bool Container(Family f, long n, int valuesPerElement)
    {
        // Arrays may announce more elements than remain (the reads inside then fail); the count must still fit a 32-bit length.
        if (n > int.MaxValue / valuesPerElement)
            throw new MsgPackFormatException("Container length out of range");
        fam = f;
        length = (int)n;
        return true;
    }

    /// <summary>
    /// Reads a big-endian unsigned number of 1, 2, 4 or 8 bytes; any other n would fall into the
    /// 8-byte case.
    /// </summary>
    private ulong Take(int n)
    {
        Need(n);
        var s = buf.AsSpan(pos, n);
        pos += n;
        return n switch
        {
            1 => s[0],
            2 => BinaryPrimitives.ReadUInt16BigEndian(s),
            4 => BinaryPrimitives.ReadUInt32BigEndian(s),
            _ => BinaryPrimitives.ReadUInt64BigEndian(s),
        };
    }

    /// <summary>
    /// For use after a header byte, where the end of input means a broken value and throws, while
    /// ReadHeader treats the end before a header as a plain false.
    /// </summary>
    private void Need(int n)
    {
        if (end - pos < n && !Fill(n))
            throw new MsgPackFormatException("Value cut short by the end of the input");
    }

    /// <summary>Makes at least <paramref name="n"/> bytes (n at most the buffer size) available; false when the stream ends first.</summary>
    private bool Fill(int n)
    {
        // Moves unread bytes to the front so that a value split across two reads becomes
        // contiguous. With pos 4090 and end 4096, a request for 8 bytes moves 6 and then reads at
        // least 2 more.
        if (pos > 0)
        {
            int have = end - pos;
            if (have > 0)
                Buffer.BlockCopy(buf, pos, buf, 0, have);
            end = have;
            pos = 0;
        }
        while (end < n)
        {
            int got = stream.Read(buf, end, BufSize - end);
            if (got <= 0)
                return false;
            end += got;
        }
        return true;
    }

    /// <summary>
    /// Drains the buffer first to keep byte order, then reads the rest straight into dst. The loop
    /// is needed because a stream may return fewer bytes than asked.
    /// </summary>
    private void ReadBytes(Span<byte> dst)
    {
        int fromBuf = Math.Min(end - pos, dst.Length);
        buf.AsSpan(pos, fromBuf).CopyTo(dst);
        pos += fromBuf;
        var rest = dst[fromBuf..];
        while (rest.Length > 0)
        {
            int got = stream.Read(rest);
            if (got <= 0)
                throw new MsgPackFormatException("Value cut short by the end of the input");
            rest = rest[got..];
        }
    }

    /// <summary>
    /// A new array of the next <paramref name="n"/> bytes. From a stream of unknown length the array grows with
    /// the bytes that arrive, so a hostile length fails at the end of the input instead of allocating up front.
    /// </summary>
    private byte[] ReadNew(int n)
    {
        if (stream.CanSeek)
        {
            var exact = new byte[n];
            ReadBytes(exact);
            return exact;
        }
        // Starts at 64 KB or less and at most doubles once the array is filled: for 200000 bytes
        // the sizes are 65536, 131072 and 200000. The 2L keeps the doubling from overflowing an
        // int.
        var arr = new byte[Math.Min(n, 64 * 1024)];
        ReadBytes(arr);
        while (arr.Length < n)
        {
            int have = arr.Length;
            Array.Resize(ref arr, (int)Math.Min(n, 2L * have));
            ReadBytes(arr.AsSpan(have));
        }
        return arr;
    }

    private void SkipBytes(int n)
    {
        int fromBuf = Math.Min(end - pos, n);
        pos += fromBuf;
        n -= fromBuf;
        // Must return before the buffer is cleared, since bytes of the next value may still be in
        // it.
        if (n == 0)
            return;
        pos = end = 0;
        while (n > 0)
        {
            // The buffer is empty here and serves as scratch space. If the input ends early the
            // method just returns, and the next header read reports the end.
            int got = stream.Read(buf, 0, Math.Min(n, BufSize));
            if (got <= 0)
                return;
            n -= got;
        }
    }
}
