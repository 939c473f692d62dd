/*
 * Rejects a set of records by throwing ContentException at the first broken rule, and changes
 * nothing in them. Run first builds the id table through UniqueKeys, then tests the required
 * aliases, then goes through the records one by one. For each record it checks the references in
 * all nested nodes before the rules of that record's class. The later steps look ids up in the
 * table without testing again, so this order matters.
 */
using System.Globalization;
using Zentrova.Autogen;
using Zentrova.Config;

namespace ConfigPacker;

/// <summary>Checks that the sources make a bundle the game can run on: aliases, references and design rules.</summary>
public static class ContentChecks
{
    /// <summary>The aliases the game reads by name, with the class each must have.</summary>
    public static readonly (string Alias, Type Type)[] RequiredAliases =
    {
        ("@game_levels", typeof(ConfGameLevels)),
        ("@game_buffs", typeof(ConfGameBuffs)),
        ("@opponents", typeof(ConfOpponents)),
        ("@market/market", typeof(ConfBaseMarket)),
        ("@LevelReward/level_reward", typeof(ConfLevelItemRewards)),
        ("@time_rewards/daily_reward", typeof(ConfDailyReward)),
        ("@time_rewards/offline_reward", typeof(ConfOfflineReward)),
        ("@Items/money", typeof(ConfConsumable)),
        ("@Items/key", typeof(ConfConsumable)),
    };

    /// <summary>
    /// Order matters here: CheckConsumable and CheckShop index the table directly and would fail
    /// with a plain lookup or cast exception, without naming the source, if the earlier checks had
    /// not passed.
    /// </summary>
    public static void Run(IReadOnlyList<SourceRecord> records)
    {
        var byId = UniqueKeys(records);
        foreach (var (alias, type) in RequiredAliases)
        {
            // The class must match exactly; a record of a derived class is refused here, unlike in
            // Expect.
            if (!byId.TryGetValue(Configs.ID(alias), out var rec) || rec.Record.GetType() != type)
                throw new ContentException("missing " + alias + " as " + type.Name);
        }
        CheckConsumable(byId, "@Items/money", EnumConsumable.COIN);
        CheckConsumable(byId, "@Items/key", EnumConsumable.KEY);

        foreach (var src in records)
        {
            string place = src.File + " (" + src.Record.strid + ")";
            // The walk reaches references at any depth, such as those inside list items, and must
            // stay ahead of the switch because CheckShop relies on resolved ids.
            RecordWalker.Walk(src.Record, node => CheckReferences(node, byId, place));
            switch (src.Record)
            {
                case ConfGameLevels levels:
                    CheckLevels(levels, place);
                    break;
                case ConfGameBuffs buffs:
                    CheckBuffs(buffs, place);
                    break;
                case ConfCarSkin skin:
                    CheckSkin(skin, place);
                    break;
                case ConfBaseShop shop:
                    CheckShop(shop, byId, place);
                    break;
                // A daily reward that has days matches no case and passes on; the opponents case
                // works the same way.
                case ConfDailyReward daily when daily.days.Count == 0:
                    throw new ContentException(place + ": the daily reward needs days");
                case ConfOpponents opponents when opponents.opponents.Count == 0:
                    throw new ContentException(place + ": the opponents list is empty");
            }
        }
    }

    /// <summary>
    /// Tests two separate keys per record: the entry id, which becomes the key of the returned
    /// table, and the checksum of the alias, which BundleWriter also puts in the index. Two
    /// different aliases can still collide in either one, so both are tested. A checksum of 0 is
    /// refused even when no other record has it.
    /// </summary>
    private static Dictionary<uint, SourceRecord> UniqueKeys(IReadOnlyList<SourceRecord> records)
    {
        var byId = new Dictionary<uint, SourceRecord>();
        var byKey = new Dictionary<uint, SourceRecord>();
        foreach (var src in records)
        {
            var rec = src.Record;
            if (byId.TryGetValue(rec.id, out var other))
                throw new ContentException(src.File + ": " + rec.strid + " has the entry id of " + other.Record.strid + " (" + other.File + ")");
            uint key = rec.strid.ToCrc32();
            if (key == 0 || byKey.TryGetValue(key, out other))
                throw new ContentException(src.File + ": the alias key of " + rec.strid + " is not unique");
            byId[rec.id] = src;
            byKey[key] = src;
        }
        return byId;
    }

    /// <summary>
    /// The cast and the lookup depend on Run having found this alias with the class ConfConsumable.
    /// </summary>
    private static void CheckConsumable(Dictionary<uint, SourceRecord> byId, string alias, EnumConsumable type)
    {
        var item = (ConfConsumable)byId[Configs.ID(alias)].Record;
        if (item.type != type || item.slotType != EnumSlotType.NONE)
            throw new ContentException(alias + " must be a " + type + " consumable without a slot");
    }

    /// <summary>
    /// Accepts T and classes derived from it, so a ConfInventoryItem reference may point to any
    /// kind of inventory item. An id of 0 gets no exemption and must resolve like the others.
    /// </summary>
    private static void Expect<T>(Dictionary<uint, SourceRecord> byId, uint id, string place, string what)
    {
        if (!byId.TryGetValue(id, out var target) || target.Record is not T)
            throw new ContentException(place + ": " + what + " " + id + " is no " + typeof(T).Name);
    }

