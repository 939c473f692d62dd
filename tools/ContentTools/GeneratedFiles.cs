namespace ContentTools;

/// <summary>One file a content tool makes, its path relative to the output folder.</summary>
public sealed record GeneratedFile(string Path, byte[] Bytes);

/// <summary>
/// The command line every content tool shares: [contentDir outputDir] [--check]. Without folders it works on the
/// repository's own; writing rewrites only files whose bytes changed; --check writes nothing and fails when a
/// shipped file differs or is missing.
/// </summary>
public static class GeneratedFiles
{
    public static int Run(string[] args, string contentDefault, string outputDefault,
        Func<string, IEnumerable<GeneratedFile>> generate, Func<GeneratedFile, byte[], bool>? sameAsShipped = null)
    {
        sameAsShipped ??= static (file, shipped) => shipped.AsSpan().SequenceEqual(file.Bytes);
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
            var root = RepoRoot.Find(AppContext.BaseDirectory) ?? RepoRoot.Find(Directory.GetCurrentDirectory());
            if (root is null)
            {
                Console.Error.WriteLine("Repository root not found; give the content and output folders.");
                return 2;
            }
            content = Path.Combine(root, contentDefault);
            output = Path.Combine(root, outputDefault);
        }
        try
        {
            int differing = 0, written = 0;
            foreach (var file in generate(content))
            {
                var target = Path.Combine(output, file.Path);
                bool exists = File.Exists(target);
                if (check)
                {
                    if (!exists || !sameAsShipped(file, File.ReadAllBytes(target)))
                    {
                        Console.Error.WriteLine("Differs: " + target);
                        differing++;
                    }
                    continue;
                }
                if (exists && File.ReadAllBytes(target).AsSpan().SequenceEqual(file.Bytes)) continue;
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(target)!);
                File.WriteAllBytes(target, file.Bytes);
                written++;
                Console.WriteLine(target + " (" + file.Bytes.Length + " bytes)");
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
}
