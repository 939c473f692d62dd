/*
 * Lets tests break a file operation at a chosen point: calls go to the real file system unless
 * Inject names a fault, which is looked up anew at each call.
 */
using Engine.Platform;

namespace Engine.Tests.Platform;

/// <summary>The real file system with one injected fault.</summary>
public sealed class FaultyFileOps : IFileOps
{
    public enum Fault { None, DieHalfwayThroughWrite, FailFlush, FailMove }

    public Fault Inject { get; set; }

    public bool Exists(string path) => File.Exists(path);
    public byte[] ReadAllBytes(string path, long maxBytes) => FileOps.Real.ReadAllBytes(path, maxBytes);
    public Stream Create(string path) => FileOps.Real.Create(path);

    public void Write(Stream stream, ReadOnlySpan<byte> data)
    {
        if (Inject != Fault.DieHalfwayThroughWrite) { stream.Write(data); return; }
        // Of 11 bytes 5 are written, as the division rounds down, and flushed, so that a torn file
        // is left behind.
        stream.Write(data[..(data.Length / 2)]);
        stream.Flush();
        throw new ProcessDied();
    }

    public void Flush(Stream stream)
    {
        if (Inject == Fault.FailFlush) throw new IOException("disk full");
        FileOps.Real.Flush(stream);
    }

    public void Move(string from, string to)
    {
        if (Inject == Fault.FailMove) throw new IOException("rename failed");
        FileOps.Real.Move(from, to);
    }

    public void Delete(string path)
    {
        // A dead process cleans nothing up.
        if (Inject == Fault.DieHalfwayThroughWrite) return;
        File.Delete(path);
    }

    /// <summary>
    /// Being an IOException, it also lands in handlers for ordinary file errors; Delete therefore
    /// does nothing under this fault.
    /// </summary>
    public sealed class ProcessDied : IOException
    {
        public ProcessDied() : base("process died") { }
    }
}
