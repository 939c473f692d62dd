/*
 * Checks how many fixed steps the headless loop runs for given frame times, time scales and step
 * sizes. The constructor loads an empty scene, adds a counting component, runs one frame to get
 * its start out of the way and zeroes the count. Each test then sets the clock, runs frames and
 * reads the counter.
 */
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Core;

public class FixedStepTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly Counter _counter;

    public FixedStepTests()
    {
        _host.Loop.Scenes.Register(0, "test", _ => { });
        _host.Loop.Scenes.Load(0);
        _counter = new SceneObject("c").AddComponent<Counter>();
        _host.Step(); // start
        _counter.Steps = 0;
    }

    public void Dispose() => _host.Dispose();

    sealed class Counter : Component
    {
        public int Steps;
        public float LastDelta;
        /// <summary>
        /// Time.DeltaTime is read inside the callback, where it must equal the fixed step and not
        /// the frame time.
        /// </summary>
        protected internal override void OnFixedUpdate() { Steps++; LastDelta = Time.DeltaTime; }
    }

    /// <summary>
    /// Each row runs about one second of frames, so the count is scale / step, as in 0.5 / 0.01 =
    /// 50. A scale or step of 0 gives no steps. One step either way is allowed for rounding.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1f, 0.02f, 50)]
    [InlineData(0.02f, 1f, 0.02f, 50)]
    [InlineData(0.1f, 1f, 0.02f, 50)]
    [InlineData(1f / 60f, 0.5f, 0.01f, 50)] // the time controller keeps the step at 0.02 × scale
    [InlineData(1f / 60f, 0f, 0.02f, 0)]
    [InlineData(1f / 60f, 1f, 0f, 0)]
    public void StepsPerSecond(float frame, float scale, float step, int expected)
    {
        _host.FrameTime = frame;
        Time.TimeScale = scale;
        Time.FixedDeltaTime = step;
        _host.Step((int)MathF.Round(1f / frame));
        Assert.InRange(_counter.Steps, expected - 1, expected + 1);
        if (expected > 0) Assert.Equal(step, _counter.LastDelta);
    }

    [Fact]
    public void LongStallIsCapped()
    {
        _host.FrameTime = 10f;
        _host.Step();
        Assert.True(_counter.Steps <= _host.Loop.Clock.MaxStepsPerFrame);
        Assert.True(_counter.Steps > 0);
        _counter.Steps = 0;
        _host.FrameTime = 0.02f;
        _host.Step();
        Assert.Equal(1, _counter.Steps); // nothing left over from the stall
    }

    [Fact]
    public void TinyStepStillRuns()
    {
        Time.TimeScale = 0.001f;
        Time.FixedDeltaTime = 0.00002f;
        _host.FrameTime = 0.02f;
        _host.Step(); // drops what was left over from the default step
        _counter.Steps = 0;
        // Each frame adds 0.02 × 0.001 = 0.00002 s of scaled time, exactly one step, so ten frames
        // give about ten.
        _host.Step(10);
        Assert.InRange(_counter.Steps, 9, 11);
    }
}
