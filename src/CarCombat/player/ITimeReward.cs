using Zentrova.Autogen;

/// <summary>A reward that becomes available with time (the daily and the offline reward).</summary>
public interface ITimeReward : IPersistent
{
    bool IsAvailable { get; }
    bool TryGetReward(out ConfRewardItem? reward);
}
