/*
 * Pins how MsgPackDataReader converts numbers, tracks the elements of open arrays and reacts to
 * broken or hostile input. Two kinds of failure are kept apart: a readable value of the wrong
 * kind, a used-up array or an ended stream gives a MetaIoError, while bytes that form no value
 * throw MsgPackFormatException. Container tests rely on the order BeginContainer, reads,
 * EndContainer, because the reader counts elements between those calls. The length tests use a
 * stream that cannot seek, so its size is not known in advance.
 */
using vantrel;
using static CarCombat.Tests.Data.MsgPackBytes;

namespace CarCombat.Tests.Data;

public class MsgPackReaderTests
{
    public static IEnumerable<object[]> Reads()
    {
        // The result is boxed as object, so each expected value is written with the exact type the
        // read returns, such as (sbyte)44.
        object[] Case(string hex, Func<MsgPackDataReader, (MetaIoError, object)> read, MetaIoError err, object value) =>
            new[] { hex, read, err, value };
        (MetaIoError, object) U32(MsgPackDataReader r) => (r.ReadU32(out var v), v);
        (MetaIoError, object) I32(MsgPackDataReader r) => (r.ReadI32(out var v), v);
        (MetaIoError, object) I8(MsgPackDataReader r) => (r.ReadI8(out var v), v);
        (MetaIoError, object) U8(MsgPackDataReader r) => (r.ReadU8(out var v), v);
        (MetaIoError, object) I64(MsgPackDataReader r) => (r.ReadI64(out var v), v);
        (MetaIoError, object) U64(MsgPackDataReader r) => (r.ReadU64(out var v), v);
        (MetaIoError, object) Bool(MsgPackDataReader r) => (r.ReadBool(out var v), v);
        (MetaIoError, object) Flt(MsgPackDataReader r) => (r.ReadFloat(out var v), v);
        (MetaIoError, object) Dbl(MsgPackDataReader r) => (r.ReadDouble(out var v), v);
        (MetaIoError, object) Str(MsgPackDataReader r) => (r.ReadString(out var v), v);
        (MetaIoError, object) Nil(MsgPackDataReader r) => (r.ReadNil(), "");
        (MetaIoError, object) Arr(MsgPackDataReader r) => (r.BeginContainer(), "");

        // ff is -1, and reading it as unsigned keeps the bits, which gives the largest uint.
        yield return Case("ff", U32, MetaIoError.NONE, uint.MaxValue);
        // 0x012c is 300, and only its low byte is kept: 300 - 256 = 44.
        yield return Case("cd012c", I8, MetaIoError.NONE, (sbyte)44);
        yield return Case("cd012c", U8, MetaIoError.NONE, (byte)44);
        yield return Case("ceffffffff", I32, MetaIoError.NONE, -1);
        yield return Case("d2ffffffff", U32, MetaIoError.NONE, uint.MaxValue);
        // This is 2^32, which needs 33 bits. Unlike the narrower values above it is refused, not
        // cut down to its low half of 0.
        yield return Case("cf0000000100000000", I32, MetaIoError.TYPE_DONT_MATCH, 0);
        // A double takes the 64-bit integer as a number, while the float read in the next case
        // refuses the same bytes.
        yield return Case("cf0000000100000000", Dbl, MetaIoError.NONE, 4294967296.0);
        yield return Case("cf0000000100000000", Flt, MetaIoError.TYPE_DONT_MATCH, 0f);
        yield return Case("d3ffffffffffffffff", U64, MetaIoError.NONE, ulong.MaxValue);
        // The largest ulong has all bits set, which is -1 when read as signed.
        yield return Case("cfffffffffffffffff", I64, MetaIoError.NONE, -1L);
        yield return Case("ff", I64, MetaIoError.NONE, -1L);
        // A number is accepted as a bool: zero is false and 5 is true.
        yield return Case("05", Bool, MetaIoError.NONE, true);
        yield return Case("00", Bool, MetaIoError.NONE, false);
        yield return Case("c3", Bool, MetaIoError.NONE, true);
        yield return Case("a0", Bool, MetaIoError.TYPE_DONT_MATCH, false);
        yield return Case("cb3ff8000000000000", Flt, MetaIoError.NONE, 1.5f);
        // 0xdf is 223, so as a signed byte it is 223 - 256 = -33.
        yield return Case("d0df", Flt, MetaIoError.NONE, -33f);
        yield return Case("ca3fc00000", Dbl, MetaIoError.NONE, 1.5);
        // Nil is not taken as an empty or null string, although the writer turns a null string
        // into a0, an empty one.
        yield return Case("c0", Str, MetaIoError.TYPE_DONT_MATCH, "");
        yield return Case("da0003616263", Str, MetaIoError.NONE, "abc");
        yield return Case("c0", Nil, MetaIoError.NONE, "");
        yield return Case("00", Nil, MetaIoError.TYPE_DONT_MATCH, "");
        // 81 starts a map with one pair, which BeginContainer does not accept as an array.
        yield return Case("81", Arr, MetaIoError.TYPE_DONT_MATCH, "");
        yield return Case("", U32, MetaIoError.FAIL_READ, 0u);
    }

