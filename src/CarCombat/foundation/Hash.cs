/// <summary>CRC shortcuts: texts hash as one ASCII byte per character, anything outside ASCII as '?'.</summary>
public static class Hash
{
    const int ScratchLength = 512;

    // Shared scratch for short texts; guarded because any thread may hash.
    static readonly byte[] hash_bytes = new byte[ScratchLength];

    public static uint CRC32(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        // Longer texts get a private array and skip the lock; exactly 512 characters still fit the
        // shared scratch.
        if (id.Length > ScratchLength) return Crc32.Compute(ToAscii(id, new byte[id.Length]));
        // The span points into the shared scratch, so the CRC must be finished before the lock is
        // released.
        lock (hash_bytes) return Crc32.Compute(ToAscii(id, hash_bytes));
    }

    /// <summary>
    /// Keeps the low 28 bits of the CRC32, so the result is at most 268435455.
    /// </summary>
    public static uint CRC28(string id) => CRC32(id) & 0x0FFFFFFF;
    public static uint CRC20(string id) => CRC32(id) & 0x000FFFFF;

    public static uint CRC32(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return Crc32.Compute(data, data.Length);
    }

    public static uint CRC28(byte[] data) => CRC32(data) & 0x0FFFFFFF;
    public static uint CRC20(byte[] data) => CRC32(data) & 0x000FFFFF;

    public static uint CRC32(Stream s) => Crc32.Compute(s);

    public static uint CRC32File(string path)
    {
        using var file = File.OpenRead(path);
        return Crc32.Compute(file);
    }

    public static bool CheckFileCRC32(string path, uint crc)
    {
        uint actual;
        try
        {
            actual = CRC32File(path);
        }
        catch (Exception)
        {
            // A file that is missing or cannot be read counts as a mismatch, but without the error
            // line logged below.
            return false;
        }
        if (actual == crc)
        {
            Log.Debug("File CRC32 OK: " + path);
            return true;
        }
        Log.Error("File CRC32 error: " + path + " " + actual + " VS " + crc);
        return false;
    }

    static ReadOnlySpan<byte> ToAscii(string id, byte[] into)
    {
        for (int i = 0; i < id.Length; i++)
        {
            char c = id[i];
            // Texts that differ only in non-ASCII characters hash alike: "é" and "ü" both hash as
            // "?".
            into[i] = c < 128 ? (byte)c : (byte)'?';
        }
        return into.AsSpan(0, id.Length);
    }
}
