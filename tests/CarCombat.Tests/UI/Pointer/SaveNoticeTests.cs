
/*
 * Boots the game twice on one data directory, so that the second boot meets what the first one
 * saved, and reads the notice in the lobby. The directory belongs to the test and not to
 * ShippedGame, so it outlives each game. The first game is disposed before the next boots, because
 * disposing resets the static save state that they share.
 */
namespace CarCombat.Tests.UI.Pointer;

/// <summary>What the lobby tells the player about the saves: once, and only when there is news.</summary>
public sealed class SaveNoticeTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "carcombat-notice-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // An I/O error while cleaning up must not fail a test that has passed.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    static string? Shown(ShippedGame game)
    {
        var text = game.Window<MainWindow>().Transform.Find("SaveNotice/Text")!.SceneObject;
        // Tests the whole hierarchy, so a text under a hidden parent also counts as no notice.
        return text.ActiveInHierarchy ? text.GetComponent<Engine.UI.Text>()!.Content : null;
    }

    [Fact]
    public void A_damaged_save_restored_from_the_backup_is_told_in_the_lobby_once()
    {
        using (var first = new ShippedGame(540, 960, _dir))
        {
            Assert.Null(Shown(first));
            // The first save holds 40 coins and the second 100. Once the second is damaged, the
            // backup gives the state before it, hence 40 below.
            first.GiveCoins(40);
            Assert.True(first.Root.SaveGameState());
            first.GiveCoins(60);
            Assert.True(first.Root.SaveGameState());
        }
        File.WriteAllBytes(Path.Combine(_dir, Settings.DATA_FILE), new byte[] { 1, 2, 3 });

        using var again = new ShippedGame(540, 960, _dir);
        Assert.Equal(GameData.RestoredNotice, Shown(again));
        Assert.Equal(40u, again.Coins);

        // Back in the lobby later, the news is not told again.
        again.Window<MainWindow>().Hide();
        again.Settle();
        again.Window<MainWindow>().Show();
        again.Settle();
        Assert.Null(Shown(again));
    }

    [Fact]
    public void A_read_only_data_directory_plays_the_saved_progress_and_tells_that_saves_are_off()
    {
        using (var first = new ShippedGame(540, 960, _dir))
        {
            first.GiveCoins(40);
            Assert.True(first.Root.SaveGameState());
        }
        var before = File.ReadAllBytes(Path.Combine(_dir, Settings.DATA_FILE));
        // Root ignores file rights, so the folder is made read-only by a read-only bind; without the right to mount there is nothing to test.
        using var readOnly = TestSupport.OddFiles.ReadOnly(_dir);
        if (readOnly is null) return;
        var previous = Engine.Platform.DataDirectory.PathWithoutCreating;
        // The lock acts on the current data directory, so the override is needed just for this
        // call and is undone even if the check fails.
        Engine.Platform.DataDirectory.Override(_dir);
        IDisposable? held;
        try { held = CarCombat.Program.LockDataDirectory(out var refusal); Assert.Null(refusal); }
        finally { Engine.Platform.DataDirectory.Override(previous); }

        using (held)
        using (var game = new ShippedGame(540, 960, _dir))
        {
            Assert.Equal(40u, game.Coins);
            Assert.Equal(GameData.SavesOffNotice, Shown(game));
            Assert.False(game.Root.SaveGameState());
        }
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(_dir, Settings.DATA_FILE)));
    }
}
