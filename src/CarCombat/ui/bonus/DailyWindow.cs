/*
 * Lays out the reward days in three rows and hands out today's reward. OnShow stores the
 * DailyReward, decides whether the advert may multiply it, and builds a view for each slot. The
 * answer of the button section arrives in OnRewardSectionResult, which sets the multiplier, calls
 * TakeReward and then starts the closing routine.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.Localization;
using Engine.Rendering;

/// <summary>The calendar of daily rewards; today's is taken plain or multiplied by a rewarded advert.</summary>
public class DailyWindow : ParameterWindow<DailyReward>
{
    const int DaysPerRow = 3;

    [TemplateField] protected TimerRewardButtonsSection? _rewardSection;
    [TemplateField] protected DailyRewardView? _viewTemplate;
    [TemplateField] protected SceneObject? _title;
    [TemplateField] protected Transform? _row1;
    [TemplateField] protected Transform? _row2;
    [TemplateField] protected Transform? _row3;
    /// <summary>
    /// Chooses only how the window closes, with or without the coin burst; TakeReward does not look
    /// at it.
    /// </summary>
    [TemplateField] protected bool _isCoinsReward;

    protected DailyReward? _dailyReward;
    protected DailyRewardView? _todayReward;
    protected bool _canPowerAmount;
    /// <summary>
    /// Stays at 1 unless an advert is rewarded.
    /// </summary>
    protected int _powerAmount = 1;

    public DailyRewardView? TodayReward => _todayReward;

    protected override void OnInit() => _rewardSection?.SetSkipText(OfflineWindow.SkipText);

    protected override void OnShow(DailyReward argument)
    {
        _dailyReward = argument;
        // Some days cannot be multiplied; for those the advert button is hidden and the multiplier
        // is held at 1.
        _canPowerAmount = argument.GetItemForTheDay(argument.DayIndex).canMultiplie;
        if (!_canPowerAmount) _rewardSection?.HideRewardButton();
        _rewardSection?.SetCallback(OnRewardSectionResult);
        FillRow(_row1, 0);
        FillRow(_row2, DaysPerRow);
        FillRow(_row3, 2 * DaysPerRow);
    }

    void FillRow(Transform? row, int firstDay)
    {
        if (row is null || _viewTemplate is null) return;
        var reward = _dailyReward!;
        for (int i = 0; i < row.ChildCount; i++)
        {
            int day = firstDay + i;
            var view = Objects.Instantiate(_viewTemplate, row.GetChild(i));
            // Days count from 0 but are shown from 1. With DayIndex 2, days 0 to 2 read "Earned"
            // and day 3 starts with "4".
            string time = day <= reward.DayIndex
                ? Localization.GetTranslation("Earned")
                : (day + 1).ToString(CultureInfo.InvariantCulture) + Localization.GetTranslation("Today");
            view.SetItemView(Resources.Load<Sprite>(reward.GetItemForTheDay(day).iconPath), time);
            if (day <= reward.DayIndex) view.SetReceivedView();
            // Today has just received the received look as well; SetNewView must come after it to
            // bring back the message and remove the marker.
            if (day == reward.DayIndex)
            {
                _todayReward = view;
                view.SetNewView();
            }
            // Comes last so that the final day keeps its own background even when it is today or
            // already received.
            if (day == reward.DaysCount - 1) view.ChangeBackground(DailyRewardView.BackgroundEnum.LAST_DAY);
        }
    }

    public void OnRewardSectionResult(EnumRewardResult result)
    {
        switch (result)
        {
            case EnumRewardResult.SKIP:
            // A failed advert still gives the plain reward and closes the window, whereas
            // OfflineWindow offers the choice again.
            case EnumRewardResult.FAIL:
                break;
            case EnumRewardResult.NEED_REWARD:
                BonusWindowEnd.ShowCounter(this);
                _powerAmount = _canPowerAmount ? _rewardSection?.Power ?? 1 : 1;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(result));
        }
        TakeReward();
        StartRoutine(PreCloseRoutine());
    }

    public void TakeReward()
    {
        // If the reward refuses, nothing is added, yet the window still closes.
        if (_dailyReward is null || !_dailyReward.TryGetReward(out var item) || item is null) return;
        // The multiplier applies to the item's amount: 50 with a power of 3 adds 150.
        Save.Inventory.AddPurchaseItem(item.item.protoId, item.item.amount * (uint)_powerAmount);
    }

    public IEnumerator PreCloseRoutine()
    {
        _todayReward?.ChangeBackground(DailyRewardView.BackgroundEnum.RECEIVED);
        // Waits a frame, so the received look is in place before the window goes on closing.
        yield return null;
        if (!_isCoinsReward)
        {
            // Without the coin burst the lobby still comes back: nothing else would stand on the screen.
            BonusWindowEnd.ShowLobby(this);
            Close();
            yield break;
        }
        _rewardSection?.Hide();
        _title?.SetActive(false);
        yield return BonusWindowEnd.FlyCoins(this);
        BonusWindowEnd.ShowLobby(this);
        Close();
    }
}
