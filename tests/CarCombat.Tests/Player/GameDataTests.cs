/*
 * Drives GameData through whole save and load cycles against real files and checks what ends up in
 * the file, in the preferences and in the live objects. A typical test calls StartUp on the
 * PlayerWorld, changes the static Save objects through Play, writes with SaveGame, and calls
 * StartUp again to see what comes back. Failure tests take the file's bytes beforehand and compare
 * them afterwards, so a refused save must leave no trace. Device id, file operations and data
 * directory are static overrides, which have to be set before the StartUp or constructor that is
 * meant to see them.
 */
using Engine.Platform;
using Zentrova.Autogen;

namespace CarCombat.Tests.Player;

public sealed class GameDataTests : IDisposable
{
    readonly PlayerWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Changes only the objects in memory; nothing reaches the disk until SaveGame. Since levels
    /// defaults to 1, Play(coins: 40) also completes one level.
    /// </summary>
    void Play(uint coins, int levels = 1)
    {
        Save.Inventory.AddConsumableItem(EnumConsumable.COIN, coins);
        for (int i = 0; i < levels; i++) Save.Progress.IncLevel();
    }

    [Fact]
    public void First_start_is_a_new_game_and_the_first_save_creates_the_file_and_the_preferences()
    {
        var start = _world.StartUp();
        Assert.Equal(LoadOrCreateStatus.NEW, start.Status);
        Assert.Equal(PersistCode.NO_FILE, start.PersistError.Code);
        Assert.Equal(0u, _world.Coins);
        Assert.Equal(1u, Save.Progress.LevelId);
        Assert.Equal(0, Save.Buffs.GetLevel(EnumBuffType.BUFF_SPEED));

        Assert.True(_world.SaveGame().IsOk());

        Assert.Equal(new[] { "game.dat" }, _world.Files());
        Assert.Equal(_world.DataFile, Preferences.GetString(GameData.LAST_SAVE_FILE));
        Assert.Equal(Settings.VERSION, Preferences.GetString(GameData.LAST_SAVE_APP_VERSION));
        // The fallback "absent" tells a key stored with an empty text from a key that was never
        // written.
        Assert.Equal("", Preferences.GetString(GameData.LAST_SAVE_EXT_ID, "absent"));
        var digest = Preferences.GetString(GameData.LAST_SAVE_DEVICE_ID);
        Assert.Equal(GameData.DeviceIdDigest(PlayerWorld.DeviceId), digest);
        Assert.DoesNotContain(PlayerWorld.DeviceId, digest);
        // The reversed id is checked as well because it is the key these tests hand to Persister
        // to read and write the same file.
        Assert.DoesNotContain(Reverse(PlayerWorld.DeviceId), digest);
    }

    [Fact]
    public void A_restart_gives_every_object_back_what_it_saved()
    {
        _world.StartUp();
        Play(coins: 40, levels: 2);
        // The item has to be owned before it can be equipped, so the purchase comes first.
        Save.Inventory.AddPurchaseItem(TestCatalogue.SkinA, 1u);
        Save.Inventory.TryEquipItem(TestCatalogue.SkinA);
        Save.Buffs.UpgradeLevel(EnumBuffType.BUFF_SPEED);
        Save.Progress.LevelReward.ChangeItemWithProgress(TestCatalogue.SkinB, 40f);
        // Taken before the second Play, which moves the live level on.
        var level = Save.Progress.LevelId;
        Assert.True(_world.SaveGame().IsOk());

        // Unsaved play that the restart must throw away: the asserts below expect 40 coins, not
        // 45, and 2 completed levels, not 3.
        Play(coins: 5);
        var restart = _world.StartUp();

        Assert.Equal(LoadOrCreateStatus.LOAD, restart.Status);
        Assert.Equal(40u, _world.Coins);
        Assert.Equal(2u, Save.Progress.CompletedLevels);
        Assert.Equal(level, Save.Progress.LevelId);
        Assert.True(Save.Inventory.IsEquippedItem(TestCatalogue.SkinA));
        Assert.Equal(1, Save.Buffs.GetLevel(EnumBuffType.BUFF_SPEED));
        Assert.Equal(TestCatalogue.SkinB, Save.Progress.LevelReward.ItemId);
        Assert.Equal(40f, Save.Progress.LevelReward.Progress);
    }

