using System.Diagnostics;
using CarCombat.Bot;
using Engine;
using KYV;

namespace PlayBench;

/// <summary>
/// Plays a list of shipped levels for a set time each, on whatever host drives the loop: boots to the lobby, builds
/// each level, lets the scripted player press PLAY and drag, and builds the same level again whenever a result
/// window led the game on to another. Runs in the input phase, before the scripted player.
/// </summary>
public sealed class PlaySession : IDisposable
{
    readonly EngineLoop _loop;
    readonly IDisposable _hook;
    Queue<uint>? _ids;
    readonly int _passes;
    int _perPass, _played;
    readonly double _seconds;
    readonly float _frameSeconds;
    public readonly PlayRecorder Recorder;
    public readonly ScriptedPlayer Player;
    public readonly List<LevelResult> Results = new();
    /// <summary>The process's resident memory and managed heap after each pass over the levels (and a full collection), in MB.</summary>
    public readonly List<double> PassRssMb = new(), PassManagedMb = new();
    /// <summary>Steady play of every level, together.</summary>
    public readonly FrameSample AllSteady = new();
    uint? _current;
    string _levelName = "";
    int _segmentStart, _victoriesAtStart, _lossesAtStart, _cars;
    double _startedAt;
    TimeSpan _cpuAtStart;
    bool _booted;

    static readonly bool Debug = Environment.GetEnvironmentVariable("PLAYBENCH_DEBUG") is not null;
    public bool Done { get; private set; }
    public event Action? Finished;

    public PlaySession(EngineLoop loop, IEnumerable<uint>? ids, double secondsPerLevel, float frameSeconds, int seed = 16, int passes = 1)
    {
        _loop = loop;
        _passes = Math.Max(1, passes);
        _seconds = secondsPerLevel;
        _ids = ids is null ? null : Repeat(ids.ToList());
        _frameSeconds = frameSeconds;
        Recorder = new PlayRecorder(loop);
        Player = new ScriptedPlayer(loop, seed) { Enabled = false };
        _hook = loop.AddHook(FramePhase.Input, Direct, order: -1500);
    }

    Queue<uint> Repeat(List<uint> ids)
    {
        _perPass = ids.Count;
        var q = new Queue<uint>();
        for (int p = 0; p < _passes; p++) foreach (var id in ids) q.Enqueue(id);
        // The samples of every pass are held from the start: the memory compared across passes is the game's, not theirs.
        AllSteady.Reserve(q.Count * (int)Math.Ceiling(_seconds * 70 + 60));
        Results.Capacity = q.Count;
        return q;
    }

    void Direct()
    {
        if (Done) return;
        if (!_booted)
        {
            if (!Player.LobbyTakesInput) return;
            _booted = true;
            Recorder.Hook(Singleton<G>.Instance!.Game!);
            // Without a list: every shipped level, now that the catalogue is loaded.
            _ids ??= Repeat(LevelDriver.AllLevels());
        }
        if (_weighIn > 0)
        {
            if (--_weighIn == 0) WeighPass();
            return;
        }
        double now = _loop.Clock.RealTime;
        if (_current is null)
        {
            if (_ids!.Count == 0)
            {
                Done = true;
                Player.Enabled = false;
                Finished?.Invoke();
                return;
            }
            Recorder.Clear();
            _current = _ids.Dequeue();
            _levelName = "Level " + _current.Value;
            Recorder.NotSteady();
            LevelDriver.Build(_current.Value);
            _cars = LevelDriver.Current!.CharactersContainer.AllCharacters.Count;
            _segmentStart = Recorder.Profiler.Count;
            _victoriesAtStart = Recorder.Victories;
            _lossesAtStart = Recorder.Losses;
            _startedAt = now;
            _cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
            Player.Enabled = true;
            return;
        }
        if (now - _startedAt >= _seconds)
        {
            double cores = (Process.GetCurrentProcess().TotalProcessorTime - _cpuAtStart).TotalSeconds / (now - _startedAt);
            int pass = _perPass == 0 ? 1 : _played / _perPass + 1;
            Recorder.NotSteady();
            var result = Collect(_current.Value) with { Cores = cores, Pass = pass };
            Results.Add(result);
            Console.WriteLine($"level {result.Id} (pass {pass}): {result.Frames} steady frames, {result.Fps:F1} fps, worst second {result.WorstSecondFps:F0}, "
                + $"sim p99 {result.SimP99:F2} ms, {result.BytesPerFrame:F0} B/frame, {cores:F2} cores");
            _current = null;
            _played++;
            if (_perPass > 0 && _played % _perPass == 0)
            {
                // Each pass is weighed with its last level gone: what a level holds in play (pickups, debris, its
                // effects) differs from run to run, what stays behind it should not.
                Player.Enabled = false;
                Singleton<G>.Instance!.Game!.Session.TryClear();
                _weighIn = 2;
            }
            return;
        }
        if (Debug && _loop.Clock.FrameCount % 60 == 0)
        {
            var lv = LevelDriver.Current;
            var pl = lv?.Player;
            Console.WriteLine($"t={now - _startedAt:F0} inPlay={LevelDriver.InPlay} drags={Player.Drags} clicks={Player.Clicks} player={(pl.IsAlive() ? pl!.Transform.Position.ToString() : "none")} finished={lv?.IsFinished} V={Recorder.Victories} L={Recorder.Losses}");
        }
        var main = Singleton<G>.Instance!.Windows!.GetWindow<MainWindow>();
        if (main is not null && main.IsVisible() && LevelDriver.Current?.SceneObject.Name != _levelName)
        {
            Recorder.NotSteady();
            LevelDriver.Build(_current.Value);
        }
    }

    int _weighIn;

    void WeighPass()
    {
        // Garbage is let go first, so what the pass kept is told apart from what it merely had not collected.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var self = Process.GetCurrentProcess();
        PassRssMb.Add(self.WorkingSet64 / 1048576.0);
        PassManagedMb.Add(GC.GetTotalMemory(false) / 1048576.0);
        Console.WriteLine($"pass {PassRssMb.Count} done: {PassRssMb[^1]:F0} MB resident, {PassManagedMb[^1]:F1} MB managed");
        if (Debug) Console.WriteLine(LiveCensus.Take());
        if (Environment.GetEnvironmentVariable("PLAYBENCH_PAUSE") is not null)
        {
            Console.WriteLine($"PAUSE {Environment.ProcessId}");
            Thread.Sleep(12000);
        }
    }

    LevelResult Collect(uint id)
    {
        var result = Recorder.Result(id, _cars, _victoriesAtStart, _lossesAtStart, _frameSeconds, AllSteady);
        if (Debug) Recorder.ExplainHitches(id);
        return result;
    }

    public static List<PhaseRow> Rows(FrameSample s)
    {
        var rows = new List<PhaseRow>();
        for (int p = 0; p < FrameProfiler.PhaseCount; p++)
        {
            var spread = Spread.Of(s.Phases[p]);
            rows.Add(new PhaseRow(((ProfilePhase)p).ToString(), spread.P50, spread.P99, spread.Max));
        }
        var sim = Spread.Of(s.Simulation);
        // Percentiles of each frame's own sum, which differ from the sum of the phase rows, since
        // phases may peak in different frames.
        rows.Add(new PhaseRow("All but rendering", sim.P50, sim.P99, sim.Max));
        var frame = Spread.Of(s.Frame);
        rows.Add(new PhaseRow("Whole frame", frame.P50, frame.P99, frame.Max));
        return rows;
    }

    public void Dispose()
    {
        _hook.Dispose();
        Player.Dispose();
        Recorder.Dispose();
    }
}
