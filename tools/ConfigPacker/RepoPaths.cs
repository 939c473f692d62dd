namespace ConfigPacker;

public static class RepoPaths
{
    public const string ContentDir = "content/config";
    public const string BundleFile = "assets/ext_config/configs/packed_bundle";
    public const string ManifestName = "resource_manifest.txt";

    /// <summary>The repository root: the nearest folder above <paramref name="start"/> holding the solution.</summary>
    public static string? FindRoot(string start) => ContentTools.RepoRoot.Find(start);
}

/// <summary>A fault in the configuration sources, named by file and place.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string message) : base(message) { }
}
