using EngineResources = Engine.Resources;

namespace Zentrova.KYV.Core;

/// <summary>Raw resource bytes and the persistent data folder for the configuration framework.</summary>
public static class Platform
{
    /// <summary>Persistent data folder; tests point it elsewhere.</summary>
    public static string PersistentRoot = Environment.GetEnvironmentVariable("CARCOMBAT_DATA_DIR")
        ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "CarCombat");

    /// <summary>The bytes of the raw resource at <paramref name="rel_path"/>; none when missing, unless <paramref name="strict"/>.</summary>
    public static byte[]? ReadResourceBytes(string rel_path, bool strict)
    {
        var bytes = EngineResources.LoadBytes(rel_path);
        if (bytes is null && strict)
            Error.Verify(false, "No such resource file " + rel_path);
        return bytes;
    }

    public static string GetPersistentPath(string rel_path) => Path.Combine(PersistentRoot, rel_path);
}
