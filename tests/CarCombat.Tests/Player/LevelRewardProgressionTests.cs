/*
 * Checks the reward bar that fills from level to level until an item can be claimed. Building a
 * progression reads the saved item and progress and may draw a new item at once, so tests write
 * the saved state and purchases before they build, or set them again afterwards. The inventory and
 * progress are static and shared, so each test loads them empty. The random state is captured
 * before the test and restored after it, since some tests reseed it.
 */
using Engine;
using Zentrova.Autogen;
using Zentrova.Config;

namespace CarCombat.Tests.Player;

public sealed class LevelRewardProgressionTests : IDisposable
{
    /// <summary>
    /// The items a draw may yield while none of them is owned.
    /// </summary>
    static readonly uint[] Candidates = { TestCatalogue.SkinA, TestCatalogue.SkinB, TestCatalogue.Hat };

    readonly PlayerWorld _world = new();
    readonly RngState _rng = Rng.State;
    readonly Configs _store = EconomyCatalogue.Store();

    public LevelRewardProgressionTests()
    {
        Save.Inventory.UseItems(_store);
        Save.Inventory.Load(new DataGame());
        Save.Progress.Load(new DataGame());
    }

    public void Dispose()
    {
        Rng.State = _rng;
        _world.Dispose();
    }

    /// <summary>
    /// Read afresh at each use, so checks see what the progression has written to the saved
    /// progress.
    /// </summary>
    static LevelReward Saved => Save.Progress.LevelReward;

    /// <summary>
    /// Stands for a new start of the game: the progression is made again from the saved state.
    /// </summary>
    LevelRewardProgression Build() => new(_store, EconomyCatalogue.RewardsAlias);

    static void Buy(params uint[] ids)
    {
        foreach (var id in ids) Save.Inventory.AddPurchaseItem(id, 1u);
    }

    [Fact]
    public void A_fresh_game_draws_one_candidate_with_no_progress()
    {
        var reward = Build();
        Assert.True(reward.HasReward);
        Assert.Contains(Saved.ItemId, Candidates);
        Assert.Equal(Saved.ItemId, reward.RewardItem.item.itemAmount.protoId);
        Assert.Equal(0f, reward.Progress);
    }

    [Theory]
    [InlineData(true, 100f)]
    [InlineData(false, 97.5f)]
    public void A_level_adds_at_most_the_room_left(bool canComplete, float expected)
    {
        // Every draw from [10, 20] is more than the 5 (or 2.5) that remain.
        for (int seed = 0; seed < 20; seed++)
        {
            // Twenty seeds vary the draw, and the saved state is set again each time because the
            // previous pass changed it.
            Rng.InitState(seed);
            Saved.ChangeItemWithProgress(TestCatalogue.SkinB, 95f);
            var reward = Build();
            reward.ChangeProgress(canComplete);
            // From 95, a completed level fills the bar to 100, and a failed one gets half the
            // room: 95 + 2.5 = 97.5.
            Assert.Equal(expected, reward.Progress);
            Assert.Equal(expected, Saved.Progress);
            Assert.Equal(TestCatalogue.SkinB, reward.RewardItem.item.itemAmount.protoId);
        }
    }

    [Fact]
    public void A_full_bar_left_unclaimed_draws_a_new_item_from_zero()
    {
        Saved.ChangeItemWithProgress(TestCatalogue.SkinA, 100f);
        // With the other two bought, SkinA is the one candidate left, so the draw returns the same
        // item with its bar emptied.
        Buy(TestCatalogue.SkinB, TestCatalogue.Hat);
        var reward = Build();
        Assert.True(reward.HasReward);
        Assert.Equal(TestCatalogue.SkinA, Saved.ItemId);
        Assert.Equal(0f, reward.Progress);
    }

