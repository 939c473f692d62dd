using Engine;
using Zentrova.Autogen;
using Zentrova.Config;

/// <summary>
/// Won levels fill a bar toward one shop item the player does not own yet. The saved state lives in
/// <see cref="PlayerProgress.LevelReward"/>; this object only applies the rules to it.
/// </summary>
public class LevelRewardProgression
{
    public const string DefaultAlias = "@LevelReward/level_reward";

    readonly ConfLevelItemRewards _allRewards;
    RewardItemProgress _rewardItemProgress;

    public LevelRewardProgression(string alias) : this(G.Store, alias) { }

    internal LevelRewardProgression(Configs store, string alias)
    {
        _allRewards = store.Get<ConfLevelItemRewards>(alias);
        bool current = TryGetCurrentRewardItemProgress(out var progress);
        if ((!current || progress.ProgressIsFull) && !AllRewardItemsIsPurchased())
            SetRandomItemReward(0f);
        HasReward = TryGetCurrentRewardItemProgress(out _rewardItemProgress);
    }

    public bool HasReward { get; }
    public ConfLevelRewardItem RewardItem => _rewardItemProgress.Item;
    public float Progress => _rewardItemProgress.Progress;
    public bool ProgressIsFull => _rewardItemProgress.ProgressIsFull;

    static LevelReward Saved => Save.Progress.LevelReward;

    /// <summary>Adds one won level; without <paramref name="canCompleteProgress"/> at most half of what remains.</summary>
    public void ChangeProgress(bool canCompleteProgress)
    {
        float step = Rng.Range(_allRewards.minProgressPerLevel, _allRewards.maxProgressPerLevel);
        float room = RewardItemProgress.MaxProgress - _rewardItemProgress.Progress;
        if (!canCompleteProgress) room *= 0.5f;
        _rewardItemProgress.AddProgress(Math.Clamp(step, 0f, Math.Max(0f, room)));
        Saved.SetProgress(_rewardItemProgress.Progress);
    }

    public void ApplyItemToInventory()
    {
        var amount = _rewardItemProgress.Item.item.itemAmount;
        Save.Inventory.AddPurchaseItem(amount.protoId, amount.amount);
    }

    /// <summary>Draws the next item, avoiding the current one while another is left; this object keeps its cached item.</summary>
    public void TryRandomizeNewItem(float startProgress)
    {
        var candidates = GetNotBoughtItems();
        if (candidates.Count > 1) candidates.Remove(Saved.ItemId);
        if (candidates.Count > 0) Saved.ChangeItemWithProgress(candidates.RandomValue(), startProgress);
        else Saved.ResetItemWithProgress();
    }

    public void ResetItemReward() => Saved.ResetItemWithProgress();

    public ConfLevelRewardItem? GetConfigFromItemId(uint itemId)
    {
        foreach (var candidate in _allRewards.items)
            if (candidate.item.itemAmount.protoId == itemId) return candidate;
        return null;
    }

    public bool TryGetCurrentRewardItemProgress(out RewardItemProgress progress)
    {
        var saved = Saved;
        // Item 0 is never a candidate id, so "no item" needs no case of its own.
        if (GetConfigFromItemId(saved.ItemId) is { } item)
        {
            progress = new RewardItemProgress(item, saved.Progress);
            return true;
        }
        progress = default;
        return false;
    }

    public bool AllRewardItemsIsPurchased()
    {
        foreach (var candidate in _allRewards.items)
            if (!Save.Inventory.IsPurchasedItem(candidate.item.itemAmount.protoId)) return false;
        return true;
    }

    public bool ItemIsMissingInAllRewards(uint itemId) => GetConfigFromItemId(itemId) is null;

    public List<uint> GetNotBoughtItems()
    {
        var ids = new List<uint>(_allRewards.items.Count);
        foreach (var candidate in _allRewards.items)
        {
            uint id = candidate.item.itemAmount.protoId;
            if (!Save.Inventory.IsPurchasedItem(id)) ids.Add(id);
        }
        return ids;
    }

    public void SetRandomItemReward(float startProgress)
    {
        var candidates = GetNotBoughtItems();
        if (candidates.Count > 0) Saved.ChangeItemWithProgress(candidates.RandomValue(), startProgress);
        else Saved.ResetItemWithProgress();
    }

    /// <summary>A reward candidate with its progress, always within [0, 100].</summary>
    public struct RewardItemProgress
    {
        public const float MaxProgress = 100f;

        float _progress;

        public RewardItemProgress(ConfLevelRewardItem item, float progress)
        {
            Item = item;
            _progress = Clamp(progress);
        }

        public ConfLevelRewardItem Item { get; }

        public float Progress
        {
            readonly get => _progress;
            set => _progress = Clamp(value);
        }

        public readonly bool ProgressIsFull => _progress >= MaxProgress;

        public void AddProgress(float amount) => _progress = Clamp(_progress + amount);

        // A NaN from damaged save data counts as no progress rather than poisoning the bar.
        static float Clamp(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, MaxProgress);
    }
}
