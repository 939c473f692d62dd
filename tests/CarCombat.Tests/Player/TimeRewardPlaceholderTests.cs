using Zentrova.Autogen;

namespace CarCombat.Tests.Player;

public class TimeRewardPlaceholderTests
{
    [Fact]
    public void PlaceholdersAreNeverAvailableAndLeaveTheSaveRecordAlone()
    {
        // The start-up replaces the holders' rewards, so the placeholder is checked on its own.
        ITimeReward reward = new NullTimeReward();
        Assert.False(reward.IsAvailable);
        Assert.False(reward.TryGetReward(out var item));
        Assert.Null(item);
        var game = new DataGame();
        game.reset();
        var before = CarCombat.Tests.Data.MsgPackBytes.Encode(game);
        reward.Save(game);
        reward.Load(game);
        Assert.Equal(before, CarCombat.Tests.Data.MsgPackBytes.Encode(game));
    }
}
