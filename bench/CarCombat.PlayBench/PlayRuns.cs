using Engine;
using Engine.Hosting;

namespace PlayBench;

/// <summary>Levels played by the scripted player on the headless host (as fast as it runs) and in a window.</summary>
static class PlayRuns
{
    const float HeadlessFrame = 1f / 60f;

    public static PlayResult Headless(double seconds, List<uint>? ids)
    {
        using var host = new HeadlessHost { FrameTime = HeadlessFrame };
        SceneFiles.RegisterAll(host.Loop.Scenes);
        host.Loop.Scenes.Load(0);
        using var session = new PlaySession(host.Loop, ids, seconds, HeadlessFrame);
        using var types = Environment.GetEnvironmentVariable("PLAYBENCH_ALLOCATIONS") is null ? null : new AllocationTypes();
        var ledger = types is null ? null : new AllocationLedger();
        int limit = (int)((seconds + 30) * 60 * 40);
        for (int i = 0; i < limit && !session.Done; i++)
        {
            host.Step();
            if (types is null) continue;
            bool steady = session.Recorder.Kinds.Count > 0 && session.Recorder.Kinds[^1] == PlayRecorder.Kind.Steady;
            types.Counting = steady;
            session.Recorder.Profiler.Ledger = steady ? ledger : null;
        }
        types?.Print();
        if (ledger is not null)
        {
            foreach (var (name, bytes, calls, ms, max) in ledger.Entries().Where(e => e.Bytes > 0).Take(40))
                Console.WriteLine($"ledger {bytes,9} B {calls,7} calls {ms,9:F1} ms max {max,7:F2} ms  {name}");
            foreach (var (name, bytes, calls, ms, max) in ledger.Entries().OrderByDescending(e => e.MaxMilliseconds).Take(15))
                Console.WriteLine($"slowest {max,7:F2} ms {calls,7} calls {ms,9:F1} ms {bytes,9} B  {name}");
        }
        return Result("headless", session);
    }

    public static PlayResult Window(double seconds, List<uint>? ids)
    {
        using var host = new WindowHost(new HostOptions { ScriptedInput = true });
        SceneFiles.RegisterAll(host.Loop.Scenes);
        host.Loop.Scenes.Load(0);
        using var session = new PlaySession(host.Loop, ids, seconds, HeadlessFrame);
        session.Finished += host.RequestQuit;
        host.Run();
        return Result("window (Xvfb)", session);
    }

    static PlayResult Result(string name, PlaySession session)
    {
        var all = session.AllSteady;
        var levels = session.Results;
        double fps = levels.Count == 0 ? 0 : levels.Average(l => l.Fps);
        double worst = levels.Count == 0 ? 0 : levels.Min(l => l.WorstSecondFps);
        return new PlayResult(name, levels, PlaySession.Rows(all), all.BytesPerFrame, all.CollectionsPerMinute, fps, worst);
    }
}
