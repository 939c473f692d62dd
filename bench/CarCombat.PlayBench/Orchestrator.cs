/*
 * Launches the measurements one after another as child processes, collects their results in a
 * Report and writes it as Markdown. Run first tries to publish a ReadyToRun build, then measures
 * boots, steps and play without a display, and after that repeats boots and play in a window if
 * Xvfb can be started. A child prints its result as one prefixed JSON line, which the generic Run
 * method finds and deserialises. If the publish or Xvfb is unavailable, the report gets a note and
 * the remaining measurements still go ahead.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace PlayBench;

/// <summary>Runs each measurement in a fresh process (fresh data directory, offline) and writes the report.
/// Options: --out PATH, --headless-seconds S, --window-seconds S, --boots N.</summary>
static class Orchestrator
{
    public static int Run(string[] args)
    {
        string? outPath = Option(args, "--out");
        // Numbers are parsed with the invariant culture, so 2.5 means the same on every machine.
        // Text that is not a number throws before any measurement starts.
        double headlessSeconds = double.Parse(Option(args, "--headless-seconds") ?? "40", CultureInfo.InvariantCulture);
        double windowSeconds = double.Parse(Option(args, "--window-seconds") ?? "60", CultureInfo.InvariantCulture);
        int boots = int.Parse(Option(args, "--boots") ?? "5", CultureInfo.InvariantCulture);
        outPath ??= Path.Combine(RepoRoot(), "docs", "performance.md");

        var report = new Report();
        string? readyToRun = PublishReadyToRun();
        if (readyToRun is null) report.Notes.Add("The ReadyToRun publish failed: boot was measured on the build output only.");
        for (int i = 0; i < boots; i++) report.HeadlessBoots.Add(Child<BootResult>(null, "boot-headless"));
        if (readyToRun is not null)
            for (int i = 0; i < boots; i++) report.HeadlessBoots.Add(Run<BootResult>(null, readyToRun, "boot-headless") with { Build = ReadyToRunBuild });
        report.Steps = Child<List<BootStep>>(null, "boot-steps");
        // Play is measured on the game as it ships (the ReadyToRun publish) and, for comparison, on the build output.
        report.Headless = Run<PlayResult>(null, readyToRun, "play-headless", F(headlessSeconds), "all");
        // Run falls back to the current build when readyToRun is null, so the label has to follow
        // the same condition.
        report.Build = readyToRun is null ? "build output" : ReadyToRunBuild;
        // Skipped after a failed publish, because Headless was then already measured on the build
        // output.
        if (readyToRun is not null) report.HeadlessBuildOutput = Child<PlayResult>(null, "play-headless", F(headlessSeconds), "all");

        // Stays alive until this method returns, as the window children need its display.
        using var xvfb = Xvfb.TryStart();
        if (xvfb is null) report.Notes.Add("Xvfb is not installed: the window measurements were skipped.");
        else
        {
            for (int i = 0; i < boots; i++) report.WindowBoots.Add(Child<BootResult>(xvfb.Display, "boot-window"));
            if (readyToRun is not null)
                for (int i = 0; i < boots; i++) report.WindowBoots.Add(Run<BootResult>(xvfb.Display, readyToRun, "boot-window") with { Build = ReadyToRunBuild });
            // The choice of levels depends on the headless results, so headless play has to be
            // measured first.
            var ids = WindowLevels(report.Headless);
            report.Window = Run<PlayResult>(xvfb.Display, readyToRun, "play-window", F(windowSeconds), string.Join(",", ids));
        }
        report.EngineFrameRatio = EngineFrameRatio();
        File.WriteAllText(outPath, report.ToMarkdown());
        Console.WriteLine("Wrote " + outPath);
        return 0;
    }

    /// <summary>The engine benchmarks' frame benchmark (short job); its EngineFrame ratio, or null when it did not run.</summary>
    static double? EngineFrameRatio()
    {
        // BenchmarkDotNet finds its project from the working directory.
        var project = Path.Combine(RepoRoot(), "bench", "Engine.Benchmarks");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = project };
        foreach (var a in new[] { "run", "--project", project, "-c", "Release", "--",
                     "--filter", "*FrameBenchmarks*", "--job", "short" })
            psi.ArgumentList.Add(a);
        Console.WriteLine("== engine frame benchmark");
        using var p = Process.Start(psi)!;
        // Error output is drained in the background. If it were left unread, a full pipe could
        // block the child while this side waits for standard output.
        _ = p.StandardError.ReadToEndAsync();
        double? ratio = null;
        while (p.StandardOutput.ReadLine() is { } line)
        {
            // "| EngineFrame | 2.218 us | ... |  1.38 | ..." : the ratio is the column after the standard deviation.
            if (!line.StartsWith("| EngineFrame", StringComparison.Ordinal)) continue;
            // The leading bar makes cell 0 empty, so EngineFrame is cell 1, the mean cell 2, the
            // error cell 3, the deviation cell 4 and the ratio cell 5. If several rows match, the
            // last one that parses wins.
            var cells = line.Split('|', StringSplitOptions.TrimEntries);
            if (cells.Length > 5 && double.TryParse(cells[5], NumberStyles.Float, CultureInfo.InvariantCulture, out var r)) ratio = r;
        }
        p.WaitForExit();
        return ratio;
    }

    /// <summary>
    /// Matches the invariant parsing used for options: 2.5 is passed as "2.5" even where the local
    /// culture writes a comma.
    /// </summary>
    static string F(double v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>One level of each type and the busiest level headless (highest p99 of everything but rendering).</summary>
    static List<uint> WindowLevels(PlayResult headless)
    {
        // Grouping uses the text before the first space of Mode, so "pvp / score" falls under
        // "pvp". The first level of each group is taken.
        var ids = headless.Levels.GroupBy(l => l.Mode.Split(' ')[0]).Select(g => g.First().Id).ToList();
        var busiest = headless.Levels.OrderByDescending(l => l.SimP99).FirstOrDefault();
        // Adds the busiest level just once, and nothing when the headless run gave no levels.
        if (busiest is not null && !ids.Contains(busiest.Id)) ids.Add(busiest.Id);
        return ids;
    }

    /// <summary>
    /// Returns the argument after the name, so "--boots 3" gives "3". A missing name, or one with
    /// nothing after it, gives null and the caller's default applies.
    /// </summary>
    static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "CarCombat.sln"))) return dir.FullName;
        // With no solution file above the binaries, the working directory is used instead of
        // failing.
        return Directory.GetCurrentDirectory();
    }

    public const string ReadyToRunBuild = "ReadyToRun publish";

    /// <summary>This benchmark published with ReadyToRun code (as the game ships) into a temporary folder; its program, or null.</summary>
    static string? PublishReadyToRun()
    {
        var output = Directory.CreateTempSubdirectory("playbench-r2r-").FullName;
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // Publishing for this machine's own runtime identifier lets the result be started here. It
        // is not self-contained, so it relies on the installed .NET runtime.
        foreach (var a in new[] { "publish", Path.Combine(RepoRoot(), "bench", "CarCombat.PlayBench"), "-c", "Release", "-r", RuntimeInformation.RuntimeIdentifier,
                     "--self-contained", "false", "-p:PublishReadyToRun=true", "-o", output })
            psi.ArgumentList.Add(a);
        Console.WriteLine("== publish with ReadyToRun");
        using var p = Process.Start(psi)!;
        _ = p.StandardError.ReadToEndAsync();
        // The text is discarded, but it must be read to the end so that the publish cannot stall
        // on a full pipe.
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var program = Path.Combine(output, "CarCombat.PlayBench" + (OperatingSystem.IsWindows() ? ".exe" : ""));
        // Success needs both a zero exit code and the program file. Callers take null as the sign
        // to use the build output.
        return p.ExitCode == 0 && File.Exists(program) ? program : null;
    }

    static T Child<T>(string? display, params string[] args) => Run<T>(display, null, args);

    /// <summary>
    /// Starts one measurement, waits for it and returns its result. A null program means the
    /// running build, and a null display means that the child gets none.
    /// </summary>
    static T Run<T>(string? display, string? program, params string[] args)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var self = program ?? Environment.ProcessPath!;
        psi.FileName = self;
        // Under the dotnet host the process path is dotnet itself, so the assembly has to come
        // first, ahead of the measurement's own arguments.
        if (program is null && Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // A new data folder for each child keeps saves from one measurement out of the next.
        var data = Directory.CreateTempSubdirectory("playbench-");
        psi.Environment["CARCOMBAT_DATA_DIR"] = data.FullName;
        psi.Environment["CARCOMBAT_OFFLINE"] = "1";
        if (display is not null) psi.Environment["DISPLAY"] = display;
        else psi.Environment.Remove("DISPLAY");
        Console.WriteLine("== " + string.Join(' ', args));
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        string? result = null;
        // Reads until the child closes its output. Other lines are ignored, and if several carry
        // the prefix the last one counts.
        while (p.StandardOutput.ReadLine() is { } line)
            if (line.StartsWith(Program.ResultPrefix, StringComparison.Ordinal)) result = line[Program.ResultPrefix.Length..];
        p.WaitForExit();
        // A folder that cannot be deleted is left behind, since that should not cost a finished
        // measurement.
        try { data.Delete(true); } catch (IOException) { }
        // The result line decides success, not the exit code. The exit code and the error output
        // go into the message.
        if (result is null) throw new InvalidOperationException($"Measurement '{string.Join(' ', args)}' gave no result (exit {p.ExitCode}):\n{stderr.Result}");
        return JsonSerializer.Deserialize<T>(result, Program.Json)!;
    }
}

/// <summary>A virtual X server on a free display, stopped on dispose.</summary>
sealed class Xvfb : IDisposable
{
    readonly Process _process;
    public string Display { get; }

    Xvfb(Process process, string display)
    {
        _process = process;
        Display = display;
    }

    public static Xvfb? TryStart()
    {
        var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // With -displayfd 1, Xvfb picks a free display number itself and writes it to standard
        // output once it is ready for clients.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24" }) psi.ArgumentList.Add(a);
        Process p;
        try { p = Process.Start(psi)!; }
        catch (System.ComponentModel.Win32Exception) { return null; }
        _ = p.StandardError.ReadToEndAsync();
        // Waits for the display number, so callers do not connect too early. Output that ends
        // without one gives null or blank text, and the process is then killed.
        var line = p.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(line)) { p.Kill(); return null; }
        // A line of "99" becomes the display name ":99".
        return new Xvfb(p, ":" + line.Trim());
    }

    public void Dispose()
    {
        try { _process.Kill(); } catch (InvalidOperationException) { }
        _process.Dispose();
    }
}
