/*
 * Locates the shipped bundle, its manifest and its content folder from the repository root.
 */
using ConfigPacker;

namespace CarCombat.Tests.Data;

internal static class ShippedBundle
{
    /// <summary>
    /// Resolved once; a failed search reaches the caller as a TypeInitializationException wrapping
    /// this one.
    /// </summary>
    public static readonly string Root = RepoPaths.FindRoot(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("Repository root not found");

    public static string ContentDir => Path.Combine(Root, RepoPaths.ContentDir);

    public static string BundleFile => Path.Combine(Root, RepoPaths.BundleFile);

    public static string ManifestFile => Path.Combine(Path.GetDirectoryName(BundleFile)!, RepoPaths.ManifestName);

    public static byte[] Bytes() => File.ReadAllBytes(BundleFile);
}
