/*
 * Covers the list, shuffle, pool, scratch buffer and reflection helpers, mostly through exact
 * results on tiny inputs. Tests that need the engine's random generator create a headless host
 * first and seed it, so their outcome is repeatable. The pool and the scratch rings are static, so
 * those tests depend on the order of their own requests and releases. PushCounterToTheEdge reaches
 * into the rings by reflection to bring their counters to the overflow point.
 */
using System.Reflection;
using Engine;
using Engine.Hosting;

namespace CarCombat.Tests.Foundation;

public class ListHelperTests
{
    [Fact]
    public void Picks_and_ends_refuse_empty_lists()
    {
        using var host = new HeadlessHost();
        Assert.Equal(7, new[] { 7 }.RandomValue());
        Assert.Throws<ArgumentOutOfRangeException>(() => Array.Empty<int>().RandomValue());
        Assert.Throws<ArgumentOutOfRangeException>(() => new List<int>().Last());
        Assert.Throws<ArgumentOutOfRangeException>(() => new List<int>().First());
        Assert.Equal(3, new List<int> { 1, 2, 3 }.Last());
    }

    [Fact]
    public void Contains_scans_from_the_last_element()
    {
        var seen = new List<int>();
        // The predicate records what it is shown. The last element already matches, so only one 2
        // is seen; a scan from the front would record 1 and then 2.
        Assert.True(new[] { 1, 2, 3, 2 }.Contains(x => { seen.Add(x); return x == 2; }));
        Assert.Equal([2], seen);
        Assert.Throws<ArgumentNullException>(() => ((IList<int>)null!).Contains(_ => true));
        Assert.False(new[] { 1 }.ContainsAnyOf(Array.Empty<int>()));
        Assert.True(new[] { 1, 2 }.ContainsAnyOf(new[] { 5, 2 }));
    }

    [Fact]
    public void Seeded_shuffle_is_one_cycle_and_leaves_the_generator_alone()
    {
        using var host = new HeadlessHost();
        Rng.InitState(3);
        // The state is compared after the seeded shuffle, which must not use up or reseed the
        // shared generator that other code draws from.
        var before = Rng.State;
        var a = Enumerable.Range(0, 10).ToList();
        a.Shuffle(42);
        Assert.Equal(before, Rng.State);
        // A shuffle that forms a single cycle leaves no element at its own index, which is what
        // this checks for all ten.
        Assert.All(Enumerable.Range(0, 10), i => Assert.NotEqual(i, a[i]));
        var b = Enumerable.Range(0, 10).ToList();
        b.Shuffle(42);
        Assert.Equal(a, b);

        // Two elements have just one such cycle, the swap, so the result is known whatever the
        // seed.
        var pair = new List<string> { "x", "y" };
        pair.Shuffle(7);
        Assert.Equal(["y", "x"], pair);
        var one = new List<int> { 1 };
        one.Shuffle();
        Assert.Equal([1], one);
    }

    [Fact]
    public void Unseeded_shuffles_draw_from_the_generator()
    {
        using var host = new HeadlessHost();
        Rng.InitState(9);
        var before = Rng.State;
        var a = Enumerable.Range(0, 12).ToList();
        a.Shuffle();
        Assert.NotEqual(before, Rng.State);
        // The second list starts out equal to the first, so a different order can come only from
        // the generator having moved on. The fixed seed 9 keeps this from failing by chance.
        var b = Enumerable.Range(0, 12).ToList();
        b.Shuffle();
        Assert.NotEqual(a, b);
    }

    /// <summary>
    /// The array has length 5. Index 7 gives 7 - 5 = 2, and -6 needs two turns: -6 + 10 = 4, where
    /// a plain C# remainder would give -1.
    /// </summary>
    [Theory]
    [InlineData(-1, 4)]
    [InlineData(5, 0)]
    [InlineData(7, 2)]
    [InlineData(-6, 4)]
    public void Looped_index_wraps_both_ways(int index, int expected) =>
        Assert.Equal(expected, new int[5].GetLoopedIndex(index));

