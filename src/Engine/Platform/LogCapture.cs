/*
 * Holds the log lines seen by one capture scope. PlatformLog creates each capture with the one
 * then open as its parent, and for each line it writes it walks that chain from the innermost
 * outwards, calling Add on each, so nested captures all receive it. The list object doubles as the
 * lock for itself and the disposed flag.
 */
namespace Engine.Platform;

/// <summary>One captured log line.</summary>
public readonly record struct LogLine(LogLevel Level, string Message)
{
    public override string ToString() => $"[{Level}] {Message}";
}

/// <summary>Lines captured by <see cref="PlatformLog.Capture"/>; stops collecting when disposed.</summary>
public sealed class LogCapture : IDisposable
{
    readonly List<LogLine> _lines = new();
    bool _disposed;

    internal LogCapture(LogCapture? parent) => Parent = parent;

    internal LogCapture? Parent { get; }

    /// <summary>A snapshot of the lines captured so far, in order.</summary>
    public IReadOnlyList<LogLine> Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    public IReadOnlyList<LogLine> At(LogLevel level)
    {
        var result = new List<LogLine>();
        lock (_lines)
            foreach (var line in _lines)
                if (line.Level == level) result.Add(line);
        return result;
    }

    public bool Contains(LogLevel level, string fragment)
    {
        lock (_lines)
            foreach (var line in _lines)
                if (line.Level == level && line.Message.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    internal void Add(LogLevel level, string message)
    {
        lock (_lines)
            if (!_disposed) _lines.Add(new LogLine(level, message));
    }

    public void Dispose()
    {
        // Setting the flag under the lock means no Add can grow the list afterwards, even one
        // arriving through a nested capture that still links here as its parent.
        lock (_lines) _disposed = true;
        PlatformLog.EndCapture(this);
    }
}
