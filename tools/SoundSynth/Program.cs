using ContentTools;

namespace SoundSynth;

/// <summary>
/// Renders every recipe "content/sounds/NAME.json" into "assets/Sounds/NAME.wav".
/// Usage: SoundSynth [contentDir outputDir] [--check] (check: fail when a shipped file differs).
/// </summary>
public static class Program
{
    public const string ContentDir = "content/sounds";
    public const string OutputDir = "assets/Sounds";

    public static int Main(string[] args) => GeneratedFiles.Run(args, ContentDir, OutputDir, Generate);

    static IEnumerable<GeneratedFile> Generate(string contentDir)
    {
        foreach (var (name, wav) in RenderAll(contentDir)) yield return new GeneratedFile(name + ".wav", wav);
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
}
