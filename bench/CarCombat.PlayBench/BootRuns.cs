/*
 * Times the game's start-up in the current process, in three ways. The headless and the window run
 * both load scene 0 and advance frames until the lobby takes input; the first steps the loop
 * itself, the second lets the host run and watches from an input hook. The third performs the
 * start-up actions one at a time and times each, and its actions depend on the host and root made
 * by earlier ones. A disabled scripted player serves in all three as the test of whether the lobby
 * is ready.
 */
using System.Diagnostics;
using CarCombat.Bot;
using Engine;
using Engine.Hosting;
using KYV;

namespace PlayBench;

/// <summary>Process start to the first lobby frame that takes input, and what each start-up step costs.</summary>
static class BootRuns
{
    public static BootResult Headless()
    {
        // Read before any other work, so it covers what the runtime did before this method was
        // reached.
        double main = Program.SinceProcessStart();
        using var host = new HeadlessHost();
        SceneFiles.RegisterAll(host.Loop.Scenes);
        host.Loop.Scenes.Load(0);
        using var player = new ScriptedPlayer(host.Loop, 1) { Enabled = false };
        int frames = 0;
        // The cap ends a run whose lobby never opens, so a reported count of 10,000 can mean that
        // the lobby was not reached.
        while (!player.LobbyTakesInput && frames < 10_000)
        {
            host.Step();
            frames++;
        }
        // Only the variable's presence counts here: a value of 0 switches the output on too.
        if (Environment.GetEnvironmentVariable("PLAYBENCH_DEBUG") is not null)
        {
            ExplainLobby();
            Console.WriteLine($"jit {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:F0} ms, {System.Runtime.JitInfo.GetCompiledMethodCount()} methods, {System.Runtime.JitInfo.GetCompiledILBytes()} IL bytes; gcs {GC.CollectionCount(0)}; alloc {GC.GetTotalAllocatedBytes() / 1024} KB");
        }
        return new BootResult("headless", main, 0, Program.SinceProcessStart(), frames);
    }

    public static BootResult Window()
    {
        double main = Program.SinceProcessStart();
        using var host = new WindowHost(Options.Window());
        // Counted from process start like main, so the result subtracts: main at 120 ms and window
        // at 300 ms give 180 ms for the window.
        double window = Program.SinceProcessStart();
        SceneFiles.RegisterAll(host.Loop.Scenes);
        host.Loop.Scenes.Load(0);
        using var player = new ScriptedPlayer(host.Loop, 1) { Enabled = false };
        bool debug = Environment.GetEnvironmentVariable("PLAYBENCH_DEBUG") is not null;
        var profiler = debug ? new FrameProfiler(256) : null;
        host.Loop.Profiler = profiler;
        double lobby = 0;
        int frames = 0;
        using var watch = host.Loop.AddHook(FramePhase.Input, () =>
        {
            // A lobby time above zero doubles as the done flag: frames that still run after the
            // quit request change neither the time nor the count.
            if (lobby > 0) return;
            frames++;
            if (debug) Console.WriteLine($"frame {frames} at {Program.SinceProcessStart():F0} ms");
            if (!player.LobbyTakesInput) return;
            lobby = Program.SinceProcessStart();
            host.RequestQuit();
        }, order: -900);
        // Blocks until the host quits; lobby stays 0 if that happens before the hook has seen the
        // lobby ready.
        host.Run();
        if (profiler is not null)
            for (int i = 0; i < profiler.Count; i++)
                Console.WriteLine($"row {i}: " + string.Join(" ", Enumerable.Range(0, FrameProfiler.PhaseCount).Select(ph => $"{(ProfilePhase)ph}={profiler.Milliseconds(i, (ProfilePhase)ph):F1}")));
        return new BootResult("window (Xvfb)", main, window - main, lobby, frames);
    }

