/*
 * Pins down which events ObservableList raises, in what order, and how it behaves when a
 * subscriber changes it during a notification. The first test writes all event kinds into one list
 * of strings so that their relative order can be compared. The second nests an Add inside an Add
 * handler.
 */
using Engine.Observables;

namespace Engine.Tests.Observables;

public class ObservableListTests
{
    [Fact]
    public void Every_change_is_reported_in_order_with_the_count_after_it()
    {
        var list = new ObservableList<string>();
        var events = new List<string>();
        var handles = new[]
        {
            list.SubscribeAdd(e => events.Add($"add {e.Index} {e.Value}")),
            list.SubscribeReplace(e => events.Add($"replace {e.Index} {e.OldValue}>{e.NewValue}")),
            list.SubscribeRemove(e => events.Add($"remove {e.Index} {e.Value}")),
            list.SubscribeClear(n => events.Add($"clear {n}")),
            list.SubscribeCountChanged(n => events.Add($"count {n}")),
        };

        list.Add("a");
        list.Add("b");
        list.Insert(0, "z");
        list[1] = "c";
        // Replacing an item with an equal one is still reported, as c>c.
        list.Replace(1, "c");
        list.RemoveAt(0);
        Assert.False(list.Remove("missing"));
        Assert.Equal(new[] { "c", "b" }, list);
        list.Clear();
        // Clearing an empty list reports "clear 0" but no count, since the count did not change.
        list.Clear();
        foreach (var h in handles) h.Dispose();
        list.Add("unheard");

        Assert.Equal(new[]
        {
            "add 0 a", "count 1", "add 1 b", "count 2", "add 0 z", "count 3",
            "replace 1 a>c", "replace 1 c>c", "remove 0 z", "count 2",
            "clear 2", "count 0", "clear 0",
        }, events);
        Assert.Single(list);
    }

    [Fact]
    public void Subscribers_may_change_the_list_and_their_subscriptions_while_told()
    {
        var list = new ObservableList<int>(new[] { 1 });
        var counts = new List<int>();
        IDisposable? once = null;
        // The variable is declared beforehand so the lambda can dispose its own subscription.
        // Without that, adding 20 would call it again and add 200, and so on.
        once = list.SubscribeAdd(e => { once!.Dispose(); list.Add(e.Value * 10); });
        list.SubscribeCountChanged(counts.Add);

        list.Add(2);

        Assert.Equal(new[] { 1, 2, 20 }, list);
        // The inner Add reports 3. The outer one then reports the count as it is now, also 3, not
        // the 2 it had when it began.
        Assert.Equal(new[] { 3, 3 }, counts);
    }
}
