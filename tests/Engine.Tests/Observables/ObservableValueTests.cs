/*
 * Tests how ObservableValue notifies: at once on subscribing, then on each distinct change. The
 * later tests cover a subscriber that sets the value, throws, or disposes another subscription
 * during a notification.
 */
using Engine.Observables;
using Engine.Platform;

namespace Engine.Tests.Observables;

public class ObservableValueTests
{
    [Fact]
    public void Tells_the_current_value_at_once_then_each_distinct_change_until_disposed()
    {
        var value = new ObservableValue<string>("a");
        var seen = new List<string>();
        var handle = value.Subscribe(seen.Add);

        value.Value = "a";
        value.Value = "b";
        value.Value = "b";
        value.Value = "c";
        handle.Dispose();
        // A second Dispose must do nothing, so the subscriber count ends at 0.
        handle.Dispose();
        value.Value = "d";

        Assert.Equal(new[] { "a", "b", "c" }, seen);
        Assert.Equal(0, value.SubscriberCount);
    }

    [Fact]
    public void A_subscriber_that_changes_the_value_leaves_everyone_with_the_latest()
    {
        var value = new ObservableValue<int>();
        var first = new List<int>();
        var second = new List<int>();
        value.Subscribe(v => { first.Add(v); if (v == 1) value.Value = 2; });
        value.Subscribe(second.Add);

        value.Value = 1;

        Assert.Equal(new[] { 0, 1, 2 }, first);
        // Setting 2 inside the first subscriber overtakes the notification of 1. The second
        // subscriber hears 2 once and never the outdated 1.
        Assert.Equal(new[] { 0, 2 }, second);
    }

    [Fact]
    public void A_throwing_subscriber_is_logged_and_the_others_still_hear()
    {
        var value = new ObservableValue<bool>();
        var seen = new List<bool>();
        IDisposable? later = null;
        // Throws only on true, because Subscribe calls it immediately with the initial false.
        value.Subscribe(v => { if (v) throw new InvalidOperationException("bad subscriber"); });
        // That the third subscriber misses true also proves this one still ran after the first had
        // thrown.
        value.Subscribe(v => { if (v) later?.Dispose(); });
        later = value.Subscribe(seen.Add);
        using var log = PlatformLog.Capture();

        value.Value = true;

        // Unsubscribed by an earlier subscriber during the same notification: not called.
        Assert.Equal(new[] { false }, seen);
        Assert.True(log.Contains(LogLevel.Error, "bad subscriber"));
    }
}
