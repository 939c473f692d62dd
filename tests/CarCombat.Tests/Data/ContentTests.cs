/*
 * Checks the shipped configuration bundle against its JSON sources and against what the game needs
 * from it. One test repacks the sources and compares bytes; others load the bundle into a fresh
 * store and follow its aliases, references and design numbers. The last ones run the reader and
 * the packer on temp folders, to show which files are skipped and which mistakes stop a pack. The
 * shipped sources are only read; broken variants are made in a copy.
 */
using ConfigPacker;
using Zentrova.Autogen;
using Zentrova.Config;

namespace CarCombat.Tests.Data;

/// <summary>The shipped bundle is what the packer makes of the sources, and holds playable, consistent data.</summary>
public class ContentTests
{
    /// <summary>
    /// Gives each caller its own store, so no test sees records another has loaded. A bundle that
    /// fails to load stops the test here and not at a later lookup.
    /// </summary>
    private static Configs LoadShipped()
    {
        var store = new Configs(AutogenBundle.Factory, AutogenBundle.TypeOf);
        Assert.True(store.Load(new MemoryStream(ShippedBundle.Bytes())));
        return store;
    }

    [Fact]
    public void RepackingTheSourcesGivesTheShippedBytes()
    {
        var result = Packer.Pack(ShippedBundle.ContentDir);
        Assert.True(result.Bundle.AsSpan().SequenceEqual(ShippedBundle.Bytes()),
            "assets/ext_config/configs/packed_bundle is stale: run dotnet run --project tools/ConfigPacker");
        Assert.Equal(File.ReadAllText(ShippedBundle.ManifestFile), result.Manifest);
        // A second pack must give the same bytes. Without that, the comparison with the shipped
        // file could fail with no change in the sources.
        Assert.Equal(result.Bundle, Packer.Pack(ShippedBundle.ContentDir).Bundle);
    }

    [Fact]
    public void EveryAliasAndReferenceResolvesToItsClass()
    {
        var store = LoadShipped();
        foreach (var (alias, type) in ContentChecks.RequiredAliases)
            Assert.Equal(type, store.Get<ConfBase>(alias).GetType());
        Assert.Equal(EnumConsumable.COIN, store.Get<ConfConsumable>(166039439u).type);
        Assert.Equal(EnumConsumable.KEY, store.Get<ConfConsumable>(49554996u).type);

        int records = 0;
        store.Foreach<ConfBase>((ConfBase rec) =>
        {
            records++;
            // A record's numeric id is derived from its string id, so the two must agree for
            // lookups by either to reach the same record.
            Assert.Equal(Configs.ID(rec.strid), rec.id);
            RecordWalker.Walk(rec, node =>
            {
                switch (node)
                {
                    case ConfItemAmount a:
                        // The record found is dropped, here and in the cases below: a reference is
                        // checked only by Get throwing when it can't supply that type.
                        store.Get<ConfInventoryItem>(a.protoId);
                        break;
                    case ConfLootSpawn l:
                        foreach (var id in l.items)
                            store.Get<ConfLootItem>(id);
                        break;
                    case ConfBaseMarketSection s:
                        store.Get<ConfBaseShop>(s.shopProto);
                        break;
                }
            });
        });
        // Compares the visited records with the store's own count, so a record that the walk
        // passes over can't escape the checks above.
        Assert.Equal(store.Count, records);
    }

