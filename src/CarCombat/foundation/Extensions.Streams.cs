
public static partial class Extensions
{
    const int CopyChunk = 8192;

    // Windows disk-full codes (low word of the HRESULT) and the Unix errno values .NET reports as HResult.
    const int ErrorHandleDiskFull = 39;
    const int ErrorDiskFull = 112;
    const int Enospc = 28;
    const int EdquotLinux = 122;
    const int EdquotBsd = 69;

    /// <summary>Copies <paramref name="src"/> from its position to its end in chunks; returns the bytes copied.</summary>
    public static long CopyToEx(this Stream src, Stream dest)
    {
        ArgumentNullException.ThrowIfNull(src);
        ArgumentNullException.ThrowIfNull(dest);
        int chunk = src.CanSeek ? (int)Math.Clamp(src.Length - src.Position, 0, CopyChunk) : CopyChunk;
        var buffer = new byte[chunk];
        long total = 0;
        for (; ; )
        {
            int read = src.Read(buffer, 0, chunk);
            dest.Write(buffer, 0, read);
            if (read == 0) return total;
            total += read;
        }
    }

    /// <summary>Writes the rest of a memory stream in one write, leaving its position where it was.</summary>
    public static long CopyToEx(this MemoryStream src, Stream dest)
    {
        ArgumentNullException.ThrowIfNull(src);
        ArgumentNullException.ThrowIfNull(dest);
        int start = (int)src.Position;
        int length = Math.Max(0, (int)src.Length - start);
        if (src.TryGetBuffer(out var segment))
            dest.Write(segment.Array!, segment.Offset + start, length);
        else
            dest.Write(src.ToArray(), start, length);
        return length;
    }

    /// <summary>
    /// Reads a seekable source straight into the space behind the destination's position, without
    /// moving that position; other sources take the chunked copy.
    /// </summary>
    public static long CopyToEx(this Stream src, MemoryStream dest)
    {
        ArgumentNullException.ThrowIfNull(src);
        ArgumentNullException.ThrowIfNull(dest);
        if (!src.CanSeek) return CopyToEx(src, (Stream)dest);
        long remaining = Math.Max(0, src.Length - src.Position);
        long start = dest.Position;
        long oldLength = dest.Length;
        long end = start + remaining;
        if (end > oldLength) dest.SetLength(end);
        if (!dest.TryGetBuffer(out var segment))
        {
            dest.SetLength(oldLength);
            return CopyToEx(src, (Stream)dest);
        }
        int at = segment.Offset + (int)start, filled = 0;
        while (filled < remaining)
        {
            int read = src.Read(segment.Array!, at + filled, (int)remaining - filled);
            if (read <= 0) break;
            filled += read;
        }
        // A source that ended early must not leave unwritten space behind.
        if (filled < remaining && end > oldLength) dest.SetLength(Math.Max(oldLength, start + filled));
        return filled;
    }

    public static long CopyToEx(this MemoryStream src, MemoryStream dest) => CopyToEx(src, (Stream)dest);

    /// <summary>Replaces the stream's contents with <paramref name="blen"/> bytes of <paramref name="b"/> and rewinds it.</summary>
    public static void SetData(this MemoryStream ms, byte[] b, int offset, int blen)
    {
        ArgumentNullException.ThrowIfNull(ms);
        ms.SetLength(0);
        ms.Write(b, offset, blen);
        ms.Position = 0;
    }

    /// <summary>True when the error means the storage is full (disk full or quota exceeded).</summary>
    public static bool IsStorageFullException(this Exception e)
    {
        ArgumentNullException.ThrowIfNull(e);
        return IsStorageFullCode(e.HResult, !OperatingSystem.IsWindows(), OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() || OperatingSystem.IsIOS());
    }

    internal static bool IsStorageFullCode(int hresult, bool unix, bool bsdErrno)
    {
        // The Windows error codes count only inside a Win32 HRESULT (0x8007xxxx): a bare errno shares their numbers.
        if ((hresult & unchecked((int)0xFFFF0000)) == unchecked((int)0x80070000)
            && (short)(hresult & 0xFFFF) is ErrorDiskFull or ErrorHandleDiskFull) return true;
        if (!unix) return false;
        return hresult == Enospc || hresult == (bsdErrno ? EdquotBsd : EdquotLinux);
    }

    public static void SimulateStorageFullException() =>
        throw new IOException("Pretending that storage is full!", unchecked((int)0x80070070));
}
