/*
 * Builds bundles in memory, loads them into a Configs store and pins down lookup, lazy decoding,
 * release, iteration and error texts. Loot and WithLoot make valid records and bundles, Load
 * requires success, and LoadError returns the message of a load that throws. A broken index fails
 * at Load, while a broken payload shows up when its record is fetched, so each has its own theory.
 * The closing tests cover alias hashing, temporary buffers and stream copying.
 */
using System.Buffers.Binary;
using K4os.Compression.LZ4;
using vantrel;
using Zentrova.Autogen;
using Zentrova.Config;
using static CarCombat.Tests.Data.MsgPackBytes;

namespace CarCombat.Tests.Data;

public class ConfigsTests
{
    private static Configs NewStore() => new(AutogenBundle.Factory, AutogenBundle.TypeOf);

    /// <summary>
    /// The id is computed from the alias with Configs.ID, so looking up by alias or by that id
    /// reaches the same record.
    /// </summary>
    private static ConfLootItem Loot(string alias, string template) =>
        new() { id = Configs.ID(alias), strid = alias, template = template };

    /// <summary>
    /// Each index element carries two keys, the record's id and the CRC32 of its alias, and the
    /// loader checks both for duplicates.
    /// </summary>
    private static BundleBuilder WithLoot(params ConfLootItem[] items)
    {
        var b = new BundleBuilder();
        foreach (var item in items)
            b.Entry(ConfEntry.FMT_BIN, item.id, item.strid.ToCrc32(), item.CLASS_ID(), Encode(item));
        return b;
    }

    /// <summary>
    /// The stream is deliberately left undisposed: records are decoded on first access, so the
    /// store still reads from it after this returns.
    /// </summary>
    private static Configs Load(byte[] bundle)
    {
        var store = NewStore();
        Assert.True(store.Load(new MemoryStream(bundle)));
        return store;
    }

    /// <summary>
    /// Assert.Throws accepts only the exact type, so a derived exception escaping from the loader
    /// would fail the test.
    /// </summary>
    private static string LoadError(byte[] bundle) =>
        Assert.Throws<Exception>(() => NewStore().Load(new MemoryStream(bundle))).Message;

    [Fact]
    public void EntryIdRule()
    {
        // Literal numbers are used because ids are stored in bundles: a changed rule would still
        // agree with itself in the other tests, but would no longer find records in bundles
        // already built.
        Assert.Equal(166039439u, Configs.ID("@Items/money"));
        Assert.Equal(49554996u, Configs.ID("@Items/key"));
    }

    [Fact]
    public void ConstructorNeedsBothFunctions()
    {
        // With both arguments null the factory is reported, which fixes the order of the checks.
        Assert.Equal("MetaStruct factory cannot be null!", Assert.Throws<Exception>(() => new Configs(null!, null!)).Message);
        Assert.Equal("class_id2type function cannot be null!", Assert.Throws<Exception>(() => new Configs(AutogenBundle.Factory, null!)).Message);
    }

    [Fact]
    public void DecodesLazilyAndCaches()
    {
        var store = Load(WithLoot(Loot("@Loot/a", "A"), Loot("@Loot/b", "B")).Build());
        Assert.Equal(2, store.Count);
        Assert.Equal(0, store.Resolved);
        var a = store.Get<ConfLootItem>("@Loot/a");
        Assert.Equal("A", a.template);
        Assert.Equal(1, store.Resolved);
        // Fetching by id, by alias or through a base type must return the one cached object, and
        // Resolved stays at 1 because nothing is decoded again.
        Assert.Same(a, store.Get<ConfLootItem>(Configs.ID("@Loot/a")));
        Assert.Same(a, store.Get<ConfBase>("@Loot/a")); // a base type finds a derived record
        Assert.Equal(1, store.Resolved);
        Assert.Equal(ConfEntry.ST_RESOLVED, store.FindEntry("@Loot/a")!.status);
        Assert.Equal(ConfEntry.ST_UNRESOLVED, store.FindEntry("@Loot/b")!.status);
    }

