namespace Engine.Platform;

/// <summary>
/// The platform log: information, warning and error lines, callable from any thread.
/// Every line goes to the sink (stderr unless replaced), to the captures open in the calling flow,
/// and to "carcombat.log" in the data directory.
/// </summary>
public static class PlatformLog
{
    const string FileName = "carcombat.log";

    static readonly object Gate = new();
    static readonly LogFile File = new(() => System.IO.Path.Combine(DataDirectory.Path, FileName));
    static readonly AsyncLocal<LogCapture?> CurrentCapture = new();
    static volatile Action<LogLevel, string>? _sink;
    static volatile bool _fileEnabled = true;

    /// <summary>Replaces where lines go in place of stderr. Null restores stderr.</summary>
    public static Action<LogLevel, string>? Sink
    {
        get => _sink;
        set => _sink = value;
    }

    /// <summary>Whether lines are also appended to the log file in the data directory.</summary>
    public static bool FileEnabled
    {
        get => _fileEnabled;
        set => _fileEnabled = value;
    }

    /// <summary>The log file's path, or null when it could not be resolved.</summary>
    public static string? FilePath => File.CurrentPath;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception exception, string? context = null) =>
        Write(LogLevel.Error, context is null ? exception.ToString() : context + ": " + exception);

    /// <summary>
    /// Collects the lines written in the calling flow (and the tasks and threads it starts) until disposed.
    /// Captures nest; parallel tests do not see each other's lines.
    /// </summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture(CurrentCapture.Value);
        CurrentCapture.Value = capture;
        return capture;
    }

    internal static void EndCapture(LogCapture capture)
    {
        if (CurrentCapture.Value == capture) CurrentCapture.Value = capture.Parent;
    }

    /// <summary>A line for the log file (and captures) only: detail behind a line the terminal already shows.</summary>
    internal static void WriteToFile(LogLevel level, string message)
    {
        message ??= "";
        for (var c = CurrentCapture.Value; c is not null; c = c.Parent) c.Add(level, message);
        var line = message.EndsWith('\n') ? message[..^1] : message;
        lock (Gate)
            if (_fileEnabled) File.Append(level, line);
    }

    public static void Write(LogLevel level, string message)
    {
        message ??= "";
        for (var c = CurrentCapture.Value; c is not null; c = c.Parent) c.Add(level, message);

        var sink = _sink;
        if (sink is not null)
        {
            try { sink(level, message); }
            catch { /* a faulty sink must not take the caller down */ }
        }

        // Lines that already end in a line feed get no second one on stderr and in the file.
        var line = message.EndsWith('\n') ? message[..^1] : message;
        // One lock keeps stderr and the file in the same order and lines whole.
        lock (Gate)
        {
            if (sink is null)
            {
                try { Console.Error.WriteLine($"[{level}] {line}"); }
                catch (IOException) { }
            }
            if (_fileEnabled) File.Append(level, line);
        }
    }
}

public enum LogLevel { Info, Warning, Error }
