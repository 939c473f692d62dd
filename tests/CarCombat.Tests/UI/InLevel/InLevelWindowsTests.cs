/*
 * Tests the windows shown during a level: the timer text, the scoreboard and the health bars over
 * the cars. The two larger tests build a custom level in LevelWorld, launch it so that its windows
 * open, and then change coins or health on the cars directly. The windows pick up such changes in
 * their updates, so a host step stands between each change and its check. Dispose takes the whole
 * world down after each test.
 */
using CarCombat.Tests.Gameplay.Level;
using Engine;
using Engine.UI;
using Zentrova.Autogen;

namespace CarCombat.Tests.UI.InLevel;

public class InLevelWindowsTests : IDisposable
{
    readonly LevelWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Rounds to the nearest second and does not cut off: 12.6 gives 13, while 39.4 gives 39.
    /// </summary>
    [Theory]
    [InlineData(12.6f, "13")]
    [InlineData(0f, "0")]
    [InlineData(39.4f, "39")]
    public void Timer_shows_whole_seconds(float time, string shown) => Assert.Equal(shown, LevelTimerWindow.FormatTime(time));

    [Fact]
    public void Scoreboard_ranks_by_coins_keeps_spawn_order_on_ties_and_pools_rows()
    {
        var level = _world.BuildCustom(EnumGameMode.SCORE, ControlType.HUMAN, ControlType.AI, ControlType.AI);
        var cars = level.CharactersContainer.AllCharacters;
        cars[0].CoinInventory.AddCoinsToInventory(5);
        cars[1].CoinInventory.AddCoinsToInventory(9);
        cars[2].CoinInventory.AddCoinsToInventory(5);
        _world.Game.LaunchLevel();
        var board = _world.Windows.GetWindow<ScoreboardWindow>()!;
        _world.Host.Step(2);
        var container = board._container!;
        // Cars 0 and 2 both hold 5 coins, so the one spawned first keeps the higher place behind
        // car 1 with 9.
        Assert.Equal(new[] { cars[1], cars[0], cars[2] }, container.Characters.ToArray());
        var rows = container.Rows;
        Assert.Equal(3, rows.Count);
        Assert.Equal((1, 9, false), (rows[0].PlaceValue, rows[0].ScoreValue, rows[0].IsPlayer));
        Assert.Equal((2, ScoreboardItemContainer.PlayerName, true), (rows[1].PlaceValue, rows[1].NameValue, rows[1].IsPlayer));
        Assert.Equal("2", rows[1]._placeText!.Content);
        Assert.NotNull(rows[1].Flag);
        // Place 2 switches on the object at index 1 and leaves the one for first place off.
        Assert.True(rows[1]._places[1].ActiveSelf);
        Assert.False(rows[1]._places[0].ActiveSelf);

        // Coins that change no place still show at once.
        cars[0].CoinInventory.AddCoinsToInventory(2);
        _world.Host.Step();
        // Car 0 now has 7 coins, still between 9 and 5, so the order stays and only its score text
        // changes.
        Assert.Equal(new[] { cars[1], cars[0], cars[2] }, container.Characters.ToArray());
        Assert.Equal("7", rows[1]._scoreText!.Content);
        cars[2].CoinInventory.AddCoinsToInventory(10);
        _world.Host.Step();
        // Car 2 rises from 5 to 15 and moves from last to first; the rows stay in place and take
        // on the data of other cars.
        Assert.Equal(new[] { cars[2], cars[1], cars[0] }, container.Characters.ToArray());
        Assert.Equal(("15", "3"), (rows[0]._scoreText!.Content, rows[2]._placeText!.Content));

        var third = cars[2];
        third.Kill();
        _world.Host.Step(2);
        // After a death the spare row is hidden but stays in the list, alive and ready for reuse;
        // two cars fill the first two rows.
        Assert.Equal(3, container.Rows.Count);
        Assert.True(container.Rows[2].IsAlive());
        Assert.False(container.Rows[2].SceneObject.ActiveSelf);
        Assert.True(container.Rows[1].SceneObject.ActiveSelf);
    }

    [Fact]
    public void Bars_follow_health_with_a_delayed_trailing_bar_and_an_empty_show_adds_none()
    {
        var level = _world.BuildCustom(EnumGameMode.KILL_ALL_CARS, ControlType.HUMAN, ControlType.AI);
        var window = _world.Windows.GetOrCreateWindow<CharactersWindow>()!;
        // An empty list must be accepted and create no bar.
        window.Show(new List<Character>(), false);
        Assert.Equal(0, window._view!.ChildCount);

        _world.Game.LaunchLevel();
        Assert.Equal(2, window._view.ChildCount);
        var bar = window._view.GetChild(0).SceneObject.GetComponent<CharacterInfo>()!;
        var car = bar.Character!;
        _world.Host.Step();
        // Sets the trailing bar's private timing to a known value before the first drop.
        bar._secondAnimTime = 1f;
        car.Health = car.MaxHealth * 0.6f;
        _world.Host.Step();
        Assert.Equal(0.6f, bar._mainHealthBar!.FillAmount, 3);
        _world.Host.RunSeconds(0.4f);
        // The main bar falls to 0.6 in the next frame, while the trailing bar is still full 0.4
        // seconds later.
        Assert.Equal(1f, bar._secondHealthBar!.FillAmount, 3);
        // A small drop does not restart the wait.
        car.Health = car.MaxHealth * 0.595f;
        _world.Host.RunSeconds(0.3f);
        float trailing = bar._secondHealthBar.FillAmount;
        // About 0.7 seconds after the first drop the trailing bar must be moving. Had the small
        // drop restarted the wait, it would still stand at 1.
        Assert.InRange(trailing, 0.595f, 0.99f);
        _world.Host.RunSeconds(1f);
        Assert.Equal(0.595f, bar._secondHealthBar.FillAmount, 3);

        car.Kill();
        _world.Host.Step();
        // The bar of a killed car is destroyed, not just hidden.
        Assert.False(bar.IsAlive());
    }
}
