using System.Text;
using Engine.Platform;

/// <summary>
/// The game's logger. A line is "h:m:s.ms frame(tick) message\n" with unpadded numbers.
/// The four plain operations also keep the line in <see cref="history"/> and call their hook;
/// the Safe variants only reach the platform log.
/// </summary>
public static class Log
{
    public static int frame_count;
    public static int tick_count;
    public static string CLIENT_VERSION = "1";
    public static string CLIENT_ERR_URL = "";
    public static Func<string, string>? PreprocessRemoteLog;
    public static readonly StringBuilder history = new();

    public static Action<string>? on_info;
    public static Action<string>? on_debug;
    public static Action<string>? on_error;
    public static Action<string>? on_warn;
    public static Action<string>? on_fatal;

    // One lock keeps history and the platform log in the same order when a worker thread logs too.
    static readonly object Gate = new();

    public static void Info(object? message) => Write(LogLevel.Info, message, on_info);
    public static void Debug(object? message) => Write(LogLevel.Info, message, on_debug);
    public static void Warn(object? message) => Write(LogLevel.Warning, message, on_warn);
    public static void Error(object? message) => Write(LogLevel.Error, message, on_error);

    public static void InfoSafe(object? message) => PlatformLog.Write(LogLevel.Info, MakeMsg(message).ToString());
    public static void DebugSafe(object? message) => PlatformLog.Write(LogLevel.Info, MakeMsg(message).ToString());
    public static void WarnSafe(object? message) => PlatformLog.Write(LogLevel.Warning, MakeMsg(message).ToString());
    public static void ErrorSafe(object? message) => PlatformLog.Write(LogLevel.Error, MakeMsg(message).ToString());

    public static string GetHistory()
    {
        lock (Gate) return history.ToString();
    }

    public static StringBuilder MakeMsg(object? message)
    {
        var now = LogClock.Now();
        var sb = new StringBuilder(64);
        sb.Append(now.Hour).Append(':').Append(now.Minute).Append(':').Append(now.Second).Append('.').Append(now.Millisecond);
        sb.Append(' ').Append(frame_count).Append('(').Append(tick_count).Append(") ");
        sb.Append(message?.ToString()).Append('\n');
        return sb;
    }

    public static string MakeMsgAndAddToHistory(object? message)
    {
        var line = MakeMsg(message).ToString();
        lock (Gate) history.Append(line);
        return line;
    }

    static void Write(LogLevel level, object? message, Action<string>? hook)
    {
        var line = MakeMsg(message).ToString();
        lock (Gate)
        {
            history.Append(line);
            PlatformLog.Write(level, line);
        }
        hook?.Invoke(line);
    }
}
