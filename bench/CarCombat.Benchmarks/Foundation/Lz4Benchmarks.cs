/*
 * Times two LZ4 decoders on one compressed block. Setup creates the plain data from a fixed seed,
 * compresses it with K4os, and checks that the streaming decoder restores it exactly. The decoder,
 * input stream and chunk buffer are shared by Setup and Ours, so each pass must rewind the input
 * and reset the decoder first.
 */
using BenchmarkDotNet.Attributes;
using K4os.Compression.LZ4;
using Zentrova.Lz4;

namespace CarCombat.Benchmarks.Foundation;

/// <summary>
/// Decoding 1 MiB of record-like data: K4os's one-shot block decoder beside our stream pulled in 8 KiB reads.
/// </summary>
public class Lz4Benchmarks
{
    const int PlainLength = 1 << 20;
    const int Chunk = 8192;

    byte[] _block = [];
    readonly byte[] _output = new byte[PlainLength];
    readonly byte[] _chunk = new byte[Chunk];
    readonly Lz4DecoderStream _decoder = new();
    MemoryStream _input = new();

    [GlobalSetup]
    public void Setup()
    {
        var plain = RecordLikeData.Create(PlainLength, 7);
        var target = new byte[LZ4Codec.MaximumOutputSize(plain.Length)];
        int n = LZ4Codec.Encode(plain, 0, plain.Length, target, 0, target.Length);
        // The target was sized for the worst case, so just the n bytes really written are kept.
        _block = target[..n];
        _input = new MemoryStream(_block, writable: false);

        var decoded = new MemoryStream();
        _input.Position = 0;
        _decoder.Reset(_input, long.MaxValue);
        int read;
        while ((read = _decoder.Read(_chunk, 0, Chunk)) > 0) decoded.Write(_chunk, 0, read);
        if (!decoded.ToArray().AsSpan().SequenceEqual(plain)) throw new InvalidOperationException("LZ4 mismatch");
    }

    [Benchmark(Baseline = true)]
    public int Peer() => LZ4Codec.Decode(_block, 0, _block.Length, _output, 0, _output.Length);

    [Benchmark]
    public long Ours()
    {
        _input.Position = 0;
        _decoder.Reset(_input, long.MaxValue);
        long total = 0;
        int read;
        while ((read = _decoder.Read(_chunk, 0, Chunk)) > 0) total += read;
        // A complete decode returns 1,048,576, the value of PlainLength.
        return total;
    }
}
