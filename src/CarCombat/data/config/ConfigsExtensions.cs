namespace Zentrova.Config;

public static class ConfigsExtensions
{
    private static readonly byte[] hash_bytes = new byte[256];

    /// <summary>CRC-32 of the alias's ASCII bytes ("@" included); a character outside ASCII counts as "?".</summary>
    public static uint ToCrc32(this string alias)
    {
        ArgumentNullException.ThrowIfNull(alias);
        if (alias.Length > hash_bytes.Length)
            throw new ArgumentException("Alias longer than " + hash_bytes.Length + " characters", nameof(alias));
        for (int i = 0; i < alias.Length; i++)
        {
            char c = alias[i];
            hash_bytes[i] = c < 128 ? (byte)c : (byte)'?';
        }
        return Crc32.Compute(hash_bytes, alias.Length);
    }

    public static void SetData(this MemoryStream ms, byte[] b, int offset, int blen)
    {
        if (ms.Capacity < b.Length)
            ms.Capacity = b.Length;
        ms.SetLength(0);
        ms.Write(b, offset, blen);
        ms.Position = 0;
    }

    /// <summary>Copies the rest of <paramref name="source"/> into <paramref name="destination"/>; returns the count.</summary>
    public static long CopyToExt(this Stream source, Stream destination)
    {
        long total = 0;
        // Straight into the memory stream's own buffer when it exposes one; bytes past the copy stay as they were.
        if (source.CanSeek && destination is MemoryStream ms && ms.TryGetBuffer(out _))
        {
            long want = Math.Max(0, source.Length - source.Position);
            long oldLength = ms.Length;
            int start = (int)ms.Position;
            long end = start + want;
            if (oldLength < end)
                ms.SetLength(end);
            var buf = ms.GetBuffer();
            int at = start;
            while (at < end)
            {
                int got = source.Read(buf, at, (int)Math.Min(8192, end - at));
                if (got <= 0)
                    break;
                at += got;
            }
            ms.SetLength(Math.Max(oldLength, at));
            ms.Position = at;
            return at - start;
        }

        Span<byte> chunk = stackalloc byte[8192];
        int n;
        while ((n = source.Read(chunk)) > 0)
        {
            destination.Write(chunk[..n]);
            total += n;
        }
        return total;
    }
}
