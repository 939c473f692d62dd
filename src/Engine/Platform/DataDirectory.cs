namespace Engine.Platform;

/// <summary>
/// The per-user persistent data directory: <c>CARCOMBAT_DATA_DIR</c> when set, else the XDG data home
/// on Linux and the application-data folder elsewhere, with a "CarCombat" folder inside. Created on first use,
/// open to this user only.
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
            if (_override is null && _problem is not null) throw new IOException(_problem);
            SafeFile.CreateDirectory(path);
            // The game's own folder, made before folders were private, is closed to others; a folder someone
            // chose through the variable may be shared and keeps its rights.
            if (_override is null && string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(EnvironmentVariable)))
                SafeFile.TryMakeFolderPrivate(path);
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

    /// <summary>
    /// Why the default directory cannot be used (a shared fallback folder that is not ours), or null.
    /// While set, <see cref="Path"/> throws and callers keep their data in memory.
    /// </summary>
    public static string? Problem
    {
        get
        {
            if (_override is not null) return null;
            _ = Default;
            return _problem;
        }
    }

    static string? _problem;

    static string Default
    {
        get
        {
            lock (Gate)
            {
                if (_default is not null) return _default;
                var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
                _default = Resolve(
                    Environment.GetEnvironmentVariable(EnvironmentVariable),
                    Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
                    home,
                    OperatingSystem.IsLinux(),
                    Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));
                var privateRoot = PrivateFallbackRoot(Environment.UserName);
                if (!OperatingSystem.IsWindows() && _default.StartsWith(privateRoot + System.IO.Path.DirectorySeparatorChar, StringComparison.Ordinal))
                    _problem = EnsurePrivateFolder(privateRoot);
                return _default;
            }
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
                : string.IsNullOrEmpty(home) ? PrivateFallbackRoot(Environment.UserName) : System.IO.Path.Combine(home, ".local", "share");
        else
            root = !string.IsNullOrEmpty(appData) ? appData
                : string.IsNullOrEmpty(home) ? PrivateFallbackRoot(Environment.UserName) : home;
        return System.IO.Path.GetFullPath(System.IO.Path.Combine(root, FolderName));
    }

    /// <summary>Without a home folder the data lives in a folder of the temporary area that only this user may enter.</summary>
    internal static string PrivateFallbackRoot(string user)
    {
        var name = new System.Text.StringBuilder("carcombat-");
        foreach (var c in user) name.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' ? c : '_');
        return System.IO.Path.GetFullPath(System.IO.Path.Combine(System.IO.Path.GetTempPath(), name.ToString()));
    }

    /// <summary>
    /// Creates <paramref name="folder"/> with owner-only rights, or checks that an existing one is a real folder
    /// of this user (only the owner may change its rights) and closes it to others. Null when the folder is
    /// safe to use, else the reason it is refused.
    /// </summary>
    internal static string? EnsurePrivateFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return null;
        const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        try
        {
            var info = new DirectoryInfo(folder);
            if (info.Exists && info.LinkTarget is not null)
                return $"The fallback data folder {folder} is a link; refusing to keep the game's data there.";
            if (!info.Exists && System.IO.File.Exists(folder))
                return $"The fallback data folder {folder} is a file; refusing to keep the game's data there.";
            if (!info.Exists) Directory.CreateDirectory(folder, OwnerOnly);
            System.IO.File.SetUnixFileMode(folder, OwnerOnly);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"The fallback data folder {folder} belongs to someone else or cannot be made private ({ex.Message}); refusing to keep the game's data there.";
        }
    }
}

/// <summary>A temporary data directory in force until disposed.</summary>
public sealed class TemporaryDataDirectory : IDisposable
{
    readonly string? _previous;

    internal TemporaryDataDirectory(string? previous)
    {
        _previous = previous;
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "carcombat-" + Guid.NewGuid().ToString("N"));
        SafeFile.CreateDirectory(Path);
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
