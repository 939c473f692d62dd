/*
 * Checks the daily and offline rewards against a clock under test control, then the loading step
 * that installs them and the chest prize generator. The constructor gives the static inventory the
 * test catalogue and waits until the clock is available, since the rewards take their times from
 * it. Most tests write a DataGame record with times relative to the clock, load it into a reward
 * and read back the item, day and times. Dispose restores the null rewards, because the loading
 * step replaces static ones.
 */
using System.Globalization;
using Zentrova.Autogen;
using Zentrova.Config;

namespace CarCombat.Tests.Player;

public sealed class TimeRewardTests : IDisposable
{
    readonly PlayerWorld _player = new();
    readonly ClockWorld _world = new();
    readonly Configs _store = EconomyCatalogue.Store();
    readonly NetTime _clock;

    public TimeRewardTests()
    {
        Save.Inventory.UseItems(_store);
        Save.Inventory.Load(new DataGame());
        _clock = _world.NewClock();
        // Pump drives the clock's world until the condition holds; a clock that never becomes
        // available fails here instead of in a later time check.
        Assert.True(_world.Pump(() => _clock.IsAvailable));
    }

    public void Dispose()
    {
        TimeRewards.Offline = new NullTimeReward();
        TimeRewards.Daily = new NullTimeReward();
        _world.Dispose();
        _player.Dispose();
    }

    [Fact]
    public void A_disposed_reward_stops_following_the_clock()
    {
        // Counts are compared with the number before, so subscribers that are already there do not
        // matter.
        int before = _clock.IsAvailableAsObservable().SubscriberCount;
        var daily = Daily();
        var offline = new OfflineReward(_store.Get<ConfOfflineReward>(TimeRewards.OfflineRewardAlias), _clock);
        Assert.Equal(before + 2, _clock.IsAvailableAsObservable().SubscriberCount);

        daily.Dispose();
        offline.Dispose();
        Assert.Equal(before, _clock.IsAvailableAsObservable().SubscriberCount);
    }

    DailyReward Daily() => new(_store.Get<ConfDailyReward>(TimeRewards.DailyRewardAlias), _clock);

    /// <summary>
    /// The daily record keeps its times as invariant-culture text. This format has no fractions of
    /// a second, so a time that passes through it comes back in whole seconds.
    /// </summary>
    static string Text(DateTime time) => time.ToString(CultureInfo.InvariantCulture);

    static DataGame Saved(uint dayIndex, DateTime last, DateTime next)
    {
        var data = new DataGame();
        data.timeRewards.daily.dayIndex = dayIndex;
        data.timeRewards.daily.lastEntryTime = Text(last);
        data.timeRewards.daily.nextRewardTime = Text(next);
        return data;
    }

    /// <summary>
    /// The series is wasted once the next reward is over 24 hours late: 25 hours late gives nothing
    /// and falls back to day 0, while exactly 24 hours late still pays. An hour early, day 1 must
    /// wait but day 0 pays at once. A successful claim leaves DayIndex where it was.
    /// </summary>
    [Theory]
    [InlineData(-25, 1u, false, 0)]
    [InlineData(-24, 1u, true, 1)]
    [InlineData(1, 1u, false, 1)]
    [InlineData(1, 0u, true, 0)]
    public void The_daily_reward_follows_the_time_of_the_next_reward(int nextInHours, uint dayIndex, bool given, int dayAfter)
    {
        var now = _clock.Time;
        var daily = Daily();
        daily.Load(Saved(dayIndex, now.AddHours(nextInHours - 24), now.AddHours(nextInHours)));

        Assert.Equal(given, daily.TryGetReward(out var reward));
        Assert.Equal(given, reward is not null);
        Assert.Equal(dayAfter, daily.DayIndex);
        bool wasted = nextInHours < -24;
        // Only a wasted series restarts its period at now. The other rows keep a loaded entry time
        // of now minus 48 or minus 23 hours, so the comparison is false for them.
        Assert.Equal(wasted, daily.LastEntryTime == now);
        if (wasted) Assert.Equal(now.AddHours(24), daily.NextRewardTime);
    }

    [Fact]
    public void A_wasted_series_starts_over_and_then_gives_day_zero()
    {
        var now = _clock.Time;
        var daily = Daily();
        daily.Load(Saved(1, now.AddDays(-3), now.AddDays(-2)));
        // The first call finds the reward 48 hours late, gives nothing and resets the series. The
        // second call then pays day zero without any wait.
        Assert.False(daily.TryGetReward(out _));
        Assert.True(daily.TryGetReward(out var reward));
        Assert.Equal(TestCatalogue.SkinA, reward!.item.protoId);
    }