    [Theory]
    [MemberData(nameof(Reads))]
    public void ReadsWithLenientWidths(string hex, Func<MsgPackDataReader, (MetaIoError, object)> read, MetaIoError err, object value)
    {
        // On failure only the code is compared, so the values listed beside error codes have no
        // effect.
        var (got, v) = read(Reader(hex));
        Assert.Equal(err, got);
        if (err == MetaIoError.NONE)
            Assert.Equal(value, v);
    }

    [Theory]
    [InlineData("c1")]      // never used
    [InlineData("d4")]      // an extension form the format as first published does not have
    [InlineData("cd01")]    // a number cut short
    [InlineData("a5616263")] // raw longer than the input
    public void MalformedValuesAreFormatFailures(string hex)
    {
        // These throw from the reader itself; Meta.SyncSafe reports the same kind of failure as
        // GENERIC.
        Assert.Throws<MsgPackFormatException>(() => Reader(hex).ReadString(out _));
    }

    [Fact]
    public void AnEmptyArrayHoldsNoElement()
    {
        var r = Reader("90");
        Assert.Equal(MetaIoError.NONE, r.BeginContainer());
        Assert.Equal(MetaIoError.NONE, r.GetContainerSize(out int size));
        Assert.Equal(0, size);
        // The stream has ended as well, but the array's count is checked first, so the answer is
        // DATA_MISSING and not FAIL_READ.
        Assert.Equal(MetaIoError.DATA_MISSING, r.ReadI32(out _));
        Assert.Equal(MetaIoError.NONE, r.EndContainer());
    }

    [Fact]
    public void GetContainerSizeNeedsAnArrayHeader()
    {
        var r = Reader("05");
        // Moves the reader onto an integer, so the value read last is no array header whose size
        // could be given.
        r.ReadI32(out _);
        Assert.Equal(MetaIoError.TYPE_DONT_MATCH, r.GetContainerSize(out _));
    }

    [Fact]
    public void EndContainerSkipsNestedMapsAndArrays()
    {
        // [1, {2: 3}, [4, "x"]] then 9
        var r = Reader("93 01 810203 9204a178 09");
        // Only the first of three elements is read, so EndContainer has to skip the map and the
        // inner array. The map 81 counts as two values, key and value; counting it as one would
        // leave the reader inside the data and the last read would not give 9.
        r.BeginContainer();
        r.ReadI32(out int first);
        Assert.Equal(1, first);
        Assert.Equal(MetaIoError.NONE, r.EndContainer());
        Assert.Equal(MetaIoError.NONE, r.ReadI32(out int after));
        Assert.Equal(9, after);
    }

