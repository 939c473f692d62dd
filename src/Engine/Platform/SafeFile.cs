using System.Globalization;
using System.Text;

namespace Engine.Platform;

/// <summary>
/// Reads and writes the files the game keeps in its data directory. Files are private to the user (0600,
/// folders 0700). A write goes to a fresh temporary file created exclusively beside the target, is flushed to
/// disk and renamed over the target in one step, so a reader sees the old or the new content, never a mix.
/// A link is never written through, and only regular files are read, never more than a size limit.
/// </summary>
public static class SafeFile
{
    /// <summary>Temporary files are named "&lt;target&gt;.~&lt;random&gt;".</summary>
    public const string TempMarker = ".~";
    public const long DefaultMaxBytes = 16L << 20;
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    public const UnixFileMode DirectoryMode = FileMode | UnixFileMode.UserExecute;

    static readonly UTF8Encoding Utf8 = new(false);
    static readonly object Gate = new();
    static readonly List<(string Folder, string Reason)> Refused = new();

    /// <summary>What is at <paramref name="path"/>; a link is reported as one, not followed.</summary>
    public static FileKind KindOf(string path) => FileFacts.Of(path).Kind;

    /// <summary>Creates a folder (and missing parents) that only the user may enter; an existing folder or a link to one is kept.</summary>
    /// <exception cref="IOException">Something else is at the path, or it cannot be created.</exception>
    public static void CreateDirectory(string path)
    {
        switch (FileFacts.Of(path).Kind)
        {
            case FileKind.Directory:
                return;
            case FileKind.Link when Directory.Exists(path):
                return;
            case FileKind.Missing:
                if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
                else Directory.CreateDirectory(path, DirectoryMode);
                return;
            case FileKind.Link:
                throw new RefusedFileException(path, "is a link that leads to no folder");
            default:
                throw new RefusedFileException(path, "is not a folder");
        }
    }

    /// <summary>
    /// Closes an existing folder of this user to others (0700). Links and other users' folders are left alone;
    /// false when nothing was changed.
    /// </summary>
    public static bool TryMakeFolderPrivate(string path)
    {
        if (OperatingSystem.IsWindows()) return false;
        try
        {
            var facts = FileFacts.Of(path);
            if (facts.Kind != FileKind.Directory || facts.Owner is null || facts.Owner != FileFacts.CurrentUser) return false;
            if (File.GetUnixFileMode(path) == DirectoryMode) return false;
            File.SetUnixFileMode(path, DirectoryMode);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The file's content; null when nothing is there.</summary>
    /// <exception cref="RefusedFileException">A link, something other than a regular file, or more than <paramref name="maxBytes"/>.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static byte[]? ReadAllBytes(string path, long maxBytes = DefaultMaxBytes, IFileOps? ops = null)
    {
        var facts = FileFacts.Of(path);
        switch (facts.Kind)
        {
            case FileKind.Missing: return null;
            case FileKind.Regular: break;
            case FileKind.Link: throw new RefusedFileException(path, "is a link");
            default: throw new RefusedFileException(path, "is not a regular file");
        }
        if (facts.Length > maxBytes) throw TooLarge(path, maxBytes);
        return (ops ?? FileOps.Current).ReadAllBytes(path, maxBytes);
    }

    /// <summary>The file's UTF-8 text; null when nothing is there.</summary>
    public static string? ReadAllText(string path, long maxBytes = DefaultMaxBytes) =>
        ReadAllBytes(path, maxBytes) is { } bytes ? Utf8.GetString(bytes) : null;

    /// <summary>Replaces the file's content in one step.</summary>
    /// <exception cref="IOException">The write or the rename failed; the target keeps its old content.</exception>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> data, IFileOps? ops = null) =>
        Replace(path, NewTempPath(path), data, null, ops);

    /// <summary>Writes text as UTF-8 without a byte-order mark.</summary>
    public static void WriteAllText(string path, string text, IFileOps? ops = null) =>
        WriteAllBytes(path, Utf8.GetBytes(text), ops);

    /// <summary>
    /// Replaces the file's content through <paramref name="tempPath"/>, which must not exist yet. With
    /// <paramref name="backupPath"/> the file's previous content moves there first.
    /// </summary>
    /// <exception cref="IOException">The write or a rename failed; the target keeps its old content.</exception>
    public static void Replace(string path, string tempPath, ReadOnlySpan<byte> data, string? backupPath = null, IFileOps? ops = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentException.ThrowIfNullOrEmpty(tempPath);
        ops ??= FileOps.Current;
        bool hasOld = RefuseUnwritable(path);
        // Something odd at the backup's name is left alone: the write goes on without a backup.
        if (backupPath is not null && hasOld && KindOf(backupPath) is not (FileKind.Missing or FileKind.Regular))
        {
            PlatformLog.Warning(backupPath + " is not a regular file; " + path + " is replaced without keeping a backup.");
            backupPath = null;
        }

        bool created = false, backedUp = false;
        try
        {
            using (var stream = ops.Create(tempPath))
            {
                created = true;
                ops.Write(stream, data);
                ops.Flush(stream);
            }
            if (backupPath is not null && hasOld)
            {
                ops.Move(path, backupPath);
                backedUp = true;
            }
            ops.Move(tempPath, path);
        }
        catch
        {
            if (backedUp) TryMove(ops, backupPath!, path);
            // A file that was already at the temporary name is someone else's.
            if (created) TryDelete(ops, tempPath);
            throw;
        }
    }

    /// <summary>
    /// Refuses every write under <paramref name="folder"/> until disposed: a data directory this run could not
    /// lock may be another copy's, so it is only read.
    /// </summary>
    public static IDisposable RefuseWritesUnder(string folder, string reason)
    {
        var entry = (Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)), reason);
        lock (Gate) Refused.Add(entry);
        return new Refusal(entry);
    }

