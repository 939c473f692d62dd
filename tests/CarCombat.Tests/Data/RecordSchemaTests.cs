/*
 * Holds every generated record type to one literal table, Schema, which maps a type name to its
 * field names in wire order. One fact compares the table's keys with the types found by
 * reflection. A theory then takes each key, fills the record with marker values, and checks its
 * id, its field counts, the position of each written element and the round trip. SetMarker and
 * AssertElement are two halves of one convention, so a change to the marker values must be made in
 * both. A last theory checks selected default values before and after reset.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using vantrel;
using Zentrova.Autogen;

namespace CarCombat.Tests.Data;

/// <summary>Every record class against the schema: class id, field count, wire order, defaults and round trip.</summary>
public class RecordSchemaTests
{
    // Fields in wire order, inherited first.
    private static readonly Dictionary<string, string> Schema = new()
    {
        ["ConfBase"] = "id strid",
        ["ConfGameLevels"] = "id strid original originalPattern customPatterns levels",
        ["ConfLevelsPattern"] = "sequence",
        ["ConfLevelData"] = "levelID levelType levelTimer levelFog levelSkybox",
        ["ConfGameBuffs"] = "id strid buffs",
        ["ConfBuff"] = "buffType progression view",
        ["ConfBuffProgression"] = "id strid levels",
        ["ConfBuffLevel"] = "price value",
        ["ConfBuffPresenter"] = "title icon",
        ["ConfLootSpawn"] = "id strid items count",
        ["ConfLootItem"] = "id strid template",
        ["ConfOpponents"] = "id strid opponents",
        ["ConfOpponent"] = "name flag",
        ["ConfInventoryItem"] = "id strid itemType slotType",
        ["ConfConsumable"] = "id strid itemType slotType type",
        ["ConfSkin"] = "id strid itemType slotType path",
        ["ConfCarSkin"] = "id strid itemType slotType path stats",
        ["ConfCarStats"] = "mass drag angularDrag maxSpeed movementTime health maxAddAngleToDealCollisionForce maxTorqueForce clashReceiveMult clashDealMult damagePerVelocity minDamage maxDamage damageMaxAngle",
        ["ConfItemAmount"] = "amount protoId",
        ["ConfShopOffer"] = "price itemAmount",
        ["ConfBaseShopItem"] = "price itemAmount previewPath openPreviewIcon hidedPreviewIcon grade",
        ["ConfSkinShopItem"] = "price itemAmount previewPath openPreviewIcon hidedPreviewIcon grade",
        ["ConfBaseShop"] = "id strid shopType confItems",
        ["ConfBaseMarket"] = "id strid needPurchaseConfirmation sections",
        ["ConfBaseMarketSection"] = "previewPath shopProto",
        ["ConfLevelItemRewards"] = "id strid items minProgressPerLevel maxProgressPerLevel",
        ["ConfLevelRewardItem"] = "openPreviewIcon hidedPreviewIcon item itemType",
        ["ConfOfflineReward"] = "id strid bonusPerHour item",
        ["ConfDailyReward"] = "id strid days",
        ["ConfDailyRewardDay"] = "items",
        ["ConfDailyRewardItemsCollection"] = "uniqueItems reserveItem",
        ["ConfRewardItem"] = "iconPath canMultiplie item",
        ["ConfQTX"] = "module fn",
        ["ConfState"] = "name script",
        ["ConfVec3"] = "x y z",
        ["ConfColor"] = "r g b",
        ["ConfAbility"] = "id strid name ui_slot stamina_cost cooldown attack_radius blocks_input can_toggle script cond",
        ["ConfChip"] = "id strid type model view",
        ["ConfChipModel"] = "",
        ["ConfChipView"] = "icon_default icon_active",
        ["ProtoEntity"] = "id strid template script precache",
        ["ProtoUnit"] = "id strid template script precache hp_bar_template hp mass stamina stamina_restore_per_sec stamina_per_move_sec radius height attack_radius move_speed rotation_speed reward abilities abilities_priority states sight_radius",
        ["ProtoItem"] = "id strid name template icon",
        ["ItemAmount"] = "proto_id amount",
        ["DataGame"] = "extId player inventory progress timeRewards buffs",
        ["DataSave"] = "local remote",
        ["DataPlayer"] = "id name",
        ["DataInventory"] = "purchased equipped",
        ["DataItem"] = "amount protoId",
        ["DataProgress"] = "completed position sequence levelReward",
        ["DataLevelReward"] = "itemId progress",
        ["DataTimeRewards"] = "offline daily",
        ["DataOfflineReward"] = "lastEntryTime",
        ["DataDailyReward"] = "nextRewardTime lastEntryTime dayIndex",
        ["DataBuffs"] = "buffs",
        ["DataBuff"] = "type level",
        ["DataVec2"] = "x y",
        ["DataVec3"] = "x y z",
    };

    /// <summary>
    /// Each key becomes one theory case, so a new row in Schema is tested without further changes
    /// here.
    /// </summary>
    public static IEnumerable<object[]> Classes() => Schema.Keys.Select(k => new object[] { k });

    /// <summary>
    /// GetType returns null for an unknown name and the exclamation mark only quiets the compiler,
    /// so a misspelt key surfaces as a null failure in the caller.
    /// </summary>
    private static Type TypeOf(string name) => typeof(ConfBase).Assembly.GetType("Zentrova.Autogen." + name)!;

    [Fact]
    public void SchemaCoversEveryGeneratedRecord()
    {
        // Both lists are sorted the same way, so declaration order does not matter. A record
        // without a row fails here, and so does a row without a record.
        var generated = typeof(ConfBase).Assembly.GetTypes()
            .Where(t => t.Namespace == "Zentrova.Autogen" && typeof(IMetaStruct).IsAssignableFrom(t))
            .Select(t => t.Name).OrderBy(n => n).ToList();
        Assert.Equal(Schema.Keys.OrderBy(n => n).ToList(), generated);
        // Of the 58 rows, 45 must resolve by id. The other 13 are value types, for which the
        // theory below expects id2type to return null.
        Assert.Equal(45, generated.Count(n => AutogenBundle.id2type(ClassId(n)) != null));
    }

    /// <summary>
    /// Derives the id from the type name alone: the CRC-32 of its ASCII bytes with the top four
    /// bits cleared. A CRC of 0xCBF43926 would become 0x0BF43926. Renaming a record therefore
    /// changes its id.
    /// </summary>
    private static uint ClassId(string name)
    {
        var bytes = Encoding.ASCII.GetBytes(name);
        return Crc32.Compute(bytes, bytes.Length) & 0x0FFFFFFF;
    }

    [Theory]
    [MemberData(nameof(Classes))]
    public void RecordFollowsTheSchema(string name)
    {
        var type = TypeOf(name);
        var fields = Schema[name].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // The cast boxes a struct record, so the reflection writes in SetMarker and the later
        // encoding act on the same box and not on separate copies.
        var record = (IMetaStruct)Activator.CreateInstance(type)!;
        record.reset();

        uint id = ClassId(name);
        // The instance method and the static field must both agree with the id computed from the
        // name.
        Assert.Equal(id, record.CLASS_ID());
        Assert.Equal(id, (uint)type.GetField("STATIC_CLASS_ID")!.GetValue(null)!);
        Assert.Equal(fields.Length, record.getFieldsCount());
        // Equal counts mean that no field is left out when a record is written.
        Assert.Equal(fields.Length, record.getWritableFieldsCount());

        // The factory knows exactly the classes, and agrees with id2type.
        var made = AutogenBundle.createById(id);
        // Value types have no entry in the factory, so null is the expected answer for them, here
        // and from id2type.
        Assert.Equal(type.IsClass ? type : null, made?.GetType());
        Assert.Equal(type.IsClass ? type : null, AutogenBundle.id2type(id));

        // Give every scalar field a distinct value; the written array must hold them in schema order.
        for (int i = 0; i < fields.Length; i++)
            SetMarker(record, type.GetField(fields[i])!, i);
        var bytes = MsgPackBytes.Encode(record);
        // Parsing into a plain list exposes element positions. A round trip alone would miss two
        // fields swapped in both the writer and the reader.
        var elements = Assert.IsType<List<object?>>(MiniMsgPack.Parse(bytes));
        Assert.Equal(fields.Length, elements.Count);
        for (int i = 0; i < fields.Length; i++)
            AssertElement(type.GetField(fields[i])!, i, elements[i]);

        var back = (IMetaStruct)Activator.CreateInstance(type)!;
        back.reset();
        // Comparing the bytes of a second encoding covers nested records and lists without needing
        // an equality method on each type.
        Assert.Equal(MetaIoError.NONE, MsgPackBytes.Decode(bytes, ref back));
        Assert.Equal(bytes, MsgPackBytes.Encode(back));
    }

    /// <summary>
    /// Derives the marker from the field's index: at index 2 an integer or enum gets 3, a float 2.5
    /// and a string "f2". Starting at one keeps integers off their zero value, while every bool
    /// gets true. Enum.ToObject accepts numbers that have no named member. Lists and nested records
    /// yield null here and stay as reset left them.
    /// </summary>
    private static void SetMarker(object record, FieldInfo f, int i)
    {
        var t = f.FieldType;
        object? v = t == typeof(uint) ? (uint)(i + 1) : t == typeof(int) ? i + 1 : t == typeof(long) ? (long)(i + 1)
            : t == typeof(float) ? i + 0.5f : t == typeof(bool) ? true : t == typeof(string) ? "f" + i
            : t.IsEnum ? Enum.ToObject(t, i + 1) : null;
        if (v != null)
            f.SetValue(record, v);
    }

    /// <summary>
    /// Expects what SetMarker wrote, in the parser's types: integers and enums come back as long,
    /// floats as double. Halves are exact in both float widths, so no tolerance is needed. A scalar
    /// type missing from these branches would be taken for a nested record.
    /// </summary>
    private static void AssertElement(FieldInfo f, int i, object? element)
    {
        var t = f.FieldType;
        if (t == typeof(uint) || t == typeof(int) || t == typeof(long) || t.IsEnum)
            Assert.Equal((long)(i + 1), element);
        else if (t == typeof(float))
            Assert.Equal(i + 0.5, element);
        else if (t == typeof(bool))
            Assert.Equal(true, element);
        else if (t == typeof(string))
            Assert.Equal("f" + i, element);
        else if (typeof(IList).IsAssignableFrom(t))
            Assert.Empty(Assert.IsType<List<object?>>(element));
        else
        {
            // A nested record is an array in place; a polymorphic one leads with its class id.
            var nested = Assert.IsType<List<object?>>(element);
            // A fresh instance of the declared type supplies the expected element count, so nested
            // layouts need no second table.
            var inner = (IMetaStruct)Activator.CreateInstance(t)!;
            // Only this field carries a leading class id. Its default value is a ConfBaseShopItem
            // with six fields, so seven elements are expected.
            bool polymorphic = (f.DeclaringType, f.Name) == (typeof(ConfLevelRewardItem), "item");
            Assert.Equal(inner.getFieldsCount() + (polymorphic ? 1 : 0), nested.Count);
            if (polymorphic)
                Assert.Equal((long)ConfBaseShopItem.STATIC_CLASS_ID, nested[0]);
        }
    }

    [Theory]
    [InlineData("ConfLevelData", "levelType", "COMMON")]
    [InlineData("ConfLevelData", "levelTimer", "30")]
    [InlineData("ConfLevelData", "levelFog", "#8EC5FD")]
    [InlineData("ConfLevelData", "levelSkybox", "Skybox/CitySkybox")]
    [InlineData("ConfBuffPresenter", "title", "buff")]
    [InlineData("ConfCarStats", "mass", "0")]
    [InlineData("ConfCarStats", "angularDrag", "0.1")]
    [InlineData("ConfCarStats", "health", "450")]
    [InlineData("ConfCarStats", "maxAddAngleToDealCollisionForce", "-75")]
    [InlineData("ConfCarStats", "maxTorqueForce", "360")]
    [InlineData("ConfCarStats", "damagePerVelocity", "3")]
    [InlineData("ConfCarStats", "minDamage", "20")]
    [InlineData("ConfCarStats", "maxDamage", "60")]
    [InlineData("ConfCarStats", "damageMaxAngle", "90")]
    [InlineData("ConfChipView", "icon_default", "Missing Sprite")]
    [InlineData("ConfChipView", "icon_active", "Missing Sprite")]
    [InlineData("ProtoUnit", "radius", "0.5")]
    [InlineData("ProtoUnit", "height", "2")]
    [InlineData("ProtoUnit", "sight_radius", "10")]
    [InlineData("ConfBase", "strid", "")]
    public void NewRecordsHoldTheirDefaults(string name, string field, string expected)
    {
        // There is no reset before the first read, so this checks what construction alone gives.
        var record = (IMetaStruct)Activator.CreateInstance(TypeOf(name))!;
        // Values are compared as invariant text, which lets one string parameter serve strings,
        // floats and enums. The rows must stay within those three kinds, because the last arm of
        // the switch below passes the value's type to Enum.ToObject, which throws for a type that
        // is not an enum.
        var value = TypeOf(name).GetField(field)!.GetValue(record);
        Assert.Equal(expected, Convert.ToString(value, CultureInfo.InvariantCulture));

        // reset brings a changed field back to its default
        object changed = value switch { string => "changed", float => 7f, _ => Enum.ToObject(value!.GetType(), 3) };
        TypeOf(name).GetField(field)!.SetValue(record, changed);
        // The field now holds a changed value, so a reset that skipped it would fail the next
        // comparison.
        record.reset();
        Assert.Equal(expected, Convert.ToString(TypeOf(name).GetField(field)!.GetValue(record), CultureInfo.InvariantCulture));
    }
}
