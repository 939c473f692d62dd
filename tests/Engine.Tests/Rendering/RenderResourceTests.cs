/*
 * Checks what the resource loader hands out for textures, sprites, materials and meshes, and how a
 * render texture behaves, while no window is open. Each test writes small files below a temporary
 * folder, loads them by path without extension and compares the result with what was written. The
 * constructor makes that folder the loader's root and Dispose undoes it; xUnit builds a new
 * instance per test, so each one starts with an empty folder. The root is static state, so a test
 * changing it at the same time would disturb these.
 */
using Engine.Platform;
using Engine.Rendering;
using Raylib_cs;
using Material = Engine.Rendering.Material;
using Mesh = Engine.Rendering.Mesh;

namespace Engine.Tests.Rendering;

public sealed class RenderResourceTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("tex-res").FullName;

    public RenderResourceTests() => Engine.Resources.SetRoot(_root);

    public void Dispose()
    {
        // The root is dropped first, so the static loader is not left pointing at a deleted
        // folder.
        Engine.Resources.SetRoot(null);
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Fills the image with one colour and marks the top-left pixel red, so a load that flips the
    /// rows shows up. The path has no extension and may name subfolders, which are created.
    /// </summary>
    void WritePng(string path, int w, int h, Raylib_cs.Color color)
    {
        var full = Path.Combine(_root, path + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var image = Raylib.GenImageColor(w, h, color);
        Raylib.ImageDrawPixel(ref image, 0, 0, new Raylib_cs.Color(255, 0, 0, 255));
        // ExportImage reports failure through its result; unchecked, a failed write would surface
        // later as a puzzling load failure.
        Assert.True(Raylib.ExportImage(image, full));
        Raylib.UnloadImage(image);
    }

    [Fact]
    public void PngLoadsAsTextureAndSpriteWithoutAWindow()
    {
        WritePng("UI/Button", 8, 4, new Raylib_cs.Color(0, 0, 255, 255));
        // The rect is x, y, width, height: starting at 2 and 6 wide, it ends at the image's right
        // edge, 8.
        File.WriteAllText(Path.Combine(_root, "UI/Button.sprite.json"), """{"rect":[2,0,6,4],"pivot":[0,1],"border":[1,2,1,2]}""");

        var texture = Engine.Resources.Load<Texture>("UI/Button");
        Assert.NotNull(texture);
        Assert.Equal((8, 4), (texture.Width, texture.Height));
        Assert.Equal(Engine.Color.Red, texture.GetPixel(0, 0)); // row 0 is the top row of the file
        Assert.Equal(Engine.Color.Blue, texture.GetPixel(7, 3));
        Assert.False(texture.TryGetGpu(out _));

        var sprite = Engine.Resources.Load<Sprite>("UI/Button");
        Assert.NotNull(sprite);
        Assert.Same(texture, sprite.Texture);
        Assert.Equal(new Rectangle(2, 0, 6, 4), sprite.Rect);
        Assert.Equal(new System.Numerics.Vector2(0, 1), sprite.Pivot);
        Assert.Equal(new System.Numerics.Vector4(1, 2, 1, 2), sprite.Border);
        Assert.NotSame(sprite, sprite.Clone());
    }

    [Fact]
    public void DamagedFilesGiveAPlainTextureOrTheWholeImageAndSaySo()
    {
        WritePng("Icons/Plain", 2, 2, new Raylib_cs.Color(0, 255, 0, 255));
        // Two numbers instead of four: the sprite must fall back to the full 2 by 2 image.
        File.WriteAllText(Path.Combine(_root, "Icons/Plain.sprite.json"), """{"rect":[1,2]}""");
        File.WriteAllBytes(Path.Combine(_root, "Icons/Broken.png"), new byte[] { 1, 2, 3, 4, 5 });
        using var log = PlatformLog.Capture();

        var broken = Engine.Resources.Load<Texture>("Icons/Broken");
        Assert.Equal((4, 4, Engine.Color.White), (broken!.Width, broken.Height, broken.GetPixel(1, 1)));
        Assert.Same(broken, Engine.Resources.Load<Sprite>("Icons/Broken")!.Texture);
        // An absent file gives null, whereas a damaged one gives a 4 by 4 white texture.
        Assert.Null(Engine.Resources.Load<Texture>("Icons/Missing"));
        var sprite = Engine.Resources.Load<Sprite>("Icons/Plain");
        Assert.NotNull(sprite);
        Assert.Equal(new Rectangle(0, 0, 2, 2), sprite.Rect);
        Assert.Single(log.At(LogLevel.Error));
        // The broken file is asked for twice, as texture and as sprite, yet must be warned about
        // once.
        Assert.Single(log.At(LogLevel.Warning), w => w.Message.Contains("Icons/Broken.png", StringComparison.Ordinal));
    }

    [Fact]
    public void RenderTextureIsATextureThatWaitsForAWindow()
    {
        // A width of 0 is raised to 1.
        using var rt = new RenderTexture(0, 64);
        Assert.Equal((1, 64), (rt.Width, rt.Height));
        Assert.True(rt.Texture.IsRenderTarget);
        Assert.False(rt.Texture.TryGetGpu(out _));
        rt.Resize(128, 32);
        Assert.Equal((128, 32), (rt.Texture.Width, rt.Texture.Height));
    }

    [Fact]
    public void MaterialsLoadFromDataFilesAndDamagedOnesAreRefused()
    {
        WritePng("Market/Stripes", 2, 2, new Raylib_cs.Color(255, 255, 255, 255));
        File.WriteAllText(Path.Combine(_root, "Market/shop_shade.mat.json"), """{"color":"#00000099","shader":"unlit","texture":"Market/Stripes"}""");
        File.WriteAllText(Path.Combine(_root, "Market/plain.mat.json"), """{"color":[0.5,0.25,1]}""");
        File.WriteAllText(Path.Combine(_root, "Market/bad.mat.json"), """{"shader":"glossy"}""");
        File.WriteAllText(Path.Combine(_root, "Market/floor.mat.json"), """{"texture":"Market/Stripes","worldTile":4}""");
        File.WriteAllText(Path.Combine(_root, "Market/badtile.mat.json"), """{"worldTile":-1}""");
        File.WriteAllText(Path.Combine(_root, "Market/Car.glb"), "not read until a window draws it");
        using var log = PlatformLog.Capture();

        var shade = Engine.Resources.Load<Material>("Market/shop_shade");
        Assert.NotNull(shade);
        Assert.Equal(ShaderKind.Unlit, shade.Shader);
        // 0x99 is 153, and 153 / 255 is 0.6, so the material must also count as blended.
        Assert.Equal(0x99 / 255f, shade.Color.A, 3);
        Assert.True(shade.IsBlended);
        Assert.Same(Engine.Resources.Load<Texture>("Market/Stripes"), shade.Texture);

        var plain = Engine.Resources.Load<Material>("Market/plain");
        Assert.Equal(new Engine.Color(0.5f, 0.25f, 1f, 1f), plain!.Color);
        Assert.Equal(ShaderKind.Lit, plain.Shader);

        Assert.Equal(0f, plain.WorldTile);
        Assert.Equal(4f, Engine.Resources.Load<Material>("Market/floor")!.WorldTile);

        // An unknown shader name or a negative tile size makes the whole load null, with an error
        // that names the path.
        Assert.Null(Engine.Resources.Load<Material>("Market/bad"));
        Assert.True(log.Contains(LogLevel.Error, "Market/bad"));
        Assert.Null(Engine.Resources.Load<Material>("Market/badtile"));
        Assert.True(log.Contains(LogLevel.Error, "Market/badtile"));

        // The file holds plain text, so this passes only because loading does not parse the model.
        var mesh = Engine.Resources.Load<Mesh>("Market/Car");
        Assert.NotNull(mesh);
        Assert.Equal("Car", mesh.Name);
    }
}
