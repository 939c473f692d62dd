/*
 * Compares two static loggers that write through the same platform sink but differ in how they
 * stamp a line. LogCapture fixes the clock and collects the lines, so whole strings can be
 * compared. Both loggers also keep a history and a warning hook, which the plain calls feed and
 * the Safe calls leave alone. The later tests cover the history's length cap, writes from many
 * threads and interpolated messages.
 */
using Engine.Platform;
using FrameworkLog = Zentrova.Logs.Log;

namespace CarCombat.Tests.Foundation;

/// <summary>
/// The clock, hooks, counters and histories are static, so a test running alongside would change
/// the lines compared here.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public class LogTests
{
    /// <summary>
    /// One-digit parts and 42 milliseconds bring out the difference: one logger writes 9:5:7.42,
    /// the other pads to 9:05:07.042.
    /// </summary>
    static readonly DateTime Morning = new(2024, 3, 1, 9, 5, 7, 42);
    static readonly DateTime Noon = new(2024, 3, 1, 12, 0, 0, 0);

    [Fact]
    public void Lines_carry_each_loggers_time_stamp()
    {
        using var capture = new LogCapture(Morning);
        Log.Info("text");
        FrameworkLog.Info("text");
        Assert.Equal("9:5:7.42 0(0) text\n", capture.Lines[0].Text);
        Assert.Equal("9:05:07.042 0(0) text\n", capture.Lines[1].Text);

        // The clock is asked again for each line, so the new time shows at once in both loggers,
        // with no new capture.
        LogClock.Now = () => Noon;
        Assert.StartsWith("12:0:0.0 ", Log.MakeMsg("x").ToString());
        Assert.StartsWith("12:00:00.000 ", FrameworkLog.MakeMsg("x").ToString());
    }

    [Fact]
    public void Absent_message_writes_an_empty_line_in_both_loggers()
    {
        using var capture = new LogCapture(Morning);
        Log.Info(null);
        FrameworkLog.Info(null);
        Assert.Equal(["9:5:7.42 0(0) \n", "9:05:07.042 0(0) \n"], capture.Lines.Select(l => l.Text));
    }

    [Fact]
    public void Counters_and_object_messages_appear_in_the_line()
    {
        using var capture = new LogCapture(Morning);
        // The counters print as frame(tick), here 3(17). They are static and the other tests
        // expect 0(0), hence the reset in finally.
        Log.frame_count = 3;
        Log.tick_count = 17;
        try
        {
            Assert.Equal("9:5:7.42 3(17) 42\n", Log.MakeMsg(42).ToString());
        }
        finally
        {
            Log.frame_count = 0;
            Log.tick_count = 0;
        }
    }

    /// <summary>
    /// Debug has no level of its own and arrives as Info. A new logging method is covered once it
    /// gets a row here.
    /// </summary>
    public static TheoryData<Action<object?>, LogLevel> Levels => new()
    {
        { Log.Info, LogLevel.Info }, { Log.Debug, LogLevel.Info }, { Log.Warn, LogLevel.Warning }, { Log.Error, LogLevel.Error },
        { Log.InfoSafe, LogLevel.Info }, { Log.DebugSafe, LogLevel.Info }, { Log.WarnSafe, LogLevel.Warning }, { Log.ErrorSafe, LogLevel.Error },
        { FrameworkLog.Info, LogLevel.Info }, { FrameworkLog.Debug, LogLevel.Info },
        { FrameworkLog.Warn, LogLevel.Warning }, { FrameworkLog.Error, LogLevel.Error },
        { FrameworkLog.WarnSafe, LogLevel.Warning }, { FrameworkLog.ErrorSafe, LogLevel.Error },
    };

    [Theory, MemberData(nameof(Levels))]
    public void Each_operation_writes_one_line_at_its_level(Action<object?> write, LogLevel level)
    {
        using var capture = new LogCapture(Morning);
        write("m");
        var line = Assert.Single(capture.Lines);
        Assert.Equal(level, line.Level);
        // Checks only from the counters on, since the two loggers stamp the time differently.
        Assert.EndsWith(" 0(0) m\n", line.Text);
    }

    [Fact]
    public void Only_plain_operations_extend_the_history()
    {
        using var capture = new LogCapture(Morning);
        ClearHistories(); // far from the length cap, so nothing is trimmed here
        string before = Log.GetHistory();
        Log.InfoSafe("safe");
        Log.ErrorSafe("safe");
        Assert.Equal(before, Log.GetHistory());
        Log.Info("kept");
        // The Safe lines are captured too, so the last captured line is the one from "kept", and
        // the history must have grown by just that text.
        Assert.Equal(before + capture.Lines[^1].Text, Log.GetHistory());

        string frameworkBefore = FrameworkLog.GetHistory();
        FrameworkLog.WarnSafe("safe");
        FrameworkLog.Warn("kept");
        Assert.Equal(frameworkBefore + capture.Lines[^1].Text, FrameworkLog.GetHistory());
    }

    [Fact]
    public void Hook_gets_the_logged_text_once_per_plain_call()
    {
        using var capture = new LogCapture(Morning);
        var seen = new List<string>();
        Log.on_warn = seen.Add;
        FrameworkLog.OnWarn = seen.Add;
        try
        {
            Log.Warn("w");
            Log.WarnSafe("w");
            FrameworkLog.Warn("w");
            FrameworkLog.WarnSafe("w");
        }
        finally
        {
            Log.on_warn = null;
            FrameworkLog.OnWarn = null;
        }
        // Four lines were captured, in call order; 0 and 2 come from the plain calls. The hook
        // gets the finished line with stamp and newline, not the bare "w".
        Assert.Equal([capture.Lines[0].Text, capture.Lines[2].Text], seen);
    }

    [Fact]
    public void Lines_from_several_threads_stay_whole_in_the_history()
    {
        using var capture = new LogCapture(Morning);
        ClearHistories();
        string before = Log.GetHistory();
        Parallel.For(0, 400, i => Log.Debug("line " + i));
        var added = Log.GetHistory()[before.Length..].Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(400, added.Length);
        Assert.All(added, l => Assert.Matches(@"^9:5:7\.42 0\(0\) line \d+$", l));
        // The thread order is random, but history and sink must agree on it. That holds only if
        // adding to the history and writing to the sink happen as one step; with separate steps
        // two threads could swap their lines in one of them.
        Assert.Equal(capture.Lines.Select(l => l.Text.TrimEnd('\n')), added);
    }

    [Fact]
    public void A_long_session_keeps_only_the_latest_whole_lines()
    {
        using var capture = new LogCapture(Morning);
        ClearHistories();
        // Each line is 45 to 49 characters, about 969,000 in all, which must stay well above the
        // cap for this test to force any trimming.
        for (int i = 0; i < 20_000; i++) Log.Debug("window show ID=ControlWindow " + i);
        string kept = Log.GetHistory();
        // A trim may cut down to half the cap but no further, so a good part of the session
        // remains after each one.
        Assert.InRange(kept.Length, LogLines.MaxHistoryChars / 2, LogLines.MaxHistoryChars);
        Assert.EndsWith(" 0(0) window show ID=ControlWindow 19999\n", kept);
        // Starting with a full stamp shows that the cut falls at the start of a line.
        Assert.StartsWith("9:5:7.42 0(0) window show ID=ControlWindow ", kept);
    }

    /// <summary>
    /// Stamp, counters and newline add 15 characters, so even the message of half the cap makes a
    /// line longer than the half that a trim leaves.
    /// </summary>
    [Theory]
    [InlineData(LogLines.MaxHistoryChars / 2)]
    [InlineData(LogLines.MaxHistoryChars * 3)]
    public void A_line_longer_than_the_history_keeps_its_newest_part(int length)
    {
        using var capture = new LogCapture(Morning);
        ClearHistories();
        Log.Info("an earlier line");
        var message = new string('x', length - 4) + "tail";
        Log.Info(message);

        string kept = Log.GetHistory();
        // No whole line fits, so exactly the last half-cap of characters is kept and the start of
        // the line is lost, together with the earlier line.
        Assert.Equal(LogLines.MaxHistoryChars / 2, kept.Length);
        Assert.EndsWith("xxxtail\n", kept);
        // The platform log still gets the whole line; a shorter one after it trims the history as usual.
        Assert.Equal(length + "9:5:7.42 0(0) \n".Length, capture.Lines[1].Text.Length);
        Log.Info("next");
        Assert.EndsWith("tail\n9:5:7.42 0(0) next\n", Log.GetHistory());
    }

    [Fact]
    public void Interpolated_messages_read_as_their_plain_text()
    {
        using var host = new Engine.Hosting.HeadlessHost();
        using var capture = new LogCapture(Morning);
        var window = new Engine.SceneObject("MainWindow").AddComponent<Engine.Audio.AudioListener>();
        int index = 3;
        float scale = 1.5f;
        // An interpolated null leaves nothing after "note=", and an object appears as its ToString
        // text.
        Log.Debug($"window show ID={window}, sibling_index={index}, scale={scale}, note={(string?)null}");
        Log.Warn($"{new string('w', 20_000)}|{index}");
        PlatformLog.Info($"Close {window.GetType().Name}");

        Assert.Equal("9:5:7.42 0(0) window show ID=MainWindow (AudioListener), sibling_index=3, scale=1.5, note=\n", capture.Lines[0].Text);
        Assert.Equal((LogLevel.Warning, "9:5:7.42 0(0) " + new string('w', 20_000) + "|3\n"), capture.Lines[1]);
        // PlatformLog writes straight to the sink: no stamp, counters or newline are added.
        Assert.Equal((LogLevel.Info, "Close AudioListener"), capture.Lines[2]);

        // Numbers take their own path (never boxed); formats and other kinds read as before.
        long big = 1L << 40;
        double ratio = 2.25;
        Log.Info($"n={index:D3} scale={scale:F2} big={big} ratio={ratio} hex={255:X}");
        Assert.Equal("9:5:7.42 0(0) n=003 scale=1.50 big=1099511627776 ratio=2.25 hex=FF\n", capture.Lines[3].Text);
    }

    /// <summary>
    /// The histories outlive each test. If earlier text had brought one near its cap, a trim would
    /// remove the start and the "before + new line" comparisons would fail.
    /// </summary>
    static void ClearHistories()
    {
        Log.history.Clear();
        FrameworkLog.history.Clear();
    }
}
