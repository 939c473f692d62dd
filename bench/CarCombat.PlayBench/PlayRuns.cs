using Engine;
using CarCombat.Bot;
using Engine.Hosting;

namespace PlayBench;

/// <summary>Levels played headless by the bot (as fast as the host runs) and in a window by the scripted player.</summary>
static class PlayRuns
{
    const float HeadlessFrame = 1f / 60f;

    /// <summary>
    /// Every listed level (all shipped ones by default) played by the headless bot, level after level to its end,
    /// until it has had <paramref name="seconds"/> of game time.
    /// </summary>
    public static PlayResult Headless(double seconds, List<uint>? ids)
    {
        using var bot = GameBot.Boot(new BotOptions { FrameTime = HeadlessFrame, MaxGameSeconds = (float)seconds + 5f, AssetsRoot = Resources.Root });
        using var recorder = new PlayRecorder(bot.Host.Loop);
        recorder.Hook(bot.Loop);
        bool diagnose = Environment.GetEnvironmentVariable("PLAYBENCH_ALLOCATIONS") is not null;
        using var types = diagnose ? new AllocationTypes() : null;
        recorder.Types = types;
        recorder.Ledger = diagnose ? new AllocationLedger() : null;
        var results = new List<LevelResult>();
        var all = new FrameSample();
        int seed = 16;
        foreach (var id in ids ?? GameBot.ShippedLevels().ToList())
        {
            recorder.Clear();
            int victories = recorder.Victories, losses = recorder.Losses;
            double played = 0;
            while (played < seconds)
            {
                var run = bot.Play(id, seed++);
                played += Math.Max(1f, run.GameSeconds);
            }
            results.Add(recorder.Result(id, recorder.CarsAtLaunch, victories, losses, HeadlessFrame, all));
        }
        types?.Print();
        if (recorder.Ledger is { } ledger)
        {
            foreach (var (name, bytes, calls, ms, max) in ledger.Entries().Where(e => e.Bytes > 0).Take(40))
                Console.WriteLine($"ledger {bytes,9} B {calls,7} calls {ms,9:F1} ms max {max,7:F2} ms  {name}");
            foreach (var (name, bytes, calls, ms, max) in ledger.Entries().OrderByDescending(e => e.MaxMilliseconds).Take(15))
                Console.WriteLine($"slowest {max,7:F2} ms {calls,7} calls {ms,9:F1} ms {bytes,9} B  {name}");
        }
        double fps = 0, worst = 0;
        return new PlayResult("headless (bot)", results, PlaySession.Rows(all), all.BytesPerFrame, all.CollectionsPerMinute, fps, worst);
    }

    public static PlayResult Window(double seconds, List<uint>? ids)
    {
        using var host = new WindowHost(Options.Window());
        SceneFiles.RegisterAll(host.Loop.Scenes);
        host.Loop.Scenes.Load(0);
        using var session = new PlaySession(host.Loop, ids, seconds, HeadlessFrame);
        session.Finished += host.RequestQuit;
        using var types = Environment.GetEnvironmentVariable("PLAYBENCH_ALLOCATIONS") is null ? null : new AllocationTypes();
        if (types is not null) session.Recorder.Ledger = new AllocationLedger();
        session.Recorder.Types = types;
        host.Run();
        types?.Print();
        if (session.Recorder.Ledger is { } ledger)
            foreach (var (name, bytes, calls, ms, max) in ledger.Entries().Where(e => e.Bytes > 0).Take(25))
                Console.WriteLine($"ledger {bytes,9} B {calls,7} calls {ms,9:F1} ms max {max,7:F2} ms  {name}");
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
