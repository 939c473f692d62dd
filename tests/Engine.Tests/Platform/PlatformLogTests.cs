/*
 * Checks where log lines go: into captures, to a replaceable sink, to the terminal and into a
 * file. PlatformLog is static, so tests that replace its settings put them back in a finally block
 * and share a collection, while captures are bound to the flow that opened them. LogFile is also
 * tested by itself on temporary folders, for damaged paths, many threads, delayed writing and
 * rotation.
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
            // Task.Run carries the execution context along, so a line from a pool thread still
            // belongs to both captures.
            await Task.Run(() => PlatformLog.Error("three"));
            Assert.Equal(new[] { new LogLine(LogLevel.Warning, "two"), new LogLine(LogLevel.Error, "three") }, inner.Lines);
        }
        // The inner capture has ended, so this line reaches only the outer one, as its fourth.
        PlatformLog.Exception(new InvalidOperationException("boom"), "ctx");

        // A line from a flow that did not start inside the capture stays out of it.
        var elsewhere = new Thread(() => PlatformLog.Info("elsewhere"));
        // UnsafeStart does not pass on the execution context, as Start would; this is what puts
        // the thread outside the capture.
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
        // Levels are padded to five characters, hence two spaces after INFO and one after ERROR.
        Assert.EndsWith(" INFO  hello", lines[0]);
        Assert.EndsWith(" ERROR bad", lines[1]);

        // The path leads through a regular file, so its folder cannot be made. In the next case
        // the path function itself throws. Neither has an assertion: the test passes if no
        // exception gets out.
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
        // The text after the last space is the line's number. With 400 lines and 400 different
        // endings, none is lost, doubled or run together with another.
        Assert.Equal(400, lines.Select(l => l[(l.LastIndexOf(' ') + 1)..]).Distinct().Count());
    }
}

/// <summary>
/// Tests of one xunit collection do not run in parallel, which matters here because the sink, its
/// level and the file switch are shared by the whole process.
/// </summary>
[Collection(PlatformGlobals.Name)]
public class PlatformLogSinkTests
{
    [Fact]
    public void Sink_receives_lines_and_a_throwing_sink_never_reaches_the_caller()
    {
        var seen = new List<(LogLevel, string)>();
        var previous = PlatformLog.Sink;
        var fileWas = PlatformLog.FileEnabled;
        // Keeps the test's lines out of the log file while only the sink is looked at.
        PlatformLog.FileEnabled = false;
        try
        {
            PlatformLog.Sink = (level, msg) => seen.Add((level, msg));
            PlatformLog.Warning("w");
            Assert.Equal(new[] { (LogLevel.Warning, "w") }, seen);

            // Below the sink's level a line does not reach the sink.
            PlatformLog.SinkLevel = LogLevel.Error;
            PlatformLog.Info("i");
            PlatformLog.Warning("w2");
            PlatformLog.Error("e");
            // Of the last three lines only "e" was added: Info and Warning both lie below Error.
            Assert.Equal(new[] { (LogLevel.Warning, "w"), (LogLevel.Error, "e") }, seen);
            PlatformLog.SinkLevel = LogLevel.Info;

            // An exception from the sink would surface at the next call and fail the test.
            PlatformLog.Sink = (_, _) => throw new InvalidOperationException();
            PlatformLog.Error("still fine");
        }
        finally
        {
            PlatformLog.Sink = previous;
            PlatformLog.SinkLevel = LogLevel.Info;
            PlatformLog.FileEnabled = fileWas;
        }
    }

    [Fact]
    public void Writes_the_log_file_in_the_data_directory()
    {
        var previous = PlatformLog.Sink;
        // A sink is in place here, and the line must reach the file nonetheless.
        PlatformLog.Sink = (_, _) => { };
        try
        {
            using var data = DataDirectory.UseTemporary();
            PlatformLog.Info("into the data directory");
            // Information lines may wait in memory, so the file is read only after a flush.
            PlatformLog.Flush();
            Assert.Equal(Path.Combine(data.Path, "carcombat.log"), PlatformLog.FilePath);
            // The log may still have the file open for writing, so the reader has to allow that in
            // its share flags.
            using var stream = new FileStream(PlatformLog.FilePath!, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            Assert.Contains("INFO  into the data directory", new StreamReader(stream).ReadToEnd());
        }
        finally
        {
            PlatformLog.Sink = previous;
        }
    }
}

[Collection(PlatformGlobals.Name)]
public class PlatformLogTerminalTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Terminal_shows_warnings_and_errors_and_information_only_when_echoing(bool echo)
    {
        var terminal = new StringWriter();
        var stderr = Console.Error;
        var sink = PlatformLog.Sink;
        var echoWas = PlatformLog.Echo;
        // Declared outside the try block, so the directory lasts until the file has been read at
        // the end.
        using var data = DataDirectory.UseTemporary();
        Console.SetError(terminal);
        // Without a sink, lines go to the standard error stream, which has just been replaced by
        // the string writer.
        PlatformLog.Sink = null;
        PlatformLog.Echo = echo;
        try
        {
            PlatformLog.Info("<color=#00FF00>[SDK] started</color>");
            PlatformLog.Warning("<b>disk</b> nearly <color=blue>full</color>");
            // Only known markup is taken out, so an unknown tag stays. The line break at the end
            // must not give an empty line in the file.
            PlatformLog.Error("a <tag> that stays\n");
        }
        finally
        {
            Console.SetError(stderr);
            PlatformLog.Sink = sink;
            PlatformLog.Echo = echoWas;
        }

        string[] shown = ["[Warning] disk nearly full", "[Error] a <tag> that stays"];
        // Echoing adds the information line in front and changes nothing else.
        Assert.Equal(echo ? ["[Info] [SDK] started", .. shown] : shown, terminal.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        // The file keeps every line, without the markup.
        PlatformLog.Flush();
        var file = File.ReadAllLines(PlatformLog.FilePath!);
        // Cuts each line after its first space, leaving the level and the message.
        Assert.Equal(["INFO  [SDK] started", "WARN  disk nearly full", "ERROR a <tag> that stays"], file.Select(l => l[(l.IndexOf(' ') + 1)..]));
    }
}

public class LogFileBatchTests
{
    /// <summary>
    /// A file not yet made reads as empty, since a log with only waiting lines need not have
    /// created one.
    /// </summary>
    static string Read(string path)
    {
        if (!File.Exists(path)) return "";
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    [Fact]
    public void Information_waits_for_a_warning_or_a_second_and_a_warning_writes_at_once()
    {
        using var dir = new TempFolder();
        var path = dir.File("carcombat.log");
        var file = new LogFile(() => path);
        try
        {
            file.Append(LogLevel.Info, "one");
            file.Append(LogLevel.Info, "two");
            Assert.DoesNotContain("two", Read(path));
            file.Append(LogLevel.Warning, "three");
            // The warning takes the two waiting lines with it, in total three.
            Assert.Equal(3, Read(path).Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);

            file.Append(LogLevel.Info, "four");
            // Nothing else is logged: the lines still reach the file within about a second.
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (!Read(path).Contains("four") && waited.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(50);
            // The loop gives up after 10 seconds, so a line that never arrives fails here instead
            // of hanging the test.
            Assert.Contains(" INFO  four\n", Read(path));
            Assert.InRange(waited.Elapsed.TotalSeconds, 0, 3);
        }
        finally { file.Close(); }
    }

    [Fact]
    public void A_long_session_rotates_the_file_and_keeps_the_newest_lines()
    {
        using var dir = new TempFolder();
        var path = dir.File("carcombat.log");
        const int Limit = 4096;
        var file = new LogFile(() => path, Limit);
        // At over 30 bytes a line this makes more than 30,000 bytes, over seven times the limit,
        // so the file turns repeatedly and ".1" holds only the latest older part.
        for (int i = 0; i < 1000; i++) file.Append(LogLevel.Info, "window show ID=MainWindow " + i);
        file.Flush();

        var current = Read(path);
        var older = Read(path + ".1");
        Assert.InRange(new FileInfo(path).Length, 1, Limit + 100);
        // A full file has reached the limit and passes it by less than one line's allowance of 100
        // bytes.
        Assert.InRange(new FileInfo(path + ".1").Length, Limit, Limit + 100);
        Assert.EndsWith(" INFO  window show ID=MainWindow 999\n", current);
        // The older file ends where the current one starts: no line lost at the turn.
        int lastOld = int.Parse(older.TrimEnd('\n').Split('\n')[^1].Split(' ')[^1]);
        // The counter is the last word of a line: if the older file ends with 880, the current one
        // must begin with 881.
        int firstNew = int.Parse(current.Split('\n')[0].Split(' ')[^1]);
        Assert.Equal(lastOld + 1, firstNew);
        // Logging must go on after a rotation, and a warning needs no flush to be readable.
        file.Append(LogLevel.Warning, "after");
        Assert.EndsWith(" WARN  after\n", Read(path));
        file.Close();
    }
}
