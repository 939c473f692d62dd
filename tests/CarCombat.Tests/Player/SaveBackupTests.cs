/*
 * Runs whole start-ups and saves against a damaged, unreadable or missing save file and against a
 * full or failing disk. TwoSaves first leaves 10 coins in the backup and 25 in the save file, so
 * the coin count after StartUp tells which of the two was loaded. A test then breaks the files or
 * swaps FileOps.Current, and checks the status, the player's notice and what is left on disk.
 * FileOps.Current is static, and PlayerWorld.Dispose puts the real operations back.
 */
using Engine.Platform;
using TestSupport;
using Zentrova.Autogen;

namespace CarCombat.Tests.Player;

/// <summary>
/// The previous good save, kept beside the save file: what a start-up does when the save cannot be read, and
/// what the player is told about it.
/// </summary>
public sealed class SaveBackupTests : IDisposable
{
    const uint Older = 10, Newer = 25;

    readonly PlayerWorld _world = new();

    public void Dispose() => _world.Dispose();

    string Backup => Persister.BackupPath(_world.DataFile);

    /// <summary>Two saves: the backup holds <see cref="Older"/> coins, the save file <see cref="Newer"/>.</summary>
    void TwoSaves()
    {
        _world.StartUp();
        Save.Inventory.AddConsumableItem(EnumConsumable.COIN, Older);
        Assert.True(_world.SaveGame().IsOk());
        // Adds 15 to reach 25; the save that follows pushes the 10-coin file into the backup.
        Save.Inventory.AddConsumableItem(EnumConsumable.COIN, Newer - Older);
        Assert.True(_world.SaveGame().IsOk());
        Assert.Null(_world.Data.TakeNotice());
    }

    /// <summary>
    /// Lists folders, pipes and links as well as files. The marker must follow the name directly,
    /// so "game.dat" does not match what was kept of "game.dat.bak".
    /// </summary>
    string? Kept(string name) => Array.Find(Directory.GetFileSystemEntries(_world.SaveDir),
        f => Path.GetFileName(f).StartsWith(name + GameData.UnreadableMarker, StringComparison.Ordinal));

    public static TheoryData<string> Damage() => new() { "garbage", "cut short", "pipe", "link to a device", "link to a save", "folder", "too large" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_save_that_cannot_be_decoded_gives_way_to_the_backup_and_is_kept_aside(string damage)
    {
        TwoSaves();
        var good = File.ReadAllBytes(_world.DataFile);
        // The name has to be free before a pipe, link or folder can be created there.
        File.Delete(_world.DataFile);
        var path = _world.DataFile;
        switch (damage)
        {
            case "garbage": File.WriteAllBytes(path, new byte[] { 1, 2, 3, 4, 5 }); break;
            case "cut short": File.WriteAllBytes(path, good[..(good.Length / 2)]); break;
            case "pipe": OddFiles.Fifo(path); break;
            // This device never ends, so reading through the link up to the end of the file would
            // not return.
            case "link to a device": OddFiles.Link(path, "/dev/zero"); break;
            case "link to a save":
                // The target is a valid save with 25 coins; the 10 coins expected below show that
                // the link is not followed.
                File.WriteAllBytes(path + "-elsewhere", good);
                OddFiles.Link(path, path + "-elsewhere");
                break;
            case "folder": Directory.CreateDirectory(path); break;
            // The "too large" case, one byte past the limit.
            default: File.WriteAllBytes(path, new byte[Persister.MaxFileBytes + 1]); break;
        }

        var start = OddFiles.Within(_world.StartUp);

        Assert.Equal(LoadOrCreateStatus.LOAD, start.Status);
        Assert.Equal(Older, _world.Coins);
        Assert.Equal(GameData.RestoredNotice, _world.Data.TakeNotice());
        // Taking the notice clears it, so the player gets it once.
        Assert.Null(_world.Data.TakeNotice());
        // What was at the save's name is kept as it was, a link as a link.
        var kept = Kept("game.dat")!;
        Assert.Equal(damage is "link to a device" or "link to a save", new FileInfo(kept).LinkTarget is not null);

        // The run saves on; the restored save stays the backup until a newer one replaces it.
        Assert.True(_world.SaveGame().IsOk());
        Assert.True(File.Exists(Backup));
        Assert.Equal(LoadOrCreateStatus.LOAD, _world.StartUp().Status);
        Assert.Equal(Older, _world.Coins);
    }

    [Fact]
    public void A_save_that_cannot_be_read_stays_in_place_while_the_backup_is_played_without_saving()
    {
        TwoSaves();
        var before = File.ReadAllBytes(_world.DataFile);
        // Only the first Read fails, so the save file is refused while the backup can still be
        // read. A denied read says nothing about the contents, which is why the file has to stay
        // where it is.
        FileOps.Current = new FaultFileOps { OnlyOp = "Read", FailAt = 0, Kind = FaultKind.Denied };

        var start = _world.StartUp();
        // Real operations again, so that NOT_READY below comes from saving being switched off and
        // not from the injected fault.
        FileOps.Current = FileOps.Real;

        Assert.Equal(LoadOrCreateStatus.LOAD, start.Status);
        Assert.Equal(Older, _world.Coins);
        Assert.Equal(GameData.RestoredNotice + "\n" + GameData.SavesOffNotice, _world.Data.TakeNotice());
        Assert.Equal(PersistCode.NOT_READY, _world.SaveGame().Code);
        Assert.Equal(before, File.ReadAllBytes(_world.DataFile));
        Assert.Null(_world.Data.TakeNotice());
    }

    [Fact]
    public void When_the_backup_is_damaged_too_the_game_starts_anew_and_keeps_both()
    {
        TwoSaves();
        File.WriteAllBytes(_world.DataFile, new byte[] { 1, 2, 3 });
        File.WriteAllBytes(Backup, new byte[] { 4, 5, 6 });

        Assert.Equal(LoadOrCreateStatus.NEW, _world.StartUp().Status);

        Assert.Equal(GameData.ResetNotice, _world.Data.TakeNotice());
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(Kept("game.dat")!));
        Assert.Equal(new byte[] { 4, 5, 6 }, File.ReadAllBytes(Kept("game.dat.bak")!));
    }

