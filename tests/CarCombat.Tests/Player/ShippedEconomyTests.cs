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
        ItemCatalog.Store = _store;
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
                Assert.NotNull(ItemCatalog.Find(item.itemAmount.protoId));

        Assert.True(new LevelRewardProgression(_store, LevelRewardProgression.DefaultAlias).HasReward);

        var step = new TimeRewards(_store).Load();
        while (step.MoveNext()) { }
        var daily = Assert.IsType<DailyReward>(TimeRewards.Daily);
        // The calendar shows a 3 x 3 grid of days.
        Assert.True(daily.DaysCount >= 9);
        for (int day = 0; day < daily.DaysCount; day++)
            Assert.NotNull(ItemCatalog.Find(daily.GetItemForTheDay(day).item.protoId));
    }
}
