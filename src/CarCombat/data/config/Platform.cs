namespace Zentrova.KYV.Core;

/// <summary>Raw resource bytes and the persistent data folder for the configuration framework.</summary>
public static class Platform
{
    /// <summary>Resource root that raw byte resources are read from; tests point it elsewhere.</summary>
    public static string ResourceRoot = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>Persistent data folder; tests point it elsewhere.</summary>
    public static string PersistentRoot = Environment.GetEnvironmentVariable("CARCOMBAT_DATA_DIR")
        ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "CarCombat");

    /// <summary>
    /// The bytes of the raw resource at <paramref name="rel_path"/> (a path without extension; a file with the
    /// extension ".bytes" also answers). None when missing, unless <paramref name="strict"/>.
    /// </summary>
    public static byte[]? ReadResourceBytes(string rel_path, bool strict)
    {
        string? file = FindResourceFile(rel_path);
        if (file is null)
        {
            if (strict)
                Error.Verify(false, "No such resource file " + rel_path);
            return null;
        }
        return File.ReadAllBytes(file);
    }

    public static string GetPersistentPath(string rel_path) => Path.Combine(PersistentRoot, rel_path);

    private static string? FindResourceFile(string rel_path)
    {
        if (string.IsNullOrEmpty(rel_path) || Path.IsPathRooted(rel_path))
            return null;
        foreach (var part in rel_path.Split('/', '\\'))
        {
            if (part == "..")
                return null;
        }
        string basePath = Path.Combine(ResourceRoot, rel_path);
        if (File.Exists(basePath))
            return basePath;
        string withExt = basePath + ".bytes";
        return File.Exists(withExt) ? withExt : null;
    }
}
