/*
 * Pins the save format and the failure reporting of Persister. PersistError, the result of both
 * SaveToFile and LoadFromFile, is checked for its conversions and texts. Encode produces the plain
 * MessagePack bytes of a DataSave without touching the disk, so that the enciphered file can be
 * compared with them after deciphering. The other tests write through Persister into the temporary
 * folder of a PlayerWorld and examine the files, the returned code and the log.
 */
using System.Security.Cryptography;
using System.Text;
using Engine.Platform;
using vantrel;
using Zentrova.Autogen;

namespace CarCombat.Tests.Player;

public sealed class PersisterTests : IDisposable
{
    /// <summary>
    /// The pinned key and cipher bytes below derive from this password, so changing it breaks them.
    /// </summary>
    const string Secret = "fedcba9876543210";
    // A fresh DataSave: two DataGame arrays of six fields each, every field at its default.
    const string FreshGameHex = "96" + "a0" + "9200a0" + "929090" + "94000090" + "9200ca00000000" + "9291a093a0a000" + "9190";

    readonly PlayerWorld _world = new();
    readonly string _file;

    public PersisterTests() => _file = _world.DataFile;

    public void Dispose() => _world.Dispose();

    static DataSave Fresh()
    {
        var save = new DataSave();
        save.reset();
        return save;
    }

    static byte[] Encode(DataSave save)
    {
        var ms = new MemoryStream();
        var writer = new MsgPackDataWriter(ms);
        Assert.Equal(MetaIoError.NONE, Meta.SyncSafe(MetaSyncContext.NewForWrite(writer, MetaSyncContextOpts.NONE), ref save, MetaSyncFieldOpts.NONE));
        // The writer may still hold bytes back, so it is flushed before the stream is copied.
        writer.Flush();
        return ms.ToArray();
    }

    [Theory]
    [InlineData(PersistCode.OK, 0)]
    [InlineData(PersistCode.DATA_ERR, 1)]
    [InlineData(PersistCode.IO_ERR, 2)]
    [InlineData(PersistCode.IO_ERR_DISK_FULL, 3)]
    [InlineData(PersistCode.NO_FILE, 4)]
    [InlineData(PersistCode.NOT_READY, 5)]
    [InlineData(PersistCode.NO_SECRET, 6)]
    public void Codes_keep_their_values_through_the_conversions(PersistCode code, int value)
    {
        var error = new PersistError(code, "x");
        Assert.Equal(value, (int)error);
        Assert.Equal(code, (PersistCode)error);
        Assert.Equal(code == PersistCode.OK, error.IsOk());
    }

    [Theory]
    [InlineData(PersistCode.OK, null, 42, "OK, 42 bytes")]
    [InlineData(PersistCode.NO_FILE, null, 0, "NO_FILE()")]
    [InlineData(PersistCode.DATA_ERR, "Data error: empty data", 0, "DATA_ERR(Data error: empty data)")]
    [InlineData(PersistCode.IO_ERR, "IO write error: x", 9, "IO_ERR(IO write error: x)")]
    public void Texts_name_the_code_and_bytes_or_reason(PersistCode code, string? description, long bytes, string text)
    {
        var error = new PersistError(code, description, bytes);
        Assert.Equal(text, error.ToString());
        // The byte count survives only with OK: the IO_ERR case passes 9 and must read back 0.
        Assert.Equal(code == PersistCode.OK ? bytes : 0, error.Bytes);
    }

    [Fact]
    public void A_fresh_record_has_fixed_bytes()
    {
        // One game takes 28 bytes, so a whole save is 2 * 28 plus the leading array byte checked
        // below: 57.
        Assert.Equal(FreshGameHex + FreshGameHex, Convert.ToHexStringLower(Encode(Fresh()))[2..]);
        Assert.Equal("92", Convert.ToHexStringLower(Encode(Fresh()))[..2]);
    }

