/*
 * Checks how TimeManager steers the engine's global time scale and physics step through a
 * TimeController, on a headless host whose frames the tests advance by hand. The test framework
 * builds a new instance for each test, so the constructor's Init gives it a fresh controller.
 * Dispose calls Reset before the host goes, because TimeManager is static and would otherwise
 * carry its controller into the next test.
 */
using Engine;
using Engine.Hosting;

namespace CarCombat.Tests.Presentation;

public sealed class TimeManagerTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public TimeManagerTests() => TimeManager.Init(NewController);

    public void Dispose()
    {
        TimeManager.Reset();
        _host.Dispose();
    }

    static TimeController NewController() => new SceneObject("TimeController").AddComponent<TimeController>();

    sealed class StepCounter : Component
    {
        public int Steps;
        protected override void OnFixedUpdate() => Steps++;
    }

    [Fact]
    public void A_freeze_ramps_down_over_real_time_to_the_floor_and_the_step_follows()
    {
        TimeManager.FreezeTime();
        _host.RunSeconds(0.3f);
        Assert.InRange(Time.TimeScale, 0.5f, 0.7f);
        _host.RunSeconds(0.5f);
        Assert.Equal(0.001f, Time.TimeScale);
        // The physics step scales with time: 0.02 * 0.001 = 0.00002, compared with a tolerance
        // because it is a float product.
        Assert.Equal(0.00002f, Time.FixedDeltaTime, 1e-9f);
    }

    [Fact]
    public void Normal_time_cuts_a_running_freeze_at_once()
    {
        TimeManager.FreezeTime();
        _host.RunSeconds(0.3f);
        TimeManager.NormalTime();
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.02f, Time.FixedDeltaTime);
        // Running on for a second shows that the cancelled ramp does not pull the scale down
        // again.
        _host.RunSeconds(1f);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Slow_motion_clamps_its_target()
    {
        TimeManager.SlowMo(0.5f, false);
        TimeManager.SlowMo(2f, false);
        Assert.Equal(1f, Time.TimeScale);
        // With false the scale jumps at once; with true it ramps, so it is still near 1 here and
        // reaches the clamped 0.001 only later.
        TimeManager.SlowMo(-1f, true);
        Assert.True(Time.TimeScale > 0.9f);
        _host.RunSeconds(0.8f);
        Assert.Equal(0.001f, Time.TimeScale);
    }

    [Fact]
    public void A_scale_of_zero_runs_no_physics_step_and_the_frame_loop_goes_on()
    {
        var counter = new SceneObject("probe").AddComponent<StepCounter>();
        // Set on the controller directly, since SlowMo would clamp zero up to 0.001.
        TimeManager.Controller!.SetTimeScale(0f);
        _host.Step(30);
        Assert.Equal(0, counter.Steps);
        TimeManager.Controller!.SetTimeScale(1f);
        _host.Step(30);
        Assert.InRange(counter.Steps, 20, 40);
    }

    [Fact]
    public void A_second_init_keeps_the_controller_and_removes_strays()
    {
        var held = TimeManager.Controller;
        var stray = new SceneObject("Other").AddComponent<TimeController>();
        TimeManager.Init(NewController);
        _host.Step();
        Assert.Same(held, TimeManager.Controller);
        Assert.True(EngineObject.IsNone(stray));
    }
}
