using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace PlayBench;

/// <summary>The measurements gathered in one run, written out as docs/performance.md.</summary>
sealed class Report
{
    public readonly List<BootResult> HeadlessBoots = new(), WindowBoots = new();
    public List<BootStep> Steps = new();
    public PlayResult? Headless, Window;
    public readonly List<string> Notes = new();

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
        b.AppendLine($"Machine: {Environment.ProcessorCount} cores, {CpuName()}, {RuntimeInformation.OSDescription}, .NET {Environment.Version}. "
            + "The window runs use Xvfb, so OpenGL is the software renderer.");
        b.AppendLine();
        Figures(b);
        if (Headless is not null)
        {
            b.AppendLine("## Frame phases in steady play, headless (all shipped levels, after each level's first second)");
            b.AppendLine();
            Phases(b, Headless.Phases);
            b.AppendLine("## Shipped levels, headless");
            b.AppendLine();
            Levels(b, Headless.Levels, false);
        }
        if (Window is not null)
        {
            b.AppendLine("## Frame phases in steady play, window host under Xvfb");
            b.AppendLine();
            Phases(b, Window.Phases);
            b.AppendLine("## Levels in the window under Xvfb");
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
        if (Headless is not null)
        {
            var levels = Headless.Levels;
            double bytes = levels.Count == 0 ? 0 : levels.Max(l => l.BytesPerFrame);
            Row(b, "Bytes allocated per frame, steady play (worst level, headless)", "0", F(bytes, 1), bytes == 0);
            int gcs = levels.Sum(l => l.Collections);
            Row(b, "Collections during steady play (all levels, headless)", "0", gcs.ToString(CultureInfo.InvariantCulture), gcs == 0);
            int hitches = levels.Sum(l => l.Hitches);
            double worst = levels.Count == 0 ? 0 : levels.Max(l => l.SimMax);
            Row(b, "Frames over 8 ms of simulation after a level's first second (headless)", "0",
                $"{hitches} (worst {F(worst)} ms)", hitches == 0);
            var busiest = levels.OrderByDescending(l => l.SimP99).FirstOrDefault();
            if (busiest is not null)
                Row(b, $"All but rendering, p99, busiest level (level {busiest.Id}, headless)", "≤ 2 ms", F(busiest.SimP99) + " ms", busiest.SimP99 <= 2);
        }
        if (Window is not null)
        {
            var worstLevel = Window.Levels.OrderBy(l => l.WorstSecondFps).FirstOrDefault();
            if (worstLevel is not null)
                Row(b, $"Frames per second held in play, window under Xvfb (fewest in any second, level {worstLevel.Id})", "60",
                    F(worstLevel.WorstSecondFps, 0) + $" (mean {F(worstLevel.Fps, 1)})", worstLevel.WorstSecondFps >= 59);
            var busiest = Window.Levels.OrderByDescending(l => l.SimP99).FirstOrDefault();
            if (busiest is not null)
                Row(b, $"All but rendering, p99, busiest level in the window (level {busiest.Id})", "≤ 2 ms", F(busiest.SimP99) + " ms", busiest.SimP99 <= 2);
        }
        foreach (var (runs, host) in new[] { (WindowBoots, "window under Xvfb"), (HeadlessBoots, "headless") })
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
        b.AppendLine(window ? " Render p99 ms | Fps mean | Fps worst second |" : "");
        b.Append("|---|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        b.AppendLine(window ? "---:|---:|---:|" : "");
        foreach (var l in levels)
        {
            b.Append($"| {l.Id} | {l.Mode} | {l.Cars} | {l.Frames} | {F(l.SimP50, 3)} | {F(l.SimP99, 3)} | {F(l.SimMax)} | {F(l.FirstSecondMax)} | {l.Hitches} | "
                + $"{F(l.BytesPerFrame, 1)} | {F(l.FirstSecondBytesPerFrame, 0)} | {F(l.CollectionsPerMinute, 1)} | {l.Victories} | {l.Losses} |");
            if (window)
            {
                double render = l.Phases.Where(p => p.Phase is "Render3D" or "UiDraw").Sum(p => p.P99);
                b.Append($" {F(render)} | {F(l.Fps, 1)} | {F(l.WorstSecondFps, 0)} |");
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
