using System.Globalization;

namespace Engine.Platform;

/// <summary>
/// An exclusive hold on the data directory for one run, so that two copies of the game never write each
/// other's files. The operating system drops the hold when the process ends, however it ends.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = "carcombat.lock";

    readonly FileStream _stream;

    DataDirectoryLock(FileStream stream) => _stream = stream;

    /// <summary>
    /// Takes the hold on <paramref name="directory"/>: null with the reason in <paramref name="problem"/> when
    /// another process holds it (<paramref name="heldElsewhere"/> true, decided by the lock's own answer) or
    /// when the lock cannot be taken at all (a read-only folder, a lock file that is a folder, a link or
    /// another user's, a file system without locks).
    /// </summary>
    public static DataDirectoryLock? TryAcquire(string directory, out bool heldElsewhere, out string? problem)
    {
        heldElsewhere = false;
        problem = null;
        var path = Path.Combine(directory, FileName);
        FileStream stream;
        try
        {
            SafeFile.CreateDirectory(directory);
            stream = Open(path);
        }
        catch (IOException ex) when (IsHeldElsewhere(ex.HResult))
        {
            heldElsewhere = true;
            problem = $"Another copy of the game is using {directory}.";
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"The data directory {directory} cannot be locked: {ex.Message}";
            return null;
        }

        // .NET's own hold is best effort and says nothing when the file system refuses it; this one answers.
        int error = FileFacts.TryLock(stream.SafeFileHandle);
        if (error != 0)
        {
            stream.Dispose();
            heldElsewhere = error == FileFacts.WouldBlock;
            problem = heldElsewhere
                ? $"Another copy of the game is using {directory}."
                : $"The data directory {directory} cannot be locked: {FileFacts.ErrorText(error)}";
            return null;
        }
        try
        {
            // The holder's process id, for a person who wonders who holds it.
            stream.SetLength(0);
            stream.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            stream.Flush();
        }
        catch (IOException) { }
        return new DataDirectoryLock(stream);
    }

    public void Dispose() => _stream.Dispose();

    static FileStream Open(string path)
    {
        var facts = FileFacts.Of(path);
        switch (facts.Kind)
        {
            case FileKind.Link: throw new RefusedFileException(path, "is a link");
            case FileKind.Directory: throw new RefusedFileException(path, "is a folder");
            case FileKind.Other: throw new RefusedFileException(path, "is not a regular file");
        }
        if (facts.Owner is { } owner && FileFacts.CurrentUser is { } user && owner != user)
            throw new RefusedFileException(path, "belongs to another user");
        var options = new FileStreamOptions
        {
            Mode = FileMode.OpenOrCreate,
            Access = FileAccess.ReadWrite,
            Share = FileShare.None,
            BufferSize = 0,
        };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = SafeFile.FileMode;
        var stream = new FileStream(path, options);
        try
        {
            SafeFile.MakePrivate(stream);
            return stream;
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    /// <summary>The error a lock held by another process gives: the lock's EWOULDBLOCK, or Windows' sharing violation.</summary>
    static bool IsHeldElsewhere(int hresult) =>
        OperatingSystem.IsWindows() ? hresult == unchecked((int)0x80070020) : hresult == FileFacts.WouldBlock;
}
