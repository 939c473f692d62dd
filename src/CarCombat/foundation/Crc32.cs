/*
 * Computes CRC-32 by carrying a raw 32-bit register through the data and complementing it once at
 * the end. Update tells the default table by reference and sends it to the fast path, which folds
 * where the processor allows and slices otherwise; any other table takes the byte loop. The routes
 * must agree on the register, because UpdateDefault can fold the front of an input and finish its
 * tail bytewise. Incremental callers go from BeginHash through AddHash to FinalizeHash, while an
 * instance keeps the register in hash between HashCore calls.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Security.Cryptography;

/// <summary>
/// CRC-32 (ISO-HDLC, reflected polynomial 0xEDB88320): static one-shot forms, incremental helpers and a
/// streaming <see cref="HashAlgorithm"/> whose final value is the CRC in big-endian order.
/// </summary>
public class Crc32 : HashAlgorithm
{
    public const uint DefaultPolynomial = 0xEDB88320u;
    public const uint DefaultSeed = 0xFFFFFFFFu;

    const int StreamChunk = 4096;

    /// <summary>
    /// This is the same array object as Slices.Table0, not a copy. Update compares against this
    /// reference, so an equal table built separately would give the same CRC but through the slower
    /// byte loop.
    /// </summary>
    static readonly uint[] defaultTable = Slices.Table0;

    readonly uint seed;
    readonly uint[] table;
    uint hash;

    public Crc32() : this(DefaultPolynomial, DefaultSeed) { }

    public Crc32(uint polynomial, uint seed)
    {
        table = InitializeTable(polynomial);
        this.seed = seed;
        hash = seed;
        HashSizeValue = 32;
    }

    public override int HashSize => 32;

    /// <summary>
    /// HashFinal leaves the register as it is, so a second hash on the same instance starts
    /// correctly only after this reset.
    /// </summary>
    public override void Initialize() => hash = seed;

    protected override void HashCore(byte[] array, int ibStart, int cbSize) =>
        hash = Update(table, hash, array.AsSpan(ibStart, cbSize));

    protected override void HashCore(ReadOnlySpan<byte> source) => hash = Update(table, hash, source);

    /// <summary>
    /// The complement is applied to a copy, not to hash. A CRC of 0xCBF43926, the result for the
    /// ASCII text 123456789, comes out as the bytes CB F4 39 26.
    /// </summary>
    protected override byte[] HashFinal()
    {
        var result = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(result, ~hash);
        return result;
    }

    public static uint Compute(byte[] buffer, int buffer_len)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        return ~UpdateDefault(DefaultSeed, buffer.AsSpan(0, buffer_len));
    }

    /// <summary>
    /// The seed is a raw register, not a finished CRC: to continue from an earlier result r, pass
    /// ~r. Zero bytes give ~seed.
    /// </summary>
    public static uint Compute(uint seed, byte[] buffer, int buffer_len)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        return ~UpdateDefault(seed, buffer.AsSpan(0, buffer_len));
    }

    /// <summary>
    /// Another polynomial has its 256-entry table rebuilt on each call; an instance builds it once
    /// and keeps it.
    /// </summary>
    public static uint Compute(uint polynomial, uint seed, byte[] buffer, int buffer_len)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        return ~Update(InitializeTable(polynomial), seed, buffer.AsSpan(0, buffer_len));
    }

    public static uint Compute(ReadOnlySpan<byte> data) => ~UpdateDefault(DefaultSeed, data);

    public static uint Compute(Stream s) => Compute(DefaultPolynomial, DefaultSeed, s);

    public static uint Compute(uint seed, Stream s) => Compute(DefaultPolynomial, seed, s);

    /// <summary>
    /// Hashes from the current position to the end and leaves the position there. The stream must
    /// support Length and Position.
    /// </summary>
    public static uint Compute(uint polynomial, uint seed, Stream s)
    {
        ArgumentNullException.ThrowIfNull(s);
        var t = InitializeTable(polynomial);
        long remaining = s.Length - s.Position;
        var chunk = ArrayPool<byte>.Shared.Rent(StreamChunk);
        try
        {
            uint crc = seed;
            while (remaining > 0)
            {
                // The rented array may be longer than requested, so the count is capped by
                // StreamChunk and not by the array's length. Read may return fewer bytes, hence
                // the running remainder.
                int read = s.Read(chunk, 0, (int)Math.Min(StreamChunk, remaining));
                // A stream that ends before its reported length stops the loop, and the result
                // covers the bytes read so far.
                if (read <= 0) break;
                crc = Update(t, crc, chunk.AsSpan(0, read));
                remaining -= read;
            }
            return ~crc;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }
    }

    public static uint BeginHash() => DefaultSeed;

    /// <summary>
    /// The low register byte combined with the data byte picks the table entry, and the other 24
    /// bits move down by one byte.
    /// </summary>
    public static uint AddHash(uint crc, byte data) => (crc >> 8) ^ DefaultTable[(crc ^ data) & 0xFF];

    /// <summary>
    /// The low byte goes first, so 0x1234 feeds 34 and then 12 on any machine, like hashing its
    /// little-endian bytes.
    /// </summary>
    public static uint AddHash(uint crc, ushort data)
    {
        crc = AddHash(crc, (byte)data);
        return AddHash(crc, (byte)(data >> 8));
    }

    public static uint AddHash(uint crc, uint data)
    {
        crc = AddHash(crc, (byte)data);
        crc = AddHash(crc, (byte)(data >> 8));
        crc = AddHash(crc, (byte)(data >> 16));
        return AddHash(crc, (byte)(data >> 24));
    }

    public static uint FinalizeHash(uint crc) => ~crc;

    public static uint CalcChecksum(uint data1, uint data2) =>
        FinalizeHash(AddHash(AddHash(BeginHash(), data1), data2));

    public static uint CalcChecksum(ulong data1, ulong data2)
    {
        uint crc = AddHalves(BeginHash(), data1);
        return FinalizeHash(AddHalves(crc, data2));
    }

    public static uint CalcChecksum(ulong data) => FinalizeHash(AddHalves(BeginHash(), data));

    /// <summary>
    /// The high half goes first, yet each half feeds its low byte first: 0x1122334455667788 is
    /// hashed as 44 33 22 11 88 77 66 55. Hashing the value's eight little-endian bytes therefore
    /// gives another result.
    /// </summary>
    static uint AddHalves(uint crc, ulong data) => AddHash(AddHash(crc, (uint)(data >> 32)), (uint)data);

    static uint[] DefaultTable => defaultTable;

    /// <summary>
    /// The default polynomial gets the shared array, so its entries must not be written to.
    /// </summary>
    static uint[] InitializeTable(uint polynomial) =>
        polynomial == DefaultPolynomial ? DefaultTable : BuildTable(polynomial);

    internal static uint[] BuildTable(uint polynomial)
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            // Entry i is what remains of i after eight single-bit steps, lowest bit first. With
            // the default polynomial, 0x80 shifts down to 1 in seven steps, and the eighth leaves
            // 0xEDB88320.
            uint entry = i;
            for (int bit = 0; bit < 8; bit++)
                entry = (entry & 1) != 0 ? (entry >> 1) ^ polynomial : entry >> 1;
            t[i] = entry;
        }
        return t;
    }

    /// <summary>Runs the register over <paramref name="data"/> without the final complement.</summary>
    internal static uint Update(uint[] t, uint crc, ReadOnlySpan<byte> data)
    {
        return ReferenceEquals(t, DefaultTable) ? UpdateDefault(crc, data) : UpdateBytewise(t, crc, data);
    }

    static uint UpdateDefault(uint crc, ReadOnlySpan<byte> data)
    {
        if (data.Length < Crc32Folding.MinLength || !Crc32Folding.IsSupported) return UpdateSliced(crc, data);
        // Folding accepts only multiples of 16, so 100 bytes split into 96 folded and 4 bytewise.
        int folded = data.Length & ~15;
        crc = Crc32Folding.Update(crc, data[..folded]);
        return folded == data.Length ? crc : UpdateBytewise(defaultTable, crc, data[folded..]);
    }

    static uint UpdateBytewise(uint[] t, uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data) crc = (crc >> 8) ^ t[(crc ^ b) & 0xFF];
        return crc;
    }

    // Slicing-by-16: sixteen bytes per step through sixteen derived tables.
    static uint UpdateSliced(uint crc, ReadOnlySpan<byte> data)
    {
        // These references skip bounds checks; the loop conditions and the 0xFF masks are what
        // keep each access in range. With empty data neither loop runs, so p is not read.
        ref uint s = ref MemoryMarshal.GetArrayDataReference(Slices.All);
        ref byte p = ref MemoryMarshal.GetReference(data);
        nuint i = 0, n = (nuint)data.Length;
        for (; i + 16 <= n; i += 16)
        {
            uint a = ReadLe(ref Unsafe.Add(ref p, i));
            uint b = ReadLe(ref Unsafe.Add(ref p, i + 4));
            uint c = ReadLe(ref Unsafe.Add(ref p, i + 8));
            uint d = ReadLe(ref Unsafe.Add(ref p, i + 12));
            crc = Step16(crc, a, b, c, d);
        }
        // The first 256 entries of Slices.All are Table0, so this is the plain byte step for the
        // last 0 to 15 bytes.
        for (; i < n; i++)
            crc = (crc >> 8) ^ Unsafe.Add(ref s, (int)((crc ^ Unsafe.Add(ref p, i)) & 0xFF));
        return crc;
    }

    /// <summary>One slicing step: the register after sixteen bytes given as four little-endian words.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static uint Step16(uint crc, uint a, uint b, uint c, uint d)
    {
        ref uint s = ref MemoryMarshal.GetArrayDataReference(Slices.All);
        // The register is four bytes wide, so it affects only the first word.
        a ^= crc;
        // Each byte uses the slice numbered by how many bytes follow it in the block: the first
        // takes slice 15, the last slice 0.
        return Unsafe.Add(ref s, 15 * 256 + (int)(a & 0xFF)) ^ Unsafe.Add(ref s, 14 * 256 + (int)((a >> 8) & 0xFF))
            ^ Unsafe.Add(ref s, 13 * 256 + (int)((a >> 16) & 0xFF)) ^ Unsafe.Add(ref s, 12 * 256 + (int)(a >> 24))
            ^ Unsafe.Add(ref s, 11 * 256 + (int)(b & 0xFF)) ^ Unsafe.Add(ref s, 10 * 256 + (int)((b >> 8) & 0xFF))
            ^ Unsafe.Add(ref s, 9 * 256 + (int)((b >> 16) & 0xFF)) ^ Unsafe.Add(ref s, 8 * 256 + (int)(b >> 24))
            ^ Unsafe.Add(ref s, 7 * 256 + (int)(c & 0xFF)) ^ Unsafe.Add(ref s, 6 * 256 + (int)((c >> 8) & 0xFF))
            ^ Unsafe.Add(ref s, 5 * 256 + (int)((c >> 16) & 0xFF)) ^ Unsafe.Add(ref s, 4 * 256 + (int)(c >> 24))
            ^ Unsafe.Add(ref s, 3 * 256 + (int)(d & 0xFF)) ^ Unsafe.Add(ref s, 2 * 256 + (int)((d >> 8) & 0xFF))
            ^ Unsafe.Add(ref s, 256 + (int)((d >> 16) & 0xFF)) ^ Unsafe.Add(ref s, (int)(d >> 24));
    }

    /// <summary>
    /// Step16 expects the earliest byte in the low bits, so a big-endian machine must swap the
    /// word.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static uint ReadLe(ref byte at)
    {
        uint v = Unsafe.ReadUnaligned<uint>(ref at);
        return BitConverter.IsLittleEndian ? v : BinaryPrimitives.ReverseEndianness(v);
    }

    static class Slices
    {
        /// <summary>
        /// Must stay above All: static initialisers run in text order, and BuildAll reads Table0.
        /// </summary>
        internal static readonly uint[] Table0 = BuildTable(DefaultPolynomial);
        internal static readonly uint[] All = BuildAll();

        static uint[] BuildAll()
        {
            var all = new uint[16 * 256];
            Table0.CopyTo(all, 0);
            for (int k = 1; k < 16; k++)
                for (int i = 0; i < 256; i++)
                {
                    // Slice k holds the effect of a byte followed by k zero bytes, so each entry
                    // is the previous slice's entry advanced by one zero byte.
                    uint prev = all[(k - 1) * 256 + i];
                    all[k * 256 + i] = (prev >> 8) ^ Table0[prev & 0xFF];
                }
            return all;
        }
    }
}
