/*
 * Measures the cost of saving and loading the game state, both whole and step by step. Setup grows
 * one rich save and derives everything else from it in order: encoded bytes, key, ciphertext, and
 * a saved file in a temporary directory named after the process. The benchmarks then read these
 * shared fields, so each step can be timed without the steps before it. Cleanup releases the
 * cipher and removes the directory.
 */
using System.Security.Cryptography;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine.Platform;
using vantrel;
using Zentrova.Autogen;

namespace CarCombat.Benchmarks;

/// <summary>
/// One save and one load of a well-played game's state, and the save split into its steps: key derivation,
/// record encoding, encryption with a derived key, and the durable file replacement.
/// </summary>
[MemoryDiagnoser]
public class PlayerBenchmarks
{
    const string Password = "fedcba9876543210fedcba9876543210";

    DataSave _save;
    byte[] _plain = Array.Empty<byte>();
    byte[] _cipher = Array.Empty<byte>();
    byte[] _key = Array.Empty<byte>();
    string _dir = "";
    string _file = "";
    Aes _aes = null!;
    readonly Inventory _inventory = new();
    DataGame _hugeInventory = null!;

    [GlobalSetup]
    public void Setup()
    {
        PlatformLog.Sink = static (_, _) => { };
        // The order matters from here on: Encode reads _save, and Encrypt needs both _plain and an
        // _aes that already holds the key.
        _save = WellPlayed();
        _plain = Encode();
        _key = DeriveKey();
        _aes = Aes.Create();
        _aes.Key = _key;
        _cipher = Encrypt();
        _dir = Path.Combine(Path.GetTempPath(), "carcombat-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(_dir);
        _file = Path.Combine(_dir, "game.dat");
        // Load needs a file to read even when no save benchmark has run before it.
        Persister.SaveToFile(_save, _file, Password);
        global::Save.Inventory.UseItems(new Zentrova.Config.Configs(AutogenBundle.Factory, AutogenBundle.TypeOf));
        _hugeInventory = new DataGame();
        // The ids run from 1,000,000 to 1,099,999, so no two entries share an id.
        for (uint i = 0; i < 100_000; i++) _hugeInventory.inventory.purchased.Add(new DataItem { protoId = 1_000_000 + i, amount = 1 });
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _aes.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Benchmark]
    public PersistError Save() => Persister.SaveToFile(_save, _file, Password);

    [Benchmark]
    public PersistError Load()
    {
        // A new object for each call keeps one load from building on the last; making and
        // resetting it is part of the measured time.
        var save = new DataSave();
        save.reset();
        return Persister.LoadFromFile(ref save, _file, Password);
    }

    /// <summary>A hand-grown save of 100,000 distinct items loads into the inventory in linear time.</summary>
    [Benchmark]
    public int LoadHugeInventory()
    {
        _inventory.Load(_hugeInventory);
        return _inventory.Purchased.Count;
    }

    /// <summary>
    /// SHA-1 gives 20 bytes per PBKDF2 block, so a 16-byte key needs one block, which is 1000
    /// iterations.
    /// </summary>
    [Benchmark]
    public byte[] DeriveKey() =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(Password), Encoding.UTF8.GetBytes(AES.SaltKey), 1000, HashAlgorithmName.SHA1, 16);

    [Benchmark]
    public byte[] Encode()
    {
        var ms = new MemoryStream();
        var writer = new MsgPackDataWriter(ms);
        var save = _save;
        Meta.SyncSafe(MetaSyncContext.NewForWrite(writer, MetaSyncContextOpts.NONE), ref save, MetaSyncFieldOpts.NONE);
        // Flushed before ToArray, so that bytes the writer may still hold reach the stream.
        writer.Flush();
        return ms.ToArray();
    }

    /// <summary>
    /// Zero padding fills the last 16-byte block: 33 bytes become 48, while 32 stay 32.
    /// </summary>
    [Benchmark]
    public byte[] Encrypt() => _aes.EncryptCbc(_plain, Encoding.UTF8.GetBytes(AES.VIKey), PaddingMode.Zeros);

    [Benchmark]
    public void ReplaceFile()
    {
        var ops = FileOps.Real;
        var tmp = _file + ".~bench";
        // The inner block closes the stream before the move, since an open file cannot be renamed
        // on every platform.
        using (var stream = ops.Create(tmp))
        {
            ops.Write(stream, _cipher);
            ops.Flush(stream);
        }
        ops.Move(tmp, _file);
    }

    /// <summary>300 levels in, a pattern list, 40 owned items with 3 worn, every buff bought.</summary>
    static DataSave WellPlayed()
    {
        var save = new DataSave();
        save.reset();
        var game = save.local!;
        game.extId = "";
        game.progress.completed = 300;
        game.progress.position = 3;
        for (uint i = 0; i < 7; i++) game.progress.sequence.Add(10 + i);
        game.progress.levelReward.itemId = 123456;
        game.progress.levelReward.progress = 60f;
        game.inventory.purchased.Add(new DataItem { protoId = EnumHelper.COIN_ID, amount = 48_250 });
        game.inventory.purchased.Add(new DataItem { protoId = EnumHelper.KEY_ID, amount = 7 });
        // These 38 and the two entries above make 40; the three worn items below reuse the first
        // three ids.
        for (uint i = 0; i < 38; i++) game.inventory.purchased.Add(new DataItem { protoId = 100_000 + i, amount = 1 });
        for (uint i = 0; i < 3; i++) game.inventory.equipped.Add(new DataItem { protoId = 100_000 + i, amount = 1 });
        foreach (var type in new[] { EnumBuffType.BUFF_SPEED, EnumBuffType.BUFF_KNOCKBACK, EnumBuffType.BUFF_MONEY })
            game.buffs.buffs.Add(new DataBuff { type = type, level = 9 });
        game.timeRewards.daily.dayIndex = 4;
        game.timeRewards.daily.lastEntryTime = "2026-12-27T10:00:00Z";
        game.timeRewards.offline.lastEntryTime = "2026-12-27T10:00:00Z";
        // Cloned last, so that the remote copy carries all the values set above.
        save.remote = (DataGame)game.clone();
        return save;
    }
}