    /// <summary>
    /// Unique items are tried in the order SkinA, SkinB, and coins are the reserve once both are
    /// owned. The last row adds the skins in reverse, so the order of buying must not matter.
    /// </summary>
    [Theory]
    [InlineData(new uint[0], TestCatalogue.SkinA)]
    [InlineData(new[] { TestCatalogue.SkinA }, TestCatalogue.SkinB)]
    [InlineData(new[] { TestCatalogue.SkinB, TestCatalogue.SkinA }, EnumHelper.COIN_ID)]
    public void Day_zero_gives_the_first_unique_item_not_owned_else_the_reserve(uint[] owned, uint expected)
    {
        foreach (var id in owned) Save.Inventory.AddPurchaseItem(id, 1u);
        var daily = Daily();
        daily.ResetReward();
        Assert.True(daily.TryGetReward(out var reward));
        Assert.Equal(expected, reward!.item.protoId);
        Assert.Equal(2, daily.DaysCount);
    }

    [Fact]
    public void The_daily_state_saves_and_loads_through_its_texts()
    {
        var daily = Daily();
        daily.DayIndex = 1;
        // ResetTime moves the entry time to the clock's present time, which is why the saved text
        // can be compared with _clock.Time.
        daily.ResetTime();
        var data = new DataGame();
        daily.Save(data);
        Assert.Equal(1u, data.timeRewards.daily.dayIndex);
        Assert.Equal(Text(_clock.Time), data.timeRewards.daily.lastEntryTime);

        var loaded = Daily();
        loaded.Load(data);
        Assert.Equal(1, loaded.DayIndex);
        Assert.Equal(daily.LastEntryTime, loaded.LastEntryTime);
        Assert.Equal(daily.NextRewardTime, loaded.NextRewardTime);
    }

    [Fact]
    public void An_empty_daily_record_starts_the_period_now_and_a_damaged_one_throws()
    {
        var daily = Daily();
        Assert.Equal(DateTime.MinValue, daily.LastEntryTime);
        // A new record counts as a first visit and opens a 24-hour period. Text that cannot be
        // parsed is not treated that way: the FormatException reaches the caller.
        daily.Load(new DataGame());
        Assert.Equal(_clock.Time, daily.LastEntryTime);
        Assert.Equal(_clock.Time.AddHours(24), daily.NextRewardTime);

        var damaged = new DataGame();
        damaged.timeRewards.daily.lastEntryTime = "not a date";
        Assert.Throws<FormatException>(() => daily.Load(damaged));
    }

    [Fact]
    public void The_offline_reward_measures_time_away_and_gives_no_item()
    {
        var offline = new OfflineReward(_store.Get<ConfOfflineReward>(TimeRewards.OfflineRewardAlias), _clock);
        var data = new DataGame();
        // The offline record's text uses the current culture, unlike the invariant text of the
        // daily record.
        data.timeRewards.offline.lastEntryTime = _clock.Time.AddHours(-5).ToString(CultureInfo.CurrentCulture);
        offline.Load(data);
        Assert.Equal(TimeSpan.FromHours(5), offline.CalculateOfflineTime());
        Assert.False(offline.TryGetReward(out var reward));
        Assert.Null(reward);

        var saved = new DataGame();
        offline.Save(saved);
        // Save writes back the loaded entry time and not the present one, so the five hours away
        // survive a save.
        Assert.Equal(data.timeRewards.offline.lastEntryTime, saved.timeRewards.offline.lastEntryTime);
        offline.Load(new DataGame());
        Assert.Equal(TimeSpan.Zero, offline.CalculateOfflineTime());
    }

    [Fact]
    public void The_loading_step_puts_the_configured_rewards_in_place_and_ends_a_frame_later()
    {
        var step = new TimeRewards(_store).Load();
        // The first MoveNext does all the work and yields once; the second only ends the step.
        Assert.True(step.MoveNext());
        Assert.IsType<OfflineReward>(TimeRewards.Offline);
        Assert.IsType<DailyReward>(TimeRewards.Daily);
        Assert.Equal(2, ((DailyReward)TimeRewards.Daily).DaysCount);
        Assert.False(step.MoveNext());
    }

    [Fact]
    public void A_missing_reward_record_stops_the_loading_step()
    {
        var empty = new Configs(AutogenBundle.Factory, AutogenBundle.TypeOf);
        // MoveNext belongs inside the lambda, because creating the enumerator runs none of its
        // body. The offline record is looked up before any reward is installed, so the null reward
        // is still in place afterwards.
        var ex = Assert.Throws<Exception>(() => new TimeRewards(empty).Load().MoveNext());
        Assert.Equal("Invalid config: " + TimeRewards.OfflineRewardAlias, ex.Message);
        Assert.IsType<NullTimeReward>(TimeRewards.Offline);
    }

    [Fact]
    public void Every_chest_set_holds_three_prizes_of_each_size()
    {
        for (int i = 0; i < 5; i++)
        {
            var prizes = new ChestsGenerator().Rewards;
            Assert.Equal(9, prizes.Count);
            // Sorting a copy makes the check independent of the order in which the generator deals
            // the prizes.
            var sorted = new List<int>(prizes);
            sorted.Sort();
            Assert.Equal(new[] { 50, 50, 50, 150, 150, 150, 300, 300, 300 }, sorted);
        }
    }
}