    [Fact]
    public void A_file_of_another_device_starts_a_new_game_and_is_kept_byte_for_byte()
    {
        _world.StartUp();
        Play(coins: 40);
        _world.SaveGame();
        var original = File.ReadAllBytes(_world.DataFile);

        // From here the file on disk belongs to a different device than the one running, which
        // makes StartUp treat it as unreadable and begin a new game.
        DeviceInfo.OverrideUniqueId("another-device");
        using var log = PlatformLog.Capture();
        var start = _world.StartUp();
        Assert.Equal(LoadOrCreateStatus.NEW, start.Status);
        Assert.Equal(0u, _world.Coins);
        Assert.True(_world.SaveGame().IsOk());

        // Searched by prefix because the test does not fix the rest of the name. The save just
        // above has already put a new game.dat in place, so the old bytes can only survive under
        // this other name.
        var kept = Array.Find(_world.Files(), f => f.StartsWith("game.dat" + GameData.UnreadableMarker, StringComparison.Ordinal));
        Assert.NotNull(kept);
        Assert.Equal(original, File.ReadAllBytes(Path.Combine(_world.SaveDir, kept!)));
        Assert.True(log.Contains(LogLevel.Warning, "it is kept as"));
    }

    [Fact]
    public void Saving_before_registration_reports_ok_and_writes_nothing()
    {
        // Built directly and given no persistent structures, so there is nothing to collect:
        // SaveLocal succeeds with 0 bytes, and RememberSuccessfulSave must not record a file that
        // does not exist.
        var data = new GameData(_world.DataFile, Settings.VERSION);
        var result = data.SaveLocal();
        data.RememberSuccessfulSave();

        Assert.True(result.IsOk());
        Assert.Equal(0, result.Bytes);
        Assert.False(File.Exists(_world.DataFile));
        Assert.False(Preferences.HasKey(GameData.LAST_SAVE_FILE));
    }

    [Fact]
    public void Every_save_carries_the_identity_of_the_loaded_record()
    {
        var save = new DataSave();
        // Has to run before local is used, as the next lines write straight into it.
        save.reset();
        save.local!.extId = "ext-1";
        save.local.player.id = 77;
        Persister.SaveToFile(save, _world.DataFile, Reverse(PlayerWorld.DeviceId));

        _world.StartUp();
        // Saved twice, once unchanged and once after play, so an identity that survived only the
        // first save would be caught.
        _world.SaveGame();
        Play(coins: 1);
        _world.SaveGame();

        var read = new DataSave();
        read.reset();
        Assert.True(Persister.LoadFromFile(ref read, _world.DataFile, Reverse(PlayerWorld.DeviceId)).IsOk());
        Assert.Equal("ext-1", read.local.extId);
        Assert.Equal(77u, read.local.player.id);
        // The hand-made record had no coins, so an amount of 1 shows that the file read here is
        // the one written by the second save.
        Assert.Equal(1u, read.local.inventory.purchased[0].amount);
        Assert.Equal("ext-1", _world.Data.GetLastSuccessfulSaveExtId());
    }

    /// <summary>
    /// Fails in the middle of loading. Registered between Inventory and Buffs, it leaves the first
    /// loaded and the last untouched, which is the mixed state that must not be saved.
    /// </summary>
    sealed class Broken : IPersistent
    {
        public void Load(DataGame data) => throw new InvalidOperationException("broken");
        public void Save(DataGame data) { }
    }

