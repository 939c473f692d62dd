/*
 * Checks how the game claims its data directory at start: a second claim is turned down while the
 * first is held, and a directory that cannot be locked still gives a run, but one that writes
 * nothing. Each test works in a temporary data directory. A claim lasts until the returned object
 * is disposed, so the using scopes decide the order of events.
 */
using Engine.Platform;
using TestSupport;

namespace CarCombat.Tests.App;

public sealed class ProgramTests
{
    [Fact]
    public void A_second_copy_on_the_same_data_directory_is_refused_until_the_first_ends()
    {
        using var dir = DataDirectory.UseTemporary();
        using (var first = CarCombat.Program.LockDataDirectory(out var none))
        {
            Assert.NotNull(first);
            Assert.Null(none);
            Assert.Null(CarCombat.Program.LockDataDirectory(out var refusal));
            Assert.Contains("Only one copy of the game", refusal);
            Assert.Contains(dir.Path, refusal);
        }
        using var later = CarCombat.Program.LockDataDirectory(out var after);
        Assert.NotNull(later);
        Assert.Null(after);
    }

    [Fact]
    public void A_directory_that_cannot_be_locked_is_played_without_writing_anything_there()
    {
        using var dir = DataDirectory.UseTemporary();
        // A folder standing where the lock file belongs makes locking fail for a reason other than
        // a running copy, so an error is logged and no refusal is given.
        Directory.CreateDirectory(Path.Combine(dir.Path, DataDirectoryLock.FileName));
        var prefs = Path.Combine(dir.Path, "prefs.json");
        using var log = PlatformLog.Capture();

        using (var unlocked = CarCombat.Program.LockDataDirectory(out var refusal))
        {
            Assert.Null(refusal);
            Assert.True(log.Contains(LogLevel.Error, "is a folder"));
            Assert.DoesNotContain(log.Lines, l => l.Message.Contains("Another copy", StringComparison.Ordinal));

            // Two such copies could both run: neither writes a file, saves included, and the player is told.
            Assert.Throws<RefusedFileException>(() => SafeFile.WriteAllText(prefs, "{}"));
            var data = new GameData(Settings.VERSION);
            Assert.True(data.SavesBlocked);
            Assert.Equal(GameData.SavesOffNotice, data.TakeNotice());
        }
        // The same write that threw above now goes through: the block on writing ends when the
        // returned object is disposed.
        SafeFile.WriteAllText(prefs, "{}");
    }
}
