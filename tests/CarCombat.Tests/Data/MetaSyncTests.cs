/*
 * Pins how Meta.Sync and Meta.SyncSafe turn arrays of fields into records and back, and which
 * MetaIoError each kind of damage gives. Most tests pass hand-written hex through Read or encode a
 * record first, then check the code and the fields. Records are arrays with their fields in fixed
 * order, so the position of a value, not a name, decides which field it fills. The expected codes
 * therefore depend on which element is missing or has the wrong kind.
 */
using vantrel;
using Zentrova.Autogen;
using static CarCombat.Tests.Data.MsgPackBytes;

namespace CarCombat.Tests.Data;

public class MetaSyncTests
{
    private static MetaIoError Read<T>(string hex, ref T record) where T : IMetaStruct => Decode(Hex(hex), ref record);

    /// <summary>
    /// Trace for "9205a178": 92 announces two elements, 05 fills id and a178 fills strid, so
    /// template finds the array used up and gives DATA_MISSING. With no bytes at all, not even the
    /// header can be read, which gives FAIL_READ.
    /// </summary>
    [Theory]
    // ConfLootItem [id, strid, template]
    [InlineData("9305a178a179", MetaIoError.NONE)]
    [InlineData("9405a178a17907", MetaIoError.NONE)] // an extra trailing element is skipped
    [InlineData("9205a178", MetaIoError.DATA_MISSING)]
    [InlineData("9305a17805", MetaIoError.TYPE_DONT_MATCH)]
    [InlineData("9305a178c1", MetaIoError.GENERIC)] // a value form the parser cannot read
    [InlineData("", MetaIoError.FAIL_READ)]
    public void SyncSafeCodes(string hex, MetaIoError expected)
    {
        var rec = new ConfLootItem();
        Assert.Equal(expected, Read(hex, ref rec));
        if (expected == MetaIoError.NONE)
            Assert.Equal((5u, "x", "y"), (rec.id, rec.strid, rec.template));
    }

    [Fact]
    public void AFailedReadKeepsWhatWasReadAndDefaultsTheRest()
    {
        // The bytes 92 09 00 hold levelID 9 and level type 0, which is TUTORIAL. The timer of 30
        // is not in the input, so it shows the default.
        var rec = new ConfLevelData();
        Assert.Equal(MetaIoError.DATA_MISSING, Read("920900", ref rec));
        Assert.Equal(9u, rec.levelID);
        Assert.Equal(EnumLevelType.TUTORIAL, rec.levelType);
        Assert.Equal(30f, rec.levelTimer);
    }

    [Theory]
    [InlineData("9401a0a092a0a0", MetaIoError.NONE)]         // ProtoEntity [id, strid, template, script]: precache left out
    [InlineData("9501a0a092a0a005", MetaIoError.TYPE_DONT_MATCH)] // present with the wrong kind: not skipped
    public void OptionalFieldIsSkippedOnlyWhenMissing(string hex, MetaIoError expected)
    {
        // Whether the optional field is there follows from the announced count: 94 stops after
        // script, while 95 has a fifth element, and its integer 05 is not the list that precache
        // needs.
        var rec = new ProtoEntity();
        Assert.Equal(expected, Read(hex, ref rec));
        if (expected == MetaIoError.NONE)
            Assert.Empty(rec.precache);
    }

    [Fact]
    public void ProtoUnitNeedsItsPrecache()
    {
        var unit = new ProtoUnit();
        var bytes = Encode(unit);
        // The 21 fields appear as 0x15 in the header dc0015 that the replacement below searches
        // for. The header keeps announcing 21 after the cut, so the element behind precache moves
        // into its place and has the wrong kind.
        Assert.Equal(21, unit.getFieldsCount());
        // drop the precache element (an empty array, 0x90) after [id, strid, template, [module, fn]]
        var cut = Hex(ToHex(bytes).Replace("dc758c2388c1dd10df90", "dc758c2388c1dd10df"));
        Assert.Equal(MetaIoError.TYPE_DONT_MATCH, Decode(cut, ref unit));
    }

    [Fact]
    public void AbsentListsAndStringsWriteAsEmpty()
    {
        var rec = new ConfLootSpawn { strid = null!, items = null! };
        // In order: 94 for four fields, id 0, an empty string for the null strid, an empty array
        // for the null items, and 0.
        Assert.Equal("94 00 a0 90 00".Replace(" ", ""), ToHex(Encode(rec)));
        var back = new ConfLootSpawn();
        Assert.Equal(MetaIoError.NONE, Read("9400a09000", ref back));
        Assert.Empty(back.items);
    }

    [Fact]
    public void PolymorphicElementsAreMadeByClassId()
    {
        var shop = new ConfBaseShop { strid = "@s", shopType = EnumShopType.SKIN };
        shop.confItems.Add(new ConfSkinShopItem { price = 10, itemAmount = { amount = 1, protoId = 7 } });
        // The list mixes two classes, and IsType below wants exact ones, so a reader that made the
        // same class for both elements would fail.
        shop.confItems.Add(new ConfBaseShopItem { price = 20 });
        var back = new ConfBaseShop();
        Assert.Equal(MetaIoError.NONE, Decode(Encode(shop), ref back));
        Assert.IsType<ConfSkinShopItem>(back.confItems[0]);
        Assert.IsType<ConfBaseShopItem>(back.confItems[1]);
        Assert.Equal(7u, back.confItems[0].itemAmount.protoId);
    }

