using CarCombat.Bot;
using Engine;

namespace CarCombat.Tests.App;

/// <summary>A long session on the shipped game: what a level leaves behind must not pile up over many levels.</summary>
public class LongSessionTests
{
    // One level of each type (common, reward with zombies, PvP, boss, ...); a round makes the kept windows and caches.
    static readonly uint[] Round = [2, 7, 12, 10, 3, 13, 20];
    const int Levels = 50;
    const float Margin = 1.10f;

    [Fact]
    public void Fifty_levels_in_a_row_leave_no_more_alive_than_the_first()
    {
        using var bot = GameBot.Boot(new BotOptions { FrameTime = FrameTime, MaxGameSeconds = 40f });
        for (int i = 0; i < Round.Length; i++) bot.Play(Round[i], 100 + i);
        // Both result windows are kept once made; the round may bring no loss (or no win) of its own.
        bot.Windows.GetOrCreateWindow<WinWindow>();
        bot.Windows.GetOrCreateWindow<LoseWindow>();

        // The first and the last level are the same level on the same seed, so they end alike.
        bot.Play(Round[0], 1);
        var first = CensusWithoutTheLevel(bot);
        for (int i = 1; i < Levels - Round.Length - 1; i++) bot.Play(Round[i % Round.Length], 1 + i);
        bot.Play(Round[0], 1);
        var last = CensusWithoutTheLevel(bot);

        string report = $"first: {first}\nlast:  {last}";
        Assert.True(last.HeapBytes <= first.HeapBytes * Margin, report);
        Assert.True(last.Objects <= first.Objects * Margin, report);
        Assert.True(last.Components <= first.Components * Margin, report);
        Assert.True(last.Textures <= first.Textures * Margin, report);
        Assert.True(last.RenderTextures <= Math.Max(first.RenderTextures * Margin, first.RenderTextures + 1), report);
        Assert.True(last.Meshes <= first.Meshes * Margin, report);
    }

    // The level in play ends a little differently each time (pickups spawned, coins taken); what it leaves behind is
    // what stays once it is cleared.
    static LiveCensus CensusWithoutTheLevel(GameBot bot)
    {
        bot.Loop.Session.TryClear();
        bot.Host.Step(2);
        return LiveCensus.Take();
    }

    static float FrameTime => float.Parse(Environment.GetEnvironmentVariable("SOAK_FRAME") ?? "0.1", System.Globalization.CultureInfo.InvariantCulture);
}
