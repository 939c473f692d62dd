using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>Where a frame's time goes, as the profiler splits it.</summary>
public enum ProfilePhase
{
    Input,
    /// <summary>The fixed steps: fixed updates, the physics step and the contact and trigger callbacks.</summary>
    FixedSteps,
    /// <summary>Per-frame updates and the update hooks (tweens, animators, audio).</summary>
    Updates,
    /// <summary>Routines, awaited continuations and scene loads.</summary>
    Routines,
    /// <summary>Late updates and their hooks (camera rig), and deferred destruction.</summary>
    LateUpdates,
    /// <summary>The 3D world and overlay passes (and, on a window host, flushing their batch).</summary>
    Render3D,
    UiLayout,
    UiDraw,
    /// <summary>Handing the drawn frame to the screen (the last batch flush and the buffer swap) on a window host.</summary>
    Present,
}

/// <summary>
/// Records each frame's time per <see cref="ProfilePhase"/>, its managed allocations and collections into a fixed
/// ring of rows, allocation free. A loop without a profiler pays one null check per phase.
/// </summary>
public sealed class FrameProfiler
{
    public const int PhaseCount = (int)ProfilePhase.Present + 1;

    readonly long[] _ticks;
    readonly long[] _bytes;
    readonly int[] _collections;
    readonly long[] _phaseBytes;
    readonly long[] _current = new long[PhaseCount];
    readonly long[] _currentBytes = new long[PhaseCount];
    long _nested, _frameBytes, _markBytes;
    int _frameCollections, _rows, _next;

    public FrameProfiler(int capacity = 1 << 16)
    {
        Capacity = capacity;
        _ticks = new long[capacity * PhaseCount];
        _bytes = new long[capacity];
        _phaseBytes = new long[capacity * PhaseCount];
        _collections = new int[capacity];
    }

    public int Capacity { get; }
    /// <summary>When set, allocations are charged to the components, hooks, routines and handlers that made them.</summary>
    public AllocationLedger? Ledger { get; set; }
    /// <summary>Frames held (at most <see cref="Capacity"/>; older ones are overwritten).</summary>
    public int Count => _rows;

    public static double TicksToMilliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Seconds spent in <paramref name="phase"/> in the held frame <paramref name="index"/> (0 is the oldest).</summary>
    public double Milliseconds(int index, ProfilePhase phase) => TicksToMilliseconds(_ticks[Row(index) * PhaseCount + (int)phase]);

    /// <summary>The whole frame in milliseconds (all phases).</summary>
    public double FrameMilliseconds(int index)
    {
        long sum = 0;
        int row = Row(index) * PhaseCount;
        for (int p = 0; p < PhaseCount; p++) sum += _ticks[row + p];
        return TicksToMilliseconds(sum);
    }

    public long AllocatedBytes(int index) => _bytes[Row(index)];
    /// <summary>Bytes allocated in one phase of a held frame (nested phases are counted in their enclosing one).</summary>
    public long AllocatedBytes(int index, ProfilePhase phase) => _phaseBytes[Row(index) * PhaseCount + (int)phase];
    public int Collections(int index) => _collections[Row(index)];

    public void Clear() { _rows = 0; _next = 0; }

    int Row(int index)
    {
        if ((uint)index >= (uint)_rows) throw new ArgumentOutOfRangeException(nameof(index));
        int first = _rows < Capacity ? 0 : _next;
        return (first + index) % Capacity;
    }

    // Called by the loop and the hosts.

    internal long BeginFrame()
    {
        Array.Clear(_current);
        Array.Clear(_currentBytes);
        _nested = 0;
        _frameBytes = _markBytes = GC.GetAllocatedBytesForCurrentThread();
        _frameCollections = GC.CollectionCount(0);
        return Stopwatch.GetTimestamp();
    }

    /// <summary>Books the time since <paramref name="since"/> (less what nested phases booked) to <paramref name="phase"/>.</summary>
    internal long Mark(ProfilePhase phase, long since)
    {
        long now = Stopwatch.GetTimestamp();
        _current[(int)phase] += now - since - _nested;
        _nested = 0;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        _currentBytes[(int)phase] += bytes - _markBytes;
        _markBytes = bytes;
        return now;
    }

