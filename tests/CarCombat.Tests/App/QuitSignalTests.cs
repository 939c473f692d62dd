/*
 * Each test starts a child process that plays the game through RunChild, reads its output up to
 * the ready line, then sends signals with libc's kill. The exit code, the save file and the text
 * on standard error show how the child ended. Both sides share the scene name and the ready line,
 * and every child gets its own data directory, deleted afterwards.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using CarCombat.Tests.Support;
using CarCombat.Tests.UI.Pointer;
using Engine.Hosting;
using Engine.Platform;

namespace CarCombat.Tests.App;

/// <summary>Real signals sent to a game in a child process: the first saves and quits, a second ends it at once.</summary>
public class QuitSignalTests
{
    public const string SceneName = "quit-on-signal";
    const string ReadyLine = "READY";

    /// <summary>
    /// In the child: boots the game on the given data directory and plays frames until a signal asks it to quit,
    /// then quits as the window host does. With "stuck" the loop never comes back once the first signal arrived.
    /// </summary>
    public static int RunChild(string[] args)
    {
        PlatformLog.Echo = true;
        using var game = new ShippedGame(540, 960, args[0]);
        using var signals = new QuitSignals();
        bool stuck = args.Length > 1 && args[1] == "stuck";
        // Goes out only after the QuitSignals object exists, and the parent sends no signal before
        // it has read this line.
        Console.WriteLine(ReadyLine);
        Console.Out.Flush();
        while (!signals.Requested)
        {
            game.Host.Step();
            Thread.Sleep(5);
        }
        while (stuck) Thread.Sleep(10);
        // A stuck child never gets here, so it neither quits nor saves on the first signal.
        game.Host.Quit();
        Preferences.Save();
        return 0;
    }

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    const int SIGHUP = 1, SIGINT = 2, SIGTERM = 15;

    static Process StartReady(string dir, params string[] mode)
    {
        var child = ChildProcess.Start(SceneName, [dir, .. mode]);
        string? line;
        // A null line means the child closed its output before it was ready; the loop then ends
        // instead of waiting forever, and its error text goes into the failure.
        do line = child.StandardOutput.ReadLine();
        while (line is not null && line != ReadyLine);
        if (line is null) Assert.Fail("the child never reached the lobby: " + child.StandardError.ReadToEnd());
        return child;
    }

    static string TempDir()
    {
        string dir = Path.Combine(Path.GetTempPath(), "carcombat-signal-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    [Theory]
    [InlineData(SIGTERM, "SIGTERM")]
    [InlineData(SIGINT, "SIGINT")]
    [InlineData(SIGHUP, "SIGHUP")]
    public async Task A_signal_saves_and_quits(int signal, string name)
    {
        // On other systems the test returns at once and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        string dir = TempDir();
        try
        {
            using var child = StartReady(dir);
            var save = Path.Combine(dir, "game.dat");
            // With no save before the signal, the file found later must come from the quit.
            Assert.False(File.Exists(save));
            Assert.Equal(0, kill(child.Id, signal));
            // Reading starts before the wait, so a child that writes a lot cannot block on a full
            // pipe.
            var errors = child.StandardError.ReadToEndAsync();
            Assert.True(child.WaitForExit(30_000), "the child did not end");
            Assert.Equal(0, child.ExitCode);
            Assert.True(File.Exists(save), "the quit did not save");
            Assert.Contains(name + " received: the game saves and quits", await errors);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Theory]
    [InlineData(SIGTERM)]
    [InlineData(SIGINT)]
    public void A_second_signal_ends_a_stuck_game_at_once(int signal)
    {
        if (!OperatingSystem.IsLinux()) return;
        string dir = TempDir();
        try
        {
            using var child = StartReady(dir, "stuck");
            var errors = new System.Text.StringBuilder();
            child.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
            child.BeginErrorReadLine();
            Assert.Equal(0, kill(child.Id, signal));
            // The second signal must wait until the first is reported: two pending signals of the
            // same number can merge into one.
            var waited = Stopwatch.StartNew();
            while (!Contains(errors, "received") && waited.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(20);
            // The first signal is taken; the game stays stuck.
            Assert.False(child.WaitForExit(500));
            Assert.Equal(0, kill(child.Id, signal));
            Assert.True(child.WaitForExit(10_000), "a second signal did not end the game");
            // 128 plus the signal number is the shell's convention for a death by signal: 143 for
            // SIGTERM, 130 for SIGINT.
            Assert.Equal(128 + signal, child.ExitCode);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    static bool Contains(System.Text.StringBuilder text, string part)
    {
        // The error event appends from another thread, so reads take the same lock.
        lock (text) return text.ToString().Contains(part, StringComparison.Ordinal);
    }
}
