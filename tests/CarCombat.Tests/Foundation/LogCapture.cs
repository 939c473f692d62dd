using Engine.Platform;

namespace CarCombat.Tests.Foundation;

/// <summary>Captures platform log lines and pins the log clock for the life of a test.</summary>
public sealed class LogCapture : IDisposable
{
    readonly Action<LogLevel, string>? _previousSink;
    readonly Func<DateTime> _previousClock;

    public List<(LogLevel Level, string Text)> Lines { get; } = new();

    public LogCapture(DateTime? now = null)
    {
        _previousSink = PlatformLog.Sink;
        _previousClock = LogClock.Now;
        PlatformLog.Sink = (level, text) => { lock (Lines) Lines.Add((level, text)); };
        if (now is { } fixedNow) LogClock.Now = () => fixedNow;
    }

    public void Dispose()
    {
        PlatformLog.Sink = _previousSink;
        LogClock.Now = _previousClock;
    }
}
