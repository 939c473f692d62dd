namespace SpriteBake;

/// <summary>
/// Bakes the sprite sources under "content/sprites" into "assets": every "PATH.svg" and "PATH.layers.json" becomes
/// "PATH.png", every "PATH.sprite.json" (pivot, nine-slice border) is copied beside it.
/// Usage: SpriteBake [contentDir outputDir] [--check] (check: fail when a shipped file differs or is missing).
/// </summary>
public static class Program
{
    public const string ContentDir = "content/sprites";
    public const string OutputDir = "assets";

    public static int Main(string[] args)
    {
        bool check = Array.IndexOf(args, "--check") >= 0;
        var paths = Array.FindAll(args, a => a != "--check");
        string content, output;
        if (paths.Length >= 2)
        {
            content = paths[0];
            output = paths[1];
        }
        else
        {
            var root = FindRoot(AppContext.BaseDirectory) ?? FindRoot(Directory.GetCurrentDirectory());
            if (root is null)
            {
                Console.Error.WriteLine("Repository root not found; give the content and output folders.");
                return 2;
            }
            content = Path.Combine(root, ContentDir);
            output = Path.Combine(root, OutputDir);
        }
        try
        {
            int differing = 0, written = 0;
            foreach (var file in Baker.BakeAll(content))
            {
                var target = Path.Combine(output, file.Path);
                if (check)
                {
                    if (!File.Exists(target) || !Baker.SameContent(file, File.ReadAllBytes(target)))
                    {
                        Console.Error.WriteLine("Differs: " + target);
                        differing++;
                    }
                    continue;
                }
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                if (File.Exists(target) && File.ReadAllBytes(target).AsSpan().SequenceEqual(file.Bytes)) continue;
                File.WriteAllBytes(target, file.Bytes);
                written++;
                Console.WriteLine(target);
            }
            if (!check) Console.WriteLine(written + " file(s) written");
            return differing == 0 ? 0 : 1;
        }
        catch (Exception e) when (e is FormatException or IOException or System.Text.Json.JsonException)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }

    public static string? FindRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "CarCombat.sln"))) return dir.FullName;
        return null;
    }
}
