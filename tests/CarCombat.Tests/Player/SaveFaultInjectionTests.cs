/*
 * Breaks saving at each single file operation, cuts writes short and damages finished files, then
 * runs a new start-up to see what survives. Prepare leaves 20 coins in memory and, unless it is a
 * first save, 10 on disk, so the coin count after loading names the state that won. FaultFileOps
 * goes in only after Prepare, because FailAt counts from the first operation of the save under
 * test, and the real operations must be back before the next start-up. Encrypt and GameRecord
 * build save files by hand.
 */
using System.Security.Cryptography;
using System.Text;
using Engine.Platform;
using vantrel;
using Zentrova.Autogen;

namespace CarCombat.Tests.Player;

/// <summary>
/// Faults injected into every file operation of a save, and damaged files at start-up. After each, the next
/// start-up must load the last saved state or the one being written, never a fresh game while a readable
/// copy exists, and an unreadable file must survive byte for byte.
/// </summary>
public sealed class SaveFaultInjectionTests : IDisposable
{
    // The file operations of a successful save: name check, create, write, flush, the old save to the backup
    // (when there is one), the new one in its place.
    const int FirstSaveOps = 5, SaveOps = 6;
    static readonly string[] SaveAndBackup = { "game.dat", "game.dat.bak" };
    const uint SavedCoins = 10, NewCoins = 20;

    readonly PlayerWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The start-up deciphers with the reversed device id, so files made by hand need this same
    /// password to get as far as the decoder.
    /// </summary>
    string Secret => GameDataTests.Reverse(PlayerWorld.DeviceId);

    /// <summary>A game with <see cref="SavedCoins"/> on disk (unless <paramref name="firstSave"/>) and <see cref="NewCoins"/> in memory.</summary>
    void Prepare(bool firstSave)
    {
        _world.StartUp();
        Save.Inventory.AddConsumableItem(EnumConsumable.COIN, SavedCoins);
        if (!firstSave) Assert.True(_world.SaveGame().IsOk());
        Save.Inventory.AddConsumableItem(EnumConsumable.COIN, NewCoins - SavedCoins);
    }

    /// <summary>
    /// Plays the player's next run. The real operations come back first, or the start-up would meet
    /// the injected fault too. More than one amount can be allowed where the fault leaves open
    /// which state wins. It expects a backup at the end, so it suits only tests that had a save on
    /// disk before the fault.
    /// </summary>
    void AssertNextStartUpLoads(params uint[] allowedCoins)
    {
        FileOps.Current = FileOps.Real;
        var start = _world.StartUp();
        Assert.Equal(LoadOrCreateStatus.LOAD, start.Status);
        Assert.Contains(_world.Coins, allowedCoins);
        // The run goes on and its next save tidies up.
        Assert.True(_world.SaveGame().IsOk());
        Assert.Equal(SaveAndBackup, _world.Files());
    }

    public static TheoryData<bool, int> CrashPoints()
    {
        // Six cases over an existing save and five for a first one, which has no old file to move
        // to the backup.
        var data = new TheoryData<bool, int>();
        foreach (var first in new[] { false, true })
            for (int op = 0; op < (first ? FirstSaveOps : SaveOps); op++) data.Add(first, op);
        return data;
    }

    [Theory]
    [MemberData(nameof(CrashPoints))]
    public void A_crash_before_any_operation_keeps_the_last_or_the_new_state(bool firstSave, int op)
    {
        Prepare(firstSave);
        FileOps.Current = new FaultFileOps { FailAt = op, Kind = FaultKind.Crash };
        Assert.False(_world.Data.SaveLocal().IsOk());

        if (!firstSave)
        {
            // Either state is right: the old save still exists under its own name or as the
            // backup, and from op 3 on the temporary file holds the new one.
            AssertNextStartUpLoads(SavedCoins, NewCoins);
            return;
        }
        // Before the write there is nothing to load; once the temporary file holds the new save, it is loaded.
        FileOps.Current = FileOps.Real;
        var start = _world.StartUp();
        // Op 2 is the crash just before the write; op 3 is the one before the flush, when the
        // bytes are already in the temporary file.
        Assert.Equal(op <= 2 ? LoadOrCreateStatus.NEW : LoadOrCreateStatus.LOAD, start.Status);
        Assert.Equal(op <= 2 ? 0u : NewCoins, _world.Coins);
        Assert.True(_world.SaveGame().IsOk());
        Assert.Equal(new[] { "game.dat" }, _world.Files());
    }