    [Theory]
    [InlineData(0x0FFFFFFEu, MetaIoError.TYPE_DONT_MATCH)]                   // unknown to the factory
    [InlineData(ConfLootItem.STATIC_CLASS_ID, MetaIoError.GENERIC)]          // known, but no shop item: a cast failure
    [InlineData(DataSave.STATIC_CLASS_ID, MetaIoError.TYPE_DONT_MATCH)]      // value-type save records are never made by id
    public void PolymorphicElementOfAWrongClass(uint classId, MetaIoError expected)
    {
        // Only its three default fields are borrowed, as a body that follows the class id under
        // test.
        var item = new ConfLootItem();
        var inner = ToHex(Encode(item)); // 93 00 a0 a0: a ConfLootItem's three fields
        // Builds a shop of four fields: id 0, an empty strid, shop type 1 and a list (91) with one
        // element. That element is an array of four (94), the class id and then the three fields;
        // inner[2..] drops the two hex digits of the old header 93.
        var hex = "94 00 a0 01 91 94" + ToHex(Write(w => w.WriteU32(classId))) + inner[2..];
        var shop = new ConfBaseShop();
        Assert.Equal(expected, Read(hex.Replace(" ", ""), ref shop));
    }

    [Fact]
    public void EnumValuesOutsideTheirMembersAreKept()
    {
        var pattern = new ConfLevelsPattern();
        // 91 is the record's single field and 92 its list of two; 07 has no matching member, and
        // ff is the one-byte form of -1.
        Assert.Equal(MetaIoError.NONE, Read("919207ff", ref pattern));
        Assert.Equal(new[] { (EnumLevelType)7, (EnumLevelType)(-1) }, pattern.sequence);

        var buff = new DataBuff();
        Assert.Equal(MetaIoError.NONE, Read("920902", ref buff));
        Assert.Equal((EnumBuffType)9, buff.type);
    }

    [Fact]
    public void HugeAnnouncedListDoesNotAllocateItsCount()
    {
        // ConfLootSpawn whose items array announces 2^31-1 elements but holds one.
        var rec = new ConfLootSpawn();
        // Even at one byte an element, room for the announced count would take 2 GiB, so the 64
        // KiB limit below shows that the list grows only as elements arrive.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(MetaIoError.FAIL_READ, Read("9400a0dd7fffffff01", ref rec));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 64 * 1024);
    }

    [Fact]
    public void ByteArraysReadAtTheirExactLength()
    {
        // No factory is needed, as a byte array holds no element that is made by class id.
        var ctx = MetaSyncContext.NewForRead(null, Reader("a3010203"), MetaSyncContextOpts.NONE);
        // Starts longer than the value on purpose: Sync replaces the array with one of exactly 3
        // bytes, whereas ReadRaw keeps a larger buffer and reports the length separately.
        byte[] field = new byte[10];
        Meta.Sync(ctx, ref field, MetaSyncFieldOpts.NONE);
        Assert.Equal(new byte[] { 1, 2, 3 }, field);
    }

    [Fact]
    public void MaskedRecordsHelpers()
    {
        // The mask -1 has all bits set, yet a record of 0 fields has nothing to count.
        Assert.Equal(0, Meta.GetDirtyFieldsCount(-1, 0));
        long mask = 0;
        // C# takes the shift count of a long modulo 64, so field 64 lands on bit 0 and the mask
        // becomes 1.
        Meta.SetFieldDirty(ref mask, 64);
        Assert.Equal(1L, mask);
        Meta.SetFieldDirty(ref mask, 3);
        Assert.True(Meta.IsFieldDirty(mask, 3));
        // The mask is now 0b1001. Over 64 fields both bits count; over 3 fields only bits 0 to 2
        // are looked at, which leaves one.
        Assert.Equal(2, Meta.GetDirtyFieldsCount(mask, 64));
        Assert.Equal(1, Meta.GetDirtyFieldsCount(mask, 3));

        var ms = new MemoryStream();
        var ctx = MetaSyncContext.NewForWrite(new MsgPackDataWriter(ms), MetaSyncContextOpts.USE_MASK);
        // The mask 0b10 marks only the second field. The header is written as an array of two, nil
        // (c0) and the mask (02), and each GetNextOpts call then moves on one bit: skip for bit 0,
        // write for bit 1.
        var bits = new Meta.BitfieldsContext(ctx, 0b10);
        ctx.writer!.BeginContainer(Meta.MASK_HEADER_FIELDS_COUNT);
        bits.SyncMaskHeader();
        ctx.writer.EndContainer();
        Assert.Equal("92c002", ToHex(ms.ToArray()));
        Assert.Equal(MetaSyncFieldOpts.SKIP_NOT_IN_MASK, bits.GetNextOpts());
        Assert.Equal(MetaSyncFieldOpts.NONE, bits.GetNextOpts());
    }
}
