using System.Globalization;
using Engine;
using Engine.Platform;
using vantrel;
using Zentrova.Autogen;

/// <summary>
/// Reads and writes the save file: the cipher text of one <see cref="DataSave"/> record. Never throws:
/// every operation returns a <see cref="PersistError"/>. A write goes to a fresh temporary file that is flushed
/// to disk; the save file then moves to its backup (the previous good save, "&lt;save&gt;.bak") and the temporary
/// file takes its place, so a crash leaves the old or the new save, and one damaged save still leaves the one before.
/// </summary>
public static class Persister
{
    public const string TempMarker = SafeFile.TempMarker;
    public const string BackupSuffix = ".bak";

    // Far above any real save; a bigger file is not one of ours and is not read into memory.
    public const long MaxFileBytes = 16L * 1024 * 1024;

    public static readonly object SaveLock = new();

    public static PersistError SaveToFile(DataSave data, string file_path, string secret)
    {
        PersistError result;
        // The name is drawn under the lock: two saving threads must never share a temporary file.
        lock (SaveLock)
        {
            try
            {
                var tmp = NewTempPath(file_path);
                result = DoSaveToFile(data, file_path, tmp, secret);
            }
            catch (Exception e)
            {
                result = WriteFailure(e);
            }
        }
        Log.Info("Saved to file: " + file_path + ", " + result);
        return result;
    }

    public static PersistError DoSaveToFile(DataSave data, string file_path, string file_path_tmp, string secret)
    {
        if (string.IsNullOrEmpty(secret))
            return new PersistError(PersistCode.NO_SECRET, "secret is empty");

        lock (SaveLock)
        {
            var ops = FileOps.Current;
            long plainLength;
            try
            {
                CreateDirectoryOf(file_path);
                CreateDirectoryOf(file_path_tmp);

                var plain = Encode(ref data, out var err);
                if (err != MetaIoError.NONE)
                    return new PersistError(PersistCode.DATA_ERR, "Data write error: " + err);

                var cipher = new MemoryStream();
                if (AES.Encrypt(plain, cipher, secret) == 0)
                    return new PersistError(PersistCode.DATA_ERR, "Data error: empty data");
                plainLength = plain.Length;

                SafeFile.Replace(file_path, file_path_tmp, cipher.ToArray(), BackupPath(file_path), ops);
            }
            catch (Exception e)
            {
                return WriteFailure(e);
            }

            // The new save is in place; what is left is tidying, which must not turn success into failure.
            RemoveLeftovers(ops, file_path);
            return PersistError.Ok(plainLength);
        }
    }

    public static PersistError LoadFromFile(ref DataSave data, string file_path, string secret)
    {
        var result = Read(ref data, file_path, secret);
        Log.Info("Loading from file: " + file_path + "(" + result + ")");
        return result;
    }

    /// <summary>The previous good save, kept beside the save file by every write that replaces it.</summary>
    public static string BackupPath(string file_path) => file_path + BackupSuffix;

    /// <summary>Temporary files that interrupted writes of <paramref name="file_path"/> left behind, newest first.</summary>
    public static List<string> FindLeftovers(string file_path)
    {
        var found = new List<string>();
        var dir = Path.GetDirectoryName(Path.GetFullPath(file_path));
        if (dir is null || !Directory.Exists(dir)) return found;
        try
        {
            found.AddRange(Directory.EnumerateFiles(dir, Path.GetFileName(file_path) + TempMarker + "*"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn("Persister.FindLeftovers: " + e.Message);
            return found;
        }
        found.Sort(static (a, b) => SafeWriteTime(b).CompareTo(SafeWriteTime(a)));
        return found;
    }

    static PersistError Read(ref DataSave data, string file_path, string secret)
    {
        byte[]? bytes;
        try
        {
            bytes = SafeFile.ReadAllBytes(file_path, MaxFileBytes, FileOps.Current);
        }
        catch (RefusedFileException e)
        {
            // A link, a pipe, a device or a huge file: no save of ours, so damage rather than an access problem.
            Log.Warn("IO read error: " + e.Message);
            return new PersistError(PersistCode.DATA_ERR, e.Message);
        }
        catch (Exception e)
        {
            // The file could not be read at all (rights, a failing device): nothing says it is damaged.
            Log.Warn("IO read error: " + e.Message);
            return new PersistError(PersistCode.IO_ERR, e.Message);
        }
        if (bytes is null)
            return new PersistError(PersistCode.NO_FILE);
        if (string.IsNullOrEmpty(secret))
            return new PersistError(PersistCode.NO_SECRET, "Sekret is empty");
        try
        {
            var plain = new MemoryStream(bytes.Length);
            AES.Decrypt(new MemoryStream(bytes, writable: false), plain, secret);
            plain.Position = 0;
            var ctx = MetaSyncContext.NewForRead(AutogenBundle.createById, new MsgPackDataReader(plain), MetaSyncContextOpts.NONE);
            var err = Meta.SyncSafe(ctx, ref data, MetaSyncFieldOpts.NONE);
            if (err != MetaIoError.NONE)
            {
                Log.Warn("IO read error: " + err);
                return new PersistError(PersistCode.DATA_ERR, "MsgPackDataReader read error: " + err);
            }
            return PersistError.Ok(plain.Length);
        }
        catch (Exception e)
        {
            // The bytes were read but do not decipher or decode: the file is damaged or not a save.
            Log.Warn("IO read error: " + e.Message);
            return new PersistError(PersistCode.DATA_ERR, e.Message);
        }
    }

    static PersistError WriteFailure(Exception e) =>
        new(e.IsStorageFullException() ? PersistCode.IO_ERR_DISK_FULL : PersistCode.IO_ERR, "IO write error: " + e.Message);

    static MemoryStream Encode(ref DataSave data, out MetaIoError err)
    {
        var buffer = new MemoryStream();
        var writer = new MsgPackDataWriter(buffer);
        err = Meta.SyncSafe(MetaSyncContext.NewForWrite(writer, MetaSyncContextOpts.NONE), ref data, MetaSyncFieldOpts.NONE);
        writer.Flush();
        buffer.Position = 0;
        return buffer;
    }

    static string NewTempPath(string file_path)
    {
        var ops = FileOps.Current;
        string path;
        do path = file_path + TempMarker + Rng.Value.ToString(CultureInfo.InvariantCulture);
        while (ops.Exists(path));
        return path;
    }

    static void CreateDirectoryOf(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) SafeFile.CreateDirectory(dir);
    }

    static void RemoveLeftovers(IFileOps ops, string file_path)
    {
        foreach (var leftover in FindLeftovers(file_path))
        {
            try
            {
                ops.Delete(leftover);
            }
            catch (Exception e)
            {
                Log.Warn("Persister.SaveToFile: Can't remove " + leftover + ": " + e.Message);
            }
        }
    }

    static DateTime SafeWriteTime(string path)
    {
        try { return File.GetLastWriteTimeUtc(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return DateTime.MinValue; }
    }
}