    [Fact]
    public void DesignDataIsPlayable()
    {
        var store = LoadShipped();
        var levels = store.Get<ConfGameLevels>("@game_levels");
        Assert.True(levels.levels.Count >= 30);
        // The progress plays the first tutorial entry until the tutorial is over, so a second one would never be played.
        Assert.Single(levels.levels, l => l.levelType == EnumLevelType.TUTORIAL);
        var ids = levels.levels.Select(l => l.levelID).ToHashSet();
        Assert.All(levels.original, id => Assert.Contains(id, ids));
        var used = levels.customPatterns.SelectMany(p => p.sequence).ToHashSet();
        // Pattern and levels are checked both ways: each type a pattern asks for has a level, and
        // each level type outside the tutorial occurs in some pattern. A level type in no pattern
        // would fail the second check.
        Assert.All(used, t => Assert.Contains(levels.levels, l => l.levelType == t));
        Assert.All(levels.levels.Where(l => l.levelType != EnumLevelType.TUTORIAL).Select(l => l.levelType).Distinct(), t => Assert.Contains(t, used));

        var buffs = store.Get<ConfGameBuffs>("@game_buffs").buffs;
        Assert.Equal(3, buffs.Select(b => b.buffType).Distinct().Count());
        Assert.All(buffs, b => Assert.True(b.progression.levels.Count >= 5));

        var market = store.Get<ConfBaseMarket>("@market/market");
        var shops = market.sections.Select(s => store.Get<ConfBaseShop>(s.shopProto)).ToList();
        // Single also demands that exactly one shop sells skins; none or two would throw.
        Assert.True(shops.Single(s => s.shopType == EnumShopType.SKIN).confItems.Count >= 8);
        // Keys are not sold for coins: nothing in normal play spends them.
        Assert.DoesNotContain(shops, s => s.shopType == EnumShopType.CONSUMABLE);

        foreach (var item in shops.Single(s => s.shopType == EnumShopType.SKIN).confItems)
        {
            var stats = store.Get<ConfCarSkin>(item.itemAmount.protoId).stats;
            // If speed decays as exp(-drag * t), a car launched at maxSpeed slides maxSpeed / drag
            // in total and takes ln(maxSpeed) / drag to slow to speed 1. A maxSpeed of 12 with
            // drag 1 gives a slide of 12 and a settle time of about 2.48, both in range. Raising
            // drag alone shortens both, so the two stats have to be tuned together.
            float slide = stats.maxSpeed / stats.drag;
            float settle = MathF.Log(stats.maxSpeed) / stats.drag;
            Assert.InRange(slide, 10f, 14f);
            Assert.InRange(settle, 2f, 3f);
        }

        Assert.True(store.Get<ConfDailyReward>("@time_rewards/daily_reward").days.Count >= 9);
        Assert.True(store.Get<ConfOpponents>("@opponents").opponents.Count >= 20);
        Assert.NotEmpty(store.Get<ConfLevelItemRewards>("@LevelReward/level_reward").items);
        Assert.Contains("template Levels/Level1", File.ReadAllLines(ShippedBundle.ManifestFile));
    }

    [Fact]
    public void BundleResourceIsReadByPath()
    {
        var bytes = Zentrova.KYV.Core.Platform.ReadResourceBytes(Zentrova.KYV.Core.ConfigsHelper.BUNDLE_PATH, strict: true);
        Assert.Equal(ShippedBundle.Bytes(), bytes);
        // With strict off a missing resource is null; with strict on the same path throws and the
        // message names it.
        Assert.Null(Zentrova.KYV.Core.Platform.ReadResourceBytes("ext_config/none", strict: false));
        Assert.Equal("No such resource file ext_config/none",
            Assert.Throws<Exception>(() => Zentrova.KYV.Core.Platform.ReadResourceBytes("ext_config/none", strict: true)).Message);
    }

    [Fact]
    public void Files_named_with_a_leading_underscore_are_skipped_in_every_folder()
    {
        var dir = Directory.CreateTempSubdirectory("content").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "levels"));
            // Neither file holds valid JSON, so an empty result shows they were passed over before
            // any parsing, at the top and in a subfolder.
            File.WriteAllText(Path.Combine(dir, "_notes.json"), "not json");
            File.WriteAllText(Path.Combine(dir, "levels", "_draft.json"), "not json either");
            Assert.Empty(ContentReader.ReadAll(dir));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void PackerRefusesBrokenSources()
    {
        var dir = Directory.CreateTempSubdirectory("content").FullName;
        try
        {
            foreach (var f in Directory.GetFiles(ShippedBundle.ContentDir, "*.json", SearchOption.AllDirectories))
            {
                var target = Path.Combine(dir, Path.GetRelativePath(ShippedBundle.ContentDir, f));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(f, target);
            }
            string loot = Path.Combine(dir, "loot.json");
            // Points a loot reference at a record of another class. If the searched text ever
            // leaves loot.json, Replace changes nothing, the pack succeeds and this check fails.
            File.WriteAllText(loot, File.ReadAllText(loot).Replace("\"@Loot/coin\"]", "\"@Items/money\"]"));
            Assert.Contains("is no ConfLootItem", Assert.Throws<ContentException>(() => Packer.Pack(dir)).Message);

            // Replaces the whole file, so the wrong reference from the first check is gone; the
            // misspelt key is deliberate and must be named in the error.
            File.WriteAllText(loot, "{ \"$type\": \"ConfLootItem\", \"strid\": \"@Loot/coin\", \"tempalte\": \"x\" }");
            Assert.Contains("has no field tempalte", Assert.Throws<ContentException>(() => Packer.Pack(dir)).Message);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
