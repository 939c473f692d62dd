/*
 * Feeds the LZ4 block decoder with hand-made and encoded blocks and compares what comes out under
 * many read sizes. A block is a chain of sequences: a token, literals, then a two-byte offset and
 * a match copied from earlier output. Since a match may reach back past the current Read call, the
 * decoder keeps the last 64 KB in a circular window, and many tests aim at its edges. The rest
 * cover Reset, argument checks, the input limit and damaged input, for which the decoder must stay
 * within the range the caller gave.
 */
using Zentrova.Lz4;

namespace CarCombat.Tests.Foundation;

[Collection(CarCombat.Tests.Foundation.NoSharedStateCollection.Name)]
public class Lz4DecoderStreamTests
{
    /// <summary>
    /// The second argument limits how many input bytes may be taken; long.MaxValue leaves the end
    /// to the stream itself.
    /// </summary>
    static Lz4DecoderStream Decoder(byte[] block) => new(new MemoryStream(block), long.MaxValue);

    /// <summary>
    /// Reads until a call returns 0, which means the end only because chunk is above zero. The
    /// chunk size decides where sequences are split between calls.
    /// </summary>
    static byte[] ReadAll(Stream decoder, int chunk)
    {
        var result = new MemoryStream();
        var buffer = new byte[chunk];
        int n;
        while ((n = decoder.Read(buffer, 0, chunk)) > 0) result.Write(buffer, 0, n);
        return result.ToArray();
    }

