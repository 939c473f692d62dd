/*
 * Plays levels to their end and checks the result windows that follow. A test sets the reward bar
 * where it matters, starts the level with PLAY, kills cars to end it, waits for the result button,
 * clicks it and waits for the lobby over a newly built level. The bar must be set before the win,
 * because a full one puts the item popup ahead of the continue button. Waits are counted in host
 * frames, sixty to the second.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace CarCombat.Tests.UI.Pointer;

/// <summary>The lobby's PLAY, the end of a level and the result windows, clicked as the player clicks them.</summary>
public class ResultPointerTests : IDisposable
{
    const int OneSecond = 60;
    readonly ShippedGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Read from the session on each use, so it changes when the next level is built. Tests keep
    /// the old level in a local to tell the two apart.
    /// </summary>
    global::Level Level => _game.Game!.Session.Level!;

    /// <summary>
    /// Works through a new object with the default alias, so the progress must reach the game
    /// through what is stored under that alias and not through this instance.
    /// </summary>
    static void StartRewardBarAt(float progress) =>
        new LevelRewardProgression(LevelRewardProgression.DefaultAlias).SetRandomItemReward(progress);

    void PlayAndWin()
    {
        _game.ClickAndSettle("PlayButton");
        Assert.False(_game.IsVisible<MainWindow>());
        // With no enemy left the level is won, but the result window needs some frames to appear,
        // so callers must wait for its button.
        foreach (var car in Level.CharactersContainer.EnemiesFor(Level.Player!)) car.Kill();
    }

    // The window's open clip lasts 0.3 s: nothing may be clicked before it has shown, and its buttons stand within 1 s.
    const int ShownAtTheEarliest = 15;

    /// <summary>Frames from now until the named button can be clicked.</summary>
    int FramesUntilButton(string name)
    {
        // The condition doubles as the counter and adds one each time the button is missing. At
        // 601 it turns true by itself, and that value then fails the caller's range check.
        int frames = 0;
        Assert.True(_game.Host.RunUntil(() => _game.Pointer.Has(name) || ++frames > 10 * OneSecond), $"no {name}");
        return frames;
    }

    /// <summary>
    /// The lobby being visible is not enough: the level must also be a different object from the
    /// one just played, and the win window must be gone.
    /// </summary>
    void BackInTheLobby(global::Level previous) =>
        Assert.True(_game.Host.RunUntil(() => _game.IsVisible<MainWindow>() && Level != previous && !_game.IsVisible<WinWindow>(), 600),
            "not back in the lobby: " + string.Join(", ", _game.VisibleWindows()));

    [Fact]
    public void Every_win_offers_continue_within_a_second_which_banks_the_coins_and_builds_the_next_level()
    {
        StartRewardBarAt(0f);
        // The second round starts from the lobby that the first one left, so coins and completed
        // levels must add up across wins.
        for (int win = 1; win <= 2; win++)
        {
            uint completed = Save.Progress.CompletedLevels, coins = _game.Coins;
            var level = Level;
            PlayAndWin();
            Assert.InRange(FramesUntilButton("Skip/Button"), ShownAtTheEarliest, OneSecond);
            int earned = _game.Game!.Session.EarnedCoins;
            Assert.Equal(WinWindow.SkipText, _game.Pointer.Find("Skip/Button").GetComponentInChildren<Engine.UI.Text>()!.Content);

            _game.Click("Skip/Button");
            Assert.True(_game.IsVisible<CoinsCounterWindow>());
            Assert.Equal(coins + (uint)earned, _game.Coins);
            BackInTheLobby(level);
            Assert.Equal(completed + 1, Save.Progress.CompletedLevels);
            Assert.Equal((coins + (uint)earned).ToString(System.Globalization.CultureInfo.InvariantCulture),
                _game.Window<CoinsCounterWindow>().CoinsText!.Content);
        }
    }

    [Fact]
    public void A_lost_level_offers_retry_which_builds_the_same_level_again_in_normal_time()
    {
        _game.ClickAndSettle("PlayButton");
        var level = Level;
        // The retry builds a new level object, so the name is what shows that it is the same
        // level.
        string name = level.SceneObject.Name;
        uint coins = _game.Coins;
        Level.Player!.Kill();
        Assert.InRange(FramesUntilButton("Skip/Button"), ShownAtTheEarliest, OneSecond);
        Assert.Equal(LoseWindow.SkipText, _game.Pointer.Find("Skip/Button").GetComponentInChildren<Engine.UI.Text>()!.Content);

        _game.Click("Skip/Button");
        BackInTheLobby(level);
        Assert.Equal(name, Level.SceneObject.Name);
        Assert.Equal(coins, _game.Coins);
        Assert.Equal(1f, Engine.Time.TimeScale);
        _game.ClickAndSettle("PlayButton");
        Assert.False(_game.IsVisible<MainWindow>());
    }

    [Fact]
    public void A_full_reward_bar_opens_the_item_popup_with_its_model_before_the_preview_camera_and_get_it_gives_the_item()
    {
        // Just short of full, so the progress of a single win fills the bar.
        StartRewardBarAt(99.9f);
        // Noted before the win, so that the ownership check below uses the item the bar promised.
        var item = new LevelRewardProgression(LevelRewardProgression.DefaultAlias).RewardItem.item.itemAmount.protoId;
        var level = Level;
        PlayAndWin();
        Assert.InRange(FramesUntilButton("RewardButton/Button"), ShownAtTheEarliest, OneSecond);
        Assert.True(_game.IsVisible<ItemRewardWindow>());
        Assert.Equal(ItemRewardWindow.TakeText, _game.Pointer.Find("RewardButton/Button").GetComponentInChildren<Engine.UI.Text>()!.Content);
        AssertModelSeenByPreviewCamera(_game.Window<ItemRewardWindow>());

        _game.Click("RewardButton/Button");
        Assert.True(Save.Inventory.IsPurchasedItem(item));
        Assert.True(_game.Host.RunUntil(() => !_game.IsVisible<ItemRewardWindow>() && _game.Pointer.Has("Skip/Button"), 2 * OneSecond));
        _game.Click("Skip/Button");
        BackInTheLobby(level);
    }

    [Fact]
    public void After_continue_the_counter_counts_the_coins_in_only_as_they_arrive_and_the_lobby_never_shows_over_the_win_window()
    {
        StartRewardBarAt(0f);
        var level = Level;
        _game.ClickAndSettle("PlayButton");
        // Gives the counter enough steps to be watched; the check on the earned sum below guards
        // this.
        _game.Game!.Session.AddEarnedCoins(28);
        foreach (var car in Level.CharactersContainer.EnemiesFor(Level.Player!)) car.Kill();
        Assert.InRange(FramesUntilButton("Skip/Button"), ShownAtTheEarliest, OneSecond);
        int earned = _game.Game!.Session.EarnedCoins;
        Assert.True(earned >= 15, "too few coins to see them counted in: " + earned);
        var counter = _game.Window<CoinsCounterWindow>();
        // The saved balance already includes the earned coins while the counter still leaves them
        // out: with 128 saved and 28 earned it must read 100.
        int total = (int)_game.Coins, before = total - earned;
        int Shown() => int.Parse(counter.CoinsText!.Content, CultureInfo.InvariantCulture);
        Assert.Equal(before, Shown());

        _game.Click("Skip/Button");
        // Copied to an array so that coins which have arrived stay countable; one that is no
        // longer alive is taken as arrived.
        var coins = counter.GetComponent<ScreenCoins>()!.Coins.ToArray();
        Assert.Equal(CoinsCounterWindow.BurstCoins, coins.Length);
        int lastShown = before, framesAfterLast = -1;
        // Ends on the new level's lobby like BackInTheLobby, but steps one frame at a time so that
        // each frame is checked.
        for (int frame = 0; !(_game.IsVisible<MainWindow>() && Level != level); frame++)
        {
            Assert.True(frame < 10 * OneSecond, "never back in the lobby: " + string.Join(", ", _game.VisibleWindows()));
            _game.Host.Step();
            Assert.False(_game.IsVisible<MainWindow>() && _game.IsVisible<WinWindow>(), $"frame {frame}: the lobby shows over the win window");
            int arrived = coins.Count(c => !c.IsAlive());
            int shown = Shown();
            Assert.True(shown >= lastShown, $"frame {frame}: the counter went back from {lastShown} to {shown}");
            // The limit is the share of the arrived coins, rounded up. If a burst had 10 coins and
            // 28 were earned, 3 arrivals would allow (84 + 9) / 10 = 9.
            Assert.True(shown - before <= (earned * arrived + CoinsCounterWindow.BurstCoins - 1) / CoinsCounterWindow.BurstCoins,
                $"frame {frame}: the counter shows {shown - before} of {earned} coins with {arrived} of {coins.Length} arrived");
            lastShown = shown;
            // Stays at -1 until the last coin arrives, is 0 on that frame and then counts up, so
            // the total is due 60 frames later.
            if (arrived == coins.Length && framesAfterLast < 0) framesAfterLast = 0;
            else if (framesAfterLast >= 0) framesAfterLast++;
            if (framesAfterLast == OneSecond) Assert.Equal(total, shown);
        }
        Assert.True(framesAfterLast >= 0, "the coins never all arrived");
        // The lobby can return within that second and end the loop early, so the total is checked
        // here as well.
        Assert.Equal(total, Shown());
    }

    /// <summary>The model stands on a layer the preview camera draws, in front of it and inside its view.</summary>
    static void AssertModelSeenByPreviewCamera(ItemRewardWindow popup)
    {
        var previewer = popup.Previewer!;
        var stage = previewer.GetComponentInParent<ItemPreviewContainer>()!;
        var camera = stage.PreviewCamera!;
        Assert.Equal(stage.SceneObject.Layer, previewer.SceneObject.Layer);
        var renderers = previewer.GetComponentsInChildren<MeshRenderer>();
        Assert.NotEmpty(renderers);
        foreach (var renderer in renderers)
        {
            // The mask has one bit per layer: layer 5 is drawn only if the bit worth 32 is set.
            Assert.True((camera.CullingMask & (1 << renderer.SceneObject.Layer)) != 0, renderer + " is on a layer the preview camera does not draw");
            // Viewport X and Y run from 0 to 1 across the view, and a positive Z lies in front of
            // the camera. Only the renderer's position is tested, not its extent.
            var p = camera.WorldToViewportPoint(renderer.Transform.Position);
            Assert.True(p.Z > 0f && p.X is > 0f and < 1f && p.Y is > 0f and < 1f, $"{renderer} is outside the preview at {p}");
        }
    }
}
