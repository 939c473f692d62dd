/*
 * Follows the end of a level through the game loop: a victory banks coins and leads to the next
 * level, and a retry after a loss rebuilds the same one. LevelWorld supplies the game, session,
 * windows and host, and the tests advance time through that host. Two smaller tests check where
 * flying coins aim and that the lobby's buff buttons have their buffs. Inventory and time scale
 * are static, so whatever a test changes there is put back afterwards.
 */
using System.Globalization;
using CarCombat.Tests.Gameplay.Level;
using Engine;
using Zentrova.Autogen;

namespace CarCombat.Tests.UI.Result;

public class WinFlowTests : IDisposable
{
    readonly LevelWorld _world = new();

    public WinFlowTests() => Save.Inventory.UseItems(_world.Root.Configs);

    public void Dispose()
    {
        // The inventory is static and outlives this test, so its item source is cleared and an
        // empty save loaded before the world goes.
        Save.Inventory.UseItems(null);
        Save.Inventory.Load(new DataGame());
        _world.Dispose();
    }

    [Fact]
    public void A_win_banks_the_coins_which_the_counter_shows_once_they_have_flown_and_continue_builds_the_next_level()
    {
        _world.Build();
        // The balance before the win is the base for the later checks, so the test does not depend
        // on starting at zero.
        uint coins = Save.Inventory.GetConsumableItemAmount(EnumConsumable.COIN);
        var first = _world.Level;
        _world.Session.AddEarnedCoins(25);
        Save.Progress.LevelReward.ResetItemWithProgress();
        _world.Game.OnVictory();
        Assert.Equal(coins + 25, Save.Inventory.GetConsumableItemAmount(EnumConsumable.COIN));
        var win = _world.Windows.GetWindow<WinWindow>()!;
        var counter = _world.Windows.GetWindow<CoinsCounterWindow>()!;
        _world.Host.RunSeconds(1f);
        // The save already holds the 25 coins, but the counter still shows the old amount a second
        // later, because the reward choice has not been made.
        Assert.Equal(coins.ToString(CultureInfo.InvariantCulture), counter.CoinsText!.Content);

        win.OnRewardSectionResult(EnumRewardResult.SKIP);
        Assert.Equal(coins + 25, Save.Inventory.GetConsumableItemAmount(EnumConsumable.COIN));
        Assert.True(_world.Windows.IsWindowVisible<CoinsCounterWindow>());
        _world.Host.RunSeconds(3f);
        Assert.Equal((coins + 25).ToString(CultureInfo.InvariantCulture), counter.CoinsText!.Content);
        // Three seconds after the choice the counter has caught up, yet the old level is still in
        // place. The next one is built only after that, within 200 frames.
        Assert.Same(first, _world.Level);
        Assert.True(_world.Host.RunUntil(() => !ReferenceEquals(first, _world.Session.Level), 200));
        _world.Host.RunSeconds(1f);
        Assert.False(win.IsVisible());
        Assert.True(_world.Windows.IsWindowVisible<MainWindow>());
    }

    [Fact]
    public void Coins_aim_at_the_counter_in_the_top_right_at_their_own_depth()
    {
        var counter = _world.Windows.GetOrCreateWindow<CoinsCounterWindow>()!;
        counter.Show();
        _world.Host.Step();
        var camera = CameraManager.Main!;
        var point = camera.ViewportToWorldPoint(new System.Numerics.Vector3(0.3f, 0.4f, 12f));
        // Projecting the aim back to the viewport makes it checkable: a point 12 deep must come
        // back 12 deep, in the right 40% and the top 20% of the view.
        var aim = camera.WorldToViewportPoint(counter.GetCounterViewportPosition(point));
        Assert.Equal(12f, aim.Z, 3);
        Assert.InRange(aim.X, 0.6f, 1f);
        Assert.InRange(aim.Y, 0.8f, 1f);
    }

    [Fact]
    public void The_shipped_lobby_shows_its_buff_buttons_over_the_shipped_buffs()
    {
        using var log = Engine.Platform.PlatformLog.Capture();
        var lobby = _world.Windows.GetOrCreateWindow<MainWindow>()!;
        lobby.Show();
        _world.Host.Step(2);
        var buffs = lobby.GetComponentsInChildren<BuffPresenter>(true);
        Assert.Equal(3, buffs.Length);
        foreach (var buff in buffs) Assert.NotNull(buff.Buff);
        Assert.Empty(log.At(Engine.Platform.LogLevel.Error));
    }

    [Fact]
    public void The_lose_window_stops_time_and_its_retry_builds_the_same_level_in_normal_time()
    {
        TimeManager.Init(() => new SceneObject("Time").AddComponent<TimeController>());
        try
        {
            var first = _world.Build();
            // Retry builds a new level object, so the reference shows that a rebuild took place
            // and the name shows that it is the same level.
            string name = first.SceneObject.Name;
            var lose = _world.Windows.GetOrCreateWindow<LoseWindow>()!;
            lose.Show();
            _world.Host.RunSeconds(2f);
            Assert.True(Engine.Time.TimeScale < 0.01f);

            lose.OnRewardSectionResult(EnumRewardResult.SKIP);
            Assert.True(_world.Host.RunUntil(() => !ReferenceEquals(first, _world.Session.Level), 200));
            _world.Host.RunSeconds(1f);
            Assert.Equal(name, _world.Level.SceneObject.Name);
            Assert.Equal(1f, Engine.Time.TimeScale);
        }
        finally
        {
            // Runs even when an assertion fails. The time scale is static and near zero while the
            // lose window is up, which would stall later tests.
            TimeManager.Reset();
            Engine.Time.TimeScale = 1f;
        }
    }
}
