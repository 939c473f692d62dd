/*
 * Builds small configurations whose ids, prices and level counts are known in advance, so tests
 * can state exact results. Items goes through the bundle writer and a real Configs load, while
 * Levels and Buffs fill the config objects directly and return them without a store. Each call
 * builds new objects, so a test may change what it receives.
 */
using ConfigPacker;
using Zentrova.Autogen;
using Zentrova.Config;

namespace CarCombat.Tests.Player;

/// <summary>Small configurations built in code: items, levels and buffs.</summary>
static class TestCatalogue
{
    /// <summary>
    /// SkinA and SkinB share Slot2 while Hat sits in Slot3, which allows both same-slot and
    /// cross-slot cases. NotAnItem has no record in Items.
    /// </summary>
    public const uint SkinA = 1001, SkinB = 1002, Hat = 1003, NotAnItem = 999_999;

    public static Configs Items()
    {
        var records = new List<ConfBase>
        {
            new ConfConsumable { id = EnumHelper.COIN_ID, strid = "@Items/money", slotType = EnumSlotType.NONE, type = EnumConsumable.COIN },
            new ConfConsumable { id = EnumHelper.KEY_ID, strid = "@Items/key", slotType = EnumSlotType.NONE, type = EnumConsumable.KEY },
            new ConfInventoryItem { id = SkinA, strid = "@Items/skin_a", itemType = EnumItemType.SKIN, slotType = EnumSlotType.Slot2 },
            new ConfInventoryItem { id = SkinB, strid = "@Items/skin_b", itemType = EnumItemType.SKIN, slotType = EnumSlotType.Slot2 },
            new ConfInventoryItem { id = Hat, strid = "@Items/hat", itemType = EnumItemType.SKIN, slotType = EnumSlotType.Slot3 },
        };
        var store = new Configs(AutogenBundle.Factory, AutogenBundle.TypeOf);
        // The records are written to bundle bytes and read back, so lookups run on loaded records
        // and not on the instances above.
        store.Load(new MemoryStream(BundleWriter.Write(records)));
        return store;
    }

    public static ConfLevelData Level(uint id, EnumLevelType type, float timer = 30, string? fog = null)
    {
        var level = new ConfLevelData { levelID = id, levelType = type, levelTimer = timer };
        // Without a fog argument the field keeps the value that ConfLevelData gives it.
        if (fog is not null) level.levelFog = fog;
        return level;
    }

    /// <summary>
    /// Tutorial levels 1..tutorials, commons 10-12, boss 20, reward 30, pvp 40; default list d; patterns p
    /// (each a list of types).
    /// </summary>
    public static ConfGameLevels Levels(int tutorials = 1, uint[]? defaults = null, params EnumLevelType[][] patterns)
    {
        var config = new ConfGameLevels();
        // Ids run from 1, so tutorials must stay below 10 to avoid a second level with id 10; zero
        // adds no tutorial level.
        for (uint i = 1; i <= tutorials; i++) config.levels.Add(Level(i, EnumLevelType.TUTORIAL));
        config.levels.Add(Level(10, EnumLevelType.COMMON));
        config.levels.Add(Level(11, EnumLevelType.COMMON));
        config.levels.Add(Level(12, EnumLevelType.COMMON));
        config.levels.Add(Level(20, EnumLevelType.BOSS));
        config.levels.Add(Level(30, EnumLevelType.REWARD));
        config.levels.Add(Level(40, EnumLevelType.PVP));
        // Only null brings in 10, 11, 12; an empty array is kept and gives an empty default list.
        config.original.AddRange(defaults ?? new uint[] { 10, 11, 12 });
        // Omitting the patterns yields an empty array, which is replaced by the single sequence
        // COMMON, BOSS.
        if (patterns.Length == 0) patterns = new[] { new[] { EnumLevelType.COMMON, EnumLevelType.BOSS } };
        foreach (var p in patterns)
        {
            var pattern = new ConfLevelsPattern();
            pattern.sequence.AddRange(p);
            config.customPatterns.Add(pattern);
        }
        return config;
    }

    public static ConfGameBuffs Buffs(params (EnumBuffType Type, int Levels)[] buffs)
    {
        var config = new ConfGameBuffs();
        if (buffs.Length == 0) buffs = new[] { (EnumBuffType.BUFF_SPEED, 3), (EnumBuffType.BUFF_MONEY, 2) };
        foreach (var (type, levels) in buffs)
        {
            var buff = new ConfBuff { buffType = type };
            buff.view.title = type.ToString();
            // Price and value rise with the level: three levels cost 100, 200 and 300 and give
            // 1.1, 1.2 and 1.3. A count of zero leaves the progression empty.
            for (int i = 1; i <= levels; i++)
                buff.progression.levels.Add(new ConfBuffLevel { price = (uint)(100 * i), value = 1f + 0.1f * i });
            config.buffs.Add(buff);
        }
        return config;
    }
}