    [Fact]
    public void WrongTypeOrMissingAlias()
    {
        var store = Load(WithLoot(Loot("@Loot/a", "A")).Build());
        // A record of the wrong type and a missing one give the same message, which repeats the
        // key as the caller passed it, alias or number. Find answers null in the same situations.
        Assert.Equal("Invalid config: @Loot/a", Assert.Throws<Exception>(() => store.Get<ConfGameBuffs>("@Loot/a")).Message);
        Assert.Equal("Invalid config: @nope", Assert.Throws<Exception>(() => store.Get<ConfLootItem>("@nope")).Message);
        Assert.Equal("Invalid config: 42", Assert.Throws<Exception>(() => store.Get<ConfLootItem>(42u)).Message);
        Assert.Null(store.Find<ConfGameBuffs>("@Loot/a"));
        Assert.Null(store.Find<ConfLootItem>(42u));
        // The entry holds a ConfLootItem, so asking for ConfBase succeeds when derived types count
        // and fails when the type must match exactly.
        Assert.True(store.EntryExists<ConfBase>(Configs.ID("@Loot/a"), exact_type_matching: false));
        Assert.False(store.EntryExists<ConfBase>(Configs.ID("@Loot/a"), exact_type_matching: true));
        Assert.Equal(typeof(ConfLootItem), store.TypeOf(Configs.ID("@Loot/a")));
        Assert.Equal("Invalid config: @nope", Assert.Throws<Exception>(() => store.ValidID("@nope")).Message);
    }

    [Fact]
    public void ForeachVisitsMatchingTypesInOrder()
    {
        var store = Load(WithLoot(Loot("@Loot/a", "A"), Loot("@Loot/b", "B"), Loot("@Loot/c", "C")).Build());
        var seen = new List<string>();
        store.Foreach<ConfBase>((ConfBase r) => seen.Add(r.strid));
        Assert.Equal(new[] { "@Loot/a", "@Loot/b", "@Loot/c" }, seen);
        seen.Clear();
        // Returning false ends the iteration after the current record, so "B" is still seen and
        // "C" is not.
        store.Foreach<ConfLootItem>(r => { seen.Add(r.template); return r.template != "B"; });
        Assert.Equal(new[] { "A", "B" }, seen);
        store.Foreach<ConfGameLevels>((ConfGameLevels _) => Assert.Fail("no levels"));
    }

    [Fact]
    public void ReleaseForgetsTheRecord()
    {
        var store = Load(WithLoot(Loot("@Loot/a", "A")).Build());
        uint id = Configs.ID("@Loot/a");
        var a = store.Get<ConfLootItem>(id);
        // Release has two stages: marking changes the entry's status, and the purge drops the
        // decoded object. The next Get then decodes the payload afresh, which is why a different
        // instance is expected.
        store.MarkReleased(id, a);
        Assert.Equal(ConfEntry.ST_MARK_RELEASED, store.FindEntry(id)!.status);
        store.PurgeMarkedToRelease();
        Assert.Equal(0, store.Resolved);
        Assert.NotSame(a, store.Get<ConfLootItem>(id));
    }