    /// <summary>Books time measured inside another phase to <paramref name="phase"/>; the enclosing phase is charged less.</summary>
    public void AddNested(ProfilePhase phase, long ticks)
    {
        _current[(int)phase] += ticks;
        _nested += ticks;
    }

    /// <summary>Books <paramref name="ticks"/> to <paramref name="phase"/> of the frame recorded last (a host's work after the loop's frame).</summary>
    public void AddToLastFrame(ProfilePhase phase, long ticks)
    {
        if (_rows == 0) return;
        int last = (_next + Capacity - 1) % Capacity;
        _ticks[last * PhaseCount + (int)phase] += ticks;
    }

    internal void EndFrame()
    {
        int row = _next * PhaseCount;
        Array.Copy(_current, 0, _ticks, row, PhaseCount);
        Array.Copy(_currentBytes, 0, _phaseBytes, row, PhaseCount);
        _bytes[_next] = GC.GetAllocatedBytesForCurrentThread() - _frameBytes;
        _collections[_next] = GC.CollectionCount(0) - _frameCollections;
        _next = (_next + 1) % Capacity;
        if (_rows < Capacity) _rows++;
    }
}

/// <summary>
/// A diagnostic: managed bytes allocated and time spent per component type, hook method, routine body and UI
/// handler. When a profiler holds one, the loop runs its slower charged paths; without one, nothing of this runs.
/// </summary>
public sealed class AllocationLedger
{
    readonly Dictionary<object, Entry> _entries = new();
    readonly Dictionary<(string What, Type Type), Entry> _handlers = new();

    public readonly record struct Mark(long Bytes, long Ticks);

    struct Entry
    {
        public long Bytes, Calls, Ticks, MaxTicks;
    }

    public static Mark Now => new(GC.GetAllocatedBytesForCurrentThread(), Stopwatch.GetTimestamp());

    /// <summary>Books what was allocated and spent since <paramref name="since"/> to <paramref name="key"/> (a type or a method).</summary>
    public void Charge(object key, Mark since)
    {
        long ticks = Stopwatch.GetTimestamp() - since.Ticks;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - since.Bytes;
        Book(key, bytes, ticks);
    }

    /// <summary>As <see cref="Charge(object, Mark)"/>, booked under "<paramref name="what"/> <paramref name="type"/>"; the key is made after the count.</summary>
    public void Charge(string what, Type type, Mark since)
    {
        long ticks = Stopwatch.GetTimestamp() - since.Ticks;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - since.Bytes;
        ref var e = ref CollectionsMarshal.GetValueRefOrAddDefault(_handlers, (what, type), out _);
        Add(ref e, bytes, ticks);
    }

    void Book(object key, long bytes, long ticks)
    {
        _entries.TryGetValue(key, out var e);
        Add(ref e, bytes, ticks);
        _entries[key] = e;
    }

    static void Add(ref Entry e, long bytes, long ticks)
    {
        e.Bytes += bytes;
        e.Calls++;
        e.Ticks += ticks;
        if (ticks > e.MaxTicks) e.MaxTicks = ticks;
    }

    public void Clear()
    {
        _entries.Clear();
        _handlers.Clear();
    }

    /// <summary>The entries, largest allocation first.</summary>
    public IEnumerable<(string Name, long Bytes, long Calls, double Milliseconds, double MaxMilliseconds)> Entries() =>
        _entries.Select(p => (Name: Name(p.Key), p.Value))
            .Concat(_handlers.Select(p => (Name: "(" + p.Key.What + ", " + p.Key.Type.Name + ")", p.Value)))
            .OrderByDescending(p => p.Value.Bytes)
            .Select(p => (p.Name, p.Value.Bytes, p.Value.Calls, FrameProfiler.TicksToMilliseconds(p.Value.Ticks), FrameProfiler.TicksToMilliseconds(p.Value.MaxTicks)));

    static string Name(object key) => key switch
    {
        System.Reflection.MethodInfo m => (m.DeclaringType?.Name ?? "?") + "." + m.Name,
        Type t => t.FullName ?? t.Name,
        _ => key.ToString() ?? "?",
    };
}
