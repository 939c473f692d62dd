/*
 * Times encoding and decoding of one fixed save with two serializers, and the decoding of a
 * configuration bundle held in memory. Setup builds the save, encodes it both ways and keeps the
 * resulting bytes, streams, reader and writer in fields, so the timed methods do no disk reads.
 * WriteOurs serves both Setup and the write benchmark, and it rewinds the shared output stream
 * before each use. The model classes at the end mirror the save field by field, and the static
 * From methods copy the values across so both serializers handle the same data.
 */
using BenchmarkDotNet.Attributes;
using MessagePack;
using vantrel;
using Zentrova.Autogen;
using Zentrova.Config;

namespace CarCombat.Benchmarks;

/// <summary>
/// Save records through our reader and writer beside MessagePack-CSharp with the same array layout, and
/// decoding every entry of the shipped configuration bundle.
/// </summary>
[MemoryDiagnoser]
public class DataBenchmarks
{
    private DataSave _save;
    private byte[] _saveBytes = Array.Empty<byte>();
    /// <summary>
    /// Shared by each write. Truncating it keeps its capacity, so once the first save has been
    /// written, later ones of the same size need no new buffer.
    /// </summary>
    private readonly MemoryStream _out = new();
    private MsgPackDataWriter _writer = null!;
    private MemoryStream _in = null!;
    private MsgPackDataReader _reader = null!;

    private SaveModel _model = null!;
    private byte[] _modelBytes = Array.Empty<byte>();
    private readonly MessagePackSerializerOptions _mpOptions = MessagePackSerializerOptions.Standard;

    private byte[] _bundle = Array.Empty<byte>();

    /// <summary>
    /// The order matters: WriteOurs needs both _save and _writer, and ToArray takes a copy, so
    /// later writes into _out cannot change the bytes that _in reads.
    /// </summary>
    [GlobalSetup]
    public void Setup()
    {
        _save = WellPlayedSave();
        _writer = new MsgPackDataWriter(_out);
        WriteOurs();
        _saveBytes = _out.ToArray();
        _in = new MemoryStream(_saveBytes, writable: false);
        _reader = new MsgPackDataReader(_in);

        _model = SaveModel.From(_save);
        _modelBytes = MessagePackSerializer.Serialize(_model, _mpOptions);
        _bundle = File.ReadAllBytes(Path.Combine(FindRoot(), "assets/ext_config/configs/packed_bundle"));
    }

    /// <summary>
    /// Returning the encoded length gives BenchmarkDotNet a result to consume, which keeps the work
    /// from being optimised away.
    /// </summary>
    [Benchmark]
    public long WriteSave_Vantrel() => WriteOurs();

    [Benchmark]
    public int WriteSave_MessagePackCSharp() => MessagePackSerializer.Serialize(_model, _mpOptions).Length;

    [Benchmark]
    public uint ReadSave_Vantrel()
    {
        // The reader and its stream live across invocations and the previous read left them past
        // the save, so each read must start by going back to 0.
        _reader.setPos(0);
        var save = new DataSave();
        var err = Meta.SyncSafe(MetaSyncContext.NewForRead(AutogenBundle.Factory, _reader, MetaSyncContextOpts.NONE), ref save, MetaSyncFieldOpts.NONE);
        // A successful read returns 312, the value WellPlayedSave puts in the local game. An error
        // code gives 0, so a failed decode shows up as a different result, not as an exception.
        return err == MetaIoError.NONE ? save.local.progress.completed : 0;
    }

    [Benchmark]
    public uint ReadSave_MessagePackCSharp() => MessagePackSerializer.Deserialize<SaveModel>(_modelBytes, _mpOptions).Local.Progress.Completed;

    [Benchmark]
    public int DecodeEveryBundleEntry()
    {
        // A new store for each invocation means that entries resolved by the previous one are not
        // carried over in it. Building the store and loading the bundle are therefore part of the
        // measured time.
        var store = new Configs(AutogenBundle.Factory, AutogenBundle.TypeOf);
        store.Load(new MemoryStream(_bundle, writable: false));
        for (int i = 0; i < store.Count; i++)
            store.At(i);
        return store.Resolved;
    }