    /// <summary>
    /// Pairs each exact message with a bundle broken in the way it describes. The raw cases end
    /// early or hold a wrong kind of value at the element the message names, which also pins the
    /// order of reading: format, id, strid, class id, offset.
    /// </summary>
    public static IEnumerable<object[]> BadIndexes()
    {
        var item = Loot("@Loot/a", "A");
        var payload = Encode(item);
        uint key = item.strid.ToCrc32();
        object[] Case(string message, BundleBuilder b) => new object[] { message, b.Build() };
        yield return Case("Unknown format: 4", new BundleBuilder().Entry(4, item.id, key, item.CLASS_ID(), payload));
        yield return Case("0 id", new BundleBuilder().Entry(0, 0, key, item.CLASS_ID(), payload));
        yield return Case("0 size for " + item.id, new BundleBuilder().Entry(0, item.id, key, item.CLASS_ID(), payload, size: 0));
        yield return Case("bad size", new BundleBuilder().Entry(0, item.id, key, item.CLASS_ID(), payload, size: -3));
        // The last number tells which key clashed. Here both id and alias key repeat and 1 is
        // reported, so the id is checked first; in the next case the id 99 is new and only the
        // alias key repeats, giving 2.
        yield return Case("Duplicate id: " + item.id + "(" + key + ") 1",
            new BundleBuilder().Entry(0, item.id, key, item.CLASS_ID(), payload).Entry(0, item.id, key, item.CLASS_ID(), payload));
        yield return Case("Duplicate id: 99(" + key + ") 2",
            new BundleBuilder().Entry(0, item.id, key, item.CLASS_ID(), payload).Entry(0, 99, key, item.CLASS_ID(), payload));
        yield return Case("bad format", new BundleBuilder().RawEntry(w => w.WriteString("x"), 1));
        yield return Case("bad id", new BundleBuilder().RawEntry(w => w.WriteU32(0), 1));
        yield return Case("bad strid", new BundleBuilder().RawEntry(w => { w.WriteU32(0); w.WriteU32(1); }, 2));
        yield return Case("bad classid", new BundleBuilder().RawEntry(w => { w.WriteU32(0); w.WriteU32(1); w.WriteU32(2); w.WriteNil(); }, 4));
        yield return Case("bad offset", new BundleBuilder().RawEntry(w => { w.WriteU32(0); w.WriteU32(1); w.WriteU32(2); w.WriteU32(3); }, 4));
        yield return Case("bad array", new BundleBuilder().RawEntry(w => w.WriteI32(5), -1));
        // This 2 goes into the bundle header, whose message has no number, unlike that for an
        // entry's format.
        yield return Case("Unknown format", new BundleBuilder { Format = 2 });
    }

    [Theory]
    [MemberData(nameof(BadIndexes))]
    public void MalformedIndexFailsWithItsMessage(string message, byte[] bundle)
    {
        Assert.Equal(message, LoadError(bundle));

        // The same bundle is loaded again without strict checking, where the fault must come back
        // as false instead of an exception.
        var lenient = NewStore();
        lenient.strict_loading_verification = false;
        Assert.False(lenient.Load(new MemoryStream(bundle)));
    }

    [Fact]
    public void HeaderCutShort()
    {
        // Three bytes cannot fill the nine-byte header.
        Assert.StartsWith("Header read error: ", LoadError(new byte[] { 1, 0, 0 }));
    }

    [Fact]
    public void TwoEntriesWithoutAliasLoadAndExtraIndexElementsAreIgnored()
    {
        // An alias key of 0 means no alias, so two of them are not duplicates. The three extra
        // values sit in the first entry, so reading the second one correctly proves they were
        // skipped. Lookup goes by the index id, 12, not by the id inside the record.
        var item = Loot("@Loot/a", "A");
        var store = Load(new BundleBuilder()
            .Entry(0, 11, 0, item.CLASS_ID(), Encode(item), extra: 3)
            .Entry(0, 12, 0, item.CLASS_ID(), Encode(item)).Build());
        Assert.Equal(2, store.Count);
        Assert.Equal("A", store.Get<ConfLootItem>(12u).template);
    }

    public static IEnumerable<object[]> BadPayloads()
    {
        var item = Loot("@Loot/a", "A");
        var good = Encode(item);
        // The size defaults to the true payload length, so only a case that passes its own size
        // makes the index disagree with the data.
        object[] Case(uint format, byte[] payload, int? size = null) => new object[] { format, payload, size ?? payload.Length };
        yield return Case(ConfEntry.FMT_BIN, good[..^1]);                     // a field cut short
        yield return Case(ConfEntry.FMT_BIN, Hex("9205a178"));                // a missing field
        yield return Case(ConfEntry.FMT_BIN, good, good.Length + 50);         // payload beyond the bundle
        yield return Case(ConfEntry.FMT_LZ4, new byte[] { 1, 0, 0 });          // shorter than its length prefix
        yield return Case(ConfEntry.FMT_LZ4, Lz4(good, announced: 2));        // decodes beyond its announced length
        yield return Case(ConfEntry.FMT_FILE_REF, "../../etc/passwd"u8.ToArray()); // leaves the content root
        yield return Case(ConfEntry.FMT_FILE_REF, "/etc/passwd"u8.ToArray());
    }

