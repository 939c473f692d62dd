/*
 * Loads the shipped configuration into a store and checks that the market, level rewards, daily
 * calendar and starter car can be built from it. The constructor fills the store before pointing
 * the static Save.Inventory at it, because the tests look up items there by prototype id. Save and
 * TimeRewards are static, so Dispose puts null rewards back before it drops the clock and player
 * worlds. The checks compare shipped prices and stats with one another, so a data edit alone can
 * fail them.
 */
using CarCombat.Tests.Data;
using Zentrova.Autogen;
using Zentrova.Config;

namespace CarCombat.Tests.Player;

/// <summary>The shipped configuration holds what the economy reads, in the shape it expects.</summary>
public sealed class ShippedEconomyTests : IDisposable
{
    readonly PlayerWorld _world = new();
    readonly ClockWorld _clock = new(online: false);
    readonly Configs _store = new(AutogenBundle.Factory, AutogenBundle.TypeOf);

    public ShippedEconomyTests()
    {
        _store.Load(new MemoryStream(ShippedBundle.Bytes(), writable: false));
        Save.Inventory.UseItems(_store);
        // Blank save records give the tests an inventory and progress that owe nothing to an
        // earlier test.
        Save.Inventory.Load(new DataGame());
        Save.Progress.Load(new DataGame());
    }

    public void Dispose()
    {
        TimeRewards.Offline = new NullTimeReward();
        TimeRewards.Daily = new NullTimeReward();
        _clock.Dispose();
        _world.Dispose();
    }

    [Fact]
    public void The_market_rewards_and_daily_calendar_build_over_items_that_exist()
    {
        var market = new Market(_store, "@market/market");
        Assert.NotEmpty(market.Sections);
        foreach (var section in market.Sections)
            foreach (var item in section.Shop.Items)
                Assert.NotNull(Save.Inventory.FindItem(item.itemAmount.protoId));

        Assert.True(new LevelRewardProgression(_store, LevelRewardProgression.DefaultAlias).HasReward);

        // Load returns an enumerator whose body runs only as MoveNext is called, so it is drained
        // before TimeRewards.Daily is read.
        var step = new TimeRewards(_store).Load();
        while (step.MoveNext()) { }
        var daily = Assert.IsType<DailyReward>(TimeRewards.Daily);
        // The calendar shows a 3 x 3 grid of days.
        Assert.True(daily.DaysCount >= 9);
        for (int day = 0; day < daily.DaysCount; day++)
            Assert.NotNull(Save.Inventory.FindItem(daily.GetItemForTheDay(day).item.protoId));
    }

    [Fact]
    public void The_market_sells_no_keys_for_coins_since_nothing_in_normal_play_spends_them()
    {
        var market = new Market(_store, "@market/market");
        uint key = EnumHelper.IdFromConsumableType(EnumConsumable.KEY);
        foreach (var section in market.Sections)
            foreach (var item in section.Shop.Items)
                Assert.NotEqual(key, item.itemAmount.protoId);
    }

    [Fact]
    public void No_car_for_sale_is_weaker_than_the_starter_and_every_reward_bar_car_leaves_dearer_ones_to_buy()
    {
        // The car skins must stay the first market section: the ids found here are resolved as
        // ConfCarSkin records.
        var skins = new Market(_store, "@market/market").Sections[0].Shop.Items;
        var starter = _store.Get<ConfCarSkin>(StarterCar.SkinAlias).stats;
        foreach (var item in skins)
        {
            var stats = _store.Get<ConfCarSkin>(item.itemAmount.protoId).stats;
            Assert.True(stats.health >= starter.health && stats.damagePerVelocity >= starter.damagePerVelocity, item.itemAmount.protoId + " is weaker than the starter car");
        }
        foreach (var reward in _store.Get<ConfLevelItemRewards>(LevelRewardProgression.DefaultAlias).items)
        {
            // Single throws when a reward car is not sold or is listed twice. With prices 100, 200
            // and 300, a reward priced 100 leaves two dearer cars and passes, while one priced 200
            // leaves a single car and fails.
            var sold = skins.Single(i => i.itemAmount.protoId == reward.item.itemAmount.protoId);
            Assert.True(skins.Count(i => i.price > sold.price) >= 2, reward.item.itemAmount.protoId + " leaves too little to buy");
        }
    }

    [Fact]
    public void The_starter_car_is_owned_and_worn_from_the_first_run_and_a_bought_car_stays_worn()
    {
        var skins = new Market(_store, "@market/market").Sections[0].Shop;
        var starter = _store.Get<ConfCarSkin>(StarterCar.SkinAlias);
        StarterCar.Grant(Save.Inventory);
        var listed = skins.Items.Single(i => i.itemAmount.protoId == starter.id);
        Assert.Equal(ItemShopState.Equipment, skins.GetItemShopState(listed));
        Assert.Same(starter, StarterCar.EquippedSkin(Save.Inventory));

        var other = skins.Items.First(i => i.itemAmount.protoId != starter.id);
        // Adding the full price makes the purchase affordable. The results of buying and equipping
        // are not checked here but through the shop states below.
        Save.Inventory.AddConsumableItem(EnumConsumable.COIN, other.price);
        skins.TryBuyItem(other);
        skins.TryEquipItem(other);
        // A repeated grant must change nothing: the starter stays owned but not worn (Purchased),
        // the bought car stays on, and the starter's amount stays 1.
        StarterCar.Grant(Save.Inventory); // the next start
        Assert.Equal(ItemShopState.Purchased, skins.GetItemShopState(listed));
        Assert.Equal(ItemShopState.Equipment, skins.GetItemShopState(other));
        Assert.Equal(1u, Save.Inventory.GetItemAmount(starter.id));
    }
}
