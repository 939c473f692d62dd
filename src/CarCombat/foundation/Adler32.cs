/// <summary>Adler-32 continued from a running value (low half the byte sum, high half the sum of sums).</summary>
public static class Adler32
{
    const uint Mod = 65521;
    // Largest run that cannot overflow 32 bits before the sums are reduced.
    const int NMax = 5552;

    public static uint Compute(uint adler, byte[]? buf, int index, int len)
    {
        if (buf is null) return 1;
        return Update(adler, buf.AsSpan(index, len));
    }

    /// <summary>Hashes <paramref name="buf"/> from its position to its end and puts the position back.</summary>
    public static uint Compute(uint adler, Stream buf)
    {
        ArgumentNullException.ThrowIfNull(buf);
        long start = buf.Position;
        Span<byte> chunk = stackalloc byte[4096];
        int read;
        while ((read = buf.Read(chunk)) > 0)
            adler = Update(adler, chunk[..read]);
        buf.Position = start;
        return adler;
    }

    static uint Update(uint adler, ReadOnlySpan<byte> data)
    {
        uint a = adler & 0xFFFF, b = adler >> 16;
        while (data.Length > 0)
        {
            int n = Math.Min(data.Length, NMax);
            foreach (byte v in data[..n])
            {
                a += v;
                b += a;
            }
            a %= Mod;
            b %= Mod;
            data = data[n..];
        }
        return (b << 16) | a;
    }
}
