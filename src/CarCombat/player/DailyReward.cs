using System.Globalization;
using Zentrova.Autogen;

/// <summary>
/// One configured item per day of a series. It is available while the web-corrected clock is: the entry
/// time is taken each time the clock becomes available and cleared when it stops being so.
/// </summary>
public class DailyReward : ITimeReward, IDisposable
{
    const double DaySeconds = 86400;

    readonly ConfDailyReward _rewards;
    readonly NetTime _clock;
    DateTime? _enterTime;
    DateTime _lastEntryTime;
    DateTime _nextRewardTime;

    public DailyReward(ConfDailyReward conf) : this(conf, NetTime.Instance) { }

    internal DailyReward(ConfDailyReward conf, NetTime clock)
    {
        ArgumentNullException.ThrowIfNull(conf);
        _rewards = conf;
        _clock = clock;
        _clockSubscription = _clock.IsAvailableAsObservable().Subscribe(available => _enterTime = available ? _clock.Time : null);
    }

    readonly IDisposable _clockSubscription;

    /// <summary>Stops following the clock; a reward made for one window showing is disposed when it is replaced.</summary>
    public void Dispose() => _clockSubscription.Dispose();

    public int DaysCount => _rewards.days.Count;
    public int DayIndex { get; set; }
    public bool IsAvailable => _enterTime.HasValue;

    internal DateTime LastEntryTime => _lastEntryTime;
    internal DateTime NextRewardTime => _nextRewardTime;

    public bool TryGetReward(out ConfRewardItem? reward)
    {
        reward = null;
        if (RewardIsWasted())
        {
            DayIndex = 0;
            ResetTime();
            return false;
        }
        if (!HasRewardNotReceived()) return false;
        reward = GetItemForTheDay(DayIndex);
        return reward is not null;
    }

    /// <summary>The day's first unique item the player does not own yet, else the day's reserve item.</summary>
    public ConfRewardItem GetItemForTheDay(int day)
    {
        var items = _rewards.days[day].items;
        foreach (var item in items.uniqueItems)
            if (!global::Save.Inventory.IsPurchasedItem(item.item.protoId)) return item;
        return items.reserveItem;
    }

    public bool HasRewardNotReceived() =>
        (_enterTime is { } entered && entered >= _nextRewardTime) || DayIndex <= 0;

    /// <summary>More than a day has gone by since the reward could first be taken.</summary>
    public bool RewardIsWasted() =>
        _enterTime is { } entered && entered.ToStamp() - _nextRewardTime.ToStamp() > DaySeconds;

    public void ResetReward()
    {
        DayIndex = 0;
        ResetTime();
    }

    public void ResetTime()
    {
        _lastEntryTime = _clock.Time;
        _nextRewardTime = _lastEntryTime.AddHours(24);
    }

    public void Load(DataGame data)
    {
        ref var saved = ref data.timeRewards.daily;
        // Indices beyond int come only from damaged data; they count as the series' last possible day.
        DayIndex = (int)Math.Min(saved.dayIndex, int.MaxValue);
        if (string.IsNullOrEmpty(saved.lastEntryTime))
        {
            ResetTime();
            return;
        }
        _lastEntryTime = DateTime.Parse(saved.lastEntryTime, CultureInfo.InvariantCulture);
        _nextRewardTime = DateTime.Parse(saved.nextRewardTime, CultureInfo.InvariantCulture);
    }

    public void Save(DataGame data)
    {
        ref var saved = ref data.timeRewards.daily;
        saved.dayIndex = (uint)Math.Max(DayIndex, 0);
        saved.lastEntryTime = _lastEntryTime.ToString(CultureInfo.InvariantCulture);
        saved.nextRewardTime = _nextRewardTime.ToString(CultureInfo.InvariantCulture);
    }
}
