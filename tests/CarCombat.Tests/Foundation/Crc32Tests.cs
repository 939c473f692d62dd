/*
 * Tests the CRC-32, Adler-32 and name hash code against published check values and against slow
 * versions written out in the tests. Reference computes a CRC one bit at a time and serves as the
 * yardstick for the array, span, stream and incremental forms. FileCrcTests stands apart in the
 * global state collection because it captures log output.
 */
using System.Text;

namespace CarCombat.Tests.Foundation;

public class Crc32Tests
{
    static byte[] Ascii(string s) => Encoding.ASCII.GetBytes(s);

    /// <summary>
    /// Works from the lowest bit: when the bit shifted out is one, the polynomial is mixed in. The
    /// running value starts with all bits set and is inverted at the end, so empty input gives 0.
    /// </summary>
    static uint Reference(ReadOnlySpan<byte> data, uint polynomial = Crc32.DefaultPolynomial, uint crc = 0xFFFFFFFF)
    {
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ polynomial : crc >> 1;
        }
        return ~crc;
    }

    [Theory]
    [InlineData("", 0x00000000u)]
    [InlineData("123456789", 0xCBF43926u)]
    [InlineData("The quick brown fox jumps over the lazy dog", 0x414FA339u)]
    public void Known_values(string text, uint expected)
    {
        var bytes = Ascii(text);
        Assert.Equal(expected, Crc32.Compute(bytes, bytes.Length));
        Assert.Equal(expected, Crc32.Compute(new MemoryStream(bytes)));
        Assert.Equal(expected, Hash.CRC32(text));
    }

    [Fact]
    public void Every_length_and_alignment_matches_the_bitwise_definition()
    {
        var data = new byte[4096 + 300];
        new Random(7).NextBytes(data);
        // Small lengths at three start offsets cover any split between block and leftover
        // handling; the full 4396 bytes follow after the loop.
        for (int len = 0; len <= 300; len++)
            for (int start = 0; start < 3; start++)
            {
                var slice = data.AsSpan(start, len);
                Assert.Equal(Reference(slice), Crc32.Compute(slice));
            }
        Assert.Equal(Reference(data), Crc32.Compute(data, data.Length));
    }

    [Fact]
    public void Seed_continues_a_running_value_and_length_limits_the_input()
    {
        var data = Ascii("123456789");
        uint head = Crc32.Compute(data, 4);
        Assert.Equal(Reference(data.AsSpan(0, 4)), head);
        // A finished CRC is already inverted, so it must be inverted back before it can seed the
        // next part. "1234" followed by "56789" then equals the CRC of the whole.
        Assert.Equal(0xCBF43926u, Crc32.Compute(~head, data[4..], 5));
        Assert.Equal(0xCBF43926u, Crc32.Compute(~head, new MemoryStream(data[4..])));
    }

    [Fact]
    public void Other_polynomials_use_their_own_table()
    {
        var data = Ascii("123456789");
        const uint castagnoli = 0x82F63B78;
        // The polynomial is given in reversed bit order, matching the default one, and has its own
        // known result for the same nine digits.
        Assert.Equal(0xE3069283u, Crc32.Compute(castagnoli, Crc32.DefaultSeed, data, data.Length));
        Assert.Equal(0xE3069283u, Crc32.Compute(castagnoli, Crc32.DefaultSeed, new MemoryStream(data)));
    }

    [Fact]
    public void Stream_form_hashes_from_the_current_position_in_chunks()
    {
        var data = new byte[10_000];
        new Random(3).NextBytes(data);
        var stream = new MemoryStream(data) { Position = 1234 };
        // Hashing starts at 1234 and covers 8766 bytes. The stream is left at its end, so a second
        // call sees no input and gives 0.
        Assert.Equal(Reference(data.AsSpan(1234)), Crc32.Compute(stream));
        Assert.Equal(data.Length, stream.Position);
        Assert.Equal(0u, Crc32.Compute(stream));
    }

    [Fact]
    public void Hash_object_gives_the_crc_big_endian_and_accepts_pieces()
    {
        var data = Ascii("123456789");
        using var crc = new Crc32();
        Assert.Equal(32, crc.HashSize);
        Assert.Equal(new byte[] { 0xCB, 0xF4, 0x39, 0x26 }, crc.ComputeHash(data));

        // Initialize clears the earlier result; pieces of three and six bytes must then give the
        // same hash.
        crc.Initialize();
        crc.TransformBlock(data, 0, 3, null, 0);
        crc.TransformFinalBlock(data, 3, 6);
        Assert.Equal(new byte[] { 0xCB, 0xF4, 0x39, 0x26 }, crc.Hash);
    }

    [Fact]
    public void Checksum_helpers_feed_values_lowest_byte_first()
    {
        // Each value is cut to its low 32 bits, so 64-bit inputs have to be passed as two halves.
        byte[] Le(params ulong[] values)
        {
            var bytes = new List<byte>();
            foreach (ulong v in values) bytes.AddRange(BitConverter.GetBytes((uint)v));
            return bytes.ToArray();
        }

        Assert.Equal(Reference(Le(0x01020304, 0xA0B0C0D0)), Crc32.CalcChecksum(0x01020304u, 0xA0B0C0D0u));
        const ulong big = 0x1122334455667788, other = 0x99AABBCCDDEEFF00;
        // The high half goes first, but each half is fed lowest byte first: 0x1122334455667788
        // becomes 44 33 22 11 88 77 66 55.
        Assert.Equal(Reference(Le(big >> 32, big & 0xFFFFFFFF)), Crc32.CalcChecksum(big));
        Assert.Equal(Reference(Le(big >> 32, big & 0xFFFFFFFF, other >> 32, other & 0xFFFFFFFF)), Crc32.CalcChecksum(big, other));

        // The byte 0x31 and then 0x3332, low byte first, spell "123".
        uint running = Crc32.AddHash(Crc32.AddHash(Crc32.BeginHash(), (byte)0x31), (ushort)0x3332);
        Assert.Equal(Reference(Ascii("123")), Crc32.FinalizeHash(running));
    }

    [Fact]
    public void Hash_shortcuts_mask_and_replace_non_ascii()
    {
        uint full = Hash.CRC32("@game_levels");
        // The shorter hashes are the low 28 and 20 bits of the full CRC.
        Assert.Equal(full & 0x0FFFFFFF, Hash.CRC28("@game_levels"));
        Assert.Equal(full & 0x000FFFFF, Hash.CRC20("@game_levels"));
        // A character outside ASCII counts as a question mark, so such names can collide.
        Assert.Equal(Hash.CRC32("a?b"), Hash.CRC32("a\u00e9b"));
        string longText = new('z', 600);
        Assert.Equal(Reference(Ascii(longText)), Hash.CRC32(longText));
        Assert.Equal(Hash.CRC28(Ascii("@game_levels")), Hash.CRC28("@game_levels"));
    }

    [Theory]
    [InlineData("Wikipedia", 0x11E60398u)]
    [InlineData("", 1u)]
    public void Adler32_known_values(string text, uint expected)
    {
        var bytes = Ascii(text);
        Assert.Equal(expected, Adler32.Compute(1, bytes, 0, bytes.Length));
    }

    [Fact]
    public void Adler32_reduces_long_runs_and_rewinds_streams()
    {
        var data = new byte[20_000];
        Array.Fill(data, (byte)0xFF);
        // Reducing after each byte is the plain definition. Without any reduction the second sum
        // would pass 51 billion here and overflow 32 bits.
        uint a = 1, b = 0;
        foreach (byte v in data)
        {
            a = (a + v) % 65521;
            b = (b + a) % 65521;
        }
        Assert.Equal((b << 16) | a, Adler32.Compute(1, data, 0, data.Length));
        // A null buffer gives 1, whatever the starting value.
        Assert.Equal(1u, Adler32.Compute(5, null, 0, 0));

        var stream = new MemoryStream(data) { Position = 10 };
        Assert.Equal(Adler32.Compute(1, data, 10, data.Length - 10), Adler32.Compute(1, stream));
        // Unlike the CRC stream form, this one puts the position back where it was.
        Assert.Equal(10, stream.Position);
    }
}

[Collection(GlobalStateCollection.Name)]
public class FileCrcTests
{
    [Fact]
    public void File_check_logs_its_verdict_and_a_missing_file_is_silent()
    {
        string path = Path.Combine(Path.GetTempPath(), "crc-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(path, "123456789");
        try
        {
            using var capture = new LogCapture();
            Assert.True(Hash.CheckFileCRC32(path, 0xCBF43926));
            Assert.False(Hash.CheckFileCRC32(path, 7));
            Assert.False(Hash.CheckFileCRC32(path + ".missing", 7));
            // Three checks give two lines, because the missing file returns false without logging.
            Assert.Equal(2, capture.Lines.Count);
            Assert.EndsWith("File CRC32 OK: " + path + "\n", capture.Lines[0].Text);
            // The computed value is logged in decimal; 3421780262 is 0xCBF43926.
            Assert.EndsWith("File CRC32 error: " + path + " 3421780262 VS 7\n", capture.Lines[1].Text);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