    public static TheoryData<bool, int> Truncations()
    {
        // Sizes around the 16-byte cipher block: nothing, one byte, one short of a block, a full
        // block and one whole block. The -1 stands for all but the last byte of the file.
        var data = new TheoryData<bool, int>();
        foreach (var first in new[] { false, true })
            foreach (var at in new[] { 0, 1, 15, 16, -1 }) data.Add(first, at);
        return data;
    }

    [Theory]
    [MemberData(nameof(Truncations))]
    public void A_write_cut_short_never_replaces_the_save(bool firstSave, int keep)
    {
        Prepare(firstSave);
        // Measured before the faults are installed, because it writes a probe file itself.
        int length = CipherLength();
        FileOps.Current = new FaultFileOps { TruncateAt = keep < 0 ? length - 1 : keep };
        Assert.False(_world.Data.SaveLocal().IsOk());

        if (firstSave)
        {
            FileOps.Current = FileOps.Real;
            // The cut temporary file is the only trace of a save, and it must not be loaded.
            Assert.Equal(LoadOrCreateStatus.NEW, _world.StartUp().Status);
            Assert.True(_world.SaveGame().IsOk());
            Assert.Equal(new[] { "game.dat" }, _world.Files());
            return;
        }
        AssertNextStartUpLoads(SavedCoins);
    }

    public static TheoryData<int, FaultKind> FailingOperations()
    {
        var data = new TheoryData<int, FaultKind>();
        foreach (var kind in new[] { FaultKind.DiskFullWindows, FaultKind.DiskFullUnix, FaultKind.Denied, FaultKind.IoError })
            for (int op = 0; op < SaveOps; op++) data.Add(op, kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(FailingOperations))]
    public void A_failed_operation_is_reported_and_changes_nothing(int op, FaultKind kind)
    {
        Prepare(firstSave: false);
        var before = File.ReadAllBytes(_world.DataFile);
        var prefs = Preferences.GetString(GameData.LAST_SAVE_FILE);
        FileOps.Current = new FaultFileOps { FailAt = op, Kind = kind };

        var result = _world.SaveGame();

        var expected = kind is FaultKind.DiskFullWindows or FaultKind.DiskFullUnix ? PersistCode.IO_ERR_DISK_FULL : PersistCode.IO_ERR;
        Assert.Equal(expected, result.Code);
        Assert.StartsWith("IO write error: ", result.Description);
        FileOps.Current = FileOps.Real;
        Assert.Equal(before, File.ReadAllBytes(_world.DataFile));
        // Holds even for op 5, where the backup step has already run: neither a .bak nor a
        // temporary file may stay behind.
        Assert.Equal(new[] { "game.dat" }, _world.Files());
        // SaveGame remembers a save only after it succeeded, so the preference must still describe
        // the old one.
        Assert.Equal(prefs, Preferences.GetString(GameData.LAST_SAVE_FILE));
        AssertNextStartUpLoads(SavedCoins);
    }

    [Fact]
    public void A_failing_clean_up_after_the_swap_is_a_warning_and_the_save_stands()
    {
        Prepare(firstSave: false);
        // Looks like the leftover of an interrupted save, so the next successful save tries to
        // delete it.
        var stale = _world.DataFile + Persister.TempMarker + "0.25";
        File.WriteAllBytes(stale, new byte[] { 9 });
        // Only the first Delete fails. The new file is in place by then, so the save counts as
        // successful and its 20 coins are what loads next.
        FileOps.Current = new FaultFileOps { OnlyOp = "Delete", FailAt = 0, Kind = FaultKind.Denied };
        using var log = PlatformLog.Capture();

        var result = _world.SaveGame();

        Assert.True(result.IsOk());
        Assert.True(log.Contains(LogLevel.Warning, "Can't remove " + stale));
        AssertNextStartUpLoads(NewCoins);
    }

