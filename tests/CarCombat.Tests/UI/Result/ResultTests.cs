/*
 * Checks the win, lose, item reward and coin counter windows by showing them directly and passing
 * reward results in by hand, without playing a level to its end. The constructor builds a G root
 * with loaded configs and a GameLoop on top of the window world from BonusWorld. A test then shows
 * its window, runs the host for some frames or seconds, and reads labels, active flags and the
 * saved coins or progress. The save is reached through static members, so tests reset the level
 * reward progress before relying on it.
 */
using CarCombat.Tests.UI.Bonus;
using Engine;
using Engine.UI;
using KYV;
using Zentrova.Autogen;

namespace CarCombat.Tests.UI.Result;

public class ResultTests : BonusWorld
{
    readonly G _root;
    readonly GameLoop _game;

    public ResultTests()
    {
        Templates.DefineLayersFromResources();
        _root = new SceneObject("G").AddComponent<G>();
        _root.LoadConfigs();
        // Needs LoadConfigs first, because the inventory takes its items from the configs that
        // call fills in.
        Save.Inventory.UseItems(_root.Configs);
        _root.Windows = Windows;
        _game = new SceneObject("Game").AddComponent<GameLoop>();
        _root.Game = _game;
        _game.Init();
    }

    static Text TextAt(Component root, string path) => root.Transform.Find(path)!.SceneObject.GetComponent<Text>()!;

    /// <summary>
    /// Puts the coins into the session only. Nothing here runs the game's victory step, so they are
    /// not yet in the saved balance when the window opens.
    /// </summary>
    WinWindow ShowWin(int earned)
    {
        _game.Session.AddEarnedCoins(earned);
        var window = Windows.GetOrCreateWindow<WinWindow>()!;
        window.Show();
        // The open clip ends (0.3 s); the reward bar's fill (0.3 s) is still running.
        Host.RunSeconds(0.35f);
        return window;
    }

    [Fact]
    public void The_win_window_adds_a_granted_multipliers_extra_to_the_coins_the_win_banked_and_a_skip_adds_nothing()
    {
        Save.Progress.LevelReward.ResetItemWithProgress();
        var window = ShowWin(25);
        Assert.Equal("+25", TextAt(window, "Panel/Earned").Content);
        var offer = window.Transform.Find("Panel/SectionSlot/Section")!.SceneObject.GetComponent<TimerRewardButtonsSection>()!;
        int power = offer.Power;
        window.OnRewardSectionResult(EnumRewardResult.NEED_REWARD);
        // Only the extra is paid here: with a power of 3, the balance gains 25 * 3 - 25 = 50 while
        // the label shows the full +75.
        Assert.Equal((uint)(25 * power - 25), Coins);
        Assert.Equal("+" + (25 * power), TextAt(window, "Panel/Earned").Content);
        window.OnRewardSectionResult(EnumRewardResult.SKIP);
        Assert.Equal((uint)(25 * power - 25), Coins);
        // 9 is no result the window handles, and it must throw instead of passing for a skip.
        Assert.Throws<ArgumentOutOfRangeException>(() => window.OnRewardSectionResult((EnumRewardResult)9));
    }

    [Fact]
    public void A_bar_below_full_lets_the_coin_offer_begin_after_the_fill()
    {
        Save.Progress.LevelReward.ResetItemWithProgress();
        var window = ShowWin(10);
        var section = window.Transform.Find("Panel/LevelReward")!.SceneObject.GetComponent<LevelRewardSection>()!;
        Assert.True(section.HasReward);
        Assert.True(section.IsWorking);
        var offer = window.Transform.Find("Panel/SectionSlot/Section")!.SceneObject;
        Assert.False(offer.ActiveSelf);
        // The offer stays inactive while the bar fills. One more frame after the fill ends is
        // enough for the window to turn the offer on.
        Assert.True(Host.RunUntil(() => !section.IsWorking, 300));
        Host.Step();
        Assert.True(offer.ActiveSelf);
        Assert.Null(Windows.GetWindow<ItemRewardWindow>());
    }

    [Fact]
    public void A_full_bar_opens_the_item_popup_and_refusing_hides_the_bar()
    {
        _ = new LevelRewardProgression(WinWindow.LevelRewardAlias);
        // Just short of full, so the progress from this win fills the bar and brings up the item
        // popup.
        Save.Progress.LevelReward.SetProgress(99.99f);
        var window = ShowWin(10);
        var section = window.Transform.Find("Panel/LevelReward")!.SceneObject.GetComponent<LevelRewardSection>()!;
        // Read before the popup is answered, so the refused item can be looked up in the inventory
        // afterwards.
        uint item = section.Progression!.RewardItem.item.itemAmount.protoId;
        Assert.True(Host.RunUntil(() => Windows.GetWindow<ItemRewardWindow>() is not null, 300));
        var popup = Windows.GetWindow<ItemRewardWindow>()!;
        Assert.True(popup.NeedShowBackground);
        var offer = window.Transform.Find("Panel/SectionSlot/Section")!.SceneObject;
        // Half a second with the popup unanswered shows that the popup, not a timer, holds the
        // coin offer back.
        Host.RunSeconds(0.5f);
        Assert.False(offer.ActiveSelf);

        popup.OnRewardResult(EnumRewardResult.SKIP);
        Assert.False(section.SceneObject.ActiveSelf);
        Assert.False(Save.Inventory.IsPurchasedItem(item));
        // The offer returns within 10 frames of the refusal, while the popup gets up to 300 to go
        // away.
        Assert.True(Host.RunUntil(() => offer.ActiveSelf, 10));
        Assert.True(Host.RunUntil(() => Windows.GetWindow<ItemRewardWindow>() is null, 300));
    }

    [Fact]
    public void The_lose_window_skips_the_level_only_after_an_advert()
    {
        uint completed = Save.Progress.CompletedLevels;
        var window = Windows.GetOrCreateWindow<LoseWindow>()!;
        window.Show();
        Host.RunSeconds(1f);
        window.OnRewardSectionResult(EnumRewardResult.SKIP);
        Assert.Equal(completed, Save.Progress.CompletedLevels);
        window.OnRewardSectionResult(EnumRewardResult.NEED_REWARD);
        Assert.Equal(completed + 1, Save.Progress.CompletedLevels);
    }

    [Fact]
    public void The_counter_counts_up_from_zero_and_a_second_update_goes_on_from_the_shown_value()
    {
        Save.Inventory.AddConsumableItem(EnumConsumable.COIN, 100);
        var counter = Windows.GetOrCreateWindow<CoinsCounterWindow>()!;
        counter.Show();
        Host.Step();
        var text = counter.CoinsText!;
        Assert.True(int.Parse(text.Content) < 100);
        Host.RunSeconds(0.25f);
        Save.Inventory.AddConsumableItem(EnumConsumable.COIN, 50);
        counter.UpdateCoinCounter();
        // The first count has reached 100 by now. The text still reads 100 right after the update,
        // so the second count runs from 100 to 150 and does not restart at zero.
        Assert.Equal("100", text.Content);
        Host.RunSeconds(0.7f);
        Assert.Equal("150", text.Content);
        Assert.NotNull(counter.CoinView);
    }
}
