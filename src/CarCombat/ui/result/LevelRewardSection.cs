/*
 * Moves a shop item's reward progress on after a win and, once it is full, offers that item in a
 * popup. Init comes first, then ChangeProgress raises IsWorking and starts the bar. OnFilled
 * either ends the work or opens the popup, whose answer reaches OnRewardWindowResult. WinWindow
 * polls IsWorking and holds its coin offer until it drops, so each path through here has to clear
 * it.
 */
using Engine;
using KYV;

/// <summary>The win window's bar toward a shop item; a full bar offers the item in a popup.</summary>
public class LevelRewardSection : Component
{
    public const string FillerName = "IconsFillBar";

    LevelRewardProgression? _progression;
    LevelRewardFiller? _filler;
    ItemRewardWindow? _rewardWindow;

    public bool IsWorking { get; private set; }
    public bool HasReward => _progression?.HasReward ?? false;
    public LevelRewardProgression? Progression => _progression;

    protected override void OnWake() => _filler = Transform.FindRecursive(FillerName)?.SceneObject.GetComponent<LevelRewardFiller>();

    /// <summary>
    /// The bar is set to the stored progress before the win's gain, so FillTo later has a starting
    /// point to move from.
    /// </summary>
    public void Init(string alias)
    {
        _progression = new LevelRewardProgression(alias);
        if (_progression.HasReward) _filler?.SetItem(_progression.RewardItem, _progression.Progress);
    }

    public void ChangeProgress(bool canCompletedProgress)
    {
        if (_progression is null) return;
        IsWorking = true;
        _progression.ChangeProgress(canCompletedProgress);
        // With no bar to animate, no completion event would come, so the end of the fill is run
        // directly.
        if (_filler is null)
        {
            OnFilled();
            return;
        }
        _filler.OnCompletedFilling += OnFilled;
        _filler.FillTo(_progression.Progress);
    }

    void OnFilled()
    {
        if (_filler is not null) _filler.OnCompletedFilling -= OnFilled;
        var window = _progression!.ProgressIsFull ? GetComponentInParent<Window>(true)?.Manager?.GetOrCreateWindow<ItemRewardWindow>() : null;
        // A part-filled bar or a missing popup ends the work here, otherwise the win window would
        // wait on.
        if (window is null)
        {
            IsWorking = false;
            return;
        }
        _rewardWindow = window;
        window.SetItem(_progression.RewardItem);
        window.SetCallback(OnRewardWindowResult);
        window.Show();
    }

    public void OnRewardWindowResult(RewardStatus result)
    {
        switch (result)
        {
            case RewardStatus.PlayerNeedsReward:
                _progression!.ApplyItemToInventory();
                _progression.TryRandomizeNewItem(0f);
                break;
            case RewardStatus.PlayerRefused:
                Hide();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(result));
        }
        _rewardWindow.OrNull()?.Close();
        _rewardWindow = null;
        IsWorking = false;
    }

    public void Show() => SceneObject.SetActive(true);

    public void Hide() => SceneObject.SetActive(false);

    public void SetIsWorking(bool isWorking) => IsWorking = isWorking;
}
