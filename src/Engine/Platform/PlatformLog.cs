namespace Engine.Platform;

/// <summary>
/// The platform log: information, warning and error lines, callable from any thread.
/// Every line goes to "carcombat.log" in the data directory (in batches: see <see cref="LogFile"/>), to the
/// captures open in the calling flow, and to the sink when one is set. Without a sink the terminal (stderr) shows
/// warnings and errors only, or every line while <see cref="Echo"/> is on. Rich-text tags are left out of the
/// terminal and the file.
/// </summary>
public static class PlatformLog
{
    const string FileName = "carcombat.log";

    static readonly object Gate = new();
    static readonly LogFile File = new(ResolveFilePath);
    static readonly AsyncLocal<LogCapture?> CurrentCapture = new();
    static volatile Action<LogLevel, string>? _sink;
    static volatile int _sinkLevel = (int)LogLevel.Info;
    static volatile bool _fileEnabled = true;
    static volatile bool _echo;
    static volatile Tuple<string, string>? _filePath; // (directory, file), swapped whole

    static PlatformLog()
    {
        // Lines still buffered when the process ends are written out, also after a crash.
        AppDomain.CurrentDomain.ProcessExit += static (_, _) => Flush();
        AppDomain.CurrentDomain.UnhandledException += static (_, _) => Flush();
    }

    /// <summary>Replaces where lines go in place of stderr. Null restores stderr.</summary>
    public static Action<LogLevel, string>? Sink
    {
        get => _sink;
        set => _sink = value;
    }

    /// <summary>
    /// The least level the sink is handed (every line by default); lines below it reach only the file and captures,
    /// so a sink that keeps errors alone costs no text for the information lines of play.
    /// </summary>
    public static LogLevel SinkLevel
    {
        get => (LogLevel)_sinkLevel;
        set => _sinkLevel = (int)value;
    }

    /// <summary>Whether lines are also appended to the log file in the data directory.</summary>
    public static bool FileEnabled
    {
        get => _fileEnabled;
        set => _fileEnabled = value;
    }

    /// <summary>Whether information lines reach the terminal too (warnings and errors always do).</summary>
    public static bool Echo
    {
        get => _echo;
        set => _echo = value;
    }

    /// <summary>The log file's path, or null when it could not be resolved.</summary>
    public static string? FilePath => File.CurrentPath;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>An information line built without garbage: <c>PlatformLog.Info($"Close {name}")</c>.</summary>
    public static void Info(ref LogMessage message)
    {
        Write(LogLevel.Info, message.Text);
        message.Release();
    }

    public static void Exception(Exception exception, string? context = null) =>
        Write(LogLevel.Error, context is null ? exception.ToString() : context + ": " + exception);

    /// <summary>Writes the lines the log file still buffers.</summary>
    public static void Flush() => File.Flush();

    /// <summary>As <see cref="Flush"/>, but gives up at once when another thread is writing (the process is ending now).</summary>
    public static void TryFlush() => File.TryFlush();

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
        lock (Gate)
            if (_fileEnabled) File.Append(level, WithoutLineFeed(message));
    }

    public static void Write(LogLevel level, string message) => Write(level, (message ?? "").AsSpan(), message ?? "");

    /// <summary>Writes a line held in a span; a text is made of it only for captures and a sink.</summary>
    public static void Write(LogLevel level, ReadOnlySpan<char> message) => Write(level, message, null);

    static void Write(LogLevel level, ReadOnlySpan<char> message, string? text)
    {
        var capture = CurrentCapture.Value;
        var sink = _sink;
        bool toSink = sink is not null && level >= (LogLevel)_sinkLevel;
        if (capture is not null || toSink) text ??= message.ToString();
        for (var c = capture; c is not null; c = c.Parent) c.Add(level, text!);

        if (toSink)
        {
            try { sink!(level, text!); }
            catch { /* a faulty sink must not take the caller down */ }
        }

        // Lines that already end in a line feed get no second one on stderr and in the file.
        var line = WithoutLineFeed(message);
        // One lock keeps stderr and the file in the same order and lines whole.
        lock (Gate)
        {
            if (sink is null && (level != LogLevel.Info || _echo)) WriteTerminal(level, line);
            if (_fileEnabled) File.Append(level, line);
        }
    }

    static void WriteTerminal(LogLevel level, ReadOnlySpan<char> line)
    {
        try
        {
            var err = Console.Error;
            err.Write(level switch { LogLevel.Info => "[Info] ", LogLevel.Warning => "[Warning] ", _ => "[Error] " });
            LogMarkup.WritePlain(err, line);
            err.WriteLine();
        }
        catch (IOException) { }
    }

    static ReadOnlySpan<char> WithoutLineFeed(ReadOnlySpan<char> message) =>
        message.Length > 0 && message[^1] == '\n' ? message[..^1] : message;

    // Resolved under the file's lock; the joined path is kept while the data directory stays the same.
    static string ResolveFilePath()
    {
        var dir = DataDirectory.Path;
        var known = _filePath;
        if (known is not null && ReferenceEquals(known.Item1, dir)) return known.Item2;
        var file = System.IO.Path.Combine(dir, FileName);
        _filePath = Tuple.Create(dir, file);
        return file;
    }
}

public enum LogLevel { Info, Warning, Error }