    [Fact]
    public void The_file_is_aes_cbc_under_a_pbkdf2_key_of_the_password()
    {
        var result = Persister.SaveToFile(Fresh(), _file, Secret);
        Assert.True(result.IsOk());
        var plain = Encode(Fresh());
        // A write reports the plain length, 57 here, and not the 64 bytes that reach the file.
        Assert.Equal(plain.Length, result.Bytes);

        // Derived here with the platform's own PBKDF2, apart from the AES class under test. The 16
        // bytes of output make it an AES-128 key.
        var key = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(Secret), Encoding.UTF8.GetBytes(AES.SaltKey), 1000, HashAlgorithmName.SHA1, 16);
        Assert.Equal("8f2ca9e12f38a327b5bee1fc24d79a5d", Convert.ToHexStringLower(key));
        using var aes = Aes.Create();
        aes.Key = key;
        var cipher = File.ReadAllBytes(_file);
        Assert.Equal(64, cipher.Length);
        Assert.StartsWith("8a414134c01e7d6ab1c15de1c9ae15a4", Convert.ToHexStringLower(cipher));
        // Rounds up to whole 16-byte blocks: (57 + 15) / 16 * 16 = 64. The new array is
        // zero-filled, so its tail is the zero padding expected in the file.
        var padded = new byte[(plain.Length + 15) / 16 * 16];
        plain.CopyTo(padded, 0);
        // PaddingMode.None leaves the padding in the result, so its 7 zero bytes are compared as
        // well.
        Assert.Equal(padded, aes.DecryptCbc(cipher, Encoding.UTF8.GetBytes(AES.VIKey), PaddingMode.None));
    }

    [Fact]
    public void A_write_without_password_touches_nothing()
    {
        var result = Persister.SaveToFile(Fresh(), _file, "");
        Assert.Equal(PersistCode.NO_SECRET, result.Code);
        Assert.Equal("secret is empty", result.Description);
        // PlayerWorld only computes this path and does not create the folder, so its absence shows
        // that the password is checked before anything is created.
        Assert.False(Directory.Exists(_world.SaveDir));
    }

    [Fact]
    public void A_write_creates_the_folder_logs_and_leaves_only_the_save_and_its_backup_with_a_new_temporary_name_each_time()
    {
        // No fault is set: this instance only records the operations, which are read from Ops
        // below.
        var ops = new FaultFileOps();
        FileOps.Current = ops;
        using var log = PlatformLog.Capture();
        var first = Persister.SaveToFile(Fresh(), _file, Secret);
        var second = Persister.SaveToFile(Fresh(), _file, Secret);

        Assert.True(first.IsOk() && second.IsOk());
        // The second write turned the first save into the .bak file, and no temporary file is
        // left.
        Assert.Equal(new[] { "game.dat", "game.dat.bak" }, _world.Files());
        Assert.True(log.Contains(LogLevel.Info, "Saved to file: " + _file + ", OK, " + first.Bytes + " bytes"));
        var created = ops.Ops.FindAll(o => o.StartsWith("Create ", StringComparison.Ordinal));
        Assert.Equal(2, created.Count);
        Assert.NotEqual(created[0], created[1]);
        foreach (var c in created)
        {
            // Strips the verb, the save's path and the marker: from "Create /dir/game.dat.~0.25"
            // only "0.25" remains, a number with a dot whatever the machine's culture.
            var suffix = c["Create ".Length..][(_file + ".~").Length..];
            Assert.InRange(double.Parse(suffix, System.Globalization.CultureInfo.InvariantCulture), 0, 1);
        }
    }

    /// <summary>
    /// A null description means that only the code is checked and the text is left open.
    /// </summary>
    public static TheoryData<string, PersistCode, string?> ReadCases => new()
    {
        { "missing", PersistCode.NO_FILE, null },
        { "no password", PersistCode.NO_SECRET, "Sekret is empty" },
        { "empty file", PersistCode.DATA_ERR, "MsgPackDataReader read error: FAIL_READ" },
        { "cut inside a block", PersistCode.DATA_ERR, null },
        { "other password", PersistCode.DATA_ERR, null },
    };

    [Theory]
    [MemberData(nameof(ReadCases))]
    public void Reads_report_every_failure_as_a_code(string situation, PersistCode code, string? description)
    {
        Assert.True(Persister.SaveToFile(Fresh(), _file, Secret).IsOk());
        var bytes = File.ReadAllBytes(_file);
        string secret = Secret;
        switch (situation)
        {
            case "missing": File.Delete(_file); break;
            case "no password": secret = ""; break;
            case "empty file": File.WriteAllBytes(_file, Array.Empty<byte>()); break;
            // One byte less than an AES block, so not even the first block can be deciphered.
            case "cut inside a block": File.WriteAllBytes(_file, bytes[..15]); break;
            case "other password": secret = "another-device"; break;
        }

        using var log = PlatformLog.Capture();
        var save = Fresh();
        var result = Persister.LoadFromFile(ref save, _file, secret);

        Assert.Equal(code, result.Code);
        if (description is not null) Assert.Equal(description, result.Description);
        Assert.Equal(0, result.Bytes);
        Assert.True(log.Contains(LogLevel.Info, "Loading from file: " + _file + "(" + result + ")"));
        if (code is PersistCode.DATA_ERR or PersistCode.IO_ERR) Assert.True(log.Contains(LogLevel.Warning, "IO read error: "));
    }

    [Fact]
    public void A_read_gives_back_what_was_written_and_the_deciphered_length()
    {
        var save = Fresh();
        save.local.extId = "ext";
        save.local.player.id = 7;
        save.local.inventory.purchased.Add(new DataItem { protoId = EnumHelper.COIN_ID, amount = 12 });
        save.remote.extId = "remote";
        Assert.True(Persister.SaveToFile(save, _file, Secret).IsOk());

        var read = Fresh();
        var result = Persister.LoadFromFile(ref read, _file, Secret);

        Assert.True(result.IsOk());
        // A read reports the deciphered length. That includes the zero padding, so it equals the
        // file size, unlike the length a write reports.
        Assert.Equal(File.ReadAllBytes(_file).Length, result.Bytes);
        Assert.Equal("ext", read.local.extId);
        Assert.Equal(7u, read.local.player.id);
        Assert.Equal(12u, read.local.inventory.purchased[0].amount);
        Assert.Equal("remote", read.remote.extId);
    }
}
