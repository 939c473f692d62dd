using Zentrova.Autogen;

namespace CarCombat.Tests.Player;

public class TimeRewardPlaceholderTests
{
    [Fact]
    public void PlaceholdersAreNeverAvailableAndLeaveTheSaveRecordAlone()
    {
        foreach (var reward in new[] { TimeRewards.Offline, TimeRewards.Daily })
        {
            Assert.IsType<NullTimeReward>(reward);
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
}
