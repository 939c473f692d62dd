/*
 * Measures what the engine's frame loop adds to the bare work. Setup fills one headless scene with
 * 1,000 Tickers, 100 of which also run a Waiter routine, and keeps the same components in an
 * array. EngineFrame goes through the loop, while PlainLoop calls OnUpdate directly and compares
 * 100 doubles.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;

/// <summary>
/// One headless frame of 1,000 components with per-frame updates and 100 routines waiting on timers, against a
/// plain loop calling the same 1,000 update methods and checking the same 100 timers.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    HeadlessHost _host = null!;
    Component[] _plain = null!;
    double[] _timers = null!;
    double _now;

    public sealed class Ticker : Component
    {
        public int Ticks;
        protected internal override void OnUpdate() => Ticks++;
    }

    static IEnumerator Waiter()
    {
        // One wait object is yielded again and again, so the routine allocates nothing per wait.
        var wait = new WaitSeconds(1e9f);
        while (true) yield return wait;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.Loop.Scenes.Register(0, "bench", _ => { });
        _host.Loop.Scenes.Load(0);
        Time.FixedDeltaTime = 0f;
        _plain = new Component[1000];
        for (int i = 0; i < 1000; i++)
        {
            var t = new SceneObject("t" + i).AddComponent<Ticker>();
            _plain[i] = t;
            if (i < 100) t.StartRoutine(Waiter());
        }
        _timers = new double[100];
        Array.Fill(_timers, 1e9);
        _host.Step(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void EngineFrame() => _host.Loop.RunFrame(1f / 60f);

    [Benchmark(Baseline = true)]
    public int PlainLoop()
    {
        _now += 1.0 / 60.0;
        for (int i = 0; i < _plain.Length; i++) _plain[i].OnUpdate();
        // Returning the count keeps the timer checks from being optimised away; with timers at 1e9
        // it stays 0.
        int ready = 0;
        for (int i = 0; i < _timers.Length; i++) if (_now >= _timers[i]) ready++;
        return ready;
    }
}
