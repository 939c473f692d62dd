/// <summary>Holds the offline and the daily reward for the run; placeholders until the configured rewards are built.</summary>
public class TimeRewards
{
    public static ITimeReward Offline { get; set; } = new NullTimeReward();
    public static ITimeReward Daily { get; set; } = new NullTimeReward();
}
