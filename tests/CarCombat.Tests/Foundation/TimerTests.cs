/*
 * Checks countdown timers, the id factory and the tween that reports progress. Plain timers are
 * ticked by hand with a given delta, while the tween and the simple timer take their time from a
 * headless host's clock. Tests that set the static time scale restore it in a finally block,
 * because a leaked zero would freeze scaled time for later tests.
 */
using Engine;
using Engine.Hosting;

namespace CarCombat.Tests.Foundation;

public class TimerTests
{
    [Fact]
    public void Completes_only_once_strictly_below_zero()
    {
        var timer = new Timer(1f);
        Assert.Equal(0f, timer.Progress);
        timer.Tick(0.5f);
        Assert.Equal(0.5f, timer.Progress);
        // Two halves bring the remaining time to exactly 0, which is not yet complete; the next
        // tiny tick takes it below zero. Progress is then 1, not 1.0001.
        timer.Tick(0.5f);
        Assert.False(timer.IsCompleted);
        Assert.Equal(0f, timer.RemainingTime);
        timer.Tick(0.0001f);
        Assert.True(timer.IsCompleted);
        Assert.Equal(1f, timer.Progress);
        timer.Reset();
        Assert.Equal(1f, timer.RemainingTime);
    }

    /// <summary>
    /// The remaining time is held within 0 and the new duration of 2: 5 becomes 2, -1 becomes 0 and
    /// 1.5 stays.
    /// </summary>
    [Theory]
    [InlineData(5f, 2f)]
    [InlineData(-1f, 0f)]
    [InlineData(1.5f, 1.5f)]
    public void SetDesiredTime_clamps_the_remaining_time(float remaining, float expected)
    {
        var timer = new Timer(10f, remaining);
        timer.SetDesiredTime(2f, clampRemainingTime: true);
        Assert.Equal(2f, timer.DesiredTime);
        Assert.Equal(expected, timer.RemainingTime);
    }

    [Fact]
    public void Zero_duration_counts_as_done()
    {
        // A zero duration has no fraction to compute, so progress is 1 from the start.
        Assert.Equal(1f, new Timer(0f).Progress);
        var timer = new Timer(4f, 3f);
        timer.Reset(6f, 1f);
        Assert.Equal((6f, 1f), (timer.DesiredTime, timer.RemainingTime));
        timer.Reset(2f);
        Assert.Equal((2f, 2f), (timer.DesiredTime, timer.RemainingTime));
    }

    [Fact]
    public void Id_factory_starts_at_one_and_skips_recognised_ids()
    {
        var ids = new AutoIncrementIdFactory();
        Assert.Equal(1u, ids.NextId());
        // Recognising 10 moves the counter so that 11 comes next; the lower 3 afterwards must not
        // move it back.
        ids.Recognize(10);
        ids.Recognize(3);
        Assert.Equal(11u, ids.NextId());
        // Peeking returns the id last handed out, not the one to come.
        Assert.Equal(11u, ids.PeekId());
        ids.Reset();
        Assert.Equal(1u, ids.NextId());
    }

    sealed class Host : Component { }

    [Fact]
    public void Progress_reports_zero_fractions_and_one_final_one_in_scaled_time()
    {
        using var host = new HeadlessHost { FrameTime = 0.25f };
        var runner = new SceneObject("Runner").AddComponent<Host>();
        var seen = new List<float>();
        runner.StartRoutine(Tween.Progress(1f, seen.Add));
        // The routine runs up to its first wait inside StartRoutine, so 0 is reported before any
        // frame.
        Assert.Equal([0f], seen);
        // Six frames of 0.25 make 1.5 seconds, enough to pass the one-second duration and show
        // that 1 is not reported again.
        host.Step(6);
        Assert.Equal(1f, seen[^1]);
        Assert.Single(seen, v => v == 1f);
        Assert.All(seen.Take(seen.Count - 1), v => Assert.InRange(v, 0f, 0.999f));
        Assert.Equal(seen.OrderBy(v => v), seen);

        var once = new List<float>();
        runner.StartRoutine(Tween.Progress(0f, once.Add));
        // With no duration the sole report is the final 1, made at once.
        Assert.Equal([1f], once);

        Engine.Time.TimeScale = 0f;
        try
        {
            host.Step();
            var frozen = new List<float>();
            runner.StartRoutine(Tween.Progress(1f, frozen.Add));
            host.Step(10);
            Assert.All(frozen, v => Assert.Equal(0f, v));
        }
        finally
        {
            Engine.Time.TimeScale = 1f;
        }
    }

    [Fact]
    public void Random_range_timer_draws_its_duration_in_range()
    {
        using var host = new HeadlessHost();
        Rng.InitState(5);
        float drawn = Rng.Range(2f, 3f);
        // Seeding again with 5 makes the timer draw the same number as the line above, so the test
        // knows its hidden duration.
        Rng.InitState(5);
        var timer = new RandomRangeTimer(2f, 3f);
        Assert.InRange(drawn, 2f, 3f);

        // It runs for the duration it drew, not for the range's end.
        timer.Tick(drawn - 0.01f);
        Assert.False(timer.IsCompleted);
        timer.Tick(0.02f);
        Assert.True(timer.IsCompleted);
        timer.Reset();
        Assert.False(timer.IsCompleted);
        timer.Tick(drawn + 0.01f);
        Assert.True(timer.IsCompleted);
    }

    [Fact]
    public void Simple_timer_fires_on_the_unscaled_clock_and_repeats_when_asked()
    {
        using var host = new HeadlessHost { FrameTime = 0.5f };
        int fired = 0;
        var timer = new SimpleTimer(1f) { OnCompleted = () => fired++ };
        timer.SetRepeatable(true);
        Engine.Time.TimeScale = 0f;
        try
        {
            // Seven frames of 0.5 give 3.5 unscaled seconds. Completion may need a frame beyond
            // the full second, hence the loose bound of two firings.
            for (int i = 0; i < 7; i++)
            {
                host.Step();
                timer.Tick();
            }
        }
        finally
        {
            Engine.Time.TimeScale = 1f;
        }
        Assert.True(fired >= 2);
        Assert.False(timer.IsCompleted);
        // Repeating is turned off first, because a repeating timer does not stay completed, as the
        // check above shows.
        timer.SetRepeatable(false).Complete();
        Assert.True(timer.IsCompleted);
        Assert.Equal(0f, timer.RemainingTime);
    }
}
