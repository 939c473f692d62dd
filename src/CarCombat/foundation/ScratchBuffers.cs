using System.Text;

/// <summary>A ring of three reusable byte buffers; one stays valid for two further calls.</summary>
public static class TempBuffer
{
    const int Slots = 3;
    const int DefaultLength = 512;

    static readonly byte[][] tmp_bufs = [new byte[DefaultLength], new byte[DefaultLength], new byte[DefaultLength]];
    static int tmp_buf_counter;
    public static int stats_max_buf;

    public static byte[] Get() => tmp_bufs[NextSlot()];

    /// <summary>A buffer of at least <paramref name="size"/> bytes; a short slot grows, keeping its bytes.</summary>
    public static byte[] Get(int size)
    {
        int slot = NextSlot();
        var buf = tmp_bufs[slot];
        if (buf.Length >= size) return buf;
        Array.Resize(ref buf, size);
        tmp_bufs[slot] = buf;
        stats_max_buf = Math.Max(stats_max_buf, buf.Length);
        return buf;
    }

    public static void Cleanup()
    {
        foreach (var buf in tmp_bufs) Array.Clear(buf);
    }

    // The counter stays within the ring, so a long run never wraps it negative.
    static int NextSlot()
    {
        int slot = tmp_buf_counter % Slots;
        tmp_buf_counter = (slot + 1) % Slots;
        return slot;
    }
}

/// <summary>A ring of two reusable text buffers.</summary>
public static class TempStringBuffer
{
    static readonly StringBuilder[] tmp_bufs = [new(), new()];
    static int tmp_buf_counter;

    public static StringBuilder Get()
    {
        int slot = tmp_buf_counter % 2;
        tmp_buf_counter = (slot + 1) % 2;
        return tmp_bufs[slot].Clear();
    }

    public static string Concat(string a, string b) => Get().Append(a).Append(b).ToString();

    public static string Concat(string a, string b, string c) => Get().Append(a).Append(b).Append(c).ToString();

    public static string Concat(string a, string b, string c, string d) => Get().Append(a).Append(b).Append(c).Append(d).ToString();
}

/// <summary>A value read and written through a getter and a setter.</summary>
public class ValueWrapper<T>
{
    readonly Func<T> _get;
    readonly Action<T> _set;

    public ValueWrapper(Func<T> get, Action<T> set)
    {
        _get = get;
        _set = set;
    }

    public T Value
    {
        get => _get();
        set => _set(value);
    }
}
