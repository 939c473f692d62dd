/*
 * Plays the game in three ways and measures it: by a bot without a window, by a scripted player in
 * a window, and at rest. Headless loops over the levels itself and asks one shared recorder for
 * each level's result. Window only wires a PlaySession to a host; the session's own hook does the
 * work while host.Run blocks. Idle has no session: a small state machine in an input hook moves on
 * as wall time passes. Allocation tracking is created only when PLAYBENCH_ALLOCATIONS is set.
 */
using System.Diagnostics;
using Engine;
using CarCombat.Bot;
using Engine.Hosting;

namespace PlayBench;

/// <summary>Levels played headless by the bot (as fast as the host runs) and in a window by the scripted player.</summary>
static class PlayRuns
{
    /// <summary>
    /// Seconds of game time in one headless frame. Window hands the same value to its session,
    /// which uses it only when it asks the recorder for a result.
    /// </summary>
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
        bool debug = Environment.GetEnvironmentVariable("PLAYBENCH_DEBUG") is not null;
        using var types = diagnose ? new AllocationTypes() : null;
        recorder.Types = types;
        recorder.Ledger = diagnose ? new AllocationLedger() : null;
        var results = new List<LevelResult>();
        var all = new FrameSample();
        // The seed runs on across levels and repeats, so no two plays of a run share one, and the
        // first play always gets 16.
        int seed = 16;
        foreach (var id in ids ?? GameBot.ShippedLevels().ToList())
        {
            recorder.Clear();
            // The counts as they stand before this level, handed to Result as its starting point.
            int victories = recorder.Victories, losses = recorder.Losses;
            double played = 0;
            // A level is always played to its end, so the time can be overshot: with 40 s asked
            // and plays of 25 s, two plays give 50 s.
            while (played < seconds)
            {
                var run = bot.Play(id, seed++);
                // A play counts for at least one second, so one that ends at once still moves the
                // loop towards its end.
                played += Math.Max(1f, run.GameSeconds);
            }
            // The same sample is passed for every level and gathers their frames for the totals
            // returned at the end.
            var result = recorder.Result(id, recorder.CarsAtLaunch, victories, losses, HeadlessFrame, all);
            if (debug) recorder.ExplainHitches(id);
            results.Add(result);
            Console.WriteLine($"level {id}: {result.Frames} steady frames, sim p99 {result.SimP99:F2} ms, max {result.SimMax:F2} ms, {result.BytesPerFrame:F0} B/frame, {result.Collections} collections");
        }
        types?.Print();
        if (recorder.Ledger is { } ledger)
        {
            foreach (var (name, bytes, calls, ms, max) in ledger.Entries().Where(e => e.Bytes > 0).Take(40))
                Console.WriteLine($"ledger {bytes,9} B {calls,7} calls {ms,9:F1} ms max {max,7:F2} ms  {name}");
            // The same entries ranked by their longest single call, which brings out rare slow
            // calls that a total would hide.
            foreach (var (name, bytes, calls, ms, max) in ledger.Entries().OrderByDescending(e => e.MaxMilliseconds).Take(15))
                Console.WriteLine($"slowest {max,7:F2} ms {calls,7} calls {ms,9:F1} ms {bytes,9} B  {name}");
        }
        // Both rates stay 0 in a headless result; only window play computes them from its levels.
        double fps = 0, worst = 0;
        return new PlayResult("headless (bot)", results, PlaySession.Rows(all), all.BytesPerFrame, all.CollectionsPerMinute, fps, worst);
    }

    /// <summary>The listed levels (all shipped ones by default) played in a window by the scripted player, <paramref name="passes"/> times over.</summary>
    public static PlayResult Window(double seconds, List<uint>? ids, int passes)
    {
        using var host = new WindowHost(Options.Window());
        SceneFiles.RegisterAll(host.Loop.Scenes);
        host.Loop.Scenes.Load(0);
        // The session adds its input hook in its constructor, so it has to exist before host.Run
        // starts the loop.
        using var session = new PlaySession(host.Loop, ids, seconds, HeadlessFrame, passes: passes);
        // This is what ends host.Run: the session raises Finished once its queue of levels is
        // empty.
        session.Finished += host.RequestQuit;
        using var types = Environment.GetEnvironmentVariable("PLAYBENCH_ALLOCATIONS") is null ? null : new AllocationTypes();
        if (types is not null) session.Recorder.Ledger = new AllocationLedger();
        session.Recorder.Types = types;
        host.Run();
        types?.Print();
        if (session.Recorder.Ledger is { } ledger)
            foreach (var (name, bytes, calls, ms, max) in ledger.Entries().Where(e => e.Bytes > 0).Take(25))
                Console.WriteLine($"ledger {bytes,9} B {calls,7} calls {ms,9:F1} ms max {max,7:F2} ms  {name}");
        // The pass lists are filled while the host runs, so they are read only now, and the
        // renderer is asked for before the host is disposed on return.
        return Result("window (Xvfb)", session) with
        {
            PassRssMb = session.PassRssMb,
            PassManagedMb = session.PassManagedMb,
            Renderer = $"{host.Renderer ?? "unknown renderer"}, multisampling {(host.Multisampled ? "4x" : "off")}",
        };
    }

    /// <summary>
    /// Processor use with nothing to do: the lobby left alone for <paramref name="seconds"/> once it takes input,
    /// then the settings window over it, then the window hidden, each for as long.
    /// </summary>
    public static IdleResult Idle(double seconds)
    {
        using var host = new WindowHost(Options.Window());
        SceneFiles.RegisterAll(host.Loop.Scenes);
        host.Loop.Scenes.Load(0);
        // Never enabled here; it serves only to tell when the lobby takes input.
        using var player = new ScriptedPlayer(host.Loop, 1) { Enabled = false };
        var sw = Stopwatch.StartNew();
        // In order of time the stages are 0 (waiting for the lobby), 1 and 2 (lobby settling, then
        // measured), 6 and 7 (the same for the settings window), 3 and 4 (the same for the hidden
        // window) and 5 (done). The numbers themselves do not follow that order.
        int stage = 0, frames = 0;
        double markAt = 0;
        TimeSpan cpuAt = default;
        double lobbyCores = 0, lobbyFps = 0, settingsCores = 0, settingsFps = 0, hiddenCores = 0, hiddenFps = 0;
        // Starts a new interval. Wall time, processor time and frame count are reset together,
        // because Since divides one by the other and needs them to cover the same span.
        void Mark()
        {
            markAt = sw.Elapsed.TotalSeconds;
            cpuAt = Process.GetCurrentProcess().TotalProcessorTime;
            frames = 0;
        }
        (double Cores, double Fps) Since()
        {
            double wall = sw.Elapsed.TotalSeconds - markAt;
            // Processor time over wall time gives the cores in use: 3 s of processor time in 10 s
            // is 0.30, and several busy threads can take it above 1.
            return ((Process.GetCurrentProcess().TotalProcessorTime - cpuAt).TotalSeconds / wall, frames / wall);
        }
        // Seconds let pass after each change of state, so the work of the change itself stays out
        // of the figures.
        const double Settle = 2.0;
        // Runs once a frame, so it also counts frames. A stage can change only when a frame runs,
        // which makes an interval slightly longer than asked; Since divides by the real length.
        using var watch = host.Loop.AddHook(FramePhase.Input, () =>
        {
            frames++;
            double t = sw.Elapsed.TotalSeconds;
            switch (stage)
            {
                case 0 when player.LobbyTakesInput: stage = 1; Mark(); break;
                // Marking again here drops the frames and processor time spent while settling.
                case 1 when t - markAt >= Settle: stage = 2; Mark(); break;
                case 2 when t - markAt >= seconds:
                    (lobbyCores, lobbyFps) = Since();
                    Console.WriteLine($"lobby at rest: {lobbyCores:F2} cores, {lobbyFps:F1} frames a second");
                    // A static window over the lobby, shown as its button shows it (with its opening clip).
                    KYV.Singleton<G>.Instance!.Windows!.GetOrCreateWindow<SettingsWindow>()!.Show();
                    stage = 6;
                    Mark();
                    break;
                case 6 when t - markAt >= Settle: stage = 7; Mark(); break;
                case 7 when t - markAt >= seconds:
                    (settingsCores, settingsFps) = Since();
                    Console.WriteLine($"settings window at rest: {settingsCores:F2} cores, {settingsFps:F1} frames a second");
                    Raylib_cs.Raylib.SetWindowState(Raylib_cs.ConfigFlags.HiddenWindow);
                    stage = 3;
                    Mark();
                    break;
                case 3 when t - markAt >= Settle: stage = 4; Mark(); break;
                case 4 when t - markAt >= seconds:
                    (hiddenCores, hiddenFps) = Since();
                    Console.WriteLine($"hidden: {hiddenCores:F2} cores, {hiddenFps:F1} frames a second");
                    host.RequestQuit();
                    // No case matches 5, so frames that still run before the host quits change
                    // nothing.
                    stage = 5;
                    break;
            }
        }, order: -900);
        host.Run();
        return new IdleResult(lobbyCores, lobbyFps, hiddenCores, hiddenFps, $"{host.Renderer ?? "unknown renderer"}, multisampling {(host.Multisampled ? "4x" : "off")}",
            settingsCores, settingsFps);
    }

    /// <summary>
    /// Sums up a finished session. Each level weighs the same in the average rate, and the worst is
    /// the lowest worst second of any level. An empty list gives 0 for both, since Average and Min
    /// would throw on it.
    /// </summary>
    static PlayResult Result(string name, PlaySession session)
    {
        var all = session.AllSteady;
        var levels = session.Results;
        double fps = levels.Count == 0 ? 0 : levels.Average(l => l.Fps);
        double worst = levels.Count == 0 ? 0 : levels.Min(l => l.WorstSecondFps);
        return new PlayResult(name, levels, PlaySession.Rows(all), all.BytesPerFrame, all.CollectionsPerMinute, fps, worst);
    }
}
