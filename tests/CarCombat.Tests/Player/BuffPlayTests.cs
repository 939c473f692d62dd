/*
 * Measures what the knockback and money buffs change in full games played by the bot. Play boots a
 * fresh bot, buys the buff levels, runs one level on a fixed seed and returns the result, the
 * player's first ram and the coins earned. The tests compare a plain run with buffed ones, and
 * first assert that the runs agree wherever the buff should have no influence, because the
 * comparison means nothing otherwise.
 */
using System.Collections;
using System.Numerics;
using CarCombat.Bot;
using Engine;
using Zentrova.Autogen;

namespace CarCombat.Tests.Player;

/// <summary>
/// Paired runs of the bot: the same shipped level on the same seed, once without a buff and once with it bought,
/// so whatever differs is the buff's doing.
/// </summary>
public class BuffPlayTests
{
    const float SlideSeconds = 0.6f;

    /// <summary>
    /// Slide stays 0 until the measuring routine has finished.
    /// </summary>
    sealed record FirstRam(float At, string Target, Vector3 Start, float Slide);

    // The player's first ram of a car: when, which car, and how far that car slides over the next moments.
    static (LevelResult Result, FirstRam? Ram, int Earned) Play(uint level, int seed, EnumBuffType? buff, int levels)
    {
        using var bot = GameBot.Boot(new BotOptions { MaxGameSeconds = 120f });
        // Levels are bought one at a time, after the boot and before the level starts.
        if (buff is { } type)
            for (int i = 0; i < levels; i++) Save.Buffs.UpgradeLevel(type);
        FirstRam? ram = null;
        // The player exists only once the level has launched, so the damage handler is attached
        // here.
        void OnLaunch()
        {
            var player = bot.Loop.Session.Level!.Player!;
            player.OnDealDamage += info =>
            {
                // Later hits are ignored, and so is damage credited to another attacker.
                if (ram is not null || info.Attacker != player) return;
                foreach (var car in bot.Loop.Session.Level!.CharactersContainer.AllCharacters)
                {
                    // The damage info is read only for its point, so the victim is taken to be a
                    // car within 3 units of it. If none is that near, ram stays null and the next
                    // hit is tried.
                    if (car == player || Vector3.Distance(car.Transform.Position, info.Point) > 3f) continue;
                    ram = new FirstRam((float)Time.GameTime, car.SceneObject.Name, car.Transform.Position, 0f);
                    car.StartRoutine(Measure(car));
                    return;
                }
            };
        }
        IEnumerator Measure(Character car)
        {
            yield return Wait.Seconds(SlideSeconds);
            // Only ground distance counts: a move of (3, 5, 4) is a slide of 5, whatever the
            // height.
            var moved = car.Transform.Position - ram!.Start;
            ram = ram with { Slide = new Vector2(moved.X, moved.Z).Length() };
        }
        bot.Loop.Launch += OnLaunch;
        var result = bot.Play(level, seed);
        // The earnings are read before the using declaration disposes the bot.
        return (result, ram, bot.Loop.Session.EarnedCoins);
    }

    [Theory]
    [InlineData(2u, 2001)]
    [InlineData(10u, 10001)]
    public void Each_knockback_level_throws_the_first_rammed_car_farther(uint level, int seed)
    {
        var plain = Play(level, seed, null, 0).Ram;
        var some = Play(level, seed, EnumBuffType.BUFF_KNOCKBACK, 1).Ram;
        var more = Play(level, seed, EnumBuffType.BUFF_KNOCKBACK, 3).Ram;
        Assert.NotNull(plain);
        // Up to the ram the runs are the same run.
        Assert.Equal((plain!.At, plain.Target, plain.Start), (some!.At, some.Target, some.Start));
        Assert.Equal((plain.At, plain.Target, plain.Start), (more!.At, more.Target, more.Start));
        // The slide must grow strictly from no buff to level 1 to level 3, and a failure prints
        // all three distances.
        Assert.True(some.Slide > plain.Slide && more.Slide > some.Slide, $"{plain.Slide:0.00} -> {some.Slide:0.00} -> {more.Slide:0.00}");
    }

    [Fact]
    public void Each_money_level_multiplies_what_a_win_earns_by_its_value()
    {
        var plain = Play(12, 12003, null, 0);
        Assert.True(plain.Result.Won, plain.Result.ToString());
        foreach (int levels in new[] { 1, 3 })
        {
            var bought = Play(12, 12003, EnumBuffType.BUFF_MONEY, levels);
            // Same outcome in both runs, so the coins differ through the multiplier alone.
            Assert.Equal(plain.Result.ToString(), bought.Result.ToString());
            Assert.True(GameSettings.Buffs!.TryGet(EnumBuffType.BUFF_MONEY, out var money));
            float value = money!.GetLevelInfo(levels).value;
            Assert.True(value > 1f);
            // Halves round to the even number: 6.5 coins become 6 and 7.5 become 8.
            Assert.Equal((int)MathF.Round(plain.Earned * value, MidpointRounding.ToEven), bought.Earned);
        }
    }
}
