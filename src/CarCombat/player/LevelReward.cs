/*
 * Takes the item id and progress from the save record, changes them in memory and writes them back
 * when Save is called. Progress is stored as given; LevelRewardProgression does the clamping to
 * the range.
 */
using Zentrova.Autogen;

/// <summary>The shop item that won levels lead toward, and the progress toward it (0 to 100).</summary>
public class LevelReward
{
    uint? _itemId;
    float _progress;

    public LevelReward(DataGame data)
    {
        _itemId = data.progress.levelReward.itemId;
        _progress = data.progress.levelReward.progress;
    }

    public bool HaveItem => _itemId.HasValue;
    /// <summary>
    /// A missing id reads as 0, the same value a reset stores, and LevelRewardProgression finds no
    /// candidate for it.
    /// </summary>
    public uint ItemId => _itemId ?? 0;
    public float Progress => _progress;

    public void SetItem(uint itemId) => _itemId = itemId;
    public void SetProgress(float progress) => _progress = progress;

    public void ChangeItemWithProgress(uint itemId, float progress)
    {
        _itemId = itemId;
        _progress = progress;
    }

    public void ResetProgress() => _progress = 0f;

    public void ResetItemWithProgress() => ChangeItemWithProgress(0, 0f);

    public void Save(DataGame data)
    {
        data.progress.levelReward.itemId = ItemId;
        data.progress.levelReward.progress = _progress;
    }
}