    [Fact]
    public void Literals_only_block_then_end()
    {
        // Token 0x50 has 5 in its high half, the literal count. The input ends right after them,
        // so no offset follows.
        var d = Decoder([0x50, 1, 2, 3, 4, 5]);
        var buffer = new byte[16];
        Assert.Equal(5, d.Read(buffer, 0, 16));
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5 }, buffer[..5]);
        Assert.Equal(0, d.Read(buffer, 0, 16));
        Assert.Equal(-1, d.ReadByte());
    }

    [Fact]
    public void Overlapping_match_repeats_the_run()
    {
        // 'a', then a match of distance 1 and length 10, then the closing literal-only sequence.
        var d = Decoder([0x16, (byte)'a', 1, 0, 0x00]);
        // Token 0x16 means 1 literal and a match of 6 + 4 bytes, since 4 is the shortest match.
        // The offset 1, 0 is little-endian 1, so each copied byte is the one just written: 1 + 10
        // = 11 times 'a'. A block copy that read its source ahead would break this.
        Assert.Equal(new string('a', 11), System.Text.Encoding.ASCII.GetString(ReadAll(d, 64)));
    }

    [Fact]
    public void Extension_bytes_lengthen_literals_and_matches()
    {
        // 280 literals overflow the token's limit of 15, so the rest, 265, follows as the bytes
        // 255 and 10. The match of 530 is stored less 4 and 15 as 255, 255 and 1.
        var literals = Enumerable.Range(0, 15 + 255 + 10).Select(i => (byte)i).ToArray();
        var block = new List<byte>();
        Lz4TestEncoder.Sequence(block, literals, 3, 4 + 15 + 255 + 255 + 1);
        Lz4TestEncoder.LastLiterals(block, [9]);
        // Both halves of the token are 15, so both lengths really use extension bytes.
        Assert.Equal(0xFF, block[0]);

        var decoded = ReadAll(Decoder(block.ToArray()), 4096);
        Assert.Equal(literals.Length + 4 + 15 + 255 + 255 + 1 + 1, decoded.Length);
        Assert.Equal(literals, decoded[..literals.Length]);
        // With an offset of 3, each match byte equals the one three places before it.
        for (int i = literals.Length; i < decoded.Length - 1; i++) Assert.Equal(decoded[i - 3], decoded[i]);
        Assert.Equal(9, decoded[^1]);
    }

    [Fact]
    public void Every_read_size_gives_the_bytes_of_one_large_read()
    {
        var plain = Lz4TestEncoder.RecordLike(1500, 11);
        var block = Lz4TestEncoder.Encode(plain);
        // A block of literals alone would be longer than its data, so this proves that matches are
        // in play.
        Assert.True(block.Length < plain.Length);
        Assert.Equal(plain, ReadAll(Decoder(block), plain.Length + 10));
        // Trying each size from 1 to 1500 splits tokens, literals and matches between calls at
        // nearly every possible place.
        for (int size = 1; size <= plain.Length; size++)
            Assert.Equal(plain, ReadAll(Decoder(block), size));
    }

    [Fact]
    public void Input_that_arrives_one_byte_at_a_time_decodes_the_same()
    {
        var plain = Lz4TestEncoder.RecordLike(20_000, 5);
        var block = Lz4TestEncoder.Encode(plain);
        // The output chunks vary while the source gives one byte at a time, so a short read in the
        // middle of a token, length or offset must not be taken for the end.
        foreach (int chunk in new[] { 1, 7, 300, 8192 })
            Assert.Equal(plain, ReadAll(new Lz4DecoderStream(new TrickleStream(block), long.MaxValue), chunk));
    }

    [Fact]
    public void Match_reaching_into_an_earlier_read_comes_from_the_window()
    {
        var rng = new Random(1);
        // 65535 is the largest offset two bytes can hold, so the match starts at the very first
        // byte of the data.
        var head = new byte[65535];
        rng.NextBytes(head);
        var block = new List<byte>();
        Lz4TestEncoder.Sequence(block, head, 65535, 100);
        Lz4TestEncoder.LastLiterals(block, [1, 2, 3, 4, 5]);

        var d = Decoder(block.ToArray());
        var first = new byte[65535];
        // The first call is filled exactly by the literals. The match is then decoded into another
        // buffer, and its source can only come from the window.
        Assert.Equal(65535, d.Read(first, 0, first.Length));
        var rest = new byte[200];
        Assert.Equal(105, d.Read(rest, 0, rest.Length));
        Assert.Equal(head[..100], rest[..100]);
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5 }, rest[100..105]);
    }

    [Theory]
    [InlineData(1000, 1000, 65000)]
    [InlineData(1000, 300, 200)]
    [InlineData(70_000, 8192, 65000)]
    [InlineData(70_000, 8192, 100)]
    [InlineData(70_000, 70_000, 3000)]
    public void After_reset_an_offset_behind_the_data_reads_the_window_restarted_at_zero(int firstLength, int chunk, int offset)
    {
        var first = new byte[firstLength];
        new Random(firstLength + chunk).NextBytes(first);
        var firstBlock = new List<byte>();
        Lz4TestEncoder.LastLiterals(firstBlock, first);
        var d = Decoder(firstBlock.ToArray());
        Assert.Equal(first, ReadAll(d, chunk));

        // The circular window as the reads above leave it.
        var window = new byte[65536];
        int pos = 0;
        for (int at = 0; at < firstLength; at += chunk)
        {
            int n = Math.Min(chunk, firstLength - at);
            // A read of at least 64 KB replaces the whole window with its last 65536 bytes and
            // puts the position back to 0.
            if (n >= window.Length)
            {
                first.AsSpan(at + n - window.Length, window.Length).CopyTo(window);
                pos = 0;
                continue;
            }
            // The mask wraps the index. With 70,000 bytes in chunks of 8192, eight reads fill the
            // window once and the last 4464 bytes overwrite its start.
            for (int i = 0; i < n; i++) window[(pos + i) & 0xFFFF] = first[at + i];
            pos = (pos + n) & 0xFFFF;
        }

        var second = new List<byte>();
        Lz4TestEncoder.Sequence(second, [], offset, 8);
        Lz4TestEncoder.LastLiterals(second, [7]);
        // Reset moves the window position to 0 but keeps the old bytes, so an offset that points
        // before the new block reads what the earlier block left.
        d.Reset(new MemoryStream(second.ToArray()), long.MaxValue);
        var expected = new byte[9];
        // Counts back from position 0 around the end of the window. Offset 65000 starts at index
        // 536; offset 200 starts at 65336, which a first block of 1000 bytes never reached, so
        // zeros are expected there.
        for (int i = 0; i < 8; i++) expected[i] = window[(65536 - offset + i) & 0xFFFF];
        expected[8] = 7;
        // Chunks of 4 split the 8-byte match over two calls, so the second half must go on from
        // the right window index.
        Assert.Equal(expected, ReadAll(d, 4));
    }

    [Fact]
    public void Zero_offset_keeps_the_callers_bytes()
    {
        var block = new List<byte>();
        Lz4TestEncoder.Sequence(block, [1, 2], 0, 5);
        Lz4TestEncoder.LastLiterals(block, [3]);
        var d = Decoder(block.ToArray());
        var buffer = Enumerable.Range(100, 10).Select(i => (byte)i).ToArray();
        Assert.Equal(8, d.Read(buffer, 1, 9));
        // Offset 0 makes each match byte its own source, so the five places keep the caller's 103
        // to 107. They still count as output: 2 literals + 5 + 1 = 8.
        Assert.Equal(new byte[] { 100, 1, 2, 103, 104, 105, 106, 107, 3, 109 }, buffer);
    }

    [Fact]
    public void Window_wraps_across_many_reads()
    {
        // 300,000 bytes go round the 64 KB window more than four times.
        var plain = Lz4TestEncoder.RecordLike(300_000, 9);
        var block = Lz4TestEncoder.Encode(plain);
        Assert.Equal(plain, ReadAll(Decoder(block), 8192));
        // This chunk is larger than the window, so the window is refilled from a single call and
        // not piece by piece.
        Assert.Equal(plain, ReadAll(Decoder(block), 70_000));
    }

    [Fact]
    public void Zero_count_read_changes_nothing()
    {
        var plain = Lz4TestEncoder.RecordLike(3000, 2);
        var block = Lz4TestEncoder.Encode(plain);
        var d = Decoder(block);
        var output = new MemoryStream();
        var buffer = new byte[37];
        var untouched = new byte[37];
        Array.Fill(untouched, (byte)0xAB);
        for (; ; )
        {
            Array.Fill(buffer, (byte)0xAB);
            // A request for nothing returns 0 without meaning the end, and it must neither touch
            // the buffer nor lose a half-decoded sequence before the next real read.
            Assert.Equal(0, d.Read(buffer, 5, 0));
            Assert.Equal(untouched, buffer);
            int n = d.Read(buffer, 0, buffer.Length);
            if (n == 0) break;
            output.Write(buffer, 0, n);
        }
        Assert.Equal(plain, output.ToArray());
    }

    [Fact]
    public void Input_length_bounds_what_is_taken_from_the_source()
    {
        var block = Lz4TestEncoder.Encode(Lz4TestEncoder.RecordLike(2000, 4));
        // The bytes after the block form a valid sequence of five 9s, so a decoder that ran past
        // its limit would return 2005 bytes.
        var source = new MemoryStream([.. block, 0x50, 9, 9, 9, 9, 9]);
        var d = new Lz4DecoderStream(source, block.Length);
        Assert.Equal(2000, ReadAll(d, 100).Length);
        // Whatever follows the block must still be in the source for its next reader, so the
        // decoder may not buffer ahead beyond the limit.
        Assert.Equal(block.Length, source.Position);
    }

    [Fact]
    public void Reset_starts_a_new_block_and_counts_requests()
    {
        var d = new Lz4DecoderStream();
        Assert.Equal(65_664, d.DecodeBufLen);
        // A decoder made without a source refuses to read until Reset gives it one.
        Assert.Throws<InvalidOperationException>(() => d.Read(new byte[4], 0, 4));

        d.Reset(new MemoryStream([0x30, 7, 8, 9]), long.MaxValue);
        var buffer = new byte[10];
        Assert.Equal(3, d.Read(buffer, 0, 10));
        Assert.Equal(0, d.Read(buffer, 0, 5));
        // The total adds up the bytes asked for, 10 + 5, not the 3 delivered, and a read at the
        // end counts as well.
        Assert.Equal(15, d.TotalReadBytes);

        d.Reset(new MemoryStream([0x20, 1, 2]), long.MaxValue);
        Assert.Equal(0, d.TotalReadBytes);
        Assert.Equal(1, d.ReadByte());
        Assert.Equal(2, d.ReadByte());
        Assert.Equal(-1, d.ReadByte());
    }

    [Fact]
    public void Bad_arguments_and_closed_stream_are_refused()
    {
        var d = Decoder([0x50, 1, 2, 3, 4, 5]);
        var buffer = new byte[8];
        Assert.Equal("buffer", Assert.Throws<ArgumentNullException>(() => d.Read(null!, 0, 1)).ParamName);
        Assert.Throws<ArgumentOutOfRangeException>(() => d.Read(buffer, -1, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => d.Read(buffer, 0, -1));
        Assert.Throws<ArgumentOutOfRangeException>(() => d.Read(buffer, 4, 5));
        // Offset 3 plus 5 just fits the 8 bytes, while 4 plus 5 above did not. All five literals
        // still arrive, so the refused calls took no input.
        Assert.Equal(5, d.Read(buffer, 3, 5));

        d.Close();
        Assert.Throws<InvalidOperationException>(() => d.Read(buffer, 0, 1));
        // CanRead stays true after Close, so it can't be used to tell whether a read will be
        // accepted.
        Assert.True(d.CanRead);
        Assert.False(d.CanSeek || d.CanWrite);
        Assert.Throws<NotSupportedException>(() => d.Length);
        Assert.Throws<NotSupportedException>(() => d.Position);
        Assert.Throws<NotSupportedException>(() => d.Position = 0);
        Assert.Throws<NotSupportedException>(() => d.Seek(0, SeekOrigin.Begin));
        Assert.Throws<NotSupportedException>(() => d.SetLength(1));
        Assert.Throws<NotSupportedException>(() => d.Write(buffer, 0, 1));
        d.Flush();
    }

    [Fact]
    public void Malformed_input_stays_inside_the_callers_buffer()
    {
        // The fixed seed repeats the same 3000 payloads on each run, so a failing round can be
        // found again.
        var rng = new Random(12345);
        var valid = Lz4TestEncoder.Encode(Lz4TestEncoder.RecordLike(5000, 3));
        // One decoder serves all rounds, so whatever a broken block leaves behind must be cleared
        // by Reset. An exception in any round fails the test: bad input has to end quietly.
        var decoder = new Lz4DecoderStream();
        const int guard = 32;
        for (int round = 0; round < 3000; round++)
        {
            byte[] payload;
            if (round % 2 == 0)
            {
                payload = new byte[rng.Next(0, 400)];
                rng.NextBytes(payload);
            }
            else
            {
                // Odd rounds start from a valid block, overwrite one to seven bytes and cut it at
                // a random length, which gets deeper into the decoder than pure noise. The clone
                // keeps the valid block intact for later rounds.
                payload = (byte[])valid.Clone();
                for (int k = rng.Next(1, 8); k > 0; k--) payload[rng.Next(payload.Length)] = (byte)rng.Next(256);
                payload = payload[..rng.Next(1, payload.Length + 1)];
            }

            // About half the rounds set a limit, which may be 0 or fall in the middle of a
            // sequence.
            long limit = rng.Next(2) == 0 ? long.MaxValue : rng.Next(0, payload.Length + 1);
            var source = new CountingStream(payload);
            decoder.Reset(source, limit);
            // The 32 bytes on each side are never offered to the decoder, so any change to their
            // 0xEE is a write outside the range given.
            var buffer = new byte[guard + 20_000 + guard];
            Array.Fill(buffer, (byte)0xEE);
            int offset = guard, total = 0;
            for (int reads = 0; reads < 200; reads++)
            {
                // As the middle fills up the count shrinks to 0, so the reads never ask for the
                // rear guard.
                int count = Math.Min(rng.Next(0, 3000), buffer.Length - guard - offset);
                int n = decoder.Read(buffer, offset, count);
                Assert.InRange(n, 0, count);
                offset += n;
                total += n;
                // Only a zero answer to a real request is the end; a random count of 0 says
                // nothing.
                if (n == 0 && count > 0) break;
            }
            for (int k = 0; k < guard; k++)
            {
                Assert.Equal(0xEE, buffer[k]);
                Assert.Equal(0xEE, buffer[^(k + 1)]);
            }
            // The decoder may take fewer bytes than it was allowed, but not more.
            Assert.True(source.Taken <= Math.Min(limit, payload.Length));
        }
    }

    /// <summary>Hands out at most one byte per read, as a slow pipe would.</summary>
    sealed class TrickleStream(byte[] data) : MemoryStream(data)
    {
        /// <summary>
        /// A request for 0 stays 0, and a larger one gets at most a single byte.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) => base.Read(buffer, offset, Math.Min(count, 1));
    }

    sealed class CountingStream(byte[] data) : MemoryStream(data)
    {
        /// <summary>
        /// Counts bytes really handed out, not asked for. Bytes fetched with ReadByte would not
        /// pass through the override below and would go uncounted.
        /// </summary>
        public long Taken { get; private set; }

        public override int Read(byte[] buffer, int offset, int count)
        {
            int n = base.Read(buffer, offset, count);
            Taken += n;
            return n;
        }
    }
}