    /// <summary>The start-up's steps one by one, as the application root runs them, in a cold process.</summary>
    public static List<BootStep> Steps()
    {
        var steps = new List<BootStep> { new("Process start to Main", Program.SinceProcessStart()) };
        var sw = Stopwatch.StartNew();
        // Runs the action at once and stores its wall time, so the list keeps the order of
        // execution.
        void Step(string name, Action action)
        {
            sw.Restart();
            action();
            steps.Add(new BootStep(name, sw.Elapsed.TotalMilliseconds));
        }
        // Filled in by the first steps below; a step that uses host or root must stay after the
        // one that assigns it.
        HeadlessHost host = null!;
        G root = null!;
        Step("Engine loop", () => host = new HeadlessHost());
        Step("Scene files and layers", () =>
        {
            SceneFiles.RegisterAll(host.Loop.Scenes);
            Templates.DefineLayersFromResources();
        });
        Step("Application root", () => root = new SceneObject("G").AddComponent<G>());
        // The delegate binds to root's value when this line is reached, which works because the
        // previous Step has already run its action.
        Step("Configuration bundle", root.LoadConfigs);
        Step("Game settings", root.LoadGameSettings);
        Step("Save file", root.LoadGameState);
        Step("Template Main/Game", () => root.Game = Assets.CreateImmortal<GameLoop>(G.GamePath));
        Step("Template Main/Windows", () => root.Windows = Assets.CreateImmortal<WindowsController>(G.WindowsPath));
        Step("Windows init", () => root.Windows!.Init());
        Step("Camera rig", CameraManager.Init);
        Step("Sound bank", Sound.Init);
        Step("Adverts, time, analytics", () =>
        {
            Ads.Init();
            TimeManager.Init();
            ProductStatistics.Init();
        });
        // The time includes the whole frames stepped while the routine runs, not its own work
        // alone.
        Step("Outside services", () => RunToEnd(host, root, new SDK().Load()));
        Step("Time rewards", () => RunToEnd(host, root, new TimeRewards().Load()));
        Step("First level and lobby", () =>
        {
            root.Game!.Init();
            root.Game.CreateLevel();
            host.Step();
        });
        Step("First frames to the lobby", () =>
        {
            using var player = new ScriptedPlayer(host.Loop, 1) { Enabled = false };
            for (int i = 0; i < 600 && !player.LobbyTakesInput; i++) host.Step();
        });
        // Disposed after the last step, so tear-down is in none of the timings.
        host.Dispose();
        return steps;
    }

    /// <summary>
    /// Steps frames until the routine reports done. After 600 frames it returns anyway, without an
    /// error, and the caller's step is recorded with the time spent so far.
    /// </summary>
    static void RunToEnd(HeadlessHost host, Component owner, System.Collections.IEnumerator routine)
    {
        var r = owner.StartRoutine(routine);
        for (int i = 0; i < 600 && !r.IsDone; i++) host.Step();
    }

    // Why the lobby does not take the pointer yet.
    static void ExplainLobby()
    {
        // A missing link in the chain yields null, so the lines below print False or a blank
        // instead of throwing.
        var window = Singleton<G>.Instance?.Windows.OrNull()?.GetWindow<MainWindow>();
        Console.WriteLine($"main {window is not null} visible {window?.IsVisible()} loader {Singleton<Loader>.Instance.IsAlive()}");
        var button = window?.Transform.Find("PlayButton")?.SceneObject.GetComponent<Engine.UI.Button>();
        Console.WriteLine($"button {button is not null} active {button?.IsActiveAndEnabled}");
        if (button is null) return;
        // Casting at the button's own centre shows what the pointer would meet there, which tells
        // a covered button from an inactive one.
        var centre = button.GetComponent<Engine.UI.RectTransform>()!.ScreenRect.Center;
        var hit = Engine.UI.UiSystem.Current.Raycast(centre);
        Console.WriteLine($"centre {centre} hit {hit}");
    }
}
