/*
 * Times two CRC-32 implementations over the same seeded random bytes, once for each Size.
 */
using BenchmarkDotNet.Attributes;
using PeerCrc32 = System.IO.Hashing.Crc32;

namespace CarCombat.Benchmarks.Foundation;

/// <summary>Our CRC-32 beside System.IO.Hashing's, on an alias-sized input and on 1 MiB.</summary>
public class Crc32Benchmarks
{
    byte[] _data = [];

    [Params(32, 1 << 20)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _data = new byte[Size];
        new Random(42).NextBytes(_data);
        // A mismatch stops the run, because comparing the speed of two functions that give
        // different checksums would mean nothing.
        if (global::Crc32.Compute(_data, _data.Length) != PeerCrc32.HashToUInt32(_data))
            throw new InvalidOperationException("CRC mismatch");
    }

    [Benchmark(Baseline = true)]
    public uint Peer() => PeerCrc32.HashToUInt32(_data);

    [Benchmark]
    public uint Ours() => global::Crc32.Compute(_data, _data.Length);
}
