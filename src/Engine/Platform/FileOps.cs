namespace Engine.Platform;

/// <summary>
/// The file operations that persistent storage goes through, so tests can inject faults
/// (a full disk, a write cut short, a failed rename).
/// </summary>
public interface IFileOps
{
    bool Exists(string path);
    byte[] ReadAllBytes(string path);
    /// <summary>Creates or truncates a file for writing.</summary>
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
    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);
    public Stream Create(string path) => new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
    public void Write(Stream stream, ReadOnlySpan<byte> data) => stream.Write(data);

    public void Flush(Stream stream)
    {
        if (stream is FileStream file) file.Flush(flushToDisk: true);
        else stream.Flush();
    }

    public void Move(string from, string to) => File.Move(from, to, overwrite: true);
    public void Delete(string path) => File.Delete(path);
}