    [Fact]
    public void StreamEndingInsideAnArray()
    {
        // The header announces three elements but one follows. The next read is still within the
        // count, so it reports the ended stream, and closing the array succeeds all the same.
        var r = Reader("9301");
        r.BeginContainer();
        r.ReadI32(out _);
        Assert.Equal(MetaIoError.FAIL_READ, r.ReadI32(out _));
        Assert.Equal(MetaIoError.NONE, r.EndContainer());
    }

    [Fact]
    public void DeepNestingIsSkippedWithoutRecursion()
    {
        const int depth = 200_000;
        // Two bytes open an array of two and give its first element; then come 200,000 arrays that
        // each hold the next, and an empty one to close the chain. Skipping with one call per
        // level could overflow the stack, which ends the whole test process instead of failing one
        // test.
        var bytes = new byte[depth + 3];
        bytes[0] = 0x92;
        bytes[1] = 0x01;
        for (int i = 2; i < depth + 2; i++)
            bytes[i] = 0x91;
        bytes[^1] = 0x90;
        var r = new MsgPackDataReader(new MemoryStream(bytes));
        r.BeginContainer();
        r.ReadI32(out _);
        Assert.Equal(MetaIoError.NONE, r.EndContainer());
    }

    [Theory]
    [InlineData("db7fffffff616263", "raw")]    // a raw value announcing 2 GiB
    [InlineData("db7fffffff616263", "string")]
    [InlineData("dbffffffff616263", "string")] // beyond any array length
    [InlineData("9400a0dd7fffffff01", "list")] // a ConfLootSpawn whose items announce 2^31-1 elements
    public void HostileLengthsOnAStreamOfUnknownLength(string hex, string read)
    {
        // Without a stream length, the reader cannot compare an announced size with the bytes that
        // remain, so it must not reserve the size up front.
        var input = new NonSeekableStream(Hex(hex));
        long before = GC.GetAllocatedBytesForCurrentThread();
        switch (read)
        {
            case "raw":
                byte[]? buf = null;
                Assert.Throws<MsgPackFormatException>(() => new MsgPackDataReader(input).ReadRaw(ref buf, out _));
                break;
            case "string":
                Assert.Throws<MsgPackFormatException>(() => new MsgPackDataReader(input).ReadString(out _));
                break;
            default:
                // The list differs from the raw cases: its header is valid and its first element
                // can be read, so the failure is an ended stream, returned as a code.
                var rec = new Zentrova.Autogen.ConfLootSpawn();
                var ctx = MetaSyncContext.NewForRead(null, new MsgPackDataReader(input), MetaSyncContextOpts.NONE);
                Assert.Equal(MetaIoError.FAIL_READ, Meta.SyncSafe(ctx, ref rec, MetaSyncFieldOpts.NONE));
                break;
        }
        // Far below the announced 2 GiB, but with room for a modest first buffer.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1024 * 1024);
    }

    [Fact]
    public void LongRawFromAStreamOfUnknownLength()
    {
        // The counterpart of the hostile lengths: a long value that is really there must arrive
        // whole, even if the buffer has to grow on the way.
        var text = new string('q', 200_000);
        var r = new MsgPackDataReader(new NonSeekableStream(Write(w => w.WriteString(text))));
        Assert.Equal(MetaIoError.NONE, r.ReadString(out var back));
        Assert.Equal(text, back);
    }

    [Fact]
    public void ReadRawReusesALargeEnoughArray()
    {
        var buf = new byte[8];
        var r = Reader("a3616263");
        // The caller's array stays in place because 3 bytes fit into 8. The valid part is
        // therefore given by len, not by buf.Length.
        Assert.Equal(MetaIoError.NONE, r.ReadRaw(ref buf!, out int len));
        Assert.Equal(3, len);
        Assert.Equal(8, buf.Length);
        Assert.Equal((byte)'c', buf[2]);
    }
}
