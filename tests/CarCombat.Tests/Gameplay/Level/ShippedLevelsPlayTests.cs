using CarCombat.Bot;
using Zentrova.Autogen;

namespace CarCombat.Tests.Gameplay.Level;

/// <summary>The bot plays a fixed, seeded sample of the shipped levels to their ends, as a player would.</summary>
public class ShippedLevelsPlayTests
{
    // Above the longest a level of any kind is meant to last (three opponents, 180 s), with room for an unlucky seed.
    const float LevelBound = 240f;
    const float TurnGapBound = 20f;
    const float SmallestPlayerCarPixels = 48f;

    [Theory]
    [InlineData(1u, EnumLevelType.TUTORIAL, EnumGameMode.KILL_ALL_CARS)]
    [InlineData(2u, EnumLevelType.COMMON, EnumGameMode.KILL_ALL_CARS)]
    [InlineData(3u, EnumLevelType.COMMON, EnumGameMode.KILL_ALL_CARS)]
    [InlineData(7u, EnumLevelType.REWARD, EnumGameMode.KILL_ALL_ZOMBIE)]
    [InlineData(10u, EnumLevelType.BOSS, EnumGameMode.KILL_ALL_CARS)]
    [InlineData(12u, EnumLevelType.PVP, EnumGameMode.SCORE)]
    public void A_shipped_level_plays_to_its_end(uint level, EnumLevelType type, EnumGameMode mode)
    {
        var result = GameBot.PlayFresh(level, seed: 7, new BotOptions { MaxGameSeconds = LevelBound });

        Assert.Equal((type, mode), (result.Type, result.Mode));
        Assert.True(result.Outcome != LevelOutcome.TimedOut, result.ToString());
        Assert.True(result.LongestTurnGap < TurnGapBound, result.ToString());
        Assert.True(result.PlayerTurns > 1, result.ToString());
        Assert.Empty(result.Escapes);
        Assert.Equal(0, result.Falls);
        // At 540x960 the play view holds the player's car, never drawn shorter than 48 px (a car off the view counts
        // as 0 px); the others may leave the view of a large arena.
        Assert.True(result.ViewChecks > 10, result.ToString());
        Assert.True(result.SmallestPlayerCar >= SmallestPlayerCarPixels, result.ToString());
        Assert.Empty(result.Errors);
    }

    // Runs at a person's pace where a hit shook the view while the player's car stood at its edge.
    [Theory]
    [InlineData(10u, 10016)]
    [InlineData(26u, 26001)]
    public void A_shaking_view_keeps_the_players_car_on_screen(uint level, int seed)
    {
        var result = GameBot.PlayFresh(level, seed, new BotOptions { MaxGameSeconds = LevelBound, Pace = BotPace.Person });

        Assert.True(result.SmallestPlayerCar >= SmallestPlayerCarPixels, result.ToString());
    }

    [Fact]
    public void A_person_wins_the_tutorial()
    {
        var result = GameBot.PlayFresh(1, seed: 1000, new BotOptions { MaxGameSeconds = LevelBound, Pace = BotPace.Person });

        // The first win comes quickly, in a handful of launches.
        Assert.True(result.Won && result.GameSeconds < 40f && result.Launches <= 12, result.ToString());
        // Each press waits out the person's look at the field first.
        Assert.True(result.GameSeconds >= result.Launches * BotPace.Person.ThinkMin, result.ToString());
    }

    [Fact]
    public void The_same_seed_plays_the_same_level_the_same_way()
    {
        // A level whose cars meet often in the first half minute: many contacts at once.
        var options = new BotOptions { MaxGameSeconds = 30f };
        var first = GameBot.PlayFresh(26, 26000, options);
        var second = GameBot.PlayFresh(26, 26000, options);
        Assert.Equal(first.ToString(), second.ToString());
        Assert.True(first.Turns > 10, first.ToString());
    }
}
