using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace PlayBench;

/// <summary>The measurements gathered in one run, written out as docs/performance.md.</summary>
sealed class Report
{
    public readonly List<BootResult> HeadlessBoots = new(), WindowBoots = new();
    public List<BootStep> Steps = new();
    public PlayResult? Headless, Window, HeadlessBuildOutput;
    public IdleResult? Idle;
    /// <summary>Which display the window runs used.</summary>
    public string Display = "";
    /// <summary>Which build the play runs used.</summary>
    public string Build = "build output";
    public readonly List<string> Notes = new();
    /// <summary>The engine frame benchmark's ratio to the plain loop, when it ran.</summary>
    public double? EngineFrameRatio, PhysicsRatio;
    public RenderResult? Render;

    static string F(double v, int digits = 2) => v.ToString("F" + digits, CultureInfo.InvariantCulture);

    static double Median(IEnumerable<double> values)
    {
        var s = values.OrderBy(v => v).ToArray();
        return s.Length == 0 ? 0 : s[s.Length / 2];
    }

    public string ToMarkdown()
    {
        var b = new StringBuilder();
        b.AppendLine("# Performance in play");
        b.AppendLine();
        b.AppendLine("Written by the play benchmark (`dotnet run --project bench/CarCombat.PlayBench -c Release`); do not edit by hand.");
        b.AppendLine();
        b.AppendLine($"Machine: {Environment.ProcessorCount} cores, {CpuName()}, {RuntimeInformation.OSDescription}, .NET {Environment.Version}, "
            + $"load average {LoadAverage()} when the report was written. The window runs used {(Display.Length > 0 ? Display : "no display")}"
            + (Window?.Renderer is { } renderer ? $", OpenGL renderer {renderer}." : "."));
        b.AppendLine();
        Figures(b);
        if (Headless is not null)
        {
            b.AppendLine($"## Frame phases in steady play, headless, {Build} (all shipped levels, after each level's first second)");
            b.AppendLine();
            Phases(b, Headless.Phases);
            b.AppendLine($"## Shipped levels played by the bot, headless, {Build}");
            b.AppendLine();
            Levels(b, Headless.Levels, false);
        }
        if (Window is not null)
        {
            b.AppendLine($"## Frame phases in steady play, window, {Build} (Present: the last flush and the swap)");
            b.AppendLine();
            Phases(b, Window.Phases);
            b.AppendLine($"## Levels in the window (scripted player), {Build}, every shipped level {Window.PassRssMb.Count} times over");
            b.AppendLine();
            Levels(b, Window.Levels, true);
        }
        Boot(b);
        if (Notes.Count > 0)
        {
            b.AppendLine("## Notes");
            b.AppendLine();
            foreach (var n in Notes) b.AppendLine("- " + n);
            b.AppendLine();
        }
        return b.ToString();
    }

    void Figures(StringBuilder b)
    {
        b.AppendLine("## Figures");
        b.AppendLine();
        b.AppendLine("| Figure | Target | Measured | Reached |");
        b.AppendLine("|---|---|---|---|");
        if (Headless is not null) HeadlessFigures(b, Headless, Build);
        if (HeadlessBuildOutput is not null) HeadlessFigures(b, HeadlessBuildOutput, "build output");
        WindowAndBootFigures(b);
    }

    static void HeadlessFigures(StringBuilder b, PlayResult headless, string build)
    {
        var levels = headless.Levels;
        var worstBytes = levels.OrderByDescending(l => l.BytesPerFrame).FirstOrDefault();
        double bytes = worstBytes?.BytesPerFrame ?? 0;
        Row(b, $"Bytes allocated per frame, steady play, headless, {build} (worst level; mean over all)", "< 64 in every level",
            $"{F(bytes, 1)} (level {worstBytes?.Id}); {F(headless.BytesPerFrame, 1)}", bytes < 64);
        int gcs = levels.Sum(l => l.Collections);
        double minutes = levels.Sum(l => l.Frames) / 60.0 / 60.0;
        Row(b, $"Collections during steady play, all levels, headless, {build}", "0 in 30 minutes",
            $"{gcs} in {F(minutes, 0)} minutes", gcs == 0 || gcs * 30.0 / Math.Max(minutes, 1e-9) < 1);
        int hitches = levels.Sum(l => l.Hitches);
        int frames = levels.Sum(l => l.Frames);
        double worst = levels.Count == 0 ? 0 : levels.Max(l => l.SimMax);
        Row(b, $"Frames over 8 ms of simulation after a level's first second, headless, {build}", "0",
            $"{hitches} of {frames} (worst {F(worst)} ms){Waited(levels, hitches)}", hitches == 0);
        var busiest = levels.OrderByDescending(l => l.SimP99).FirstOrDefault();
        if (busiest is not null)
            Row(b, $"All but rendering, p99, busiest level (level {busiest.Id}), headless, {build}", "≤ 2 ms", F(busiest.SimP99) + " ms", busiest.SimP99 <= 2);
    }

