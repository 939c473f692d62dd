namespace SoundSynth;

/// <summary>
/// Renders every recipe "content/sounds/NAME.json" into "assets/Sounds/NAME.wav".
/// Usage: SoundSynth [contentDir outputDir] [--check] (check: fail when a shipped file differs).
/// </summary>
public static class Program
{
    public const string ContentDir = "content/sounds";
    public const string OutputDir = "assets/Sounds";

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
            int differing = 0;
            foreach (var (name, wav) in RenderAll(content))
            {
                var target = Path.Combine(output, name + ".wav");
                if (check)
                {
                    if (!File.Exists(target) || !File.ReadAllBytes(target).AsSpan().SequenceEqual(wav))
                    {
                        Console.Error.WriteLine("Differs: " + target);
                        differing++;
                    }
                    continue;
                }
                Directory.CreateDirectory(output);
                File.WriteAllBytes(target, wav);
                Console.WriteLine(target + " (" + wav.Length + " bytes)");
            }
            return differing == 0 ? 0 : 1;
        }
        catch (Exception e) when (e is FormatException or IOException or System.Text.Json.JsonException)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }

    /// <summary>Every recipe of the folder, sorted by name, rendered to WAV bytes.</summary>
    public static List<(string Name, byte[] Wav)> RenderAll(string contentDir)
    {
        var files = Directory.GetFiles(contentDir, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        var result = new List<(string, byte[])>(files.Length);
        foreach (var file in files)
        {
            var name = Path.GetFileNameWithoutExtension(file);
            var recipe = Recipe.Parse(name, File.ReadAllText(file));
            result.Add((name, Wav.Encode(Synth.Render(recipe), recipe.SampleRate)));
        }
        return result;
    }

    public static string? FindRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "CarCombat.sln"))) return dir.FullName;
        return null;
    }
}
