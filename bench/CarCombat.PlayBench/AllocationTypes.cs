/*
 * Tallies sampled allocations by type name while Counting is true, and prints the 40 highest
 * tallies. Events can arrive on different threads, so counting and printing both lock the
 * dictionary.
 */
using System.Diagnostics.Tracing;

namespace PlayBench;

/// <summary>Counts the runtime's allocation samples (one about every 100 KB) by type: where steady play's bytes go.</summary>
public sealed class AllocationTypes : EventListener
{
    readonly Dictionary<string, int> _counts = new();
    public volatile bool Counting;

    protected override void OnEventSourceCreated(EventSource source)
    {
        // The runtime raises allocation ticks at verbose level under its GC keyword, 0x1.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // Matches by prefix because the runtime adds a version suffix to the event name, as in
        // GCAllocationTick_V4.
        if (!Counting || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null) return;
        int i = e.PayloadNames.IndexOf("TypeName");
        if (i < 0) return;
        var name = e.Payload![i]?.ToString() ?? "?";
        lock (_counts) _counts[name] = _counts.GetValueOrDefault(name) + 1;
    }

    public void Print()
    {
        lock (_counts)
            foreach (var (name, n) in _counts.OrderByDescending(p => p.Value).Take(40)) Console.WriteLine($"alloc {n,5} {name}");
    }
}
