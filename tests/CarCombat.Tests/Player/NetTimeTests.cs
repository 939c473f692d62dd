/*
 * Checks a clock that corrects the device time by the offset to a server's date, together with the
 * rewards and the timer that depend on it. A test sets DeviceUtc and ServerAhead on its
 * ClockWorld, takes a clock from NewClock or the shared instance, and drives the asynchronous
 * readings with Complete or Pump before it asserts. Http.Offline and the log capture are reached
 * through static members, so a setting made there acts beyond the object under test.
 */
using Engine.Platform;
using Zentrova.Autogen;

namespace CarCombat.Tests.Player;

public sealed class NetTimeTests : IDisposable
{
    readonly ClockWorld _world = new();

    public void Dispose() => _world.Dispose();

    static ConfDailyReward Daily() => new() { days = { new ConfDailyRewardDay() } };

    [Fact]
    public void Without_network_the_clock_is_the_device_clock_and_rewards_are_unavailable()
    {
        Http.Offline = true;
        using var log = PlatformLog.Capture();
        var clock = _world.NewClock();
        _world.Complete(clock.CacheTimeAsync());
        _world.Host.Step(2);

        Assert.False(clock.IsAvailable);
        Assert.Equal(_world.DeviceLocal, clock.Time);
        Assert.False(new DailyReward(Daily(), clock).IsAvailable);
        Assert.False(new OfflineReward(new ConfOfflineReward(), clock).IsAvailable);
        // Being offline counts as a normal state here: no request is tried and no error is logged,
        // unlike the failed readings tested below.
        Assert.Equal(0, _world.Server.Requests);
        Assert.Empty(log.At(LogLevel.Error));
    }

    [Fact]
    public void A_server_two_hours_ahead_moves_the_clock_two_hours_ahead()
    {
        _world.ServerAhead = TimeSpan.FromHours(2);
        var clock = _world.NewClock();
        Assert.True(_world.Pump(() => clock.IsAvailable));

        Assert.Equal(_world.DeviceLocal.AddHours(2), clock.Time);
        Assert.Equal(DateTimeKind.Local, clock.Time.Kind);
        // The device moves on ten minutes with no new reading, and the result must still be two
        // hours ahead of it. The correction is therefore an offset added at each read, not a
        // stored time.
        _world.DeviceUtc = _world.DeviceUtc.AddMinutes(10);
        Assert.Equal(_world.DeviceLocal.AddHours(2), clock.Time);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("yesterday at noon")]
    [InlineData("unreachable")]
    public void A_failed_reading_logs_and_keeps_the_previous_correction(string? date)
    {
        _world.ServerAhead = TimeSpan.FromHours(1);
        var clock = _world.NewClock();
        Assert.True(_world.Pump(() => clock.IsAvailable));

        // The good reading above leaves a correction of one hour. The second one gets no date, an
        // unparsable date or no answer, and must log an error without touching that hour or the
        // availability.
        _world.Server.Date = () => date;
        _world.Server.Unreachable = date == "unreachable";
        using var log = PlatformLog.Capture();
        _world.Complete(clock.CacheTimeAsync());

        Assert.True(clock.IsAvailable);
        Assert.Equal(_world.DeviceLocal.AddHours(1), clock.Time);
        Assert.True(log.Contains(LogLevel.Error, "Can't connect with " + NetTime.TimeSourceName + "."));
    }

    [Fact]
    public void Losing_focus_clears_availability_and_regaining_it_retakes_the_entry_times()
    {
        var clock = _world.NewClock();
        Assert.True(_world.Pump(() => clock.IsAvailable));
        var daily = new DailyReward(Daily(), clock);
        var offline = new OfflineReward(new ConfOfflineReward(), clock);
        Assert.True(daily.IsAvailable && offline.IsAvailable);

        _world.Host.Focus(false);
        Assert.False(clock.IsAvailable);
        Assert.False(daily.IsAvailable || offline.IsAvailable);
        Assert.Null(offline.CalculateOfflineTime());

        // The three hours pass while focus is lost. Because the entry time is taken again on
        // return, offline time restarts at zero instead of reporting three hours, and the next
        // five minutes count from there.
        _world.DeviceUtc = _world.DeviceUtc.AddHours(3);
        _world.Host.Focus(true);
        Assert.True(_world.Pump(() => clock.IsAvailable));
        Assert.True(daily.IsAvailable);
        Assert.Equal(TimeSpan.Zero, offline.CalculateOfflineTime());
        _world.DeviceUtc = _world.DeviceUtc.AddMinutes(5);
        Assert.Equal(TimeSpan.FromMinutes(5), offline.CalculateOfflineTime());
    }

    [Fact]
    public void The_web_date_header_parses_as_universal_time()
    {
        _world.Server.Date = () => "Sat, 14 Mar 2026 07:05:09 GMT";
        var time = _world.Complete(NetTime.GetTimeAsync());
        // Comparing in universal time keeps the result independent of the time zone of the machine
        // that runs the test.
        Assert.Equal(new DateTime(2026, 3, 14, 7, 5, 9, DateTimeKind.Utc), time.ToUniversalTime());
    }

    [Fact]
    public void A_realtime_timer_completes_once_the_corrected_clock_passes_its_target()
    {
        var clock = NetTime.Instance;
        int fired = 0;
        var timer = new RealtimeTimer(clock.Time.AddSeconds(30)) { OnCompleted = () => fired++ };
        Assert.InRange(timer.RemainingTime, 29.0, 30.0);

        // Thirty seconds less 29.5 leaves about half a second, so the first tick must not
        // complete. One more second takes the remainder to about -0.5, and the second of the two
        // following ticks must not fire again.
        timer.ReduceTime(29.5);
        timer.Tick();
        Assert.False(timer.IsCompleted);
        _world.DeviceUtc = _world.DeviceUtc.AddSeconds(1);
        timer.Tick();
        timer.Tick();
        Assert.True(timer.IsCompleted);
        Assert.Equal(1, fired);
        Assert.True(timer.RemainingTime < 0);

        // A new target re-arms a completed timer. Complete then fires at once, without waiting for
        // the hour, which brings the count to two.
        timer.SetTargetTime(clock.Time.AddHours(1));
        Assert.False(timer.IsCompleted);
        timer.Complete();
        Assert.Equal(2, fired);
    }
}
