using ContentTools;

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

    public static int Main(string[] args) =>
        GeneratedFiles.Run(args, ContentDir, OutputDir, Baker.BakeAll, Baker.SameContent);
}
