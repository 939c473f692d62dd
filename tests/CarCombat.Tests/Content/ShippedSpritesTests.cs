/*
 * Bakes the repository's sprite sources and compares the result with the shipped files, with a
 * second bake, and with what the resource loader accepts. A last theory gives the baker a broken
 * recipe in a temporary folder and checks the error text. The constructor sets the static resource
 * root so that sprites load by path, and Dispose clears it again.
 */
using Engine;
using Engine.Rendering;

namespace CarCombat.Tests.Content;

/// <summary>The shipped sprites are what the baking tool makes of their sources, and load with their settings.</summary>
public sealed class ShippedSpritesTests : IDisposable
{
    static readonly string Root = ContentTools.RepoRoot.Find(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("Repository root not found");

    static string ContentDir => Path.Combine(Root, SpriteBake.Program.ContentDir);

    public ShippedSpritesTests() => Resources.SetRoot(Path.Combine(Root, "assets"));

    public void Dispose() => Resources.SetRoot(null);

    [Fact]
    public void Every_shipped_sprite_is_the_baking_of_its_source()
    {
        var baked = SpriteBake.Baker.BakeAll(ContentDir);
        // Without this, a bake that found no sources would pass the loop unchecked.
        Assert.NotEmpty(baked);
        foreach (var file in baked)
        {
            var shipped = Path.Combine(Root, SpriteBake.Program.OutputDir, file.Path);
            Assert.True(File.Exists(shipped), "not shipped: " + file.Path);
            Assert.True(SpriteBake.Baker.SameContent(file, File.ReadAllBytes(shipped)), "differs from its source: " + file.Path);
        }
    }

    [Fact]
    public void Baking_twice_gives_the_same_bytes()
    {
        var first = SpriteBake.Baker.BakeAll(ContentDir);
        var second = SpriteBake.Baker.BakeAll(ContentDir);
        // Compared first because the loop indexes the second list by the first one's length. Files
        // are paired by position, so the baker must also keep a stable order.
        Assert.Equal(first.Count, second.Count);
        for (int i = 0; i < first.Count; i++) Assert.True(first[i].Bytes.AsSpan().SequenceEqual(second[i].Bytes), first[i].Path);
    }

    [Fact]
    public void Every_sliced_sprite_loads_with_borders_that_fit_inside_it()
    {
        foreach (var file in SpriteBake.Baker.BakeAll(ContentDir))
        {
            if (!file.Path.EndsWith(SpriteBake.Baker.SpriteExtension, StringComparison.Ordinal)) continue;
            // Resource paths carry no extension, so the sprite suffix is cut before loading.
            var path = file.Path[..^SpriteBake.Baker.SpriteExtension.Length];
            var sprite = Resources.Load<Sprite>(path);
            Assert.True(sprite is not null, "does not load: " + path);
            var b = sprite!.Border;
            // X and Z share the width, Y and W the height. The comparison is strict: at a width of
            // 32, borders of 15 and 16 leave one unit and pass, while 16 and 16 leave none and
            // fail.
            Assert.True(b.X + b.Z < sprite.Rect.Width && b.Y + b.W < sprite.Rect.Height, path + " borders leave no centre");
        }
    }

    [Theory]
    [InlineData("{}", "\"layers\" must be a non-empty array")]
    [InlineData("{\"layers\":[{}]}", "layer 0: \"svg\" is missing")]
    public void A_damaged_layer_recipe_names_its_file_and_fault(string recipe, string fault)
    {
        var dir = Directory.CreateTempSubdirectory("bake");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "Bad.layers.json"), recipe);
            var e = Assert.Throws<FormatException>(() => SpriteBake.Baker.BakeAll(dir.FullName));
            // Both the file name and the fault must appear, so that a failed bake of many recipes
            // can be traced to one.
            Assert.Contains("Bad.layers.json", e.Message);
            Assert.Contains(fault, e.Message);
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