    private long WriteOurs()
    {
        // SetLength(0) also pulls the position back to 0. Without it each save would be appended
        // to the last one, and the returned length would grow with every call.
        _out.SetLength(0);
        _writer.reset(_out);
        // Sync takes its value by ref, so it is given a local and cannot reassign the _save field
        // that later invocations use.
        var save = _save;
        Meta.Sync(MetaSyncContext.NewForWrite(_writer, MetaSyncContextOpts.NONE), ref save, MetaSyncFieldOpts.NONE);
        return _out.Length;
    }

    /// <summary>
    /// Climbs from the folder of the running binaries to the first parent that holds CarCombat.sln,
    /// so the depth of the build output folder does not matter. Passing the top of the drive ends
    /// the loop and throws.
    /// </summary>
    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "CarCombat.sln")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException("Repository root not found");
    }

    /// <summary>
    /// Uses constants and loop counters alone, so each call gives the same values. The local and
    /// remote games are filled alike, which means the encoded save carries the whole content twice.
    /// </summary>
    internal static DataSave WellPlayedSave()
    {
        var save = new DataSave();
        save.reset();
        foreach (var game in new[] { save.local!, save.remote! })
        {
            game.extId = "3f2c9a4e-1b7d-4e2a-9c51-7a0e6d2b8f13";
            game.player = new DataPlayer { id = 1, name = "Player" };
            // Emptied first so that the list holds exactly the 40 items added below, whatever
            // reset left in it.
            game.inventory.purchased.Clear();
            // Item 0 has amount 123456, which needs a five-byte MessagePack integer, while items 1
            // to 39 have amounts 4 to 118, which fit in one byte. The protoId values run from
            // 11696765 to 15781196 in steps of 104729, so they are distinct.
            for (int i = 0; i < 40; i++)
                game.inventory.purchased.Add(new DataItem { amount = (uint)(i == 0 ? 123456 : i * 3 + 1), protoId = (uint)(11696765 + i * 104729) });
            game.inventory.equipped.Add(new DataItem { amount = 1, protoId = 11696765 });
            game.progress.completed = 312;
            game.progress.position = 4;
            // Counts 1 to 36 over and over: 300 entries make eight full rounds and then 1 to 12.
            for (int i = 0; i < 300; i++)
                game.progress.sequence.Add((uint)(i % 36 + 1));
            game.progress.levelReward = new DataLevelReward { itemId = 49554996, progress = 63.5f };
            game.timeRewards.offline.lastEntryTime = "12/27/2025 12:00:00";
            game.timeRewards.daily = new DataDailyReward { nextRewardTime = "12/28/2025 12:00:00", lastEntryTime = "12/27/2025 12:00:00", dayIndex = 5 };
            // Gives three buffs, with enum values 0, 1 and 2 and levels 4, 5 and 6.
            for (int b = 0; b < 3; b++)
                game.buffs.buffs.Add(new DataBuff { type = (EnumBuffType)b, level = (uint)(b + 4) });
        }
        return save;
    }
}

// The same save as arrays of fields in order, for MessagePack-CSharp.
[MessagePackObject]
public sealed class SaveModel
{
    /// <summary>
    /// Each Key number is the value's index in the encoded array. Renumbering or reordering keys
    /// changes the bytes and breaks the match with the field order used by the other side.
    /// </summary>
    [Key(0)] public GameModel Local { get; set; } = new();
    [Key(1)] public GameModel Remote { get; set; } = new();

    /// <summary>
    /// Both games must be set, because GameModel.From reads through them without a null check.
    /// </summary>
    public static SaveModel From(DataSave s) => new() { Local = GameModel.From(s.local!), Remote = GameModel.From(s.remote!) };
}

