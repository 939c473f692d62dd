/*
 * Routes the framework's logging through one LogLines instance, built over the public history
 * builder. Each write passes a level, the message and the current frameCount and tickCount; the
 * plain variants add their matching callback, the Safe ones pass none. Nothing here advances the
 * two counters, so a line gets whatever values they hold at the call.
 */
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
    public static readonly StringBuilder history = LogLines.NewHistory();

    public static Action<string>? OnInfo;
    public static Action<string>? OnDebug;
    public static Action<string>? OnError;
    public static Action<string>? OnWarn;

    /// <summary>
    /// Static initialisers run in textual order, so history must stay declared above this field;
    /// below it, null would be passed here.
    /// </summary>
    static readonly LogLines Lines = new(history, padded: true);

    public static void Info(object? message) => Lines.Write(LogLevel.Info, frameCount, tickCount, message, OnInfo);
    /// <summary>
    /// Goes out at LogLevel.Info, so only the OnDebug callback tells it apart from Info.
    /// </summary>
    public static void Debug(object? message) => Lines.Write(LogLevel.Info, frameCount, tickCount, message, OnDebug);
    public static void Warn(object? message) => Lines.Write(LogLevel.Warning, frameCount, tickCount, message, OnWarn);
    public static void Error(object? message) => Lines.Write(LogLevel.Error, frameCount, tickCount, message, OnError);

    public static void InfoSafe(object? message) => Lines.WriteSafe(LogLevel.Info, frameCount, tickCount, message);
    /// <summary>
    /// Without a callback to differ by, this makes the same call as InfoSafe.
    /// </summary>
    public static void DebugSafe(object? message) => Lines.WriteSafe(LogLevel.Info, frameCount, tickCount, message);
    public static void WarnSafe(object? message) => Lines.WriteSafe(LogLevel.Warning, frameCount, tickCount, message);
    public static void ErrorSafe(object? message) => Lines.WriteSafe(LogLevel.Error, frameCount, tickCount, message);

    public static string GetHistory() => Lines.History();
    /// <summary>Builds one line; an absent message counts as empty text.</summary>
    public static StringBuilder MakeMsg(object? message) => Lines.Format(frameCount, tickCount, message);
    public static string MakeMsgAndAddToHistory(object? message) => Lines.FormatAndKeep(frameCount, tickCount, message);
}
