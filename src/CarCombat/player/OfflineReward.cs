using System.Globalization;
using Zentrova.Autogen;

/// <summary>
/// The time spent away from the game, measured on the web-corrected clock from the entry time, which is
/// taken each time the clock becomes available. The coins it is worth are decided by the window's opener.
/// </summary>
public class OfflineReward : ITimeReward, IDisposable
{
    readonly ConfOfflineReward _config;
    readonly NetTime _clock;
    DateTime? _lastEntryTime;

    public OfflineReward(ConfOfflineReward conf) : this(conf, NetTime.Instance) { }

    internal OfflineReward(ConfOfflineReward conf, NetTime clock)
    {
        ArgumentNullException.ThrowIfNull(conf);
        _config = conf;
        _clock = clock;
        _clockSubscription = _clock.IsAvailableAsObservable().Subscribe(available => _lastEntryTime = available ? _clock.Time : null);
    }

    readonly IDisposable _clockSubscription;

    /// <summary>Stops following the clock; a reward made for one window showing is disposed when it is replaced.</summary>
    public void Dispose() => _clockSubscription.Dispose();

    public bool IsAvailable => _lastEntryTime.HasValue;

    internal ConfOfflineReward Config => _config;

    public bool TryGetReward(out ConfRewardItem? reward)
    {
        reward = null;
        return false;
    }

    public TimeSpan? CalculateOfflineTime() => _lastEntryTime is { } entered ? _clock.Time - entered : null;

    public void ResetTime() => _lastEntryTime = _clock.Time;

    public void Load(DataGame data)
    {
        string text = data.timeRewards.offline.lastEntryTime;
        if (string.IsNullOrEmpty(text)) ResetTime();
        else _lastEntryTime = DateTime.Parse(text, CultureInfo.CurrentCulture);
    }

    public void Save(DataGame data) =>
        data.timeRewards.offline.lastEntryTime = _lastEntryTime?.ToString(CultureInfo.CurrentCulture) ?? "";
}