    [Fact]
    public void A_half_loaded_state_never_reaches_the_file()
    {
        _world.StartUp();
        Play(coins: 40);
        _world.SaveGame();
        var before = File.ReadAllBytes(_world.DataFile);

        var data = new GameData(_world.DataFile, Settings.VERSION);
        data.RegisterPersistentStructures(new IPersistent[] { Save.Inventory, new Broken(), Save.Buffs });
        Assert.Throws<InvalidOperationException>(() => data.TryLoadOrCreateNew());

        Assert.False(data.CanSave());
        // The refusal keeps the text of the exception that broke the load, so the reason can still
        // be read from a later save attempt.
        var refused = data.SaveLocal();
        Assert.Equal(PersistCode.NOT_READY, refused.Code);
        Assert.Contains("broken", refused.Description);
        Assert.Equal(before, File.ReadAllBytes(_world.DataFile));
    }

    [Fact]
    public void Without_a_device_id_the_save_is_neither_read_nor_renamed_nor_overwritten()
    {
        _world.StartUp();
        Play(coins: 40);
        _world.SaveGame();
        var before = File.ReadAllBytes(_world.DataFile);

        DeviceInfo.OverrideUniqueId("");
        var start = _world.StartUp();
        Assert.Equal(PersistCode.NO_SECRET, start.PersistError.Code);
        // The game runs on with empty objects, so a save accepted here would replace the 40 coins
        // on disk. The single file name checked below also rules out setting the old save aside.
        Assert.Equal(PersistCode.NOT_READY, _world.SaveGame().Code);
        Assert.True(_world.Data.SavesBlocked);
        Assert.Equal(new[] { "game.dat" }, _world.Files());
        Assert.Equal(before, File.ReadAllBytes(_world.DataFile));

        // Once the id is back, the same untouched file loads again.
        DeviceInfo.OverrideUniqueId(PlayerWorld.DeviceId);
        Assert.Equal(LoadOrCreateStatus.LOAD, _world.StartUp().Status);
        Assert.Equal(40u, _world.Coins);
    }

