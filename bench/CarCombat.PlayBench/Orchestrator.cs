/*
 * Runs the benchmark suite as a series of child processes and gathers their results into one
 * markdown report. Each measurement goes through Run, which starts this program or its ReadyToRun
 * publish with a command name, gives it an empty data directory, and reads one prefixed JSON line
 * from its output. Headless measurements come first, then those that need a display, given or
 * virtual, then the engine benchmarks, whose ratios are read from a printed table. The report is
 * written only at the end, so a child that gives no result stops the run without one.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace PlayBench;

/// <summary>Runs each measurement in a fresh process (fresh data directory, offline) and writes the report (options: see <see cref="Program.Help"/>).</summary>
static class Orchestrator
{
    /// <summary>
    /// One clock for the whole run: the progress lines and the closing total show minutes since it
    /// started.
    /// </summary>
    static readonly Stopwatch Clock = Stopwatch.StartNew();

    public static int Run(string[] args)
    {
        string? outPath = Option(args, "--out");
        // Numbers are parsed with the invariant culture, so 7.5 means the same under any system
        // locale.
        double headlessSeconds = double.Parse(Option(args, "--headless-seconds") ?? "40", CultureInfo.InvariantCulture);
        double windowSeconds = double.Parse(Option(args, "--window-seconds") ?? "10", CultureInfo.InvariantCulture);
        double idleSeconds = double.Parse(Option(args, "--idle-seconds") ?? "10", CultureInfo.InvariantCulture);
        int passes = int.Parse(Option(args, "--passes") ?? "2", CultureInfo.InvariantCulture);
        int boots = int.Parse(Option(args, "--boots") ?? "5", CultureInfo.InvariantCulture);
        outPath ??= Path.Combine(RepoRoot(), "docs", "performance.md");

        var report = new Report();
        var publishFolder = Directory.CreateTempSubdirectory("playbench-r2r-");
        try
        {
            // Null is not fatal: the later calls pass it on to Run, which then starts this program
            // itself.
            string? readyToRun = PublishReadyToRun(publishFolder.FullName);
            if (readyToRun is null) report.Notes.Add("The ReadyToRun publish failed: boot was measured on the build output only.");
            for (int i = 0; i < boots; i++) report.HeadlessBoots.Add(Child<BootResult>(null, "boot-headless"));
            // The build label is attached here by the parent. With the default of 5 boots, the
            // list ends up with 5 unlabelled entries followed by 5 labelled ones.
            if (readyToRun is not null)
                for (int i = 0; i < boots; i++) report.HeadlessBoots.Add(Run<BootResult>(null, readyToRun, "boot-headless") with { Build = ReadyToRunBuild });
            report.Steps = Child<List<BootStep>>(null, "boot-steps");
            // Play is measured on the game as it ships (the ReadyToRun publish) and, for comparison, on the build output.
            report.Headless = Run<PlayResult>(null, readyToRun, "play-headless", F(headlessSeconds), "all");
            // Follows the same test that decided which program Run started just above, so label
            // and measurement agree.
            report.Build = readyToRun is null ? "build output" : ReadyToRunBuild;
            // Skipped without a publish, because the run above has then already measured the build
            // output.
            if (readyToRun is not null) report.HeadlessBuildOutput = Child<PlayResult>(null, "play-headless", F(headlessSeconds), "all");

            // The display given, else a virtual one of our own.
            var given = Environment.GetEnvironmentVariable("DISPLAY");
            // Started only when no display is given. It is disposed on leaving the try block,
            // after the last child that draws on it has ended.
            using var xvfb = string.IsNullOrEmpty(given) ? Xvfb.TryStart() : null;
            var display = string.IsNullOrEmpty(given) ? xvfb?.Display : given;
            if (display is null) report.Notes.Add("No display was given and Xvfb is not installed: the window measurements were skipped.");
            else
            {
                report.Display = string.IsNullOrEmpty(given) ? "an Xvfb of the benchmark's own" : "the given display " + given;
                for (int i = 0; i < boots; i++) report.WindowBoots.Add(Child<BootResult>(display, "boot-window"));
                if (readyToRun is not null)
                    for (int i = 0; i < boots; i++) report.WindowBoots.Add(Run<BootResult>(display, readyToRun, "boot-window") with { Build = ReadyToRunBuild });
                report.Window = Run<PlayResult>(display, readyToRun, "play-window", F(windowSeconds), "all", passes.ToString(CultureInfo.InvariantCulture));
                report.Idle = Run<IdleResult>(display, readyToRun, "idle-window", F(idleSeconds));
                // The level whose drawing cost the most in the window.
                var heaviest = report.Window.Levels.OrderByDescending(l => l.Phases.Where(p => p.Phase == "Render3D").Sum(p => p.P50)).FirstOrDefault();
                // Levels are ranked by the sum of their median Render3D times, so 4.1 ms beats 2.3
                // ms. Level 12 is used when the play run returned no levels.
                report.Render = Run<RenderResult>(display, readyToRun, "render-replay", (heaviest?.Id ?? 12).ToString(CultureInfo.InvariantCulture), "4");
            }
            (report.EngineFrameRatio, report.PhysicsRatio) = EngineRatios();
        }
        finally
        {
            // A folder that cannot be deleted is left behind; an exception thrown here would hide
            // the one that ended the run, or lose a finished report.
            try { publishFolder.Delete(true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        // WriteAllText does not create directories, so the target folder must exist.
        File.WriteAllText(outPath, report.ToMarkdown());
        Console.WriteLine($"Wrote {outPath} ({Clock.Elapsed.TotalMinutes:F1} min)");
        return 0;
    }

    /// <summary>The engine benchmarks' frame and physics benchmarks (short job): their ratios to the plain baselines, null when one did not run.</summary>
    static (double? Frame, double? Physics) EngineRatios()
    {
        // BenchmarkDotNet finds its project from the working directory.
        var project = Path.Combine(RepoRoot(), "bench", "Engine.Benchmarks");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = project };
        foreach (var a in new[] { "run", "--project", project, "-c", "Release", "--",
                     "--filter", "*FrameBenchmarks*", "*PhysicsStepBenchmark*", "--job", "short" })
            psi.ArgumentList.Add(a);
        Console.WriteLine($"== engine frame benchmark [{Clock.Elapsed.TotalMinutes:F1} min]");
        using var p = Process.Start(psi)!;
        // Drained in the background: a child blocks once a redirected pipe that nobody reads is
        // full.
        _ = p.StandardError.ReadToEndAsync();
        double? frame = null, physics = null;
        while (p.StandardOutput.ReadLine() is { } line)
        {
            // "| EngineFrame | 2.218 us | ... |  1.38 | ..." : the ratio is the column after the standard deviation.
            bool isFrame = line.StartsWith("| EngineFrame", StringComparison.Ordinal), isPhysics = line.StartsWith("| EngineAdapter", StringComparison.Ordinal);
            if (!isFrame && !isPhysics) continue;
            Console.WriteLine("   " + line);
            // The leading bar makes cell 0 empty, so the name is cell 1, the mean 2, the error 3,
            // the deviation 4 and the ratio 5: "| EngineFrame | 2.218 us | 0.1 us | 0.02 us | 1.38
            // |" gives 1.38.
            var cells = line.Split('|', StringSplitOptions.TrimEntries);
            // A cell that is not a number leaves the value as it was; with several matching rows
            // the last number wins.
            if (cells.Length > 5 && double.TryParse(cells[5], NumberStyles.Float, CultureInfo.InvariantCulture, out var r))
            {
                if (isFrame) frame = r;
                else physics = r;
            }
        }
        p.WaitForExit();
        return (frame, physics);
    }

    /// <summary>
    /// Writes numbers for child arguments with a decimal point under any locale.
    /// </summary>
    static string F(double v) => v.ToString(CultureInfo.InvariantCulture);

    static string? Option(string[] args, string name)
    {
        // Takes the word after the first match: "--boots 3" gives 3. A name at the very end has no
        // value and counts as absent, so the default applies.
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    static string RepoRoot()
    {
        // Climbs from the program's folder to the first one holding the solution file, and falls
        // back to the working directory when none does.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "CarCombat.sln"))) return dir.FullName;
        return Directory.GetCurrentDirectory();
    }

    public const string ReadyToRunBuild = "ReadyToRun publish";

    /// <summary>This benchmark published with ReadyToRun code (as the game ships) into a temporary folder; its program, or null.</summary>
    static string? PublishReadyToRun(string output)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // ReadyToRun code is native, so the publish names this machine's runtime identifier; the
        // installed runtime is still used, as the output is not self-contained.
        foreach (var a in new[] { "publish", Path.Combine(RepoRoot(), "bench", "CarCombat.PlayBench"), "-c", "Release", "-r", RuntimeInformation.RuntimeIdentifier,
                     "--self-contained", "false", "-p:PublishReadyToRun=true", "-o", output })
            psi.ArgumentList.Add(a);
        Console.WriteLine($"== publish with ReadyToRun [{Clock.Elapsed.TotalMinutes:F1} min]");
        using var p = Process.Start(psi)!;
        _ = p.StandardError.ReadToEndAsync();
        // The text is thrown away, but reading it to the end keeps the pipe from filling and
        // stalling the publish.
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var program = Path.Combine(output, "CarCombat.PlayBench" + (OperatingSystem.IsWindows() ? ".exe" : ""));
        // Both tests are needed by the caller, which starts the returned path without checking it
        // again.
        return p.ExitCode == 0 && File.Exists(program) ? program : null;
    }

    /// <summary>
    /// A null program makes Run start the build that is running now.
    /// </summary>
    static T Child<T>(string? display, params string[] args) => Run<T>(display, null, args);

    /// <summary>
    /// Starts one measurement and waits for it. The type argument must match what the named command
    /// prints, since the JSON is deserialized straight into it.
    /// </summary>
    static T Run<T>(string? display, string? program, params string[] args)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var self = program ?? Environment.ProcessPath!;
        psi.FileName = self;
        // Under the dotnet host the process path is dotnet itself, so the assembly has to come
        // first, ahead of the measurement's arguments.
        if (program is null && Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // A new directory per child keeps saves made by one measurement from changing the next.
        var data = Directory.CreateTempSubdirectory("playbench-");
        psi.Environment["CARCOMBAT_DATA_DIR"] = data.FullName;
        psi.Environment["CARCOMBAT_OFFLINE"] = "1";
        // Set or removed explicitly, because a child otherwise inherits this process's DISPLAY,
        // and headless runs are meant to have none.
        if (display is not null) psi.Environment["DISPLAY"] = display;
        else psi.Environment.Remove("DISPLAY");
        Console.WriteLine($"== {string.Join(' ', args)}{(program is null ? "" : " (ReadyToRun)")} [{Clock.Elapsed.TotalMinutes:F1} min]");
        using var p = Process.Start(psi)!;
        // Read alongside standard output so neither pipe can stall the child, and kept for the
        // error message below.
        var stderr = p.StandardError.ReadToEndAsync();
        string? result = null;
        // The measurement's own progress lines pass through; its result is kept.
        while (p.StandardOutput.ReadLine() is { } line)
            if (line.StartsWith(Program.ResultPrefix, StringComparison.Ordinal)) result = line[Program.ResultPrefix.Length..];
            else if (line.StartsWith("level ", StringComparison.Ordinal) || line.StartsWith("pass ", StringComparison.Ordinal)
                || line.StartsWith("lobby ", StringComparison.Ordinal) || line.StartsWith("hidden", StringComparison.Ordinal))
                Console.WriteLine("   " + line);
        p.WaitForExit();
        // Comes before the result check, so a failed measurement has its directory removed too.
        try { data.Delete(true); } catch (IOException) { }
        // Success is judged by the result line; the exit code appears only in the message.
        if (result is null) throw new InvalidOperationException($"Measurement '{string.Join(' ', args)}' gave no result (exit {p.ExitCode}):\n{stderr.Result}");
        return JsonSerializer.Deserialize<T>(result, Program.Json)!;
    }
}

/// <summary>A virtual X server on a free display, stopped on dispose.</summary>
sealed class Xvfb : IDisposable
{
    readonly Process _process;
    public string Display { get; }

    /// <summary>
    /// Private, so an instance exists only once TryStart has a running server and its display name.
    /// </summary>
    Xvfb(Process process, string display)
    {
        _process = process;
        Display = display;
    }

    public static Xvfb? TryStart()
    {
        var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // With -displayfd 1 the server picks a free display and writes its number to standard
        // output, which is read below.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24" }) psi.ArgumentList.Add(a);
        Process p;
        // Process.Start throws this when the program cannot be started, for example when it is not
        // installed; the caller then gets null.
        try { p = Process.Start(psi)!; }
        catch (System.ComponentModel.Win32Exception) { return null; }
        _ = p.StandardError.ReadToEndAsync();
        // Blocks until the server reports its display number: a line of 99 becomes ":99". An empty
        // line, or output that ends first, means no usable server, so the process is killed.
        var line = p.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(line)) { p.Kill(); return null; }
        return new Xvfb(p, ":" + line.Trim());
    }

    /// <summary>
    /// Call it only after the last child on this display has ended, because killing the server cuts
    /// off its clients.
    /// </summary>
    public void Dispose()
    {
        try { _process.Kill(); } catch (InvalidOperationException) { }
        _process.Dispose();
    }
}
