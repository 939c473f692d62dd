using System.Text;

namespace Engine.Platform;

/// <summary>
/// Appends log lines to one file, opened on first use and reopened when its path changes. Lines are buffered and
/// written in batches: at once for a warning or an error, else within a second (and on <see cref="Flush"/>).
/// Past <see cref="RotateBytes"/> the file moves to "&lt;name&gt;.1" (replacing the older one) and a new one
/// starts, at open and during a run alike, so the log never holds much more than twice that.
/// Never throws: a file that cannot be opened is retried only once its path changes.
/// </summary>
internal sealed class LogFile
{
    public const long RotateBytes = 1 << 20;
    const int FlushMilliseconds = 1000;
    static readonly UTF8Encoding Utf8 = new(false);

    readonly object _gate = new();
    readonly Func<string> _resolvePath;
    readonly long _rotateBytes;
    StreamWriter? _writer;
    string? _path;
    string? _failedPath;
    long _length;
    bool _dirty, _failureTold;
    Timer? _timer;

    public LogFile(Func<string> resolvePath, long rotateBytes = RotateBytes)
    {
        _resolvePath = resolvePath;
        _rotateBytes = rotateBytes;
    }

    public string? CurrentPath
    {
        get
        {
            try { return _resolvePath(); }
            catch { return null; }
        }
    }

    public void Append(LogLevel level, ReadOnlySpan<char> message)
    {
        lock (_gate)
        {
            try
            {
                var writer = WriterFor(_resolvePath());
                if (writer is null) return;
                Span<char> stamp = stackalloc char[24];
                int n = Stamp(DateTime.UtcNow, stamp);
                writer.Write(stamp[..n]);
                writer.Write(' ');
                writer.Write(LevelText(level));
                writer.Write(' ');
                LogMarkup.WritePlain(writer, message);
                writer.Write('\n');
                _length += n + 8 + Utf8.GetByteCount(message);
                if (level != LogLevel.Info) FlushWriter();
                else if (!_dirty)
                {
                    _dirty = true;
                    _timer ??= new Timer(static file => ((LogFile)file!).Flush(), this, FlushMilliseconds, FlushMilliseconds);
                }
                if (_length > _rotateBytes) Rotate();
            }
            catch (Exception ex)
            {
                Close();
                _failedPath = _path;
                // Said once on the terminal, the one place left to say it.
                if (!_failureTold)
                {
                    _failureTold = true;
                    try { Console.Error.WriteLine($"[Warning] The log file cannot be written ({ex.Message}); log lines are not kept."); }
                    catch (IOException) { }
                }
            }
        }
    }

    /// <summary>Writes out the buffered lines.</summary>
    public void Flush()
    {
        lock (_gate)
        {
            try { FlushWriter(); }
            catch
            {
                Close();
                _failedPath = _path;
            }
        }
    }

    /// <summary>Flushes unless another thread holds the file (a process ending at once must not wait).</summary>
    public void TryFlush()
    {
        if (!Monitor.TryEnter(_gate)) return;
        try { _writer?.Flush(); }
        catch { /* ending anyway */ }
        finally { Monitor.Exit(_gate); }
    }

    public void Close()
    {
        lock (_gate)
        {
            try { _writer?.Dispose(); }
            catch { /* nothing left to save */ }
            _writer = null;
            _dirty = false;
            _timer?.Dispose();
            _timer = null;
        }
    }

    void FlushWriter()
    {
        _dirty = false;
        _writer?.Flush();
    }

    StreamWriter? WriterFor(string path)
    {
        if (_writer is not null && (ReferenceEquals(path, _path) || path == _path)) return _writer;
        Close();
        _path = path;
        if (path == _failedPath) return null;

        if (SafeFile.KindOf(path) == FileKind.Regular && new FileInfo(path).Length > _rotateBytes) MoveAside(path);
        Open(path);
        _failedPath = null;
        _failureTold = false;
        return _writer;
    }

    // Private to the user; a link, a pipe or a folder in its place is refused (and the log goes unwritten).
    void Open(string path)
    {
        var stream = SafeFile.OpenAppend(path);
        _length = stream.Length;
        _writer = new StreamWriter(stream, Utf8, 16 * 1024);
    }

    void Rotate()
    {
        FlushWriter();
        _writer!.Dispose();
        _writer = null;
        MoveAside(_path!);
        Open(_path!);
    }

    static void MoveAside(string path) => File.Move(path, path + ".1", overwrite: true);

    // "yyyy-MM-ddTHH:mm:ss.fffZ", written digit by digit: formatting through a pattern would make a string per line.
    internal static int Stamp(DateTime t, Span<char> to)
    {
        int i = 0;
        Digits(to, ref i, t.Year, 4); to[i++] = '-';
        Digits(to, ref i, t.Month, 2); to[i++] = '-';
        Digits(to, ref i, t.Day, 2); to[i++] = 'T';
        Digits(to, ref i, t.Hour, 2); to[i++] = ':';
        Digits(to, ref i, t.Minute, 2); to[i++] = ':';
        Digits(to, ref i, t.Second, 2); to[i++] = '.';
        Digits(to, ref i, t.Millisecond, 3); to[i++] = 'Z';
        return i;
    }

    static void Digits(Span<char> to, ref int i, int value, int count)
    {
        for (int k = count - 1; k >= 0; k--, value /= 10) to[i + k] = (char)('0' + value % 10);
        i += count;
    }

    static string LevelText(LogLevel level) => level switch
    {
        LogLevel.Info => "INFO ",
        LogLevel.Warning => "WARN ",
        _ => "ERROR",
    };
}