    // How many slow frames were the thread kept off the processor (a busy machine) rather than the game's work.
    static string Waited(List<LevelResult> levels, int hitches)
    {
        int waited = levels.Sum(l => l.WaitedHitches);
        return hitches == 0 ? "" : $"; {waited} of them with the loop's thread running under half the frame (made to wait by the system)";
    }

    void WindowAndBootFigures(StringBuilder b)
    {
        if (Window is not null)
        {
            var worstLevel = Window.Levels.OrderBy(l => l.WorstSecondFps).FirstOrDefault();
            if (worstLevel is not null)
                Row(b, $"Frames per second, the fewest in any second of any shipped level, window ({worstLevel.Id}, pass {worstLevel.Pass})", "≥ 58 in every level",
                    F(worstLevel.WorstSecondFps, 0) + $" (that level's mean {F(worstLevel.Fps, 1)}; all levels' mean {F(Window.Fps, 1)})", worstLevel.WorstSecondFps >= 58);
            int below = Window.Levels.Count(l => l.WorstSecondFps < 58);
            Row(b, "Level plays in the window with a second under 58 frames", "0", $"{below} of {Window.Levels.Count}", below == 0);
            var busiest = Window.Levels.OrderByDescending(l => l.SimP99).FirstOrDefault();
            if (busiest is not null)
                Row(b, $"All but rendering, p99, busiest level in the window (level {busiest.Id})", "≤ 2 ms", F(busiest.SimP99) + " ms", busiest.SimP99 <= 2);
            var worstBytes = Window.Levels.OrderByDescending(l => l.BytesPerFrame).FirstOrDefault();
            if (worstBytes is not null)
                Row(b, $"Bytes allocated per frame, steady play, window (worst level play: {worstBytes.Id}, pass {worstBytes.Pass}; mean over all)", "< 64 in every level",
                    $"{F(worstBytes.BytesPerFrame, 1)}; {F(Window.BytesPerFrame, 1)}", worstBytes.BytesPerFrame < 64);
            if (Window.PassRssMb.Count >= 2)
            {
                double first = Window.PassRssMb[0], last = Window.PassRssMb[^1];
                double growth = (last - first) / first * 100;
                Row(b, $"Resident memory after the last pass over every level in the window against the first ({Window.PassRssMb.Count} passes, each followed by a full collection)", "within 5 %",
                    $"{F(first, 0)} MB, then {F(last, 0)} MB ({(growth >= 0 ? "+" : "")}{F(growth, 1)} %); managed heap {F(Window.PassManagedMb[0], 1)} MB, then {F(Window.PassManagedMb[^1], 1)} MB",
                    Math.Abs(growth) <= 5);
            }
        }
        if (Idle is not null)
        {
            Row(b, "Processor use of the lobby left alone, window", "< 1.5 cores", $"{F(Idle.LobbyCores)} cores ({F(Idle.LobbyFps, 1)} frames a second)", Idle.LobbyCores < 1.5);
            Row(b, "Processor use of a static window (settings over the lobby) left alone, window", "< 1.5 cores", $"{F(Idle.SettingsCores)} cores ({F(Idle.SettingsFps, 1)} frames a second)", Idle.SettingsCores < 1.5);
            Row(b, "Processor use of a hidden (or minimised) window", "< 0.2 cores", $"{F(Idle.HiddenCores)} cores ({F(Idle.HiddenFps, 1)} frames a second)", Idle.HiddenCores < 0.2);
        }
        if (EngineFrameRatio is { } ratio)
            Row(b, "Engine frame benchmark (1,000 updates, 100 waiting routines) against the plain loop", "toward 1.2x", F(ratio) + "x", ratio <= 1.2);
        if (PhysicsRatio is { } physics)
            Row(b, "Physics benchmark (100 steps of a level-sized world) against Jitter2 alone in the same solve mode", "about 1x", F(physics) + "x", physics <= 1.2);
        if (Render is { } render)
            Row(b, $"Level {render.Level}'s 3D frame (recorded: {render.Meshes} meshes in {render.Draws} draws, {render.Vertices} immediate vertices) drawn by the engine against the same frame replayed with plain Raylib-cs calls, swap included, median of {render.Frames} frames each",
                "about 1x", $"{F(render.Ratio)}x ({F(render.EngineMs)} ms against {F(render.ReplayMs)} ms, the engine's frame {F(render.EngineCpuMs)} ms of processor time over all threads; {F(render.DifferentPixels * 100, 3)} % of the pixels differ)", render.Ratio <= 1.1);
        foreach (var (runs, host) in new[] { (WindowBoots, "window"), (HeadlessBoots, "headless") })
            foreach (var build in runs.Select(r => r.Build).Distinct())
            {
                double ms = Median(runs.Where(r => r.Build == build).Select(x => x.ToLobbyMs));
                Row(b, $"Process start to the interactive lobby, {host}, {build} (median)", "< 1000 ms", F(ms, 0) + " ms", ms < 1000);
            }
        b.AppendLine();
    }

