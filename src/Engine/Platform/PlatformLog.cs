namespace Engine.Platform;

/// <summary>The platform log: information, warning and error lines, callable from any thread.</summary>
public static class PlatformLog
{
    static readonly object Gate = new();
    static Action<LogLevel, string>? _sink;

    /// <summary>Replaces where lines go (tests capture them). Null restores the default console sink.</summary>
    public static Action<LogLevel, string>? Sink
    {
        get { lock (Gate) return _sink; }
        set { lock (Gate) _sink = value; }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception exception, string? context = null) =>
        Write(LogLevel.Error, context is null ? exception.ToString() : context + ": " + exception);

    public static void Write(LogLevel level, string message)
    {
        Action<LogLevel, string>? sink;
        lock (Gate) sink = _sink;
        if (sink is not null) { sink(level, message); return; }
        lock (Gate) Console.Error.WriteLine($"[{level}] {message}");
    }
}

public enum LogLevel { Info, Warning, Error }