    [Theory]
    [MemberData(nameof(BadPayloads))]
    public void UnreadableRecordFailsWithReadError(uint format, byte[] payload, int size)
    {
        var item = Loot("@Loot/a", "A");
        // The index is valid, so loading succeeds and the failure belongs to the first Get.
        var store = Load(new BundleBuilder().Entry(format, item.id, item.strid.ToCrc32(), item.CLASS_ID(), payload, size).Build());
        var e = Assert.Throws<Exception>(() => store.Get<ConfLootItem>("@Loot/a"));
        Assert.Equal("Config(" + item.id + ") read error", e.Message);

        // The flag is also consulted on access, so it can be turned off after loading. A failed
        // entry is tried again: the second lookup returns null and logs one error, which names the
        // kind of failure that the exception's message leaves out.
        store.strict_loading_verification = false;
        using var log = Engine.Platform.PlatformLog.Capture();
        Assert.Null(store.Find<ConfLootItem>("@Loot/a"));
        var line = Assert.Single(log.At(Engine.Platform.LogLevel.Error)).Message;
        Assert.Matches(@"Config\(" + item.id + @"\) read error \((FAIL_READ|DATA_MISSING|TYPE_DONT_MATCH|GENERIC|\w+Exception)\): ", line);
    }

    [Fact]
    public void ExtraTrailingElementDecodes()
    {
        var item = Loot("@Loot/a", "A");
        // The first encoded byte, two hex digits, is swapped for one that announces an extra
        // element, and 07 is added as that element. Decoding must ignore it.
        var payload = Hex("94" + ToHex(Encode(item))[2..] + "07");
        var store = Load(new BundleBuilder().Entry(0, item.id, item.strid.ToCrc32(), item.CLASS_ID(), payload).Build());
        Assert.Equal("A", store.Get<ConfLootItem>(item.id).template);
    }

    /// <summary>
    /// Lays out a four-byte little-endian length followed by the LZ4 block, trimmed to the bytes
    /// really used. The announced length is separate from the data so that callers can state a
    /// wrong one.
    /// </summary>
    private static byte[] Lz4(byte[] data, uint announced)
    {
        var target = new byte[4 + LZ4Codec.MaximumOutputSize(data.Length)];
        int n = LZ4Codec.Encode(data, target.AsSpan(4));
        BinaryPrimitives.WriteUInt32LittleEndian(target, announced);
        return target[..(n + 4)];
    }

    [Fact]
    public void Lz4EntriesDecode()
    {
        var item = Loot("@Loot/a", new string('z', 3000));
        var bytes = Encode(item);
        var store = Load(new BundleBuilder()
            .Entry(ConfEntry.FMT_LZ4, item.id, item.strid.ToCrc32(), item.CLASS_ID(), Lz4(bytes, (uint)bytes.Length))
            .Entry(ConfEntry.FMT_LZ4, 77, 0, item.CLASS_ID(), Lz4(bytes, (uint)bytes.Length + 100)).Build());
        Assert.Equal(item.template, store.Get<ConfLootItem>(item.id).template);
        Assert.Equal(item.template, store.Get<ConfLootItem>(77u).template); // announced longer: only the decoded bytes
        // Both LZ4 records have been fetched by now, so the counter stands at one per decoded
        // entry.
        Assert.Equal(2, store.stats_lz4);
    }

