/*
 * Wraps a platform capture and remembers the clock delegate it found, so Dispose can end the
 * capture and put that clock back, even if the test replaced it again meanwhile.
 */
using Engine.Platform;

namespace CarCombat.Tests.Foundation;

/// <summary>Captures platform log lines and pins the log clock for the life of a test.</summary>
public sealed class LogCapture : IDisposable
{
    readonly Engine.Platform.LogCapture _capture = PlatformLog.Capture();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the clock from before
    /// pinning.
    /// </summary>
    readonly Func<DateTime> _previousClock = LogClock.Now;

    public LogCapture(DateTime? now = null)
    {
        if (now is { } fixedNow) LogClock.Now = () => fixedNow;
    }

    public IReadOnlyList<(LogLevel Level, string Text)> Lines
    {
        get
        {
            var lines = new List<(LogLevel, string)>();
            foreach (var line in _capture.Lines) lines.Add((line.Level, line.Message));
            return lines;
        }
    }

    public void Dispose()
    {
        _capture.Dispose();
        LogClock.Now = _previousClock;
    }
}