    public static TheoryData<string, int> DamagedFiles()
    {
        var data = new TheoryData<string, int>();
        foreach (var at in new[] { 0, 1, 15, 16, 17, 31, 32, 48, 63 }) data.Add("truncated", at);
        // Every fifth bit of 64 bytes, from 0 to 510, makes 103 cases. As 5 and 8 share no factor,
        // all eight positions within a byte are hit.
        for (int bit = 0; bit < 64 * 8; bit += 5) data.Add("bit flipped", bit);
        for (int seed = 0; seed < 24; seed++) data.Add("random", seed);
        for (int seed = 0; seed < 24; seed++) data.Add("random plaintext", seed);
        // Cuts at block boundaries: the first n bytes come from the new save and the rest from the
        // old one.
        data.Add("torn", 16);
        data.Add("torn", 32);
        data.Add("torn", 48);
        return data;
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_save_is_kept_byte_for_byte_and_never_crashes_the_start_up(string damage, int n)
    {
        Prepare(firstSave: false);
        var old = File.ReadAllBytes(_world.DataFile);
        // Moves the 10-coin file to the backup, so the start-up has something to fall back on when
        // the damaged file cannot be decoded.
        _world.SaveGame();
        var good = File.ReadAllBytes(_world.DataFile);
        var rng = new Random(n);
        byte[] bad = damage switch
        {
            "truncated" => good[..Math.Min(n, good.Length)],
            "bit flipped" => Flip(good, n),
            "random" => RandomBytes(rng, rng.Next(0, 300)),
            "random plaintext" => Encrypt(RandomBytes(rng, rng.Next(1, 300))),
            _ => Concat(good[..n], old[n..]),
        };
        File.WriteAllBytes(_world.DataFile, bad);

        // The counter only grows and covers this thread alone, so the difference is what the
        // start-up allocated. The limit 4 << 20 is 4,194,304 bytes.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var start = _world.StartUp();
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - allocated, 0, 4 << 20);

        // LOAD is a valid outcome too, since the backup can take the place of the damaged file.
        // When a new game starts instead, the damaged bytes must be found under the name they were
        // kept by.
        if (start.Status == LoadOrCreateStatus.NEW)
        {
            var kept = Array.Find(_world.Files(), f => f.Contains(GameData.UnreadableMarker, StringComparison.Ordinal));
            Assert.NotNull(kept);
            Assert.Equal(bad, File.ReadAllBytes(Path.Combine(_world.SaveDir, kept!)));
        }
        Assert.True(_world.SaveGame().IsOk());
    }

