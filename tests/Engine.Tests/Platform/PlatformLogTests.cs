/*
 * Tests the log at three levels: captures that follow the calling flow, a LogFile used directly,
 * and the static PlatformLog with its sink and its file in the data directory. The first class
 * works on captures and LogFile objects of its own, in temporary folders. The second replaces
 * static members of PlatformLog, so it joins the PlatformGlobals collection and puts the old
 * values back in finally blocks. A directly used LogFile is closed before its text is read back.
 */
using Engine.Platform;

namespace Engine.Tests.Platform;

public class PlatformLogTests
{
    [Fact]
    public async Task Capture_collects_lines_of_its_own_flow_with_levels_in_order()
    {
        using var outer = PlatformLog.Capture();
        PlatformLog.Info("one");
        using (var inner = PlatformLog.Capture())
        {
            PlatformLog.Warning("two");
            // Task.Run carries the execution context to the pool thread, so a line logged there
            // still lands in both open captures.
            await Task.Run(() => PlatformLog.Error("three"));
            Assert.Equal(new[] { new LogLine(LogLevel.Warning, "two"), new LogLine(LogLevel.Error, "three") }, inner.Lines);
        }
        PlatformLog.Exception(new InvalidOperationException("boom"), "ctx");

        // A line from a flow that did not start inside the capture stays out of it.
        var elsewhere = new Thread(() => PlatformLog.Info("elsewhere"));
        // UnsafeStart, unlike Start, does not hand the execution context to the new thread. With
        // Start the line would join the capture and break the count of 4 below.
        elsewhere.UnsafeStart();
        elsewhere.Join();

        Assert.Equal(new[] { "one", "two", "three" }, outer.Lines.Take(3).Select(l => l.Message));
        Assert.Equal(4, outer.Lines.Count);
        Assert.StartsWith("ctx: System.InvalidOperationException: boom", outer.Lines[3].Message);
        Assert.True(outer.Contains(LogLevel.Error, "boom"));
        Assert.Single(outer.At(LogLevel.Warning));
    }

    [Fact]
    public void Log_file_gets_every_line_with_its_level_and_survives_a_bad_path()
    {
        using var dir = new TempFolder();
        var path = dir.File("carcombat.log");
        var file = new LogFile(() => path);
        file.Append(LogLevel.Info, "hello");
        file.Append(LogLevel.Error, "bad");
        file.Close();

        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        // The level is padded to five characters plus a space, so INFO is followed by two spaces
        // and ERROR by one.
        Assert.EndsWith(" INFO  hello", lines[0]);
        Assert.EndsWith(" ERROR bad", lines[1]);

        // This path treats the log file just written as a folder, so it cannot be opened. Append
        // has to swallow that, and also a path callback that throws, because an escaping exception
        // fails the test.
        var broken = new LogFile(() => Path.Combine(path, "not-a-folder", "x.log"));
        broken.Append(LogLevel.Warning, "lost quietly");
        var unresolvable = new LogFile(() => throw new IOException("no data directory"));
        unresolvable.Append(LogLevel.Warning, "lost quietly");
    }

    [Fact]
    public void Lines_from_many_threads_all_arrive_whole()
    {
        using var dir = new TempFolder();
        var path = dir.File("carcombat.log");
        var file = new LogFile(() => path);
        Parallel.For(0, 400, i => file.Append(LogLevel.Info, "line " + i));
        file.Close();

        var lines = File.ReadAllLines(path);
        Assert.Equal(400, lines.Length);
        Assert.Equal(400, lines.Select(l => l[(l.LastIndexOf(' ') + 1)..]).Distinct().Count());
    }
}

[Collection(PlatformGlobals.Name)]
public class PlatformLogSinkTests
{
    [Fact]
    public void Sink_receives_lines_and_a_throwing_sink_never_reaches_the_caller()
    {
        var seen = new List<(LogLevel, string)>();
        var previous = PlatformLog.Sink;
        var fileWas = PlatformLog.FileEnabled;
        PlatformLog.FileEnabled = false;
        try
        {
            PlatformLog.Sink = (level, msg) => seen.Add((level, msg));
            PlatformLog.Warning("w");
            Assert.Equal(new[] { (LogLevel.Warning, "w") }, seen);

            PlatformLog.Sink = (_, _) => throw new InvalidOperationException();
            PlatformLog.Error("still fine");
        }
        finally
        {
            PlatformLog.Sink = previous;
            PlatformLog.FileEnabled = fileWas;
        }
    }

    [Fact]
    public void Writes_the_log_file_in_the_data_directory()
    {
        var previous = PlatformLog.Sink;
        PlatformLog.Sink = (_, _) => { };
        try
        {
            using var data = DataDirectory.UseTemporary();
            PlatformLog.Info("into the data directory");
            Assert.Equal(Path.Combine(data.Path, "carcombat.log"), PlatformLog.FilePath);
            // Sharing write and delete access lets this open succeed while the log still holds the
            // file open for writing.
            using var stream = new FileStream(PlatformLog.FilePath!, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            Assert.Contains("INFO  into the data directory", new StreamReader(stream).ReadToEnd());
        }
        finally
        {
            PlatformLog.Sink = previous;
        }
    }
}
