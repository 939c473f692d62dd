using System.Text;
using Engine.Platform;

/// <summary>
/// What the game's logger and its framework twin share: the line format, the history and one lock that keeps
/// history and the platform log in the same order when a worker thread logs too. The history keeps the most
/// recent lines only (at most <see cref="MaxHistoryChars"/>), so a long session's log does not grow the heap.
/// </summary>
internal sealed class LogLines(StringBuilder history, bool padded)
{
    /// <summary>Past this length the oldest lines go, down to half of it.</summary>
    public const int MaxHistoryChars = 64 * 1024;

    readonly object _gate = new();

    public string History()
    {
        lock (_gate) return history.ToString();
    }

    /// <summary>"h:m:s.ms frame(tick) message\n"; the padded form writes "h:mm:ss.mmm". An absent message is empty text.</summary>
    public StringBuilder Format(int frame, int tick, object? message)
    {
        var now = LogClock.Now();
        var sb = new StringBuilder(64);
        sb.Append(now.Hour).Append(':');
        Number(sb, now.Minute, 2).Append(':');
        Number(sb, now.Second, 2).Append('.');
        Number(sb, now.Millisecond, 3);
        sb.Append(' ').Append(frame).Append('(').Append(tick).Append(") ");
        sb.Append(message?.ToString()).Append('\n');
        return sb;
    }

    public string FormatAndKeep(int frame, int tick, object? message)
    {
        var line = Format(frame, tick, message).ToString();
        lock (_gate) Keep(line);
        return line;
    }

    public void Write(LogLevel level, int frame, int tick, object? message, Action<string>? hook)
    {
        var line = Format(frame, tick, message).ToString();
        lock (_gate)
        {
            Keep(line);
            PlatformLog.Write(level, line);
        }
        hook?.Invoke(line);
    }

    void Keep(string line)
    {
        history.Append(line);
        if (history.Length <= MaxHistoryChars) return;
        int cut = history.Length - MaxHistoryChars / 2;
        while (cut < history.Length && history[cut - 1] != '\n') cut++;
        history.Remove(0, cut);
    }

    public void WriteSafe(LogLevel level, int frame, int tick, object? message) =>
        PlatformLog.Write(level, Format(frame, tick, message).ToString());

    StringBuilder Number(StringBuilder sb, int value, int digits)
    {
        if (padded)
            for (int limit = 10, i = 1; i < digits; i++, limit *= 10)
                if (value < limit) sb.Append('0');
        return sb.Append(value);
    }
}
