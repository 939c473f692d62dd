using System.Globalization;
using System.Text;
using Engine.Platform;

/// <summary>
/// What the game's logger and its framework twin share: the line format, the history and one lock that keeps
/// history and the platform log in the same order when a worker thread logs too. The history keeps the most
/// recent text only (at most <see cref="MaxHistoryChars"/>), so a long session's log does not grow the heap.
/// A line is built in a reused buffer of the calling thread: writing one makes no garbage unless a hook or a
/// capture asks for it as a text.
/// </summary>
internal sealed class LogLines(StringBuilder history, bool padded)
{
    /// <summary>Past this length the oldest lines go, down to half of it.</summary>
    public const int MaxHistoryChars = 64 * 1024;

    // Room for "23:59:59.999 -2147483648(-2147483648) " and the line feed.
    const int StampChars = 48;

    [ThreadStatic] static char[]? _spare;

    readonly object _gate = new();

    /// <summary>A history buffer that trimming never grows past its first block.</summary>
    public static StringBuilder NewHistory() => new(MaxHistoryChars);

    public string History()
    {
        lock (_gate) return history.ToString();
    }

    /// <summary>"h:m:s.ms frame(tick) message\n"; the padded form writes "h:mm:ss.mmm". An absent message is empty text.</summary>
    public StringBuilder Format(int frame, int tick, object? message)
    {
        var buffer = Build(frame, tick, Text(message), out int length);
        var sb = new StringBuilder(Math.Max(64, length)).Append(buffer, 0, length);
        Return(buffer);
        return sb;
    }

    public string FormatAndKeep(int frame, int tick, object? message)
    {
        var buffer = Build(frame, tick, Text(message), out int length);
        var line = new string(buffer, 0, length);
        Return(buffer);
        lock (_gate) Keep(line);
        return line;
    }

    public void Write(LogLevel level, int frame, int tick, object? message, Action<string>? hook) =>
        Write(level, frame, tick, Text(message), hook);

    public void Write(LogLevel level, int frame, int tick, ReadOnlySpan<char> message, Action<string>? hook)
    {
        var buffer = Build(frame, tick, message, out int length);
        var line = buffer.AsSpan(0, length);
        lock (_gate)
        {
            Keep(line);
            PlatformLog.Write(level, line);
        }
        hook?.Invoke(new string(line));
        Return(buffer);
    }

    public void WriteSafe(LogLevel level, int frame, int tick, object? message)
    {
        var buffer = Build(frame, tick, Text(message), out int length);
        PlatformLog.Write(level, buffer.AsSpan(0, length));
        Return(buffer);
    }

    static ReadOnlySpan<char> Text(object? message) => message as string ?? message?.ToString();

    char[] Build(int frame, int tick, ReadOnlySpan<char> message, out int length)
    {
        var now = LogClock.Now();
        var buffer = _spare is { } spare && spare.Length >= message.Length + StampChars ? spare : new char[message.Length + StampChars + 64];
        _spare = null;
        var to = buffer.AsSpan();
        int i = 0;
        Number(to, ref i, now.Hour, 1);
        to[i++] = ':';
        Number(to, ref i, now.Minute, padded ? 2 : 1);
        to[i++] = ':';
        Number(to, ref i, now.Second, padded ? 2 : 1);
        to[i++] = '.';
        Number(to, ref i, now.Millisecond, padded ? 3 : 1);
        to[i++] = ' ';
        Number(to, ref i, frame, 1);
        to[i++] = '(';
        Number(to, ref i, tick, 1);
        to[i++] = ')';
        to[i++] = ' ';
        message.CopyTo(to[i..]);
        i += message.Length;
        to[i++] = '\n';
        length = i;
        return buffer;
    }

    // A buffer grown for one very long line is not kept for the next.
    static void Return(char[] buffer)
    {
        if (buffer.Length <= 16 * 1024) _spare = buffer;
    }

    static void Number(Span<char> to, ref int i, int value, int digits)
    {
        for (int limit = 10, d = 1; d < digits; d++, limit *= 10)
            if (value < limit && value >= 0) to[i++] = '0';
        value.TryFormat(to[i..], out int written, default, CultureInfo.InvariantCulture);
        i += written;
    }

    void Keep(ReadOnlySpan<char> line)
    {
        const int Half = MaxHistoryChars / 2;
        // A line longer than the history could keep: its newest part.
        if (line.Length >= Half)
        {
            history.Clear();
            history.Append(line[^Half..]);
            return;
        }
        if (history.Length + line.Length > MaxHistoryChars)
        {
            int cut = history.Length + line.Length - Half;
            while (cut < history.Length && history[cut - 1] != '\n') cut++;
            history.Remove(0, cut);
        }
        history.Append(line);
    }
}