[MessagePackObject]
public sealed class GameModel
{
    [Key(0)] public string ExtId { get; set; } = "";
    [Key(1)] public PlayerModel Player { get; set; } = new();
    [Key(2)] public InventoryModel Inventory { get; set; } = new();
    [Key(3)] public ProgressModel Progress { get; set; } = new();
    [Key(4)] public TimeRewardsModel TimeRewards { get; set; } = new();
    [Key(5)] public BuffsModel Buffs { get; set; } = new();

    /// <summary>
    /// The item, buff and sequence lists are built anew, so the model shares no list with the save
    /// it came from. The nested objects of g, such as player, levelReward and daily, have to be
    /// present.
    /// </summary>
    public static GameModel From(DataGame g) => new()
    {
        ExtId = g.extId,
        Player = new PlayerModel { Id = g.player.id, Name = g.player.name },
        Inventory = new InventoryModel
        {
            Purchased = g.inventory.purchased.Select(i => new ItemModel { Amount = i.amount, ProtoId = i.protoId }).ToList(),
            Equipped = g.inventory.equipped.Select(i => new ItemModel { Amount = i.amount, ProtoId = i.protoId }).ToList(),
        },
        Progress = new ProgressModel
        {
            Completed = g.progress.completed,
            Position = g.progress.position,
            Sequence = new List<uint>(g.progress.sequence),
            LevelReward = new LevelRewardModel { ItemId = g.progress.levelReward.itemId, Progress = g.progress.levelReward.progress },
        },
        TimeRewards = new TimeRewardsModel
        {
            Offline = new OfflineModel { LastEntryTime = g.timeRewards.offline.lastEntryTime },
            Daily = new DailyModel { NextRewardTime = g.timeRewards.daily.nextRewardTime, LastEntryTime = g.timeRewards.daily.lastEntryTime, DayIndex = g.timeRewards.daily.dayIndex },
        },
        Buffs = new BuffsModel { Buffs = g.buffs.buffs.Select(b => new BuffModel { Type = (int)b.type, Level = b.level }).ToList() },
    };
}

[MessagePackObject] public sealed class PlayerModel { [Key(0)] public uint Id { get; set; } [Key(1)] public string Name { get; set; } = ""; }
[MessagePackObject] public sealed class InventoryModel { [Key(0)] public List<ItemModel> Purchased { get; set; } = new(); [Key(1)] public List<ItemModel> Equipped { get; set; } = new(); }
[MessagePackObject] public sealed class ItemModel { [Key(0)] public uint Amount { get; set; } [Key(1)] public uint ProtoId { get; set; } }
[MessagePackObject] public sealed class ProgressModel { [Key(0)] public uint Completed { get; set; } [Key(1)] public uint Position { get; set; } [Key(2)] public List<uint> Sequence { get; set; } = new(); [Key(3)] public LevelRewardModel LevelReward { get; set; } = new(); }
[MessagePackObject] public sealed class LevelRewardModel { [Key(0)] public uint ItemId { get; set; } [Key(1)] public float Progress { get; set; } }
[MessagePackObject] public sealed class TimeRewardsModel { [Key(0)] public OfflineModel Offline { get; set; } = new(); [Key(1)] public DailyModel Daily { get; set; } = new(); }
[MessagePackObject] public sealed class OfflineModel { [Key(0)] public string LastEntryTime { get; set; } = ""; }
[MessagePackObject] public sealed class DailyModel { [Key(0)] public string NextRewardTime { get; set; } = ""; [Key(1)] public string LastEntryTime { get; set; } = ""; [Key(2)] public uint DayIndex { get; set; } }
[MessagePackObject] public sealed class BuffsModel { [Key(0)] public List<BuffModel> Buffs { get; set; } = new(); }
/// <summary>
/// Type holds the numeric value of the buff's enum, cast in GameModel.From.
/// </summary>
[MessagePackObject] public sealed class BuffModel { [Key(0)] public int Type { get; set; } [Key(1)] public uint Level { get; set; } }