    [Fact]
    public void A_missing_save_is_a_new_game_however_old_the_backup()
    {
        TwoSaves();
        File.Delete(_world.DataFile);

        Assert.Equal(LoadOrCreateStatus.NEW, _world.StartUp().Status);
        // The live inventory still held 25 coins from TwoSaves. A new game has to clear them, and
        // the backup's 10 must not come back.
        Assert.Equal(0u, _world.Coins);
        Assert.Null(_world.Data.TakeNotice());
    }

    [Fact]
    public void A_full_disk_keeps_the_last_save_and_is_told()
    {
        _world.StartUp();
        // The small disk goes over this folder, and no save has created it yet.
        Directory.CreateDirectory(_world.SaveDir);
        using var disk = OddFiles.SmallDisk(_world.SaveDir);
        // Without the right to mount there is no full disk to write to; the fault-injected one below stands in.
        if (disk is null) return;
        Save.Inventory.AddConsumableItem(EnumConsumable.COIN, Older);
        Assert.True(_world.SaveGame().IsOk());
        var saved = File.ReadAllBytes(_world.DataFile);
        OddFiles.Fill(_world.SaveDir);

        Save.Inventory.AddConsumableItem(EnumConsumable.COIN, Newer - Older);
        Assert.Equal(PersistCode.IO_ERR_DISK_FULL, _world.SaveGame().Code);

        Assert.Equal(GameData.DiskFullNotice, _world.Data.TakeNotice());
        Assert.Equal(saved, File.ReadAllBytes(_world.DataFile));
        // The first save had no predecessor, hence no .bak, and the failed one leaves no temporary
        // file.
        Assert.Equal(new[] { "filler", "game.dat" }, _world.Files());
    }

    [Theory]
    [InlineData(FaultKind.DiskFullUnix, GameData.DiskFullNotice)]
    [InlineData(FaultKind.IoError, GameData.SaveFailedNotice)]
    public void A_failing_save_is_told_once(FaultKind kind, string notice)
    {
        TwoSaves();
        FileOps.Current = new FaultFileOps { OnlyOp = "Create", FailAt = 0, Kind = kind };
        Assert.False(_world.SaveGame().IsOk());
        Assert.Equal(notice, _world.Data.TakeNotice());

        // An IoError in both cases: even after a disk-full notice, the different kind of failure
        // stays silent.
        FileOps.Current = new FaultFileOps { OnlyOp = "Create", FailAt = 0, Kind = FaultKind.IoError };
        Assert.False(_world.SaveGame().IsOk());
        Assert.Null(_world.Data.TakeNotice());
    }
}
