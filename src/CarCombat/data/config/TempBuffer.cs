namespace Zentrova.Config;

/// <summary>A ring of three scratch arrays that grow to the largest request; an array handed out survives two more requests.</summary>
public static class TempBuffer
{
    public const int BUF_NUM = 3;

    private static readonly byte[][] buffers = { new byte[512], new byte[512], new byte[512] };
    private static int turn;

    public static int stats_max_buf = 512;

    public static byte[] Get()
    {
        var b = buffers[turn % BUF_NUM];
        turn = (turn + 1) % BUF_NUM;
        return b;
    }

    public static byte[] Get(int size)
    {
        int slot = turn % BUF_NUM;
        var b = Get();
        if (b.Length >= size)
            return b;
        Array.Resize(ref b, size);
        buffers[slot] = b;
        stats_max_buf = Math.Max(stats_max_buf, b.Length);
        return b;
    }
}