    [Fact]
    public void Hostile_lengths_inside_a_valid_cipher_stay_bounded()
    {
        // Arrays and raws announcing billions of entries and bytes.
        var hostile = new byte[] { 0x92, 0xdd, 0x7f, 0xff, 0xff, 0xff, 0xdb, 0x7f, 0xff, 0xff, 0xff, 0x01 };
        Directory.CreateDirectory(_world.SaveDir);
        File.WriteAllBytes(_world.DataFile, Encrypt(hostile));
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        // The cipher is valid, so the announced lengths reach the decoder, which must give up
        // without reserving memory for them. No backup exists, hence a new game.
        Assert.Equal(LoadOrCreateStatus.NEW, _world.StartUp().Status);
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - allocated, 0, 4 << 20);
    }

    [Fact]
    public void A_newer_record_with_extra_fields_loads_what_it_knows()
    {
        Directory.CreateDirectory(_world.SaveDir);
        // Seven fields per game instead of six, and three per item instead of two. The extras come
        // last, so the known values ahead of them still load.
        File.WriteAllBytes(_world.DataFile, Encrypt(GameRecord(extraField: true, coins: 33)));
        Assert.Equal(LoadOrCreateStatus.LOAD, _world.StartUp().Status);
        Assert.Equal(33u, _world.Coins);
    }

    [Fact]
    public void An_older_record_without_its_last_field_is_kept_aside()
    {
        Directory.CreateDirectory(_world.SaveDir);
        var older = Encrypt(GameRecord(extraField: false, coins: 33, dropLastField: true));
        File.WriteAllBytes(_world.DataFile, older);
        var start = _world.StartUp();
        Assert.Equal(LoadOrCreateStatus.NEW, start.Status);
        var kept = Array.Find(_world.Files(), f => f.Contains(GameData.UnreadableMarker, StringComparison.Ordinal));
        Assert.Equal(older, File.ReadAllBytes(Path.Combine(_world.SaveDir, kept!)));
    }

    [Fact]
    public void Two_threads_saving_at_once_never_mix_their_files()
    {
        Directory.CreateDirectory(_world.SaveDir);
        // Counted rather than asserted inside the threads, where a failed assertion would be an
        // unhandled exception and end the test process.
        var failures = 0;
        void Writer(uint coins)
        {
            for (int i = 0; i < 40; i++)
            {
                var save = new DataSave();
                save.reset();
                save.local!.inventory.purchased.Add(new DataItem { protoId = EnumHelper.COIN_ID, amount = coins });
                if (!Persister.SaveToFile(save, _world.DataFile, Secret).IsOk()) Interlocked.Increment(ref failures);
            }
        }
        var a = new Thread(() => Writer(111));
        var b = new Thread(() => Writer(222));
        a.Start();
        b.Start();
        a.Join();
        b.Join();

        Assert.Equal(0, failures);
        Assert.Equal(SaveAndBackup, _world.Files());
        Assert.Equal(LoadOrCreateStatus.LOAD, _world.StartUp().Status);
        // Each thread writes its own amount, so either value shows a file that came whole from one
        // of them.
        Assert.Contains(_world.Coins, new uint[] { 111, 222 });
    }

    /// <summary>
    /// Saves the current state under another name and takes the file's size. StartUp must have set
    /// Data before, and the probe is deleted so that Files() does not list it.
    /// </summary>
    int CipherLength()
    {
        var probe = Path.Combine(_world.SaveDir, "probe.dat");
        var state = new DataGame();
        _world.Data.FillState(state);
        Persister.SaveToFile(new DataSave { local = state, remote = new DataGame() }, probe, Secret);
        int length = File.ReadAllBytes(probe).Length;
        File.Delete(probe);
        return length;
    }

    byte[] Encrypt(byte[] plain)
    {
        var cipher = new MemoryStream();
        AES.Encrypt(new MemoryStream(plain), cipher, Secret);
        return cipher.ToArray();
    }

    /// <summary>A DataSave whose records are hand-written, with one more field (newer) or one fewer (older).</summary>
    static byte[] GameRecord(bool extraField, uint coins, bool dropLastField = false)
    {
        var ms = new MemoryStream();
        var w = new MsgPackDataWriter(ms);
        // Gives 7 for a newer record and 5 for an older one. The count is written ahead of the
        // fields, so it must match what the loop writes.
        int fields = 6 + (extraField ? 1 : 0) - (dropLastField ? 1 : 0);
        w.BeginContainer(2);
        for (int g = 0; g < 2; g++)
        {
            w.BeginContainer(fields);
            w.WriteString("");
            w.BeginContainer(2); w.WriteU32(0); w.WriteString(""); w.EndContainer();
            w.BeginContainer(2);
            w.BeginContainer(1);
            // The amount is written before the protoId, because fields are told apart by position
            // alone.
            w.BeginContainer(extraField ? 3 : 2); w.WriteU32(coins); w.WriteU32(EnumHelper.COIN_ID);
            if (extraField) w.WriteString("future");
            w.EndContainer();
            w.EndContainer();
            w.BeginContainer(0); w.EndContainer();
            w.EndContainer();
            w.BeginContainer(4); w.WriteU32(0); w.WriteU32(0); w.BeginContainer(0); w.EndContainer();
            w.BeginContainer(2); w.WriteU32(0); w.WriteFloat(0); w.EndContainer(); w.EndContainer();
            w.BeginContainer(2);
            w.BeginContainer(1); w.WriteString(""); w.EndContainer();
            w.BeginContainer(3); w.WriteString(""); w.WriteString(""); w.WriteU32(0); w.EndContainer();
            w.EndContainer();
            if (!dropLastField) { w.BeginContainer(1); w.BeginContainer(0); w.EndContainer(); w.EndContainer(); }
            if (extraField) w.WriteU32(12345);
            w.EndContainer();
        }
        w.EndContainer();
        w.Flush();
        return ms.ToArray();
    }

    static byte[] Flip(byte[] bytes, int bit)
    {
        var copy = (byte[])bytes.Clone();
        // Bit 35 is bit 3 of byte 4: 35 / 8 = 4, 35 % 8 = 3, mask 8. The remainder by the length
        // keeps the index inside a shorter file.
        copy[bit / 8 % copy.Length] ^= (byte)(1 << (bit % 8));
        return copy;
    }

    static byte[] RandomBytes(Random rng, int length)
    {
        var bytes = new byte[length];
        rng.NextBytes(bytes);
        return bytes;
    }

    static byte[] Concat(byte[] a, byte[] b)
    {
        var all = new byte[a.Length + b.Length];
        a.CopyTo(all, 0);
        b.CopyTo(all, a.Length);
        return all;
    }
}
