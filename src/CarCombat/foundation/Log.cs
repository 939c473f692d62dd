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
    public static readonly StringBuilder history = LogLines.NewHistory();

    public static Action<string>? on_info;
    public static Action<string>? on_debug;
    public static Action<string>? on_error;
    public static Action<string>? on_warn;
    public static Action<string>? on_fatal;

    /// <summary>
    /// Must stay below history: static fields initialise in textual order, and this constructor
    /// takes that builder.
    /// </summary>
    static readonly LogLines Lines = new(history, padded: false);

    public static void Info(object? message) => Lines.Write(LogLevel.Info, frame_count, tick_count, message, on_info);
    /// <summary>
    /// Goes out at Info level, so only the hook sets it apart from Info.
    /// </summary>
    public static void Debug(object? message) => Lines.Write(LogLevel.Info, frame_count, tick_count, message, on_debug);
    public static void Warn(object? message) => Lines.Write(LogLevel.Warning, frame_count, tick_count, message, on_warn);
    public static void Error(object? message) => Lines.Write(LogLevel.Error, frame_count, tick_count, message, on_error);

    // Interpolated messages are built in a reused buffer: a line logged at every turn makes no garbage.
    public static void Info(ref LogMessage message) => Write(LogLevel.Info, ref message, on_info);
    public static void Debug(ref LogMessage message) => Write(LogLevel.Info, ref message, on_debug);
    public static void Warn(ref LogMessage message) => Write(LogLevel.Warning, ref message, on_warn);
    public static void Error(ref LogMessage message) => Write(LogLevel.Error, ref message, on_error);

    static void Write(LogLevel level, ref LogMessage message, Action<string>? hook)
    {
        Lines.Write(level, frame_count, tick_count, message.Text, hook);
        message.Release();
    }

    public static void InfoSafe(object? message) => Lines.WriteSafe(LogLevel.Info, frame_count, tick_count, message);
    public static void DebugSafe(object? message) => Lines.WriteSafe(LogLevel.Info, frame_count, tick_count, message);
    public static void WarnSafe(object? message) => Lines.WriteSafe(LogLevel.Warning, frame_count, tick_count, message);
    public static void ErrorSafe(object? message) => Lines.WriteSafe(LogLevel.Error, frame_count, tick_count, message);

    /// <summary>
    /// Copies the text under the lock, unlike reading history directly.
    /// </summary>
    public static string GetHistory() => Lines.History();
    public static StringBuilder MakeMsg(object? message) => Lines.Format(frame_count, tick_count, message);
    /// <summary>
    /// Stores the line without sending it to the platform log or a hook.
    /// </summary>
    public static string MakeMsgAndAddToHistory(object? message) => Lines.FormatAndKeep(frame_count, tick_count, message);
}
