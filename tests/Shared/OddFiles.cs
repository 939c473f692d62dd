using System.Diagnostics;

namespace TestSupport;

/// <summary>Real odd files for storage tests: pipes, links, other users' files and read-only folders.</summary>
public static class OddFiles
{
    /// <summary>A named pipe: opening it for reading or writing waits for the other end forever.</summary>
    public static void Fifo(string path) => Run(true, "mkfifo", path);

    public static void Link(string path, string target) => File.CreateSymbolicLink(path, target);

    /// <summary>Hands the file to the "nobody" account; false when this account may not (only root can).</summary>
    public static bool GiveAway(string path) => Run(false, "chown", "65534:65534", path) == 0;

    /// <summary>
    /// Makes <paramref name="dir"/> read-only for everyone, root included, by binding it read-only over itself;
    /// null when this account may not mount. Disposing undoes the bind.
    /// </summary>
    public static IDisposable? ReadOnly(string dir) =>
        Run(false, "mount", "--bind", "-o", "ro", dir, dir) == 0 ? new Unmount(dir) : null;

    /// <summary>
    /// Mounts a small memory file system over <paramref name="dir"/>, for <see cref="Fill"/>; null when this account
    /// may not mount. Disposing removes it and what was written there.
    /// </summary>
    public static IDisposable? SmallDisk(string dir) =>
        Run(false, "mount", "-t", "tmpfs", "-o", "size=256k", "tmpfs", dir) == 0 ? new Unmount(dir) : null;

    /// <summary>Fills the disk of <paramref name="dir"/> with one file, so the next write finds it full.</summary>
    public static void Fill(string dir)
    {
        try
        {
            using var filler = new FileStream(Path.Combine(dir, "filler"), FileMode.Create);
            var block = new byte[4096];
            while (true) filler.Write(block);
        }
        catch (IOException) { }
    }

    /// <summary>Runs <paramref name="action"/> and fails the test when it has not ended within a few seconds.</summary>
    public static T Within<T>(Func<T> action, int seconds = 10)
    {
        var task = Task.Run(action);
        if (!task.Wait(TimeSpan.FromSeconds(seconds))) throw new TimeoutException("The call hung.");
        return task.Result;
    }

    public static void Within(Action action, int seconds = 10) => Within<int>(() => { action(); return 0; }, seconds);

    sealed class Unmount(string dir) : IDisposable
    {
        public void Dispose() => Run(false, "umount", dir);
    }

    static int Run(bool check, string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        process.WaitForExit();
        if (check && process.ExitCode != 0)
            throw new InvalidOperationException(program + " failed: " + process.StandardError.ReadToEnd());
        return process.ExitCode;
    }
}
