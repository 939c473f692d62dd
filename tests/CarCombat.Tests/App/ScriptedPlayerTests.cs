/*
 * Lets a seeded ScriptedPlayer drive a booted game frame by frame, then checks its counters of
 * clicks, drags and launches.
 */
using CarCombat.Bot;
using Engine;

namespace CarCombat.Tests.App;

/// <summary>The scripted player the benchmarks run keeps playing on its own, through the pointer alone.</summary>
public class ScriptedPlayerTests
{
    [Fact]
    public void It_presses_play_sends_the_car_whose_turn_it_is_and_clicks_on_into_the_next_level()
    {
        using var bot = GameBot.Boot(new BotOptions { MaxGameSeconds = 120f });
        using var player = new ScriptedPlayer(bot.Host.Loop, seed: 3);
        var first = bot.Loop.Session.Level!;
        int ends = 0;
        bot.Loop.Victory += () => ends++;
        bot.Loop.Lose += () => ends++;

        // One ended level is not enough: a different level must be alive and waiting for the
        // human's move, all within 6000 frames.
        bool next = bot.Host.RunUntil(() => ends > 0 && bot.Loop.Session.Level is { } level && level != first && level.IsAlive()
            && PointerPlayer.ActiveHumanControl(level) is not null, 6000);

        Assert.True(next, $"after {player.Clicks} clicks and {player.Launches} launches: ends {ends}, level {bot.Loop.Session.Level?.SceneObject.Name}");
        // A drag may end without a launch, so launches may fall short of drags but not exceed
        // them.
        Assert.True(player.Launches > 0 && player.Launches <= player.Drags, $"{player.Launches} launches of {player.Drags} drags");
        Assert.True(player.Clicks >= 2, $"{player.Clicks} clicks");
        Assert.Empty(bot.PendingErrors);
    }
}
