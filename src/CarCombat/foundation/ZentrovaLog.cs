using System.Text;
using Engine.Platform;

namespace Zentrova.Logs;

/// <summary>
/// The framework logger used by the configuration store: the game logger's twin, but its stamp pads
/// minutes and seconds to two digits and milliseconds to three ("9:05:07.042").
/// </summary>
public static class Log
{
    public static int frameCount;
    public static int tickCount;
    public static string VERSION = "1";
    public static string URL_LOG_ERR = "";
    public static Func<string, string>? PreprocessRemoteLog;
    public static readonly StringBuilder history = new();

    public static Action<string>? OnInfo;
    public static Action<string>? OnDebug;
    public static Action<string>? OnError;
    public static Action<string>? OnWarn;

    static readonly object Gate = new();

    public static void Info(object? message) => Write(LogLevel.Info, message, OnInfo);
    public static void Debug(object? message) => Write(LogLevel.Info, message, OnDebug);
    public static void Warn(object? message) => Write(LogLevel.Warning, message, OnWarn);
    public static void Error(object? message) => Write(LogLevel.Error, message, OnError);

    public static void InfoSafe(object? message) => PlatformLog.Write(LogLevel.Info, MakeMsg(message).ToString());
    public static void DebugSafe(object? message) => PlatformLog.Write(LogLevel.Info, MakeMsg(message).ToString());
    public static void WarnSafe(object? message) => PlatformLog.Write(LogLevel.Warning, MakeMsg(message).ToString());
    public static void ErrorSafe(object? message) => PlatformLog.Write(LogLevel.Error, MakeMsg(message).ToString());

    public static string GetHistory()
    {
        lock (Gate) return history.ToString();
    }

    /// <summary>Builds one line; an absent message counts as empty text.</summary>
    public static StringBuilder MakeMsg(object? message)
    {
        var now = global::LogClock.Now();
        var sb = new StringBuilder(64);
        sb.Append(now.Hour).Append(':');
        AppendPadded(sb, now.Minute, 2).Append(':');
        AppendPadded(sb, now.Second, 2).Append('.');
        AppendPadded(sb, now.Millisecond, 3);
        sb.Append(' ').Append(frameCount).Append('(').Append(tickCount).Append(") ");
        sb.Append(message?.ToString()).Append('\n');
        return sb;
    }

    public static string MakeMsgAndAddToHistory(object? message)
    {
        var line = MakeMsg(message).ToString();
        lock (Gate) history.Append(line);
        return line;
    }

    static StringBuilder AppendPadded(StringBuilder sb, int value, int digits)
    {
        for (int limit = 10, i = 1; i < digits; i++, limit *= 10)
            if (value < limit) sb.Append('0');
        return sb.Append(value);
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
