using Zentrova.Autogen;

/// <summary>Stands in for a time reward until the configured one is built: never available, saves nothing.</summary>
public class NullTimeReward : ITimeReward
{
    public bool IsAvailable => false;

    public bool TryGetReward(out ConfRewardItem? reward)
    {
        reward = null;
        return false;
    }

    public void Load(DataGame data) { }
    public void Save(DataGame data) { }
}
