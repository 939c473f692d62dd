using System.Security.Cryptography;
using System.Text;

namespace Engine.Platform;

/// <summary>Facts about the device the game runs on.</summary>
public static class DeviceInfo
{
    public const string DeviceIdFileName = "device-id";

    static readonly string[] MachineIdFiles = { "/etc/machine-id", "/var/lib/dbus/machine-id" };
    // The machine id is confidential; applications get a keyed digest of it instead.
    static readonly byte[] MachineIdKey = Encoding.ASCII.GetBytes("Engine.DeviceInfo.UniqueId/1");

    static readonly object Gate = new();
    static string? _uniqueId;
    static string? _override;

    /// <summary>
    /// Stable, non-empty lowercase hexadecimal id of this device: derived from the operating system's
    /// machine id, else a random id generated once and kept in the data directory.
    /// </summary>
    public static string UniqueId
    {
        get
        {
            lock (Gate)
            {
                if (_override is not null) return _override;
                return _uniqueId ??= Resolve(MachineIdFiles, () => DataDirectory.File(DeviceIdFileName));
            }
        }
    }

    /// <summary>Replaces the id (tests); null returns to the device's own.</summary>
    public static void OverrideUniqueId(string? id)
    {
        lock (Gate) _override = id;
    }

    internal static string Resolve(IReadOnlyList<string> machineIdFiles, Func<string> storedIdPath)
    {
        foreach (var file in machineIdFiles)
        {
            var machineId = TryReadId(file);
            if (machineId is not null) return Convert.ToHexStringLower(HMACSHA256.HashData(MachineIdKey, Encoding.ASCII.GetBytes(machineId)));
        }
        return StoredOrNewId(storedIdPath);
    }

    static string StoredOrNewId(Func<string> storedIdPath)
    {
        string? path = null;
        try
        {
            path = storedIdPath();
            var stored = TryReadStoredId(path);
            if (stored is not null) return stored;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            PlatformLog.Warning($"Device id could not be read: {ex.Message}");
        }

        var id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        if (path is null) return id;
        try
        {
            SafeFile.WriteAllText(path, id + "\n");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            PlatformLog.Warning($"Device id could not be stored in {path}: {ex.Message}");
        }
        return id;
    }

    /// <summary>The file's first line when it is a plausible id (printable ASCII, no blanks), else null.</summary>
    static string? TryReadId(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            using var reader = new StreamReader(path, Encoding.ASCII);
            return PlausibleId(reader.ReadLine());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The id kept in the data directory: a small regular file of ours, never a pipe or a link.</summary>
    static string? TryReadStoredId(string path)
    {
        try
        {
            var text = SafeFile.ReadAllText(path, 1024);
            if (text is null) return null;
            int end = text.IndexOf('\n');
            return PlausibleId(end < 0 ? text : text[..end]);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    static string? PlausibleId(string? line)
    {
        line = line?.Trim();
        if (string.IsNullOrEmpty(line) || line.Length > 256) return null;
        foreach (var c in line)
            if (c <= ' ' || c > '~') return null;
        return line;
    }
}
