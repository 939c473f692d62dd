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
    /// another process holds it (<paramref name="heldElsewhere"/> true) or the directory cannot be used.
    /// </summary>
    public static DataDirectoryLock? TryAcquire(string directory, out bool heldElsewhere, out string? problem)
    {
        heldElsewhere = false;
        var path = System.IO.Path.Combine(directory, FileName);
        FileStream stream;
        try
        {
            Directory.CreateDirectory(directory);
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
        }
        // A held lock is a plain IOException (a sharing violation); missing folders and rights have their own types.
        catch (IOException ex) when (ex.GetType() == typeof(IOException) && File.Exists(path))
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
        try
        {
            // The holder's process id, for a person who wonders who holds it.
            stream.SetLength(0);
            stream.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n"));
            stream.Flush();
        }
        catch (IOException) { }
        problem = null;
        return new DataDirectoryLock(stream);
    }

    public void Dispose() => _stream.Dispose();
}
