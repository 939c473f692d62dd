/*
 * Copies the repository's asset tree into a private temp folder, deletes or overwrites one file
 * there, then starts the game on that folder. The test clicks through to a level first, so the
 * assets have been asked for by the time the log is read. One warning must then name the file, and
 * no error may be logged.
 */
using CarCombat.Tests.Foundation;
using CarCombat.Tests.UI.Pointer;
using Engine.Platform;

namespace CarCombat.Tests.Content;

/// <summary>An install with one picture, sound or font missing or damaged still reaches the lobby and plays, and says which file once.</summary>
public sealed class DamagedAssetsTests : IDisposable
{
    readonly string _assets = Path.Combine(Path.GetTempPath(), "carcombat-assets-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_assets, recursive: true); }
        catch (IOException) { }
    }

    void CopyShippedAssets()
    {
        foreach (var file in Directory.EnumerateFiles(ResourceFixture.RepoAssets, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(_assets, Path.GetRelativePath(ResourceFixture.RepoAssets, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }

    [Theory]
    [InlineData("UI/Icons/Common/Gear.png", false)]
    [InlineData("UI/Icons/Common/Gear.png", true)]
    [InlineData("Sounds/bgrMenu.wav", false)]
    [InlineData("Sounds/Win.wav", true)]
    [InlineData("Fonts/Fredoka-Bold.ttf", false)]
    [InlineData("Fonts/Fredoka-Bold.ttf", true)]
    [InlineData("Fonts/DejaVuSans.ttf", true)]
    public void One_bad_file_gets_a_stand_in_and_one_warning_and_the_game_goes_on(string file, bool damaged)
    {
        CopyShippedAssets();
        var path = Path.Combine(_assets, file);
        // The same 17 bytes replace a picture, a sound or a font. They open like a PNG but leave
        // its signature at the fifth byte, which is 1 instead of 0x0D.
        if (damaged) File.WriteAllBytes(path, [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13]);
        else File.Delete(path);

        using var game = new ShippedGame(540, 960, assets: _assets);
        game.ClickAndSettle("PlayButton");
        Assert.False(game.IsVisible<MainWindow>());
        Assert.NotNull(game.Game!.Session.Level!.Player);

        // The log names a resource without its extension, so "Sounds/Win.wav" is looked for as
        // "Sounds/Win" with the quotes around it, which rules out longer names.
        string resource = file[..file.LastIndexOf('.')];
        var warnings = game.Log.At(LogLevel.Warning).Where(l => l.Message.Contains('"' + resource + '"', StringComparison.Ordinal)).ToList();
        Assert.Single(warnings);
        Assert.Empty(game.Log.At(LogLevel.Error));
    }
}
