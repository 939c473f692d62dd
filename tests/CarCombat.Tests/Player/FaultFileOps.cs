using Engine.Platform;

namespace CarCombat.Tests.Player;

/// <summary>The kinds of fault injected at one file operation.</summary>
public enum FaultKind
{
    /// <summary>The process dies just before the operation: nothing after it runs, nothing is cleaned up.</summary>
    Crash,
    DiskFullWindows,
    DiskFullUnix,
    Denied,
    IoError,
}

/// <summary>Thrown to stand for the death of the process.</summary>
sealed class ProcessDied : Exception
{
    public ProcessDied() : base("process died") { }
}

/// <summary>
/// The real file system with a log of operations and one fault: at the operation numbered <see cref="FailAt"/>
/// (counted from 0), or a write cut after <see cref="TruncateAt"/> bytes followed by the process's death.
/// </summary>
sealed class FaultFileOps : IFileOps
{
    readonly object _gate = new();
    int _count;

    public int FailAt { get; init; } = -1;
    public FaultKind Kind { get; init; }
    public int TruncateAt { get; init; } = -1;
    /// <summary>Only operations of this kind count (null: all).</summary>
    public string? OnlyOp { get; init; }

    public bool Dead { get; private set; }
    public List<string> Ops { get; } = new();

    public bool Exists(string path)
    {
        Step("Exists", path);
        return File.Exists(path);
    }

    public byte[] ReadAllBytes(string path, long maxBytes)
    {
        Step("Read", path);
        return FileOps.Real.ReadAllBytes(path, maxBytes);
    }

    public Stream Create(string path)
    {
        Step("Create", path);
        return FileOps.Real.Create(path);
    }

    public void Write(Stream stream, ReadOnlySpan<byte> data)
    {
        Step("Write", "");
        if (TruncateAt < 0 || TruncateAt >= data.Length)
        {
            stream.Write(data);
            return;
        }
        stream.Write(data[..TruncateAt]);
        stream.Flush();
        Dead = true;
        throw new ProcessDied();
    }

    public void Flush(Stream stream)
    {
        Step("Flush", "");
        FileOps.Real.Flush(stream);
    }

    public void Move(string from, string to)
    {
        Step("Move", from + " -> " + to);
        File.Move(from, to, overwrite: true);
    }

    public void Delete(string path)
    {
        Step("Delete", path);
        File.Delete(path);
    }

    void Step(string op, string path)
    {
        int index;
        lock (_gate)
        {
            // A dead process touches nothing any more.
            if (Dead) throw new ProcessDied();
            if (OnlyOp is not null && OnlyOp != op) { Ops.Add(op + " " + path); return; }
            index = _count++;
            Ops.Add(op + " " + path);
        }
        if (index != FailAt) return;
        switch (Kind)
        {
            case FaultKind.Crash:
                Dead = true;
                throw new ProcessDied();
            case FaultKind.DiskFullWindows:
                throw new IOException("There is not enough space on the disk.", unchecked((int)0x80070070));
            case FaultKind.DiskFullUnix:
                throw new IOException("No space left on device", 28);
            case FaultKind.Denied:
                throw new UnauthorizedAccessException("Access to the path is denied.");
            default:
                throw new IOException("Input/output error");
        }
    }
}
