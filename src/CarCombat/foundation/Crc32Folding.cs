using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

/// <summary>
/// CRC-32 by carry-less multiplication: folds 64-byte blocks in four lanes (inputs under 64 bytes in
/// one), then reduces to 32 bits (Barrett). Works on the raw register like the table path;
/// lengths are multiples of 16.
/// </summary>
internal static class Crc32Folding
{
    internal const int MinLength = 16;

    internal static bool IsSupported => Pclmulqdq.IsSupported && Sse2.IsSupported;

    // Fold constants for the reflected polynomial: x^(4*128+32), x^(4*128-32), x^(128+32), x^(128-32),
    // x^64 mod P, then P and the Barrett constant floor(x^64 / P).
    const ulong K1 = 0x154442bd4, K2 = 0x1c6e41596;
    const ulong K3 = 0x1751997d0, K4 = 0x0ccaa009e;
    const ulong K5 = 0x163cd6124;
    const ulong P = 0x1db710641, Mu = 0x1f7011641;

    internal static uint Update(uint crc, ReadOnlySpan<byte> data)
    {
        ref byte p = ref MemoryMarshal.GetReference(data);
        int len = data.Length;

        var x1 = Load(ref p, 0) ^ Vector128.CreateScalar(crc).AsUInt64();
        var k34 = Vector128.Create(K3, K4);
        int at = 16;
        if (len >= 64)
        {
            var x2 = Load(ref p, 16);
            var x3 = Load(ref p, 32);
            var x4 = Load(ref p, 48);
            at = 64;
            var k12 = Vector128.Create(K1, K2);
            for (; at + 64 <= len; at += 64)
            {
                x1 = Fold(x1, k12) ^ Load(ref p, at);
                x2 = Fold(x2, k12) ^ Load(ref p, at + 16);
                x3 = Fold(x3, k12) ^ Load(ref p, at + 32);
                x4 = Fold(x4, k12) ^ Load(ref p, at + 48);
            }
            x1 = Fold(x1, k34) ^ x2;
            x1 = Fold(x1, k34) ^ x3;
            x1 = Fold(x1, k34) ^ x4;
        }
        for (; at + 16 <= len; at += 16)
            x1 = Fold(x1, k34) ^ Load(ref p, at);

        // 128 bits down to 64.
        var mask32 = Vector128.Create(0xFFFFFFFFu, 0u, 0xFFFFFFFFu, 0u).AsUInt64();
        var t = Pclmulqdq.CarrylessMultiply(x1, k34, 0x10);
        x1 = Sse2.ShiftRightLogical128BitLane(x1, 8) ^ t;
        var hi = Sse2.ShiftRightLogical128BitLane(x1, 4);
        x1 = Pclmulqdq.CarrylessMultiply(x1 & mask32, Vector128.CreateScalar(K5), 0x00) ^ hi;

        // Barrett reduction to 32 bits.
        var pmu = Vector128.Create(P, Mu);
        t = Pclmulqdq.CarrylessMultiply(x1 & mask32, pmu, 0x10);
        t = Pclmulqdq.CarrylessMultiply(t & mask32, pmu, 0x00);
        return (x1 ^ t).AsUInt32().GetElement(1);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector128<ulong> Fold(Vector128<ulong> x, Vector128<ulong> k) =>
        Pclmulqdq.CarrylessMultiply(x, k, 0x00) ^ Pclmulqdq.CarrylessMultiply(x, k, 0x11);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector128<ulong> Load(ref byte p, int at) =>
        Vector128.LoadUnsafe(ref Unsafe.Add(ref p, at)).AsUInt64();
}
