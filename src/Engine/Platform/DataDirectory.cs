namespace Engine.Platform;

/// <summary>
/// The per-user persistent data directory: <c>CARCOMBAT_DATA_DIR</c> when set, else the XDG data home
/// on Linux and the application-data folder elsewhere, with a "CarCombat" folder inside. Created on first use.
/// </summary>
public static class DataDirectory
{
    public const string EnvironmentVariable = "CARCOMBAT_DATA_DIR";
    public const string FolderName = "CarCombat";

    static readonly object Gate = new();
    static volatile string? _override;
    static string? _default;
    static string? _created;

    /// <summary>The directory's full path; the directory exists once this returns.</summary>
    /// <exception cref="IOException">The directory cannot be created.</exception>
    /// <exception cref="UnauthorizedAccessException">The directory cannot be created.</exception>
    public static string Path
    {
        get
        {
            var path = _override ?? Default;
            if (path == Volatile.Read(ref _created)) return path;
            Directory.CreateDirectory(path);
            Volatile.Write(ref _created, path);
            return path;
        }
    }

    /// <summary>The directory's path without creating it.</summary>
    public static string PathWithoutCreating => _override ?? Default;

    /// <summary>Points the data directory somewhere else (tests, several installs); null restores the default.</summary>
    public static void Override(string? path) =>
        _override = string.IsNullOrEmpty(path) ? null : System.IO.Path.GetFullPath(path);

    /// <summary>Overrides the data directory with a fresh temporary folder until disposed, then deletes it.</summary>
    public static TemporaryDataDirectory UseTemporary() => new(_override);

    /// <summary>A path inside the data directory.</summary>
    public static string File(string name) => System.IO.Path.Combine(Path, name);

    static string Default
    {
        get
        {
            lock (Gate)
                return _default ??= Resolve(
                    Environment.GetEnvironmentVariable(EnvironmentVariable),
                    Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
                    Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
                    OperatingSystem.IsLinux(),
                    Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));
        }
    }

    internal static string Resolve(string? dataDirVariable, string? xdgDataHome, string? home, bool linux, string? appData)
    {
        if (!string.IsNullOrWhiteSpace(dataDirVariable)) return System.IO.Path.GetFullPath(dataDirVariable);
        string root;
        if (linux)
            // A relative XDG path is invalid and ignored.
            root = !string.IsNullOrEmpty(xdgDataHome) && System.IO.Path.IsPathRooted(xdgDataHome)
                ? xdgDataHome
                : System.IO.Path.Combine(Fallback(home), ".local", "share");
        else
            root = string.IsNullOrEmpty(appData) ? Fallback(home) : appData;
        return System.IO.Path.GetFullPath(System.IO.Path.Combine(root, FolderName));
    }

    static string Fallback(string? home) => string.IsNullOrEmpty(home) ? System.IO.Path.GetTempPath() : home;
}

/// <summary>A temporary data directory in force until disposed.</summary>
public sealed class TemporaryDataDirectory : IDisposable
{
    readonly string? _previous;

    internal TemporaryDataDirectory(string? previous)
    {
        _previous = previous;
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "carcombat-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        DataDirectory.Override(Path);
    }

    public string Path { get; }

    public void Dispose()
    {
        DataDirectory.Override(_previous);
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