    [Fact]
    public void Small_list_helpers()
    {
        var list = new List<int> { 1, 2 };
        Assert.False(list.AddUnique(2));
        // Only 3 is appended, because 2 is already present.
        list.AddUnique(new[] { 2, 3 });
        Assert.Equal([1, 2, 3], list);
        Assert.Equal(9, list.GetOr(5, 9));
        Assert.Equal("[1,2,3]", list.GetString());
        // Swap returns the list so calls can be chained, and swapping an index with itself changes
        // nothing.
        Assert.Equal([3, 2, 1], list.Swap(0, 2).Swap(1, 1));
        Assert.True(new string?[] { null, null }.HasOnlyNulls());

        List<int>? target = null;
        ArrayExtensions.Assign(ref target, list);
        Assert.Equal(list, target);
        // A null source leaves the target as it was instead of clearing it.
        ArrayExtensions.Assign(ref target, null);
        Assert.Equal(list, target);

        int n = 0;
        var filled = new int[3];
        filled.ForEach(() => ++n);
        Assert.Equal([1, 2, 3], filled);

        Assert.Equal("<empty list>", new List<int>().Trace());
        Assert.Equal("a, <null>", new List<string?> { "a", null }.Trace());
        Assert.Equal("a=1, b=2", new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 }.Trace("="));
        // With an empty key, value and separator the first entry is blank, yet the comma is still
        // written before b. The comma thus depends on the entry's position, not on whether text
        // has been written.
        Assert.Equal(", b", new Dictionary<string, string> { [""] = "", ["b"] = "" }.Trace(""));
    }

    [Fact]
    public void Pooled_lists_are_reused_after_release()
    {
        var first = Extensions.RequestComponentsList<Component>();
        var second = Extensions.RequestComponentsList<Component>();
        Assert.NotSame(first, second);
        first.Add(null!);
        // Release empties the list and makes it the next one handed out, so a caller must not keep
        // using a list after giving it back.
        Extensions.ReleaseComponentsList(first);
        Assert.Empty(first);
        Assert.Same(first, Extensions.RequestComponentsList<Component>());
        // A list that did not come from a request is accepted without an exception.
        Extensions.ReleaseComponentsList(new List<Component>());
        Extensions.ReleaseComponentsList(first);
        Extensions.ReleaseComponentsList(second);
    }

    [Fact]
    public void Scratch_rings_hand_out_their_slots_in_turn()
    {
        var a = TempBuffer.Get();
        var b = TempBuffer.Get();
        var c = TempBuffer.Get(2000);
        Assert.True(c.Length >= 2000);
        Assert.True(TempBuffer.stats_max_buf >= 2000);
        // Three requests use up the ring and the fourth returns the first buffer, so a buffer's
        // content is valid only until three more requests. The check needs these calls to be the
        // only draws from the ring in between.
        Assert.Same(a, TempBuffer.Get());
        Assert.Same(b, TempBuffer.Get());
        Assert.Equal("abc", TempStringBuffer.Concat("a", "b", "c"));

        // However long the run, the rings keep handing out their slots.
        foreach (var ring in new[] { typeof(TempBuffer), typeof(TempStringBuffer) }) PushCounterToTheEdge(ring);
        // The counters now stand at int.MaxValue, so the next draws pass the overflow. Slot choice
        // must still give valid indexes and come round after three requests.
        var x = TempBuffer.Get();
        Assert.NotSame(x, TempBuffer.Get());
        TempBuffer.Get();
        Assert.Same(x, TempBuffer.Get());
        Assert.Equal("ab", TempStringBuffer.Concat("a", "b"));
        Assert.Equal("cd", TempStringBuffer.Concat("c", "d"));
    }

    static void PushCounterToTheEdge(Type facade)
    {
        // The counter is either a static field of the class itself or a field of the object held
        // in its Ring field. Both are looked up by name, so renaming them breaks this helper.
        var counter = facade.GetField("tmp_buf_counter", BindingFlags.NonPublic | BindingFlags.Static);
        if (counter is not null) { counter.SetValue(null, int.MaxValue); return; }
        var ring = facade.GetField("Ring", BindingFlags.NonPublic | BindingFlags.Static)!.GetValue(null)!;
        ring.GetType().GetField("_counter", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(ring, int.MaxValue);
    }

    class Base { public int A = 0; }

    sealed class Derived : Base { public string B = "xyz"; }

    [Fact]
    public void Reflection_walker_lists_base_members_first()
    {
        var names = ReflectionUtility.GetAllFields(new Derived(), f => !f.Name.Contains('<')).Select(f => f.Name).ToList();
        Assert.Equal(["A", "B"], names);
        Assert.NotNull(ReflectionUtility.GetField(new Derived(), "A"));
        // The lookup finds inherited fields but is case-sensitive, so "a" does not match A.
        Assert.Null(ReflectionUtility.GetField(new Derived(), "a"));
        // The lower bound is 4 bytes for the int, one pointer for the string reference and 2 bytes
        // for each of its three characters.
        Assert.True(Extensions.GetApproxMemSize(new Derived()) >= 4 + IntPtr.Size + 6);
    }
}