    [Theory]
    [InlineData(TestCatalogue.SkinA, 40f, true, TestCatalogue.SkinA, 40f)]
    [InlineData(TestCatalogue.SkinA, 100f, true, TestCatalogue.SkinA, 100f)]
    [InlineData(0u, 0f, false, 0u, 0f)]
    public void With_every_candidate_bought_nothing_new_is_drawn(uint item, float progress, bool hasReward, uint savedItem, float savedProgress)
    {
        // A saved item stays as it is, even with a full bar. With none saved, there is no reward
        // at all.
        Buy(Candidates);
        Saved.ChangeItemWithProgress(item, progress);
        var reward = Build();
        Assert.Equal(hasReward, reward.HasReward);
        Assert.Equal(savedItem, Saved.ItemId);
        Assert.Equal(savedProgress, Saved.Progress);
    }

    [Fact]
    public void A_saved_item_unknown_to_the_configuration_is_replaced()
    {
        // The unknown item's 50 points are not carried over to its replacement.
        Saved.ChangeItemWithProgress(TestCatalogue.NotAnItem, 50f);
        var reward = Build();
        Assert.Contains(Saved.ItemId, Candidates);
        Assert.Equal(0f, Saved.Progress);
        Assert.True(reward.ItemIsMissingInAllRewards(TestCatalogue.NotAnItem));
        Assert.Null(reward.GetConfigFromItemId(TestCatalogue.NotAnItem));
    }

    [Theory]
    [InlineData(new[] { TestCatalogue.Hat }, TestCatalogue.SkinB)]
    [InlineData(new[] { TestCatalogue.Hat, TestCatalogue.SkinB }, TestCatalogue.SkinA)]
    public void The_next_item_avoids_the_current_one_while_there_is_a_choice(uint[] bought, uint expected)
    {
        Saved.ChangeItemWithProgress(TestCatalogue.SkinA, 100f);
        var reward = Build();
        // Bought after the build, so the draw has to look at the inventory as it is now. With Hat
        // owned the choice is SkinA or SkinB, and the current SkinA is passed over. With SkinB
        // owned too, SkinA is all that remains and is drawn again.
        Buy(bought);
        for (int seed = 0; seed < 10; seed++)
        {
            Rng.InitState(seed);
            // Each draw overwrites the saved item, so SkinA is made current again before the next.
            Saved.ChangeItemWithProgress(TestCatalogue.SkinA, 100f);
            reward.TryRandomizeNewItem(0f);
            Assert.Equal(expected, Saved.ItemId);
            Assert.Equal(0f, Saved.Progress);
        }
    }

    [Fact]
    public void Giving_the_last_item_then_drawing_resets_the_reward()
    {
        Buy(TestCatalogue.SkinB, TestCatalogue.Hat);
        var reward = Build();
        Assert.Equal(TestCatalogue.SkinA, reward.RewardItem.item.itemAmount.protoId);
        // Must come before the draw: while SkinA is not owned it would be drawn again as the last
        // candidate.
        reward.ApplyItemToInventory();
        reward.TryRandomizeNewItem(0f);
        Assert.True(Save.Inventory.IsPurchasedItem(TestCatalogue.SkinA));
        // Id 0 marks that no item is saved, and a new build then finds no reward either.
        Assert.Equal(0u, Saved.ItemId);
        Assert.False(Build().HasReward);
    }

    [Fact]
    public void Progress_stays_within_the_bar()
    {
        var item = new ConfLevelRewardItem();
        // The constructor, AddProgress and the setter are each checked against the range 0 to 100.
        Assert.Equal(100f, new LevelRewardProgression.RewardItemProgress(item, 250f).Progress);
        var progress = new LevelRewardProgression.RewardItemProgress(item, -5f);
        Assert.Equal(0f, progress.Progress);
        progress.AddProgress(120f);
        Assert.True(progress.ProgressIsFull);
        // NaN fails every comparison, so an ordinary clamp would let it through. It has to become
        // 0.
        progress.Progress = float.NaN;
        Assert.Equal(0f, progress.Progress);
    }
}
