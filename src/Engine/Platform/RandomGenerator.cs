using System.Numerics;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;

namespace Engine;

/// <summary>The full state of a <see cref="RandomGenerator"/>; restoring it replays the same sequence.</summary>
public readonly record struct RngState(uint S0, uint S1, uint S2, uint S3)
{
    public bool IsZero => (S0 | S1 | S2 | S3) == 0;

    public override string ToString() => $"{S0:x8}{S1:x8}{S2:x8}{S3:x8}";
}

/// <summary>A small, fast generator (xoshiro128**) whose state can be read and written.</summary>
public sealed class RandomGenerator
{
    uint _s0, _s1, _s2, _s3;

    /// <summary>A generator seeded from the operating system's entropy.</summary>
    public RandomGenerator()
    {
        Span<byte> bytes = stackalloc byte[8];
        RandomNumberGenerator.Fill(bytes);
        Seed(BitConverter.ToUInt64(bytes));
    }

    public RandomGenerator(int seed) => InitState(seed);

    /// <summary>Read or replace the state. An all-zero state (which would only ever yield zeros) counts as seed 0.</summary>
    public RngState State
    {
        get => new(_s0, _s1, _s2, _s3);
        set
        {
            if (value.IsZero) { InitState(0); return; }
            (_s0, _s1, _s2, _s3) = (value.S0, value.S1, value.S2, value.S3);
        }
    }

    /// <summary>Seeds deterministically: one seed, one sequence.</summary>
    public void InitState(int seed) => Seed((ulong)(uint)seed);

    public uint NextUInt()
    {
        var result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        var t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>A uniform integer in [min, max); min when max &lt;= min.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        var range = (uint)((long)maxExclusive - minInclusive);
        // Lemire's multiply-and-reject: unbiased, almost never loops.
        var m = (ulong)NextUInt() * range;
        var low = (uint)m;
        if (low < range)
        {
            var threshold = unchecked(0u - range) % range;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * range;
                low = (uint)m;
            }
        }
        return (int)(minInclusive + (long)(m >> 32));
    }

    /// <summary>A uniform float between the two bounds, both included (in either order).</summary>
    public float Range(float min, float max)
    {
        var t = Value;
        var value = min * (1f - t) + max * t;
        return min <= max ? Math.Clamp(value, min, max) : Math.Clamp(value, max, min);
    }

    /// <summary>A uniform float in [0, 1], both ends included.</summary>
    public float Value
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => (NextUInt() >> 8) / 16777215f;
    }

    /// <summary>A uniform point inside or on the unit sphere.</summary>
    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Value * 2f - 1f, Value * 2f - 1f, Value * 2f - 1f);
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    /// <summary>A uniform point inside or on the unit circle.</summary>
    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Value * 2f - 1f, Value * 2f - 1f);
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    void Seed(ulong seed)
    {
        var a = SplitMix64(ref seed);
        var b = SplitMix64(ref seed);
        (_s0, _s1, _s2, _s3) = ((uint)a, (uint)(a >> 32), (uint)b, (uint)(b >> 32));
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    static ulong SplitMix64(ref ulong x)
    {
        var z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
