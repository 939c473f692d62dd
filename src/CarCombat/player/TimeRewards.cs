using System.Collections;
using Zentrova.Autogen;
using Zentrova.Config;

/// <summary>
/// Holds the offline and the daily reward for the run: placeholders until the start-up's loading step
/// builds the configured ones in their place.
/// </summary>
public class TimeRewards : ILoading
{
    public const string OfflineRewardAlias = "@time_rewards/offline_reward";
    public const string DailyRewardAlias = "@time_rewards/daily_reward";

    // Static by design: the start-up registers these two with the save before the rewards are read.
    public static ITimeReward Offline { get; set; } = new NullTimeReward();
    public static ITimeReward Daily { get; set; } = new NullTimeReward();

    readonly Configs? _store;

    public TimeRewards() { }

    internal TimeRewards(Configs store) => _store = store;

    /// <summary>Builds the configured rewards (which also starts the web clock), then ends in the next frame.</summary>
    public virtual IEnumerator Load()
    {
        var store = _store ?? G.Store;
        Offline = new OfflineReward(store.Get<ConfOfflineReward>(OfflineRewardAlias));
        Daily = new DailyReward(store.Get<ConfDailyReward>(DailyRewardAlias));
        yield return null;
    }
}
