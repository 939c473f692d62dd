namespace Zentrova.Config;

/// <summary>A ring of three scratch arrays that grow to the largest request; an array handed out survives two more requests.</summary>
public static class TempBuffer
{
    public const int BUF_NUM = 3;

    static readonly ByteScratchRing Ring = new(BUF_NUM, 512);

    public static int stats_max_buf = 512;

    public static byte[] Get() => Ring.Get();

    public static byte[] Get(int size)
    {
        var b = Ring.Get(size, out bool grew);
        if (grew) stats_max_buf = Math.Max(stats_max_buf, b.Length);
        return b;
    }
}
