/*
 * Encode walks the input, looks up each four-byte group in a table of earlier positions and emits
 * a Sequence for each match, then LastLiterals for the rest. Tests also call Sequence and
 * LastLiterals directly to build blocks that Encode would not produce, such as one with offset 0,
 * so these two do not check their arguments.
 */
namespace CarCombat.Tests.Foundation;

/// <summary>A small greedy LZ4 block encoder for building decoder fixtures.</summary>
public static class Lz4TestEncoder
{
    public static byte[] Encode(ReadOnlySpan<byte> src, int maxDistance = 65535)
    {
        var output = new List<byte>();
        var last = new Dictionary<int, int>();
        int anchor = 0, i = 0;
        // The LZ4 block format requires the last five bytes to be literals, so no match may run
        // past this point. Inputs too short for a match skip the loop and become literals only.
        int matchLimit = src.Length - 5;
        while (i + 4 <= matchLimit)
        {
            int key = BitConverter.ToInt32(src.Slice(i, 4));
            // The key is the four bytes themselves, not a hash, so a hit is already a match of
            // length 4.
            if (last.TryGetValue(key, out int candidate) && i - candidate <= maxDistance)
            {
                int len = 4;
                while (i + len < matchLimit && src[candidate + len] == src[i + len]) len++;
                Sequence(output, src[anchor..i], i - candidate, len);
                // Positions inside the match are recorded too, so later lookups find the nearest
                // earlier copy.
                for (int k = i; k < i + len; k++)
                    if (k + 4 <= src.Length) last[BitConverter.ToInt32(src.Slice(k, 4))] = k;
                i += len;
                anchor = i;
                continue;
            }
            last[key] = i;
            i++;
        }
        LastLiterals(output, src[anchor..]);
        return output.ToArray();
    }

    public static void Sequence(List<byte> output, ReadOnlySpan<byte> literals, int offset, int matchLength)
    {
        int m = matchLength - 4;
        // Literal count and match length minus 4 share one byte, each capped at 15. With 20
        // literals and a match of 6 the token is 0xF2, followed by an extension byte of 5. The
        // match length must be at least 4.
        output.Add((byte)((Math.Min(literals.Length, 15) << 4) | Math.Min(m, 15)));
        if (literals.Length >= 15) Extension(output, literals.Length - 15);
        output.AddRange(literals.ToArray());
        output.Add((byte)offset);
        output.Add((byte)(offset >> 8));
        if (m >= 15) Extension(output, m - 15);
    }

    public static void LastLiterals(List<byte> output, ReadOnlySpan<byte> literals)
    {
        output.Add((byte)(Math.Min(literals.Length, 15) << 4));
        if (literals.Length >= 15) Extension(output, literals.Length - 15);
        output.AddRange(literals.ToArray());
    }

    static void Extension(List<byte> output, int rest)
    {
        // A byte of 255 means that more follows, so a rest of exactly 255 is written as 255 and 0.
        for (; rest >= 255; rest -= 255) output.Add(255);
        output.Add((byte)rest);
    }

    /// <summary>Bytes that look like serialised records: repeated keys, small numbers, runs and noise.</summary>
    public static byte[] RecordLike(int length, int seed)
    {
        var rng = new Random(seed);
        var data = new List<byte>(length + 64);
        string[] keys = ["@game_levels", "level_id", "skin", "coins", "speed", "knockback"];
        while (data.Count < length)
        {
            switch (rng.Next(4))
            {
                case 0: data.AddRange(System.Text.Encoding.ASCII.GetBytes(keys[rng.Next(keys.Length)])); break;
                case 1: data.Add(0xCE); data.AddRange(BitConverter.GetBytes(rng.Next(0, 5000))); break;
                case 2: data.AddRange(Enumerable.Repeat((byte)rng.Next(4), rng.Next(1, 300))); break;
                default: for (int k = rng.Next(1, 200); k > 0; k--) data.Add((byte)rng.Next(256)); break;
            }
        }
        // The last record may overshoot, so the data is cut to the exact length.
        return data.GetRange(0, length).ToArray();
    }
}