    [Fact]
    public void Lz4RefLoadsButFailsOnAccess()
    {
        var item = Loot("@Loot/a", "A");
        // This format passes the index check, unlike format 4, which Load refuses; it fails on
        // access with its own message instead of the general read error.
        var store = Load(new BundleBuilder().Entry(ConfEntry.FMT_LZ4_REF, item.id, 0, item.CLASS_ID(), Encode(item)).Build());
        Assert.Equal("Unknown entry format: 3", Assert.Throws<Exception>(() => store.Get<ConfLootItem>(item.id)).Message);
    }

    [Fact]
    public void FileReferenceInsideTheContentRoot()
    {
        var root = Directory.CreateTempSubdirectory("configs").FullName;
        // ContentRoot is static, so the old value is put back even when an assertion fails. The
        // assembly runs without parallel tests, which keeps others from seeing the temporary root
        // meanwhile.
        var saved = Configs.ContentRoot;
        try
        {
            Configs.ContentRoot = root;
            var item = Loot("@Loot/a", "FromFile");
            Directory.CreateDirectory(Path.Combine(root, "records"));
            File.WriteAllBytes(Path.Combine(root, "records", "a.bin"), Encode(item));
            // For a file reference the payload is the UTF-8 path relative to the content root, and
            // the record's bytes come from that file.
            var store = Load(new BundleBuilder().Entry(ConfEntry.FMT_FILE_REF, item.id, 0, item.CLASS_ID(), "records/a.bin"u8.ToArray()).Build());
            Assert.Equal("FromFile", store.Get<ConfLootItem>(item.id).template);
        }
        finally
        {
            Configs.ContentRoot = saved;
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void LoadingTheSameStreamTwiceKeepsItOpen()
    {
        var ms = new MemoryStream(WithLoot(Loot("@Loot/a", "A")).Build());
        var store = NewStore();
        store.Load(ms);
        store.Clear();
        Assert.False(ms.CanRead); // the store owns its source

        ms = new MemoryStream(WithLoot(Loot("@Loot/a", "A")).Build());
        store = NewStore();
        store.Load(ms);
        // The entries are already present, so the second load fails on the first id. It must not
        // close the stream on the way out, because the record has not been decoded yet and the Get
        // below still reads from it.
        Assert.StartsWith("Duplicate id: ", Assert.Throws<Exception>(() => store.Load(ms)).Message);
        Assert.True(ms.CanRead);
        Assert.Equal("A", store.Get<ConfLootItem>("@Loot/a").template);
    }

    [Fact]
    public void AliasKeysAndTempBuffers()
    {
        // A character outside ASCII hashes like a question mark, so aliases that differ only in
        // such characters would share a key.
        Assert.Equal("é".ToCrc32(), "?".ToCrc32());
        Assert.Throws<ArgumentException>(() => new string('a', 257).ToCrc32());
        var big = TempBuffer.Get(10_000);
        // The buffer may be longer than requested, so a caller has to keep its own count of the
        // bytes in use.
        Assert.True(big.Length >= 10_000);
        Assert.True(TempBuffer.stats_max_buf >= 10_000);
    }

    [Theory]
    [InlineData("exposed buffer")]
    [InlineData("hidden buffer")]
    [InlineData("unseekable source")]
    public void CopyToExtOverwritesInPlaceAndKeepsTheRest(string kind)
    {
        var initial = "0123456789"u8.ToArray();
        // A MemoryStream built on an array this way neither exposes its buffer nor grows, so the
        // copy cannot rely on direct access to it. The three bytes fit within its ten.
        MemoryStream dst = kind == "hidden buffer" ? new MemoryStream(initial, writable: true) : new MemoryStream();
        if (kind != "hidden buffer")
            dst.Write(initial);
        dst.Position = 2;
        Stream src = kind == "unseekable source" ? new NonSeekableStream("abc"u8.ToArray()) : new MemoryStream("abc"u8.ToArray());

        Assert.Equal(3, src.CopyToExt(dst));
        // Writing starts at position 2 and replaces three bytes, so the tail "56789" survives and
        // the position ends at 2 + 3 = 5.
        Assert.Equal("01abc56789"u8.ToArray(), dst.ToArray());
        Assert.Equal(5, dst.Position);
    }
}
