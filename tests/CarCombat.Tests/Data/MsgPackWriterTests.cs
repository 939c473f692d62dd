/*
 * Pins the exact bytes of the MessagePack writer and the error codes of its container bookkeeping.
 * Each form is a small write call paired with its expected hex, chosen at the values where the
 * encoding changes size. The other tests follow the writer's count of open containers, which
 * decides both the codes it returns and when bytes reach the stream.
 */
using vantrel;
using static CarCombat.Tests.Data.MsgPackBytes;

namespace CarCombat.Tests.Data;

/// <summary>
/// This collection runs beside other tests, so a test added here must not touch the engine, the log
/// or saved state.
/// </summary>
[Collection(CarCombat.Tests.Foundation.NoSharedStateCollection.Name)]
public class MsgPackWriterTests
{
    public static IEnumerable<object[]> Forms()
    {
        object[] Case(string expected, Func<MsgPackDataWriter, MetaIoError> write) => new object[] { expected, write };
        // 127 is the last value that fits the single-byte form; 128 needs the cc prefix and a
        // second byte.
        yield return Case("7f", w => w.WriteU32(127));
        yield return Case("cc80", w => w.WriteU32(128));
        yield return Case("ccff", w => w.WriteU8(255));
        yield return Case("cd0100", w => w.WriteU16(256));
        yield return Case("cdffff", w => w.WriteU32(65535));
        yield return Case("ce00010000", w => w.WriteU32(65536));
        yield return Case("cf0000000100000000", w => w.WriteU64(1UL << 32));
        yield return Case("ff", w => w.WriteI32(-1));
        // -32 is the last negative in one byte (e0); -33 takes d0 and a byte.
        yield return Case("e0", w => w.WriteI32(-32));
        yield return Case("d0df", w => w.WriteI32(-33));
        yield return Case("d080", w => w.WriteI8(-128));
        yield return Case("d1ff7f", w => w.WriteI16(-129));
        // The signed writers stay with signed forms: 200 is too big for int8, so it takes d1 and
        // two bytes, where an unsigned write would need only cc and one.
        yield return Case("d100c8", w => w.WriteI32(200));
        yield return Case("d17fff", w => w.WriteI32(32767));
        yield return Case("d200008000", w => w.WriteI32(32768));
        yield return Case("d3ffffffff7fffffff", w => w.WriteI64(-2147483649L));
        yield return Case("d30000000080000000", w => w.WriteI64(1L << 31));
        yield return Case("c3", w => w.WriteBool(true));
        yield return Case("c2", w => w.WriteBool(false));
        yield return Case("c0", w => w.WriteNil());
        yield return Case("ca3fc00000", w => w.WriteFloat(1.5f));
        yield return Case("cb3ff8000000000000", w => w.WriteDouble(1.5));
        // Null text and null raw data are written as an empty string, not as nil (c0), so a reader
        // can't tell null from empty.
        yield return Case("a0", w => w.WriteString(null));
        yield return Case("a0", w => w.WriteRaw(null));
        yield return Case("a3616263", w => w.WriteString("abc"));
        yield return Case("a2c3a9", w => w.WriteString("é"));
        yield return Case("9f", w => w.BeginContainer(15));
        yield return Case("dc0010", w => w.BeginContainer(16));
        yield return Case("dd00010000", w => w.BeginContainer(65536));
    }

    [Theory]
    [MemberData(nameof(Forms))]
    public void WritesTheSmallestStandardForm(string expected, Func<MsgPackDataWriter, MetaIoError> write)
    {
        var ms = new MemoryStream();
        var w = new MsgPackDataWriter(ms);
        w.BeginContainer(int.MaxValue); // room for any number of values; its header is dropped below
        w.Flush();
        // Dropping the header also pulls the stream position back to 0, so the tested value starts
        // at the first byte.
        ms.SetLength(0);
        Assert.Equal(MetaIoError.NONE, write(w));
        w.Flush();
        Assert.Equal(expected, ToHex(ms.ToArray()));
    }

    /// <summary>
    /// Lengths up to 31 sit in the prefix itself (a0 + 31 = bf). From 32 on this writer goes
    /// straight to da with a two-byte length, without the one-byte d9 form, and 65536 needs db with
    /// four.
    /// </summary>
    [Theory]
    [InlineData(31, "bf", 1)]
    [InlineData(32, "da0020", 3)]
    [InlineData(65536, "db00010000", 5)]
    public void RawHeaderSizeBoundaries(int length, string header, int headerLen)
    {
        var bytes = Write(w => w.WriteString(new string('x', length)));
        Assert.Equal(header, ToHex(bytes[..headerLen]));
        Assert.Equal(length + headerLen, bytes.Length);
    }

    [Fact]
    public void CountsTheElementsOfEveryArray()
    {
        var ms = new MemoryStream();
        var w = new MsgPackDataWriter(ms);
        Assert.Equal(MetaIoError.NONE, w.BeginContainer(2));
        Assert.Equal(MetaIoError.NONE, w.WriteI32(1));
        // Two elements were announced and one written, so closing reports the gap.
        Assert.Equal(MetaIoError.HAS_LEFT_SPACE, w.EndContainer());

        w.reset(ms = new MemoryStream());
        w.BeginContainer(1);
        w.WriteI32(1);
        // The count is only reported, not enforced: 91 announces one element, yet 01 and 02 both
        // follow it. A caller that ignores the code produces a stream that reads wrongly.
        Assert.Equal(MetaIoError.NO_SPACE_LEFT_IN_ARRAY, w.WriteI32(2));
        Assert.Equal("910102", ToHex(ms.ToArray())); // the extra value is still written

        w.reset(new MemoryStream());
        Assert.Equal(MetaIoError.ARRAY_STACK_IS_EMPTY, w.EndContainer());
        w.BeginContainer(0);
        // End gives this code while a container is still open, even an empty one, whereas
        // EndContainer gives it when none is open.
        Assert.Equal(MetaIoError.ARRAY_STACK_IS_EMPTY, w.End());
        Assert.Equal(MetaIoError.NONE, w.EndContainer());
        Assert.Equal(MetaIoError.NONE, w.End());
    }

    [Fact]
    public void BytesReachTheStreamWhenATopLevelValueIsComplete()
    {
        var ms = new MemoryStream();
        var w = new MsgPackDataWriter(ms);
        w.BeginContainer(1);
        w.WriteI32(5);
        w.EndContainer();
        // Read without a Flush: closing the outermost container is what pushes the bytes out.
        Assert.Equal("9105", ToHex(ms.ToArray()));
    }
}
