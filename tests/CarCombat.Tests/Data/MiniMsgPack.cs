/*
 * Decodes one MessagePack value into plain objects without using the reader under test, so a
 * mistake shared by our reader and writer cannot hide. Next picks the form from the lead byte and
 * calls Array or Raw, and Array calls Next again for each element. They share one position passed
 * by ref, which each leaves just behind the value it has read.
 */
using System.Buffers.Binary;
using System.Text;

namespace CarCombat.Tests.Data;

/// <summary>An independent decoder of the forms our writer produces, so tests can look at a record's elements.</summary>
internal static class MiniMsgPack
{
    public static object? Parse(byte[] bytes)
    {
        int pos = 0;
        var v = Next(bytes, ref pos);
        // Bytes left over after the first value fail the test.
        Assert.Equal(bytes.Length, pos);
        return v;
    }

    /// <summary>
    /// Integers of any width come back as long and both float widths as double, so expected values
    /// need those types. Forms not listed, such as cf, throw.
    /// </summary>
    private static object? Next(byte[] b, ref int p)
    {
        byte t = b[p++];
        if (t <= 0x7f) return (long)t;
        // The byte is its own value in two's complement: 0xff gives -1 and 0xe0 gives -32.
        if (t >= 0xe0) return (long)(sbyte)t;
        // The low four bits are the count, so 0x93 is an array of three.
        if (t is >= 0x90 and <= 0x9f) return Array(b, ref p, t & 0x0f);
        if (t is >= 0xa0 and <= 0xbf) return Raw(b, ref p, t & 0x1f);
        int n;
        switch (t)
        {
            case 0xc0: return null;
            case 0xc2: return false;
            case 0xc3: return true;
            // The position moves first because the return ends the case; the span then starts four
            // bytes back, where the number begins.
            case 0xca: p += 4; return (double)BinaryPrimitives.ReadSingleBigEndian(b.AsSpan(p - 4));
            case 0xcb: p += 8; return BinaryPrimitives.ReadDoubleBigEndian(b.AsSpan(p - 8));
            case 0xcc: return (long)b[p++];
            case 0xcd: p += 2; return (long)BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(p - 2));
            case 0xce: p += 4; return (long)BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(p - 4));
            case 0xd0: return (long)(sbyte)b[p++];
            case 0xd1: p += 2; return (long)BinaryPrimitives.ReadInt16BigEndian(b.AsSpan(p - 2));
            case 0xd2: p += 4; return (long)BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(p - 4));
            case 0xd3: p += 8; return BinaryPrimitives.ReadInt64BigEndian(b.AsSpan(p - 8));
            case 0xda: n = BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(p)); p += 2; return Raw(b, ref p, n);
            case 0xdc: n = BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(p)); p += 2; return Array(b, ref p, n);
            default: throw new InvalidDataException("Unexpected byte " + t);
        }
    }

    private static List<object?> Array(byte[] b, ref int p, int n)
    {
        var list = new List<object?>(n);
        for (int i = 0; i < n; i++)
            list.Add(Next(b, ref p));
        return list;
    }

    private static string Raw(byte[] b, ref int p, int n)
    {
        var s = Encoding.UTF8.GetString(b, p, n);
        p += n;
        return s;
    }
}
