using System.Text;

namespace Engine.Platform;

/// <summary>
/// Replaces a file so that a reader sees either the old or the new content, never a mix:
/// the data goes to "&lt;path&gt;.tmp" in the same folder, is flushed to disk, then renamed over the target.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    static readonly UTF8Encoding Utf8 = new(false);

    /// <exception cref="IOException">The write or the rename failed; the target keeps its old content.</exception>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> data, IFileOps? ops = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ops ??= FileOps.Current;
        var temp = path + TempSuffix;
        try
        {
            using (var stream = ops.Create(temp))
            {
                ops.Write(stream, data);
                ops.Flush(stream);
            }
            ops.Move(temp, path);
        }
        catch
        {
            TryDelete(ops, temp);
            throw;
        }
    }

    /// <summary>Writes text as UTF-8 without a byte-order mark.</summary>
    public static void WriteAllText(string path, string text, IFileOps? ops = null) =>
        WriteAllBytes(path, Utf8.GetBytes(text), ops);

    /// <summary>The file's content, or null when it does not exist.</summary>
    public static byte[]? ReadAllBytes(string path, IFileOps? ops = null)
    {
        ops ??= FileOps.Current;
        return ops.Exists(path) ? ops.ReadAllBytes(path) : null;
    }

    static void TryDelete(IFileOps ops, string path)
    {
        try { if (ops.Exists(path)) ops.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
