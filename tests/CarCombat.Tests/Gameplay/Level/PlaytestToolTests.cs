/*
 * Runs the built Playtest program as a separate process and judges it by its exit code and
 * standard output. Run starts the program, drains both output streams and returns the result,
 * while RepoRoot finds the folder from which the program and the docs table are located. The
 * program must have been built beforehand in the same configuration as the tests.
 */
using System.Diagnostics;

namespace CarCombat.Tests.Gameplay.Level;

/// <summary>The playtest program as CI runs it: its table must not depend on how many workers played the runs.</summary>
public class PlaytestToolTests
{
    /// <summary>
    /// The configuration is read from the test's own output folder: running from bin/Debug/net10.0
    /// gives Debug, so the matching build of the tool is run.
    /// </summary>
    static readonly string Program = Path.Combine(RepoRoot(), "tools", "Playtest", "bin",
        new DirectoryInfo(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory)).Parent!.Name, "net10.0", "Playtest.dll");

    [Fact]
    public void The_table_is_the_same_whatever_the_number_of_workers()
    {
        var one = Run("--levels", "1,7", "--runs", "2", "--quick-runs", "1", "--workers", "1", "--out", "-");
        var three = Run("--levels", "1,7", "--runs", "2", "--quick-runs", "1", "--workers", "3", "--out", "-");

        Assert.Equal(0, one.Code);
        Assert.Equal(0, three.Code);
        // Finding real rows keeps the final comparison from passing on two equally empty outputs.
        Assert.Contains("| 1 | TUTORIAL | KILL_ALL_CARS | ", one.Output);
        Assert.Contains("| 7 | REWARD | KILL_ALL_ZOMBIE | ", one.Output);
        Assert.Equal(one.Output, three.Output);
    }

    [Fact]
    public void Help_names_the_options_and_plays_nothing()
    {
        var table = Path.Combine(RepoRoot(), "docs", "playtest.md");
        // A missing file yields a fixed default time instead of an exception, so the later
        // comparison also catches a table that help newly created.
        var written = File.GetLastWriteTimeUtc(table);
        var help = Run("--help");

        Assert.Equal(0, help.Code);
        foreach (var option in new[] { "--runs", "--quick-runs", "--levels", "--workers", "--check", "--out" }) Assert.Contains(option, help.Output);
        Assert.Equal(written, File.GetLastWriteTimeUtc(table));
    }

    static (int Code, string Output) Run(params string[] args)
    {
        Assert.True(File.Exists(Program), Program + " is not built.");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Program);
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        // Standard error is read in the background while standard output is read to its end;
        // otherwise a full error pipe could block the child and leave both processes waiting.
        var errors = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        // Waits for the error reader to finish before the process is disposed; its text is
        // dropped.
        _ = errors.Result;
        return (process.ExitCode, output);
    }

    static string RepoRoot()
    {
        // Climbs from the test's output folder until a folder holds the solution file; passing the
        // drive's root leaves null, which throws below.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "CarCombat.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("The repository root was not found.");
    }
}
