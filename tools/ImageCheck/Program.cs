/*
 * Exits with 0 when the single path given loads as an image whose sampled pixels show at least two
 * colours, and with 1 otherwise, so a calling script can act on the exit code.
 */
using Raylib_cs;

// Checks that a screenshot exists and is not a single colour.
if (args.Length != 1 || !File.Exists(args[0]))
{
    Console.Error.WriteLine($"screenshot missing: {(args.Length > 0 ? args[0] : "(no path)")}");
    return 1;
}
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
var image = Raylib.LoadImage(args[0]);
if (image.Width == 0 || image.Height == 0)
{
    Console.Error.WriteLine("screenshot could not be read");
    return 1;
}
var colors = new HashSet<int>();
unsafe
{
    var pixels = Raylib.LoadImageColors(image);
    for (int i = 0; i < image.Width * image.Height; i += 7)
    {
        var c = pixels[i];
        // Alpha is left out of the key, so pixels that differ only in transparency count as one
        // colour.
        colors.Add(c.R << 16 | c.G << 8 | c.B);
    }
    Raylib.UnloadImageColors(pixels);
}
Raylib.UnloadImage(image);
Console.WriteLine($"screenshot {image.Width}x{image.Height}, {colors.Count} distinct colours sampled");
return colors.Count > 1 ? 0 : 1;