    [Fact]
    public void An_unreadable_save_that_cannot_be_set_aside_blocks_saving()
    {
        // No StartUp has run yet, so the folder is made by hand before the damaged file is put in
        // it.
        Directory.CreateDirectory(_world.SaveDir);
        File.WriteAllBytes(_world.DataFile, new byte[] { 1, 2, 3 });
        // Only Move operations are counted, so the first rename fails with an access error while
        // reads and writes go through to the real file system.
        FileOps.Current = new FaultFileOps { OnlyOp = "Move", FailAt = 0, Kind = FaultKind.Denied };
        using var log = PlatformLog.Capture();

        _world.StartUp();
        // The real file system is back before the save, so the NOT_READY below comes from the
        // block remembered at start-up and not from the injected fault.
        FileOps.Current = FileOps.Real;
        Assert.Equal(PersistCode.NOT_READY, _world.SaveGame().Code);

        Assert.True(log.Contains(LogLevel.Error, "saves are off for this run"));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(_world.DataFile));
    }

    [Theory]
    [InlineData(FaultKind.Denied)]
    [InlineData(FaultKind.IoError)]
    public void A_save_that_cannot_be_read_stays_in_place_and_comes_back_once_it_can(FaultKind kind)
    {
        _world.StartUp();
        Play(coins: 40);
        _world.SaveGame();
        var before = File.ReadAllBytes(_world.DataFile);

        // The first read fails, as an access error or as a plain I/O error; both must be reported
        // as IO_ERR. Unlike content that can't be decoded, a failed read says nothing about the
        // file, so it is not renamed.
        FileOps.Current = new FaultFileOps { OnlyOp = "Read", FailAt = 0, Kind = kind };
        using (var log = PlatformLog.Capture())
        {
            var start = _world.StartUp();
            Assert.Equal(PersistCode.IO_ERR, start.PersistError.Code);
            Assert.True(log.Contains(LogLevel.Error, "left in place"));
        }
        Assert.Equal(0u, _world.Coins);
        // The fault fires at one read only and is already spent, so this refusal is GameData's
        // own. Without it the empty game would overwrite the 40 coins.
        Assert.Equal(PersistCode.NOT_READY, _world.SaveGame().Code);
        Assert.Equal(new[] { "game.dat" }, _world.Files());
        Assert.Equal(before, File.ReadAllBytes(_world.DataFile));

        FileOps.Current = FileOps.Real;
        Assert.Equal(LoadOrCreateStatus.LOAD, _world.StartUp().Status);
        Assert.Equal(40u, _world.Coins);
    }

    [Fact]
    public void A_data_directory_that_is_a_file_turns_saves_off_with_one_error()
    {
        var blocker = Path.Combine(_world.SaveDir + "-file");
        File.WriteAllText(blocker, "not a folder");
        // Must precede the constructor below, which gets no path and takes its location from the
        // data directory.
        DataDirectory.Override(blocker);
        using var log = PlatformLog.Capture();

        var data = new GameData(Settings.VERSION);
        data.RegisterPersistentStructures(new IPersistent[] { Save.Progress, Save.Inventory, Save.Buffs });
        Assert.Equal(LoadOrCreateStatus.NEW, data.TryLoadOrCreateNew().Status);
        var first = data.SaveLocal();
        var second = data.SaveLocal();

        Assert.Equal(PersistCode.NOT_READY, first.Code);
        Assert.Equal(PersistCode.NOT_READY, second.Code);
        Assert.Contains(blocker, first.Description);
        // Two saves were refused, yet exactly one error line may carry this text: the failure is
        // logged once, not at each attempt.
        Assert.Single(log.At(LogLevel.Error), l => l.Message.Contains("saves are off for this run", StringComparison.Ordinal));
        Assert.Equal("not a folder", File.ReadAllText(blocker));
    }

    [Fact]
    public void The_forbid_counter_never_goes_below_zero()
    {
        _world.StartUp();
        using var log = PlatformLog.Capture();
        _world.Data.ForbidSaves();
        Assert.False(_world.Data.CanSave());
        Assert.Equal(PersistCode.NOT_READY, _world.Data.SaveLocal().Code);
        _world.Data.AllowSaves();
        // One call more than ForbidSaves made. The counter goes 1, 0 and stays at 0; at -1, a
        // later ForbidSaves would only bring it back to 0 and block nothing.
        _world.Data.AllowSaves();
        Assert.True(_world.Data.CanSave());
        Assert.True(log.Contains(LogLevel.Info, "ForbidSaves, counter: 1"));
        Assert.True(log.Contains(LogLevel.Info, "AllowSaves, counter: 0"));
    }

    [Fact]
    public void Diagnostics_describe_the_save_location()
    {
        _world.StartUp();
        _world.SaveGame();
        // The result is passed in, so the "5 bytes" in the text below comes from this argument and
        // not from the size of the file. Both digests match because the device has not changed
        // since the save.
        var report = _world.Data.CollectSaveDiagnostics(PersistError.Ok(5));

        Assert.True(report.IsOk());
        Assert.Equal(_world.SaveDir, report.SaveDir);
        Assert.Equal(
            "last version: " + Settings.VERSION + ", file: " + _world.DataFile + ", exists: True, dir writable: True, last file: "
            + _world.DataFile + ", persist.error: OK, 5 bytes, device ids: " + GameData.DeviceIdDigest(PlayerWorld.DeviceId)
            + " vs " + GameData.DeviceIdDigest(PlayerWorld.DeviceId) + ".", report.ToString());
        Assert.False(GameData.IsDirectoryWritable(Path.Combine(_world.SaveDir, "missing")));
    }

    [Fact]
    public void Resetting_progress_writes_a_fresh_record_and_empties_the_registry()
    {
        _world.StartUp();
        Play(coins: 40);
        _world.SaveGame();
        // Afterwards no structures are registered, so CanSave is false until the next StartUp
        // registers them again.
        _world.Data.ResetProgress(preserve_identity: false);

        Assert.False(_world.Data.CanSave());
        Assert.False(Preferences.HasKey(GameData.LAST_SAVE_FILE));
        _world.StartUp();
        Assert.Equal(0u, _world.Coins);
    }

    /// <summary>
    /// Reverses the text character by character, "abc" to "cba", giving the key under which the
    /// tests read and write save files for a device id.
    /// </summary>
    internal static string Reverse(string s)
    {
        var c = s.ToCharArray();
        Array.Reverse(c);
        return new string(c);
    }
}
