using System.Text;

/// <summary>
/// A ring of reusable byte arrays: each request takes the next slot, so an array handed out stays valid for
/// (slots - 1) further requests. A short slot grows to the size asked for, keeping its bytes.
/// </summary>
internal sealed class ByteScratchRing(int slots, int length)
{
    readonly byte[][] _buffers = MakeBuffers(slots, length);
    int _counter;

    static byte[][] MakeBuffers(int slots, int length)
    {
        var buffers = new byte[slots][];
        for (int i = 0; i < slots; i++) buffers[i] = new byte[length];
        return buffers;
    }

    public byte[] Get() => _buffers[NextSlot()];

    /// <summary>The next slot's array, grown to <paramref name="size"/> when shorter (then <paramref name="grew"/> is true).</summary>
    public byte[] Get(int size, out bool grew)
    {
        int slot = NextSlot();
        var buf = _buffers[slot];
        grew = buf.Length < size;
        if (!grew) return buf;
        Array.Resize(ref buf, size);
        _buffers[slot] = buf;
        return buf;
    }

    public void Cleanup()
    {
        foreach (var buf in _buffers) Array.Clear(buf);
    }

    // The counter stays within the ring, so a long run never wraps it negative.
    int NextSlot()
    {
        int slot = _counter % _buffers.Length;
        _counter = (slot + 1) % _buffers.Length;
        return slot;
    }
}

/// <summary>A ring of three reusable byte buffers; one stays valid for two further calls.</summary>
public static class TempBuffer
{
    static readonly ByteScratchRing Ring = new(3, 512);
    public static int stats_max_buf;

    public static byte[] Get() => Ring.Get();

    /// <summary>A buffer of at least <paramref name="size"/> bytes; a short slot grows, keeping its bytes.</summary>
    public static byte[] Get(int size)
    {
        var buf = Ring.Get(size, out bool grew);
        if (grew) stats_max_buf = Math.Max(stats_max_buf, buf.Length);
        return buf;
    }

    public static void Cleanup() => Ring.Cleanup();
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