    /// <summary>Why writes to <paramref name="path"/> are refused for now, or null when they are not.</summary>
    public static string? WhyWritesRefused(string path)
    {
        lock (Gate)
        {
            if (Refused.Count == 0) return null;
            var full = Path.GetFullPath(path);
            foreach (var (folder, reason) in Refused)
                if (full == folder || full.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                    return reason;
            return null;
        }
    }

    sealed class Refusal((string, string) entry) : IDisposable
    {
        public void Dispose()
        {
            lock (Gate) Refused.Remove(entry);
        }
    }

    /// <summary>A temporary name beside <paramref name="path"/> that nothing uses yet.</summary>
    public static string NewTempPath(string path)
    {
        string temp;
        do temp = path + TempMarker + Random.Shared.NextDouble().ToString("R", CultureInfo.InvariantCulture);
        while (KindOf(temp) != FileKind.Missing);
        return temp;
    }

    /// <summary>Opens a private file for appending, creating it when missing.</summary>
    /// <exception cref="RefusedFileException">A link or something other than a regular file is there.</exception>
    public static FileStream OpenAppend(string path)
    {
        RefuseUnwritable(path);
        var options = new FileStreamOptions
        {
            Mode = System.IO.FileMode.Append,
            Access = FileAccess.Write,
            Share = FileShare.ReadWrite | FileShare.Delete,
            // Callers write whole lines or their own buffers: a buffer here would only be garbage per open.
            BufferSize = 0,
        };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = FileMode;
        var stream = new FileStream(path, options);
        try
        {
            MakePrivate(stream);
            return stream;
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Checks that the open file is a regular file (a link swapped in since the check is caught here) and, when
    /// it is the user's own, closes it to others.
    /// </summary>
    internal static void MakePrivate(FileStream stream)
    {
        var facts = FileFacts.Of(stream.SafeFileHandle);
        if (facts is null) return;
        if (facts.Value.Kind != FileKind.Regular) throw new RefusedFileException(stream.Name, "is not a regular file");
        if (!OperatingSystem.IsWindows() && facts.Value.Owner == FileFacts.CurrentUser)
            File.SetUnixFileMode(stream.SafeFileHandle, FileMode);
    }

    /// <summary>True when a regular file is at the path, false when nothing is; throws for anything else.</summary>
    static bool RefuseUnwritable(string path) =>
        WhyWritesRefused(path) is { } why ? throw new RefusedFileException(path, "is not written: " + why) : FileFacts.Of(path).Kind switch
    {
        FileKind.Missing => false,
        FileKind.Regular => true,
        FileKind.Link => throw new RefusedFileException(path, "is a link"),
        FileKind.Directory => throw new RefusedFileException(path, "is a folder"),
        _ => throw new RefusedFileException(path, "is not a regular file"),
    };

    internal static RefusedFileException TooLarge(string path, long maxBytes) =>
        new(path, "is larger than " + maxBytes.ToString(CultureInfo.InvariantCulture) + " bytes");

    static void TryDelete(IFileOps ops, string path)
    {
        try { ops.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    static void TryMove(IFileOps ops, string from, string to)
    {
        try { ops.Move(from, to); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A file the game will not use as it is: a link, a pipe, a device, a folder, or too large.</summary>
public sealed class RefusedFileException : IOException
{
    public RefusedFileException(string path, string reason) : base(path + " " + reason + "; refusing to use it.") => FilePath = path;

    public string FilePath { get; }
}
