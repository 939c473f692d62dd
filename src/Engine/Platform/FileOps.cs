namespace Engine.Platform;

/// <summary>
/// The file operations that <see cref="SafeFile"/> goes through, so tests can inject faults
/// (a full disk, a write cut short, a failed rename).
/// </summary>
public interface IFileOps
{
    bool Exists(string path);
    /// <summary>Reads a file of at most <paramref name="maxBytes"/>; a longer one is refused, never read whole.</summary>
    byte[] ReadAllBytes(string path, long maxBytes);
    /// <summary>Creates a new private file for writing; fails when anything, a link included, is at the path.</summary>
    Stream Create(string path);
    void Write(Stream stream, ReadOnlySpan<byte> data);
    /// <summary>Flushes the stream through the operating system's caches to the disk.</summary>
    void Flush(Stream stream);
    /// <summary>Renames a file over an existing one in one step.</summary>
    void Move(string from, string to);
    void Delete(string path);
}

/// <summary>The real file system.</summary>
public sealed class FileOps : IFileOps
{
    public static readonly FileOps Real = new();

    static volatile IFileOps _current = Real;

    /// <summary>The operations storage uses unless given others.</summary>
    public static IFileOps Current
    {
        get => _current;
        set => _current = value ?? Real;
    }

    public bool Exists(string path) => File.Exists(path);

    public byte[] ReadAllBytes(string path, long maxBytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None);
        // The path was checked before it was opened; this catches a pipe or device swapped in since.
        if (FileFacts.Of(stream.SafeFileHandle) is { Kind: not FileKind.Regular })
            throw new RefusedFileException(path, "is not a regular file");
        var content = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int read;
        while ((read = stream.Read(chunk)) > 0)
        {
            if (content.Length + read > maxBytes) throw SafeFile.TooLarge(path, maxBytes);
            content.Write(chunk, 0, read);
        }
        return content.ToArray();
    }

    public Stream Create(string path)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = SafeFile.FileMode;
        return new FileStream(path, options);
    }

    public void Write(Stream stream, ReadOnlySpan<byte> data) => stream.Write(data);

    public void Flush(Stream stream)
    {
        if (stream is FileStream file) file.Flush(flushToDisk: true);
        else stream.Flush();
    }

    public void Move(string from, string to) => File.Move(from, to, overwrite: true);
    public void Delete(string path) => File.Delete(path);
}
