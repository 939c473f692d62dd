/*
 * Checks that the frame profiler books time and allocated bytes to the right phase, and that a
 * ledger charges allocations to component types. The tests attach a profiler to the host's loop,
 * step it, then read the kept frames by index, with 0 as the oldest. Busy supplies a known load:
 * at least 2 ms of spinning per update and, on request, an array of a given size.
 */
using System.Diagnostics;
using Engine.Hosting;

namespace Engine.Tests.Core;

public class FrameProfilerTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public FrameProfilerTests()
    {
        _host.Loop.Scenes.Register(0, "test", _ => { });
        _host.Loop.Scenes.Load(0);
    }

    public void Dispose() => _host.Dispose();

    sealed class Busy : Component
    {
        public int AllocateBytes;
        /// <summary>
        /// Holds the array in a field so that the allocation has a visible use; setting it to null
        /// makes the later frames free of it.
        /// </summary>
        public object? Kept;
        protected internal override void OnUpdate()
        {
            Kept = AllocateBytes > 0 ? new byte[AllocateBytes] : null;
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed.TotalMilliseconds < 2) { }
        }
    }

    [Fact]
    public void Books_time_and_bytes_to_the_phase_that_spent_them_and_keeps_the_newest_frames()
    {
        var busy = new SceneObject("b").AddComponent<Busy>();
        // One frame runs before the profiler is attached, so first-call costs stay out of the
        // measured frames.
        _host.Step();
        var profiler = new FrameProfiler(capacity: 3);
        _host.Loop.Profiler = profiler;
        busy.AllocateBytes = 10_000;
        // Two allocating frames and two without make four, one more than the capacity. The oldest
        // is dropped, so frame 0 is the second allocating one and frames 1 and 2 must be nearly
        // free of allocations.
        _host.Step(2);
        busy.AllocateBytes = 0;
        _host.Step(2);

        Assert.Equal(3, profiler.Count);
        Assert.True(profiler.AllocatedBytes(0, ProfilePhase.Updates) >= 10_000);
        Assert.True(profiler.AllocatedBytes(0) >= 10_000);
        for (int i = 1; i < 3; i++) Assert.True(profiler.AllocatedBytes(i) < 1_000, $"frame {i}: {profiler.AllocatedBytes(i)} bytes");
        for (int i = 0; i < 3; i++)
        {
            // Lower bounds only: a loaded machine stretches the 2 ms busy wait, never shortens it.
            Assert.True(profiler.Milliseconds(i, ProfilePhase.Updates) >= 2);
            Assert.True(profiler.Milliseconds(i, ProfilePhase.FixedSteps) < profiler.Milliseconds(i, ProfilePhase.Updates));
            Assert.True(profiler.FrameMilliseconds(i) >= profiler.Milliseconds(i, ProfilePhase.Updates));
        }
    }

    [Fact]
    public void Nested_time_moves_out_of_the_enclosing_phase()
    {
        var profiler = new FrameProfiler(4);
        _host.Loop.Profiler = profiler;
        // Stopwatch.Frequency is in ticks per second, so a hundredth of it is 10 ms on any
        // machine.
        long nested = Stopwatch.Frequency / 100; // 10 ms
        double hookMs = 0;
        using var hook = _host.Loop.AddHook(FramePhase.LateUpdate, () =>
        {
            var sw = Stopwatch.StartNew();
            // Spins longer than the 10 ms it hands over, so the enclosing phase has enough time to
            // give away and about 2 ms left.
            while (sw.Elapsed.TotalMilliseconds < 12) { }
            profiler.AddNested(ProfilePhase.UiLayout, nested);
            hookMs = sw.Elapsed.TotalMilliseconds;
        });
        _host.Step();
        Assert.Equal(10, profiler.Milliseconds(0, ProfilePhase.UiLayout), 3);
        // No wall-clock bounds: a loaded machine stretches the busy wait. The nested 10 ms leaves the late
        // updates (which keep the rest of the hook) and the frame still holds both.
        double late = profiler.Milliseconds(0, ProfilePhase.LateUpdates);
        Assert.True(late >= hookMs - 10 - 0.5, $"late updates {late} ms, hook {hookMs} ms");
        Assert.True(profiler.FrameMilliseconds(0) >= late + 10 - 0.5, $"frame {profiler.FrameMilliseconds(0)} ms, late updates {late} ms");
    }

    [Fact]
    public void A_ledger_charges_allocations_to_the_component_type()
    {
        var busy = new SceneObject("b").AddComponent<Busy>();
        busy.AllocateBytes = 4_000;
        // Runs before the ledger exists, so its bytes and call are not counted: the two later
        // steps give 2 * 4,000 bytes and 2 calls.
        _host.Step();
        var ledger = new AllocationLedger();
        _host.Loop.Profiler = new FrameProfiler(4) { Ledger = ledger };
        _host.Step(2);
        var entry = ledger.Entries().First();
        Assert.Contains(nameof(Busy), entry.Name);
        Assert.True(entry.Bytes >= 8_000);
        Assert.Equal(2, entry.Calls);
    }
}