    /// <summary>
    /// Called for every node of the walk; nodes of other classes pass through untouched. A new
    /// record class that holds ids needs its own case here, or its references go unchecked.
    /// </summary>
    private static void CheckReferences(object node, Dictionary<uint, SourceRecord> byId, string place)
    {
        switch (node)
        {
            case ConfItemAmount amount:
                Expect<ConfInventoryItem>(byId, amount.protoId, place, "item");
                break;
            case ConfLootSpawn loot:
                foreach (uint id in loot.items)
                    Expect<ConfLootItem>(byId, id, place, "loot item");
                break;
            case ConfBaseMarketSection section:
                Expect<ConfBaseShop>(byId, section.shopProto, place, "shop");
                break;
        }
    }

    /// <summary>
    /// The first loop builds the catalogue, from level id to type plus the set of types present.
    /// The default sequence and the patterns are then tested against it, so that loop must finish
    /// first.
    /// </summary>
    private static void CheckLevels(ConfGameLevels conf, string place)
    {
        var types = new Dictionary<uint, EnumLevelType>();
        var present = new HashSet<EnumLevelType>();
        foreach (var level in conf.levels)
        {
            // TryAdd both tests and stores: a second level with id 7 makes it return false. The
            // test for 0 comes first, so a zero id is not added.
            if (level.levelID == 0 || !types.TryAdd(level.levelID, level.levelType))
                throw new ContentException(place + ": level id " + level.levelID + " is zero or repeated");
            // The reader takes an enum given as a number without checking that it is a member, so
            // undefined values are caught here.
            if (!Enum.IsDefined(level.levelType))
                throw new ContentException(place + ": level " + level.levelID + " has no valid type");
            if (level.levelTimer <= 0)
                throw new ContentException(place + ": level " + level.levelID + " needs a positive timer");
            if (!IsHtmlColour(level.levelFog))
                throw new ContentException(place + ": level " + level.levelID + " fog must read #RRGGBB");
            present.Add(level.levelType);
        }
        // Ids may repeat in the default sequence, and an empty sequence passes.
        foreach (uint id in conf.original)
        {
            if (!types.TryGetValue(id, out var type))
                throw new ContentException(place + ": the default sequence names unknown level " + id);
            if (type == EnumLevelType.TUTORIAL)
                throw new ContentException(place + ": the default sequence holds tutorial level " + id);
        }
        if (conf.customPatterns.Count == 0)
            throw new ContentException(place + ": at least one level pattern is needed");
        // Copying into a new list lets the original pattern share the loop below without being
        // added to conf.customPatterns.
        var patterns = new List<ConfLevelsPattern>(conf.customPatterns) { conf.originalPattern };
        foreach (var pattern in patterns)
        {
            foreach (var type in pattern.sequence)
            {
                // If the catalogue has no tutorial level, a pattern with TUTORIAL in its sequence
                // fails here.
                if (!present.Contains(type))
                    throw new ContentException(place + ": a pattern asks for " + type + " levels, which the catalogue lacks");
            }
        }
        // Covers the custom patterns alone; the original pattern may be empty.
        foreach (var pattern in conf.customPatterns)
        {
            if (pattern.sequence.Count == 0)
                throw new ContentException(place + ": a level pattern is empty");
        }
    }

    /// <summary>
    /// The length test runs first, so an empty text is refused before text[0] is read. "#1A2B3C"
    /// passes, while "#FFF" fails with length 4.
    /// </summary>
    private static bool IsHtmlColour(string text) =>
        text.Length == 7 && text[0] == '#' &&
        uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _);

    /// <summary>
    /// A buff type may appear once at most and needs at least one progression level; an empty buff
    /// list passes.
    /// </summary>
    private static void CheckBuffs(ConfGameBuffs conf, string place)
    {
        var seen = new HashSet<EnumBuffType>();
        foreach (var buff in conf.buffs)
        {
            if (!seen.Add(buff.buffType))
                throw new ContentException(place + ": buff " + buff.buffType + " is configured twice");
            if (buff.progression.levels.Count == 0)
                throw new ContentException(place + ": buff " + buff.buffType + " has no levels");
        }
    }

    private static void CheckSkin(ConfCarSkin skin, string place)
    {
        var s = skin.stats;
        // Zero is accepted for both drag values but not for mass, speed or health.
        if (!(s.mass > 0) || !(s.maxSpeed > 0) || s.drag < 0 || s.angularDrag < 0 || !(s.health > 0))
            throw new ContentException(place + ": a car needs positive mass, speed and health and no negative drag");
        if (skin.slotType == EnumSlotType.NONE || string.IsNullOrEmpty(skin.path))
            throw new ContentException(place + ": a car skin needs a slot and a model template");
    }

    /// <summary>
    /// Adds limits for skin and consumable shops; shops of other types have just their amounts
    /// tested. An empty shop passes.
    /// </summary>
    private static void CheckShop(ConfBaseShop shop, Dictionary<uint, SourceRecord> byId, string place)
    {
        foreach (var item in shop.confItems)
        {
            uint id = item.itemAmount.protoId;
            if (item.itemAmount.amount == 0)
                throw new ContentException(place + ": a shop item must give at least one of its item");
            // Both sides must fit: the shop item has to be a ConfSkinShopItem, and the record it
            // sells has to be a ConfSkin. The lookup runs for skin shops alone.
            if (shop.shopType == EnumShopType.SKIN && (item is not ConfSkinShopItem || byId[id].Record is not ConfSkin))
                throw new ContentException(place + ": a skin shop sells skin items only");
            if (shop.shopType == EnumShopType.CONSUMABLE && byId[id].Record is not ConfConsumable)
                throw new ContentException(place + ": a consumable shop sells consumables only");
        }
    }
}