    static void Row(StringBuilder b, string figure, string target, string measured, bool reached) =>
        b.AppendLine($"| {figure} | {target} | {measured} | {(reached ? "yes" : "no")} |");

    static void Phases(StringBuilder b, List<PhaseRow> rows)
    {
        b.AppendLine("| Phase | p50 ms | p99 ms | max ms |");
        b.AppendLine("|---|---:|---:|---:|");
        foreach (var r in rows) b.AppendLine($"| {r.Phase} | {F(r.P50, 3)} | {F(r.P99, 3)} | {F(r.Max, 3)} |");
        b.AppendLine();
    }

    static void Levels(StringBuilder b, List<LevelResult> levels, bool window)
    {
        b.Append("| Level | Type / goal | Cars | Frames | Sim p50 ms | Sim p99 ms | Sim max ms | First second max ms | Over 8 ms | Bytes/frame | First second bytes/frame | GCs/min | Won | Lost |");
        b.AppendLine(window ? " Pass | Render p99 ms | Present p99 ms | Fps mean | Fps worst second | Cores |" : "");
        b.Append("|---|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        b.AppendLine(window ? "---:|---:|---:|---:|---:|---:|" : "");
        foreach (var l in levels)
        {
            b.Append($"| {l.Id} | {l.Mode} | {l.Cars} | {l.Frames} | {F(l.SimP50, 3)} | {F(l.SimP99, 3)} | {F(l.SimMax)} | {F(l.FirstSecondMax)} | {l.Hitches} | "
                + $"{F(l.BytesPerFrame, 1)} | {F(l.FirstSecondBytesPerFrame, 0)} | {F(l.CollectionsPerMinute, 1)} | {l.Victories} | {l.Losses} |");
            if (window)
            {
                double render = l.Phases.Where(p => p.Phase is "Render3D" or "UiDraw").Sum(p => p.P99);
                double present = l.Phases.Where(p => p.Phase == "Present").Sum(p => p.P99);
                b.Append($" {l.Pass} | {F(render)} | {F(present)} | {F(l.Fps, 1)} | {F(l.WorstSecondFps, 0)} | {F(l.Cores)} |");
            }
            b.AppendLine();
        }
        b.AppendLine();
    }

    void Boot(StringBuilder b)
    {
        b.AppendLine("## Boot to the interactive lobby");
        b.AppendLine();
        b.AppendLine("| Host | Build | Process start to Main ms | Window creation ms | Process start to lobby ms | Frames |");
        b.AppendLine("|---|---|---:|---:|---:|---:|");
        foreach (var r in HeadlessBoots.Concat(WindowBoots))
            b.AppendLine($"| {r.Host} | {r.Build} | {F(r.ProcessToMainMs, 0)} | {F(r.MainToWindowMs, 0)} | {F(r.ToLobbyMs, 0)} | {r.Frames} |");
        b.AppendLine();
        if (Steps.Count == 0) return;
        b.AppendLine("Start-up steps, one by one in a cold headless process:");
        b.AppendLine();
        b.AppendLine("| Step | ms |");
        b.AppendLine("|---|---:|");
        foreach (var s in Steps) b.AppendLine($"| {s.Name} | {F(s.Ms, 1)} |");
        b.AppendLine($"| Total | {F(Steps.Sum(s => s.Ms), 1)} |");
        b.AppendLine();
    }

    static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "unknown"; }
        catch (UnauthorizedAccessException) { return "unknown"; }
    }

    static string CpuName()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/cpuinfo"))
                if (line.StartsWith("model name", StringComparison.Ordinal)) return line[(line.IndexOf(':') + 1)..].Trim();
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return RuntimeInformation.ProcessArchitecture.ToString();
    }
}
