using System.Globalization;
using System.Text;

namespace Engine.Platform;

/// <summary>
/// Appends log lines to one file, opened on first use and reopened when its path changes.
/// Never throws: a file that cannot be opened is retried only once its path changes.
/// </summary>
internal sealed class LogFile
{
    // Older lines move to "<name>.1" at open once the file grows past this.
    const long RotateBytes = 1 << 20;

    readonly object _gate = new();
    readonly Func<string> _resolvePath;
    StreamWriter? _writer;
    string? _path;
    string? _failedPath;

    public LogFile(Func<string> resolvePath) => _resolvePath = resolvePath;

    public string? CurrentPath
    {
        get
        {
            try { return _resolvePath(); }
            catch { return null; }
        }
    }

    public void Append(LogLevel level, string message)
    {
        lock (_gate)
        {
            try
            {
                var writer = WriterFor(_resolvePath());
                if (writer is null) return;
                writer.Write(DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
                writer.Write(' ');
                writer.Write(LevelText(level));
                writer.Write(' ');
                writer.Write(message);
                writer.Write('\n');
                writer.Flush();
            }
            catch
            {
                Close();
                _failedPath = _path;
            }
        }
    }

    public void Close()
    {
        lock (_gate)
        {
            try { _writer?.Dispose(); }
            catch { /* nothing left to save */ }
            _writer = null;
        }
    }

    StreamWriter? WriterFor(string path)
    {
        if (_writer is not null && path == _path) return _writer;
        Close();
        _path = path;
        if (path == _failedPath) return null;

        var info = new FileInfo(path);
        if (info.Exists && info.Length > RotateBytes) File.Move(path, path + ".1", overwrite: true);
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _writer = new StreamWriter(stream, new UTF8Encoding(false));
        _failedPath = null;
        return _writer;
    }

    static string LevelText(LogLevel level) => level switch
    {
        LogLevel.Info => "INFO ",
        LogLevel.Warning => "WARN ",
        _ => "ERROR",
    };
}
