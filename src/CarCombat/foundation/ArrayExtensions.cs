using System.Text;
using Engine;

/// <summary>Helpers on any indexable list (growable lists and arrays alike).</summary>
public static class ArrayExtensions
{
    public static bool IsEmpty<T>(this IList<T> list) => list.Count == 0;

    /// <summary>An element drawn with the global random generator.</summary>
    public static T RandomValue<T>(this IList<T> list)
    {
        if (list.Count == 0) throw new ArgumentOutOfRangeException();
        return list[Rng.Range(0, list.Count)];
    }

    public static T Last<T>(this IList<T> list)
    {
        if (list.Count == 0) throw new ArgumentOutOfRangeException();
        return list[^1];
    }

    public static T First<T>(this IList<T> list)
    {
        if (list.Count == 0) throw new ArgumentOutOfRangeException();
        return list[0];
    }

    /// <summary>True when some element matches; scans from the last element to the first.</summary>
    public static bool Contains<T>(this IList<T> list, Func<T, bool> predicate)
    {
        ArgumentNullException.ThrowIfNull(list);
        for (int i = list.Count - 1; i >= 0; i--)
            if (predicate(list[i])) return true;
        return false;
    }

    public static bool ContainsAnyOf<T>(this IList<T> list, IList<T> other)
    {
        for (int i = 0; i < other.Count; i++)
            if (list.Contains(other[i])) return true;
        return false;
    }

    public static void AddRange<T>(this IList<T> self, IList<T> list)
    {
        for (int i = 0; i < list.Count; i++) self.Add(list[i]);
    }

    public static bool AddUnique<T>(this IList<T> dst, T o)
    {
        if (dst.Contains(o)) return false;
        dst.Add(o);
        return true;
    }

    public static void AddUnique<T>(this IList<T> dst, IList<T> src)
    {
        for (int i = 0; i < src.Count; i++) dst.AddUnique(src[i]);
    }

    /// <summary>Makes <paramref name="dst"/> hold exactly <paramref name="src"/>'s elements, creating the list when absent.</summary>
    public static void Assign<T>(ref List<T>? dst, IList<T>? src)
    {
        if (src is null) return;
        if (dst is null)
        {
            dst = new List<T>(src);
            return;
        }
        dst.Clear();
        dst.AddRange(src);
    }

    public static void ForEach<T>(this IEnumerable<T> sequence, Action<T> action)
    {
        using var e = sequence.GetEnumerator();
        while (e.MoveNext()) action(e.Current);
    }

    /// <summary>Replaces every element, index 0 upward, by a fresh result of <paramref name="action"/>.</summary>
    public static void ForEach<T>(this IList<T> list, Func<T> action)
    {
        for (int i = 0; i < list.Count; i++) list[i] = action();
    }

    /// <summary><paramref name="index"/> wrapped into [0, Count) like a floating-point repeat.</summary>
    public static int GetLoopedIndex<T>(this IList<T> list, int index)
    {
        float length = list.Count;
        float t = index - MathF.Floor(index / length) * length;
        return (int)Math.Clamp(t, 0f, length);
    }

    public static int GetNextLoopedIndex<T>(this IList<T> list, int current) => list.GetLoopedIndex(current + 1);

    public static T GetOr<T>(this IList<T> list, int idx, T @default) => list.HasIndex(idx) ? list[idx] : @default;

    public static bool HasIndex<T>(this IList<T> list, int index) => index >= 0 && index < list.Count;

    public static bool HasOnlyNulls<T>(this IList<T> list) where T : class?
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] is not null) return false;
        return true;
    }

    public static IList<T> Swap<T>(this IList<T> list, int a, int b)
    {
        (list[a], list[b]) = (list[b], list[a]);
        return list;
    }

    /// <summary>
    /// Permutes in place as one cycle (every element leaves its place). A seed of 0 or more shuffles
    /// reproducibly and leaves the global generator as it was; a negative seed draws from the generator.
    /// </summary>
    public static void Shuffle<T>(this IList<T> list, int seed = -1)
    {
        bool seeded = seed >= 0;
        var saved = Rng.State;
        if (seeded) Rng.InitState(seed);
        try
        {
            for (int i = list.Count - 1; i >= 1; i--)
                list.Swap(i, Rng.Range(0, i));
        }
        finally
        {
            if (seeded) Rng.State = saved;
        }
    }

    public static string GetString<T>(this IList<T> list)
    {
        var sb = new StringBuilder("[");
        for (int i = 0; i < list.Count; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append(list[i]);
        }
        return sb.Append(']').ToString();
    }
}
