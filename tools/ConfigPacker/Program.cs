/*
 * Runs the packer from the command line and writes the manifest beside the bundle. It returns 0 on
 * success, or 1 with a message on the error stream for a ContentException.
 */
using ConfigPacker;

// Packs content/config into the bundle and its resource manifest. Arguments: [content dir] [bundle file].
try
{
    string root = RepoPaths.FindRoot(AppContext.BaseDirectory) ?? Directory.GetCurrentDirectory();
    string contentDir = args.Length > 0 ? args[0] : Path.Combine(root, RepoPaths.ContentDir);
    string bundleFile = args.Length > 1 ? args[1] : Path.Combine(root, RepoPaths.BundleFile);

    // Packing finishes in memory first, so rejected content leaves earlier output files untouched.
    var result = Packer.Pack(contentDir);
    Directory.CreateDirectory(Path.GetDirectoryName(bundleFile)!);
    File.WriteAllBytes(bundleFile, result.Bundle);
    File.WriteAllText(Path.Combine(Path.GetDirectoryName(bundleFile)!, RepoPaths.ManifestName), result.Manifest);
    Console.WriteLine($"Packed {result.EntryCount} records ({result.Bundle.Length} bytes) into {bundleFile}");
    return 0;
}
catch (ContentException e)
{
    Console.Error.WriteLine("ConfigPacker: " + e.Message);
    return 1;
}
